namespace SeaSweep.Game.Play;

/// <summary>The chest's small health bar beside it: each press takes a fifth off, down to empty.</summary>
public sealed class TresureHP : Component
{
    public const float PressDamage = 0.2f;

    public Slider? slider;
    /// <summary>The bar's picture, following the slider.</summary>
    public Image? fill;

    protected override void Update()
    {
        if (fill != null && slider != null) fill.fillAmount = slider.normalizedValue;
    }

    public void ClickTresureChest()
    {
        if (slider == null) return;
        // Rounded to the nearest hundredth so five presses land on exactly 0.
        slider.value = MathF.Max(slider.minValue, MathF.Round((slider.value - PressDamage) * 100f) / 100f);
    }
}
