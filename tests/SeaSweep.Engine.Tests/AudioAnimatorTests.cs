
namespace SeaSweep.Engine.Tests;

public class AudioAnimatorTests
{
    private static AudioClip Clip(float seconds, int rate = 8000) => new("pop", rate, new float[(int)MathF.Round(seconds * rate)]);

    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Play_keeps_playing_until_the_clip_length_has_passed(float seconds, int frames)
    {
        using var e = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>(s => s.clip = Clip(seconds));
        Assert.Equal(seconds, source.clip!.length, 5);
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(1, source.playVersion);

        e.Steps(frames - 1);
        Assert.True(source.isPlaying);
        Assert.Equal((frames - 1) * TestEngine.Dt, source.time, 4);
        e.Steps(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time()
    {
        using var e = new TestEngine();
        var source = new GameObject("bgm").AddComponent<AudioSource>(s => { s.clip = Clip(0.5f); s.loop = true; });
        source.Play();
        e.Steps(100);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.5f);
        Assert.Equal(100 * TestEngine.Dt % 0.5f, source.time, 3);
        Assert.Equal(1, source.playVersion);
    }

    [Fact]
    public void Stop_stops_and_every_Play_bumps_the_version()
    {
        using var e = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>(s => { s.clip = Clip(2f); s.loop = true; });
        source.Play();
        e.Steps(10);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        e.Steps(10);
        Assert.False(source.isPlaying);

        source.Play();
        e.Steps(5);
        source.Play(); // restarts from the start
        Assert.Equal(0f, source.time);
        Assert.Equal(3, source.playVersion);
        Assert.Equal(3, source.playCount);
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        using var e = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Play();
        source.PlayOneShot();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.playVersion);
        Assert.Equal(0, source.oneShotCount);
        Assert.False(source.TryTakeOneShot(out _));
    }

    [Fact]
    public void One_shots_queue_for_the_host_without_changing_the_playing_state()
    {
        using var e = new TestEngine();
        var main = Clip(1f); var extra = Clip(0.2f);
        var source = new GameObject("sfx").AddComponent<AudioSource>(s => s.clip = main);
        source.PlayOneShot();
        source.PlayOneShot(extra);
        Assert.False(source.isPlaying);
        Assert.Equal(2, source.oneShotCount);
        Assert.True(source.TryTakeOneShot(out var first));
        Assert.Same(main, first);
        Assert.True(source.TryTakeOneShot(out var second));
        Assert.Same(extra, second);
        Assert.False(source.TryTakeOneShot(out _));
    }

    [Fact]
    public void PlayOnAwake_starts_when_the_object_wakes_and_disabling_stops()
    {
        using var e = new TestEngine();
        var source = new GameObject("ambience").AddComponent<AudioSource>(s => { s.clip = Clip(3f); s.loop = true; s.playOnAwake = true; });
        Assert.True(source.isPlaying);
        Assert.Equal(1, source.playVersion);
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
    }

    private static Animator Hull()
    {
        var anim = new GameObject("hull").AddComponent<Animator>();
        anim.AddTransition("Idle", "Sail", a => a.GetBool("moving"));
        anim.AddTransition("Sail", "Idle", a => !a.GetBool("moving"));
        anim.AddTransition("Idle", "Full", a => a.GetInteger("load") >= 3);
        anim.AddTransition("Sail", "Fast", a => a.GetFloat("speed") > 2f);
        anim.AddTransition("*", "Sink", a => a.TakeTrigger("sink"));
        anim.Play("Idle");
        return anim;
    }

    [Theory]
    [InlineData("bool", "Sail")]
    [InlineData("int", "Full")]
    [InlineData("none", "Idle")]
    public void Parameters_drive_the_transitions_on_the_next_update(string parameter, string expected)
    {
        using var e = new TestEngine();
        var anim = Hull();
        e.Steps(1);
        switch (parameter)
        {
            case "bool": anim.SetBool("moving", true); break;
            case "int": anim.SetInteger("load", 3); break;
        }
        Assert.True(anim.IsInState("Idle"));
        e.Steps(1);
        Assert.Equal(expected, anim.currentState);
    }

    [Fact]
    public void Transitions_chain_one_per_frame_and_report_each_state()
    {
        using var e = new TestEngine();
        var anim = Hull();
        var seen = new List<string>();
        anim.stateChanged += seen.Add;
        anim.SetBool("moving", true);
        anim.SetFloat("speed", 3f);
        e.Steps(1);
        Assert.Equal("Sail", anim.currentState);
        e.Steps(1);
        Assert.Equal("Fast", anim.currentState);
        e.Steps(3);
        Assert.Equal(["Sail", "Fast"], seen);
    }

    [Fact]
    public void A_trigger_fires_from_any_state_once()
    {
        using var e = new TestEngine();
        var anim = Hull();
        var seen = new List<string>();
        anim.stateChanged += seen.Add;
        anim.SetTrigger("sink");
        e.Steps(3);
        Assert.Equal(["Sink"], seen);

        anim.Play("Idle");
        e.Steps(3);
        Assert.Equal("Idle", anim.currentState); // the trigger was used up

        anim.SetTrigger("sink");
        anim.ResetTrigger("sink");
        e.Steps(2);
        Assert.Equal("Idle", anim.currentState);
    }

    [Theory]
    [InlineData(1f, 30, 0.5f)]
    [InlineData(2f, 30, 1f)]
    [InlineData(0f, 30, 0f)]
    public void State_time_runs_at_the_playback_speed(float speed, int frames, float expected)
    {
        using var e = new TestEngine();
        var anim = Hull();
        anim.speed = speed;
        e.Steps(frames);
        Assert.Equal(expected, anim.stateTime, 4);
        anim.Play("Sail");
        Assert.Equal(0f, anim.stateTime);
    }

    [Fact]
    public void Unset_parameters_read_as_defaults()
    {
        using var e = new TestEngine();
        var anim = Hull();
        Assert.False(anim.GetBool("x"));
        Assert.Equal(0, anim.GetInteger("x"));
        Assert.Equal(0f, anim.GetFloat("x"));
        Assert.False(anim.TakeTrigger("x"));
    }
}
