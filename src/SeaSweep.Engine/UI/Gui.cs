namespace SeaSweep.Engine.UI;

public sealed class GuiStyle
{
    public string font { get; set; } = "Arial.ttf";
    public int fontSize { get; set; } = 14;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public Color textColor { get; set; } = Color.white;
}

/// <summary>One immediate-mode label; the rectangle is in screen pixels from the top left.</summary>
public readonly record struct GuiLabel(Rect rect, string text, GuiStyle style);

/// <summary>Collects the labels that interface drawers place in one draw.</summary>
public sealed class Gui
{
    private readonly List<GuiLabel> labels = new();
    public IReadOnlyList<GuiLabel> Labels => labels;
    public void Label(Rect rect, string text, GuiStyle style) => labels.Add(new GuiLabel(rect, text, style));
    public void Clear() => labels.Clear();
}
