/*
 * Turns the mouse state of each frame into calls on handler components. Route runs press, hold,
 * release, wheel and typing in that order. A press picks its receiver, either an interface object
 * or a 3D one, and that choice is kept in pressedUi or pressed3D until the release, wherever the
 * pointer goes meanwhile. Hit tests rebuild the draw order and search it from the front. Selected
 * outlives the press and decides which input field gets the typed text.
 */
using System.Numerics;

namespace SeaSweep.Engine.UI;

/// <summary>
/// Sends the pointer to the interface first — the topmost widget that takes the pointer —
/// and only when no widget is hit to the 3D object under it, through the main camera.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>
    /// Screen distance the pointer must exceed from the press point before a hold becomes a drag;
    /// exactly 6 is still a press.
    /// </summary>
    private const float DragThreshold = 6f;
    private readonly Runtime runtime;
    private readonly List<Widget> widgetScratch = new();
    internal readonly List<Canvas> CanvasScratch = new();
    private static readonly Comparison<Canvas> BySortingOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private GameObject? pressedUi;
    private GameObject? pressed3D;
    private Vector2 pressPosition, lastPosition;
    private bool dragging;

    internal PointerRouter(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The selected control (a focused text input).</summary>
    public GameObject? Selected { get; set; }
    public float MaxRayDistance { get; set; } = 1000f;

    internal void Route()
    {
        var input = runtime.Input;
        var pos = input.MousePosition;
        if (input.MousePressed) Press(pos);
        // The frame of the press is left out, so drag callbacks start one frame after the down
        // callback. A press and release within one frame still run both steps.
        if (input.MouseHeld && !input.MousePressed) Hold(pos);
        if (input.MouseReleased) Release(pos);
        if (input.WheelNotches != 0) Wheel(pos, input.WheelNotches);
        // Moved on only after the handlers have run, since Event subtracts it to get this frame's
        // Delta.
        lastPosition = pos;
        DeliverTyping(input);
    }

    private void Press(Vector2 pos)
    {
        pressPosition = pos;
        lastPosition = pos;
        dragging = false;
        var hit = HitWidget(pos);
        if (hit != null)
        {
            // May be null when nothing up the tree handles the pointer. The widget still uses the
            // press up, and no 3D object behind it is tried.
            pressedUi = HandlerObject(hit.GameObject);
            // Pressing the selected control again keeps its focus; pressing any other widget drops
            // it.
            if (Selected != null && Selected != pressedUi) Selected = null;
            var e = Event(pos);
            if (pressedUi != null)
                foreach (var h in Handlers<IPointerDownHandler>(pressedUi)) h.OnPointerDown(e);
            return;
        }
        Selected = null;
        pressed3D = ObjectUnder(pos);
        if (pressed3D != null)
            foreach (var h in Handlers<IMouseHandler>(pressed3D)) h.OnMouseDown();
    }

    /// <summary>The nearest 3D object under the point that takes the pointer, through the main camera; widgets aside.</summary>
    public GameObject? ObjectUnder(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        return runtime.Physics.Raycast(cam.ScreenPointToRay(screen), out var rh, MaxRayDistance, c => c.GameObject.GetComponent<IMouseHandler>() != null)
            ? rh.Collider.GameObject
            : null;
    }

    private void Hold(Vector2 pos)
    {
        if (pressedUi != null)
        {
            // Once set, the flag stays until release, even if the pointer comes back. The way
            // covered before it is not made up: two frames of 4 pixels each start the drag at 8
            // with a Delta of 4.
            if (!dragging && Vector2.Distance(pos, pressPosition) > DragThreshold) dragging = true;
            if (dragging && pos != lastPosition)
            {
                var e = Event(pos);
                var target = DragTarget(pressedUi);
                if (target != null) foreach (var h in Handlers<IDragHandler>(target)) h.OnDrag(e);
            }
        }
        // Called on every held frame, moved or not, with no drag threshold.
        if (pressed3D is { IsDestroyed: false })
            foreach (var h in Handlers<IMouseHandler>(pressed3D)) h.OnMouseDrag();
    }

    private void Release(Vector2 pos)
    {
        if (pressedUi is { IsDestroyed: false } ui)
        {
            var e = Event(pos);
            foreach (var h in Handlers<IPointerUpHandler>(ui)) h.OnPointerUp(e);
            if (dragging && DragTarget(ui) is { } dt) foreach (var h in Handlers<IEndDragHandler>(dt)) h.OnEndDrag(e);
            var over = HitWidget(pos);
            var overHandler = over == null ? null : HandlerObject(over.GameObject);
            // A drag that belongs to a scroll view must not also click the row it began on.
            // Outside a scroll view, a press that strays past the threshold still clicks if it is
            // let go over the same handler object.
            var scrolled = dragging && DragTarget(ui)?.GetComponent<ScrollRect>() != null;
            if (overHandler == ui && !scrolled && ui.ActiveInHierarchy)
                foreach (var h in Handlers<IPointerClickHandler>(ui)) h.OnPointerClick(e);
        }
        if (pressed3D is { IsDestroyed: false } obj)
            foreach (var h in Handlers<IMouseHandler>(obj)) h.OnMouseUp();
        pressedUi = null;
        pressed3D = null;
        dragging = false;
    }

    /// <summary>The wheel scrolls the nearest scroll view round the widget under the pointer, whatever list it is.</summary>
    private void Wheel(Vector2 pos, float notches)
    {
        var hit = HitWidget(pos);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } view)
            {
                // Turning the wheel towards you moves further down (or along) the list.
                view.ScrollBy(-notches * ScrollRect.WheelStep);
                // Stops at the innermost enabled view even when that one is already at its limit,
                // so an outer list does not move with it.
                return;
            }
        }
    }

    /// <summary>
    /// Runs last in Route, so a selection changed by this frame's press or release already decides
    /// where the keys go.
    /// </summary>
    private void DeliverTyping(InputState input)
    {
        if (Selected?.GetComponent<InputField>() is not { } field) return;
        var back = input.GetKeyDown(Key.Backspace);
        var enter = input.GetKeyDown(Key.Enter);
        if (input.Typed.Length > 0 || back || enter) field.Receive(input.Typed, back, enter);
    }

    private PointerEventData Event(Vector2 pos) => new() { Position = pos, PressPosition = pressPosition, Delta = pos - lastPosition };

    /// <summary>
    /// Climbs from the widget hit to the nearest object with an enabled pointer handler, so a press
    /// on a label inside a button reaches the button. Since drag handlers count too, a plain row in
    /// a list resolves to the object of its ScrollRect.
    /// </summary>
    private static GameObject? HandlerObject(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c.IsActiveAndEnabled && c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler or IDragHandler) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Searches upwards on its own because the pressed object often handles no drags: for a button
    /// in a list this finds the list's ScrollRect.
    /// </summary>
    private static GameObject? DragTarget(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<IDragHandler>() is Component { IsActiveAndEnabled: true }) return t.GameObject;
        return null;
    }

    /// <summary>
    /// Copies the handlers into a new list, so a callback may add or remove components without
    /// upsetting the caller's loop.
    /// </summary>
    private static List<T> Handlers<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        foreach (var c in go.Components) if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }

    /// <summary>The topmost widget under the point that takes the pointer, in drawing order.</summary>
    public Widget? HitWidget(Vector2 screen)
    {
        widgetScratch.Clear();
        CollectDrawOrder(runtime, widgetScratch);
        // The list is in drawing order, so the search runs from the end, where the topmost widget
        // lies. A widget without a screen rectangle, for want of a camera, cannot be hit.
        for (var i = widgetScratch.Count - 1; i >= 0; i--)
        {
            var w = widgetScratch[i];
            if (!w.BlocksPointer) continue;
            if (w.ScreenRect() is { } r && r.Contains(screen) && InsideClip(w, screen) && !Declines(w, screen)) return w;
        }
        return null;
    }

    /// <summary>
    /// One enabled filter that refuses the point is enough; disabled filters are not asked.
    /// </summary>
    private static bool Declines(Widget w, Vector2 screen)
    {
        var comps = w.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IRaycastFilter f and Component { IsActiveAndEnabled: true } && !f.IsRaycastLocationValid(screen)) return true;
        return false;
    }

    private static bool InsideClip(Widget w, Vector2 screen)
    {
        if (w.Canvas is { ClipsX: true } c)
        {
            var (min, max) = c.ScreenClipX();
            // The left edge belongs to the range and the right edge does not, so a point on the
            // seam of two adjoining pages counts for just one of them.
            if (screen.X < min || screen.X >= max) return false;
        }
        // Starts at the parent, so a scroll view's own widget is not tested against itself. Rows
        // scrolled out of the window keep their rectangles, and this test is what stops them from
        // taking presses.
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollRect>() != null && t.GameObject.GetComponent<Widget>()?.ScreenRect() is { } clip && !clip.Contains(screen))
                return false;
        return true;
    }

    /// <summary>The showing top-level canvases, back to front by sorting order.</summary>
    public static void CollectCanvases(Runtime runtime, List<Canvas> into)
    {
        into.Clear();
        var objects = runtime.Objects;
        // A canvas with another canvas above it is left out: the walk from the upper one reaches
        // its widgets already, and listing it would add them twice.
        for (var i = 0; i < objects.Count; i++)
            if (objects[i] is var go && !go.IsDestroyed && go.ActiveInHierarchy && go.GetComponent<Canvas>() is { Enabled: true } c && c.GameObject.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null)
                into.Add(c);
        into.Sort(BySortingOrder);
    }

    /// <summary>Every visible widget of every canvas, back to front: canvases by sorting order, then the hierarchy.</summary>
    public static void CollectDrawOrder(Runtime runtime, List<Widget> into)
    {
        // Drawn every frame: the canvas list is kept, not made anew.
        var canvases = runtime.Pointer.CanvasScratch;
        // Empties and refills the canvas list shared by all calls for this runtime. The widget
        // list is only added to, so the caller clears it first, as HitWidget does.
        CollectCanvases(runtime, canvases);
        foreach (var c in canvases) Walk(c.Transform, into);

        static void Walk(Transform t, List<Widget> into)
        {
            // An inactive object drops its whole branch, while a disabled widget leaves out just
            // itself. Parents come before children and earlier siblings before later ones, which
            // is the order the hit test relies on.
            if (!t.GameObject.ActiveInHierarchy) return;
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Widget w && w.Enabled) into.Add(w);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
        }
    }
}
