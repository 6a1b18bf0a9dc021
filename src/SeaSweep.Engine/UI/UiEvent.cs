namespace SeaSweep.Engine.UI;

/// <summary>A list of listeners, as buttons and inputs raise them.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke(T value) { foreach (var l in listeners.ToArray()) l(value); }
}

public sealed class PointerEventData
{
    public System.Numerics.Vector2 Position { get; init; }
    public System.Numerics.Vector2 PressPosition { get; init; }
    public System.Numerics.Vector2 Delta { get; init; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// A widget's own say on where it takes the pointer: at a point it declines, the pointer goes on to
/// what lies under it (the widgets below, then the 3D objects).
/// </summary>
public interface IRaycastFilter { bool IsRaycastLocationValid(System.Numerics.Vector2 screen); }

/// <summary>Pointer callbacks of a 3D object with a collider: press, every held frame, release.</summary>
public interface IMouseHandler
{
    void OnMouseDown();
    void OnMouseDrag();
    void OnMouseUp();
}

/// <summary>Components that draw immediate-mode labels on top of everything.</summary>
public interface IGuiDrawer { void OnGUI(Gui gui); }
