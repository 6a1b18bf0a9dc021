using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace SeaSweep.Desktop;

/// <summary>
/// The window's icon, drawn at start: a round patch of sea under a sky, two white wave crests and
/// a green bottle afloat, readable at the task bar's small sizes.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static Image Make()
    {
        var img = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var c = Size / 2;
        Raylib.ImageDrawCircle(ref img, c, c, c - 1, new Color(40, 150, 220, 255));          // sky
        // The lower half is sea: deeper blue below the horizon.
        for (var y = c + 2; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = x - c + 0.5f; var dy = y - c + 0.5f;
            if (dx * dx + dy * dy <= (c - 1) * (c - 1)) Raylib.ImageDrawPixel(ref img, x, y, new Color(12, 84, 160, 255));
        }
        Raylib.ImageDrawCircle(ref img, c + 14, c - 14, 7, new Color(255, 244, 200, 255));    // sun
        for (var x = 6; x < Size - 6; x++)
        {
            // Two crests: a sine line of white foam on the sea.
            var y1 = c + 8 + (int)MathF.Round(2.5f * MathF.Sin(x * 0.35f));
            var y2 = c + 18 + (int)MathF.Round(2.5f * MathF.Sin(x * 0.35f + 1.7f));
            Raylib.ImageDrawRectangle(ref img, x, y1, 1, 2, Color.White);
            if (x > 10 && x < Size - 10) Raylib.ImageDrawRectangle(ref img, x, y2, 1, 2, new Color(220, 240, 255, 255));
        }
        Raylib.ImageDrawRectangle(ref img, c - 13, c - 6, 8, 14, new Color(60, 180, 90, 255));   // the bottle
        Raylib.ImageDrawRectangle(ref img, c - 11, c - 11, 4, 5, new Color(60, 180, 90, 255));
        Raylib.ImageDrawRectangle(ref img, c - 11, c - 13, 4, 2, new Color(150, 90, 40, 255));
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
