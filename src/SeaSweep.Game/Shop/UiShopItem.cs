using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Shop;

/// <summary>One entry of the shop: icon, name, badges, the price button, and the owned mark once bought.</summary>
public sealed class UiShopItem : Component
{
    [Needs] public Text shipName = null!;
    public GameObject? newTag, bestTag, saleTag;
    [Needs] public Image? itemIcon;
    [Needs] public GameObject compelet = null!;
    [Needs] public GameObject cycle = null!;
    [Needs] public Text cycleText = null!;
    [Needs] public GameObject debris = null!;
    [Needs] public Text debrisText = null!;
    public Button? btnCycle, btnDebris;
    public string index = "";
    public ShopItemData? shopItemData;
    public event Action<ShopItemData, Sprite?>? onClick, onClickDebris;

    public void Init(ShopItemData record)
    {
        shopItemData = record;
        index = record.index;
        if (shipName != null)
        {
            shipName.text = record.name;
            shipName.gameObject.AddComponent<LocalizeScript>(l => l.textKey = record.langIndex_name);
        }
        if (itemIcon != null) itemIcon.sprite = ShopCodes.Icon(record);
        switch (record.best_or_sale)
        {
            case ItemCodes.BadgeNone: Show(newTag, false); Show(bestTag, false); Show(saleTag, false); break;
            case ItemCodes.BadgeBest: Show(newTag, false); Show(bestTag, true); Show(saleTag, false); break;
            case ItemCodes.BadgeSale: Show(newTag, false); Show(bestTag, false); Show(saleTag, true); break;
        }
        if (record.kind_of_money == ItemCodes.HandedOver)
        {
            Show(cycle, false);
            Show(debris, true);
            if (debrisText != null) debrisText.text = ShopCodes.Amount(record.price);
        }
        else if (record.kind_of_money == ItemCodes.PaidInCycle)
        {
            Show(cycle, true);
            Show(debris, false);
            if (cycleText != null) cycleText.text = ShopCodes.Amount(record.price);
        }
        btnCycle?.onClick.AddListener(() =>
        {
            onClick?.Invoke(record, itemIcon?.sprite);
            SoundManager.Instance?.PlayBtnSound();
        });
        btnDebris?.onClick.AddListener(() =>
        {
            onClickDebris?.Invoke(record, itemIcon?.sprite);
            SoundManager.Instance?.PlayBtnSound();
        });
    }

    /// <summary>Owned: the price gives way to the owned mark, so the part cannot be bought twice.</summary>
    public void Purchased()
    {
        Show(cycle, false);
        Show(debris, false);
        Show(compelet, true);
    }

    public bool IsPurchased => compelet is { activeSelf: true };

    /// <summary>Presses on the card itself go to whichever price button it shows.</summary>
    public void PressCard()
    {
        if (cycle is { activeSelf: true }) btnCycle?.onClick.Invoke();
        else if (debris is { activeSelf: true }) btnDebris?.onClick.Invoke();
    }

    private static void Show(GameObject? go, bool on) { if (go != null && go.activeSelf != on) go.SetActive(on); }
}
