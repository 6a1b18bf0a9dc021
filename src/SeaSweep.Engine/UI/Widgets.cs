using System.Numerics;

namespace SeaSweep.Engine.UI;

/// <summary>
/// The root of an interface: children's local positions and sizes are in reference pixels
/// (the transform scales them into world units), drawn through <see cref="WorldCamera"/>.
/// </summary>
public sealed class Canvas : Component
{
    public const float PixelsPerUnit = 192f;
    public Camera? WorldCamera { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>
    /// The world x between which this canvas is drawn and takes the pointer (all of it by default):
    /// one page of a strip of pages shows only its own part of the picture.
    /// </summary>
    public float ClipMinX { get; set; } = float.NegativeInfinity;
    public float ClipMaxX { get; set; } = float.PositiveInfinity;

    public bool ClipsX => !float.IsNegativeInfinity(ClipMinX) || !float.IsPositiveInfinity(ClipMaxX);

    /// <summary>The clip range as game-picture x (pixels from the left); the whole line when it does not clip or has no camera.</summary>
    public (float min, float max) ScreenClipX()
    {
        if (!ClipsX || WorldCamera is not { } cam) return (float.NegativeInfinity, float.PositiveInfinity);
        var z = Transform.Position.Z;
        var y = Transform.Position.Y;
        var a = float.IsNegativeInfinity(ClipMinX) ? float.NegativeInfinity : cam.WorldToScreenPoint(new Vector3(ClipMinX, y, z)).X;
        var b = float.IsPositiveInfinity(ClipMaxX) ? float.PositiveInfinity : cam.WorldToScreenPoint(new Vector3(ClipMaxX, y, z)).X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}

/// <summary>Opacity and input flags for a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn on a canvas: a rectangle of <see cref="Size"/> reference pixels around its pivot.</summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Opacity after the groups above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }

    public bool BlocksPointer
    {
        get
        {
            if (!RaycastTarget) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
            return true;
        }
    }

    public bool GroupInteractable
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The widget's corners in world space (min, max) on the canvas plane.</summary>
    public (Vector3 min, Vector3 max) WorldCorners()
    {
        var s = Transform.LossyScale;
        var w = Size.X * s.X; var h = Size.Y * s.Y;
        var p = Transform.Position;
        var min = new Vector3(p.X - w * Pivot.X, p.Y - h * Pivot.Y, p.Z);
        return (min, min + new Vector3(w, h, 0));
    }

    /// <summary>The rectangle on the game picture in pixels from the bottom left, or none without a camera.</summary>
    public Rect? ScreenRect()
    {
        var cam = Canvas?.WorldCamera;
        if (cam == null) return null;
        var (min, max) = WorldCorners();
        var a = cam.WorldToScreenPoint(min); var b = cam.WorldToScreenPoint(max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Size of one reference pixel on the game picture, for font sizes and borders.</summary>
    public float PixelScale()
    {
        var r = ScreenRect();
        return r is { } rr && Size.Y > 0 ? rr.Height / Size.Y : 1f;
    }
}

public sealed class Text : Widget
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.15f;
    public Color? Outline { get; set; }
    public Color? Shadow { get; set; }
    public Text() { RaycastTarget = false; }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>Drawn when there is no sprite: a rounded rectangle with this corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Optional vertical gradient bottom colour for sprite-less panels.</summary>
    public Color? GradientBottom { get; set; }
    /// <summary>How much to darken the sprite's pressed look (set by a button).</summary>
    public float PressedShade { get; set; }
}

/// <summary>A pressable control; its hit area is the widget on the same object.</summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    /// <summary>A press while the control is unavailable: the screen can say why.</summary>
    public UiEvent OnUnavailableClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    public bool IsInteractable() => Interactable && (GetComponent<Widget>()?.GroupInteractable ?? true);

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) SetPressed(true); }
    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable())
        {
            if (IsActiveAndEnabled) OnUnavailableClick.Invoke();
            return;
        }
        Select();
        OnClick.Invoke();
    }

    /// <summary>A pressed control becomes the selected one, so a handler shared by several buttons can tell which was pressed.</summary>
    protected void Select() => GameObject.Runtime.Pointer.Selected = GameObject;

    private void SetPressed(bool v)
    {
        IsPressed = v;
        if (GetComponent<Image>() is { } img) img.PressedShade = v ? 0.18f : 0f;
    }
}

