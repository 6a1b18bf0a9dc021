namespace SeaSweep.Game.Play;

/// <summary>
/// The chest's small health bar beside it, a control of its own: each press takes a fifth off,
/// down to empty. It does not open the chest.
/// </summary>
public sealed class TreasureHealthBar : Component
{
    public const float PressDamage = 0.2f;

    [Needs] public Slider slider = null!;
    /// <summary>The bar's picture, following the slider.</summary>
    [Needs] public Image fill = null!;
    /// <summary>The bar's own control; its presses call <see cref="ClickTreasureChest"/>.</summary>
    [Needs] public Button button = null!;

    protected override void Update()
    {
        if (fill != null && slider != null) fill.fillAmount = slider.normalizedValue;
    }

    public void ClickTreasureChest()
    {
        if (slider == null) return;
        // Rounded to the nearest hundredth so five presses land on exactly 0.
        slider.value = MathF.Max(slider.minValue, MathF.Round((slider.value - PressDamage) * 100f) / 100f);
    }
}
