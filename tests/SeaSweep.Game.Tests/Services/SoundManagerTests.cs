using SeaSweep.Game.Scenes;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

[Collection(SignInCollection.Name)]
public class SoundManagerTests
{
    private static SoundManager Start(GameWorld w)
    {
        w.runtime.scenes.LoadNow(BootScene.Name);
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
    public void Music_is_chosen_once_by_the_local_hour(int hour, int minute, bool day)
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, hour, minute, 0));
        var m = Start(w);
        Assert.Equal(day, m.isDay);
        Assert.Equal(!day, m.isNight);
        Assert.Equal(day, m.musicsource!.isPlaying);
        Assert.Equal(!day, m.nigthMusicSource!.isPlaying);
        var playing = day ? m.musicsource : m.nigthMusicSource;
        Assert.True(playing.loop);
        ((FixedClock)w.runtime.clock).Set(new DateTime(2026, 12, 22, day ? 20 : 12, 0, 0));
        w.Seconds(1);
        Assert.Equal(day, m.musicsource.isPlaying);
    }

    [Fact]
    public void Effects_off_silence_the_cues_but_the_trash_sound_can_still_be_stopped()
    {
        using var w = new GameWorld();
        var m = Start(w);
        m.PlayTrashSound();
        Assert.True(m.InGameTrashSound!.isPlaying);
        m.OffBtnSound();
        Assert.True(m.OffSfxSound);
        var before = m.btnSound!.playCount;
        m.PlayBtnSound();
        m.PlayBtnCloseSound();
        m.PlayBtnScreenShot();
        m.PlayMissionComplete();
        Assert.Equal(before, m.btnSound.playCount);
        Assert.Equal(0, m.btnCloseSound!.playCount);
        Assert.Equal(0, m.completeMissionSound!.playCount);
        m.StopTrashSound();
        Assert.False(m.InGameTrashSound.isPlaying);
    }

    [Fact]
    public void Effects_off_and_on_again_play_at_full_volume()
    {
        using var w = new GameWorld();
        var m = Start(w);
        m.OffBtnSound();
        Assert.All(new[] { m.btnSound!, m.btnCloseSound!, m.btnScreenShotSound! }, s => Assert.Equal(0f, s.volume));
        m.OnBtnSound();
        Assert.False(m.OffSfxSound);
        m.PlayBtnSound();
        m.PlayBtnCloseSound();
        m.PlayBtnScreenShot();
        Assert.All(new[] { m.btnSound!, m.btnCloseSound!, m.btnScreenShotSound! }, s =>
        {
            Assert.Equal(1f, s.volume);
            Assert.True(s.isPlaying);
        });
    }

    [Fact]
    public void The_music_switch_changes_only_the_current_sources_volume()
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, 21, 0, 0));
        var m = Start(w);
        var dayVolume = m.musicsource!.volume;
        var nightVolume = m.nigthMusicSource!.volume;
        m.OffBgmMusic();
        Assert.Equal(0f, m.nigthMusicSource!.volume);
        Assert.Equal(dayVolume, m.musicsource.volume);
        Assert.True(m.nigthMusicSource.isPlaying);
        m.OnBgmMusic();
        Assert.Equal(nightVolume, m.nigthMusicSource.volume);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(21)]
    public void Music_switched_off_and_on_returns_to_the_volume_it_was_built_with(int hour)
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, hour, 0, 0));
        var m = Start(w);
        var music = m.isDay ? m.musicsource! : m.nigthMusicSource!;
        Assert.Equal(0.55f, music.volume, 3);
        m.OffBgmMusic();
        Assert.Equal(0f, music.volume);
        m.OnBgmMusic();
        Assert.Equal(0.55f, music.volume, 3);
        // Twice on in a row stays at the built volume too.
        m.OnBgmMusic();
        Assert.Equal(0.55f, music.volume, 3);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_is_removed_and_the_music_does_not_restart()
    {
        using var w = new GameWorld();
        var m = Start(w);
        var plays = m.musicsource!.playCount;
        w.runtime.scenes.Register("Again", BootScene.Build);
        w.runtime.scenes.LoadNow("Again");
        w.Frames(2);
        Assert.Same(m, SoundManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        Assert.Equal(plays, m.musicsource.playCount);
    }
}
