namespace SeaSweep.Engine.UI;

/// <summary>
/// The back key's one place per run: on a press it finds the topmost <see cref="BackButton"/>
/// in drawing order (canvases by sorting order, then the hierarchy), presses its button and uses
/// the press up, so one press does one thing and later readers of the key see nothing. With
/// no marker to press the key stays for the screens that read it themselves.
/// </summary>
public sealed class BackKeyRouter
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Component> markers = new();

    internal BackKeyRouter(Runtime runtime) { this.runtime = runtime; }

    internal void Route()
    {
        var input = runtime.input;
        if (!input.GetKeyDown(Key.Escape)) return;
        var top = Topmost();
        if (top == null) return;
        input.Consume(Key.Escape);
        if (top is BackButton { Target: { } button }) Press(button);
    }

    /// <summary>What a press of the back key would reach now: a marker, a barrier, or nothing.</summary>
    public Component? Topmost()
    {
        markers.Clear();
        PointerRouter.CollectCanvases(runtime, canvases);
        foreach (var c in canvases) Walk(c.transform);
        for (var i = markers.Count - 1; i >= 0; i--)
        {
            var m = markers[i];
            if (m is BackKeyBarrier) return m;
            if (m is BackButton b && Pressable(b.Target)) return m;
        }
        return null;
    }

    private void Walk(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is BackButton or BackKeyBarrier && comps[i].enabled) markers.Add(comps[i]);
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }

    /// <summary>Showing, switched on, taking the pointer and at least partly on the picture: a button the player could press.</summary>
    private bool Pressable(Button? button)
    {
        if (button == null || !button.isActiveAndEnabled || !button.IsInteractable()) return false;
        if (button.GetComponent<Widget>() is not { } w) return true;
        if (!w.enabled || !w.BlocksPointer) return false;
        if (w.ScreenRect() is not { } r) return true;
        var screen = runtime.screen;
        // Of a page that clips, only its own part of the picture counts.
        var (min, max) = w.canvas?.ScreenClipX() ?? (float.NegativeInfinity, float.PositiveInfinity);
        float left = MathF.Max(0, min), right = MathF.Min(screen.width, max);
        return r.x < right && r.x + r.width > left && r.y < screen.height && r.y + r.height > 0;
    }

    private static void Press(Button button)
    {
        var centre = button.GetComponent<Widget>()?.ScreenRect() is { } r ? new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2) : default;
        button.OnPointerClick(new PointerEventData { position = centre, pressPosition = centre });
    }
}
