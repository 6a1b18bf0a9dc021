namespace SeaSweep.Game.Stats;

/// <summary>Keeps a bar's amount just above the top of its fill, so the number sits on its bar.</summary>
public sealed class BarLabel : Component
{
    public const float Gap = 24f;

    [Needs] public Image fill = null!;
    [Needs] public Text label = null!;

    protected override void Update()
    {
        if (fill == null || label == null) return;
        var f = Math.Clamp(fill.fillAmount, 0f, 1f);
        var p = fill.transform.localPosition;
        var y = p.Y - fill.size.Y / 2 + fill.size.Y * f + Gap;
        var at = label.transform.localPosition;
        if (at.Y != y) label.transform.localPosition = at with { Y = y };
    }
}
