using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>
/// Keeps every floating piece within the player's reach. A piece that has come to rest where the
/// player cannot press it (under a button, behind the machine on deck, under a card) is carried
/// back towards the middle of the sea by a gentle current once it has lain there a while, so a
/// batch can always be finished. Time out of reach counts only while the sea itself is open to
/// play (no popup or page over it).
/// </summary>
public sealed class TrashReach : Component
{
    /// <summary>How long a piece may lie out of reach before the current takes it.</summary>
    public const float StrandedSeconds = 3f;
    /// <summary>Below this speed a piece counts as lying still.</summary>
    public const float RestSpeed = 0.5f;
    /// <summary>The current's speed, in world units a second; with the pieces' drag it carries one about two units.</summary>
    public const float DriftSpeed = 2f;
    /// <summary>Each piece is looked at this often, not every frame.</summary>
    public const float CheckSeconds = 0.25f;

    /// <summary>The middle of the sea, where the current carries a stranded piece; always in reach.</summary>
    public Vector3 Home;
    /// <summary>Models that hide what floats behind them on the screen (the machine on deck).</summary>
    public List<MeshRenderer> Hiders = new();
    /// <summary>Panels drawn over the sea that let touches through but hide what is under them.</summary>
    public List<Widget> Covers = new();

    // The hiders' parts as screen rectangles, made once a frame.
    private readonly List<Rect> hidden = new();
    private int hiddenFrame = -1;
    // A mesh never changes once drawn, so its box is measured once.
    private readonly Dictionary<Mesh, (Vector3 min, Vector3 max)> bounds = new();

    /// <summary>The sea takes the pointer at its middle: no popup or page stands over it.</summary>
    public bool SeaOpen()
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(Home);
        return s.Z > 0 && Runtime.Current.Pointer.HitWidget(new Vector2(s.X, s.Y)) == null;
    }

    /// <summary>Whether the player could not press (or would not see) something at this world point.</summary>
    public bool OutOfReach(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var s3 = cam.WorldToScreenPoint(world);
        var s = new Vector2(s3.X, s3.Y);
        if (!cam.PixelRect.Contains(s)) return true;
        if (Runtime.Current.Pointer.HitWidget(s) != null) return true;
        foreach (var c in Covers)
            if (c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy && c.ScreenRect() is { } r && r.Contains(s)) return true;
        foreach (var r in HiddenRects(cam))
            if (r.Contains(s)) return true;
        return false;
    }

    private List<Rect> HiddenRects(Camera cam)
    {
        if (hiddenFrame == Time.FrameCount) return hidden;
        hiddenFrame = Time.FrameCount;
        hidden.Clear();
        foreach (var mr in Hiders)
        {
            if (mr.Model == null || !mr.IsActiveAndEnabled || !mr.GameObject.ActiveInHierarchy) continue;
            var world = mr.Transform.LocalToWorldMatrix;
            var parts = mr.Model.Parts;
            for (var k = 0; k < parts.Count; k++)
            {
                var part = parts[k];
                if (mr.HiddenParts.Contains(part.Name)) continue;
                var m = part.Local;
                if (mr.PartPose.TryGetValue(part.Name, out var pose)) m *= pose;
                m *= world;
                if (!bounds.TryGetValue(part.Mesh, out var box)) bounds[part.Mesh] = box = part.Mesh.Bounds();
                var (lo, hi) = box;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (var i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                    var p = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                    x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                }
                hidden.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
            }
        }
        return hidden;
    }

    /// <summary>
    /// One look at a piece, every <see cref="CheckSeconds"/>: counts the time it lies still out of
    /// reach and, past <see cref="StrandedSeconds"/>, sets it drifting home. Returns the time counted.
    /// </summary>
    public float Watch(Rigidbody body, Vector3 at, float strandedFor, bool held)
    {
        if (held) return 0f;
        if (!SeaOpen()) return strandedFor;
        if (!OutOfReach(at)) return 0f;
        if (strandedFor < StrandedSeconds)
        {
            var v = body.Velocity;
            return new Vector2(v.X, v.Z).Length() < RestSpeed ? strandedFor + CheckSeconds : strandedFor;
        }
        var toHome = new Vector3(Home.X - at.X, 0, Home.Z - at.Z);
        var length = toHome.Length();
        if (length > 1e-3f) body.Velocity = toHome / length * DriftSpeed;
        return strandedFor;
    }
}
