/*
 * Drives trails, lines, dolly tracks and the camera rig through a live Runtime and checks the
 * positions, ages and lens values they expose. Each test creates its Runtime before its objects
 * and disposes it on leaving, because a second one on the same thread is refused while the first
 * runs. State that depends on time or on the rig is read after stepping frames, while line points
 * and track positions are computed on request.
 */
using System.Numerics;

namespace SeaSweep.Engine.Tests;

/// <summary>Trails, lines and the camera rig: the state the window draws from.</summary>
public class RibbonAndRigTests
{
    [Fact]
    public void ATrailKeepsOnlyTheSamplesYoungerThanItsTimeNewestFirst()
    {
        using var rt = new Runtime();
        var go = new GameObject("Star");
        var trail = go.AddComponent<TrailRenderer>(t => t.Lifetime = 0.5f);
        for (var i = 0; i < 60; i++)
        {
            go.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            rt.Step(1f / 60f);
        }
        // Half a second at 60 fps: about 30 samples, each a step behind the next.
        Assert.InRange(trail.SampleCount, 29, 31);
        // Index 0 is the newest sample. The object gains 0.1 in X per frame, so a newer sample has
        // the larger X and the smaller age.
        var (newest, age0) = trail.Sample(0);
        var (older, age1) = trail.Sample(1);
        Assert.True(newest.X > older.X);
        Assert.True(age1 > age0);
        Assert.True(trail.Sample(trail.SampleCount - 1).age <= 0.5f);

        // With emission off the existing samples only age, and 0.6 s outlasts the 0.5 s lifetime,
        // so none remain.
        trail.Emitting = false;
        rt.Run(0.6f);
        Assert.Equal(0, trail.SampleCount);
    }

    [Fact]
    public void ATrailThatStandsStillHoldsOneHeadSampleAndNeverOverflows()
    {
        using var rt = new Runtime();
        var go = new GameObject("Star");
        var trail = go.AddComponent<TrailRenderer>(t => t.Lifetime = 10f);
        rt.Run(1f);
        Assert.Equal(1, trail.SampleCount);
        // The 200 moves exceed the cap, so old samples must give way: the head still holds the
        // last position, X = 199.
        for (var i = 0; i < 200; i++) { go.Transform.Position = new Vector3(i, 0, 0); rt.Step(); }
        Assert.Equal(TrailRenderer.MaxSamples, trail.SampleCount);
        Assert.Equal(199f, trail.Sample(0).position.X);
    }

    [Fact]
    public void ALineInItsOwnSpaceFollowsItsObject()
    {
        using var rt = new Runtime();
        var go = new GameObject("Line");
        go.Transform.Position = new Vector3(0, 5, 0);
        var line = go.AddComponent<LineRenderer>(l => l.UseWorldSpace = false);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0) });
        Assert.Equal(new Vector3(1, 5, 0), line.WorldPoint(1));
        // The stored points stay as they were; only their reading changes, so the object's height
        // of 5 is no longer added.
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(1, 0, 0), line.WorldPoint(1));
    }

    /// <summary>
    /// The whole part of the path picks a waypoint and the fraction a place towards the next: 1.5
    /// lies halfway from X = 10 to X = 20, giving 15. Values below 0 or above 2 stay at the end
    /// points.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(2f, 20f)]
    [InlineData(2.55f, 20f)]
    public void TheTrackEasesBetweenWaypointsAndRestsAtItsEnds(float path, float x)
    {
        using var rt = new Runtime();
        var track = new GameObject("Track").AddComponent<DollyTrack>();
        track.Waypoints.AddRange(new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(20, 0, 0) });
        Assert.Equal(x, track.Evaluate(path).X, 3);
    }

    [Fact]
    public void TheRigPlacesTheCameraOnTheTrackAimedAtItsTargetWithItsLens()
    {
        using var rt = new Runtime();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var track = new GameObject("Track").AddComponent<DollyTrack>();
        track.Waypoints.AddRange(new[] { new Vector3(0, 10, 10), new Vector3(0, 20, 20) });
        var target = new GameObject("Target");
        var rig = new GameObject("Rig").AddComponent<VirtualCamera>(v =>
        {
            v.Output = cam;
            v.Track = track;
            v.LookAt = target.Transform;
            v.OrthographicSize = 6.5f;
        });
        rig.PathPosition = 1f;
        rt.Step();
        // One step has to bring the camera exactly onto the second waypoint, with no lag left
        // over.
        Assert.Equal(new Vector3(0, 20, 20), cam.Transform.Position);
        Assert.Equal(6.5f, cam.OrthographicSize);
        // The target stays at the origin, so the negated camera position points at it.
        var toTarget = Vector3.Normalize(-cam.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.9999f, "the camera looks at its target");
    }
}
