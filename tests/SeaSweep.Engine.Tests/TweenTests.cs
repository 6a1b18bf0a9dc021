/*
 * Runs tweens on a headless engine stepped by hand and checks where the moved object is after a
 * known number of frames. Each test builds a TestEngine, then its objects and tweens, and calls
 * Steps, so time passes only as far as the test asks. One frame is TestEngine.Dt, and the frame
 * counts in the tests rest on it being a sixtieth of a second: 30 frames make half a second. The
 * last two tests need no engine and check the easing curves directly.
 */
using System.Numerics;

namespace SeaSweep.Engine.Tests;

public class TweenTests
{
    [Theory]
    [InlineData(0f, 5.625f, 0.5f)]
    [InlineData(-11.25f, 0f, 0.5f)]
    [InlineData(0.1f, 0.7f, 0.5f)]
    [InlineData(3f, -2f, 1f)]
    [InlineData(0f, 1f, 0.25f)]
    public void MoveXOutExpoFollowsTheCurveAndLandsExactlyAtTheEnd(float from, float to, float duration)
    {
        using var e = new TestEngine();
        var go = new GameObject("page");
        go.Transform.Position = new Vector3(from, 4.5f, 2f);
        var tween = Tweens.MoveX(go.Transform, to, duration, Ease.OutExpo);
        // Rounded, not truncated, because the float division can fall just below a whole number
        // and lose a frame; 0.5 s gives 30 frames, 0.25 s gives 15.
        var frames = (int)MathF.Round(duration / TestEngine.Dt);
        var previous = from;
        var sign = MathF.Sign(to - from);

        // Stops one frame short: at t = 1 the formula gives 1 - 2^-10, about 0.999, so the landing
        // frame is checked apart.
        for (var i = 1; i < frames; i++)
        {
            e.Steps(1);
            var x = go.Transform.Position.X;
            var t = i * TestEngine.Dt / duration;
            var expected = from + (to - from) * (1f - MathF.Pow(2f, -10f * t));
            Assert.True(MathF.Abs(expected - x) < 1e-4f, $"frame {i}: expected {expected}, got {x}");
            // Multiplying by the sign lets one check serve both directions; from 3 to -2 each step
            // must be zero or negative.
            Assert.True(sign * (x - previous) >= 0, $"frame {i}: went back from {previous} to {x}");
            Assert.NotEqual(to, x);
            Assert.True(tween.IsActive);
            previous = x;
        }

        e.Steps(1);
        // Compared without tolerance, since from + (to - from) can miss the end value by a
        // rounding error.
        Assert.Equal(to, go.Transform.Position.X);
        Assert.False(tween.IsActive);
        Assert.Equal(4.5f, go.Transform.Position.Y);
        Assert.Equal(2f, go.Transform.Position.Z);
        e.Steps(5);
        Assert.Equal(to, go.Transform.Position.X);
        Assert.Equal(0, e.Rt.Tweens.Count);
    }

    [Fact]
    public void TheStartValueIsReadOnTheFirstTick()
    {
        using var e = new TestEngine();
        var go = new GameObject("deck");
        Tweens.MoveX(go.Transform, 10f, 0.5f, Ease.Linear);
        go.Transform.Position = new Vector3(4f, 0, 0); // moved before any frame
        e.Steps(15);
        // Fifteen frames are half the duration, so 4 + (10 - 4) * 0.5 = 7; a start value read at
        // creation would give 5.
        Assert.Equal(7f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void ASecondMoveXOnTheSameTransformReplacesTheFirst()
    {
        using var e = new TestEngine();
        var go = new GameObject("page");
        var firstDone = 0; var secondDone = 0; var yDone = 0;
        var first = Tweens.MoveX(go.Transform, 10f, 1f).OnComplete(() => firstDone++);
        var lift = Tweens.MoveY(go.Transform, 6f, 0.5f).OnComplete(() => yDone++);
        e.Steps(10);
        var second = Tweens.MoveX(go.Transform, -5f, 0.5f).OnComplete(() => secondDone++);
        Assert.False(first.IsActive);
        // Seventy frames in all, more than the 60 the first tween needed, so its zero count means
        // it was replaced and not merely unfinished.
        e.Steps(60);

        Assert.Equal(-5f, go.Transform.Position.X);
        Assert.Equal(6f, go.Transform.Position.Y);
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Equal(1, yDone);
        Assert.False(second.IsActive);
        Assert.False(lift.IsActive);
    }

    [Fact]
    public void OnCompleteRunsOnceAtTheLastFrame()
    {
        using var e = new TestEngine();
        var go = new GameObject("notice");
        var calls = new List<int>();
        Tweens.MoveY(go.Transform, 4.5f, 0.5f).OnComplete(() => calls.Add(Time.FrameCount));
        e.Steps(90);
        // Recording frame numbers checks both the moment and the count: 0.5 s ends on frame 30,
        // and the 60 frames after it would show a second call.
        Assert.Equal([30], calls);
    }

    [Fact]
    public void AKilledTweenStopsWhereItIsWithoutCompleting()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var done = false;
        var t = Tweens.MoveX(go.Transform, 10f, 0.5f, Ease.Linear).OnComplete(() => done = true);
        e.Steps(15);
        t.Kill();
        var x = go.Transform.Position.X;
        // Only 15 frames were left to run, so a tween that was still alive would reach 10 and
        // complete here.
        e.Steps(30);
        Assert.Equal(x, go.Transform.Position.X);
        Assert.False(done);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStops()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var done = false;
        var t = Tweens.MoveX(go.Transform, 10f, 0.5f).OnComplete(() => done = true);
        e.Steps(3);
        GameObject.Destroy(go);
        e.Steps(40);
        Assert.False(t.IsActive);
        Assert.False(done);
        Assert.Equal(0, e.Rt.Tweens.Count);
    }

    [Fact]
    public void MoveXMovesTheWorldXOfAChild()
    {
        using var e = new TestEngine();
        var parent = new GameObject("layer");
        parent.Transform.Position = new Vector3(2f, 1f, 0f);
        parent.Transform.LocalScale = new Vector3(0.5f);
        var child = new GameObject("popup", parent.Transform);
        // The parent's offset and scale tell world from local: reaching world x -5.625 takes a
        // local x of (-5.625 - 2) / 0.5 = -15.25, while writing -5.625 as local x would end at
        // -0.8125.
        Tweens.MoveX(child.Transform, -5.625f, 0.5f);
        e.Steps(30);
        Assert.Equal(-5.625f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutQuad)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        // Input outside 0 to 1 is held at the nearer end, so a frame that overshoots the duration
        // cannot carry the value past its target.
        Assert.Equal(0f, Easing.Apply(ease, -1f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 2f), 5);
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.25f, 0.8232233f)]
    [InlineData(0.5f, 0.96875f)]
    public void OutExpoIsOneMinusTwoToTheMinusTenT(float t, float expected)
        => Assert.Equal(expected, Easing.Apply(Ease.OutExpo, t), 5);
}
