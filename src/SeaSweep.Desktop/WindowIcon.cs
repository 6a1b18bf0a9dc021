using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace SeaSweep.Desktop;

/// <summary>
/// The game's icon: a round patch of sea under a sky, two white wave crests and a green bottle
/// afloat, readable at the task bar's small sizes. Drawn by code at any size: the window sets it
/// at start, and the packaging script turns it into each system's icon files (PNG, .ico, .icns).
/// </summary>
public static class WindowIcon
{
    /// <summary>The window's icon size, and the size the art is laid out at.</summary>
    public const int Size = 64;

    public static Image Make(int size = Size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), size, "the icon needs at least 16 pixels");
        var s = size / (float)Size;
        int At(float v) => (int)MathF.Round(v * s);
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var c = size / 2;
        var radius = c - Math.Max(1, At(1));
        Raylib.ImageDrawCircle(ref img, c, c, radius, new Color(40, 150, 220, 255));          // sky
        // The lower half is sea: deeper blue below the horizon.
        for (var y = c + At(2); y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x - c + 0.5f; var dy = y - c + 0.5f;
            if (dx * dx + dy * dy <= radius * radius) Raylib.ImageDrawPixel(ref img, x, y, new Color(12, 84, 160, 255));
        }
        Raylib.ImageDrawCircle(ref img, c + At(14), c - At(14), At(7), new Color(255, 244, 200, 255));    // sun
        var crest = Math.Max(2, At(2));
        for (var x = At(6); x < size - At(6); x++)
        {
            // Two crests: a sine line of white foam on the sea.
            var u = x / s;
            var y1 = c + At(8) + (int)MathF.Round(2.5f * s * MathF.Sin(u * 0.35f));
            var y2 = c + At(18) + (int)MathF.Round(2.5f * s * MathF.Sin(u * 0.35f + 1.7f));
            Raylib.ImageDrawRectangle(ref img, x, y1, 1, crest, Color.White);
            if (x > At(10) && x < size - At(10)) Raylib.ImageDrawRectangle(ref img, x, y2, 1, crest, new Color(220, 240, 255, 255));
        }
        Raylib.ImageDrawRectangle(ref img, c - At(13), c - At(6), At(8), At(14), new Color(60, 180, 90, 255));   // the bottle
        Raylib.ImageDrawRectangle(ref img, c - At(11), c - At(11), At(4), At(5), new Color(60, 180, 90, 255));
        Raylib.ImageDrawRectangle(ref img, c - At(11), c - At(13), At(4), At(2), new Color(150, 90, 40, 255));
        return img;
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        var img = Make();
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
