/*
 * Pins down the exact frame in which a coroutine resumes, and what ends it. Bodies are local
 * iterators that record Time.FrameCount or bump a counter, started either from the test, before
 * the first frame when the count is 0, or from inside Update through an OnUpdate component.
 * TestEngine.Steps then moves time by a fixed step of a sixtieth of a second, so waits in seconds
 * turn into whole frame counts. The later tests cover stopping, the end of the owning component
 * and exceptions.
 */
using System.Collections;

namespace SeaSweep.Engine.Tests;

public class CoroutineTests
{
    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void WaitForSecondsResumesAfterTheWholeWaitOnTheFixedStep(float seconds, int frames)
    {
        using var e = new TestEngine();
        var host = NewHost();
        // -1 stands for not resumed yet, since 0 is a real frame count.
        var resumedAt = -1;
        IEnumerator Wait() { yield return new WaitForSeconds(seconds); resumedAt = Time.FrameCount; }
        host.StartCoroutine(Wait());

        // At 60 steps a second, 0.1 s is 6 frames: still waiting after 5, resumed in the sixth.
        // Checking both sides catches a wait that ends a frame early or late.
        e.Steps(frames - 1);
        Assert.Equal(-1, resumedAt);
        e.Steps(1);
        Assert.Equal(frames, resumedAt);
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    public void WaitForSecondsStartedInUpdateCountsFromThatFrame(float seconds, int frames)
    {
        using var e = new TestEngine();
        var startedAt = -1; var resumedAt = -1;
        IEnumerator Wait() { yield return new WaitForSeconds(seconds); resumedAt = Time.FrameCount; }
        e.Steps(2);
        // The action has to run in one frame only, as a second run would move startedAt and start
        // another wait.
        new GameObject("starter").AddComponent<OnUpdate>().Action = s =>
        {
            startedAt = Time.FrameCount;
            s.StartCoroutine(Wait());
        };
        // The five spare frames let a late resume happen and be reported with its frame, not as
        // -1.
        e.Steps(frames + 5);
        Assert.Equal(startedAt + frames, resumedAt);
    }

    [Fact]
    public void TheFirstStepRunsAtOnce()
    {
        using var e = new TestEngine();
        var ran = false;
        IEnumerator Body() { ran = true; yield return null; }
        // StartCoroutine itself runs the body up to its first yield, so the flag is set before any
        // frame has passed.
        var co = NewHost().StartCoroutine(Body());
        Assert.True(ran);
        Assert.False(co.IsDone);
    }

    [Fact]
    public void NullWaitsExactlyOneFrame()
    {
        using var e = new TestEngine();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }
        e.Steps(2);
        // Two frames are already over, so the starter's first Update falls in frame 3 and each
        // null adds one.
        new GameObject("starter").AddComponent<OnUpdate>().Action = s => s.StartCoroutine(Body());
        e.Steps(5);
        Assert.Equal([3, 4, 5], frames);
    }

    [Fact]
    public void WaitForEndOfFrameResumesAtTheEndOfTheSameFrame()
    {
        using var e = new TestEngine();
        var marks = new List<(string what, int frame)>();
        IEnumerator Body()
        {
            marks.Add(("start", Time.FrameCount));
            yield return WaitForEndOfFrame.Instance;
            marks.Add(("end of frame", Time.FrameCount));
            // Resuming at the end of a frame does not shorten the next wait: this null still lasts
            // until frame 2.
            yield return null;
            marks.Add(("next frame", Time.FrameCount));
        }
        new GameObject("starter").AddComponent<OnUpdate>().Action = s => s.StartCoroutine(Body());

        // Frame and EndFrame are called apart here so that the state between them can be checked.
        e.Rt.Frame(TestEngine.Dt);
        Assert.Equal([("start", 1)], marks);
        e.Rt.EndFrame();
        Assert.Equal([("start", 1), ("end of frame", 1)], marks);
        e.Steps(1);
        Assert.Equal([("start", 1), ("end of frame", 1), ("next frame", 2)], marks);
    }

