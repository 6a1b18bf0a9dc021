using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Shop;
using SeaSweep.Game.Tests.Net;

using OwnedItem = SeaSweep.Game.Net.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Buying in the shop against the real server, on SQLite and on PostgreSQL.</summary>
public class PurchaseTests
{
    [Theory]
    [MemberData(nameof(LiveServer.Backends), MemberType = typeof(LiveServer))]
    public void A_hull_bought_with_two_quick_presses_is_bought_once(string backend)
    {
        using var s = new ShopWorld(backend);
        s.SetCycle(5000);
        s.ShowSection("5001");
        var entry = s.Entry("5001");
        s.w.Click(entry.btnCycle!.GetComponent<Image>()!);
        var popup = s.shop.lastPopUp!;
        Assert.True(ShopWorld.On(popup.buyPopUp));
        Assert.Equal("3,000", popup.cycleText!.text);
        var buy = popup.btnBuy!.GetComponent<Image>()!;
        s.w.Click(buy);
        s.w.Click(buy);
        s.Answered(popup);
        s.w.Frames(1);

        Assert.Equal(2000, UserInfo.Instance.GetCycle());
        Assert.True(entry.IsPurchased);
        Assert.False(ShopWorld.On(entry.cycle));
        Assert.Single(s.inventory.uIInventoryItems, i => i.shopItemData!.index == "5001");
        var items = s.ServerItems();
        Assert.Equal(1, items["5001"]);
        Assert.Equal(2000, s.ServerInfo().cycle);
        Assert.False(ServerConnect.openPopup);

        // Owned: the card has no price left to press, so no popup opens for it again.
        var last = s.shop.lastPopUp;
        entry.PressCard();
        s.w.Frames(1);
        Assert.Same(last, s.shop.lastPopUp);
        Assert.Equal(2000, UserInfo.Instance.GetCycle());
    }

    [Theory]
    [InlineData(1200, true, 0)]
    [InlineData(1199, false, 1199)]
    public void A_balance_equal_to_the_price_is_enough_and_one_less_is_not(int cycle, bool bought, int after)
    {
        using var s = new ShopWorld();
        s.SetCycle(cycle);
        var popup = s.Open("6000");
        // A second press while the first is settling buys nothing more.
        popup.BuyWithCycle();
        popup.BuyWithCycle();
        s.Answered(popup);
        s.w.Frames(1);
        Assert.Equal(after, UserInfo.Instance.GetCycle());
        Assert.Equal(bought, ShopWorld.On(popup.buyDone));
        Assert.Equal(!bought, ShopWorld.On(popup.buyfailure));
        Assert.False(ShopWorld.On(popup.buyPopUp));
        Assert.Equal(bought, s.Entry("6000").IsPurchased);
        Assert.Equal(bought, s.ServerItems().ContainsKey("6000"));
        Assert.Equal(after, s.ServerInfo().cycle);
        if (!bought) Assert.Equal("1", popup.txtShortfall!.text);
        // The view's button closes the popup.
        (bought ? popup.btnBuyDone : popup.btnBuyfailure)!.onClick.Invoke();
        s.w.Frames(2);
        Assert.True(popup.gameObject.isDestroyed);
    }

    [Fact]
    public void An_environment_item_goes_to_its_panel_count_and_can_be_bought_again()
    {
        using var s = new ShopWorld();
        s.SetCycle(700);
        foreach (var _ in new[] { 1, 2 })
        {
            var popup = s.Open("6500");
            popup.BuyWithCycle();
            s.Answered(popup);
            s.w.Frames(1);
            Assert.True(ShopWorld.On(popup.envBuyDonePopUp));
            Assert.False(ShopWorld.On(popup.defultBuyDonePopUp));
        }
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.Equal(2, s.envItems.Count("6500"));
        // The sky view's environment panel holds them too.
        var panel = GameObject.FindObjectOfType<SeaSweep.Game.Environment.UIEnvPopUp>(includeInactive: true)!;
        Assert.Equal(2, panel.enviItems.Single(e => e.envItemCode == "6500").envitemCount);
        Assert.False(s.Entry("6500").IsPurchased);
        Assert.True(ShopWorld.On(s.Entry("6500").cycle));
        Assert.Equal(2, s.ServerItems()["6500"]);
        Assert.DoesNotContain(s.inventory.uIInventoryItems, i => i.shopItemData!.index == "6500");
    }

