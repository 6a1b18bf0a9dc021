using System.Numerics;
using SeaSweep.Desktop;
using SeaSweep.Engine.Rendering;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// The picture on screens of every density: the window in screen units, the framebuffer in
/// pixels. Xvfb only has 1x, so the other densities are proved here.
/// </summary>
public class DisplayMappingTests
{
    [Theory]
    // screen w, h | framebuffer w, h | picture in framebuffer pixels | picture in screen units (the game's screen) | scale x, y | font atlas
    // 1x: the framebuffer is the window.
    [InlineData(450, 800, 450, 800, 0, 0, 450, 800, 0, 0, 450, 800, 1f, 1f, 64)]
    // 2x: twice the pixels, the same game screen.
    [InlineData(450, 800, 900, 1600, 0, 0, 900, 1600, 0, 0, 450, 800, 2f, 2f, 128)]
    // 1.5x (a 150 % desktop).
    [InlineData(450, 800, 675, 1200, 0, 0, 675, 1200, 0, 0, 450, 800, 1.5f, 1.5f, 96)]
    // 1.25x.
    [InlineData(480, 800, 600, 1000, 0, 0, 600, 1000, 0, 0, 480, 800, 1.25f, 1.25f, 80)]
    // An odd window at 1.5x whose framebuffer sides were rounded up: the scale stays just over 1.5.
    [InlineData(451, 801, 677, 1202, 0, 0, 677, 1202, 0, 0, 451, 801, 677f / 451f, 1202f / 801f, 96)]
    // Wider than 10:16 at 2x: bars left and right, centred in framebuffer pixels.
    [InlineData(1280, 800, 2560, 1600, 780, 0, 1000, 1600, 390, 0, 500, 800, 2f, 2f, 128)]
    // Taller than 9:16 at 2x: bars top and bottom.
    [InlineData(450, 1000, 900, 2000, 0, 200, 900, 1600, 0, 100, 450, 800, 2f, 2f, 128)]
    // An odd wide window at 1.5x: both pictures keep 10:16, rounded to whole pixels.
    [InlineData(1001, 601, 1502, 902, 469, 0, 564, 902, 312, 0, 376, 601, 1.5f, 902f / 601f, 96)]
    // 3x: the atlas stops growing at its cap; the picture still has every pixel.
    [InlineData(400, 700, 1200, 2100, 0, 0, 1200, 2100, 0, 0, 400, 700, 3f, 3f, 128)]
    // A framebuffer smaller than the window (a screen scaled down): the atlas never shrinks below 1x.
    [InlineData(900, 1600, 450, 800, 0, 0, 450, 800, 0, 0, 900, 1600, 0.5f, 0.5f, 64)]
    public void FitsThePictureAtFramebufferPixels(int sw, int sh, int fw, int fh,
        int px, int py, int pw, int ph, int gx, int gy, int gw, int gh, float scaleX, float scaleY, int atlas)
    {
        var m = new DisplayMapping(sw, sh, fw, fh);
        Assert.Equal(new PictureRect(px, py, pw, ph), m.Picture);
        Assert.Equal(new PictureRect(gx, gy, gw, gh), m.ScreenPicture);
        Assert.Equal((gw, gh), (m.GameWidth, m.GameHeight));
        Assert.Equal(scaleX, m.ScaleX, 4);
        Assert.Equal(scaleY, m.ScaleY, 4);
        Assert.Equal(m.ScaleY, m.InterfaceScale);
        Assert.Equal(atlas, m.FontAtlasSize);
        // Both pictures keep the portrait shape between 9:16 and 10:16.
        Assert.InRange(pw / (float)ph, 9f / 16f - 0.003f, 10f / 16f + 0.003f);
        Assert.InRange(gw / (float)gh, 9f / 16f - 0.003f, 10f / 16f + 0.003f);
    }

