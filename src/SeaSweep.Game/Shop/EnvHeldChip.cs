using SeaSweep.Game.Data;

namespace SeaSweep.Game.Shop;

/// <summary>The number of an environment item held, on its shop entry; hidden for every other kind.</summary>
public sealed class EnvHeldChip : Component
{
    [Needs] public UiShopItem? entry;
    [Needs] public EnvItemCounts? counts;
    [Needs] public Text count = null!;

    private Widget[] widgets = [];
    /// <summary>The number shown last (-1 before the first frame), so an unchanged count costs nothing a frame.</summary>
    private int shown = -1;

    protected override void Start() => widgets = gameObject.GetComponentsInChildren<Widget>(includeInactive: true).ToArray();

    protected override void Update()
    {
        var env = entry != null && ItemCodes.KindOf(entry.index) == ItemCodes.Kind.Environment && counts != null;
        var n = env ? counts!.Count(entry!.index) : 0;
        if (n == shown) return;
        shown = n;
        // The chip hides itself for other kinds; its children show the number.
        foreach (var w in widgets) w.color = w.color.WithAlpha(env && n > 0 ? 1f : 0f);
        if (count != null) count.text = ShopCodes.Amount(n);
    }
}
