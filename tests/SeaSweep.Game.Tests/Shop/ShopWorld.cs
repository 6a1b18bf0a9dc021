using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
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
    public readonly GameWorld W;
    public readonly LiveServer Server;
    private readonly bool ownsServer;

    public ShopWorld(string backend = "sqlite", LiveServer? shared = null, string player = "shop-player")
    {
        // The server first: a skipped backend must not leave a runtime running.
        Server = shared ?? new LiveServer(backend: backend);
        ownsServer = shared == null;
        W = new GameWorld();
        try
        {
            Url.Instance.BaseUrl = Server.BaseUrl;
            Start(player);
        }
        catch { Dispose(); throw; }
    }

    private void Start(string player)
    {
        Server.SignIn(W, player, "Buyer");
        UserInfo.Instance.Reports = ServerCalls.Instance;
        LiveServer.Wait(W, ServerCalls.Instance.GetUserInfo());
        if (UserInfo.Instance.Tutorial == 0)
        {
            UserInfo.Instance.SetTutorial();
            // What the end of the tutorial grants.
            foreach (var code in new[] { "5000", "5500" })
                LiveServer.Wait(W, ServerConnect.Request("POST", Url.Instance.Item, new FieldMap { { "user_no", UserInfo.Instance.UserNo! }, { "item_code", code }, { "item_count", "1" } }));
        }
        Server.Settle(W);
        W.Load(InGameScene.Name);
        Assert.True(W.UntilAnswered(() => Shop.Built, TimeSpan.FromSeconds(30)), "the shop was built from the server's list");
        // The scene's loading cover takes the pointer for its first second, as for a player.
        W.Seconds(PopupController.LoadingSeconds + 0.1f);
    }

    public UIShopPage Shop => GameObject.FindObjectOfType<UIShopPage>(includeInactive: true)!;
    public UIItem Inventory => GameObject.FindObjectOfType<UIItem>(includeInactive: true)!;
    public EnvItemCounts EnvItems => GameObject.FindObjectOfType<EnvItemCounts>(includeInactive: true)!;
    public PopupController Popups => GameObject.FindObjectOfType<PopupController>(includeInactive: true)!;
    public ShopPageLink Link => GameObject.FindObjectOfType<ShopPageLink>(includeInactive: true)!;

    public UiShopItem Entry(string code) => Shop.Entries.Single(e => e.Index == code);
    public UIInventory Fitting(string code) => Inventory.UIInventoryItems.Single(e => e.ShopItemData!.Index == code);

    public void SetCycle(int amount) => UserInfo.Instance.AddCycle(amount - UserInfo.Instance.GetCycle());

    /// <summary>Opens the shop page on the section of <paramref name="code"/>, the way a player gets there.</summary>
    public void ShowSection(string code)
    {
        Link.Open();
        W.Seconds(0.4f);
        var sections = GameObject.Find("Shop View")!.GetComponent<ShopTabs>()!;
        sections.Select((int)ShopCodes.SectionOf(code));
        W.Frames(2);
    }

    /// <summary>Opens the buy popup of an entry by pressing its price button.</summary>
    public UIBuyPopUp Open(string code)
    {
        var before = Shop.LastPopUp;
        Entry(code).PressCard();
        W.Frames(1);
        Assert.NotSame(before, Shop.LastPopUp);
        return Shop.LastPopUp!;
    }

    /// <summary>Waits (no game time passing) for the server's answer to the popup's purchase.</summary>
    public void Answered(UIBuyPopUp popup) =>
        Assert.True(W.UntilAnswered(() => !popup.WaitingForAnswer, TimeSpan.FromSeconds(30)), "the server answered the purchase");

    /// <summary>What the server holds for the player, asked again until the reports are in.</summary>
    public Dictionary<string, int> ServerItems()
    {
        Server.Settle(W);
        var text = LiveServer.Wait(W, ServerConnect.Request("GET", Url.Instance.Item, new FieldMap { { "user_no", UserInfo.Instance.UserNo! } }));
        Assert.True(ServerJson.TryParse<ShopRes>(text, out var res));
        return (res.Inventory ?? new List<OwnedItem>()).ToDictionary(i => i.ItemCode!, i => i.ItemCount);
    }

    public UserInfoData ServerInfo()
    {
        Server.Settle(W);
        var text = LiveServer.Wait(W, ServerConnect.Request("GET", Url.Instance.Info, new FieldMap()));
        Assert.True(ServerJson.TryParse<UserInfoRes>(text, out var res));
        return res.Userinfo!;
    }

    public static bool On(GameObject? go) => go is { ActiveSelf: true };

    public static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        W.Dispose();
        if (ownsServer) Server.Dispose();
    }
}
