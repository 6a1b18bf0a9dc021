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
        var input = runtime.Input;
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
        foreach (var c in canvases) Walk(c.Transform);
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
        if (!t.GameObject.ActiveInHierarchy) return;
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is BackButton or BackKeyBarrier && comps[i].Enabled) markers.Add(comps[i]);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
    }

    /// <summary>Showing, switched on, taking the pointer and at least partly on the picture: a button the player could press.</summary>
    private bool Pressable(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        if (button.GetComponent<Widget>() is not { } w) return true;
        if (!w.Enabled || !w.BlocksPointer) return false;
        if (w.ScreenRect() is not { } r) return true;
        var screen = runtime.Screen;
        // Of a page that clips, only its own part of the picture counts.
        var (min, max) = w.Canvas?.ScreenClipX() ?? (float.NegativeInfinity, float.PositiveInfinity);
        float left = MathF.Max(0, min), right = MathF.Min(screen.Width, max);
        return r.X < right && r.X + r.Width > left && r.Y < screen.Height && r.Y + r.Height > 0;
    }

    private static void Press(Button button)
    {
        var centre = button.GetComponent<Widget>()?.ScreenRect() is { } r ? new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) : default;
        button.OnPointerClick(new PointerEventData { Position = centre, PressPosition = centre });
    }
}
