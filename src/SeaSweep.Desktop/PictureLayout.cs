using System.Numerics;

namespace SeaSweep.Desktop;

/// <summary>The game picture inside the window, in pixels (of the window or of the framebuffer) from the top left.</summary>
public readonly record struct PictureRect(int X, int Y, int Width, int Height);

/// <summary>Where the portrait picture sits in the window, and how the pointer maps onto it.</summary>
public static class PictureLayout
{
    // Portrait pictures between 9:16 and 10:16 fill the window; beyond that, black bars.
    public const float NarrowestAspect = 9f / 16f;
    public const float WidestAspect = 10f / 16f;

    public static PictureRect Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PictureRect(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        // Integer cross-multiplication keeps the exact 9:16 and 10:16 cases free of rounding.
        if ((long)windowWidth * 16 > (long)windowHeight * 10)
        {
            var w = Math.Max(1, (int)MathF.Round(windowHeight * WidestAspect));
            return new PictureRect((windowWidth - w) / 2, 0, w, windowHeight);
        }
        if ((long)windowWidth * 16 < (long)windowHeight * 9)
        {
            var h = Math.Max(1, (int)MathF.Round(windowWidth / NarrowestAspect));
            return new PictureRect(0, (windowHeight - h) / 2, windowWidth, h);
        }
        return new PictureRect(0, 0, windowWidth, windowHeight);
    }

    /// <summary>A window position (top-left origin) as game-picture pixels with the origin at the bottom left.</summary>
    public static Vector2 WindowToPicture(Vector2 window, PictureRect picture) =>
        new(window.X - picture.X, picture.Height - (window.Y - picture.Y));

    /// <summary>A rectangle in picture pixels from the bottom left as window pixels from the top left.</summary>
    public static (float x, float y, float w, float h) PictureToWindow(SeaSweep.Engine.Rendering.Rect r, PictureRect picture) =>
        (picture.X + r.X, picture.Y + picture.Height - r.Y - r.Height, r.Width, r.Height);
}
