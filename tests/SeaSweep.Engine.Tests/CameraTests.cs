/*
 * Checks the camera's conversions between world, viewport, screen and ray against values worked
 * out by hand, on the test screen of 1080 by 1920 pixels. TiltedOrtho and Perspective build the
 * two cameras that most tests share; the other tests cover the pixel rectangle and the listing of
 * cameras by depth. Conversions are tested both ways, forward to a known number and there and
 * back, because a round trip alone would hide two errors that cancel. An engine must exist before
 * a camera is built.
 */
using System.Numerics;

namespace SeaSweep.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Sine and cosine of the tilt, which give the expected forward and up vectors.
    /// </summary>
    private static readonly float Cos30 = MathF.Cos(MathF.PI / 6), Sin30 = 0.5f;

    /// <summary>An orthographic camera of size 5 at (0, 10, 10), looking down 30 degrees towards -z.</summary>
    private static Camera TiltedOrtho()
    {
        // The tag is what lets Camera.Main find this camera.
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 10, 10);
        // Unrotated, the camera looks along -z; a negative turn about x lowers the view.
        go.Transform.LocalRotation = Transform.Euler(new Vector3(-30, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        return cam;
    }

    /// <summary>
    /// A perspective camera with a 60 degree vertical view, moved on all axes and turned both down
    /// and sideways, so that a swapped axis or sign would show.
    /// </summary>
    private static Camera Perspective()
    {
        var go = new GameObject("Persp");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = Transform.Euler(new Vector3(-20, 35, 0));
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Fact]
    public void TiltingByMinusThirtyLooksDown()
    {
        using var e = new TestEngine();
        var cam = TiltedOrtho();
        Vec.Near(new Vector3(0, -Sin30, -Cos30), cam.Transform.Forward, 1e-5f);
        Vec.Near(new Vector3(0, Cos30, -Sin30), cam.Transform.Up, 1e-5f);
        Assert.Same(cam, Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -2f, -8f)]
    [InlineData(-2.5f, 4f, 1f)]
    [InlineData(10f, 0f, -30f)]
    public void OrthographicWorldAndViewportRoundTrip(float x, float y, float z)
    {
        using var e = new TestEngine();
        var cam = TiltedOrtho();
        var world = new Vector3(x, y, z);
        // The Z of a viewport point is the distance along the view direction. The way back needs
        // it, since X and Y alone fix only a line.
        var vp = cam.WorldToViewportPoint(world);
        Vec.Near(world, cam.ViewportToWorldPoint(vp), 1e-3f);
        var screen = cam.WorldToScreenPoint(world);
        Vec.Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Fact]
    public void OrthographicViewportEdgesAreTheSizeAndTheAspect()
    {
        using var e = new TestEngine();
        var cam = TiltedOrtho();
        var t = cam.Transform;
        var centre = t.Position + t.Forward * 20f;
        Vec.Near(new Vector3(0.5f, 0.5f, 20f), cam.WorldToViewportPoint(centre), 1e-4f);
        Vec.Near(new Vector3(0.5f, 1f, 20f), cam.WorldToViewportPoint(centre + t.Up * 5f), 1e-4f);
        // The half height is 5, so the half width is 5 * 1080 / 1920 = 2.8125, and a point that
        // far to the right lands on the edge at X = 1.
        Vec.Near(new Vector3(1f, 0.5f, 20f), cam.WorldToViewportPoint(centre + t.Right * (5f * 1080f / 1920f)), 1e-4f);
        Assert.Equal(1080f / 1920f, cam.Aspect, 5);
    }

    // The view is 10 units high; seen at 30 degrees it covers 10 / sin 30 = 20 units of water,
    // centred where the central ray meets y = 0: z = 10 - 10 / tan 30.
    [Theory]
    [InlineData(540f, 960f, 0f, -7.320508f)]
    [InlineData(540f, 1920f, 0f, -17.320508f)]
    [InlineData(540f, 0f, 0f, 2.679492f)]
    [InlineData(0f, 960f, -2.8125f, -7.320508f)]
    [InlineData(810f, 480f, 1.40625f, -2.320508f)]
    public void ARayThroughAScreenPointMeetsTheWaterWhereExpected(float sx, float sy, float wx, float wz)
    {
        using var e = new TestEngine();
        var cam = TiltedOrtho();
        // Left without a size, the plane is hit even by the ray through the top of the screen,
        // over 17 units out.
        var water = new GameObject("Water").AddComponent<PlaneCollider>();

        // The last row traced: x = 810 is a quarter of the screen right of centre, 0.25 * 5.625 =
        // 1.40625. y = 480 is a quarter below it, 2.5 view units or 2.5 / sin 30 = 5 on the water,
        // so z = -7.32 + 5 = -2.32.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(sx, sy)), out var hit));
        Assert.Same(water, hit.Collider);
        Vec.Near(new Vector3(wx, 0, wz), hit.Point, 1e-3f);
        Vec.Near(Vector3.UnitY, hit.Normal, 1e-6f);
        // the viewport of the hit point is the screen point again
        var vp = cam.WorldToViewportPoint(hit.Point);
        Assert.Equal(sx / 1080f, vp.X, 4);
        Assert.Equal(sy / 1920f, vp.Y, 4);
    }

    [Fact]
    public void AWaterPlaneWithASizeEndsAtItsEdges()
    {
        using var e = new TestEngine();
        var cam = TiltedOrtho();
        var go = new GameObject("Pool");
        go.Transform.Position = new Vector3(0, 0, -7.32f);
        // The pool reaches from z = -9.32 to -5.32. The central ray lands at about -7.32 and hits;
        // the top one would land at about -17.32 and misses.
        go.AddComponent<PlaneCollider>(p => p.Size = new Vector2(4f, 4f));
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(540, 960)), out _));
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(540, 1920)), out _));
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(4f, -1f, -10f)]
    [InlineData(-3f, 3f, -2f)]
    public void PerspectiveWorldAndViewportRoundTrip(float x, float y, float z)
    {
        using var e = new TestEngine();
        var cam = Perspective();
        var world = new Vector3(x, y, z);
        var vp = cam.WorldToViewportPoint(world);
        // A positive depth means the point is in front of the camera, which these rows are chosen
        // to be.
        Assert.True(vp.Z > 0);
        Vec.Near(world, cam.ViewportToWorldPoint(vp), 1e-3f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(0.9f, 0.2f)]
    public void APerspectiveRayPassesThroughItsViewportPoint(float vx, float vy)
    {
        using var e = new TestEngine();
        var cam = Perspective();
        var ray = cam.ViewportPointToRay(new Vector2(vx, vy));
        // Points along one ray share their viewport X and Y at whatever distance, so near and far
        // ones must agree.
        foreach (var d in new[] { 1f, 10f, 50f })
        {
            var vp = cam.WorldToViewportPoint(ray.GetPoint(d));
            Assert.Equal(vx, vp.X, 4);
            Assert.Equal(vy, vp.Y, 4);
        }
        // the top edge at distance d is d * tan(30) above the axis
        var t = cam.Transform;
        var top = t.Position + t.Forward * 8f + t.Up * (8f * MathF.Tan(MathF.PI / 6));
        Assert.Equal(1f, cam.WorldToViewportPoint(top).Y, 4);
    }

    [Fact]
    public void PixelRectFollowsTheRectAndTheScreen()
    {
        using var e = new TestEngine();
        var cam = TiltedOrtho();
        cam.Rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        // The rect is in fractions of the screen: 0.25 * 1080 = 270 and 0.5 * 1920 = 960 for the
        // corner, 540 by 960 for the size.
        Assert.Equal(new Rect(270, 960, 540, 960), cam.PixelRect);
        Assert.Equal(540f / 960f, cam.Aspect, 5);

        var centre = cam.Transform.Position + cam.Transform.Forward * 20f;
        var s = cam.WorldToScreenPoint(centre);
        // The middle of the pixel rect, not of the screen: 270 + 270 = 540 across and 960 + 480 =
        // 1440 up.
        Assert.Equal(540f, s.X, 3);
        Assert.Equal(1440f, s.Y, 3);
        // The rect's lower corner maps to 0, 0, and the Z of 3 passes through unchanged.
        Vec.Near(new Vector3(0, 0, 3), cam.ScreenToViewportPoint(new Vector3(270, 960, 3)), 1e-6f);
        Vec.Near(new Vector3(1, 1, 0), cam.ScreenToViewportPoint(new Vector3(810, 1920, 0)), 1e-6f);

        e.Rt.Screen.Width = 450; e.Rt.Screen.Height = 800;
        // The same fractions on the resized screen: 0.25 * 450 = 112.5 and 0.5 * 800 = 400.
        Assert.Equal(new Rect(112.5f, 400, 225, 400), cam.PixelRect);
    }

    [Fact]
    public void OnlyEnabledCamerasAreListedByDepth()
    {
        using var e = new TestEngine();
        var a = new GameObject("a").AddComponent<Camera>(c => c.Depth = 2);
        var b = new GameObject("b").AddComponent<Camera>(c => c.Depth = -1);
        var off = new GameObject("off").AddComponent<Camera>();
        off.Enabled = false;
        // The lower depth comes first although "b" was made second, and the disabled camera is
        // missing.
        Assert.Equal([b, a], Camera.AllCameras);
        Assert.True(a.Draws(GameObject.DefaultLayer));
        Assert.False(a.Draws(GameObject.UiLayer));
    }
}
