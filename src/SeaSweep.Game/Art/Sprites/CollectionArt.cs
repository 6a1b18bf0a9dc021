/*
 * Paints small badge-like pictures onto a canvas the caller supplies, with coordinates written for
 * a square 128 units wide. Each public drawing method starts with Box, which maps those units onto
 * the canvas, then works from back to front because later paint covers earlier: backing disc,
 * fills, outlines, small details. Emblem picks one of several symbols for a shared medal, and
 * EmblemColours yields the three tones it takes, while the remaining pictures have fixed artwork.
 * Colours are the only state held here and are read-only, so the pictures don't depend on one
 * another. Paths and paints wrap native Skia objects, hence the using on each one.
 */
using SkiaSharp;
using static SeaSweep.Game.Art.Sprites.Paint;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>The collection book's own pictures: emblems, the mission chains' icons and the completion stamp. Drawn in a 128-unit box.</summary>
internal static class CollectionArt
{
    /// <summary>
    /// Derives the scale from the clip's width in device pixels, so a 256-pixel clip gives 2 and a
    /// 128-pixel one needs no scaling. Height is not consulted, so the artwork assumes a square
    /// area. The scale multiplies whatever matrix the canvas already has and is not undone here:
    /// call this once per picture, and let the caller save and restore if it draws more on the same
    /// canvas.
    /// </summary>
    static void Box(SKCanvas c) { var s = c.DeviceClipBounds.Width / 128f; if (MathF.Abs(s - 1f) > 1e-3f) c.Scale(s); }

    static readonly SKColor Purple = new(0x9B, 0x7B, 0xE8), PurpleLight = new(0xC6, 0xB2, 0xFF), PurpleDark = new(0x6A, 0x4C, 0xC0);
    static readonly SKColor Green = new(0x5C, 0xC8, 0x6A), GreenDark = new(0x2E, 0x8F, 0x45);

    // ---- emblems: a ribboned medal with a symbol ----

    public enum Symbol { Wave, Fish, Anchor, Star, Blossom, Sun, Leaf, Snow }

