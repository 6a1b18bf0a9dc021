/*
 * Draws one 480 by 270 PNG per style name, in memory and without any image assets. Draw is the
 * entry point: it paints sky, then sea, then the scene that belongs to the style, and returns the
 * encoded bytes. Later layers cover earlier ones, so the order of the calls is part of the
 * picture. One random generator, seeded from the style's name, is handed from the sea to the
 * scenes that scatter things, so a style comes out the same on each run but changes when a draw
 * from that generator is added, removed or moved.
 */
using SkiaSharp;

/// <summary>The pictures of the articles: a sky, a sea with crests, and a scene of each style's own.</summary>
internal static class ArticleThumbnails
{
    /// <summary>
    /// The scenes mix fractions of this size with fixed pixel steps (bottles 90 apart, coral 40
    /// apart), so a new width or height also needs those steps looked at.
    /// </summary>
    public const int Width = 480;
    public const int Height = 270;

    /// <summary>
    /// The names serve three ends: cases of the switch in Draw, seeds of the random layout, and
    /// file names for the caller. Renaming one therefore also rearranges its picture.
    /// </summary>
    public static readonly IReadOnlyList<string> Styles = ["waves", "beach", "turtle", "bottles", "reef", "whale"];

    /// <summary>
    /// Returns the finished PNG. A name without a case, such as "waves", is not an error: it gets
    /// sky and sea alone.
    /// </summary>
    public static byte[] Draw(string style)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        // Shared by DrawSea and the scene after it. The sea takes seven numbers first, one per row
        // of crests, so a change in its row count would also shift the shells, bottles or coral.
        var random = new Random(StableSeed(style));
        bool night = style == "whale";

        DrawSky(canvas, night);
        // The beach has its waterline at about y 113, the others at about y 103.
        float horizon = style == "beach" ? Height * 0.42f : Height * 0.38f;
        DrawSea(canvas, horizon, night, random);

        switch (style)
        {
            case "beach": DrawBeach(canvas, random); break;
            case "turtle": DrawTurtle(canvas, Width * 0.52f, Height * 0.68f); break;
            case "bottles": DrawBottles(canvas, horizon, random); break;
            case "reef": DrawReef(canvas, random); break;
            case "whale": DrawWhale(canvas, Width * 0.45f, Height * 0.62f); break;
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes into a managed array, because the native data is disposed on return.
        return data.ToArray();
    }

