using SeaSweep.Game.Data;

namespace SeaSweep.Game.Shop;

/// <summary>The number of an environment item held, on its shop entry; hidden for every other kind.</summary>
public sealed class EnvHeldChip : Component
{
    [Needs] public UiShopItem? Entry;
    [Needs] public EnvItemCounts? Counts;
    [Needs] public Text Count = null!;

    private Widget[] widgets = [];
    /// <summary>The number shown last (-1 before the first frame), so an unchanged count costs nothing a frame.</summary>
    private int shown = -1;

    protected override void Start() => widgets = GameObject.GetComponentsInChildren<Widget>(includeInactive: true).ToArray();

    protected override void Update()
    {
        var env = Entry != null && ItemCodes.KindOf(Entry.Index) == ItemCodes.Kind.Environment && Counts != null;
        var n = env ? Counts!.Count(Entry!.Index) : 0;
        if (n == shown) return;
        shown = n;
        // The chip hides itself for other kinds; its children show the number.
        foreach (var w in widgets) w.Color = w.Color.WithAlpha(env && n > 0 ? 1f : 0f);
        if (Count != null) Count.Value = ShopCodes.Amount(n);
    }
}
