/*
 * Steps a runtime through the timed behaviour of fish, penguin, birds and dolphin, and checks
 * stages, sounds and lifetimes just before and just after each threshold. Most tests open a Bare
 * runtime first, then build game objects by hand, since these need a running Runtime, and let time
 * pass with Seconds or Rt.Step. Random moves are fixed by forcing the next draw. The last test
 * loads the real in-game scene to check that its fish is wired with the right sounds.
 */
using System.Numerics;
using SeaSweep.Game.Environment;

namespace SeaSweep.Game.Tests.Environment;

/// <summary>The creatures' schedules, on the fixed step of a bare runtime.</summary>
public class CreatureTests
{
    private sealed class Bare : IDisposable
    {
        public readonly Runtime Rt = new();
        /// <summary>
        /// A fixed seed makes unforced random draws the same on each run.
        /// </summary>
        public Bare() { Rt.Random.Seed(3); }
        /// <summary>
        /// Runs s seconds of game time in steps of 1/60 s, so thresholds are met to within about a
        /// frame; the tests keep a margin around them.
        /// </summary>
        public void Seconds(float s, float step = 1f / 60f) => Rt.Run(s, step);
        public void Dispose() => Rt.Dispose();
    }

    private static readonly AudioClip Call = new("call", 1, new float[1]), Loop = new("loop", 1, new float[1]),
        Splash3 = new("s3", 1, new float[1]), Splash4 = new("s4", 1, new float[1]);

    private static Template SplashTemplate() => new("fx", p => { var go = new GameObject("fx", p); go.AddComponent<ParticleSystem>(); return go; });

    /// <summary>
    /// n becomes the animator's fish value. 0 makes the lead fish, which sounds; 0.5 makes a
    /// follower, which stays silent. The four clips are distinct objects, so Assert.Same can tell
    /// which one is set.
    /// </summary>
    private static Fish MakeFish(float n)
    {
        var go = new GameObject("Fish");
        go.AddComponent<Animator>();
        var audio = go.AddComponent<AudioSource>();
        var f = go.AddComponent<Fish>(f =>
        {
            f.Audio = audio;
            f.Clip = Call; f.Clip2 = Loop; f.Clip3 = Splash3; f.Clip4 = Splash4;
            f.Volume = 0.4f;
            f.WaterFX2 = SplashTemplate();
            f.WaterFX3 = SplashTemplate();
        });
        f.Init(n);
        return f;
    }

    [Fact]
    public void AFollowerFishNeverSoundsAndSplashesAt77And93Seconds()
    {
        using var b = new Bare();
        var f = MakeFish(0.5f);
        // Times in the test names lack their decimal point: 77 is 7.7 s and 93 is 9.3 s. The steps
        // stop at 7.6, 7.8 and 9.4 s, just around the two splashes.
        b.Seconds(7.6f);
        Assert.Equal(0, f.FxStage);
        b.Seconds(0.2f);
        Assert.Equal(1, f.FxStage);
        Assert.NotNull(f.Splash2);
        b.Seconds(1.6f);
        Assert.Equal(2, f.FxStage);
        Assert.Equal(0, f.Audio!.OneShotCount);
        Assert.Equal(0, f.Audio.PlayCount);
        Assert.Equal(0.5f, f.Anime!.GetFloat(Fish.FishKey));
        Assert.True(f.Anime.GetBool(Fish.SwimmingKey));
    }

    [Fact]
    public void TheLeadFishCallsLoopsFrom535To69AndThenSplashesTwiceWithSounds()
    {
        using var b = new Bare();
        var f = MakeFish(0);
        b.Seconds(0.05f);
        Assert.Equal(1, f.Audio!.OneShotCount);
        // Now at 5.45 s, just past the loop's start at 5.35 s. The call at the beginning was a
        // one-shot, so the count is still 1.
        b.Seconds(5.4f);
        Assert.Equal(1, f.FxStage);
        Assert.True(f.Audio.Loop);
        Assert.Same(Loop, f.Audio.Clip);
        Assert.Equal(0.4f, f.Audio.Volume);
        // At 7.05 s the loop has ended, at 6.9 s, and the volume is back from 0.4 to 1.
        b.Seconds(1.6f);
        Assert.False(f.Audio.Loop);
        Assert.Equal(1f, f.Audio.Volume);
        b.Seconds(3f);
        Assert.Equal(3, f.FxStage);
        // One opening call and two splashes make three one-shots; the loop is not counted among
        // them.
        Assert.Equal(3, f.Audio.OneShotCount);
        b.Seconds(4f);
        var delta = f.Delta;
        b.Seconds(1f);
        // Past the end of its schedule the fish's clock stands still, so another second changes
        // nothing.
        Assert.Equal(delta, f.Delta);
        Assert.True(delta >= Fish.ScheduleEnd);
    }