public sealed class Toggle : Button
{
    private bool on;
    public UiEvent<bool> OnValueChanged { get; } = new();
    public bool IsOn { get => on; set { if (on == value) return; on = value; OnValueChanged.Invoke(value); } }
    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
        Select();
        OnClick.Invoke();
    }
}

public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float current;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public UiEvent<float> OnValueChanged { get; } = new();
    public float Value
    {
        get => current;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == current) return;
            current = v;
            OnValueChanged.Invoke(v);
        }
    }
    public float NormalizedValue => MaxValue > MinValue ? (current - MinValue) / (MaxValue - MinValue) : 0f;

    public void OnPointerDown(PointerEventData e) => Seek(e.Position);
    public void OnDrag(PointerEventData e) => Seek(e.Position);

    private void Seek(Vector2 screen)
    {
        if (!Interactable || GetComponent<Widget>()?.ScreenRect() is not { } r || r.Width <= 0) return;
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp((screen.X - r.X) / r.Width, 0f, 1f);
    }
}

public sealed class Dropdown : Component, IPointerClickHandler
{
    private int current;
    public List<string> Options { get; } = new();
    public bool Expanded { get; set; }
    public bool Interactable { get; set; } = true;
    public UiEvent<int> OnValueChanged { get; } = new();
    public int Value
    {
        get => current;
        set
        {
            if (value == current) return;
            current = value;
            OnValueChanged.Invoke(value);
        }
    }
    public void SetValueWithoutNotify(int v) => current = v;

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        if (Expanded && GetComponent<Widget>()?.ScreenRect() is { } r && Options.Count > 0)
        {
            // The open list hangs below the control, one row per option of the control's height.
            var row = (int)((r.Y - e.Position.Y) / r.Height);
            if (row >= 0 && row < Options.Count) Value = row;
        }
        Expanded = !Expanded;
    }
}

public sealed class InputField : Component, IPointerClickHandler
{
    private string current = "";
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Interactable { get; set; } = true;
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused => GameObject.Runtime.Pointer.Selected == GameObject;

    public string Text
    {
        get => current;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == current) return;
            current = v;
            OnValueChanged.Invoke(v);
        }
    }

    public void OnPointerClick(PointerEventData e) { if (Interactable) GameObject.Runtime.Pointer.Selected = GameObject; }

    internal void Receive(string typed, bool backspace, bool enter)
    {
        if (backspace && current.Length > 0) Text = current[..^1];
        if (typed.Length > 0) Text = current + typed;
        if (enter) { GameObject.Runtime.Pointer.Selected = null; OnEndEdit.Invoke(current); }
    }
}

/// <summary>A clipped window onto <see cref="Content"/>, scrolled by dragging and by the mouse wheel.</summary>
public sealed class ScrollRect : Component, IDragHandler
{
    /// <summary>Reference pixels one wheel notch scrolls: about a row of a list.</summary>
    public const float WheelStep = 120f;

    public Transform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Height (or width) of the content in reference pixels, for the scroll limits.</summary>
    public float ContentLength { get; set; }
    public float Scroll { get; private set; }

    public void OnDrag(PointerEventData e)
    {
        var w = GetComponent<Widget>();
        if (w == null || Content == null) return;
        var scale = w.PixelScale();
        if (scale <= 0) return;
        var view = Vertical ? w.Size.Y : w.Size.X;
        var max = Math.Max(0, ContentLength - view);
        var d = (Vertical ? e.Delta.Y : -e.Delta.X) / scale;
        SetScroll(Scroll + d, max);
    }

    public void ScrollBy(float delta) => SetScroll(Scroll + delta);

    public void SetScroll(float value, float? max = null)
    {
        var w = GetComponent<Widget>();
        var limit = max ?? Math.Max(0, ContentLength - (Vertical ? w?.Size.Y ?? 0 : w?.Size.X ?? 0));
        var before = Scroll;
        Scroll = Math.Clamp(value, 0, limit);
        if (Content == null) return;
        var p = Content.LocalPosition;
        Content.LocalPosition = Vertical ? p with { Y = p.Y + (Scroll - before) } : p with { X = p.X - (Scroll - before) };
    }
}
