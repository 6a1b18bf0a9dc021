/*
 * Plays a shortened tour in a live game: the stops up to the sea, then the shop stops, with the
 * others left out. The harness collects the pictures as it runs, and the test afterwards compares
 * them with the expected list. What was bought and fitted is then read from the UserInfo store and
 * from the shop and inventory objects in the scene.
 */
using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;
using SeaSweep.Game.Shop;

namespace SeaSweep.Desktop.Tests;

/// <summary>The tour's shop stops headless against the real server: reached through the pointer, each pictured in both languages.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class ShopTourTests
{
    /// <summary>
    /// Serves both as the filter for the stops and as the expected picture order, so the names must
    /// follow the order in which TourStops.All gives them.
    /// </summary>
    private static readonly string[] ShopNames =
        ["shop", "shop-paints", "shop-lamps", "shop-decor", "shop-nature", "shop-tickets", "buy-preview", "buy-popup", "buy-failure", "buy-done", "buy-done-nature", "inventory", "sea-outfitted"];

    [Fact]
    public void FromTheSeaAPlayerIsWalkedThroughTheShopBuysFitsAndSeesTheShipOutfitted()
    {
        using var game = new LiveGame();
        // The first run up to the sea, then straight to the shop.
        var all = TourStops.All();
        var toSea = all.TakeWhile(s => s.Name != "machine").ToList();
        var tour = new Tour([.. toSea, .. all.Where(s => ShopNames.Contains(s.Name))]);
        var log = new List<string>();
        tour.Harness.LineLogged += log.Add;

        Assert.True(tour.Harness.Run(game.Runtime, 400), "tour failed: " + tour.Failure + "\n" + string.Join("\n", log.TakeLast(15)));

        var taken = tour.Harness.Pictures.Where(p => ShopNames.Contains(p.name)).ToList();
        // Each stop gives its Korean picture first, then the English one: ko/shop.png,
        // en/shop.png, ko/shop-paints.png and so on.
        Assert.Equal(ShopNames.SelectMany(n => new[] { (n, "ko", $"ko/{n}.png"), (n, "en", $"en/{n}.png") }), taken);
        var store = UserInfo.Instance;
        Assert.Equal(("5003", "5505", "6001", "6103"), (store.CurrentShip, store.CurrentPaint, store.CurrentLamp, store.CurrentAccessories));
        // Inactive objects are searched too, because the page need not be open when the walk ends.
        var shop = GameObject.FindObjectOfType<UIShopPage>(includeInactive: true)!;
        Assert.All(new[] { "5003", "5505", "6001", "6103" }, code => Assert.True(shop.Entries.Single(e => e.Index == code).IsPurchased));
        // An entry that was not bought shows that the purchased flag is not simply set on all of
        // them.
        Assert.False(shop.Entries.Single(e => e.Index == "5002").IsPurchased);
        var inv = GameObject.FindObjectOfType<UIItem>(includeInactive: true)!;
        // Comparing the whole list of active models also catches an earlier model left showing
        // beside the new one.
        Assert.Equal(["5003"], inv.ArrShipModel.Where(m => m.GameObject.ActiveSelf).Select(m => m.Index));
        Assert.Equal(["6001"], inv.ArrLamp.Where(m => m.GameObject.ActiveSelf).Select(m => m.Index));
        Assert.Equal(["6103"], inv.ArrAcc.Where(m => m.GameObject.ActiveSelf).Select(m => m.Index));
        Assert.False(GameObject.FindObjectOfType<ShopPageLink>(includeInactive: true)!.IsOpen);
    }
}
