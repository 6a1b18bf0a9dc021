using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// What a frame is drawn into: the window's framebuffer, or, with a forced scale, an off-screen
/// target that many times its size, shrunk onto the window at the end of the frame. The forced
/// scale draws the picture as a high-density screen would get it (Xvfb has none), and its
/// screenshots come out at that size.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private readonly float scale;
    private RenderTexture2D texture;
    private bool hasTexture;
    private int windowWidth, windowHeight;

    public FrameTarget(float scale) { this.scale = scale; }

    private bool Offscreen => scale != 1f;

    /// <summary>The target's size in pixels, as of the last <see cref="Measure"/>.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The window's sizes as raylib reports them now, and the mapping of the picture onto this frame's target.</summary>
    public DisplayMapping Measure()
    {
        windowWidth = Raylib.GetRenderWidth();
        windowHeight = Raylib.GetRenderHeight();
        (Width, Height) = Offscreen ? DisplayMapping.ScaledTarget(windowWidth, windowHeight, scale) : (windowWidth, windowHeight);
        return new DisplayMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Width, Height);
    }

    /// <summary>Starts drawing into the target, in its pixels (inside BeginDrawing, after <see cref="Measure"/>).</summary>
    public void Begin()
    {
        if (Offscreen)
        {
            if (!hasTexture || texture.Texture.Width != Width || texture.Texture.Height != Height)
            {
                if (hasTexture) Raylib.UnloadRenderTexture(texture);
                texture = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
                hasTexture = true;
            }
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        PixelSpace.Reset(Width, Height);
    }

    /// <summary>Ends the frame's drawing; an off-screen target is laid over the whole window.</summary>
    public void End()
    {
        if (!Offscreen) return;
        Raylib.EndTextureMode();
        PixelSpace.Reset(windowWidth, windowHeight);
        // Premultiplied: the target's own alpha (left by blended drawing) must not darken the copy.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The frame drawn so far at the target's pixels, rows from the top, fully opaque; the caller unloads it.</summary>
    public unsafe Image Read()
    {
        Rlgl.DrawRenderBatchActive();
        Image img;
        if (Offscreen)
        {
            img = Raylib.LoadImageFromTexture(texture.Texture);
            Raylib.ImageFlipVertical(ref img);
            // Blending leaves partial alpha in the target; a picture of the screen has none.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return img;
        }
        // The window's framebuffer at its real size (raylib's own read-back sizes it by the monitor's scale instead).
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(Width, Height),
            Width = Width,
            Height = Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public void Dispose()
    {
        if (hasTexture) Raylib.UnloadRenderTexture(texture);
        hasTexture = false;
    }
}
