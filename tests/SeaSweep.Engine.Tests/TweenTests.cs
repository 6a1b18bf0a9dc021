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
    public void MoveX_OutExpo_follows_the_curve_and_lands_exactly_at_the_end(float from, float to, float duration)
    {
        using var e = new TestEngine();
        var go = new GameObject("page");
        go.transform.position = new Vector3(from, 4.5f, 2f);
        var tween = Tweens.MoveX(go.transform, to, duration, Ease.OutExpo);
        var frames = (int)MathF.Round(duration / TestEngine.Dt);
        var previous = from;
        var sign = MathF.Sign(to - from);

        for (var i = 1; i < frames; i++)
        {
            e.Steps(1);
            var x = go.transform.position.X;
            var t = i * TestEngine.Dt / duration;
            var expected = from + (to - from) * (1f - MathF.Pow(2f, -10f * t));
            Assert.True(MathF.Abs(expected - x) < 1e-4f, $"frame {i}: expected {expected}, got {x}");
            Assert.True(sign * (x - previous) >= 0, $"frame {i}: went back from {previous} to {x}");
            Assert.NotEqual(to, x);
            Assert.True(tween.isActive);
            previous = x;
        }

        e.Steps(1);
        Assert.Equal(to, go.transform.position.X);
        Assert.False(tween.isActive);
        Assert.Equal(4.5f, go.transform.position.Y);
        Assert.Equal(2f, go.transform.position.Z);
        e.Steps(5);
        Assert.Equal(to, go.transform.position.X);
        Assert.Equal(0, e.rt.tweens.Count);
    }

    [Fact]
    public void The_start_value_is_read_on_the_first_tick()
    {
        using var e = new TestEngine();
        var go = new GameObject("deck");
        Tweens.MoveX(go.transform, 10f, 0.5f, Ease.Linear);
        go.transform.position = new Vector3(4f, 0, 0); // moved before any frame
        e.Steps(15);
        Assert.Equal(7f, go.transform.position.X, 4);
    }

    [Fact]
    public void A_second_MoveX_on_the_same_transform_replaces_the_first()
    {
        using var e = new TestEngine();
        var go = new GameObject("page");
        var firstDone = 0; var secondDone = 0; var yDone = 0;
        var first = Tweens.MoveX(go.transform, 10f, 1f).OnComplete(() => firstDone++);
        var lift = Tweens.MoveY(go.transform, 6f, 0.5f).OnComplete(() => yDone++);
        e.Steps(10);
        var second = Tweens.MoveX(go.transform, -5f, 0.5f).OnComplete(() => secondDone++);
        Assert.False(first.isActive);
        e.Steps(60);

        Assert.Equal(-5f, go.transform.position.X);
        Assert.Equal(6f, go.transform.position.Y);
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Equal(1, yDone);
        Assert.False(second.isActive);
        Assert.False(lift.isActive);
    }

    [Fact]
    public void OnComplete_runs_once_at_the_last_frame()
    {
        using var e = new TestEngine();
        var go = new GameObject("notice");
        var calls = new List<int>();
        Tweens.MoveY(go.transform, 4.5f, 0.5f).OnComplete(() => calls.Add(Time.frameCount));
        e.Steps(90);
        Assert.Equal([30], calls);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_without_completing()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var done = false;
        var t = Tweens.MoveX(go.transform, 10f, 0.5f, Ease.Linear).OnComplete(() => done = true);
        e.Steps(15);
        t.Kill();
        var x = go.transform.position.X;
        e.Steps(30);
        Assert.Equal(x, go.transform.position.X);
        Assert.False(done);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops()
    {
        using var e = new TestEngine();
        var go = new GameObject("a");
        var done = false;
        var t = Tweens.MoveX(go.transform, 10f, 0.5f).OnComplete(() => done = true);
        e.Steps(3);
        GameObject.Destroy(go);
        e.Steps(40);
        Assert.False(t.isActive);
        Assert.False(done);
        Assert.Equal(0, e.rt.tweens.Count);
    }

    [Fact]
    public void MoveX_moves_the_world_x_of_a_child()
    {
        using var e = new TestEngine();
        var parent = new GameObject("layer");
        parent.transform.position = new Vector3(2f, 1f, 0f);
        parent.transform.localScale = new Vector3(0.5f);
        var child = new GameObject("popup", parent.transform);
        Tweens.MoveX(child.transform, -5.625f, 0.5f);
        e.Steps(30);
        Assert.Equal(-5.625f, child.transform.position.X, 4);
        Assert.Equal(1f, child.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutQuad)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        Assert.Equal(0f, Easing.Apply(ease, -1f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 2f), 5);
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.25f, 0.8232233f)]
    [InlineData(0.5f, 0.96875f)]
    public void OutExpo_is_one_minus_two_to_the_minus_ten_t(float t, float expected)
        => Assert.Equal(expected, Easing.Apply(Ease.OutExpo, t), 5);
}