    [Fact]
    public void AFrameThatJumpsPastTwoThresholdsRunsBothChecksInOrder()
    {
        using var b = new Bare();
        var f = MakeFish(0);
        b.Seconds(5.3f, 1f / 60f);
        Assert.Equal(0, f.FxStage);
        // One step from 5.3 to 7.0 s crosses both 5.35 and 6.9. Stage 1 with the loop off shows
        // that the start ran before the stop; the other way round the loop would still be on.
        b.Rt.Step(1.7f);
        b.Rt.Step(1f / 60f);
        Assert.Equal(1, f.FxStage);
        Assert.False(f.Audio!.Loop, "started and stopped looping in one frame");
        Assert.Equal(1f, f.Audio.Volume);
    }

    [Fact]
    public void TheSchoolSwimsThreeFishAndResetRemovesOnlyTheNewestSchool()
    {
        using var b = new Bare();
        var parent = new GameObject("Set");
        var spawner = new GameObject("Fishes", parent.Transform).AddComponent<Fishes>();
        spawner.Fish = new Template("Fish", p => { var go = new GameObject("Fish", p); go.AddComponent<Animator>(); go.AddComponent<Fish>(); return go; });
        spawner.StartSwimming();
        Assert.Equal(spawner.StartPosition3, spawner.MyPosition);
        // Copied, so the first school can still be checked after the second StartSwimming and
        // Reset have changed FishObjects.
        var first = spawner.FishObjects.ToArray();
        Assert.Equal(new[] { 0f, 0.5f, 1f }, first.Select(f => f!.Anime!.GetFloat(Fish.FishKey)));
        Assert.Equal(spawner.StartPosition2, first[1]!.Transform.LocalPosition);
        b.Seconds(1f);
        spawner.StartSwimming();
        spawner.Reset();
        b.Rt.Step();
        Assert.All(first, f => Assert.False(f!.GameObject.IsDestroyed));
        Assert.All(spawner.FishObjects, Assert.Null);
        // Brings the first school to about 15.5 s of age, past its 15 s life, which Reset on the
        // newer school did not shorten.
        b.Seconds(14.5f);
        Assert.All(first, f => Assert.True(f!.GameObject.IsDestroyed, "each fish is gone 15 s after it was made"));
    }

    /// <summary>
    /// A draw is multiplied by 9 and cut to a whole number: 3.5 / 9 gives 3. Values 0 and 3 both
    /// choose IdleA, hence twice as likely. The added half keeps rounding from tipping a draw into
    /// its neighbour, and 6 has a test of its own.
    /// </summary>
    [Theory]
    [InlineData(0.0, Penguin.IdleA)]
    [InlineData(3.5 / 9, Penguin.IdleA)]
    [InlineData(1.5 / 9, Penguin.IdleB)]
    [InlineData(2.5 / 9, Penguin.IdleC)]
    [InlineData(4.5 / 9, Penguin.Clicked)]
    [InlineData(5.5 / 9, Penguin.Bounce)]
    [InlineData(7.5 / 9, Penguin.Spin)]
    [InlineData(8.5 / 9, Penguin.Roll)]
    public void ThePenguinPlaysARandomMoveWithIdleATwiceAsLikely(double draw, string state)
    {
        using var b = new Bare();
        var go = new GameObject("Penguin");
        var ani = go.AddComponent<Animator>();
        var p = go.AddComponent<Penguin>(x => x.Ani = ani);
        // Starts from a state that is none of the moves, so a draw that played nothing would fail.
        p.Ani!.Play("start");
        b.Rt.Random.Force(draw);
        p.StartAni();
        Assert.Equal(state, p.Ani.CurrentState);
    }

