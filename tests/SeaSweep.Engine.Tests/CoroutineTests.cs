using System.Collections;

namespace SeaSweep.Engine.Tests;

public class CoroutineTests
{
    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void WaitForSeconds_resumes_after_the_whole_wait_on_the_fixed_step(float seconds, int frames)
    {
        using var e = new TestEngine();
        var host = NewHost();
        var resumedAt = -1;
        IEnumerator Wait() { yield return new WaitForSeconds(seconds); resumedAt = Time.frameCount; }
        host.StartCoroutine(Wait());

        e.Steps(frames - 1);
        Assert.Equal(-1, resumedAt);
        e.Steps(1);
        Assert.Equal(frames, resumedAt);
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    public void WaitForSeconds_started_in_update_counts_from_that_frame(float seconds, int frames)
    {
        using var e = new TestEngine();
        var startedAt = -1; var resumedAt = -1;
        IEnumerator Wait() { yield return new WaitForSeconds(seconds); resumedAt = Time.frameCount; }
        e.Steps(2);
        new GameObject("starter").AddComponent<OnUpdate>().action = s =>
        {
            startedAt = Time.frameCount;
            s.StartCoroutine(Wait());
        };
        e.Steps(frames + 5);
        Assert.Equal(startedAt + frames, resumedAt);
    }

    [Fact]
    public void The_first_step_runs_at_once()
    {
        using var e = new TestEngine();
        var ran = false;
        IEnumerator Body() { ran = true; yield return null; }
        var co = NewHost().StartCoroutine(Body());
        Assert.True(ran);
        Assert.False(co.isDone);
    }

    [Fact]
    public void Null_waits_exactly_one_frame()
    {
        using var e = new TestEngine();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }
        e.Steps(2);
        new GameObject("starter").AddComponent<OnUpdate>().action = s => s.StartCoroutine(Body());
        e.Steps(5);
        Assert.Equal([3, 4, 5], frames);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_at_the_end_of_the_same_frame()
    {
        using var e = new TestEngine();
        var marks = new List<(string what, int frame)>();
        IEnumerator Body()
        {
            marks.Add(("start", Time.frameCount));
            yield return WaitForEndOfFrame.Instance;
            marks.Add(("end of frame", Time.frameCount));
            yield return null;
            marks.Add(("next frame", Time.frameCount));
        }
        new GameObject("starter").AddComponent<OnUpdate>().action = s => s.StartCoroutine(Body());

        e.rt.Frame(TestEngine.Dt);
        Assert.Equal([("start", 1)], marks);
        e.rt.EndFrame();
        Assert.Equal([("start", 1), ("end of frame", 1)], marks);
        e.Steps(1);
        Assert.Equal([("start", 1), ("end of frame", 1), ("next frame", 2)], marks);
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_the_condition_holds()
    {
        using var e = new TestEngine();
        var open = false; var checks = 0; var resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => { checks++; return open; });
            resumedAt = Time.frameCount;
        }
        NewHost().StartCoroutine(Body());
        e.Steps(10);
        Assert.Equal(-1, resumedAt);
        Assert.True(checks >= 10);

        open = true;
        e.Steps(1);
        Assert.Equal(11, resumedAt);
        var after = checks;
        e.Steps(3);
        Assert.Equal(after, checks);
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_before_the_outer_one_goes_on()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add($"{name} in @{Time.frameCount}");
            yield return null;
            yield return new WaitForSeconds(0.1f);
            log.Add($"{name} out @{Time.frameCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner("a");
            log.Add($"between @{Time.frameCount}");
            yield return Inner("b");
            log.Add($"done @{Time.frameCount}");
        }
        var co = NewHost().StartCoroutine(Outer());
        e.Steps(20);
        // frame 1 ends the null wait; 0.1 s later (6 frames) the inner one ends
        Assert.Equal(["a in @0", "a out @7", "between @7", "b in @7", "b out @14", "done @14"], log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Yielding_a_coroutine_waits_for_its_end()
    {
        using var e = new TestEngine();
        var host = NewHost();
        var resumedAt = -1;
        IEnumerator Slow() { yield return new WaitForSeconds(0.5f); }
        IEnumerator Waiter(Coroutine other) { yield return other; resumedAt = Time.frameCount; }
        var slow = host.StartCoroutine(Slow());
        host.StartCoroutine(Waiter(slow));
        e.Steps(29);
        Assert.Equal(-1, resumedAt);
        e.Steps(1);
        Assert.True(slow.isDone);
        Assert.Equal(30, resumedAt);
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_sequences()
    {
        using var e = new TestEngine();
        var host = NewHost();
        var counts = new int[3];
        IEnumerator Tick(int i) { while (true) { counts[i]++; yield return null; } }
        var a = host.StartCoroutine(Tick(0));
        var b = host.StartCoroutine(Tick(1));
        var other = NewHost().StartCoroutine(Tick(2));
        e.Steps(2);
        Assert.Equal([3, 3, 3], counts);

        host.StopCoroutine(a);
        e.Steps(2);
        Assert.Equal([3, 5, 5], counts);

        host.StopAllCoroutines();
        e.Steps(2);
        Assert.Equal([3, 5, 7], counts);
        Assert.True(a.isDone);
        Assert.True(b.isDone);
        Assert.False(other.isDone);
    }

    public enum Ending { ComponentDisabled, ObjectDeactivated, ParentDeactivated, ObjectDestroyed, ComponentDestroyed }

    [Theory]
    [InlineData(Ending.ComponentDisabled)]
    [InlineData(Ending.ObjectDeactivated)]
    [InlineData(Ending.ParentDeactivated)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    public void Sequences_stop_with_their_owner_and_do_not_come_back(Ending ending)
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent");
        var go = new GameObject("owner", parent.transform);
        var host = go.AddComponent<Host>();
        var count = 0;
        IEnumerator Tick() { while (true) { count++; yield return null; } }
        var co = host.StartCoroutine(Tick());
        e.Steps(2);

        switch (ending)
        {
            case Ending.ComponentDisabled: host.enabled = false; break;
            case Ending.ObjectDeactivated: go.SetActive(false); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
            case Ending.ObjectDestroyed: GameObject.Destroy(go); break;
            case Ending.ComponentDestroyed: GameObject.Destroy(host); break;
        }
        e.Steps(1);
        var stoppedAt = count;
        Assert.True(co.isDone);

        host.enabled = true;
        go.SetActive(true);
        parent.SetActive(true);
        e.Steps(3);
        Assert.Equal(stoppedAt, count);
    }

    [Fact]
    public void A_disabled_component_cannot_start_a_sequence()
    {
        using var e = new TestEngine();
        var host = NewHost();
        host.enabled = false;
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        var co = host.StartCoroutine(Body());
        Assert.True(co.isDone);
        Assert.False(ran);
    }

    [Fact]
    public void An_exception_ends_the_sequence_and_reaches_the_caller()
    {
        using var e = new TestEngine();
        var host = NewHost();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var co = host.StartCoroutine(Bad());
        Assert.Throws<InvalidOperationException>(() => e.Steps(1));
        Assert.True(co.isDone);
    }
}
