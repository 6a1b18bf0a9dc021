/*
 * Checks the one SoundManager that the boot scene builds: which music it starts, how the effect
 * and music switches act, and that it stays single. Start loads the scene and steps a frame, and
 * the tests then call the manager and read the state, volume and play count of its sources. The
 * world's clock must be set before Start, because the hour is looked at once and decides which of
 * the two music sources plays.
 */
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(SignInCollection.Name)]
public class SoundManagerTests
{
    private static SoundManager Start(GameWorld w)
    {
        w.Runtime.Scenes.LoadNow(BootScene.Name);
        w.Frames(1);
        return SoundManager.Instance!;
    }

    [Theory]
    [InlineData(18, 59, true)]
    [InlineData(19, 0, false)]
    [InlineData(6, 59, false)]
    [InlineData(7, 0, true)]
    [InlineData(0, 30, false)]
    [InlineData(12, 0, true)]
    public void MusicIsChosenOnceByTheLocalHour(int hour, int minute, bool day)
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, hour, minute, 0));
        var m = Start(w);
        Assert.Equal(day, m.IsDay);
        Assert.Equal(!day, m.IsNight);
        Assert.Equal(day, m.Musicsource!.IsPlaying);
        Assert.Equal(!day, m.NightMusicSource!.IsPlaying);
        var playing = day ? m.Musicsource : m.NightMusicSource;
        Assert.True(playing.Loop);
        ((FixedClock)w.Runtime.Clock).Set(new DateTime(2026, 12, 22, day ? 20 : 12, 0, 0));
        w.Seconds(1);
        Assert.Equal(day, m.Musicsource.IsPlaying);
    }

    [Fact]
    public void EffectsOffSilenceTheCuesButTheTrashSoundCanStillBeStopped()
    {
        using var w = new GameWorld();
        var m = Start(w);
        m.PlayTrashSound();
        Assert.True(m.InGameTrashSound!.IsPlaying);
        m.OffBtnSound();
        Assert.True(m.OffSfxSound);
        // The count is taken after the switch and compared later, so the test does not depend on
        // how often the button sound has played before.
        var before = m.BtnSound!.PlayCount;
        m.PlayBtnSound();
        m.PlayBtnCloseSound();
        m.PlayBtnScreenShot();
        m.PlayMissionComplete();
        Assert.Equal(before, m.BtnSound.PlayCount);
        Assert.Equal(0, m.BtnCloseSound!.PlayCount);
        Assert.Equal(0, m.CompleteMissionSound!.PlayCount);
        // The trash sound was started before effects went off, so stopping it must work whatever
        // the switch says; otherwise it could not be ended.
        m.StopTrashSound();
        Assert.False(m.InGameTrashSound.IsPlaying);
    }

    [Fact]
    public void EffectsOffAndOnAgainPlayAtFullVolume()
    {
        using var w = new GameWorld();
        var m = Start(w);
        m.OffBtnSound();
        // Switching effects off sets these volumes to 0, so switching them on has to restore 1 or
        // later cues would play unheard.
        Assert.All(new[] { m.BtnSound!, m.BtnCloseSound!, m.BtnScreenShotSound! }, s => Assert.Equal(0f, s.Volume));
        m.OnBtnSound();
        Assert.False(m.OffSfxSound);
        m.PlayBtnSound();
        m.PlayBtnCloseSound();
        m.PlayBtnScreenShot();
        Assert.All(new[] { m.BtnSound!, m.BtnCloseSound!, m.BtnScreenShotSound! }, s =>
        {
            Assert.Equal(1f, s.Volume);
            Assert.True(s.IsPlaying);
        });
    }

    [Fact]
    public void TheMusicSwitchChangesOnlyTheCurrentSourcesVolume()
    {
        // At 21:00 the night source is the current one, so only its volume may move.
        using var w = new GameWorld(new DateTime(2026, 12, 22, 21, 0, 0));
        var m = Start(w);
        var dayVolume = m.Musicsource!.Volume;
        var nightVolume = m.NightMusicSource!.Volume;
        m.OffBgmMusic();
        Assert.Equal(0f, m.NightMusicSource!.Volume);
        Assert.Equal(dayVolume, m.Musicsource.Volume);
        // The source keeps playing at volume 0, so the music is muted and not stopped.
        Assert.True(m.NightMusicSource.IsPlaying);
        m.OnBgmMusic();
        Assert.Equal(nightVolume, m.NightMusicSource.Volume);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(21)]
    public void MusicSwitchedOffAndOnReturnsToTheVolumeItWasBuiltWith(int hour)
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, hour, 0, 0));
        var m = Start(w);
        var music = m.IsDay ? m.Musicsource! : m.NightMusicSource!;
        // The built volume is 0.55, not 1, so a switch that restored full volume would fail here.
        Assert.Equal(0.55f, music.Volume, 3);
        m.OffBgmMusic();
        Assert.Equal(0f, music.Volume);
        m.OnBgmMusic();
        Assert.Equal(0.55f, music.Volume, 3);
        // Twice on in a row stays at the built volume too.
        m.OnBgmMusic();
        Assert.Equal(0.55f, music.Volume, 3);
    }

    [Fact]
    public void ASecondManagerInALaterSceneIsRemovedAndTheMusicDoesNotRestart()
    {
        using var w = new GameWorld();
        var m = Start(w);
        var plays = m.Musicsource!.PlayCount;
        // The same builder is registered under a second name, so loading it creates another
        // manager while the first is alive. The two frames give the duplicate time to be removed.
        w.Runtime.Scenes.Register("Again", BootScene.Build);
        w.Runtime.Scenes.LoadNow("Again");
        w.Frames(2);
        Assert.Same(m, SoundManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        // An unchanged play count shows that the music ran on; IsPlaying alone would not tell a
        // restart apart.
        Assert.Equal(plays, m.Musicsource.PlayCount);
    }
}
