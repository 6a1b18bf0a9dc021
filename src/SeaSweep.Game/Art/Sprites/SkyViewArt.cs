/*
 * Draws four round badge icons and a glowing star from fixed coordinates, in a design box of 128
 * units for the badges and 64 for the star. The public methods call Scale first so that those
 * coordinates fit the canvas, then paint back to front: badge or glow, then the motif's fill and
 * outline. Paints, colours and basic shapes come from Paint, and Cloud serves ToSky alone.
 */
using SkiaSharp;
using static SeaSweep.Game.Art.Sprites.Paint;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>The sky view's buttons: to the sky, back to the sea, the camera and sharing; and a soft star for the night sky.</summary>
internal static class SkyViewArt
{
    /// <summary>
    /// The factor is the clip width in device pixels over the design width: 256 pixels for a 128
    /// box gives 2. Height is not looked at, so a square canvas is expected. Call it once per
    /// drawing, as a second call would multiply the scale again.
    /// </summary>
    static void Scale(SKCanvas c, float designSize)
    {
        float s = c.DeviceClipBounds.Width / designSize;
        if (MathF.Abs(s - 1f) > 1e-3f) c.Scale(s);
    }

    /// <summary>A sun peeking over a cloud, on a round sky-blue badge.</summary>
    public static void ToSky(SKCanvas c)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 56, SkyLight, Sky, SkyDark);
        // The sun goes down before the cloud, which then hides its lower left part.
        using (var sun = Circle(78, 48, 20))
        {
            // The gradient centre sits 4 units up and left of the sun's own centre, which puts the
            // bright spot off-centre like a highlight.
            using (var p = Radial(new SKPoint(74, 44), 24, new[] { new SKColor(0xFF, 0xF1, 0x9A), Gold, GoldDark })) c.DrawPath(sun, p);
            using (var p = Stroke(Outline, 4f)) c.DrawPath(sun, p);
        }
        Cloud(c, 56, 76, 1f);
    }

    /// <summary>A chunky arrow pointing down to the sea, on a teal badge.</summary>
    public static void ToSea(SKCanvas c)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 56, TealLight, Teal, TealDark);
        using var arrow = new Shape();
        // Seven points: a shaft 28 units wide from y 30 to 62, then a head 64 wide that narrows to
        // its tip at (64, 96).
        arrow.MoveTo(50, 30); arrow.LineTo(78, 30); arrow.LineTo(78, 62); arrow.LineTo(96, 62);
        arrow.LineTo(64, 96); arrow.LineTo(32, 62); arrow.LineTo(50, 62); arrow.Close();
        Shadow(c, arrow, 3f, 2f, 70);
        using (var p = Fill(White)) c.DrawPath(arrow, p);
        using (var p = Stroke(Outline, 4.5f)) c.DrawPath(arrow, p);
    }

    /// <summary>A camera with a big lens, on a coral badge.</summary>
    public static void Camera(SKCanvas c)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 56, CoralLight, Coral, CoralDark);
        using var body = RoundRect(24, 42, 104, 96, 12);
        using var top = RoundRect(46, 32, 78, 48, 5);
        Shadow(c, body, 3f, 2f, 70);
        using (var p = Fill(Cream)) { c.DrawPath(top, p); c.DrawPath(body, p); }
        using (var p = Stroke(Outline, 4.5f)) { c.DrawPath(top, p); c.DrawPath(body, p); }
        using var lens = Circle(64, 69, 19);
        using (var p = Radial(new SKPoint(58, 63), 22, new[] { SkyLight, SkyDark, Navy })) c.DrawPath(lens, p);
        using (var p = Stroke(Outline, 4.5f)) c.DrawPath(lens, p);
        using (var glint = Circle(57, 62, 5)) using (var p = Fill(White.WithAlpha(220))) c.DrawPath(glint, p);
        using (var flash = Circle(92, 52, 5)) using (var p = Fill(Gold)) c.DrawPath(flash, p);
    }

    /// <summary>Three linked dots: the share mark, on a mint badge.</summary>
    public static void Share(SKCanvas c)
    {
        Scale(c, 128);
        Badge(c, 64, 64, 56, Mint, MintDark, new SKColor(0x17, 0x7A, 0x5A));
        // The lines run between the dots' centres and come first, so the dots cover their ends.
        using (var p = Stroke(White, 8f)) { c.DrawLine(44, 64, 84, 40, p); c.DrawLine(44, 64, 84, 88, p); }
        foreach (var (x, y) in new[] { (44f, 64f), (84f, 40f), (84f, 88f) })
            using (var dot = Circle(x, y, 13))
            {
                using (var p = Fill(White)) c.DrawPath(dot, p);
                using (var p = Stroke(Outline, 4f)) c.DrawPath(dot, p);
            }
    }

    /// <summary>A four-pointed glowing star for the night sky and the shooting stars' heads.</summary>
    public static void Star(SKCanvas c)
    {
        Scale(c, 64);
        using (var glow = Circle(32, 32, 30))
        using (var p = Radial(new SKPoint(32, 32), 30, new[] { new SKColor(255, 255, 240, 200), new SKColor(255, 240, 180, 60), new SKColor(255, 240, 180, 0) }))
            c.DrawPath(glow, p);
        using var star = new Shape();
        // The control points lie only 3 units from the centre on either axis, which pulls the
        // sides inward and leaves four thin points.
        star.MoveTo(32, 4); star.QuadTo(new SKPoint(35, 29), new SKPoint(60, 32)); star.QuadTo(new SKPoint(35, 35), new SKPoint(32, 60)); star.QuadTo(new SKPoint(29, 35), new SKPoint(4, 32)); star.QuadTo(new SKPoint(29, 29), new SKPoint(32, 4)); star.Close();
        using (var p = Fill(new SKColor(255, 252, 235))) c.DrawPath(star, p);
    }

    static void Cloud(SKCanvas c, float cx, float cy, float s)
    {
        using var cloud = new Shape();
        cloud.AddCircle(cx - 20 * s, cy + 4 * s, 14 * s);
        cloud.AddCircle(cx, cy - 6 * s, 19 * s);
        cloud.AddCircle(cx + 20 * s, cy + 3 * s, 15 * s);
        cloud.AddRoundRect(new SKRoundRect(new SKRect(cx - 34 * s, cy + 2 * s, cx + 34 * s, cy + 18 * s), 8 * s, 8 * s));
        // The pieces overlap and run clockwise, so winding fills them as one cloud; even-odd would
        // punch holes where two of them meet.
        cloud.FillType = SKPathFillType.Winding;
        SKPath merged = cloud;
        Shadow(c, merged, 3f, 2f, 60);
        // The gradient fits the cloud's height: the middle circle tops out at 6 + 19 = 25 units
        // above cy, and the flat base ends 18 below.
        using (var p = Vertical(cy - 25 * s, cy + 18 * s, White, new SKColor(0xDC, 0xEC, 0xF8))) c.DrawPath(merged, p);
        using (var p = Stroke(Outline, 4f)) c.DrawPath(merged, p);
    }
}
