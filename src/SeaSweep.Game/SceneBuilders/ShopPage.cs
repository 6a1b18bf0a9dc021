/*
 * Lays out the shop page in code and passes the finished pieces to the components that run it.
 * Build makes the header, then has TabbedLists make the tabs with their lists, then adds
 * UIShopPage with those lists, the purse text and two templates. ShopEntry and BuyPopUp wrap their
 * builders in Template lambdas, so a run makes a fresh tree with its own local references. One
 * EnvItemCounts is shared by the page and the entries' count chips. Alternatives such as the two
 * prices sit on the same spot, and the component that receives them has to show the right one.
 */
using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// Fills the shop page of the in-game strip: the shop with its six sections, the entry and buy
/// popup templates and the "Buy_PopUp" layer on top. What is bought is fitted on the book page's
/// item half (<see cref="ItemsView"/>).
/// </summary>
public static class ShopPage
{
    public const string RootName = "ShopPage";
    /// <summary>The buy popup's preview: its control and its template share the name, which the spawner checks.</summary>
    public const string PreviewName = "env_preview";
    /// <summary>World x of the shop page in the in-game page strip.</summary>
    public const float PageX = -11.25f;

    public static readonly Color Backdrop = Color.Hex("#CDEFF4");
    public static readonly Color BackdropBottom = Color.Hex("#8ED2E2");
    public static readonly Color Orange = Color.Hex("#F08A24");
    /// <summary>
    /// Fills the "Owned" plate of a shop entry. The "New" badge has the same hex value written out
    /// in ShopEntry, so a change here alone leaves that badge as it was.
    /// </summary>
    public static readonly Color Mint = Color.Hex("#22A87A");

    /// <summary>What the builder made, for the scene's wiring, the screen tour and the tests.</summary>
    public sealed record Parts(UIShopPage Shop, EnvItemCounts EnvItems, ShopTabs Sections, Button ToSea);

    /// <summary>The top of the sections' tabs and the foot of their lists, in the page's reference pixels.</summary>
    public const float ContentTop = 745f, ContentFoot = -850f;

    /// <summary>
    /// Makes the icon without art and then sets its sprite from a full resource path. The section
    /// art is addressed that way (an ItemArt folder plus a code), while Ui.Icon is otherwise given
    /// bare names such as "icon_home".
    /// </summary>
    static Image ItemIcon(Transform parent, string name, Vector2 position, float size, string path)
    {
        var img = Ui.Icon(parent, name, position, size, "");
        img.Sprite = Resources.Load<Sprite>(path);
        return img;
    }

