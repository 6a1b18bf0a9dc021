using SeaSweep.Game.Services;

namespace SeaSweep.Desktop.Tests;

/// <summary>What the window sets up before the first scene is built.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class StartGameTests
{
    [Theory]
    [InlineData(450, 800, 450, 800)]
    [InlineData(1280, 800, 500, 800)]   // a wide window keeps a 10:16 picture
    public void TheOverlayIsSizedForTheWindowsPictureNotTheReferenceScreen(int windowW, int windowH, int pictureW, int pictureH)
    {
        using var runtime = new Runtime();
        DesktopHost.StartGame(runtime, windowW, windowH, seed: 1);
        runtime.Step();
        var overlay = GameObject.FindObjectOfType<FPSDisplayer>()!;
        Assert.Equal(pictureW, overlay.Width);
        Assert.Equal(pictureH, overlay.Height);
        Assert.Equal(pictureH * 2 / 100, overlay.Style!.FontSize);
    }
}
