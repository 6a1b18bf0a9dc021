/*
 * Runs purchases through the shop's popup against a live server and compares the balance, the
 * shop's cards, the inventory and the server's records. A typical test sets the balance, opens a
 * popup, buys with BuyWithCycle or HandOver, then calls Answered and steps a frame, because the
 * result shows only after the server replies. Two tests put a FaultProxy between game and server,
 * one to cut the link and one to delay an answer. The rules at stake are that a purchase is
 * charged once, that repeated presses add nothing, and that client and server agree.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Shop;
using SeaSweep.Game.Tests.Net;

using OwnedItem = SeaSweep.Game.Net.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Buying in the shop against the real server, on SQLite and on PostgreSQL.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Runs once for each entry of LiveServer.Backends. The balance of 5000 less the price of 3000
    /// leaves 2000, which is expected both in the local record and on the server.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiveServer.Backends), MemberType = typeof(LiveServer))]
    public void AHullBoughtWithTwoQuickPressesIsBoughtOnce(string backend)
    {
        using var s = new ShopWorld(backend);
        s.SetCycle(5000);
        s.ShowSection("5001");
        var entry = s.Entry("5001");
        s.W.Click(entry.BtnCycle!.GetComponent<Image>()!);
        var popup = s.Shop.LastPopUp!;
        Assert.True(ShopWorld.On(popup.BuyPopUp));
        Assert.Equal("3,000", popup.CycleText!.Value);
        var buy = popup.BtnBuy!.GetComponent<Image>()!;
        s.W.Click(buy);
        // Clicked again before the server's answer has been waited for, which is when a double
        // purchase could slip in.
        s.W.Click(buy);
        s.Answered(popup);
        s.W.Frames(1);

        Assert.Equal(2000, UserInfo.Instance.GetCycle());
        Assert.True(entry.IsPurchased);
        Assert.False(ShopWorld.On(entry.Cycle));
        // Single fails on a duplicate as well as on a missing entry, so the double press must not
        // list the hull twice.
        Assert.Single(s.Inventory.UIInventoryItems, i => i.ShopItemData!.Index == "5001");
        var items = s.ServerItems();
        Assert.Equal(1, items["5001"]);
        Assert.Equal(2000, s.ServerInfo().Cycle);
        Assert.False(ServerConnect.OpenPopup);

        // Owned: the card has no price left to press, so no popup opens for it again.
        var last = s.Shop.LastPopUp;
        entry.PressCard();
        s.W.Frames(1);
        // The same popup reference as before the press shows that no new one was opened.
        Assert.Same(last, s.Shop.LastPopUp);
        Assert.Equal(2000, UserInfo.Instance.GetCycle());
    }

    /// <summary>
    /// The item costs 1200. A balance of 1200 buys it and leaves 0; with 1199 the purchase fails,
    /// the balance stays at 1199 and the shortfall reads 1.
    /// </summary>
    [Theory]
    [InlineData(1200, true, 0)]
    [InlineData(1199, false, 1199)]
    public void ABalanceEqualToThePriceIsEnoughAndOneLessIsNot(int cycle, bool bought, int after)
    {
        using var s = new ShopWorld();
        s.SetCycle(cycle);
        var popup = s.Open("6000");
        // A second press while the first is settling buys nothing more.
        popup.BuyWithCycle();
        popup.BuyWithCycle();
        s.Answered(popup);
        s.W.Frames(1);
        Assert.Equal(after, UserInfo.Instance.GetCycle());
        Assert.Equal(bought, ShopWorld.On(popup.BuyDone));
        // The two result views exclude each other, and the question view is gone in either case.
        Assert.Equal(!bought, ShopWorld.On(popup.Buyfailure));
        Assert.False(ShopWorld.On(popup.BuyPopUp));
        Assert.Equal(bought, s.Entry("6000").IsPurchased);
        Assert.Equal(bought, s.ServerItems().ContainsKey("6000"));
        Assert.Equal(after, s.ServerInfo().Cycle);
        if (!bought) Assert.Equal("1", popup.TxtShortfall!.Value);
        // The view's button closes the popup.
        (bought ? popup.BtnBuyDone : popup.BtnBuyfailure)!.OnClick.Invoke();
        s.W.Frames(2);
        Assert.True(popup.GameObject.IsDestroyed);
    }

    [Fact]
    public void AnEnvironmentItemGoesToItsPanelCountAndCanBeBoughtAgain()
    {
        using var s = new ShopWorld();
        // 700 covers two purchases at 300 each and leaves 100.
        s.SetCycle(700);
        foreach (var _ in new[] { 1, 2 })
        {
            var popup = s.Open("6500");
            popup.BuyWithCycle();
            s.Answered(popup);
            s.W.Frames(1);
            Assert.True(ShopWorld.On(popup.EnvBuyDonePopUp));
            Assert.False(ShopWorld.On(popup.DefaultBuyDonePopUp));
        }
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.Equal(2, s.EnvItems.Count("6500"));
        // The sky view's environment panel holds them too.
        var panel = GameObject.FindObjectOfType<SeaSweep.Game.Environment.UIEnvPopUp>(includeInactive: true)!;
        Assert.Equal(2, panel.EnviItems.Single(e => e.EnvItemCode == "6500").EnvitemCount);
        // Unlike a hull, the item is not marked as purchased and keeps its price on the card,
        // which is what allows the second round. The server adds both up to 2 under one code.
        Assert.False(s.Entry("6500").IsPurchased);
        Assert.True(ShopWorld.On(s.Entry("6500").Cycle));
        Assert.Equal(2, s.ServerItems()["6500"]);
        // Environment items live in the panel's count, so they must not appear among the things
        // that can be fitted.
        Assert.DoesNotContain(s.Inventory.UIInventoryItems, i => i.ShopItemData!.Index == "6500");
    }

    /// <summary>
    /// The pack is opened as 6702 but stored as 350 tickets under 6700, and the pack's own code
    /// must not reach the server's items. The balance of 10 stays as it is, since handing over
    /// spends no cycle.
    /// </summary>
    [Fact]
    public void ATicketPackIsHandedOverAsTicketsUnder6700WithoutSpendingCycle()
    {
        using var s = new ShopWorld();
        s.SetCycle(10);
        var before = s.Popups.SkipAdAmount;
        var popup = s.Open("6702");
        // For a ticket pack the debris button stands in for the cycle button, and the ticket text
        // takes the place of both the note and the usual description.
        Assert.True(ShopWorld.On(popup.DebrisBtn));
        Assert.False(ShopWorld.On(popup.CycleBtn));
        Assert.True(ShopWorld.On(popup.SkipAdDesc));
        Assert.False(ShopWorld.On(popup.DebrisNote));
        Assert.False(ShopWorld.On(popup.DescItem!.GameObject));
        popup.HandOver();
        // The repeated call must not add a second 350.
        popup.HandOver();
        s.Answered(popup);
        s.W.Frames(1);
        Assert.Equal(before + 350, s.Popups.SkipAdAmount);
        Assert.Equal(ShopWorld.N(before + 350), s.Popups.TxtSkipAdAmount!.Value);
        Assert.Equal(10, UserInfo.Instance.GetCycle());
        Assert.True(ShopWorld.On(popup.BuyDone));
        var items = s.ServerItems();
        Assert.Equal(350, items["6700"]);
        Assert.False(items.ContainsKey("6702"));
    }

    [Fact]
    public void TrashHandedOverWithAnItemSlidesTheMenusNoticeDownAndThenCounts24000ForAPriceOf1200()
    {
        using var s = new ShopWorld();
        var trash = UserInfo.Instance.CurrentAmount;
        var total = UserInfo.Instance.TotalAmount;
        // Built here instead of taken from the table, so that an ordinary hull is priced as handed
        // over and gets the debris button with its note.
        var record = new ShopItemData { Index = "5002", Name = "통통배", KindOfMoney = ItemCodes.HandedOver, Price = 1200, SpriteName = "ship_5002" };
        var popup = s.Shop.OpenBuyPopUp(s.Entry("5002"), record, null, debrisButton: true)!;
        Assert.Equal("1,200", popup.DebrisText!.Value);
        Assert.True(ShopWorld.On(popup.DebrisNote));
        // The shop's handed-over credit goes to the menus' notice, not straight into the record.
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>(includeInactive: true)!;
        Assert.Same(view, s.Shop.ViewController);
        // A price of 1200 is credited as 24000, twenty times as much.
        popup.CreditDebrisPrice(1200);
        s.W.Seconds(SeaSweep.Game.Screens.ViewController.NoticeSlideSeconds + 0.1f);
        Assert.Equal("24,000g", view.TxtBuyDebrisPopUp!.Value);
        Assert.Equal(SeaSweep.Game.Screens.ViewController.NoticeShownY, view.BuyDebrisPopUp!.Transform.Position.Y, 1);
        // With the notice in place the amount is still unchanged; the credit follows only after
        // the hold time. Checking between the two waits is what proves that order.
        Assert.Equal(trash, UserInfo.Instance.CurrentAmount);
        s.W.Seconds(SeaSweep.Game.Screens.ViewController.NoticeHoldSeconds);
        Assert.Equal(trash + 24000, UserInfo.Instance.CurrentAmount);
        Assert.Equal(total + 24000, UserInfo.Instance.TotalAmount);
    }

    [Fact]
    public void WithoutTheServerAPurchaseChargesNothingGivesNothingAndSaysWhy()
    {
        using var s = new ShopWorld();
        using var proxy = new FaultProxy(s.Server.BaseUrl);
        // The game now talks to the proxy, so the link can be cut while the server itself keeps
        // running and can be asked about its records later.
        Url.Instance.BaseUrl = proxy.BaseUrl;
        s.SetCycle(5000);
        // Lets the new balance reach the server while the link still works; the check for 5000 on
        // the server at the end relies on it.
        s.Server.Settle(s.W);
        proxy.Down = true;
        // Play goes on and finds the link down.
        UserInfo.Instance.SetCushion();
        // LinkUp turns false only when a request has failed, so the test waits for that before it
        // tries to buy.
        Assert.True(s.W.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        s.ShowSection("5001");
        var sign = GameObject.FindObjectOfType<SeaSweep.Game.Screens.OfflineSign>()!;
        Assert.True(sign.IsShowing);
        // The first round pays for a hull with cycle, the second hands over a ticket pack. The
        // balance of 5000 would cover the hull's 3000, so the refusal comes from the link and not
        // from a lack of money.
        foreach (var handedOver in new[] { false, true })
        {
            var popup = handedOver ? s.Shop.OpenBuyPopUp(s.Entry("6701"), s.Entry("6701").ShopItemData!, null, debrisButton: true)! : s.Open("5001");
            if (handedOver) popup.HandOver(); else popup.BuyWithCycle();
            s.W.Frames(1);
            Assert.True(ShopWorld.On(popup.Unavailable));
            Assert.False(ShopWorld.On(popup.BuyDone));
            Assert.False(ShopWorld.On(popup.BuyPopUp));
            Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.BuyNeedsLink), popup.TxtUnavailable!.Value);
            popup.BtnUnavailable!.OnClick.Invoke();
            s.W.Frames(2);
            Assert.True(popup.GameObject.IsDestroyed);
        }
        Assert.Equal(5000, UserInfo.Instance.GetCycle());
        Assert.False(s.Entry("5001").IsPurchased);
        // The refused purchase must not be queued either, or it would go through by itself once
        // the link is back.
        Assert.DoesNotContain(Outbox.Instance.Waiting, e => e.Path == Outbox.PurchasePath);
        Assert.False(ServerConnect.OpenPopup);

        // Back again: nothing was bought on the server either.
        proxy.Down = false;
        // Entries leave the outbox in turns: wait until nothing is in flight, then step one frame
        // so that the next can start. The loop ends only when the queue is empty and no request is
        // open.
        while (Outbox.Instance.Count > 0 || Outbox.Instance.IsSending)
        {
            s.W.UntilAnswered(() => !Outbox.Instance.IsSending, TimeSpan.FromSeconds(30));
            s.W.Runtime.Step(1f / 60f);
        }
        s.W.Frames(1);
        Assert.False(sign.IsShowing);
        Assert.False(s.ServerItems().ContainsKey("5001"));
        Assert.Equal(5000, s.ServerInfo().Cycle);
    }

    [Fact]
    public void PurchasedShowsOnlyAfterTheServersAnswerWithAWaitingLookMeanwhile()
    {
        using var s = new ShopWorld();
        using var proxy = new FaultProxy(s.Server.BaseUrl);
        Url.Instance.BaseUrl = proxy.BaseUrl;
        s.SetCycle(5000);
        s.Server.Settle(s.W);
        // The purchase waits behind a report whose answer is slow to come.
        proxy.HoldFor = path => path == "/info";
        UserInfo.Instance.SetCushion();
        // The cushion change sends a report to /info, which the proxy holds. Waiting until one
        // request is held makes sure the purchase lines up behind it and not ahead of it.
        Assert.True(s.W.UntilAnswered(() => proxy.Holding == 1, TimeSpan.FromSeconds(30)));
        var popup = s.Open("5001");
        popup.BuyWithCycle();
        s.W.Frames(2);
        // While the answer is outstanding nothing is charged or given: the buy button is locked,
        // the question view stays open, and the balance and the card are unchanged.
        Assert.True(popup.WaitingForAnswer);
        Assert.True(ShopWorld.On(popup.Waiting));
        Assert.False(popup.BtnBuy!.Interactable);
        Assert.False(ShopWorld.On(popup.BuyDone));
        Assert.Equal(5000, UserInfo.Instance.GetCycle());
        Assert.False(s.Entry("5001").IsPurchased);
        Assert.True(ShopWorld.On(popup.BuyPopUp));
        // The slow answer is a 503: the link is down, and the popup says the purchase finishes when it is back.
        proxy.Release((503, "1"));
        Assert.True(s.W.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        s.W.Frames(1);
        Assert.True(ShopWorld.On(popup.Unavailable));
        // Not the text of a purchase refused offline, which is BuyNeedsLink: this one was accepted
        // before the link failed, so it is kept and finished later.
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.BuyWaitingLink), popup.TxtUnavailable!.Value);

        s.W.Seconds(1.1f);
        // The same popup moves from Unavailable to BuyDone without another press.
        s.Answered(popup);
        s.W.Frames(1);
        Assert.True(ShopWorld.On(popup.BuyDone));
        Assert.False(ShopWorld.On(popup.Unavailable));
        Assert.Equal(2000, UserInfo.Instance.GetCycle());
        Assert.True(s.Entry("5001").IsPurchased);
        Assert.Equal(1, s.ServerItems()["5001"]);
        Assert.Equal(2000, s.ServerInfo().Cycle);
        // One purchase request in all, so neither the delay nor the failed report made the game
        // send it twice.
        Assert.Single(proxy.Requests, r => r.Path == Outbox.PurchasePath);
    }

    [Fact]
    public void ThePageListsEveryItemButTheDefaultsAndMarksTheOwnedParts()
    {
        using var s = new ShopWorld();
        Assert.DoesNotContain(s.Shop.Entries, e => e.Index is "5000" or "5500");
        // The tables hold 32 rows; leaving out the default hull and the default paint makes 30,
        // hence 4 and 7 here in place of 5 and 8.
        Assert.Equal(4 + 7 + 4 + 4 + 7 + 4, s.Shop.Entries.Count);
        // Hand the page a list with a lamp and an environment item, the way the fetch does.
        var list = new List<OwnedItem> { new() { ItemCode = "6001", ItemCount = 1 }, new() { ItemCode = "6503", ItemCount = 2 } };
        var fresh = s.Shop;
        // The old cards go before the page is filled again, so that Entry finds the new ones.
        // ToList takes a snapshot, so the walk does not depend on Entries staying unchanged while
        // cards are destroyed.
        foreach (var e in fresh.Entries.ToList()) GameObject.Destroy(e.GameObject);
        fresh.Entries.Clear();
        // Must be set before SetShopItem, which marks the owned parts from this list as it builds
        // the cards.
        fresh.SetItem = list;
        fresh.SetShopItem(fresh.Paths);
        s.W.Frames(1);
        Assert.True(s.Entry("6001").IsPurchased);
        Assert.False(ShopWorld.On(s.Entry("6001").Cycle));
        // Owning two of 6503 does not close its card, whereas one lamp 6001 closes the lamp's.
        Assert.False(s.Entry("6503").IsPurchased);
        Assert.True(ShopWorld.On(s.Entry("6503").Cycle));
        Assert.Equal("1,200", s.Entry("6000").CycleText!.Value);
        Assert.True(ShopWorld.On(s.Entry("5002").BestTag));
        Assert.False(ShopWorld.On(s.Entry("5002").SaleTag));
        Assert.True(ShopWorld.On(s.Entry("5004").SaleTag));
        // A card without tags is checked too, so a page that showed the tags on every card would
        // fail.
        Assert.False(ShopWorld.On(s.Entry("5001").BestTag) || ShopWorld.On(s.Entry("5001").SaleTag) || ShopWorld.On(s.Entry("5001").NewTag));
    }
}
