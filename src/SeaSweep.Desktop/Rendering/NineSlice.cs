namespace SeaSweep.Desktop.Rendering;

public readonly record struct SliceRect(float X, float Y, float Width, float Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Nine-slice maths for stretched panels: corners keep their size (border pixels times the
/// widget's pixel scale), edges stretch one way, the middle both. When the panel is smaller
/// than its two borders together, both borders shrink in proportion so the corners still meet.
/// Rectangles are top-left based in both the sprite and the window.
/// </summary>
public static class NineSlice
{
    /// <summary>Writes up to nine (source, destination) pairs, skipping empty ones; returns how many.</summary>
    public static int Compute(SliceRect dest, int spriteWidth, int spriteHeight,
        (int left, int top, int right, int bottom) border, float scale, Span<(SliceRect src, SliceRect dst)> into)
    {
        if (into.Length < 9) throw new ArgumentException("room for nine slices is needed", nameof(into));
        if (dest.IsEmpty || spriteWidth <= 0 || spriteHeight <= 0) return 0;
        var (sl, sr) = Fit(Math.Max(0, border.left), Math.Max(0, border.right), spriteWidth);
        var (st, sb) = Fit(Math.Max(0, border.top), Math.Max(0, border.bottom), spriteHeight);
        var (dl, dr) = Fit(sl * scale, sr * scale, dest.Width);
        var (dt, db) = Fit(st * scale, sb * scale, dest.Height);

        Span<float> sx = stackalloc float[] { 0, sl, spriteWidth - sr, spriteWidth };
        Span<float> sy = stackalloc float[] { 0, st, spriteHeight - sb, spriteHeight };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height };
        var n = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var src = new SliceRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            var dst = new SliceRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            if (src.IsEmpty || dst.IsEmpty) continue;
            into[n++] = (src, dst);
        }
        return n;
    }

    private static (float a, float b) Fit(float a, float b, float room)
    {
        var sum = a + b;
        if (sum <= room || sum <= 0) return (a, b);
        var k = room / sum;
        return (a * k, b * k);
    }
}
