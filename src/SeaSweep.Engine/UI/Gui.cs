namespace SeaSweep.Engine.UI;

public sealed class GuiStyle
{
    public string Font { get; set; } = "Arial.ttf";
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public Color TextColor { get; set; } = Color.White;
}

/// <summary>One immediate-mode label; the rectangle is in screen pixels from the top left.</summary>
public readonly record struct GuiLabel(Rect Rect, string Text, GuiStyle Style);

/// <summary>Collects the labels that interface drawers place in one draw.</summary>
public sealed class Gui
{
    private readonly List<GuiLabel> labels = new();
    public IReadOnlyList<GuiLabel> Labels => labels;
    public void Label(Rect rect, string text, GuiStyle style) => labels.Add(new GuiLabel(rect, text, style));
    public void Clear() => labels.Clear();
}