    [Fact]
    public void WaitUntilResumesOnTheFirstFrameTheConditionHolds()
    {
        using var e = new TestEngine();
        var open = false; var checks = 0; var resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => { checks++; return open; });
            resumedAt = Time.FrameCount;
        }
        NewHost().StartCoroutine(Body());
        e.Steps(10);
        Assert.Equal(-1, resumedAt);
        // A lower bound, because the condition may also be checked when the sequence starts.
        Assert.True(checks >= 10);

        open = true;
        e.Steps(1);
        // Ten frames passed with the condition false, so the first one to find it true is the
        // eleventh.
        Assert.Equal(11, resumedAt);
        var after = checks;
        e.Steps(3);
        // Once it has held, the condition is not evaluated again.
        Assert.Equal(after, checks);
    }

    [Fact]
    public void NestedSequencesRunToTheirEndBeforeTheOuterOneGoesOn()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add($"{name} in @{Time.FrameCount}");
            yield return null;
            yield return new WaitForSeconds(0.1f);
            log.Add($"{name} out @{Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested sequence, and the outer one goes on in
            // the very frame the inner one ends. That is why "a out", "between" and "b in" share
            // frame 7.
            yield return Inner("a");
            log.Add($"between @{Time.FrameCount}");
            yield return Inner("b");
            log.Add($"done @{Time.FrameCount}");
        }
        var co = NewHost().StartCoroutine(Outer());
        // The second inner sequence starts in frame 7, passes its null in frame 8 and its
        // six-frame wait in frame 14, so 20 frames cover it all.
        e.Steps(20);
        // frame 1 ends the null wait; 0.1 s later (6 frames) the inner one ends
        Assert.Equal(["a in @0", "a out @7", "between @7", "b in @7", "b out @14", "done @14"], log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void YieldingACoroutineWaitsForItsEnd()
    {
        using var e = new TestEngine();
        var host = NewHost();
        var resumedAt = -1;
        IEnumerator Slow() { yield return new WaitForSeconds(0.5f); }
        IEnumerator Waiter(Coroutine other) { yield return other; resumedAt = Time.FrameCount; }
        var slow = host.StartCoroutine(Slow());
        host.StartCoroutine(Waiter(slow));
        e.Steps(29);
        Assert.Equal(-1, resumedAt);
        e.Steps(1);
        Assert.True(slow.IsDone);
        // The waiter goes on in the same frame in which the awaited coroutine ends, not one later.
        Assert.Equal(30, resumedAt);
    }

    [Fact]
    public void StopCoroutineAndStopAllCoroutinesEndSequences()
    {
        using var e = new TestEngine();
        var host = NewHost();
        var counts = new int[3];
        // Counts once when started and once per frame after that, so two frames give 3. It has no
        // end of its own and must be stopped.
        IEnumerator Tick(int i) { while (true) { counts[i]++; yield return null; } }
        var a = host.StartCoroutine(Tick(0));
        var b = host.StartCoroutine(Tick(1));
        // Runs on a host of its own, to show that StopAllCoroutines reaches only the host it is
        // called on.
        var other = NewHost().StartCoroutine(Tick(2));
        e.Steps(2);
        Assert.Equal([3, 3, 3], counts);

        host.StopCoroutine(a);
        e.Steps(2);
        // The stopped sequence stays at 3 while its neighbour on the same host goes on.
        Assert.Equal([3, 5, 5], counts);

        host.StopAllCoroutines();
        e.Steps(2);
        Assert.Equal([3, 5, 7], counts);
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        Assert.False(other.IsDone);
    }

    /// <summary>
    /// The ways an owner can stop being active, each of which must end its sequences for good.
    /// </summary>
    public enum Ending { ComponentDisabled, ObjectDeactivated, ParentDeactivated, ObjectDestroyed, ComponentDestroyed }

    [Theory]
    [InlineData(Ending.ComponentDisabled)]
    [InlineData(Ending.ObjectDeactivated)]
    [InlineData(Ending.ParentDeactivated)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    public void SequencesStopWithTheirOwnerAndDoNotComeBack(Ending ending)
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent");
        // The owner needs a parent so that it can also be switched off from above while its own
        // flag stays on.
        var go = new GameObject("owner", parent.Transform);
        var host = go.AddComponent<Host>();
        var count = 0;
        IEnumerator Tick() { while (true) { count++; yield return null; } }
        var co = host.StartCoroutine(Tick());
        e.Steps(2);

        switch (ending)
        {
            case Ending.ComponentDisabled: host.Enabled = false; break;
            case Ending.ObjectDeactivated: go.SetActive(false); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
            case Ending.ObjectDestroyed: GameObject.Destroy(go); break;
            case Ending.ComponentDestroyed: GameObject.Destroy(host); break;
        }
        // A destroy takes effect at the end of the frame, so the count is read only after one more
        // step.
        e.Steps(1);
        var stoppedAt = count;
        Assert.True(co.IsDone);

        // Switches everything back on whatever the ending was; the count must stay put, so a
        // sequence ends and is not merely paused.
        host.Enabled = true;
        go.SetActive(true);
        parent.SetActive(true);
        e.Steps(3);
        Assert.Equal(stoppedAt, count);
    }

    [Fact]
    public void ADisabledComponentCannotStartASequence()
    {
        using var e = new TestEngine();
        var host = NewHost();
        host.Enabled = false;
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        var co = host.StartCoroutine(Body());
        // The caller still gets a coroutine back, already done, so it needs no null check.
        Assert.True(co.IsDone);
        Assert.False(ran);
    }

    [Fact]
    public void AnExceptionEndsTheSequenceAndReachesTheCaller()
    {
        using var e = new TestEngine();
        var host = NewHost();
        // The yield puts the throw into the first frame. StartCoroutine returns normally and the
        // exception comes out of Steps.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var co = host.StartCoroutine(Bad());
        Assert.Throws<InvalidOperationException>(() => e.Steps(1));
        Assert.True(co.IsDone);
    }
}
