/*
 * Supplies the shared colours, the ready-made paints and shapes, and the repeated drawing steps
 * that the sprite code is built from. The paint factories (Fill, Stroke, Vertical, Radial) and the
 * shape factories (RoundRect, Circle, Gear) return new disposable objects that the caller owns and
 * releases. Shadow, Gloss, Badge and RecycleArrows draw straight onto the canvas they are given,
 * and Badge is itself put together from the others. Only the fixed colours are shared between
 * calls, so what matters is the order on the canvas, where later strokes cover earlier ones.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SkiaSharp;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>The sea palette and the few drawing moves every sprite repeats: shadow, gradient fill, outline, gloss.</summary>
internal static class Paint
{
    public static readonly SKColor Navy = new(0x1E, 0x3A, 0x5F);
    public static readonly SKColor Outline = new(0x1B, 0x4B, 0x6B);
    public static readonly SKColor Teal = new(0x22, 0xB8, 0xB0);
    public static readonly SKColor TealLight = new(0x5F, 0xDD, 0xD3);
    public static readonly SKColor TealDark = new(0x0E, 0x80, 0x88);
    public static readonly SKColor Sky = new(0x5B, 0xC8, 0xF5);
    public static readonly SKColor SkyLight = new(0xA6, 0xE4, 0xFF);
    public static readonly SKColor SkyDark = new(0x23, 0x8A, 0xCF);
    public static readonly SKColor Coral = new(0xFF, 0x7F, 0x6E);
    public static readonly SKColor CoralLight = new(0xFF, 0xA9, 0x96);
    public static readonly SKColor CoralDark = new(0xDB, 0x55, 0x4A);
    public static readonly SKColor Sand = new(0xF7, 0xD9, 0xA0);
    public static readonly SKColor SandDark = new(0xD9, 0xA9, 0x5B);
    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xE6);
    public static readonly SKColor Gold = new(0xFF, 0xCB, 0x4C);
    public static readonly SKColor GoldDark = new(0xE0, 0x93, 0x1A);
    public static readonly SKColor Mint = new(0x7E, 0xE8, 0xBE);
    public static readonly SKColor MintDark = new(0x22, 0xA8, 0x7A);
    public static readonly SKColor White = SKColors.White;

    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Joins are round as well as the default caps, so outlines turn sharp corners without spikes.
    /// Butt caps suit a line that must stop exactly at its end point, as the arcs in RecycleArrows
    /// do.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Both gradient points have x 0, so the colour changes with height only. Null positions space
    /// the colours evenly: three colours sit at top, halfway and bottom, and Clamp carries the end
    /// colours beyond that range.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Stops run from 0 at the centre to 1 at the radius and need one entry per colour; leaving
    /// them null spaces the colours evenly.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft drop shadow of a shape, drawn before the shape.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy = 4f, float blur = 3f, byte alpha = 70, float dx = 0f)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Color = Navy.WithAlpha(alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        // The canvas is moved instead of the path, so the caller's shape stays unchanged, and
        // Restore keeps the offset from leaking into the shape drawn next.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A white sheen over the top part of a shape, clipped to it.</summary>
    public static void Gloss(SKCanvas c, SKPath shape, SKRect area, byte alpha = 120)
    {
        // The clip would stay in force for later drawing, so it is undone by the Restore at the
        // end.
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // The white fades to nothing at the bottom of the area, so the sheen has no visible lower
        // edge.
        using var p = Vertical(area.Top, area.Bottom, White.WithAlpha(alpha), White.WithAlpha(0));
        using var gloss = new Shape();
        // A corner radius of half the height gives the sheen fully round ends.
        gloss.AddRoundRect(new SKRoundRect(area, area.Height / 2f));
        c.DrawPath(gloss, p);
        c.Restore();
    }

    public static Shape RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new Shape();
        p.AddRoundRect(new SKRoundRect(new SKRect(l, t, r, b), radius));
        return p;
    }

    public static Shape Circle(float cx, float cy, float r)
    {
        var p = new Shape();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>The outlined, shaded, glossy round badge that many icons sit on.</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, SKColor light, SKColor mid, SKColor dark, float outline = 5f)
    {
        using var circle = Circle(cx, cy, r);
        Shadow(c, circle, 4f, 3f, 80);
        using (var p = Fill(dark)) c.DrawPath(circle, p);
        // The face is smaller and raised, so the dark disc shows as a lip below it. With cy 64 and
        // r 56 the face spans 9 to 114 and the disc 8 to 120: 1 unit shows on top, 6 at the
        // bottom.
        using (var face = Circle(cx, cy - 2.5f, r - 3.5f))
        {
            using var p = Vertical(cy - r, cy + r, light, mid);
            c.DrawPath(face, p);
            Gloss(c, face, new SKRect(cx - r * 0.72f, cy - r * 0.92f, cx + r * 0.72f, cy - r * 0.05f), 110);
        }
        // Drawn last so that it covers the rims of both discs.
        using (var p = Stroke(Outline, outline)) c.DrawPath(circle, p);
    }

    /// <summary>Three chasing arrows round a centre: the recycling mark.</summary>
    public static void RecycleArrows(SKCanvas c, float cx, float cy, float radius, float thickness, SKColor color, SKColor? edge = null, float edgeWidth = 0f)
    {
        // The arrows are collected into one path so that a translucent colour or edge is laid down
        // once, not twice where an arc meets its head.
        using var all = new Shape();
        for (int i = 0; i < 3; i++)
        {
            // The arcs start at -76, 44 and 164 degrees. The first ends at -6 and its head reaches
            // 20, which leaves a gap of 24 degrees before the second.
            float start = -90f + i * 120f + 14f;
            const float sweep = 70f;
            using var arc = new Shape();
            arc.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), start, sweep);
            using var stroke = Stroke(color, thickness, SKStrokeCap.Butt);
            // Turns the stroked arc into a filled outline, so it can be joined with the triangular
            // head.
            using var body = stroke.GetFillPath(arc);
            all.AddPath(body);

            float end = (start + sweep) * MathF.PI / 180f;
            float tip = (start + sweep + 26f) * MathF.PI / 180f;
            // The head is 2.1 times as wide as the band: 1.05 thicknesses to either side of the
            // radius against half a thickness.
            float wIn = radius - thickness * 1.05f, wOut = radius + thickness * 1.05f;
            using var head = new Shape();
            head.MoveTo(cx + MathF.Cos(end) * wIn, cy + MathF.Sin(end) * wIn);
            head.LineTo(cx + MathF.Cos(end) * wOut, cy + MathF.Sin(end) * wOut);
            head.LineTo(cx + MathF.Cos(tip) * radius, cy + MathF.Sin(tip) * radius);
            head.Close();
            all.AddPath(head);
        }
        // Simplify removes the inner edges where arc and head touch, which the edge stroke would
        // otherwise trace. If it yields null a copy is used, because merged is disposed separately
        // from the path that the Shape owns.
        using var merged = all.Path.Simplify() ?? new SKPath(all.Path);
        // The edge goes under the fill, so only its outer half, edgeWidth / 2, remains visible.
        if (edge is { } e && edgeWidth > 0)
            using (var p = Stroke(e, edgeWidth)) c.DrawPath(merged, p);
        using (var p = Fill(color)) c.DrawPath(merged, p);
    }

    /// <summary>A gear outline with a hole; teeth are little trapezoids.</summary>
    public static Shape Gear(float cx, float cy, float rOuter, float rInner, int teeth, float hole, float rotationDeg = 0f)
    {
        // Even-odd filling is what cuts the hole: teeth and circle run in the same direction, so
        // winding would fill it in.
        var p = new Shape { FillType = SKPathFillType.EvenOdd };
        float step = MathF.PI * 2f / teeth;
        float rot = rotationDeg * MathF.PI / 180f;
        for (int k = 0; k < teeth; k++)
        {
            float a = rot + k * step;
            // Five angles describe a valley and a tooth. With 8 teeth the step is 45 degrees: the
            // valley starts at -22.5, the flank rises from -9.9 to -6.3, and the other side
            // mirrors it.
            float a0 = a - step * 0.5f, a1 = a - step * 0.22f, a2 = a - step * 0.14f, a3 = a + step * 0.14f, a4 = a + step * 0.22f;
            SKPoint At(float ang, float r) => new(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r);
            // A valley's starting point is half a step before its tooth, where the previous
            // tooth's valley is cut in two, so one LineTo bridges it and only the first tooth
            // needs MoveTo.
            if (k == 0) p.MoveTo(At(a0, rInner)); else p.LineTo(At(a0, rInner));
            p.LineTo(At(a1, rInner));
            p.LineTo(At(a2, rOuter));
            p.LineTo(At(a3, rOuter));
            p.LineTo(At(a4, rInner));
        }
        p.Close();
        if (hole > 0) p.AddCircle(cx, cy, hole);
        return p;
    }
}
