namespace SeaSweep.Game.Play;

/// <summary>
/// The chest's small health bar beside it, a control of its own: each press takes a fifth off,
/// down to empty. It does not open the chest.
/// </summary>
public sealed class TreasureHealthBar : Component
{
    public const float PressDamage = 0.2f;

    [Needs] public Slider Slider = null!;
    /// <summary>The bar's picture, following the slider.</summary>
    [Needs] public Image Fill = null!;
    /// <summary>The bar's own control; its presses call <see cref="ClickTreasureChest"/>.</summary>
    [Needs] public Button Button = null!;

    protected override void Update()
    {
        if (Fill != null && Slider != null) Fill.FillAmount = Slider.NormalizedValue;
    }

    public void ClickTreasureChest()
    {
        if (Slider == null) return;
        // Rounded to the nearest hundredth so five presses land on exactly 0.
        Slider.Value = MathF.Max(Slider.MinValue, MathF.Round((Slider.Value - PressDamage) * 100f) / 100f);
    }
}
