using System.Numerics;

namespace SeaSweep.Engine.UI;

/// <summary>
/// The root of an interface: children's local positions and sizes are in reference pixels
/// (the transform scales them into world units), drawn through <see cref="worldCamera"/>.
/// </summary>
public sealed class Canvas : Component
{
    public const float PixelsPerUnit = 192f;
    public Camera? worldCamera { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>
    /// The world x between which this canvas is drawn and takes the pointer (all of it by default):
    /// one page of a strip of pages shows only its own part of the picture.
    /// </summary>
    public float clipMinX { get; set; } = float.NegativeInfinity;
    public float clipMaxX { get; set; } = float.PositiveInfinity;

    public bool clipsX => !float.IsNegativeInfinity(clipMinX) || !float.IsPositiveInfinity(clipMaxX);

    /// <summary>The clip range as game-picture x (pixels from the left); the whole line when it does not clip or has no camera.</summary>
    public (float min, float max) ScreenClipX()
    {
        if (!clipsX || worldCamera is not { } cam) return (float.NegativeInfinity, float.PositiveInfinity);
        var z = transform.position.Z;
        var y = transform.position.Y;
        var a = float.IsNegativeInfinity(clipMinX) ? float.NegativeInfinity : cam.WorldToScreenPoint(new Vector3(clipMinX, y, z)).X;
        var b = float.IsPositiveInfinity(clipMaxX) ? float.PositiveInfinity : cam.WorldToScreenPoint(new Vector3(clipMaxX, y, z)).X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}

/// <summary>Opacity and input flags for a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn on a canvas: a rectangle of <see cref="size"/> reference pixels around its pivot.</summary>
public abstract class Widget : Component
{
    public Vector2 size { get; set; } = new(100, 100);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    /// <summary>Opacity after the groups above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = color.a;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { } g) a *= g.alpha;
            return a;
        }
    }

    public bool BlocksPointer
    {
        get
        {
            if (!raycastTarget) return false;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return false;
            return true;
        }
    }

    public bool GroupInteractable
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
            return true;
        }
    }

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The widget's corners in world space (min, max) on the canvas plane.</summary>
    public (Vector3 min, Vector3 max) WorldCorners()
    {
        var s = transform.lossyScale;
        var w = size.X * s.X; var h = size.Y * s.Y;
        var p = transform.position;
        var min = new Vector3(p.X - w * pivot.X, p.Y - h * pivot.Y, p.Z);
        return (min, min + new Vector3(w, h, 0));
    }

    /// <summary>The rectangle on the game picture in pixels from the bottom left, or none without a camera.</summary>
    public Rect? ScreenRect()
    {
        var cam = canvas?.worldCamera;
        if (cam == null) return null;
        var (min, max) = WorldCorners();
        var a = cam.WorldToScreenPoint(min); var b = cam.WorldToScreenPoint(max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Size of one reference pixel on the game picture, for font sizes and borders.</summary>
    public float PixelScale()
    {
        var r = ScreenRect();
        return r is { } rr && size.Y > 0 ? rr.height / size.Y : 1f;
    }
}

public sealed class Text : Widget
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 48;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
    public bool wrap { get; set; } = true;
    public float lineSpacing { get; set; } = 1.15f;
    public Color? outline { get; set; }
    public Color? shadow { get; set; }
    public Text() { raycastTarget = false; }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Widget
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public float fillAmount { get; set; } = 1f;
    public bool preserveAspect { get; set; }
    /// <summary>Drawn when there is no sprite: a rounded rectangle with this corner radius in reference pixels.</summary>
    public float cornerRadius { get; set; }
    /// <summary>Optional vertical gradient bottom colour for sprite-less panels.</summary>
    public Color? gradientBottom { get; set; }
    /// <summary>How much to darken the sprite's pressed look (set by a button).</summary>
    public float pressedShade { get; set; }
}

/// <summary>A pressable control; its hit area is the widget on the same object.</summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();
    /// <summary>A press while the control is unavailable: the screen can say why.</summary>
    public UiEvent onUnavailableClick { get; } = new();
    public bool interactable { get; set; } = true;
    public bool isPressed { get; private set; }
    public Color disabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    public bool IsInteractable() => interactable && (GetComponent<Widget>()?.GroupInteractable ?? true);

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) SetPressed(true); }
    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable())
        {
            if (isActiveAndEnabled) onUnavailableClick.Invoke();
            return;
        }
        Select();
        onClick.Invoke();
    }

    /// <summary>A pressed control becomes the selected one, so a handler shared by several buttons can tell which was pressed.</summary>
    protected void Select() => gameObject.runtime.pointer.selected = gameObject;

    private void SetPressed(bool v)
    {
        isPressed = v;
        if (GetComponent<Image>() is { } img) img.pressedShade = v ? 0.18f : 0f;
    }
}

