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

    public Transform? ShipItemContent, PaintItemContent, LampItemContent, AccessoriesItemContent, EnvItemContent, SkipadItemContent;
    public Template? ShopItemTemplate, BuyPopUpTemplate;
    [Needs] public Text TxtUserCycle = null!;
    public List<Shop> SetItem = new();
    public string[] Paths = ContentResources.ItemTables.ToArray();
    [Needs] public UIEnvPopUp UIEnvPopUp = null!;
    /// <summary>The counts the shop's own environment entries show.</summary>
    [Needs] public EnvItemCounts? EnvCounts;
    [Needs] public PopupController? PopupController;
    [Needs] public IBuyDebrisNotice ViewController = null!;
    [Needs] public UIItem Inventory = null!;
    /// <summary>The layer purchases open on, above everything else on the page.</summary>
    [Needs] public Transform BuyPopUpLayer = null!;
    /// <summary>The section tabs over the lists.</summary>
    [Needs] public ShopTabs Sections = null!;

    /// <summary>Every entry created, in creation order.</summary>
    public readonly List<UiShopItem> Entries = new();
    /// <summary>The popup opened last (the screens and the tests look at it).</summary>
    public UIBuyPopUp? LastPopUp { get; private set; }
    public bool Built { get; private set; }

    /// <summary>The owned-item list from the start-up fetch; whether or not the page has started yet.</summary>
    public void ReceiveItems(List<Shop> list) => Receive(list);

    private void Receive(List<Shop> list)
    {
        {
            SetItem = list;
            SetShopItem(Paths);
            if (Inventory != null)
            {
                Inventory.Items = list;
                Inventory.InstantiateInventory();
            }
            if (UIEnvPopUp != null)
            {
                UIEnvPopUp.Items = list;
                UIEnvPopUp.InstantiateItemCode();
            }
            if (EnvCounts != null)
            {
                EnvCounts.Items = list;
                EnvCounts.InstantiateItemCode();
            }
            PopupController?.Init(list);
        }
    }

    // The balance follows the wallet: the text is written only when the amount changes.
    protected override void Start() => BindValueChanged(player.Wallet.Cycle, e => ShowBalance(e.NewValue), runOnceImmediately: true);

    private void ShowBalance(int cycle)
    {
        TxtUserCycle.Value = ShopCodes.Amount(cycle);
    }

    public void InstantiateItemCode() => SetShopItem(Paths);

    public void SetShopItem(IEnumerable<string> tablePaths)
    {
        var data = tables;
        foreach (var path in tablePaths) data.LoadData<ShopItemData>(path);
        // Loading appends, so a scene built again sees every table twice: list each code once.
        var seen = new HashSet<string>(Entries.Select(e => e.Index));
        foreach (var record in data.GetData<ShopItemData>())
            if (ContentFor(record.Index) is { } list && seen.Add(record.Index)) CreateUiShopItem(record, list);
        foreach (var list in new[] { ShipItemContent, PaintItemContent, LampItemContent, AccessoriesItemContent, EnvItemContent, SkipadItemContent })
            list?.GameObject.GetComponent<ItemGrid>()?.Arrange();
        Built = true;
    }

    public Transform? ContentFor(string code) => ShopCodes.SectionOf(code) switch
    {
        ShopCodes.Section.Ship => ShipItemContent,
        ShopCodes.Section.Paint => PaintItemContent,
        ShopCodes.Section.Lamp => LampItemContent,
        ShopCodes.Section.Accessory => AccessoriesItemContent,
        ShopCodes.Section.Environment => EnvItemContent,
        ShopCodes.Section.SkipTicket => SkipadItemContent,
        _ => null,
    };

    public UiShopItem? CreateUiShopItem(ShopItemData record, Transform list)
    {
        if (ShopItemTemplate == null) return null;
        var entry = GameObject.Instantiate(ShopItemTemplate, list).GetComponent<UiShopItem>()!;
        entry.Init(record);
        if (ShopCodes.Code(record.Index) <= ShopCodes.LastMarkedCode && SetItem.Any(i => i.ItemCode == record.Index))
            entry.Purchased();
        entry.OnClick += (r, icon) => OpenBuyPopUp(entry, r, icon, debrisButton: false);
        entry.OnClickDebris += (r, icon) => OpenBuyPopUp(entry, r, icon, debrisButton: true);
        Entries.Add(entry);
        return entry;
    }

    public UIBuyPopUp? OpenBuyPopUp(UiShopItem entry, ShopItemData record, Sprite? icon, bool debrisButton)
    {
        if (BuyPopUpTemplate == null) return null;
        var popup = GameObject.Instantiate(BuyPopUpTemplate, BuyPopUpLayer).GetComponent<UIBuyPopUp>()!;
        popup.Init(record, icon);
        popup.HeldBefore = code => code == PopupController.SkipTicketCode ? PopupController?.SkipAdAmount ?? 0 : EnvCounts?.Count(code) ?? 0;
        popup.Onbuy += code =>
        {
            Inventory.BuyItemInInventory(record);
            if (code == entry.Index) entry.Purchased();
        };
        if (!debrisButton) popup.BuyEnvItem += code =>
        {
            UIEnvPopUp.BuyEnvitem(code);
            EnvCounts?.BuyEnvitem(code);
        };
        else
        {
            popup.OnbuyskipAd += n => PopupController?.GetSkipAd(n);
            popup.OnBuyDebrisPrice += price => ViewController.StartBuyDebrisNotice(price);
        }
        LastPopUp = popup;
        return popup;
    }
}
