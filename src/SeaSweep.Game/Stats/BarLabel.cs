namespace SeaSweep.Game.Stats;

/// <summary>Keeps a bar's amount just above the top of its fill, so the number sits on its bar.</summary>
public sealed class BarLabel : Component
{
    public const float Gap = 24f;

    [Needs] public Image Fill = null!;
    [Needs] public Text Label = null!;

    protected override void Update()
    {
        if (Fill == null || Label == null) return;
        var f = Math.Clamp(Fill.FillAmount, 0f, 1f);
        var p = Fill.Transform.LocalPosition;
        var y = p.Y - Fill.Size.Y / 2 + Fill.Size.Y * f + Gap;
        var at = Label.Transform.LocalPosition;
        if (at.Y != y) Label.Transform.LocalPosition = at with { Y = y };
    }
}
