using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Data;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Shop;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Fitting hulls, paints, lamps and accessories: the ship's models, the record, the server and a restart.</summary>
public class OutfittingTests
{
    private static IEnumerable<Component> Models(UIItem inv, ItemCodes.Kind kind) => kind switch
    {
        ItemCodes.Kind.Ship => inv.arrShipModel,
        ItemCodes.Kind.Lamp => inv.arrLamp,
        ItemCodes.Kind.Accessory => inv.arrAcc,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static string Index(Component c) => c switch
    {
        ShipInfo s => s.index,
        LampInfo l => l.index,
        AccInfo a => a.index,
        ShipBottomInfo b => b.index,
        _ => "",
    };

    private static string[] On(IEnumerable<Component> models) => models.Where(m => m.gameObject.activeSelf).Select(Index).ToArray();

    private static void Buy(ShopWorld s, string code)
    {
        s.SetCycle(20000);
        var popup = s.Open(code);
        popup.BuyWithCycle();
        s.Answered(popup);
        s.w.Frames(1);
        Assert.True(ShopWorld.On(popup.buyDone));
    }

    [Fact]
    public void A_new_player_sees_the_default_hull_and_paint_fitted_and_marked()
    {
        using var s = new ShopWorld();
        Assert.Equal(["5000"], On(s.inventory.arrShipModel));
        Assert.Equal(["5000"], On(s.inventory.arrBottomShipSprite));
        Assert.Empty(On(s.inventory.arrLamp));
        Assert.Empty(On(s.inventory.arrAcc));
        Assert.True(s.Fitting("5000").fitted);
        Assert.True(s.Fitting("5500").fitted);
        var white = ShipPaints.Schemes["white"];
        foreach (var part in s.inventory.arrShipModel.Select(h => h.gameObject.GetComponentInChildren<PaintedPart>(includeInactive: true)!))
            Assert.Equal(white.hull, part.material!.hull);
    }

    [Theory]
    [InlineData("5003", ItemCodes.Kind.Ship, "current_ship")]
    [InlineData("6001", ItemCodes.Kind.Lamp, "current_lamp")]
    [InlineData("6102", ItemCodes.Kind.Accessory, "current_accessories")]
    public void Fitting_switches_exactly_one_model_on_and_reaches_the_record_the_file_and_the_server(string code, ItemCodes.Kind kind, string field)
    {
        using var s = new ShopWorld();
        Buy(s, code);
        var entry = s.Fitting(code);
        Assert.False(entry.fitted);
        entry.btnSelect!.onClick.Invoke();
        // The category is unmarked for one frame, then this entry is marked.
        s.w.Frames(1);
        s.w.Frames(1);
        Assert.Equal([code], On(Models(s.inventory, kind)));
        Assert.True(entry.fitted);
        Assert.Single(s.inventory.uIInventoryItems, e => e.fitted && ItemCodes.KindOf(e.shopItemData!.index) == kind);
        var store = UserInfo.Instance;
        Assert.Equal(code, field switch { "current_ship" => store.current_ship, "current_lamp" => store.current_lamp, _ => store.current_accessories });
        Assert.Contains($"\"{field}\":\"{code}\"", File.ReadAllText(store.FilePath));
        var info = s.ServerInfo();
        Assert.Equal(code, field switch { "current_ship" => info.current_ship, "current_lamp" => info.current_lamp, _ => info.current_accessories });
        if (kind == ItemCodes.Kind.Ship) Assert.Equal([code], On(s.inventory.arrBottomShipSprite));
    }

    [Fact]
    public void Fitting_a_second_lamp_swaps_it_and_pressing_the_fitted_lamp_takes_it_off()
    {
        using var s = new ShopWorld();
        Buy(s, "6000");
        Buy(s, "6001");
        s.Fitting("6000").btnSelect!.onClick.Invoke();
        s.w.Frames(2);
        s.Fitting("6001").btnSelect!.onClick.Invoke();
        s.w.Frames(2);
        Assert.Equal(["6001"], On(s.inventory.arrLamp));
        Assert.False(s.Fitting("6000").fitted);
        Assert.True(s.Fitting("6001").fitted);
        Assert.Equal("6001", s.ServerInfo().current_lamp);

        s.Fitting("6001").btnSelect!.onClick.Invoke();
        s.w.Frames(2);
        Assert.Empty(On(s.inventory.arrLamp));
        Assert.False(s.Fitting("6001").fitted);
        Assert.Equal("", UserInfo.Instance.current_lamp);
        Assert.True(string.IsNullOrEmpty(s.ServerInfo().current_lamp));
    }

    [Fact]
    public void A_paint_recolours_all_five_hulls_and_undersides_so_a_later_hull_wears_it()
    {
        using var s = new ShopWorld();
        Buy(s, "5505");
        Buy(s, "5004");
        s.Fitting("5505").btnSelect!.onClick.Invoke();
        s.w.Frames(2);
        var lemon = ShipPaints.Schemes["lemon"];
        for (var slot = 0; slot < 5; slot++)
        {
            var hull = s.inventory.arrShipModel[slot];
            var part = hull.transform.Find(UIItem.HullParts[slot].model)!.Find(UIItem.HullParts[slot].colour)!.gameObject.GetComponent<PaintedPart>()!;
            Assert.Equal(ShipPaints.MaterialName("lemon", slot), part.material!.name);
            Assert.Equal(lemon.hull, part.target!.materialColors[ShipModels.HullMaterial]);
            Assert.Equal(lemon.stripe, part.target.materialColors[ShipModels.StripeMaterial]);
            Assert.Equal(ShipPaints.MaterialName("lemon", slot), s.inventory.arrBottomShipSprite[slot].gameObject.GetComponent<Image>()!.sprite!.name);
        }
        s.Fitting("5004").btnSelect!.onClick.Invoke();
        s.w.Frames(2);
        Assert.Equal(["5004"], On(s.inventory.arrShipModel));
        var shown = s.inventory.arrShipModel[4].gameObject.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(lemon.hull, shown.materialColors[ShipModels.HullMaterial]);
        Assert.Equal("5505", UserInfo.Instance.current_paint);
    }

    [Fact]
    public void The_fitted_set_comes_back_after_a_restart()
    {
        using var server = new LiveServer();
        using (var s = new ShopWorld(shared: server, player: "returning"))
        {
            foreach (var code in new[] { "5002", "5506", "6003", "6101" }) Buy(s, code);
            foreach (var code in new[] { "5002", "5506", "6003", "6101" })
            {
                s.Fitting(code).btnSelect!.onClick.Invoke();
                s.w.Frames(2);
            }
            s.server.Settle(s.w);
        }
        using var again = new ShopWorld(shared: server, player: "returning");
        var inv = again.inventory;
        Assert.Equal(["5002"], On(inv.arrShipModel));
        Assert.Equal(["6003"], On(inv.arrLamp));
        Assert.Equal(["6101"], On(inv.arrAcc));
        var navy = ShipPaints.Schemes["navy"];
        Assert.Equal(navy.hull, inv.arrShipModel[2].gameObject.GetComponentInChildren<MeshRenderer>()!.materialColors[ShipModels.HullMaterial]);
        foreach (var code in new[] { "5002", "5506", "6003", "6101" }) Assert.True(again.Fitting(code).fitted, code);
        Assert.False(again.Fitting("5000").fitted);
        Assert.True(again.Entry("5002").IsPurchased);
    }

    [Fact]
    public void On_the_book_page_a_player_switches_to_the_items_fits_a_hull_and_comes_back_to_the_book()
    {
        using var s = new ShopWorld();
        Buy(s, "5002");
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>(includeInactive: true)!;
        var page = GameObject.Find(CollectionPage.PageName)!.GetComponent<SeaSweep.Game.Collection.CollectionPageControls>()!;
        void Press(Button? b) { s.w.Click(b!.GetComponent<Widget>()!); s.w.Frames(2); }
        Press(view.btnlist[1]);
        s.w.Seconds(SeaSweep.Game.Screens.ViewController.PageSlideSeconds + 0.1f);
        Assert.True(page.bookView!.activeInHierarchy);
        Assert.False(page.itemView!.activeInHierarchy);

        Press(page.itemHalf);
        Assert.True(page.itemView.activeInHierarchy);
        Assert.False(page.bookView.activeInHierarchy);
        Assert.False(page.bookTab!.gameObject.activeInHierarchy);
        // The bought hull is listed on the item half and fitting it shows it on the sea's ship.
        Press(s.Fitting("5002").btnSelect);
        Assert.True(s.Fitting("5002").fitted);
        Assert.Equal(["5002"], On(s.inventory.arrShipModel));
        Assert.Equal("5002", UserInfo.Instance.current_ship);

        Press(page.collectionHalf);
        Assert.True(page.bookTab.gameObject.activeInHierarchy);
        Assert.False(page.itemView.activeInHierarchy);
        Press(page.missionTab);
        Assert.Equal([false, false, true], new[] { page.bookView, page.emblemView, page.missionView }.Select(v => v!.activeInHierarchy));
        Press(page.bookTab);
        Assert.Equal([true, false, false], new[] { page.bookView, page.emblemView, page.missionView }.Select(v => v!.activeInHierarchy));
    }

    [Fact]
    public void The_menu_tabs_switch_views_by_the_pressed_buttons_name()
    {
        using var w = new GameWorld();
        var go = new GameObject("Inventory");
        GameObject Obj(string n) => new(n, go.transform);
        var inv = go.AddComponent<Inventory>(i =>
        {
            i.firstBtnOn = Obj("first"); i.secondBtnOn = Obj("second"); i.secondButtons = Obj("buttons");
            i.collectView = Obj("collect"); i.itemView = Obj("items");
            i.viewControll = [Obj("v0"), Obj("v1"), Obj("v2")];
            i.switchOnText = [Obj("on0"), Obj("on1"), Obj("on2")];
            i.switchOffText = [Obj("off0"), Obj("off1"), Obj("off2")];
            i.contents = [Obj("c0").transform, Obj("c1").transform];
        });
        var scroll = go.AddComponent<ScrollRect>();
        inv.scroll = scroll;
        inv.ButtonClick("button_item");
        Assert.False(inv.collectView!.activeSelf);
        Assert.True(inv.itemView!.activeSelf);
        Assert.True(inv.secondBtnOn!.activeSelf);
        Assert.False(inv.firstBtnOn!.activeSelf);
        inv.ButtonClick("mission_button");
        Assert.Same(inv.contents[1], scroll.content);
        Assert.Equal([false, false, true], inv.viewControll.Select(v => v!.activeSelf));
        Assert.Equal([false, false, true], inv.switchOnText.Select(v => v!.activeSelf));
        Assert.Equal([true, true, false], inv.switchOffText.Select(v => v!.activeSelf));
        inv.ButtonClick("emblem_button");
        Assert.Same(inv.contents[1], scroll.content);
        inv.BannerAdSetActive();
        Assert.Same(inv.contents[0], scroll.content);
        Assert.Equal([true, false, false], inv.viewControll.Select(v => v!.activeSelf));
        inv.ButtonClick("something_else");
        Assert.Equal([true, false, false], inv.viewControll.Select(v => v!.activeSelf));
    }
}