    /// <summary>Fills <paramref name="page"/>; <paramref name="popups"/> gets the skip tickets, <paramref name="inventory"/> the items bought.</summary>
    public static Parts Build(GameObject page, PopupController? popups, UIItem inventory)
    {
        var root = page.Transform;
        // Takes over an Image the page already has and adds one only when there is none, so the
        // background is set on a single Image.
        var bg = page.GetComponent<Image>() ?? page.AddComponent<Image>();
        // As wide as every page's background: the strip clip keeps it off the neighbouring page.
        bg.Size = new Vector2(MenuPages.BackgroundWidth, 2200);
        bg.Color = Backdrop;
        bg.GradientBottom = BackdropBottom;

        // ---- header: back to the sea, the title, the cycle held ----
        var toSea = Ui.Button(root, "To Sea", new Vector2(-430, 835), new Vector2(150, 140), "", () => { }, "button_secondary");
        // Clears what Ui.Button attached for the empty action. The button goes out through
        // Parts.ToSea without a listener, and whoever receives it has to add the real one.
        toSea.OnClick.RemoveAllListeners();
        Ui.Icon(toSea.Transform, "Icon", new Vector2(0, 6), 96, "icon_home");
        var ribbon = Ui.Panel(root, "Title", new Vector2(-40, 835), new Vector2(440, 130), "button_primary");
        ribbon.RaycastTarget = false;
        UiLoc.Label(ribbon.Transform, "Text", new Vector2(0, 4), new Vector2(400, 110), LangKey.ShopTitle, 60, Color.White, bold: true).Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var wallet = Ui.Panel(root, "Cycle", new Vector2(360, 835), new Vector2(330, 112), "panel_dark");
        wallet.RaycastTarget = false;
        Ui.Icon(wallet.Transform, "Icon", new Vector2(-109, 0), 96, "icon_cycle");
        // The "0" is only the text at build time. The label is handed to UIShopPage as
        // TxtUserCycle further down.
        var cycleText = Ui.Label(wallet.Transform, "Value", new Vector2(34, 0), new Vector2(210, 90), "0", 50, Color.White, bold: true);
        cycleText.Shadow = Color.Black.WithAlpha(0.35f);

        // ---- shop sections, from under the header to the page's foot ----
        var shopView = Ui.Node(root, "Shop View", Vector2.Zero);
        // The order is a contract: these keys, the icons below and lists[0] to lists[5] in the
        // UIShopPage wiring go by the same position. A section that is moved or inserted has to
        // change in all three, or items land under the wrong tab.
        var sectionKeys = new[] { LangKey.ShopSectionShips, LangKey.ShopSectionPaints, LangKey.ShopSectionLamps, LangKey.ShopSectionDecor, LangKey.ShopSectionNature, LangKey.ShopSectionTickets };
        // One item of the section stands for the whole section on its tab.
        var sectionIcons = new[] { ItemArt.ShipIcons + "ship_5001", ItemArt.PaintIcons + "paint_5502", ItemArt.LampIcons + "lamp_6000", ItemArt.AccIcons + "acc_6100", ItemArt.EnvIcons + "env_dolphin", ItemArt.TicketIcons + "ticket_150" };
        // With ContentTop 745 and ContentFoot -850 the tabs are centred at y 665 and, being 160
        // high, reach from 745 down to 585. The lists are 745 - 180 + 850 = 1415 high around y
        // -142.5, so they run from 565 to -850 and leave a gap of 20 under the tabs. Three cells
        // of 340 take 1020 of the 1040 width.
        var sections = TabbedLists(shopView, "Section", sectionKeys, sectionIcons, ContentTop - 80, 172, new Vector2(162, 160),
            new Vector2(0, (ContentTop - 180 + ContentFoot) / 2), new Vector2(1040, ContentTop - 180 - ContentFoot), new Vector2(340, 450), out var lists);

        // Made before the shop because both the entry template and UIShopPage need this same
        // instance; with separate ones the chips would count something other than the page.
        var envItems = page.AddComponent<EnvItemCounts>();
        var shop = page.AddComponent<UIShopPage>(s =>
        {
            s.ShipItemContent = lists[0];
            s.PaintItemContent = lists[1];
            s.LampItemContent = lists[2];
            s.AccessoriesItemContent = lists[3];
            s.EnvItemContent = lists[4];
            s.SkipadItemContent = lists[5];
            // The template's lambda captures envItems, which is how an entry made later still
            // reaches the page's counts.
            s.ShopItemTemplate = ShopEntry(envItems);
            s.BuyPopUpTemplate = BuyPopUp();
            s.TxtUserCycle = cycleText;
            s.Inventory = inventory;
            s.EnvCounts = envItems;
            // May be null, since Build accepts a page without a popup controller.
            s.PopupController = popups;
            s.Sections = sections;
        });
        // Last, so purchases open above everything else on the page.
        shop.BuyPopUpLayer = Ui.Node(root, UIShopPage.BuyPopUpParentName, Vector2.Zero).Transform;
        return new Parts(shop, envItems, sections, toSea);
    }

