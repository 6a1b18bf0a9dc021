using System.Numerics;
using SeaSweep.Desktop;

namespace SeaSweep.Desktop.Tests;

public class PictureLayoutTests
{
    [Theory]
    // Exactly 9:16 and exactly 10:16 fill the window.
    [InlineData(450, 800, 0, 0, 450, 800)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(500, 800, 0, 0, 500, 800)]
    // In between also fills it.
    [InlineData(480, 800, 0, 0, 480, 800)]
    // Wider than 10:16: a 10:16 picture with bars left and right.
    [InlineData(1280, 800, 390, 0, 500, 800)]
    [InlineData(1000, 800, 250, 0, 500, 800)]
    [InlineData(1281, 800, 390, 0, 500, 800)]
    // Taller than 9:16: bars top and bottom.
    [InlineData(450, 1000, 0, 100, 450, 800)]
    [InlineData(450, 1001, 0, 100, 450, 800)]
    [InlineData(360, 1280, 0, 320, 360, 640)]
    public void KeepsThePortraitPicture(int ww, int wh, int x, int y, int w, int h)
    {
        var r = PictureLayout.Fit(ww, wh);
        Assert.Equal(new PictureRect(x, y, w, h), r);
        var aspect = r.Width / (float)r.Height;
        Assert.InRange(aspect, 9f / 16f - 0.002f, 10f / 16f + 0.002f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 600)]
    [InlineData(800, -5)]
    public void EmptyWindowsGiveAnEmptyPicture(int ww, int wh)
    {
        var r = PictureLayout.Fit(ww, wh);
        Assert.True(r.Width * r.Height == 0);
    }

    [Theory]
    // Top left of the picture is its top edge: y = height.
    [InlineData(450, 800, 0, 0, 0, 800)]
    [InlineData(450, 800, 0, 800, 0, 0)]
    [InlineData(450, 800, 225, 400, 225, 400)]
    [InlineData(450, 800, 100, 700, 100, 100)]
    // With bars left and right the bar width is taken off x.
    [InlineData(1280, 800, 390, 0, 0, 800)]
    [InlineData(1280, 800, 640, 200, 250, 600)]
    // With bars top and bottom the top bar is taken off y before flipping.
    [InlineData(450, 1000, 10, 100, 10, 800)]
    [InlineData(450, 1000, 10, 900, 10, 0)]
    public void MouseBecomesPicturePixelsFromTheBottomLeft(int ww, int wh, float mx, float my, float px, float py)
    {
        var pic = PictureLayout.Fit(ww, wh);
        Assert.Equal(new Vector2(px, py), PictureLayout.WindowToPicture(new Vector2(mx, my), pic));
    }

    [Fact]
    public void PictureRectanglesGoBackToTheWindow()
    {
        var pic = PictureLayout.Fit(1280, 800); // 390, 0, 500, 800
        var (x, y, w, h) = PictureLayout.PictureToWindow(new SeaSweep.Engine.Rendering.Rect(10, 20, 100, 50), pic);
        Assert.Equal((400f, 730f, 100f, 50f), (x, y, w, h));
        // And the mouse at that rectangle's top-left corner lands on its top-left in picture pixels.
        Assert.Equal(new Vector2(10, 70), PictureLayout.WindowToPicture(new Vector2(x, y), pic));
    }
}
