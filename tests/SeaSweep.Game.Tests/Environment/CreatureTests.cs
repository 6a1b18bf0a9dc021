using System.Numerics;
using SeaSweep.Game.Environment;

namespace SeaSweep.Game.Tests.Environment;

/// <summary>The creatures' schedules, on the fixed step of a bare runtime.</summary>
public class CreatureTests
{
    private sealed class Bare : IDisposable
    {
        public readonly Runtime rt = new();
        public Bare() { rt.random.Seed(3); }
        public void Seconds(float s, float step = 1f / 60f) => rt.Run(s, step);
        public void Dispose() => rt.Dispose();
    }

    private static readonly AudioClip Call = new("call", 1, new float[1]), Loop = new("loop", 1, new float[1]),
        Splash3 = new("s3", 1, new float[1]), Splash4 = new("s4", 1, new float[1]);

    private static Template SplashTemplate() => new("fx", p => { var go = new GameObject("fx", p); go.AddComponent<ParticleSystem>(); return go; });

    private static Fish MakeFish(float n)
    {
        var go = new GameObject("Fish");
        go.AddComponent<Animator>();
        var audio = go.AddComponent<AudioSource>();
        var f = go.AddComponent<Fish>(f =>
        {
            f.audio = audio;
            f.clip = Call; f.clip2 = Loop; f.clip3 = Splash3; f.clip4 = Splash4;
            f.volume = 0.4f;
            f.waterFX2 = SplashTemplate();
            f.waterFX3 = SplashTemplate();
        });
        f.Init(n);
        return f;
    }

    [Fact]
    public void A_follower_fish_never_sounds_and_splashes_at_7_7_and_9_3_seconds()
    {
        using var b = new Bare();
        var f = MakeFish(0.5f);
        b.Seconds(7.6f);
        Assert.Equal(0, f.fxStage);
        b.Seconds(0.2f);
        Assert.Equal(1, f.fxStage);
        Assert.NotNull(f.splash2);
        b.Seconds(1.6f);
        Assert.Equal(2, f.fxStage);
        Assert.Equal(0, f.audio!.oneShotCount);
        Assert.Equal(0, f.audio.playCount);
        Assert.Equal(0.5f, f.anime!.GetFloat(Fish.FishKey));
        Assert.True(f.anime.GetBool(Fish.SwimmingKey));
    }

    [Fact]
    public void The_lead_fish_calls_loops_from_5_35_to_6_9_and_then_splashes_twice_with_sounds()
    {
        using var b = new Bare();
        var f = MakeFish(0);
        b.Seconds(0.05f);
        Assert.Equal(1, f.audio!.oneShotCount);
        b.Seconds(5.4f);
        Assert.Equal(1, f.fxStage);
        Assert.True(f.audio.loop);
        Assert.Same(Loop, f.audio.clip);
        Assert.Equal(0.4f, f.audio.volume);
        b.Seconds(1.6f);
        Assert.False(f.audio.loop);
        Assert.Equal(1f, f.audio.volume);
        b.Seconds(3f);
        Assert.Equal(3, f.fxStage);
        Assert.Equal(3, f.audio.oneShotCount);
        b.Seconds(4f);
        var delta = f.delta;
        b.Seconds(1f);
        Assert.Equal(delta, f.delta);
        Assert.True(delta >= Fish.ScheduleEnd);
    }

    [Fact]
    public void A_frame_that_jumps_past_two_thresholds_runs_both_checks_in_order()
    {
        using var b = new Bare();
        var f = MakeFish(0);
        b.Seconds(5.3f, 1f / 60f);
        Assert.Equal(0, f.fxStage);
        b.rt.Step(1.7f);
        b.rt.Step(1f / 60f);
        Assert.Equal(1, f.fxStage);
        Assert.False(f.audio!.loop, "started and stopped looping in one frame");
        Assert.Equal(1f, f.audio.volume);
    }

    [Fact]
    public void The_school_swims_three_fish_and_reset_removes_only_the_newest_school()
    {
        using var b = new Bare();
        var parent = new GameObject("Set");
        var spawner = new GameObject("Fishes", parent.transform).AddComponent<Fishes>();
        spawner.fish = new Template("Fish", p => { var go = new GameObject("Fish", p); go.AddComponent<Animator>(); go.AddComponent<Fish>(); return go; });
        spawner.StartSwimming();
        Assert.Equal(spawner.startPosition3, spawner.myPosition);
        var first = spawner.fishes.ToArray();
        Assert.Equal(new[] { 0f, 0.5f, 1f }, first.Select(f => f!.anime!.GetFloat(Fish.FishKey)));
        Assert.Equal(spawner.startPosition2, first[1]!.transform.localPosition);
        b.Seconds(1f);
        spawner.StartSwimming();
        spawner.Reset();
        b.rt.Step();
        Assert.All(first, f => Assert.False(f!.gameObject.isDestroyed));
        Assert.All(spawner.fishes, Assert.Null);
        b.Seconds(14.5f);
        Assert.All(first, f => Assert.True(f!.gameObject.isDestroyed, "each fish is gone 15 s after it was made"));
    }

