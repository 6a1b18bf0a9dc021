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
    public List<Shop> Items { get; set; } = new();
    public readonly Dictionary<string, int> Counts = new();
    public event Action? Changed;
    /// <summary>The sky view's panel, whose entries own the counts once it is built.</summary>
    [Needs] public SeaSweep.Game.Environment.UIEnvPopUp Panel = null!;

    public int Count(string code) => Panel.HeldCount(code) ?? (Counts.TryGetValue(code, out var n) ? n : 0);

    public void InstantiateItemCode()
    {
        Counts.Clear();
        foreach (var item in Items)
            if (item.ItemCode != null && ItemCodes.KindOf(item.ItemCode) == ItemCodes.Kind.Environment)
                Counts[item.ItemCode] = item.ItemCount;
        Changed?.Invoke();
    }

    public void BuyEnvitem(string code)
    {
        Counts[code] = Count(code) + 1;
        Changed?.Invoke();
    }
}
