using System.Globalization;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Screens;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The skip tickets held: read from the owned-item list, raised by the shop and the treasure chest.</summary>
public sealed partial class PopupControll
{
    public List<Shop> items = new();

    /// <summary>Takes the owned-item list; the tickets are held under code 6700 (the last such entry wins).</summary>
    public void Init(List<Shop> items)
    {
        this.items = items;
        foreach (var item in items)
            if (int.TryParse(item.item_code, NumberStyles.None, CultureInfo.InvariantCulture, out var code) && code == int.Parse(SkipTicketCode, CultureInfo.InvariantCulture))
                skipAdAmount = item.item_count;
        if (txtSkipAdAmount != null) txtSkipAdAmount.text = N(skipAdAmount);
    }

    public void GetSkipAd(int count)
    {
        skipAdAmount += count;
        if (txtSkipAdAmount != null) txtSkipAdAmount.text = N(skipAdAmount);
    }
}
