
/*
 * Steps audio sources and animators through a TestEngine frame by frame and checks the state they
 * expose after each stretch. A test creates the engine first, then its objects, and time moves
 * only when Steps is called, so an assertion placed before a step sees just the immediate effect
 * of a call. Clip supplies silent audio of a chosen length, and Hull supplies a small state
 * machine that the animator tests share.
 */
namespace SeaSweep.Engine.Tests;

public class AudioAnimatorTests
{
    /// <summary>
    /// The samples are all zero, since only their number matters: 0.25 s at 8000 a second gives
    /// 2000. Rounding keeps a product that lands just under a whole number from losing a sample.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 8000) => new("pop", rate, new float[(int)MathF.Round(seconds * rate)]);

    /// <summary>
    /// Frames are seconds times 60, the engine's step rate. For 0.25 s the clip still plays after
    /// 14 steps and ends on the 15th.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void PlayKeepsPlayingUntilTheClipLengthHasPassed(float seconds, int frames)
    {
        using var e = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>(s => s.Clip = Clip(seconds));
        Assert.Equal(seconds, source.Clip!.Length, 5);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.PlayVersion);

        e.Steps(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal((frames - 1) * TestEngine.Dt, source.PlayedSeconds, 4);
        e.Steps(1);
        Assert.False(source.IsPlaying);
        // Running out puts the time back to zero instead of leaving it at the clip's length.
        Assert.Equal(0f, source.PlayedSeconds);
    }