    [Fact]
    public void DrawSixKeepsThePenguinsMoveAndItsSplashLastsThreeSeconds()
    {
        using var b = new Bare();
        var frame = new GameObject("Frame");
        var go = new GameObject("Penguin", frame.Transform);
        var ani = go.AddComponent<Animator>();
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = Call;
        var p = go.AddComponent<Penguin>(x =>
        {
            x.Ani = ani;
            x.Effect = SplashTemplate();
            x.WaterAudio = audio;
        });
        p.Ani!.Play(Penguin.Spin);
        // Gives 6, which matches no move, so the Spin started above must go on.
        b.Rt.Random.Force(6.5 / 9);
        p.StartAni();
        Assert.Equal(Penguin.Spin, p.Ani.CurrentState);
        p.WaterEffect();
        // The splash hangs under the penguin's parent and not under the penguin, so its place and
        // scale are measured in the frame.
        var fx = frame.Transform.Children.Single(c => c.GameObject.Name == "fx");
        Assert.Equal(Penguin.SplashPoint, fx.LocalPosition);
        Assert.Equal(new Vector3(Penguin.SplashScale), fx.LocalScale);
        Assert.Equal(1, p.WaterAudio!.PlayCount);
        b.Seconds(3.1f);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void TheFlockPlaysItsFiveBirdsAndIsGoneAfter54Seconds()
    {
        using var b = new Bare();
        var go = new GameObject("Birds");
        var birds = Enumerable.Range(0, 5).Select(i => new GameObject($"b{i}", go.Transform).AddComponent<Animator>()).ToArray();
        go.AddComponent<BirdsAnimation>(f => { f.Bird0 = birds[0]; f.Bird1 = birds[1]; f.Bird2 = birds[2]; f.Bird3 = birds[3]; f.Bird4 = birds[4]; });
        b.Rt.Step();
        Assert.All(birds, a => Assert.Equal(BirdsAnimation.FlyState, a.CurrentState));
        // With the first step this is just over 5.3 s, still short of the flock's end at 5.4 s;
        // the next 0.2 s passes it.
        b.Seconds(5.3f);
        Assert.False(go.IsDestroyed);
        b.Seconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void TheDolphinSpraysAsItLeavesAndReEntersTheWater()
    {
        using var b = new Bare();
        var root = new GameObject("Dolphin");
        var ani = root.AddComponent<Animator>();
        var up = new GameObject("up", root.Transform).AddComponent<ParticleSystem>();
        var down = new GameObject("down", root.Transform).AddComponent<ParticleSystem>();
        var source = root.AddComponent<AudioSource>();
        var spray = root.AddComponent<DolphinAnimation>(d =>
        {
            d.WatersplashUp = up;
            d.WatersplashDown = down;
            d.Audio = source;
            d.SplashAudio = Call;
        });
        root.AddComponent<DolphinJump>();
        ani.SetBool(UiEnvItemFin.JumpKey, true);
        // The jump begins with a stretch under water, so the up spray is checked 0.3 s after that
        // ends, when the dolphin is above height 0.
        b.Seconds(DolphinJump.UnderSeconds + 0.3f);
        Assert.True(spray.WatersplashUp!.IsPlaying);
        Assert.True(root.Transform.LocalPosition.Y > 0);
        b.Seconds(DolphinJump.LeapSeconds);
        Assert.True(spray.WatersplashDown!.IsPlaying);
        // One sound on leaving the water and one on returning.
        Assert.Equal(2, spray.Audio!.OneShotCount);
    }

    [Fact]
    public void TheScenesLeadFishPlaysItsOwnLoopSoundWhileItSwimsNearTheSurface()
    {
        using var w = new GameWorld();
        w.Load(SeaSweep.Game.SceneBuilders.InGameScene.Name);
        // Inactive objects are included so that the school is found even while it is switched off.
        var school = GameObject.FindObjectOfType<Fishes>(includeInactive: true)!;
        school.StartSwimming();
        var lead = school.FishObjects[0]!;
        w.Seconds(Fish.LoopFrom + 0.1f);
        Assert.Equal(1, lead.FxStage);
        Assert.NotNull(lead.Clip2);
        Assert.Same(lead.Clip2, lead.Audio!.Clip);
        // If the scene gave both fields the same clip, the check above could not tell the loop
        // from the opening call.
        Assert.NotSame(lead.Clip, lead.Clip2);
        Assert.True(lead.Audio.IsPlaying, "the loop sounds");
        Assert.True(lead.Audio.Loop);
    }
}
