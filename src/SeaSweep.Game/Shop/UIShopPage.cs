using SeaSweep.Game.Data;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Shop;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>
/// The shop page. Built once per scene when the owned-item list arrives, and the point that hands
/// that list on to the inventory, the environment-item panel and the popup controller.
/// </summary>
public sealed class UIShopPage : Component
{
    // The run's services it works with.
    [Resolved] private DataManager tables = null!;
    [Resolved] private UserInfo player = null!;

    public const string BuyPopUpParentName = "Buy_PopUp";

    public Transform? shipItemContent, paintItemContent, lampItemContent, accessoriesItemContent, envItemContent, skipadItemContent;
    public Template? shopItemTemplate, buyPopUpTemplate;
    [Needs] public Text txtUserCycle = null!;
    public List<Shop> SetItem = new();
    public string[] paths = ContentResources.ItemTables.ToArray();
    [Needs] public UIEnvPopUp uIEnvPopUp = null!;
    /// <summary>The counts the shop's own environment entries show.</summary>
    [Needs] public EnvItemCounts? envCounts;
    [Needs] public PopupController? popupController;
    [Needs] public IBuyDebrisNotice viewController = null!;
    [Needs] public UIItem inventory = null!;
    /// <summary>The layer purchases open on, above everything else on the page.</summary>
    [Needs] public Transform buyPopUpLayer = null!;
    /// <summary>The section tabs over the lists.</summary>
    [Needs] public ShopTabs sections = null!;

    /// <summary>Every entry created, in creation order.</summary>
    public readonly List<UiShopItem> entries = new();
    /// <summary>The popup opened last (the screens and the tests look at it).</summary>
    public UIBuyPopUp? lastPopUp { get; private set; }
    public bool built { get; private set; }

    /// <summary>The owned-item list from the start-up fetch; whether or not the page has started yet.</summary>
    public void ReceiveItems(List<Shop> list) => Receive(list);

    private void Receive(List<Shop> list)
    {
        {
            SetItem = list;
            SetShopItem(paths);
            if (inventory != null)
            {
                inventory.items = list;
                inventory.InstantiateInventory();
            }
            if (uIEnvPopUp != null)
            {
                uIEnvPopUp.items = list;
                uIEnvPopUp.InstantiateItemCode();
            }
            if (envCounts != null)
            {
                envCounts.items = list;
                envCounts.InstantiateItemCode();
            }
            popupController?.Init(list);
        }
    }

    // The balance follows the wallet: the text is written only when the amount changes.
    protected override void Start() => BindValueChanged(player.Wallet.Cycle, e => ShowBalance(e.NewValue), runOnceImmediately: true);

    private void ShowBalance(int cycle)
    {
        txtUserCycle.text = ShopCodes.Amount(cycle);
    }

    public void InstantiateItemCode() => SetShopItem(paths);

    public void SetShopItem(IEnumerable<string> tablePaths)
    {
        var data = tables;
        foreach (var path in tablePaths) data.LoadData<ShopItemData>(path);
        // Loading appends, so a scene built again sees every table twice: list each code once.
        var seen = new HashSet<string>(entries.Select(e => e.index));
        foreach (var record in data.GetDatas<ShopItemData>())
            if (ContentFor(record.index) is { } list && seen.Add(record.index)) CreateUiShopItem(record, list);
        foreach (var list in new[] { shipItemContent, paintItemContent, lampItemContent, accessoriesItemContent, envItemContent, skipadItemContent })
            list?.gameObject.GetComponent<ItemGrid>()?.Arrange();
        built = true;
    }

    public Transform? ContentFor(string code) => ShopCodes.SectionOf(code) switch
    {
        ShopCodes.Section.Ship => shipItemContent,
        ShopCodes.Section.Paint => paintItemContent,
        ShopCodes.Section.Lamp => lampItemContent,
        ShopCodes.Section.Accessory => accessoriesItemContent,
        ShopCodes.Section.Environment => envItemContent,
        ShopCodes.Section.SkipTicket => skipadItemContent,
        _ => null,
    };

    public UiShopItem? CreateUiShopItem(ShopItemData record, Transform list)
    {
        if (shopItemTemplate == null) return null;
        var entry = GameObject.Instantiate(shopItemTemplate, list).GetComponent<UiShopItem>()!;
        entry.Init(record);
        if (ShopCodes.Code(record.index) <= ShopCodes.LastMarkedCode && SetItem.Any(i => i.item_code == record.index))
            entry.Purchased();
        entry.onClick += (r, icon) => OpenBuyPopUp(entry, r, icon, debrisButton: false);
        entry.onClickDebris += (r, icon) => OpenBuyPopUp(entry, r, icon, debrisButton: true);
        entries.Add(entry);
        return entry;
    }

    public UIBuyPopUp? OpenBuyPopUp(UiShopItem entry, ShopItemData record, Sprite? icon, bool debrisButton)
    {
        if (buyPopUpTemplate == null) return null;
        var popup = GameObject.Instantiate(buyPopUpTemplate, buyPopUpLayer).GetComponent<UIBuyPopUp>()!;
        popup.Init(record, icon);
        popup.heldBefore = code => code == PopupController.SkipTicketCode ? popupController?.skipAdAmount ?? 0 : envCounts?.Count(code) ?? 0;
        popup.onbuy += code =>
        {
            inventory.BuyItemInInventory(record);
            if (code == entry.index) entry.Purchased();
        };
        if (!debrisButton) popup.buyEnvItem += code =>
        {
            uIEnvPopUp.BuyEnvitem(code);
            envCounts?.BuyEnvitem(code);
        };
        else
        {
            popup.onbuyskipAd += n => popupController?.GetSkipAd(n);
            popup.onBuyDebrisPrice += price => viewController.StartBuyDebrisNotice(price);
        }
        lastPopUp = popup;
        return popup;
    }
}