    [Theory]
    [InlineData(0.0, Penguin.IdleA)]
    [InlineData(3.5 / 9, Penguin.IdleA)]
    [InlineData(1.5 / 9, Penguin.IdleB)]
    [InlineData(2.5 / 9, Penguin.IdleC)]
    [InlineData(4.5 / 9, Penguin.Clicked)]
    [InlineData(5.5 / 9, Penguin.Bounce)]
    [InlineData(7.5 / 9, Penguin.Spin)]
    [InlineData(8.5 / 9, Penguin.Roll)]
    public void The_penguin_plays_a_random_move_with_idle_a_twice_as_likely(double draw, string state)
    {
        using var b = new Bare();
        var go = new GameObject("Penguin");
        var ani = go.AddComponent<Animator>();
        var p = go.AddComponent<Penguin>(x => x.ani = ani);
        p.ani!.Play("start");
        b.rt.random.Force(draw);
        p.StartAni();
        Assert.Equal(state, p.ani.currentState);
    }

    [Fact]
    public void Draw_six_keeps_the_penguins_move_and_its_splash_lasts_three_seconds()
    {
        using var b = new Bare();
        var frame = new GameObject("Frame");
        var go = new GameObject("Penguin", frame.transform);
        var ani = go.AddComponent<Animator>();
        var audio = go.AddComponent<AudioSource>();
        audio.clip = Call;
        var p = go.AddComponent<Penguin>(x =>
        {
            x.ani = ani;
            x.effect = SplashTemplate();
            x.waterAudio = audio;
        });
        p.ani!.Play(Penguin.Spin);
        b.rt.random.Force(6.5 / 9);
        p.StartAni();
        Assert.Equal(Penguin.Spin, p.ani.currentState);
        p.WaterEffect();
        var fx = frame.transform.Children.Single(c => c.gameObject.name == "fx");
        Assert.Equal(Penguin.SplashPoint, fx.localPosition);
        Assert.Equal(new Vector3(Penguin.SplashScale), fx.localScale);
        Assert.Equal(1, p.waterAudio!.playCount);
        b.Seconds(3.1f);
        Assert.True(fx.gameObject.isDestroyed);
    }

    [Fact]
    public void The_flock_plays_its_five_birds_and_is_gone_after_5_4_seconds()
    {
        using var b = new Bare();
        var go = new GameObject("Birds");
        var birds = Enumerable.Range(0, 5).Select(i => new GameObject($"b{i}", go.transform).AddComponent<Animator>()).ToArray();
        go.AddComponent<BirdsAnimaition>(f => { f.bird0 = birds[0]; f.bird1 = birds[1]; f.bird2 = birds[2]; f.bird3 = birds[3]; f.bird4 = birds[4]; });
        b.rt.Step();
        Assert.All(birds, a => Assert.Equal(BirdsAnimaition.FlyState, a.currentState));
        b.Seconds(5.3f);
        Assert.False(go.isDestroyed);
        b.Seconds(0.2f);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void The_dolphin_sprays_as_it_leaves_and_re_enters_the_water()
    {
        using var b = new Bare();
        var root = new GameObject("Dolphin");
        var ani = root.AddComponent<Animator>();
        var up = new GameObject("up", root.transform).AddComponent<ParticleSystem>();
        var down = new GameObject("down", root.transform).AddComponent<ParticleSystem>();
        var source = root.AddComponent<AudioSource>();
        var spray = root.AddComponent<DolphinAnimation>(d =>
        {
            d.watersplash_up = up;
            d.watersplash_down = down;
            d.audio = source;
            d.splashAudio = Call;
        });
        root.AddComponent<DolphinJump>();
        ani.SetBool(UiEnvItemFin.JumpKey, true);
        b.Seconds(DolphinJump.UnderSeconds + 0.3f);
        Assert.True(spray.watersplash_up!.isPlaying);
        Assert.True(root.transform.localPosition.Y > 0);
        b.Seconds(DolphinJump.LeapSeconds);
        Assert.True(spray.watersplash_down!.isPlaying);
        Assert.Equal(2, spray.audio!.oneShotCount);
    }

    [Fact]
    public void The_scenes_lead_fish_plays_its_own_loop_sound_while_it_swims_near_the_surface()
    {
        using var w = new GameWorld();
        w.Load(SeaSweep.Game.Scenes.InGameScene.Name);
        var school = GameObject.FindObjectOfType<Fishes>(includeInactive: true)!;
        school.StartSwimming();
        var lead = school.fishes[0]!;
        w.Seconds(Fish.LoopFrom + 0.1f);
        Assert.Equal(1, lead.fxStage);
        Assert.NotNull(lead.clip2);
        Assert.Same(lead.clip2, lead.audio!.clip);
        Assert.NotSame(lead.clip, lead.clip2);
        Assert.True(lead.audio.isPlaying, "the loop sounds");
        Assert.True(lead.audio.loop);
    }
}