public sealed class Toggle : Button
{
    private bool on;
    public UiEvent<bool> onValueChanged { get; } = new();
    public bool isOn { get => on; set { if (on == value) return; on = value; onValueChanged.Invoke(value); } }
    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
        Select();
        onClick.Invoke();
    }
}

public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float current;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public UiEvent<float> onValueChanged { get; } = new();
    public float value
    {
        get => current;
        set
        {
            var v = Math.Clamp(value, minValue, maxValue);
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }
    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    public void OnPointerDown(PointerEventData e) => Seek(e.position);
    public void OnDrag(PointerEventData e) => Seek(e.position);

    private void Seek(Vector2 screen)
    {
        if (!interactable || GetComponent<Widget>()?.ScreenRect() is not { } r || r.width <= 0) return;
        value = minValue + (maxValue - minValue) * Math.Clamp((screen.X - r.x) / r.width, 0f, 1f);
    }
}

public sealed class Dropdown : Component, IPointerClickHandler
{
    private int current;
    public List<string> options { get; } = new();
    public bool expanded { get; set; }
    public bool interactable { get; set; } = true;
    public UiEvent<int> onValueChanged { get; } = new();
    public int value
    {
        get => current;
        set
        {
            if (value == current) return;
            current = value;
            onValueChanged.Invoke(value);
        }
    }
    public void SetValueWithoutNotify(int v) => current = v;

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        if (expanded && GetComponent<Widget>()?.ScreenRect() is { } r && options.Count > 0)
        {
            // The open list hangs below the control, one row per option of the control's height.
            var row = (int)((r.y - e.position.Y) / r.height);
            if (row >= 0 && row < options.Count) value = row;
        }
        expanded = !expanded;
    }
}

public sealed class InputField : Component, IPointerClickHandler
{
    private string current = "";
    public int characterLimit { get; set; }
    public string placeholder { get; set; } = "";
    public bool interactable { get; set; } = true;
    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();
    public bool isFocused => gameObject.runtime.pointer.selected == gameObject;

    public string text
    {
        get => current;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public void OnPointerClick(PointerEventData e) { if (interactable) gameObject.runtime.pointer.selected = gameObject; }

    internal void Receive(string typed, bool backspace, bool enter)
    {
        if (backspace && current.Length > 0) text = current[..^1];
        if (typed.Length > 0) text = current + typed;
        if (enter) { gameObject.runtime.pointer.selected = null; onEndEdit.Invoke(current); }
    }
}

/// <summary>A clipped window onto <see cref="content"/>, scrolled by dragging and by the mouse wheel.</summary>
public sealed class ScrollRect : Component, IDragHandler
{
    /// <summary>Reference pixels one wheel notch scrolls: about a row of a list.</summary>
    public const float WheelStep = 120f;

    public Transform? content { get; set; }
    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }
    /// <summary>Height (or width) of the content in reference pixels, for the scroll limits.</summary>
    public float contentLength { get; set; }
    public float scroll { get; private set; }

    public void OnDrag(PointerEventData e)
    {
        var w = GetComponent<Widget>();
        if (w == null || content == null) return;
        var scale = w.PixelScale();
        if (scale <= 0) return;
        var view = vertical ? w.size.Y : w.size.X;
        var max = Math.Max(0, contentLength - view);
        var d = (vertical ? e.delta.Y : -e.delta.X) / scale;
        SetScroll(scroll + d, max);
    }

    public void ScrollBy(float delta) => SetScroll(scroll + delta);

    public void SetScroll(float value, float? max = null)
    {
        var w = GetComponent<Widget>();
        var limit = max ?? Math.Max(0, contentLength - (vertical ? w?.size.Y ?? 0 : w?.size.X ?? 0));
        var before = scroll;
        scroll = Math.Clamp(value, 0, limit);
        if (content == null) return;
        var p = content.localPosition;
        content.localPosition = vertical ? p with { Y = p.Y + (scroll - before) } : p with { X = p.X - (scroll - before) };
    }
}
