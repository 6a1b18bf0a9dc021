using System.Numerics;

namespace SeaSweep.Desktop;

/// <summary>
/// Where the game picture lands on the framebuffer. Raylib measures the window and the mouse in
/// screen units; the framebuffer has more pixels than that on a high-density screen (or when the
/// frame is drawn at a forced scale). The game itself measures in screen units (the picture
/// inside the window, as at 1x), so the interface keeps its size on every screen, and everything
/// is drawn at framebuffer pixels, so it is sharp.
/// </summary>
public readonly record struct DisplayMapping
{
    /// <summary>The font atlas's glyph size at 1x; larger scales get larger atlases, up to <see cref="MaxFontAtlasSize"/>.</summary>
    public const int BaseFontAtlasSize = 64;
    /// <summary>Above this a Hangul atlas grows past 4096 pixels a side; larger text is drawn from it scaled up.</summary>
    public const int MaxFontAtlasSize = 128;
    private const int FontAtlasStep = 16;

    /// <summary>The window in screen units.</summary>
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    /// <summary>The target drawn into, in its own pixels.</summary>
    public int FramebufferWidth { get; }
    public int FramebufferHeight { get; }
    /// <summary>The picture in framebuffer pixels from the top left (the bars are the rest).</summary>
    public PictureRect Picture { get; }
    /// <summary>The picture in screen units: the game's screen is this size.</summary>
    public PictureRect ScreenPicture { get; }
    /// <summary>Framebuffer pixels per game-screen pixel, across and up.</summary>
    public float ScaleX { get; }
    public float ScaleY { get; }

    public DisplayMapping(int screenWidth, int screenHeight, int framebufferWidth, int framebufferHeight)
    {
        ScreenWidth = Math.Max(0, screenWidth);
        ScreenHeight = Math.Max(0, screenHeight);
        FramebufferWidth = Math.Max(0, framebufferWidth);
        FramebufferHeight = Math.Max(0, framebufferHeight);
        Picture = PictureLayout.Fit(FramebufferWidth, FramebufferHeight);
        ScreenPicture = PictureLayout.Fit(ScreenWidth, ScreenHeight);
        // A minimised window has no pixels to map: the scale stays 1 rather than 0 or infinite.
        ScaleX = Picture.Width > 0 && ScreenPicture.Width > 0 ? Picture.Width / (float)ScreenPicture.Width : 1f;
        ScaleY = Picture.Height > 0 && ScreenPicture.Height > 0 ? Picture.Height / (float)ScreenPicture.Height : 1f;
    }

    /// <summary>A window whose framebuffer matches its screen size (no high-density scaling).</summary>
    public static DisplayMapping Unscaled(int width, int height) => new(width, height, width, height);

    /// <summary>The game's screen size (never zero, as the runtime divides by it).</summary>
    public int GameWidth => Math.Max(1, ScreenPicture.Width);
    public int GameHeight => Math.Max(1, ScreenPicture.Height);

    /// <summary>How many framebuffer pixels one screen unit of the window is (1 on an ordinary screen, 2 on a retina one).</summary>
    public float FramebufferScale => ScreenWidth > 0 && ScreenHeight > 0 && FramebufferWidth > 0 && FramebufferHeight > 0
        ? MathF.Max(FramebufferWidth / (float)ScreenWidth, FramebufferHeight / (float)ScreenHeight)
        : 1f;

    /// <summary>The scale the interface draws at: widget sizes, borders, text sizes and fixed pixel offsets.</summary>
    public float InterfaceScale => ScaleY;

    /// <summary>The glyph size the font atlas is built at, so text is drawn from glyphs at least its size.</summary>
    public int FontAtlasSize
    {
        get
        {
            var wanted = BaseFontAtlasSize * MathF.Max(1f, FramebufferScale);
            // A scale a hair over a step (the framebuffer's sides are rounded) keeps that step.
            var stepped = (int)MathF.Ceiling(wanted / FontAtlasStep - 0.05f) * FontAtlasStep;
            return Math.Clamp(stepped, BaseFontAtlasSize, MaxFontAtlasSize);
        }
    }

    /// <summary>A mouse position (screen units, from the window's top left) as a game-screen point from the picture's bottom left.</summary>
    public Vector2 MouseToGame(Vector2 screen)
    {
        var sx = ScreenWidth > 0 ? FramebufferWidth / (float)ScreenWidth : 1f;
        var sy = ScreenHeight > 0 ? FramebufferHeight / (float)ScreenHeight : 1f;
        var fx = screen.X * sx - Picture.X;
        var fy = screen.Y * sy - Picture.Y;
        return new Vector2(fx / ScaleX, (Picture.Height - fy) / ScaleY);
    }

    /// <summary>A game-screen rectangle (from the bottom left) as framebuffer pixels from the top left.</summary>
    public (float x, float y, float w, float h) GameToFramebuffer(SeaSweep.Engine.Rendering.Rect r) =>
        // Summed term by term, so at 1x every float comes out exactly as the unscaled sum did.
        (Picture.X + r.X * ScaleX, Picture.Y + Picture.Height - r.Y * ScaleY - r.Height * ScaleY, r.Width * ScaleX, r.Height * ScaleY);

    /// <summary>A game-screen rectangle as whole framebuffer pixels from the top left (a camera's viewport).</summary>
    public PictureRect GameToFramebufferPixels(SeaSweep.Engine.Rendering.Rect r)
    {
        var (x, y, w, h) = GameToFramebuffer(r);
        return new PictureRect((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w), (int)MathF.Round(h));
    }

    /// <summary>A point in game-screen pixels from the picture's top left, as framebuffer pixels from the top left.</summary>
    public Vector2 GameOffsetToFramebuffer(float x, float y) => new(Picture.X + x * ScaleX, Picture.Y + y * ScaleY);

    /// <summary>
    /// The size of a target drawn at <paramref name="scale"/> times the window's framebuffer (the
    /// forced scale that stands in for a high-density screen), at least one pixel a side.
    /// </summary>
    public static (int width, int height) ScaledTarget(int framebufferWidth, int framebufferHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(framebufferWidth * scale, MidpointRounding.AwayFromZero)),
            Math.Max(1, (int)MathF.Round(framebufferHeight * scale, MidpointRounding.AwayFromZero)));
}
