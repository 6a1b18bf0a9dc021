using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Shop;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>
/// The environment items held, by code, as the shop's entries show them. Where the sky view's
/// panel is in the scene its counts are the ones that hold (using an item there spends one), so the
/// shop reads them; without a panel it counts from the owned-item list and the purchases.
/// </summary>
public sealed class EnvItemCounts : Component
{
    public List<Shop> items { get; set; } = new();
    public readonly Dictionary<string, int> counts = new();
    public event Action? changed;
    /// <summary>The sky view's panel, whose entries own the counts once it is built.</summary>
    [Needs] public SeaSweep.Game.Environment.UIEnvPopUp panel = null!;

    public int Count(string code) => panel.HeldCount(code) ?? (counts.TryGetValue(code, out var n) ? n : 0);

    public void InstantiateItemCode()
    {
        counts.Clear();
        foreach (var item in items)
            if (item.item_code != null && ItemCodes.KindOf(item.item_code) == ItemCodes.Kind.Environment)
                counts[item.item_code] = item.item_count;
        changed?.Invoke();
    }

    public void BuyEnvitem(string code)
    {
        counts[code] = Count(code) + 1;
        changed?.Invoke();
    }
}
