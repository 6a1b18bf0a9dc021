/*
 * Drives the inventory of a ShopWorld by buying items, pressing their select buttons and stepping
 * frames, then compares what is switched on with the player's record and the server's copy. Buy
 * comes first where an item is not a default, because its inventory entry has to exist before
 * Fitting can return it for a press. Models, Index and On reduce the ship's components to the
 * codes of the active ones, so checks can compare plain lists. Fitting a hull, lamp or accessory
 * switches models, while a paint changes colours on all five hulls.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Data;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Shop;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Fitting hulls, paints, lamps and accessories: the ship's models, the record, the server and a restart.</summary>
public class OutfittingTests
{
    /// <summary>
    /// Paint has no arm because it recolours hulls instead of switching a model on, so asking for
    /// it throws.
    /// </summary>
    private static IEnumerable<Component> Models(UIItem inv, ItemCodes.Kind kind) => kind switch
    {
        ItemCodes.Kind.Ship => inv.ArrShipModel,
        ItemCodes.Kind.Lamp => inv.ArrLamp,
        ItemCodes.Kind.Accessory => inv.ArrAcc,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A component of another type gives an empty string instead of throwing, which then shows up
    /// as a mismatch in the expected list.
    /// </summary>
    private static string Index(Component c) => c switch
    {
        ShipInfo s => s.Index,
        LampInfo l => l.Index,
        AccInfo a => a.Index,
        ShipBottomInfo b => b.Index,
        _ => "",
    };

    /// <summary>
    /// Reads the object's own switch, not whether its parents are active, so it also works while
    /// the page around it is hidden. Codes come back in array order.
    /// </summary>
    private static string[] On(IEnumerable<Component> models) => models.Where(m => m.GameObject.ActiveSelf).Select(Index).ToArray();

    /// <summary>
    /// Resets the balance to 20000 before each purchase, so buying several items in a row does not
    /// run it down. It pays, waits for the server's answer and gives the page one frame before it
    /// insists on the done view. The item is then owned but not yet fitted.
    /// </summary>
    private static void Buy(ShopWorld s, string code)
    {
        s.SetCycle(20000);
        var popup = s.Open(code);
        popup.BuyWithCycle();
        s.Answered(popup);
        s.W.Frames(1);
        Assert.True(ShopWorld.On(popup.BuyDone));
    }

    [Fact]
    public void ANewPlayerSeesTheDefaultHullAndPaintFittedAndMarked()
    {
        using var s = new ShopWorld();
        Assert.Equal(["5000"], On(s.Inventory.ArrShipModel));
        Assert.Equal(["5000"], On(s.Inventory.ArrBottomShipSprite));
        Assert.Empty(On(s.Inventory.ArrLamp));
        Assert.Empty(On(s.Inventory.ArrAcc));
        Assert.True(s.Fitting("5000").Fitted);
        Assert.True(s.Fitting("5500").Fitted);
        var white = ShipPaints.Schemes["white"];
        // Hidden hulls are included, since each must wear the default scheme before it is ever
        // shown.
        foreach (var part in s.Inventory.ArrShipModel.Select(h => h.GameObject.GetComponentInChildren<PaintedPart>(includeInactive: true)!))
            Assert.Equal(white.hull, part.Material!.Hull);
    }

    /// <summary>
    /// Each row is one category: the code to fit, its kind, and the field that holds it in the
    /// saved JSON, which also picks the matching property in the two switches below.
    /// </summary>
    [Theory]
    [InlineData("5003", ItemCodes.Kind.Ship, "current_ship")]
    [InlineData("6001", ItemCodes.Kind.Lamp, "current_lamp")]
    [InlineData("6102", ItemCodes.Kind.Accessory, "current_accessories")]
    public void FittingSwitchesExactlyOneModelOnAndReachesTheRecordTheFileAndTheServer(string code, ItemCodes.Kind kind, string field)
    {
        using var s = new ShopWorld();
        Buy(s, code);
        var entry = s.Fitting(code);
        // Buying must not fit the item by itself; otherwise the press below would prove nothing.
        Assert.False(entry.Fitted);
        entry.BtnSelect!.OnClick.Invoke();
        // The category is unmarked for one frame, then this entry is marked.
        s.W.Frames(1);
        s.W.Frames(1);
        // Comparing with a one-element list checks both that the new model is on and that the
        // previous one, such as the default hull 5000, went off.
        Assert.Equal([code], On(Models(s.Inventory, kind)));
        Assert.True(entry.Fitted);
        // The mark is unique per category, so a fitted hull and a fitted paint may both be marked
        // at once.
        Assert.Single(s.Inventory.UIInventoryItems, e => e.Fitted && ItemCodes.KindOf(e.ShopItemData!.Index) == kind);
        var store = UserInfo.Instance;
        Assert.Equal(code, field switch { "current_ship" => store.CurrentShip, "current_lamp" => store.CurrentLamp, _ => store.CurrentAccessories });
        // Matched as raw text, so the file must already be written at this point and have no space
        // after the colon.
        Assert.Contains($"\"{field}\":\"{code}\"", File.ReadAllText(store.FilePath));
        var info = s.ServerInfo();
        Assert.Equal(code, field switch { "current_ship" => info.CurrentShip, "current_lamp" => info.CurrentLamp, _ => info.CurrentAccessories });
        if (kind == ItemCodes.Kind.Ship) Assert.Equal([code], On(s.Inventory.ArrBottomShipSprite));
    }

    /// <summary>
    /// Pressing another lamp replaces the fitted one, while pressing the fitted lamp again empties
    /// the slot. Each press gets two frames because the marks are cleared in one and set in the
    /// next.
    /// </summary>
    [Fact]
    public void FittingASecondLampSwapsItAndPressingTheFittedLampTakesItOff()
    {
        using var s = new ShopWorld();
        Buy(s, "6000");
        Buy(s, "6001");
        s.Fitting("6000").BtnSelect!.OnClick.Invoke();
        s.W.Frames(2);
        s.Fitting("6001").BtnSelect!.OnClick.Invoke();
        s.W.Frames(2);
        Assert.Equal(["6001"], On(s.Inventory.ArrLamp));
        Assert.False(s.Fitting("6000").Fitted);
        Assert.True(s.Fitting("6001").Fitted);
        Assert.Equal("6001", s.ServerInfo().CurrentLamp);

        s.Fitting("6001").BtnSelect!.OnClick.Invoke();
        s.W.Frames(2);
        Assert.Empty(On(s.Inventory.ArrLamp));
        Assert.False(s.Fitting("6001").Fitted);
        Assert.Equal("", UserInfo.Instance.CurrentLamp);
        // The local record must hold exactly an empty string for no lamp; for the server's copy
        // null is accepted too.
        Assert.True(string.IsNullOrEmpty(s.ServerInfo().CurrentLamp));
    }

    [Fact]
    public void APaintRecoloursAllFiveHullsAndUndersidesSoALaterHullWearsIt()
    {
        using var s = new ShopWorld();
        Buy(s, "5505");
        // 5004 is bought but not fitted yet, so the loop below checks its recolouring while that
        // hull is still hidden.
        Buy(s, "5004");
        s.Fitting("5505").BtnSelect!.OnClick.Invoke();
        s.W.Frames(2);
        var lemon = ShipPaints.Schemes["lemon"];
        // Four things per slot must agree: the material's name, the two colours on the renderer
        // and the underside's sprite name. MaterialName takes the slot because each hull has a
        // material of its own for the same scheme.
        for (var slot = 0; slot < 5; slot++)
        {
            var hull = s.Inventory.ArrShipModel[slot];
            var part = hull.Transform.Find(UIItem.HullParts[slot].model)!.Find(UIItem.HullParts[slot].colour)!.GameObject.GetComponent<PaintedPart>()!;
            Assert.Equal(ShipPaints.MaterialName("lemon", slot), part.Material!.Name);
            Assert.Equal(lemon.hull, part.Target!.MaterialColors[ShipModels.HullMaterial]);
            Assert.Equal(lemon.stripe, part.Target.MaterialColors[ShipModels.StripeMaterial]);
            Assert.Equal(ShipPaints.MaterialName("lemon", slot), s.Inventory.ArrBottomShipSprite[slot].GameObject.GetComponent<Image>()!.Sprite!.Name);
        }
        s.Fitting("5004").BtnSelect!.OnClick.Invoke();
        s.W.Frames(2);
        Assert.Equal(["5004"], On(s.Inventory.ArrShipModel));
        // Without includeInactive the search passes over inactive objects, so this reads a
        // renderer that is really on show.
        var shown = s.Inventory.ArrShipModel[4].GameObject.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(lemon.hull, shown.MaterialColors[ShipModels.HullMaterial]);
        Assert.Equal("5505", UserInfo.Instance.CurrentPaint);
    }

    [Fact]
    public void TheFittedSetComesBackAfterARestart()
    {
        // The server is declared outside both worlds, so it outlives the first one. The second
        // world joins as the same player and has to rebuild the fittings without a single press.
        using var server = new LiveServer();
        using (var s = new ShopWorld(shared: server, player: "returning"))
        {
            foreach (var code in new[] { "5002", "5506", "6003", "6101" }) Buy(s, code);
            foreach (var code in new[] { "5002", "5506", "6003", "6101" })
            {
                s.Fitting(code).BtnSelect!.OnClick.Invoke();
                s.W.Frames(2);
            }
            // Comes last, before the world is disposed, so that the fittings have reached the
            // server when the second world starts.
            s.Server.Settle(s.W);
        }
        using var again = new ShopWorld(shared: server, player: "returning");
        var inv = again.Inventory;
        Assert.Equal(["5002"], On(inv.ArrShipModel));
        Assert.Equal(["6003"], On(inv.ArrLamp));
        Assert.Equal(["6101"], On(inv.ArrAcc));
        var navy = ShipPaints.Schemes["navy"];
        // Index 2 is hull 5002; its colour shows that the paint was applied again and not merely
        // marked.
        Assert.Equal(navy.hull, inv.ArrShipModel[2].GameObject.GetComponentInChildren<MeshRenderer>()!.MaterialColors[ShipModels.HullMaterial]);
        foreach (var code in new[] { "5002", "5506", "6003", "6101" }) Assert.True(again.Fitting(code).Fitted, code);
        // The default hull must lose its mark when a stored choice takes its place.
        Assert.False(again.Fitting("5000").Fitted);
        Assert.True(again.Entry("5002").IsPurchased);
    }

    [Fact]
    public void OnTheBookPageAPlayerSwitchesToTheItemsFitsAHullAndComesBackToTheBook()
    {
        using var s = new ShopWorld();
        Buy(s, "5002");
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>(includeInactive: true)!;
        var page = GameObject.Find(CollectionPage.PageName)!.GetComponent<SeaSweep.Game.Collection.CollectionPageControls>()!;
        // Sends a click through the world instead of invoking OnClick, then gives the page two
        // frames to react.
        void Press(Button? b) { s.W.Click(b!.GetComponent<Widget>()!); s.W.Frames(2); }
        Press(view.Btnlist[1]);
        // The page slides in over PageSlideSeconds; the extra 0.1 lets it come to rest before the
        // views are read.
        s.W.Seconds(SeaSweep.Game.Screens.ViewController.PageSlideSeconds + 0.1f);
        Assert.True(page.BookView!.ActiveInHierarchy);
        Assert.False(page.ItemView!.ActiveInHierarchy);

        Press(page.ItemHalf);
        Assert.True(page.ItemView.ActiveInHierarchy);
        Assert.False(page.BookView.ActiveInHierarchy);
        Assert.False(page.BookTab!.GameObject.ActiveInHierarchy);
        // The bought hull is listed on the item half and fitting it shows it on the sea's ship.
        Press(s.Fitting("5002").BtnSelect);
        Assert.True(s.Fitting("5002").Fitted);
        Assert.Equal(["5002"], On(s.Inventory.ArrShipModel));
        Assert.Equal("5002", UserInfo.Instance.CurrentShip);

        Press(page.CollectionHalf);
        Assert.True(page.BookTab.GameObject.ActiveInHierarchy);
        Assert.False(page.ItemView.ActiveInHierarchy);
        Press(page.MissionTab);
        // The flags are book, emblem and mission in that order, and just one of them may be on.
        Assert.Equal([false, false, true], new[] { page.BookView, page.EmblemView, page.MissionView }.Select(v => v!.ActiveInHierarchy));
        Press(page.BookTab);
        Assert.Equal([true, false, false], new[] { page.BookView, page.EmblemView, page.MissionView }.Select(v => v!.ActiveInHierarchy));
    }

    /// <summary>
    /// The inventory is wired by hand from plain objects, so its tab logic runs without the shop or
    /// the server. A button's name picks an index, and that index drives ViewControl, SwitchOnText
    /// and the inverted SwitchOffText together.
    /// </summary>
    [Fact]
    public void TheMenuTabsSwitchViewsByThePressedButtonsName()
    {
        using var w = new GameWorld();
        var go = new GameObject("Inventory");
        GameObject Obj(string n) => new(n, go.Transform);
        var inv = go.AddComponent<Inventory>(i =>
        {
            i.FirstBtnOn = Obj("first"); i.SecondBtnOn = Obj("second"); i.SecondButtons = Obj("buttons");
            i.CollectView = Obj("collect"); i.ItemView = Obj("items");
            i.ViewControl = [Obj("v0"), Obj("v1"), Obj("v2")];
            i.SwitchOnText = [Obj("on0"), Obj("on1"), Obj("on2")];
            i.SwitchOffText = [Obj("off0"), Obj("off1"), Obj("off2")];
            i.Contents = [Obj("c0").Transform, Obj("c1").Transform];
        });
        var scroll = go.AddComponent<ScrollRect>();
        inv.Scroll = scroll;
        inv.ButtonClick("button_item");
        Assert.False(inv.CollectView!.ActiveSelf);
        Assert.True(inv.ItemView!.ActiveSelf);
        Assert.True(inv.SecondBtnOn!.ActiveSelf);
        Assert.False(inv.FirstBtnOn!.ActiveSelf);
        inv.ButtonClick("mission_button");
        // The mission tab scrolls the second list and shows view 2, so the off-text at index 2 is
        // the one that goes dark.
        Assert.Same(inv.Contents[1], scroll.Content);
        Assert.Equal([false, false, true], inv.ViewControl.Select(v => v!.ActiveSelf));
        Assert.Equal([false, false, true], inv.SwitchOnText.Select(v => v!.ActiveSelf));
        Assert.Equal([true, true, false], inv.SwitchOffText.Select(v => v!.ActiveSelf));
        inv.ButtonClick("emblem_button");
        // The emblem tab uses the second list as well, so Content stays where the mission tab left
        // it.
        Assert.Same(inv.Contents[1], scroll.Content);
        inv.BannerAdSetActive();
        Assert.Same(inv.Contents[0], scroll.Content);
        Assert.Equal([true, false, false], inv.ViewControl.Select(v => v!.ActiveSelf));
        // An unknown name changes nothing: the first view, set by BannerAdSetActive just before,
        // must still be showing.
        inv.ButtonClick("something_else");
        Assert.Equal([true, false, false], inv.ViewControl.Select(v => v!.ActiveSelf));
    }
}
