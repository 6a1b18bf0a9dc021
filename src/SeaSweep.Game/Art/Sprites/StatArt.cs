/*
 * Draws a tapered bucket and the water that fits in it as two separate pictures, which SpriteBank
 * registers as stat_bucket and stat_water. Both build their outlines with Trapezoid and take their
 * geometry from the same Inside constants, so the water's slanted walls follow the bucket's. The
 * bucket is painted from back to front, while the water maps the bucket's inside box onto its own
 * square canvas. Changing an Inside constant therefore moves both pictures.
 */
using SkiaSharp;
using static SeaSweep.Game.Art.Sprites.Paint;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>The statistics page's pictures: the world's bucket and its water.</summary>
internal static class StatArt
{
    // The bucket is drawn in a 192 x 224 box; its inside, where the water rises, is the box below.
    public const float InsideLeft = 34, InsideTop = 74, InsideRight = 158, InsideBottom = 200;
    /// <summary>
    /// The floor is narrower than the opening: each wall leans in by 18 units, from 34 to 52 on the
    /// left and from 158 to 140 on the right.
    /// </summary>
    const float InsideBottomLeft = 52, InsideBottomRight = 140;

    /// <summary>
    /// Only the bottom corners are rounded. Each wall reaches its bottom x at bottom - round, and a
    /// curve covers the rest. The caller owns the returned path and must dispose it.
    /// </summary>
    static Shape Trapezoid(float topLeft, float topRight, float top, float bottomLeft, float bottomRight, float bottom, float round)
    {
        var p = new Shape();
        p.MoveTo(topLeft, top);
        p.LineTo(topRight, top);
        p.LineTo(bottomRight, bottom - round);
        p.QuadTo(new SKPoint(bottomRight - 2, bottom), new SKPoint(bottomRight - round, bottom));
        p.LineTo(bottomLeft + round, bottom);
        p.QuadTo(new SKPoint(bottomLeft + 2, bottom), new SKPoint(bottomLeft, bottom - round));
        p.Close();
        return p;
    }

    public static void Bucket(SKCanvas c)
    {
        // The handle behind the body.
        using (var handle = new Shape())
        {
            handle.MoveTo(30, 66);
            handle.CubicTo(34, -6, 158, -6, 162, 66);
            // The wider stroke goes first, so 2.5 units of outline stay visible on either side of
            // the 6-unit handle.
            using (var p = Stroke(Outline, 11f)) c.DrawPath(handle, p);
            using (var p = Stroke(new SKColor(0xB8, 0xC6, 0xD2), 6f)) c.DrawPath(handle, p);
        }
        using var body = Trapezoid(20, 172, 60, 42, 150, 214, 12);
        Shadow(c, body, 4f, 3f, 70);
        using (var p = Vertical(60, 214, new SKColor(0xF4, 0xFA, 0xFD), new SKColor(0xC9, 0xDC, 0xE8))) c.DrawPath(body, p);
        // The empty inside, a little darker, so the water reads against it.
        using var inside = Trapezoid(InsideLeft, InsideRight, InsideTop, InsideBottomLeft, InsideBottomRight, InsideBottom, 8);
        using (var p = Vertical(InsideTop, InsideBottom, new SKColor(0xDD, 0xEC, 0xF4), new SKColor(0xC4, 0xD8, 0xE6))) c.DrawPath(inside, p);
        using (var p = Stroke(new SKColor(0x9F, 0xB8, 0xCA), 2.5f)) c.DrawPath(inside, p);
        // Scale marks at a quarter, half and three quarters.
        for (var i = 1; i <= 3; i++)
        {
            var y = InsideBottom - (InsideBottom - InsideTop) * i / 4f;
            // Follows the slanted left wall at height y. For i = 2, y is 137, halfway down, so x
            // is 43 and the longer mark runs from 47 to 69.
            var x = InsideLeft + (InsideBottomLeft - InsideLeft) * (y - InsideTop) / (InsideBottom - InsideTop);
            using var p = Stroke(new SKColor(0x7E, 0x9C, 0xB2), 3f);
            c.DrawLine(x + 4, y, x + (i == 2 ? 26 : 16), y, p);
        }
        using (var rim = RoundRect(12, 50, 180, 72, 11))
        {
            using (var p = Vertical(50, 72, new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xC2, 0xD4, 0xE0))) c.DrawPath(rim, p);
            using (var p = Stroke(Outline, 4f)) c.DrawPath(rim, p);
        }
        using (var p = Stroke(Outline, 5f)) c.DrawPath(body, p);
        // These discs sit on the handle's two end points and cover its cut ends.
        using (var p = Fill(Outline)) { c.DrawCircle(30, 66, 7, p); c.DrawCircle(162, 66, 7, p); }
    }

    /// <summary>The water, filling the whole 128 x 128 box that stands for the bucket's inside.</summary>
    public static void Water(SKCanvas c)
    {
        float sx = 128f / (InsideRight - InsideLeft), sy = 128f / (InsideBottom - InsideTop);
        // Skia applies the later call to points first, so the box's corner moves to the origin
        // before scaling: (34, 74) lands on (0, 0) and (158, 200) on (128, 128).
        c.Scale(sx, sy);
        c.Translate(-InsideLeft, -InsideTop);
        using var water = Trapezoid(InsideLeft + 3, InsideRight - 3, InsideTop + 1, InsideBottomLeft + 2, InsideBottomRight - 2, InsideBottom - 1, 8);
        using (var p = Vertical(InsideTop, InsideBottom, SkyLight, Sky, SkyDark)) c.DrawPath(water, p);
        c.Save();
        // Ripples start and end beyond the slanted walls, so the clip trims them to the water's
        // shape.
        c.ClipPath(water, SKClipOperation.Intersect, true);
        // Light ripples across the water.
        for (var i = 0; i < 4; i++)
        {
            var y = InsideTop + 14 + i * 30;
            using var wave = new Shape();
            wave.MoveTo(InsideLeft, y);
            // Each step adds one 24-unit wave, a crest then a trough. The last starts at 154 and
            // runs to 178, past the right edge.
            for (var x = InsideLeft; x < InsideRight; x += 24)
            {
                wave.QuadTo(new SKPoint(x + 6, y - 5), new SKPoint(x + 12, y));
                wave.QuadTo(new SKPoint(x + 18, y + 5), new SKPoint(x + 24, y));
            }
            using var p = Stroke(White.WithAlpha(i == 0 ? (byte)170 : (byte)70), i == 0 ? 4f : 3f);
            c.DrawPath(wave, p);
        }
        c.Restore();
    }
}
