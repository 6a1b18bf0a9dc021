/*
 * Fills a shop card from its record and turns presses into events that carry the record and icon.
 * UIShopPage calls Init straight after creating the card, then Purchased if the item is already
 * owned, and opens the buy popup when OnClick or OnClickDebris fires. A completed purchase comes
 * back as another call to Purchased. Which price box is active decides where PressCard sends a
 * press.
 */
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Shop;

/// <summary>One entry of the shop: icon, name, badges, the price button, and the owned mark once bought.</summary>
public sealed class UiShopItem : Component
{
    [Needs] public Text ShipName = null!;
    public GameObject? NewTag, BestTag, SaleTag;
    [Needs] public Image? ItemIcon;
    [Needs] public GameObject OwnedMark = null!;
    [Needs] public GameObject Cycle = null!;
    [Needs] public Text CycleText = null!;
    [Needs] public GameObject Debris = null!;
    [Needs] public Text DebrisText = null!;
    public Button? BtnCycle, BtnDebris;
    public string Index = "";
    public ShopItemData? ShopItemData;
    public event Action<ShopItemData, Sprite?>? OnClick, OnClickDebris;

    /// <summary>
    /// Meant to run once per card, because each call adds another LocalizeScript and another pair
    /// of button listeners.
    /// </summary>
    public void Init(ShopItemData record)
    {
        ShopItemData = record;
        Index = record.Index;
        if (ShipName != null)
        {
            ShipName.Value = record.Name;
            ShipName.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = record.LangIndexName);
        }
        if (ItemIcon != null) ItemIcon.Sprite = ShopCodes.Icon(record);
        // A badge value outside these three leaves the tags as the template has them.
        switch (record.BestOrSale)
        {
            case ItemCodes.BadgeNone: Show(NewTag, false); Show(BestTag, false); Show(SaleTag, false); break;
            case ItemCodes.BadgeBest: Show(NewTag, false); Show(BestTag, true); Show(SaleTag, false); break;
            case ItemCodes.BadgeSale: Show(NewTag, false); Show(BestTag, false); Show(SaleTag, true); break;
        }
        // The kind of money picks the price box, and with it the event a press raises: HandedOver
        // shows Debris, PaidInCycle shows Cycle. Another value leaves both boxes unchanged.
        if (record.KindOfMoney == ItemCodes.HandedOver)
        {
            Show(Cycle, false);
            Show(Debris, true);
            if (DebrisText != null) DebrisText.Value = ShopCodes.Amount(record.Price);
        }
        else if (record.KindOfMoney == ItemCodes.PaidInCycle)
        {
            Show(Cycle, true);
            Show(Debris, false);
            if (CycleText != null) CycleText.Value = ShopCodes.Amount(record.Price);
        }
        BtnCycle?.OnClick.AddListener(() =>
        {
            // The sprite is read at the press, so the popup gets the icon the card shows at that
            // moment.
            OnClick?.Invoke(record, ItemIcon?.Sprite);
            SoundManager.Instance?.PlayBtnSound();
        });
        BtnDebris?.OnClick.AddListener(() =>
        {
            OnClickDebris?.Invoke(record, ItemIcon?.Sprite);
            SoundManager.Instance?.PlayBtnSound();
        });
    }

    /// <summary>Owned: the price gives way to the owned mark, so the part cannot be bought twice.</summary>
    public void Purchased()
    {
        // Must follow Init, which would show a price box again. With both boxes hidden, PressCard
        // does nothing.
        Show(Cycle, false);
        Show(Debris, false);
        Show(OwnedMark, true);
    }

    /// <summary>
    /// Read from the mark itself, so there is no separate flag to keep in step; without a mark it
    /// is false.
    /// </summary>
    public bool IsPurchased => OwnedMark is { ActiveSelf: true };

    /// <summary>Presses on the card itself go to whichever price button it shows.</summary>
    public void PressCard()
    {
        if (Cycle is { ActiveSelf: true }) BtnCycle?.OnClick.Invoke();
        else if (Debris is { ActiveSelf: true }) BtnDebris?.OnClick.Invoke();
    }

    /// <summary>
    /// Accepts parts the template lacks, and calls SetActive only on a real change.
    /// </summary>
    private static void Show(GameObject? go, bool on) { if (go != null && go.ActiveSelf != on) go.SetActive(on); }
}
