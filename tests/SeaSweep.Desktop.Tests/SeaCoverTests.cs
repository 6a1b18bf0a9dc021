using System.Numerics;
using SeaSweep.Desktop.Rendering;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Desktop.Tests;

/// <summary>How much of the picture the sea paints over: only what it surely covers goes without sky.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class SeaCoverTests
{
    private static (Camera cam, WaterSurface sea) Sea(Runtime runtime)
    {
        runtime.Screen.Width = 450;
        runtime.Screen.Height = 800;
        var cam = SceneKit.MainCamera();
        var sea = OceanSet.Sea().GetComponent<WaterSurface>()!;
        return (cam, sea);
    }

    [Fact]
    public void OnTheGamesSeaTheSkyIsShadedOnlyAboveAMarginUnderTheFarEdge()
    {
        using var runtime = new Runtime();
        var (cam, sea) = Sea(runtime);
        var covered = SeaCover.Below(cam, sea);
        // The far edge as the sky's haze finds it, at the middle of the picture.
        var farEdge = cam.WorldToViewportPoint(sea.Transform.Position + new Vector3(0, 0, -sea.Size.Y / 2)).Y;
        Assert.InRange(covered, 0.5f, farEdge - SeaCover.SkyBelowHorizon + 1e-4f);
        // Waves at the far edge lift it by at most their reach: the sky still starts below them.
        var lowest = cam.WorldToViewportPoint(sea.Transform.Position + new Vector3(0, -SeaTiles.SwellReach(sea.WaveHeight), -sea.Size.Y / 2)).Y;
        Assert.True(covered < lowest);
    }

    [Fact]
    public void ARolledViewAShortSeaOrANarrowSeaKeepsTheWholeSky()
    {
        using var runtime = new Runtime();
        var (cam, sea) = Sea(runtime);
        Assert.True(SeaCover.Below(cam, sea) > 0);

        cam.Transform.LocalRotation = Transform.Euler(new Vector3(SceneKit.MainCameraPitch, 0, 8));
        Assert.Equal(0f, SeaCover.Below(cam, sea));

        cam.Transform.LocalRotation = Transform.Euler(new Vector3(SceneKit.MainCameraPitch, 0, 0));
        // The sea's near edge comes into the picture: the water under it would show sky.
        sea.Transform.Position = new Vector3(0, 0, -12f);
        Assert.Equal(0f, SeaCover.Below(cam, sea));

        // Narrower than the view: sky shows beside it.
        sea.Transform.Position = new Vector3(0, 0, 2.6f);
        sea.Size = new Vector2(4, 20.6f);
        Assert.Equal(0f, SeaCover.Below(cam, sea));
    }

    [Fact]
    public void ATiltedSeaKeepsTheWholeSky()
    {
        using var runtime = new Runtime();
        var (cam, sea) = Sea(runtime);
        sea.Transform.LocalRotation = Transform.Euler(new Vector3(5, 0, 0));
        Assert.Equal(0f, SeaCover.Below(cam, sea));
    }
}
