using Raylib_cs;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// Drawing in the target's own pixels. Raylib scales 2D drawing and scissor rectangles from
/// screen units to the framebuffer on high-density screens (and differently per platform);
/// the renderers measure everything in framebuffer pixels instead, so they set the matrices,
/// the viewport and the scissor themselves.
/// </summary>
internal static class PixelSpace
{
    /// <summary>Top-left origin, one unit a pixel of a target this size; no model transform.</summary>
    public static void Reset(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Only this rectangle (target pixels from the top left) is drawn to until <see cref="EndClip"/>.</summary>
    public static void Clip(int x, int y, int width, int height, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The scissor box counts from the bottom, as GL's framebuffers do.
        Rlgl.Scissor(x, targetHeight - (y + height), Math.Max(0, width), Math.Max(0, height));
    }

    public static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