    [Fact]
    public void ALoopingSourceKeepsPlayingAndWrapsItsTime()
    {
        using var e = new TestEngine();
        var source = new GameObject("bgm").AddComponent<AudioSource>(s => { s.Clip = Clip(0.5f); s.Loop = true; });
        source.Play();
        e.Steps(100);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlayedSeconds, 0f, 0.5f);
        // 100 steps are about 1.667 s, so the half-second clip has wrapped three times and stands
        // near 0.167 s. Wrapping is not a new play, so the version stays 1.
        Assert.Equal(100 * TestEngine.Dt % 0.5f, source.PlayedSeconds, 3);
        Assert.Equal(1, source.PlayVersion);
    }

    [Fact]
    public void StopStopsAndEveryPlayBumpsTheVersion()
    {
        using var e = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>(s => { s.Clip = Clip(2f); s.Loop = true; });
        source.Play();
        e.Steps(10);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlayedSeconds);
        // Further steps show that Loop does not bring a stopped source back.
        e.Steps(10);
        Assert.False(source.IsPlaying);

        source.Play();
        e.Steps(5);
        source.Play(); // restarts from the start
        Assert.Equal(0f, source.PlayedSeconds);
        // Three Play calls, one of them made while already playing; Stop adds nothing.
        Assert.Equal(3, source.PlayVersion);
        Assert.Equal(3, source.PlayCount);
    }

    [Fact]
    public void WithoutAClipNothingPlays()
    {
        using var e = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Play();
        source.PlayOneShot();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayVersion);
        Assert.Equal(0, source.OneShotCount);
        Assert.False(source.TryTakeOneShot(out _));
    }

    [Fact]
    public void OneShotsQueueForTheHostWithoutChangingThePlayingState()
    {
        using var e = new TestEngine();
        var main = Clip(1f); var extra = Clip(0.2f);
        var source = new GameObject("sfx").AddComponent<AudioSource>(s => s.Clip = main);
        // With no argument the source's own clip is queued. The host takes clips out in the order
        // they went in.
        source.PlayOneShot();
        source.PlayOneShot(extra);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, source.OneShotCount);
        Assert.True(source.TryTakeOneShot(out var first));
        Assert.Same(main, first);
        Assert.True(source.TryTakeOneShot(out var second));
        Assert.Same(extra, second);
        Assert.False(source.TryTakeOneShot(out _));
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectWakesAndDisablingStops()
    {
        using var e = new TestEngine();
        // The callback's settings must be in place before the component wakes, because the source
        // is already playing with no step taken.
        var source = new GameObject("ambience").AddComponent<AudioSource>(s => { s.Clip = Clip(3f); s.Loop = true; s.PlayOnAwake = true; });
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.PlayVersion);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    private static Animator Hull()
    {
        var anim = new GameObject("hull").AddComponent<Animator>();
        anim.AddTransition("Idle", "Sail", a => a.GetBool("moving"));
        anim.AddTransition("Sail", "Idle", a => !a.GetBool("moving"));
        anim.AddTransition("Idle", "Full", a => a.GetInteger("load") >= 3);
        anim.AddTransition("Sail", "Fast", a => a.GetFloat("speed") > 2f);
        // The star matches whichever state is current. TakeTrigger clears the trigger as it reads
        // it, so one SetTrigger gives one transition.
        anim.AddTransition("*", "Sink", a => a.TakeTrigger("sink"));
        anim.Play("Idle");
        return anim;
    }

    [Theory]
    [InlineData("bool", "Sail")]
    [InlineData("int", "Full")]
    [InlineData("none", "Idle")]
    public void ParametersDriveTheTransitionsOnTheNextUpdate(string parameter, string expected)
    {
        using var e = new TestEngine();
        var anim = Hull();
        e.Steps(1);
        switch (parameter)
        {
            case "bool": anim.SetBool("moving", true); break;
            case "int": anim.SetInteger("load", 3); break;
        }
        // Setting a parameter changes no state by itself; the rules are tested in the next step.
        Assert.True(anim.IsInState("Idle"));
        e.Steps(1);
        Assert.Equal(expected, anim.CurrentState);
    }

    [Fact]
    public void TransitionsChainOnePerFrameAndReportEachState()
    {
        using var e = new TestEngine();
        var anim = Hull();
        var seen = new List<string>();
        anim.StateChanged += seen.Add;
        anim.SetBool("moving", true);
        anim.SetFloat("speed", 3f);
        // Both conditions already hold, yet one step goes only from Idle to Sail and the next to
        // Fast. Fast has no exit but the unset trigger, so the later steps report nothing.
        e.Steps(1);
        Assert.Equal("Sail", anim.CurrentState);
        e.Steps(1);
        Assert.Equal("Fast", anim.CurrentState);
        e.Steps(3);
        Assert.Equal(["Sail", "Fast"], seen);
    }

    [Fact]
    public void ATriggerFiresFromAnyStateOnce()
    {
        using var e = new TestEngine();
        var anim = Hull();
        var seen = new List<string>();
        anim.StateChanged += seen.Add;
        anim.SetTrigger("sink");
        e.Steps(3);
        Assert.Equal(["Sink"], seen);

        anim.Play("Idle");
        e.Steps(3);
        Assert.Equal("Idle", anim.CurrentState); // the trigger was used up

        anim.SetTrigger("sink");
        // Resetting before any step withdraws the pending trigger, so no rule sees it.
        anim.ResetTrigger("sink");
        e.Steps(2);
        Assert.Equal("Idle", anim.CurrentState);
    }

    /// <summary>
    /// Expected time is frames / 60 * speed: 30 frames at speed 2 give 1 s, and speed 0 holds the
    /// clock still. No parameter is set, so Hull stays in Idle and no transition restarts the time.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 0.5f)]
    [InlineData(2f, 30, 1f)]
    [InlineData(0f, 30, 0f)]
    public void StateTimeRunsAtThePlaybackSpeed(float speed, int frames, float expected)
    {
        using var e = new TestEngine();
        var anim = Hull();
        anim.Speed = speed;
        e.Steps(frames);
        Assert.Equal(expected, anim.StateTime, 4);
        anim.Play("Sail");
        Assert.Equal(0f, anim.StateTime);
    }

    [Fact]
    public void UnsetParametersReadAsDefaults()
    {
        using var e = new TestEngine();
        var anim = Hull();
        Assert.False(anim.GetBool("x"));
        Assert.Equal(0, anim.GetInteger("x"));
        Assert.Equal(0f, anim.GetFloat("x"));
        Assert.False(anim.TakeTrigger("x"));
    }
}
