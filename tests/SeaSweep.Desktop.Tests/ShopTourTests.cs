using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;
using SeaSweep.Game.Shop;

namespace SeaSweep.Desktop.Tests;

/// <summary>The tour's shop stops headless against the real server: reached through the pointer, each pictured in both languages.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class ShopTourTests
{
    private static readonly string[] ShopNames =
        ["shop", "shop-paints", "shop-lamps", "shop-decor", "shop-nature", "shop-tickets", "buy-preview", "buy-popup", "buy-failure", "buy-done", "buy-done-nature", "inventory", "sea-outfitted"];

    [Fact]
    public void From_the_sea_a_player_is_walked_through_the_shop_buys_fits_and_sees_the_ship_outfitted()
    {
        using var game = new LiveGame();
        // The first run up to the sea, then straight to the shop.
        var all = TourStops.All();
        var toSea = all.TakeWhile(s => s.name != "machine").ToList();
        var tour = new Tour([.. toSea, .. all.Where(s => ShopNames.Contains(s.name))]);
        var log = new List<string>();
        tour.harness.log += log.Add;

        Assert.True(tour.harness.Run(game.runtime, 400), "tour failed: " + tour.failure + "\n" + string.Join("\n", log.TakeLast(15)));

        var taken = tour.harness.pictures.Where(p => ShopNames.Contains(p.name)).ToList();
        Assert.Equal(ShopNames.SelectMany(n => new[] { (n, "ko", $"ko/{n}.png"), (n, "en", $"en/{n}.png") }), taken);
        var store = UserInfo.Instance;
        Assert.Equal(("5003", "5505", "6001", "6103"), (store.current_ship, store.current_paint, store.current_lamp, store.current_accessories));
        var shop = GameObject.FindObjectOfType<UIShopPage>(includeInactive: true)!;
        Assert.All(new[] { "5003", "5505", "6001", "6103" }, code => Assert.True(shop.entries.Single(e => e.index == code).IsPurchased));
        Assert.False(shop.entries.Single(e => e.index == "5002").IsPurchased);
        var inv = GameObject.FindObjectOfType<UIItem>(includeInactive: true)!;
        Assert.Equal(["5003"], inv.arrShipModel.Where(m => m.gameObject.activeSelf).Select(m => m.index));
        Assert.Equal(["6001"], inv.arrLamp.Where(m => m.gameObject.activeSelf).Select(m => m.index));
        Assert.Equal(["6103"], inv.arrAcc.Where(m => m.gameObject.activeSelf).Select(m => m.index));
        Assert.False(GameObject.FindObjectOfType<ShopPageLink>(includeInactive: true)!.isOpen);
    }
}