    [Fact]
    public void A_ticket_pack_is_handed_over_as_tickets_under_6700_without_spending_cycle()
    {
        using var s = new ShopWorld();
        s.SetCycle(10);
        var before = s.popups.skipAdAmount;
        var popup = s.Open("6702");
        Assert.True(ShopWorld.On(popup.debrisBtn));
        Assert.False(ShopWorld.On(popup.cycleBtn));
        Assert.True(ShopWorld.On(popup.skipAdDesc));
        Assert.False(ShopWorld.On(popup.debrisNote));
        Assert.False(ShopWorld.On(popup.descItem!.gameObject));
        popup.HandOver();
        popup.HandOver();
        s.Answered(popup);
        s.w.Frames(1);
        Assert.Equal(before + 350, s.popups.skipAdAmount);
        Assert.Equal(ShopWorld.N(before + 350), s.popups.txtSkipAdAmount!.text);
        Assert.Equal(10, UserInfo.Instance.GetCycle());
        Assert.True(ShopWorld.On(popup.buyDone));
        var items = s.ServerItems();
        Assert.Equal(350, items["6700"]);
        Assert.False(items.ContainsKey("6702"));
    }

    [Fact]
    public void Trash_handed_over_with_an_item_slides_the_menus_notice_down_and_then_counts_24000_for_a_price_of_1200()
    {
        using var s = new ShopWorld();
        var trash = UserInfo.Instance.current_amount;
        var total = UserInfo.Instance.total_amount;
        var record = new ShopItemData { index = "5002", name = "통통배", kind_of_money = ItemCodes.HandedOver, price = 1200, sprite_name = "ship_5002" };
        var popup = s.shop.OpenBuyPopUp(s.Entry("5002"), record, null, debrisButton: true)!;
        Assert.Equal("1,200", popup.debrisText!.text);
        Assert.True(ShopWorld.On(popup.debrisNote));
        // The shop's handed-over credit goes to the menus' notice, not straight into the record.
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>(includeInactive: true)!;
        Assert.Same(view, s.shop.viewController);
        popup.CreditDebrisPrice(1200);
        s.w.Seconds(SeaSweep.Game.Screens.ViewController.NoticeSlideSeconds + 0.1f);
        Assert.Equal("24,000g", view.txtBuyDebrisPopUp!.text);
        Assert.Equal(SeaSweep.Game.Screens.ViewController.NoticeShownY, view.buyDeriesPopUp!.transform.position.Y, 1);
        Assert.Equal(trash, UserInfo.Instance.current_amount);
        s.w.Seconds(SeaSweep.Game.Screens.ViewController.NoticeHoldSeconds);
        Assert.Equal(trash + 24000, UserInfo.Instance.current_amount);
        Assert.Equal(total + 24000, UserInfo.Instance.total_amount);
    }

    [Fact]
    public void Without_the_server_a_purchase_charges_nothing_gives_nothing_and_says_why()
    {
        using var s = new ShopWorld();
        using var proxy = new FaultProxy(s.server.baseUrl);
        Url.Name.baseUrl = proxy.baseUrl;
        s.SetCycle(5000);
        s.server.Settle(s.w);
        proxy.down = true;
        // Play goes on and finds the link down.
        UserInfo.Instance.SetCushion();
        Assert.True(s.w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        s.ShowSection("5001");
        var sign = GameObject.FindObjectOfType<SeaSweep.Game.Screens.OfflineSign>()!;
        Assert.True(sign.IsShowing);
        foreach (var handedOver in new[] { false, true })
        {
            var popup = handedOver ? s.shop.OpenBuyPopUp(s.Entry("6701"), s.Entry("6701").shopItemData!, null, debrisButton: true)! : s.Open("5001");
            if (handedOver) popup.HandOver(); else popup.BuyWithCycle();
            s.w.Frames(1);
            Assert.True(ShopWorld.On(popup.unavailable));
            Assert.False(ShopWorld.On(popup.buyDone));
            Assert.False(ShopWorld.On(popup.buyPopUp));
            Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.BuyNeedsLink), popup.txtUnavailable!.text);
            popup.btnUnavailable!.onClick.Invoke();
            s.w.Frames(2);
            Assert.True(popup.gameObject.isDestroyed);
        }
        Assert.Equal(5000, UserInfo.Instance.GetCycle());
        Assert.False(s.Entry("5001").IsPurchased);
        Assert.DoesNotContain(Outbox.Instance.Waiting, e => e.path == Outbox.PurchasePath);
        Assert.False(ServerConnect.openPopup);

