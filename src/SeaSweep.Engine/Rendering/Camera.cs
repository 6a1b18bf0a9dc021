using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>A rectangle: x, y, width, height (viewport fractions or pixels, as the caller says).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// A camera looking along its transform's forward (local -z). Viewport coordinates run 0..1
/// from the bottom left of its rectangle, with z the distance along the view; screen
/// coordinates are game-picture pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic { get; set; } = true;
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    public float depth { get; set; }
    public int cullingMask { get; set; } = ~(1 << GameObject.UiLayer);
    /// <summary>Whether this camera clears to the sky before drawing (the first camera does).</summary>
    public bool clearToSky { get; set; } = true;
    public Color backgroundColor { get; set; } = Color.black;
    /// <summary>Off for a photo camera: it draws only when asked to render once, never into the window.</summary>
    public bool drawsToScreen { get; set; } = true;

    public static Camera? main
    {
        get
        {
            // Cached: every piece asks for it every frame.
            var rt = Runtime.Current;
            var c = rt.mainCamera;
            if (c is { destroyed: false, enabled: true } && c.gameObject.activeInHierarchy && c.gameObject.tag == "MainCamera") return c;
            c = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
            rt.mainCamera = c;
            return c;
        }
    }

    public static List<Camera> allCameras
    {
        get
        {
            var list = GameObject.FindObjectsOfType<Camera>();
            list.RemoveAll(c => !c.enabled);
            list.Sort((a, b) => a.depth.CompareTo(b.depth));
            return list;
        }
    }

    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    public Rect pixelRect
    {
        get
        {
            var s = gameObject.runtime.screen;
            return new Rect(rect.x * s.width, rect.y * s.height, rect.width * s.width, rect.height * s.height);
        }
    }

    public float aspect
    {
        get { var r = pixelRect; return r.height <= 0 ? 1f : r.width / r.height; }
    }

    private (Vector3 pos, Vector3 f, Vector3 r, Vector3 u) Basis()
    {
        var rot = transform.rotation;
        return (transform.position, Vector3.Transform(-Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot));
    }

    private float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * MathF.PI / 360f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var (pos, f, r, u) = Basis();
        var d = world - pos;
        var z = Vector3.Dot(d, f);
        var hh = HalfHeightAt(z);
        var hw = hh * aspect;
        return new Vector3(0.5f + Vector3.Dot(d, r) / (2 * hw), 0.5f + Vector3.Dot(d, u) / (2 * hh), z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (pos, f, r, u) = Basis();
        var hh = HalfHeightAt(viewport.Z);
        var hw = hh * aspect;
        return pos + f * viewport.Z + r * ((viewport.X - 0.5f) * 2 * hw) + u * ((viewport.Y - 0.5f) * 2 * hh);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = pixelRect;
        return new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3((screen.X - pr.x) / pr.width, (screen.Y - pr.y) / pr.height, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (pos, f, r, u) = Basis();
        if (orthographic)
        {
            var hh = orthographicSize; var hw = hh * aspect;
            var origin = pos + r * ((viewport.X - 0.5f) * 2 * hw) + u * ((viewport.Y - 0.5f) * 2 * hh) + f * nearClipPlane;
            return new Ray(origin, f);
        }
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(f + r * ((viewport.X - 0.5f) * 2 * t * aspect) + u * ((viewport.Y - 0.5f) * 2 * t));
        return new Ray(pos + dir * nearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    // ---- render-once requests, carried out by the host after drawing the frame ----

    internal readonly Queue<RenderRequest> renderRequests = new();

    /// <summary>Draws this camera once into an off-screen picture of the given size and hands back its RGB pixels.</summary>
    public void RenderOnce(int width, int height, Action<RgbImage> done) => renderRequests.Enqueue(new RenderRequest(width, height, done));

    public bool TryTakeRenderRequest(out RenderRequest request) => renderRequests.TryDequeue(out request!);
}

public sealed record RenderRequest(int width, int height, Action<RgbImage> done);

/// <summary>RGB8 pixels, rows top to bottom.</summary>
public sealed record RgbImage(int width, int height, byte[] rgb);