    /// <summary>
    /// Takes a snapshot and leaves the builder usable, which lets DrawBeach fill and then stroke
    /// the same shore.
    /// </summary>
    private static void DrawPath(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// A hand-made hash, since string.GetHashCode differs between processes in .NET and would give
    /// a new picture on each run. For "a" it gives 17 * 31 + 97 = 624. Long names overflow, and
    /// unchecked lets them wrap.
    /// </summary>
    private static int StableSeed(string text)
    {
        int hash = 17;
        foreach (char c in text) hash = unchecked(hash * 31 + c);
        return hash;
    }

    private static void DrawSky(SKCanvas canvas, bool night)
    {
        using var sky = new SKPaint { IsAntialias = true };
        // The gradient ends at y 135, below either horizon, so the sea hides the place where it
        // stops.
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height * 0.5f),
            night ? [new SKColor(18, 28, 68), new SKColor(52, 74, 128)] : [new SKColor(120, 196, 245), new SKColor(214, 240, 252)],
            SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, Width, Height, sky);
        using var sun = new SKPaint { IsAntialias = true, Color = night ? new SKColor(245, 242, 220) : new SKColor(255, 222, 120) };
        canvas.DrawCircle(Width * 0.8f, Height * 0.17f, night ? 18 : 26, sun);
        if (night)
        {
            using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 240, 200) };
            // The stars have a generator of their own, so their number can change without moving
            // anything drawn from the shared one. Their y stays below 89, above the night horizon
            // at about 103.
            var r = new Random(7);
            for (int i = 0; i < 40; i++) canvas.DrawCircle(r.Next(Width), r.Next((int)(Height * 0.33f)), 1.2f, star);
        }
    }

    private static void DrawSea(SKCanvas canvas, float horizon, bool night, Random random)
    {
        using var sea = new SKPaint { IsAntialias = true };
        sea.Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, Height),
            night ? [new SKColor(26, 60, 110), new SKColor(8, 24, 56)] : [new SKColor(40, 150, 205), new SKColor(10, 70, 140)],
            SKShaderTileMode.Clamp);
        canvas.DrawRect(0, horizon, Width, Height - horizon, sea);

        using var crest = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeCap = SKStrokeCap.Round };
        for (int row = 0; row < 7; row++)
        {
            // Rows start 14 pixels under the horizon and share out the sea's height: with the
            // horizon at 102.6 they are about 24 pixels apart, the last near y 260.
            float y = horizon + 14 + row * (Height - horizon) / 7f;
            // Nearer rows are more opaque, from 60 up to 168, which stays within a byte.
            crest.Color = new SKColor(255, 255, 255, (byte)(60 + row * 18));
            using var path = new SKPathBuilder();
            float phase = (float)random.NextDouble() * 40;
            path.MoveTo(-20, y);
            // Starts left of the picture and runs past its right edge, so no line end shows. A
            // quadratic curve rises half as far as its control point: 3 pixels in row 0, 6 in row
            // 6. The phase moves the control point sideways by less than 10 pixels, so the rows
            // lean differently.
            for (float x = -20; x < Width + 40; x += 40)
                path.QuadTo(x + 10 + phase % 10, y - 6 - row, x + 20, y);
            DrawPath(canvas, path, crest);
        }
    }

    private static void DrawBeach(SKCanvas canvas, Random random)
    {
        using var sand = new SKPaint { IsAntialias = true, Color = new SKColor(240, 214, 160) };
        using var shore = new SKPathBuilder();
        shore.MoveTo(0, Height * 0.72f);
        shore.CubicTo(Width * 0.3f, Height * 0.64f, Width * 0.6f, Height * 0.82f, Width, Height * 0.7f);
        shore.LineTo(Width, Height);
        shore.LineTo(0, Height);
        shore.Close();
        DrawPath(canvas, shore, sand);
        using var foam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 210) };
        DrawPath(canvas, shore, foam);
        using var shell = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 9; i++)
        {
            shell.Color = i % 3 == 0 ? new SKColor(250, 160, 150) : new SKColor(255, 245, 230);
            // The shells begin at y 216, under the lowest dip of the shore at about y 200, so they
            // lie on the sand.
            canvas.DrawOval(random.Next(20, Width - 20), random.Next((int)(Height * 0.8f), Height - 10), 7, 5, shell);
        }
    }

    private static void DrawTurtle(SKCanvas canvas, float cx, float cy)
    {
        using var skin = new SKPaint { IsAntialias = true, Color = new SKColor(120, 176, 96) };
        canvas.DrawOval(cx + 62, cy - 6, 20, 15, skin);
        // Offset and angle of the four flippers. Each is drawn around its own centre, and Save and
        // Restore keep one flipper's transform from adding to the next.
        foreach (var (dx, dy, rot) in new[] { (-38f, -30f, -35f), (38f, -30f, 35f), (-40f, 30f, 30f), (40f, 30f, -30f) })
        {
            canvas.Save();
            canvas.Translate(cx + dx, cy + dy);
            canvas.RotateDegrees(rot);
            canvas.DrawOval(0, 0, 26, 10, skin);
            canvas.Restore();
        }
        using var shell = new SKPaint { IsAntialias = true };
        shell.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 10, cy - 12), 70,
            [new SKColor(150, 120, 60), new SKColor(86, 64, 30)], SKShaderTileMode.Clamp);
        // Painted after head and flippers so that it covers their inner ends; the head starts 42
        // pixels from the centre, the shell reaches 55.
        canvas.DrawOval(cx, cy, 55, 40, shell);
        using var plate = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(60, 44, 20, 170) };
        canvas.DrawOval(cx, cy, 28, 20, plate);
        canvas.DrawLine(cx - 55, cy, cx - 28, cy, plate);
        canvas.DrawLine(cx + 28, cy, cx + 55, cy, plate);
        using var eye = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        canvas.DrawCircle(cx + 70, cy - 9, 2.5f, eye);
    }

    private static void DrawBottles(SKCanvas canvas, float horizon, Random random)
    {
        SKColor[] glass = [new(120, 200, 150, 220), new(240, 240, 250, 220), new(110, 170, 230, 220), new(230, 120, 90, 230)];
        for (int i = 0; i < 5; i++)
        {
            float x = 50 + i * 90 + random.Next(-12, 12);
            // Keeps the bottle's origin at least 40 pixels under the horizon and 40 above the
            // bottom edge.
            float y = horizon + 40 + random.Next(0, (int)(Height - horizon - 80));
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(random.Next(-70, 70));
            using var body = new SKPaint { IsAntialias = true, Color = glass[i % glass.Length] };
            // The bottle is drawn upright around the origin and gets its place and tilt from the
            // canvas. SKRect takes edges, while the DrawRect calls below take width and height:
            // the neck runs from y -38 to -24 and overlaps the body's top at -26.
            canvas.DrawRoundRect(new SKRect(-12, -26, 12, 20), 6, 6, body);
            canvas.DrawRect(-5, -38, 10, 14, body);
            using var cap = new SKPaint { IsAntialias = true, Color = new SKColor(230, 70, 70) };
            canvas.DrawRect(-6, -42, 12, 5, cap);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) };
            canvas.DrawRect(-8, -20, 4, 30, shine);
            canvas.Restore();
        }
        using var net = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(255, 255, 255, 150) };
        // The strands are 14 pixels apart at the bottom and 10 at the top, so the net narrows
        // upwards.
        for (int i = 0; i < 6; i++)
            canvas.DrawLine(Width * 0.05f + i * 14, Height * 0.9f, Width * 0.2f + i * 10, Height * 0.62f, net);
    }

    private static void DrawReef(SKCanvas canvas, Random random)
    {
        using var floor = new SKPaint { IsAntialias = true, Color = new SKColor(214, 190, 140) };
        // Centred below the picture, so just its top shows: y 230 in the middle, about 248 at the
        // sides.
        canvas.DrawOval(Width / 2f, Height + 20, Width * 0.7f, 60, floor);
        SKColor[] coral = [new(250, 120, 120), new(255, 170, 90), new(200, 110, 200), new(255, 210, 110)];
        for (int i = 0; i < 12; i++)
        {
            using var paint = new SKPaint { IsAntialias = true, Color = coral[i % coral.Length] };
            float x = 20 + i * 40 + random.Next(-10, 10);
            float baseY = Height - 20 + random.Next(-8, 8);
            // A stem of four circles going up 14 pixels at a time while the radius shrinks from 9
            // to 6; the jitter makes it crooked.
            for (int b = 0; b < 4; b++)
                canvas.DrawCircle(x + random.Next(-14, 14), baseY - b * 14 - random.Next(0, 10), 9 - b, paint);
        }
        for (int i = 0; i < 6; i++)
        {
            using var fish = new SKPaint { IsAntialias = true, Color = i % 2 == 0 ? new SKColor(255, 200, 40) : new SKColor(255, 120, 40) };
            float x = random.Next(40, Width - 40), y = random.Next((int)(Height * 0.5f), (int)(Height * 0.8f));
            canvas.DrawOval(x, y, 14, 7, fish);
            using var tail = new SKPathBuilder();
            // The tail starts 2 pixels inside the body, so no gap shows, and it points left, so
            // the fish swims right.
            tail.MoveTo(x - 12, y);
            tail.LineTo(x - 24, y - 8);
            tail.LineTo(x - 24, y + 8);
            tail.Close();
            DrawPath(canvas, tail, fish);
        }
    }

    private static void DrawWhale(SKCanvas canvas, float cx, float cy)
    {
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(70, 98, 140) };
        canvas.DrawOval(cx, cy, 110, 40, body);
        using var tail = new SKPathBuilder();
        // Starts inside the body, which reaches 110 pixels from the centre, so the two shapes join
        // in the same colour.
        tail.MoveTo(cx + 100, cy);
        tail.QuadTo(cx + 140, cy - 20, cx + 170, cy - 50);
        tail.QuadTo(cx + 150, cy - 10, cx + 175, cy + 10);
        tail.QuadTo(cx + 140, cy + 5, cx + 100, cy + 12);
        tail.Close();
        DrawPath(canvas, tail, body);
        using var belly = new SKPaint { IsAntialias = true, Color = new SKColor(190, 206, 222) };
        canvas.DrawOval(cx - 20, cy + 22, 80, 14, belly);
        using var spout = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(220, 236, 250, 200) };
        // Angles run clockwise from the right, so 180 plus 180 is the upper half of the oval. The
        // two halves meet at cx - 40 and fall away to both sides like a fountain.
        canvas.DrawArc(new SKRect(cx - 70, cy - 90, cx - 40, cy - 40), 180, 180, false, spout);
        canvas.DrawArc(new SKRect(cx - 40, cy - 90, cx - 10, cy - 40), 180, 180, false, spout);
        using var eye = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawCircle(cx - 70, cy - 4, 4, eye);
    }
}