    /// <summary>
    /// A row of tabs centred on the view, each over a list of its own (three cells a row), and the
    /// switch that shows one list at a time.
    /// </summary>
    internal static ShopTabs TabbedLists(GameObject view, string prefix, int[] keys, string[] icons, float tabY, float tabStep, Vector2 tabSize,
        Vector2 listAt, Vector2 listSize, Vector2 cell, out Transform[] lists)
    {
        // The number of keys sets the number of tabs, and icons is read with the same index, so it
        // needs at least as many elements or the loop throws.
        var count = keys.Length;
        var tabs = new Button[count];
        var views = new GameObject?[count];
        lists = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x 0 for odd and even counts alike. Six tabs at a step of 172 give
            // (0 - 2.5) * 172 = -430 for the first and +430 for the last; with a width of 162 that
            // leaves 10 between neighbours.
            tabs[i] = Tab(view.Transform, $"{prefix} {i}", new Vector2((i - (count - 1) / 2f) * tabStep, tabY), tabSize, icons[i], keys[i]);
            // Two different objects come back: lists[i] is the scrolling content that entries are
            // put into, views[i] the clipped frame around it that is switched on and off.
            lists[i] = List(view.Transform, $"{prefix} {i} List", listAt, listSize, cell, 3, LangKey.InventoryNone, out views[i]);
        }
        // List leaves its frame switched off, so nothing shows below the tabs until ShopTabs turns
        // one of these views on.
        return view.AddComponent<ShopTabs>(t =>
        {
            t.Tabs = tabs;
            t.Views = views;
            t.OnSprite = Ui.TrySprite("button_primary");
            // The same face that Tab builds with, so a tab looks unselected until ShopTabs gives
            // it the other sprite.
            t.OffSprite = Ui.TrySprite("panel");
        });
    }

    /// <summary>A tab: an icon with its caption below, on a rounded face.</summary>
    static Button Tab(Transform parent, string name, Vector2 at, Vector2 size, string iconPath, int key)
    {
        // The caption is left empty because the label is made separately below, where it gets its
        // own place under the icon and follows a language key.
        var b = Ui.Button(parent, name, at, size, "", () => { }, "panel");
        b.OnClick.RemoveAllListeners();
        // Icon and caption are sized from the tab: at a height of 160 the icon is 90 and spans y
        // -23 to 67, while the caption is centred at -50 and ends at -28, just below it. A much
        // lower tab would shrink the icon towards nothing.
        ItemIcon(b.Transform, "Icon", new Vector2(0, 22), size.Y - 70, iconPath);
        var t = UiLoc.Label(b.Transform, "Label", new Vector2(0, -size.Y / 2 + 30), new Vector2(size.X - 10, 44), key, 32, Ui.Ink, bold: true);
        t.Outline = Color.White;
        return b;
    }

    /// <summary>A clipped, scrolling list whose content lays its children out in a grid.</summary>
    static Transform List(Transform parent, string name, Vector2 at, Vector2 size, Vector2 cell, int columns, int emptyKey, out GameObject? view)
    {
        var viewport = Ui.Panel(parent, name, at, size, "panel_dark", Color.White.WithAlpha(0.35f));
        var content = Ui.Node(viewport.Transform, "Content", Vector2.Zero);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>(r => r.Content = content.Transform);
        // Hangs on the viewport and not on the content, so it does not move with the scrolling and
        // the grid does not lay it out as a cell.
        var note = UiLoc.Label(viewport.Transform, "Empty", new Vector2(0, size.Y / 2 - 160), new Vector2(size.X - 120, 120), emptyKey, 42, Color.White, bold: true);
        note.Shadow = Color.Black.WithAlpha(0.3f);
        content.AddComponent<ItemGrid>(g =>
        {
            g.Columns = columns;
            g.Cell = cell;
            // The grid's upper edge, measured from the middle of the viewport: half the height
            // less a margin of 10, which is 697.5 for the shop's lists of 1415.
            g.Top = size.Y / 2 - 10;
            g.Scroll = scroll;
            // The grid is handed the note because it is the one that deals with the content's
            // children.
            g.EmptyNote = note.GameObject;
        });
        // Starts off so that the lists, which all lie on the same spot, do not show through one
        // another before a tab is chosen.
        viewport.GameObject.SetActive(false);
        view = viewport.GameObject;
        return content.Transform;
    }

    /// <summary>
    /// Makes a price button whose whole face can be pressed: the Button sits on the panel itself.
    /// The amount and the button are handed out separately, so the entry can write the one and
    /// listen to the other, while the returned object is what gets shown or hidden.
    /// </summary>
    static GameObject Pill(Transform parent, string name, Vector2 at, Vector2 size, string sprite, string icon, out Text value, out Button button)
    {
        var img = Ui.Panel(parent, name, at, size, sprite);
        button = img.GameObject.AddComponent<Button>();
        Ui.Icon(img.Transform, "Icon", new Vector2(-size.X / 2 + 48, 4), 70, icon);
        // Shifted right and 90 narrower than the pill to leave room for the icon. On a pill of 270
        // the text box spans x -60 to 120, with the icon centred at -87.
        value = Ui.Label(img.Transform, "Value", new Vector2(30, 4), new Vector2(size.X - 90, size.Y - 16), "0", 44, Color.White, bold: true);
        value.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        return img.GameObject;
    }

    static GameObject Badge(Transform parent, string name, Vector2 at, Color colour, int key)
    {
        var b = Ui.Panel(parent, name, at, new Vector2(130, 56), "", colour);
        // Half the height of 56, which makes the ends fully round. A new height needs a new
        // radius.
        b.CornerRadius = 28;
        b.RaycastTarget = false;
        UiLoc.Label(b.Transform, "Text", new Vector2(0, 1), new Vector2(124, 50), key, 32, Color.White, bold: true);
        return b.GameObject;
    }

    /// <summary>One shop entry: a card with the icon, the name, the badges and the price button.</summary>
    static Template ShopEntry(EnvItemCounts envItems) => new("shop_item", parent =>
    {
        // The card is 20 smaller each way than the 340 x 450 cell that Build asks for, and that
        // difference is the gap between cards.
        var cardImg = Ui.Panel(parent!, "shop_item", Vector2.Zero, new Vector2(320, 430));
        var go = cardImg.GameObject;
        var t = go.Transform;
        var glow = Ui.Icon(t, "Glow", new Vector2(0, 70), 250, "particle_soft");
        glow.Color = Color.Hex("#BFF3FF").WithAlpha(0.8f);
        var icon = Ui.Icon(t, "Icon", new Vector2(0, 70), 210, "");
        var name = Ui.Label(t, "Name", new Vector2(0, -78), new Vector2(300, 80), "", 34, Ui.Ink, bold: true);
        // The three badges share one corner, so they cover each other if more than one is on. Only
        // "New" is switched off here; UiShopItem gets all three as its tags.
        var best = Badge(t, "Best", new Vector2(-80, 180), Color.Hex("#E8505B"), LangKey.ShopBest);
        var sale = Badge(t, "Sale", new Vector2(-80, 180), Color.Hex("#7A5CE0"), LangKey.ShopSale);
        var fresh = Badge(t, "New", new Vector2(-80, 180), Color.Hex("#22A87A"), LangKey.ShopNew);
        fresh.SetActive(false);
        // The cycle price, the claim price and the "Owned" plate have the same place and size, so
        // swapping one for another does not shift the card. Both prices are still on when the
        // builder ends, and UiShopItem receives them to choose from.
        var cycle = Pill(t, "Cycle Price", new Vector2(0, -162), new Vector2(270, 92), "button_primary", "icon_cycle", out var cycleText, out var btnCycle);
        var debris = Pill(t, "Claim Price", new Vector2(0, -162), new Vector2(270, 92), "button_secondary", "icon_debris", out var debrisText, out var btnDebris);
        var owned = Ui.Panel(t, "Owned", new Vector2(0, -162), new Vector2(270, 92), "", Mint);
        owned.CornerRadius = 46;
        owned.RaycastTarget = false;
        UiLoc.Label(owned.Transform, "Text", new Vector2(0, 2), new Vector2(260, 80), LangKey.ShopOwned, 40, Color.White, bold: true);
        owned.GameObject.SetActive(false);
        var entry = go.AddComponent<UiShopItem>(e =>
        {
            e.ShipName = name;
            e.ItemIcon = icon;
            e.BestTag = best;
            e.SaleTag = sale;
            e.NewTag = fresh;
            e.Cycle = cycle;
            e.CycleText = cycleText;
            e.Debris = debris;
            e.DebrisText = debrisText;
            e.BtnCycle = btnCycle;
            e.BtnDebris = btnDebris;
            e.OwnedMark = owned.GameObject;
        });
        // The card as a whole can be pressed too, apart from its price buttons. It has to come
        // after the entry component, whose PressCard it calls.
        go.AddComponent<Button>().OnClick.AddListener(entry.PressCard);
        // Environment items: how many are held, on a round chip in the corner.
        var chip = Ui.Panel(t, "Held", new Vector2(112, 178), new Vector2(76, 76), "", Orange);
        chip.CornerRadius = 38;
        chip.RaycastTarget = false;
        var held = Ui.Label(chip.Transform, "Count", new Vector2(0, 2), new Vector2(74, 64), "0", 36, Color.White, bold: true);
        // The chip needs the entry to know which item it belongs to and the shared counts to know
        // the number held.
        chip.GameObject.AddComponent<EnvHeldChip>(h => { h.Entry = entry; h.Counts = envItems; h.Count = held; });
        return go;
    });

    /// <summary>The buy popup: the offer, the success view and the failure view.</summary>
    static Template BuyPopUp() => new("buy_popup", parent =>
    {
        var root = Ui.Node(parent!, "buy_popup", Vector2.Zero);
        var dim = root.AddComponent<Image>();
        dim.Size = new Vector2(1400, 2200);
        dim.Color = Color.Hex("#06223A").WithAlpha(0.6f);
        var panel = Ui.Panel(root.Transform, "Panel", new Vector2(0, -20), new Vector2(900, 1300)).Transform;
        // Glow, icon and item name hang on the panel and not in one of the views, so they stay in
        // place when the offer gives way to the success, failure or unavailable view.
        var glow = Ui.Icon(panel, "Glow", new Vector2(0, 230), 420, "particle_soft");
        glow.Color = Color.Hex("#FFE27A").WithAlpha(0.7f);
        var icon = Ui.Icon(panel, "Icon", new Vector2(0, 230), 240, "");

        // Makes one of the popup's exchangeable views with its title ribbon. The ribbon's middle
        // is at y 640 and the panel's upper edge at 650, so it straddles the edge. The view is
        // returned switched on; those other than the offer are switched off once they are filled.
        GameObject View(string name, int titleKey)
        {
            var v = Ui.Node(panel, name, Vector2.Zero);
            var r = Ui.Panel(v.Transform, "Title", new Vector2(0, 640), new Vector2(620, 132), "button_primary");
            r.RaycastTarget = false;
            UiLoc.Label(r.Transform, "Text", new Vector2(0, 4), new Vector2(580, 110), titleKey, 56, Color.White, bold: true).Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
            return v;
        }

        // ---- the offer ----
        var offer = View("Offer", LangKey.BuyTitle);
        var o = offer.Transform;
        var name = Ui.Label(panel, "Name", new Vector2(0, -20), new Vector2(820, 90), "", 58, Ui.Ink, bold: true);
        var desc = Ui.Label(o, "Desc", new Vector2(0, -150), new Vector2(780, 170), "", 38, Ui.Ink.WithAlpha(0.85f));
        // Lies exactly over the ordinary description as its fixed-text alternative. It starts off,
        // and UIBuyPopUp gets it as SkipAdDesc.
        var skipDesc = UiLoc.Label(o, "Skip Desc", new Vector2(0, -150), new Vector2(780, 170), LangKey.BuySkipDesc, 38, Ui.Ink.WithAlpha(0.85f));
        skipDesc.GameObject.SetActive(false);
        var cyclePrice = Ui.Panel(o, "Cycle Price", new Vector2(0, -300), new Vector2(380, 104), "panel_dark");
        cyclePrice.RaycastTarget = false;
        Ui.Icon(cyclePrice.Transform, "Icon", new Vector2(-130, 0), 84, "icon_cycle");
        var cycleText = Ui.Label(cyclePrice.Transform, "Value", new Vector2(40, 2), new Vector2(270, 90), "0", 54, Color.White, bold: true);
        // A bare node around the pill and its note, so one switch hides both. The note is also
        // passed on by itself and can be hidden while the price stays.
        var claimPrice = Ui.Node(o, "Claim Price", new Vector2(0, -300));
        var claimPill = Ui.Panel(claimPrice.Transform, "Pill", Vector2.Zero, new Vector2(380, 104), "panel_dark");
        claimPill.RaycastTarget = false;
        Ui.Icon(claimPill.Transform, "Icon", new Vector2(-130, 0), 84, "icon_debris");
        var debrisText = Ui.Label(claimPill.Transform, "Value", new Vector2(40, 2), new Vector2(270, 90), "0", 54, Color.White, bold: true);
        var claimNote = UiLoc.Label(claimPrice.Transform, "Note", new Vector2(0, -84), new Vector2(800, 60), LangKey.BuyClaimNote, 30, Ui.Ink.WithAlpha(0.7f));
        var buyGroup = Ui.Node(o, "Buy Button", new Vector2(0, -490));
        var btnBuy = Ui.Button(buyGroup.Transform, "Buy", Vector2.Zero, new Vector2(520, 160), ShippedLang.Placed(LangKey.BuyWithCycle), () => { });
        btnBuy.OnClick.RemoveAllListeners();
        // The caption was set once when the button was made; this ties it to the key as well. It
        // relies on Ui.Button having made a Text child for a caption that is not empty.
        UiLoc.Follow(btnBuy.GetComponentInChildren<Text>()!, LangKey.BuyWithCycle);
        var claimGroup = Ui.Node(o, "Claim Button", new Vector2(0, -490));
        var btnClaim = Ui.Button(claimGroup.Transform, "Claim", Vector2.Zero, new Vector2(520, 160), ShippedLang.Placed(LangKey.BuyClaim), () => { }, "button_secondary");
        btnClaim.OnClick.RemoveAllListeners();
        UiLoc.Follow(btnClaim.GetComponentInChildren<Text>()!, LangKey.BuyClaim);
        // An environment item can be watched on the move before it is bought.
        var spawn = Ui.Node(o, "Preview Point", new Vector2(0, 230));
        // Has to carry PreviewName, the same name as the template below, because the spawner
        // checks it.
        var preview = Ui.Button(o, PreviewName, new Vector2(300, 90), new Vector2(230, 80), "", () => { }, "button_secondary");
        preview.OnClick.RemoveAllListeners();
        UiLoc.Label(preview.Transform, "Label", new Vector2(0, 3), new Vector2(220, 70), LangKey.BuyPreview, 34, Color.White, bold: true).Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var spawner = root.AddComponent<PopupCreateItem>(c =>
        {
            c.SpawnPoint = spawn.Transform;
            c.PreviewTemplate = new Template(PreviewName, parent =>
            {
                var picture = Ui.Icon(parent!, PreviewName, Vector2.Zero, 150, "");
                // Read when the preview is made, not when the popup is built, at which point the
                // icon has no art yet. The preview therefore shows the item the popup is offering
                // at that moment.
                picture.Sprite = icon.Sprite;
                picture.RaycastTarget = false;
                // The spawner tells its previews by this marker; it takes no part in the sea's physics.
                picture.GameObject.AddComponent<SphereCollider>(m => m.Enabled = false);
                picture.GameObject.AddComponent<PreviewHop>();
                return picture.GameObject;
            });
        });
        // One preview at a time: the last one goes before the next starts.
        preview.OnClick.AddListener(spawner.ClearPreviews);
        preview.OnClick.AddListener(spawner.CreatePreview);
        preview.OnClick.AddListener(() => SoundManager.Instance?.PlayBtnSound());
        var close = Ui.Button(o, "Close", new Vector2(410, 620), new Vector2(112, 112), "", () => { }, "button_gray");
        close.OnClick.RemoveAllListeners();
        Ui.Icon(close.Transform, "X", Vector2.Zero, 76, "icon_close");
        BackButton.Mark(close);

        // ---- bought ----
        var done = View("Done", LangKey.BuyDoneTitle);
        var d = done.Transform;
        // Two wordings for the same spot, both on at first. UIBuyPopUp holds them as its default
        // and environment variants and has to leave only one showing.
        var plainDone = UiLoc.Label(d, "Text", new Vector2(0, -170), new Vector2(780, 160), LangKey.BuyDoneText, 44, Ui.Ink, bold: true).GameObject;
        var envDone = UiLoc.Label(d, "Env Text", new Vector2(0, -170), new Vector2(780, 160), LangKey.BuyDoneEnvText, 44, Ui.Ink, bold: true).GameObject;
        var ok = OkButton(d);
        BackButton.Mark(ok);
        // Off like the failure and unavailable views, so a new popup opens on the offer.
        done.SetActive(false);

        // ---- not enough cycle ----
        var fail = View("Failure", LangKey.BuyFailTitle);
        var f = fail.Transform;
        UiLoc.Label(f, "Text", new Vector2(0, -140), new Vector2(780, 150), LangKey.BuyFailText, 40, Ui.Ink, bold: true);
        var need = Ui.Panel(f, "Shortfall", new Vector2(0, -300), new Vector2(720, 110), "panel_dark");
        need.RaycastTarget = false;
        UiLoc.Label(need.Transform, "Label", new Vector2(-130, 2), new Vector2(400, 90), LangKey.BuyShortfall, 36, Color.White, TextAnchor.MiddleLeft, bold: true);
        Ui.Icon(need.Transform, "Icon", new Vector2(130, 0), 76, "icon_cycle");
        var shortfall = Ui.Label(need.Transform, "Value", new Vector2(250, 2), new Vector2(170, 90), "0", 44, Color.Hex("#FFD45C"), bold: true);
        var okFail = OkButton(f);
        BackButton.Mark(okFail);
        fail.SetActive(false);

        // ---- nothing bought (yet): no connection, or the server refused ----
        var off = View("Unavailable", LangKey.BuyOfflineTitle);
        // Passed to UIBuyPopUp as a Text and not just as an object, which lets that one view carry
        // a different message for each reason the purchase did not go through.
        var offLine = UiLoc.Label(off.Transform, "Text", new Vector2(0, -170), new Vector2(780, 220), LangKey.BuyNeedsLink, 42, Ui.Ink, bold: true);
        var okOff = OkButton(off.Transform);
        BackButton.Mark(okOff);
        off.SetActive(false);

        // ---- the server's answer on its way: over the buy buttons, which cannot be pressed meanwhile ----
        var waiting = Ui.Panel(o, "Waiting", new Vector2(0, -490), new Vector2(520, 160), "panel_dark");
        UiLoc.Label(waiting.Transform, "Text", new Vector2(0, 2), new Vector2(500, 140), LangKey.BuyWaiting, 50, Color.White, bold: true);
        waiting.GameObject.SetActive(false);

        // Comes after all the views because it takes references to their parts. The prices,
        // buttons and views that overlap above are given as separate fields so that UIBuyPopUp can
        // switch between them.
        root.AddComponent<UIBuyPopUp>(p =>
        {
            p.IconItem = icon;
            p.NameItem = name;
            p.DescItem = desc;
            p.Close = close;
            p.Cycle = cyclePrice.GameObject;
            p.CycleText = cycleText;
            p.CycleBtn = buyGroup;
            p.BtnBuy = btnBuy;
            p.Debris = claimPrice;
            p.DebrisText = debrisText;
            p.DebrisBtn = claimGroup;
            p.BtnDebrisBuy = btnClaim;
            p.SkipAdDesc = skipDesc.GameObject;
            p.PreviewBtn = preview.GameObject;
            p.DebrisNote = claimNote.GameObject;
            p.BuyPopUp = offer;
            p.BuyDone = done;
            p.DefaultBuyDonePopUp = plainDone;
            p.EnvBuyDonePopUp = envDone;
            p.Buyfailure = fail;
            p.BtnBuyDone = ok;
            p.BtnBuyfailure = okFail;
            p.TxtShortfall = shortfall;
            p.Unavailable = off;
            p.TxtUnavailable = offLine;
            p.BtnUnavailable = okOff;
            p.Waiting = waiting.GameObject;
        });
        return root;
    });

    /// <summary>
    /// The confirm button shared by the success, failure and unavailable views, placed at the
    /// height of the buy buttons. It is returned without a listener; UIBuyPopUp receives the three
    /// as BtnBuyDone, BtnBuyfailure and BtnUnavailable.
    /// </summary>
    static Button OkButton(Transform parent)
    {
        var ok = Ui.Button(parent, "OK", new Vector2(0, -490), new Vector2(460, 150), ShippedLang.Placed(LangKey.Ok), () => { });
        ok.OnClick.RemoveAllListeners();
        UiLoc.Follow(ok.GetComponentInChildren<Text>()!, LangKey.Ok);
        return ok;
    }
}