    [Theory]
    // Minimised: no framebuffer. The game keeps its screen, nothing divides by zero.
    [InlineData(450, 800, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-5, 800, 900, 1600)]
    public void AWindowWithoutPixelsMapsToNothingButStaysFinite(int sw, int sh, int fw, int fh)
    {
        var m = new DisplayMapping(sw, sh, fw, fh);
        Assert.True(m.GameWidth >= 1 && m.GameHeight >= 1);
        Assert.True(float.IsFinite(m.ScaleX) && m.ScaleX > 0);
        Assert.True(float.IsFinite(m.ScaleY) && m.ScaleY > 0);
        Assert.Equal(DisplayMapping.BaseFontAtlasSize, m.FontAtlasSize);
        var p = m.MouseToGame(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Theory]
    // screen w, h | framebuffer w, h | mouse (screen units, from the top left) | game point (from the picture's bottom left)
    [InlineData(450, 800, 900, 1600, 0, 0, 0, 800)]
    [InlineData(450, 800, 900, 1600, 225, 400, 225, 400)]
    [InlineData(450, 800, 900, 1600, 100, 700, 100, 100)]
    [InlineData(450, 800, 675, 1200, 300, 400, 300, 400)]
    [InlineData(450, 800, 675, 1200, 450, 800, 450, 0)]
    // Bars left and right at 2x: the bar is taken off before the scale.
    [InlineData(1280, 800, 2560, 1600, 390, 0, 0, 800)]
    [InlineData(1280, 800, 2560, 1600, 640, 200, 250, 600)]
    // Bars top and bottom at 2x.
    [InlineData(450, 1000, 900, 2000, 10, 100, 10, 800)]
    [InlineData(450, 1000, 900, 2000, 10, 900, 10, 0)]
    // A mouse over a bar lands outside the picture, where nothing is hit.
    [InlineData(1280, 800, 2560, 1600, 100, 400, -290, 400)]
    public void TheMouseLandsOnTheGamePointDrawnUnderIt(int sw, int sh, int fw, int fh, float mx, float my, float gx, float gy)
    {
        var p = new DisplayMapping(sw, sh, fw, fh).MouseToGame(new Vector2(mx, my));
        Assert.Equal(gx, p.X, 3);
        Assert.Equal(gy, p.Y, 3);
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 450, 800 }, { 1280, 800 }, { 1000, 800 }, { 1281, 800 }, { 450, 1000 }, { 450, 1001 }, { 360, 1280 }, { 1280, 1024 }, { 181, 321 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AtOneTimesNothingMoves(int w, int h)
    {
        // An ordinary screen maps exactly as the window did before it knew about framebuffers.
        var m = DisplayMapping.Unscaled(w, h);
        var pic = PictureLayout.Fit(w, h);
        Assert.Equal(pic, m.Picture);
        Assert.Equal(pic, m.ScreenPicture);
        Assert.Equal((1f, 1f, 1f), (m.ScaleX, m.ScaleY, m.FramebufferScale));
        Assert.Equal(DisplayMapping.BaseFontAtlasSize, m.FontAtlasSize);
        for (var y = 0; y <= h; y += h / 7)
        for (var x = 0; x <= w; x += w / 5)
            Assert.Equal(PictureLayout.WindowToPicture(new Vector2(x, y), pic), m.MouseToGame(new Vector2(x, y)));
        // Widget rectangles land on exactly the same floats, so the 1x picture does not change by a level.
        var random = new Random(w * 7919 + h);
        for (var i = 0; i < 500; i++)
        {
            var r = new Rect((float)random.NextDouble() * w, (float)random.NextDouble() * h, (float)random.NextDouble() * w / 3, (float)random.NextDouble() * h / 3);
            Assert.Equal(PictureLayout.PictureToWindow(r, pic), m.GameToFramebuffer(r));
        }
    }

    public static TheoryData<int, int, float> ScaledWindows => new()
    {
        { 450, 800, 1f }, { 450, 800, 2f }, { 450, 800, 1.5f }, { 1280, 800, 2f }, { 1280, 800, 1.25f },
        { 450, 1000, 2f }, { 451, 801, 1.5f }, { 1001, 601, 1.75f }, { 400, 700, 3f },
    };

    [Theory]
    [MemberData(nameof(ScaledWindows))]
    public void APressOnAWidgetsCornerHitsThatCorner(int sw, int sh, float scale)
    {
        var (fw, fh) = DisplayMapping.ScaledTarget(sw, sh, scale);
        var m = new DisplayMapping(sw, sh, fw, fh);
        // Widgets all over the picture, in game-screen pixels from the bottom left.
        for (var i = 0; i < 5; i++)
        {
            var r = new Rect(m.GameWidth * i / 6f, m.GameHeight * (4 - i) / 6f, m.GameWidth / 7f, m.GameHeight / 9f);
            var (x, y, w, h) = m.GameToFramebuffer(r);
            Assert.InRange(x, m.Picture.X - 0.01f, m.Picture.X + m.Picture.Width + 0.01f);
            Assert.InRange(y + h, m.Picture.Y - 0.01f, m.Picture.Y + m.Picture.Height + 0.01f);
            // Where that widget's top-left corner is drawn, as a mouse position in screen units...
            var mouse = new Vector2(x * sw / (float)fw, y * sh / (float)fh);
            // ...comes back as the widget's top-left corner in game pixels.
            var back = m.MouseToGame(mouse);
            Assert.Equal(r.X, back.X, 2);
            Assert.Equal(r.Y + r.Height, back.Y, 2);
            // Its size is drawn at the interface's scale.
            Assert.Equal(r.Height * m.InterfaceScale, h, 3);
        }
    }

    [Theory]
    // A camera covering the whole picture fills the framebuffer's picture exactly.
    [InlineData(450, 800, 2f, 0, 0, 450, 800, 0, 0, 900, 1600)]
    [InlineData(1280, 800, 2f, 0, 0, 500, 800, 780, 0, 1000, 1600)]
    [InlineData(450, 800, 1.5f, 0, 0, 450, 800, 0, 0, 675, 1200)]
    // The lower half of the picture (a camera's viewport rectangle) at 2x.
    [InlineData(450, 800, 2f, 0, 0, 450, 400, 0, 800, 900, 800)]
    // At 1x a fractional rectangle rounds as it always did.
    [InlineData(450, 800, 1f, 0.4f, 10.6f, 225.5f, 399.5f, 0, 390, 226, 400)]
    public void CameraViewportsAreWholeFramebufferPixels(int sw, int sh, float scale, float rx, float ry, float rw, float rh, int x, int y, int w, int h)
    {
        var (fw, fh) = DisplayMapping.ScaledTarget(sw, sh, scale);
        var m = new DisplayMapping(sw, sh, fw, fh);
        Assert.Equal(new PictureRect(x, y, w, h), m.GameToFramebufferPixels(new Rect(rx, ry, rw, rh)));
    }

    [Theory]
    [InlineData(450, 800, 1f, 450, 800)]
    [InlineData(450, 800, 2f, 900, 1600)]
    [InlineData(451, 801, 1.5f, 677, 1202)]
    [InlineData(0, 0, 2f, 1, 1)]
    public void AForcedScaleSizesItsTarget(int w, int h, float scale, int tw, int th) =>
        Assert.Equal((tw, th), DisplayMapping.ScaledTarget(w, h, scale));

    [Theory]
    // Labels of the immediate-mode interface count from the picture's top left.
    [InlineData(1280, 800, 2f, 10, 20, 800, 40)]
    [InlineData(450, 1000, 2f, 10, 20, 20, 240)]
    [InlineData(450, 800, 1.5f, 10, 20, 15, 30)]
    public void OffsetsFromThePicturesTopLeftScale(int sw, int sh, float scale, float ox, float oy, float fx, float fy)
    {
        var (fw, fh) = DisplayMapping.ScaledTarget(sw, sh, scale);
        Assert.Equal(new Vector2(fx, fy), new DisplayMapping(sw, sh, fw, fh).GameOffsetToFramebuffer(ox, oy));
    }
}