        // Back again: nothing was bought on the server either.
        proxy.down = false;
        while (Outbox.Instance.Count > 0 || Outbox.Instance.IsSending)
        {
            s.w.UntilAnswered(() => !Outbox.Instance.IsSending, TimeSpan.FromSeconds(30));
            s.w.runtime.Step(1f / 60f);
        }
        s.w.Frames(1);
        Assert.False(sign.IsShowing);
        Assert.False(s.ServerItems().ContainsKey("5001"));
        Assert.Equal(5000, s.ServerInfo().cycle);
    }

    [Fact]
    public void Purchased_shows_only_after_the_servers_answer_with_a_waiting_look_meanwhile()
    {
        using var s = new ShopWorld();
        using var proxy = new FaultProxy(s.server.baseUrl);
        Url.Name.baseUrl = proxy.baseUrl;
        s.SetCycle(5000);
        s.server.Settle(s.w);
        // The purchase waits behind a report whose answer is slow to come.
        proxy.holdFor = path => path == "/info";
        UserInfo.Instance.SetCushion();
        Assert.True(s.w.UntilAnswered(() => proxy.Holding == 1, TimeSpan.FromSeconds(30)));
        var popup = s.Open("5001");
        popup.BuyWithCycle();
        s.w.Frames(2);
        Assert.True(popup.waitingForAnswer);
        Assert.True(ShopWorld.On(popup.waiting));
        Assert.False(popup.btnBuy!.interactable);
        Assert.False(ShopWorld.On(popup.buyDone));
        Assert.Equal(5000, UserInfo.Instance.GetCycle());
        Assert.False(s.Entry("5001").IsPurchased);
        Assert.True(ShopWorld.On(popup.buyPopUp));
        // The slow answer is a 503: the link is down, and the popup says the purchase finishes when it is back.
        proxy.Release((503, "1"));
        Assert.True(s.w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        s.w.Frames(1);
        Assert.True(ShopWorld.On(popup.unavailable));
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.BuyWaitingLink), popup.txtUnavailable!.text);

        s.w.Seconds(1.1f);
        s.Answered(popup);
        s.w.Frames(1);
        Assert.True(ShopWorld.On(popup.buyDone));
        Assert.False(ShopWorld.On(popup.unavailable));
        Assert.Equal(2000, UserInfo.Instance.GetCycle());
        Assert.True(s.Entry("5001").IsPurchased);
        Assert.Equal(1, s.ServerItems()["5001"]);
        Assert.Equal(2000, s.ServerInfo().cycle);
        Assert.Single(proxy.Requests, r => r.path == Outbox.PurchasePath);
    }

    [Fact]
    public void The_page_lists_every_item_but_the_defaults_and_marks_the_owned_parts()
    {
        using var s = new ShopWorld();
        Assert.DoesNotContain(s.shop.entries, e => e.index is "5000" or "5500");
        Assert.Equal(4 + 7 + 4 + 4 + 7 + 4, s.shop.entries.Count);
        // Hand the page a list with a lamp and an environment item, the way the fetch does.
        var list = new List<OwnedItem> { new() { item_code = "6001", item_count = 1 }, new() { item_code = "6503", item_count = 2 } };
        var fresh = s.shop;
        foreach (var e in fresh.entries.ToList()) GameObject.Destroy(e.gameObject);
        fresh.entries.Clear();
        fresh.SetItem = list;
        fresh.SetShopItem(fresh.paths);
        s.w.Frames(1);
        Assert.True(s.Entry("6001").IsPurchased);
        Assert.False(ShopWorld.On(s.Entry("6001").cycle));
        Assert.False(s.Entry("6503").IsPurchased);
        Assert.True(ShopWorld.On(s.Entry("6503").cycle));
        Assert.Equal("1,200", s.Entry("6000").cycleText!.text);
        Assert.True(ShopWorld.On(s.Entry("5002").bestTag));
        Assert.False(ShopWorld.On(s.Entry("5002").saleTag));
        Assert.True(ShopWorld.On(s.Entry("5004").saleTag));
        Assert.False(ShopWorld.On(s.Entry("5001").bestTag) || ShopWorld.On(s.Entry("5001").saleTag) || ShopWorld.On(s.Entry("5001").newTag));
    }
}
