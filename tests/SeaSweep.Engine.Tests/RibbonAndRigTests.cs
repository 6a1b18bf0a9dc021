using System.Numerics;

namespace SeaSweep.Engine.Tests;

/// <summary>Trails, lines and the camera rig: the state the window draws from.</summary>
public class RibbonAndRigTests
{
    [Fact]
    public void A_trail_keeps_only_the_samples_younger_than_its_time_newest_first()
    {
        using var rt = new Runtime();
        var go = new GameObject("Star");
        var trail = go.AddComponent<TrailRenderer>(t => t.time = 0.5f);
        for (var i = 0; i < 60; i++)
        {
            go.transform.position = new Vector3(i * 0.1f, 0, 0);
            rt.Step(1f / 60f);
        }
        // Half a second at 60 fps: about 30 samples, each a step behind the next.
        Assert.InRange(trail.sampleCount, 29, 31);
        var (newest, age0) = trail.Sample(0);
        var (older, age1) = trail.Sample(1);
        Assert.True(newest.X > older.X);
        Assert.True(age1 > age0);
        Assert.True(trail.Sample(trail.sampleCount - 1).age <= 0.5f);

        trail.emitting = false;
        rt.Run(0.6f);
        Assert.Equal(0, trail.sampleCount);
    }

    [Fact]
    public void A_trail_that_stands_still_holds_one_head_sample_and_never_overflows()
    {
        using var rt = new Runtime();
        var go = new GameObject("Star");
        var trail = go.AddComponent<TrailRenderer>(t => t.time = 10f);
        rt.Run(1f);
        Assert.Equal(1, trail.sampleCount);
        for (var i = 0; i < 200; i++) { go.transform.position = new Vector3(i, 0, 0); rt.Step(); }
        Assert.Equal(TrailRenderer.MaxSamples, trail.sampleCount);
        Assert.Equal(199f, trail.Sample(0).position.X);
    }

    [Fact]
    public void A_line_in_its_own_space_follows_its_object()
    {
        using var rt = new Runtime();
        var go = new GameObject("Line");
        go.transform.position = new Vector3(0, 5, 0);
        var line = go.AddComponent<LineRenderer>(l => l.useWorldSpace = false);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0) });
        Assert.Equal(new Vector3(1, 5, 0), line.WorldPoint(1));
        line.useWorldSpace = true;
        Assert.Equal(new Vector3(1, 0, 0), line.WorldPoint(1));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(2f, 20f)]
    [InlineData(2.55f, 20f)]
    public void The_track_eases_between_waypoints_and_rests_at_its_ends(float path, float x)
    {
        using var rt = new Runtime();
        var track = new GameObject("Track").AddComponent<DollyTrack>();
        track.waypoints.AddRange(new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(20, 0, 0) });
        Assert.Equal(x, track.Evaluate(path).X, 3);
    }

    [Fact]
    public void The_rig_places_the_camera_on_the_track_aimed_at_its_target_with_its_lens()
    {
        using var rt = new Runtime();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var track = new GameObject("Track").AddComponent<DollyTrack>();
        track.waypoints.AddRange(new[] { new Vector3(0, 10, 10), new Vector3(0, 20, 20) });
        var target = new GameObject("Target");
        var rig = new GameObject("Rig").AddComponent<VirtualCamera>(v =>
        {
            v.output = cam;
            v.track = track;
            v.lookAt = target.transform;
            v.orthographicSize = 6.5f;
        });
        rig.pathPosition = 1f;
        rt.Step();
        Assert.Equal(new Vector3(0, 20, 20), cam.transform.position);
        Assert.Equal(6.5f, cam.orthographicSize);
        var toTarget = Vector3.Normalize(-cam.transform.position);
        Assert.True(Vector3.Dot(toTarget, cam.transform.forward) > 0.9999f, "the camera looks at its target");
    }
}
