using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Shop;
using SeaSweep.Game.Tests.Net;
using OwnedItem = SeaSweep.Game.Net.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>
/// The in-game scene of a signed-in player on the real server: the player has finished the
/// tutorial (and so owns hull 5000 and paint 5500), and the shop is built from the server's list.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    public readonly GameWorld w;
    public readonly LiveServer server;
    private readonly bool ownsServer;

    public ShopWorld(string backend = "sqlite", LiveServer? shared = null, string player = "shop-player")
    {
        // The server first: a skipped backend must not leave a runtime running.
        server = shared ?? new LiveServer(backend: backend);
        ownsServer = shared == null;
        w = new GameWorld();
        try
        {
            Url.Name.baseUrl = server.baseUrl;
            Start(player);
        }
        catch { Dispose(); throw; }
    }

    private void Start(string player)
    {
        server.SignIn(w, player, "Buyer");
        UserInfo.Instance.reports = CollectionManager.Instance;
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        if (UserInfo.Instance.tutorial == 0)
        {
            UserInfo.Instance.SetTutorial();
            // What the end of the tutorial grants.
            foreach (var code in new[] { "5000", "5500" })
                LiveServer.Wait(w, ServerConnect.Request("POST", Url.Name.Item, new FieldMap { { "user_no", UserInfo.Instance.user_no! }, { "item_code", code }, { "item_count", "1" } }));
        }
        server.Settle(w);
        w.Load(InGameScene.Name);
        Assert.True(w.UntilAnswered(() => shop.built, TimeSpan.FromSeconds(30)), "the shop was built from the server's list");
        // The scene's loading cover takes the pointer for its first second, as for a player.
        w.Seconds(PopupController.LoadingSeconds + 0.1f);
    }

    public UIShopPage shop => GameObject.FindObjectOfType<UIShopPage>(includeInactive: true)!;
    public UIItem inventory => GameObject.FindObjectOfType<UIItem>(includeInactive: true)!;
    public EnvItemCounts envItems => GameObject.FindObjectOfType<EnvItemCounts>(includeInactive: true)!;
    public PopupController popups => GameObject.FindObjectOfType<PopupController>(includeInactive: true)!;
    public ShopPageLink link => GameObject.FindObjectOfType<ShopPageLink>(includeInactive: true)!;

    public UiShopItem Entry(string code) => shop.entries.Single(e => e.index == code);
    public UIInventory Fitting(string code) => inventory.uIInventoryItems.Single(e => e.shopItemData!.index == code);

    public void SetCycle(int amount) => UserInfo.Instance.AddCycle(amount - UserInfo.Instance.GetCycle());

    /// <summary>Opens the shop page on the section of <paramref name="code"/>, the way a player gets there.</summary>
    public void ShowSection(string code)
    {
        link.Open();
        w.Seconds(0.4f);
        var sections = GameObject.Find("Shop View")!.GetComponent<ShopTabs>()!;
        sections.Select((int)ShopCodes.SectionOf(code));
        w.Frames(2);
    }

    /// <summary>Opens the buy popup of an entry by pressing its price button.</summary>
    public UIBuyPopUp Open(string code)
    {
        var before = shop.lastPopUp;
        Entry(code).PressCard();
        w.Frames(1);
        Assert.NotSame(before, shop.lastPopUp);
        return shop.lastPopUp!;
    }

    /// <summary>Waits (no game time passing) for the server's answer to the popup's purchase.</summary>
    public void Answered(UIBuyPopUp popup) =>
        Assert.True(w.UntilAnswered(() => !popup.waitingForAnswer, TimeSpan.FromSeconds(30)), "the server answered the purchase");

    /// <summary>What the server holds for the player, asked again until the reports are in.</summary>
    public Dictionary<string, int> ServerItems()
    {
        server.Settle(w);
        var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Item, new FieldMap { { "user_no", UserInfo.Instance.user_no! } }));
        Assert.True(ServerJson.TryParse<ShopRes>(text, out var res));
        return (res.inventory ?? new List<OwnedItem>()).ToDictionary(i => i.item_code!, i => i.item_count);
    }

    public UserInfoData ServerInfo()
    {
        server.Settle(w);
        var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Info, new FieldMap()));
        Assert.True(ServerJson.TryParse<UserInfoRes>(text, out var res));
        return res.userinfo!;
    }

    public static bool On(GameObject? go) => go is { activeSelf: true };

    public static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        w.Dispose();
        if (ownsServer) server.Dispose();
    }
}