    /// <summary>
    /// The medal and its ring are common to all symbols; the switch only adds the drawing in the
    /// middle, laid out around (64, 55). It has no default case, so a value outside the enum yields
    /// a medal with an empty centre.
    /// </summary>
    public static void Emblem(SKCanvas c, Symbol s, SKColor light, SKColor mid, SKColor dark)
    {
        // Must come before any drawing, as shapes drawn earlier would keep the unscaled size.
        Box(c);
        // two ribbon tails behind the medal
        foreach (var (x, tilt) in new[] { (46f, -1f), (82f, 1f) })
        {
            using var tail = new Shape();
            // Tilt leans the tail outwards and the middle point, 10 units higher, cuts the notch.
            // For the left tail (x 46, tilt -1) the lower corners land at x 28 and 52, with the
            // notch at 43.
            tail.MoveTo(x - 12, 74); tail.LineTo(x + 12, 74); tail.LineTo(x + 12 + tilt * 6, 122); tail.LineTo(x + tilt * 3, 112); tail.LineTo(x - 12 + tilt * 6, 122); tail.Close();
            using (var p = Vertical(74, 122, Coral, CoralDark)) c.DrawPath(tail, p);
            using (var p = Stroke(Outline, 3.5f)) c.DrawPath(tail, p);
        }
        Badge(c, 64, 56, 46, light, mid, dark);
        using (var ring = Circle(64, 54, 35))
        using (var p = Stroke(White.WithAlpha(150), 3f)) c.DrawPath(ring, p);
        // Shared by several cases below, so both paints live until the method ends instead of
        // inside one case.
        using var ink = Fill(White);
        using var edge = Stroke(Outline, 3.5f);
        switch (s)
        {
            case Symbol.Wave:
                for (int k = 0; k < 2; k++)
                {
                    using var w = new Shape();
                    float y = 50 + k * 14;
                    w.MoveTo(38, y); w.CubicTo(46, y - 10, 54, y - 10, 62, y); w.CubicTo(70, y + 10, 78, y + 10, 90, y);
                    using var pw = Stroke(White, 7f); c.DrawPath(w, pw);
                }
                break;
            case Symbol.Fish:
                using (var f = new Shape())
                {
                    f.AddOval(new SKRect(38, 42, 80, 66));
                    // The tail starts at x 78 while the oval ends at 80, and this small overlap
                    // joins them without a gap.
                    f.MoveTo(78, 54); f.LineTo(94, 42); f.LineTo(94, 66); f.Close();
                    c.DrawPath(f, ink); c.DrawPath(f, edge);
                    using var eye = Fill(Outline); c.DrawCircle(50, 52, 3.5f, eye);
                }
                break;
            case Symbol.Anchor:
                using (var a = Stroke(White, 7f))
                {
                    c.DrawLine(64, 36, 64, 76, a);
                    c.DrawLine(52, 46, 76, 46, a);
                    using var arc = new Shape();
                    // Skia measures angles clockwise from the right, so 20 plus a sweep of 140
                    // runs to 160 degrees and gives the lower curve of the anchor.
                    arc.AddArc(new SKRect(44, 48, 84, 80), 20, 140);
                    c.DrawPath(arc, a);
                    c.DrawCircle(64, 32, 5, a);
                }
                break;
            case Symbol.Star:
                using (var st = StarShape(64, 55, 24, 10, 5)) { c.DrawPath(st, ink); c.DrawPath(st, edge); }
                break;
            case Symbol.Blossom:
                for (int i = 0; i < 5; i++)
                {
                    // Subtracting a quarter turn puts the first petal straight up, at (64, 43);
                    // the others follow every 72 degrees.
                    float a = i * MathF.Tau / 5 - MathF.PI / 2;
                    using var petal = Circle(64 + 12 * MathF.Cos(a), 55 + 12 * MathF.Sin(a), 9);
                    using var pp = Fill(new SKColor(0xFF, 0xD6, 0xE2)); c.DrawPath(petal, pp); c.DrawPath(petal, edge);
                }
                // Drawn last to hide the inner ends of the petals, which reach within 3 units of
                // the centre.
                using (var core = Fill(Gold)) c.DrawCircle(64, 55, 6, core);
                break;
            case Symbol.Sun:
                using (var rays = Stroke(White, 5f))
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.Tau / 8;
                        c.DrawLine(64 + 17 * MathF.Cos(a), 55 + 17 * MathF.Sin(a), 64 + 26 * MathF.Cos(a), 55 + 26 * MathF.Sin(a), rays);
                    }
                using (var sun = Circle(64, 55, 12)) { using var sp = Fill(new SKColor(0xFF, 0xF2, 0xA8)); c.DrawPath(sun, sp); c.DrawPath(sun, edge); }
                break;
            case Symbol.Leaf:
                using (var l = new Shape())
                {
                    l.MoveTo(44, 74); l.CubicTo(42, 44, 62, 32, 88, 34); l.CubicTo(88, 60, 72, 76, 44, 74); l.Close();
                    using var lp = Fill(new SKColor(0xFF, 0xC0, 0x7A)); c.DrawPath(l, lp); c.DrawPath(l, edge);
                    using var vein = Stroke(Outline, 3f); c.DrawLine(48, 70, 80, 40, vein);
                }
                break;
            case Symbol.Snow:
                using (var sn = Stroke(White, 5f))
                    for (int i = 0; i < 3; i++)
                    {
                        // Three bars through the centre, 60 degrees apart, make six arms.
                        float a = i * MathF.PI / 3;
                        float dx = 24 * MathF.Cos(a), dy = 24 * MathF.Sin(a);
                        c.DrawLine(64 - dx, 55 - dy, 64 + dx, 55 + dy, sn);
                        for (int e = -1; e <= 1; e += 2)
                        {
                            // The sign of e selects the end of the bar, and twigs branch off at
                            // 60% of the arm. For the level bar (dx 24) that is x 49.6 and 78.4.
                            float ex = 64 + e * dx * 0.6f, ey = 55 + e * dy * 0.6f;
                            c.DrawLine(ex, ey, ex + 7 * MathF.Cos(a + e * 2.2f), ey + 7 * MathF.Sin(a + e * 2.2f), sn);
                            c.DrawLine(ex, ey, ex + 7 * MathF.Cos(a - e * 2.2f), ey + 7 * MathF.Sin(a - e * 2.2f), sn);
                        }
                    }
                break;
        }
    }

    /// <summary>
    /// Places points * 2 corners at equal angles, alternating outer and inner radius and starting
    /// at the top; five points means a step of 36 degrees. The caller owns the returned path and
    /// must dispose it.
    /// </summary>
    static Shape StarShape(float cx, float cy, float rOut, float rIn, int points)
    {
        var p = new Shape();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? rOut : rIn;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            if (i == 0) p.MoveTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)); else p.LineTo(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Returns light, mid, dark, the order Emblem expects. Indexes repeat every four, so 5 gives
    /// teal like 1. A negative remainder falls to the last arm, so -1 gives gold.
    /// </summary>
    public static (SKColor, SKColor, SKColor) EmblemColours(int i) => (i % 4) switch
    {
        0 => (SkyLight, Sky, SkyDark),
        1 => (TealLight, Teal, TealDark),
        2 => (PurpleLight, Purple, PurpleDark),
        _ => (new SKColor(0xFF, 0xE0, 0x8A), Gold, GoldDark),
    };

    // ---- the mission chains ----

    /// <summary>A piece bouncing off two walls into the ship: the cushion chain.</summary>
    public static void Cushion(SKCanvas c)
    {
        Box(c);
        Badge(c, 64, 64, 54, CoralLight, Coral, CoralDark);
        using var path = new Shape();
        path.MoveTo(30, 40); path.LineTo(56, 88); path.LineTo(80, 42); path.LineTo(98, 74);
        using (var p = Stroke(White, 7f)) { p.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0); c.DrawPath(path, p); }
        // Centred just past the end of the dashed path and drawn after it, so the ball hides the
        // last dash.
        using (var ball = Circle(98, 76, 10)) { using var bp = Fill(Gold); c.DrawPath(ball, bp); using var e = Stroke(Outline, 3.5f); c.DrawPath(ball, e); }
    }

    /// <summary>A crown: the special friends' mission.</summary>
    public static void Vip(SKCanvas c)
    {
        Box(c);
        Badge(c, 64, 64, 54, PurpleLight, Purple, PurpleDark);
        using var crown = new Shape();
        crown.MoveTo(34, 84); crown.LineTo(30, 44); crown.LineTo(48, 62); crown.LineTo(64, 36); crown.LineTo(80, 62); crown.LineTo(98, 44); crown.LineTo(94, 84); crown.Close();
        using (var p = Vertical(36, 84, new SKColor(0xFF, 0xE9, 0x9A), Gold)) c.DrawPath(crown, p);
        using (var p = Stroke(Outline, 4f)) c.DrawPath(crown, p);
        using (var gem = Fill(Coral)) c.DrawCircle(64, 72, 6, gem);
    }

    public static void Dolphin(SKCanvas c)
    {
        Box(c);
        Badge(c, 64, 64, 54, SkyLight, Sky, SkyDark);
        using var body = new Shape();
        body.MoveTo(28, 78); body.CubicTo(40, 44, 78, 32, 100, 50); body.LineTo(104, 56); body.LineTo(94, 56);
        body.CubicTo(78, 50, 58, 58, 46, 82); body.LineTo(52, 96); body.LineTo(36, 86); body.LineTo(22, 92); body.Close();
        using (var p = Vertical(32, 96, new SKColor(0xB8, 0xD4, 0xEC), new SKColor(0x6C, 0x92, 0xB8))) c.DrawPath(body, p);
        using var fin = new Shape();
        fin.MoveTo(62, 44); fin.LineTo(66, 28); fin.LineTo(76, 42); fin.Close();
        using (var p = Fill(new SKColor(0x6C, 0x92, 0xB8))) c.DrawPath(fin, p);
        // Both outlines wait until both fills are down; otherwise the fin's fill would paint over
        // part of the line along the back.
        using (var p = Stroke(Outline, 4f)) { c.DrawPath(body, p); c.DrawPath(fin, p); }
        using (var eye = Fill(Outline)) c.DrawCircle(88, 50, 3.5f, eye);
    }

    public static void Meteor(SKCanvas c)
    {
        Box(c);
        Badge(c, 64, 64, 54, new SKColor(0x5B, 0x6E, 0xC8), new SKColor(0x34, 0x45, 0x9A), new SKColor(0x1E, 0x2A, 0x6A));
        // Built by hand because the colour must fade along the slanted line, from clear at the
        // upper left to nearly opaque white at the star.
        using (var trail = new SKPaint { IsAntialias = true, StrokeWidth = 12, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round,
                   Shader = SKShader.CreateLinearGradient(new SKPoint(30, 36), new SKPoint(76, 78), new[] { White.WithAlpha(0), White.WithAlpha(230) }, null, SKShaderTileMode.Clamp) })
            c.DrawLine(30, 36, 74, 76, trail);
        // Covers the bright end of the trail, which stops at (74, 76), inside the star's inner
        // radius of 9.
        using var star = StarShape(80, 80, 20, 9, 5);
        using (var p = Fill(new SKColor(0xFF, 0xE9, 0x7A))) c.DrawPath(star, p);
        using (var p = Stroke(Outline, 3.5f)) c.DrawPath(star, p);
    }

    public static void Birds(SKCanvas c)
    {
        Box(c);
        Badge(c, 64, 64, 54, new SKColor(0xFF, 0xD9, 0xA8), new SKColor(0xF6, 0xA8, 0x5E), new SKColor(0xD0, 0x78, 0x2E));
        using var p = Stroke(White, 6f);
        using var e = Stroke(Outline, 10f);
        // The third number scales the wings only, giving spans of 40, 30 and 24 units, while line
        // widths stay the same for each bird.
        foreach (var (x, y, s) in new[] { (50f, 56f, 1f), (82f, 44f, 0.75f), (80f, 78f, 0.6f) })
        {
            using var gull = new Shape();
            gull.MoveTo(x - 20 * s, y); gull.CubicTo(x - 12 * s, y - 12 * s, x - 4 * s, y - 8 * s, x, y + 2 * s);
            gull.CubicTo(x + 4 * s, y - 8 * s, x + 12 * s, y - 12 * s, x + 20 * s, y);
            // The 10-unit dark stroke goes under the 6-unit white one, leaving a 2-unit rim on
            // each side. Swapping the two calls would hide the white.
            c.DrawPath(gull, e); c.DrawPath(gull, p);
        }
    }

    /// <summary>The round green stamp laid over a claimed mission's button.</summary>
    public static void Done(SKCanvas c)
    {
        Box(c);
        using var ring = Circle(64, 64, 54);
        Shadow(c, ring, 3f, 3f, 70);
        using (var p = Vertical(10, 118, new SKColor(0x8C, 0xE6, 0x96), Green)) c.DrawPath(ring, p);
        using (var p = Stroke(GreenDark, 6f)) c.DrawPath(ring, p);
        using (var inner = Circle(64, 64, 42))
        using (var p = Stroke(White.WithAlpha(200), 3f)) { p.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0); c.DrawPath(inner, p); }
        using var tick = new Shape();
        tick.MoveTo(40, 66); tick.LineTo(57, 82); tick.LineTo(90, 46);
        // Same path stroked twice: 16 under 10 leaves a 3-unit green edge around the white tick.
        using (var p = Stroke(GreenDark, 16f)) c.DrawPath(tick, p);
        using (var p = Stroke(White, 10f)) c.DrawPath(tick, p);
    }

    /// <summary>A question mark for a kind not yet found, shown over its silhouette.</summary>
    public static void Unknown(SKCanvas c)
    {
        Box(c);
        Badge(c, 64, 64, 40, new SKColor(0xFF, 0xE0, 0x8A), Gold, GoldDark);
        // A question mark drawn as strokes, so it needs no font.
        using var hook = new Shape();
        hook.MoveTo(50, 52); hook.CubicTo(50, 36, 78, 36, 78, 52); hook.CubicTo(78, 62, 64, 62, 64, 74);
        using (var p = Stroke(Outline, 15f)) c.DrawPath(hook, p);
        using (var p = Stroke(White, 9f)) c.DrawPath(hook, p);
        using (var dot = Circle(64, 88, 7))
        {
            using var p = Fill(White);
            using var e = Stroke(Outline, 3.5f);
            // Outline before fill, so the fill hides the inner half of the stroke and the dot
            // keeps its full radius of 7 in white.
            c.DrawPath(dot, e);
            c.DrawPath(dot, p);
        }
    }
}
