using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;

namespace SeaSweep.Game.Automation;

/// <summary>The bot's moves on the sea, as harness steps: throwing a floating piece at the ship's bow.</summary>
public sealed class SeaMoves
{
    /// <summary>How far a throw pulls the piece across the water, in world units.</summary>
    public const float ThrowLength = 4.5f;
    /// <summary>Frames of the pull between the press and the release.</summary>
    public const int ThrowFrames = 7;
    /// <summary>A piece thrown is left alone this long before it may be thrown again.</summary>
    public const float RethrowSeconds = 1.5f;
    /// <summary>A piece moving faster than this is still on its way and is not pressed.</summary>
    public const float RestingSpeed = 1.5f;

    private readonly Dictionary<GameObject, float> thrownAt = new();

    public int Throws { get; private set; }

    public static GarbageController? Controller(GameObject piece) =>
        piece.Transform.ChildCount > 0 ? piece.Transform.GetChild(0).GameObject.GetComponent<GarbageController>() : null;

    /// <summary>The pieces on the water that nobody is dragging.</summary>
    public static int Afloat()
    {
        var n = 0;
        foreach (var p in GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag))
            if (Controller(p) is { IsDrag: false }) n++;
        return n;
    }

    /// <summary>
    /// Queues a throw of a resting piece, pressed where no control covers it, the one nearest the
    /// ship first, pulled towards the bow over a few frames; false when no piece can be pressed.
    /// </summary>
    public bool Throw(StepHarness h, Runtime runtime) => Throw(h, runtime, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag));

    /// <summary>The same, choosing among the given pieces (the tutorial's practice piece is not tagged as trash).</summary>
    public bool Throw(StepHarness h, Runtime runtime, IEnumerable<GameObject> pieces)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var now = h.Time;
        GameObject? best = null;
        Vector2 press = default;
        var bestZ = float.NegativeInfinity;
        foreach (var p in pieces)
        {
            if (Controller(p) is not { IsDrag: false } g) continue;
            if (g.TrashRigidbody is { } rb && rb.Velocity.Length() > RestingSpeed) continue;
            if (thrownAt.TryGetValue(p, out var t) && now - t < RethrowSeconds) continue;
            var at = g.Transform.Position;
            if (at.Z <= bestZ || PressPoint(runtime, cam, at) is not { } point) continue;
            best = p;
            bestZ = at.Z;
            press = point;
        }
        if (best == null) return false;
        thrownAt[best] = now;
        var from = Controller(best)!.Transform.Position;
        var bow = new Vector3(from.X * 0.4f, from.Y, OceanSet.ShipFrontZ + 1.2f);
        var dir = Vector3.Normalize(bow - from);
        // The camera is orthographic: a pull along the water is the same shift on the picture wherever it starts.
        var s0 = cam.WorldToScreenPoint(from);
        var s1 = cam.WorldToScreenPoint(from + dir * ThrowLength);
        Throws++;
        h.Drag(press, press + new Vector2(s1.X - s0.X, s1.Y - s0.Y), ThrowFrames);
        h.Wait(0.35f);
        return true;
    }

    /// <summary>A point on the picture over the piece that no control takes, or none.</summary>
    private static Vector2? PressPoint(Runtime runtime, Camera cam, Vector3 at)
    {
        // The centre first, then a little further from the ship (up the screen), then to the sides.
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, new(0, 0, -0.25f), new(0.2f, 0, 0), new(-0.2f, 0, 0)];
        foreach (var o in offsets)
        {
            var s = cam.WorldToScreenPoint(at + o);
            var p = new Vector2(s.X, s.Y);
            if (p.X < 2 || p.Y < 2 || p.X > runtime.Screen.Width - 2 || p.Y > runtime.Screen.Height - 2) continue;
            if (runtime.Pointer.HitWidget(p) == null) return p;
        }
        return null;
    }

    /// <summary>Throws piece after piece until the condition holds (or the game seconds run out, which fails the script).</summary>
    public void ThrowUntil(StepHarness h, Runtime runtime, string what, Func<bool> condition, float seconds)
    {
        var until = h.Time + seconds;
        void Next(StepHarness s)
        {
            if (condition()) return;
            if (s.Time > until) { s.Fail(what + " did not happen within " + seconds + " s of throwing"); return; }
            if (!Throw(s, runtime)) s.Wait(0.15f);
            s.Then(Next);
        }
        h.Then(Next);
    }
}
