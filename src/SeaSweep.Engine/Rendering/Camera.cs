using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>A rectangle: x, y, width, height (viewport fractions or pixels, as the caller says).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// A camera looking along its transform's forward (local -z). Viewport coordinates run 0..1
/// from the bottom left of its rectangle, with z the distance along the view; screen
/// coordinates are game-picture pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public float Depth { get; set; }
    public int CullingMask { get; set; } = ~(1 << GameObject.UiLayer);
    /// <summary>Whether this camera clears to the sky before drawing (the first camera does).</summary>
    public bool ClearToSky { get; set; } = true;
    public Color BackgroundColor { get; set; } = Color.Black;
    /// <summary>Off for a photo camera: it draws only when asked to render once, never into the window.</summary>
    public bool DrawsToScreen { get; set; } = true;

    public static Camera? Main
    {
        get
        {
            // Cached: every piece asks for it every frame.
            var rt = Runtime.Current;
            var c = rt.MainCamera;
            if (c is { Destroyed: false, Enabled: true } && c.GameObject.ActiveInHierarchy && c.GameObject.Tag == "MainCamera") return c;
            c = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
            rt.MainCamera = c;
            return c;
        }
    }

    public static List<Camera> AllCameras
    {
        get
        {
            var list = GameObject.FindObjectsOfType<Camera>();
            list.RemoveAll(c => !c.Enabled);
            list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            return list;
        }
    }

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    public Rect PixelRect
    {
        get
        {
            var s = GameObject.Runtime.Screen;
            return new Rect(Rect.X * s.Width, Rect.Y * s.Height, Rect.Width * s.Width, Rect.Height * s.Height);
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.Height <= 0 ? 1f : r.Width / r.Height; }
    }

    private (Vector3 pos, Vector3 f, Vector3 r, Vector3 u) Basis()
    {
        var rot = Transform.Rotation;
        return (Transform.Position, Vector3.Transform(-Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot));
    }

    private float HalfHeightAt(float distance) =>
        Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * MathF.PI / 360f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var (pos, f, r, u) = Basis();
        var d = world - pos;
        var z = Vector3.Dot(d, f);
        var hh = HalfHeightAt(z);
        var hw = hh * Aspect;
        return new Vector3(0.5f + Vector3.Dot(d, r) / (2 * hw), 0.5f + Vector3.Dot(d, u) / (2 * hh), z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (pos, f, r, u) = Basis();
        var hh = HalfHeightAt(viewport.Z);
        var hw = hh * Aspect;
        return pos + f * viewport.Z + r * ((viewport.X - 0.5f) * 2 * hw) + u * ((viewport.Y - 0.5f) * 2 * hh);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = PixelRect;
        return new Vector3(pr.X + v.X * pr.Width, pr.Y + v.Y * pr.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = PixelRect;
        return new Vector3((screen.X - pr.X) / pr.Width, (screen.Y - pr.Y) / pr.Height, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (pos, f, r, u) = Basis();
        if (Orthographic)
        {
            var hh = OrthographicSize; var hw = hh * Aspect;
            var origin = pos + r * ((viewport.X - 0.5f) * 2 * hw) + u * ((viewport.Y - 0.5f) * 2 * hh) + f * NearClipPlane;
            return new Ray(origin, f);
        }
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(f + r * ((viewport.X - 0.5f) * 2 * t * Aspect) + u * ((viewport.Y - 0.5f) * 2 * t));
        return new Ray(pos + dir * NearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    // ---- render-once requests, carried out by the host after drawing the frame ----

    internal readonly Queue<RenderRequest> RenderRequests = new();

    /// <summary>Draws this camera once into an off-screen picture of the given size and hands back its RGB pixels.</summary>
    public void RenderOnce(int width, int height, Action<RgbImage> done) => RenderRequests.Enqueue(new RenderRequest(width, height, done));

    public bool TryTakeRenderRequest(out RenderRequest request) => RenderRequests.TryDequeue(out request!);
}

public sealed record RenderRequest(int Width, int Height, Action<RgbImage> Done);

/// <summary>RGB8 pixels, rows top to bottom.</summary>
public sealed record RgbImage(int Width, int Height, byte[] Rgb);
