using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Collection;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Scenes;

/// <summary>
/// Fills the collection page of the in-game strip: the book of special finds, the emblem page with
/// its two tabs and the mission page with the eight chains, plus the notices they raise.
/// </summary>
public static class CollectionPage
{
    public const string PageName = "CollectionPage";
    /// <summary>The page's place in the strip, in reference pixels left of the sea (world x = -5.625).</summary>
    public const float PageX = -1080f;

    public const float ViewWidth = 1000f;

    /// <summary>
    /// Where the parts of the page stand: on a page of its own the book has its title at the top;
    /// on the strip's page it keeps between the strip's title and its menu bar.
    /// </summary>
    private sealed record Layout(bool title, float halvesY, float tabsY, float chipY, float viewY, float viewHeight, float hintY, float itemsTop, float itemsFoot)
    {
        public static readonly Layout OwnPage = new(true, 690, 565, 455, -170, 1130, -765, 625, -765);
        public static readonly Layout StripPage = new(false, 480, 358, 250, -270, 930, -762, 415, -765);
    }
    public const float TrashRow = 236f, MissionRow = 278f, ListTopGap = 22f;

    /// <summary>The names the page's switch acts on: its two halves, then the book's three tabs.</summary>
    public const string CollectionHalf = "button_inven", ItemHalf = "button_item";
    private static readonly string[] TabNames = { "trash_button", "emblem_button", "mission_button" };

    /// <summary>What the page hands back: the book and the controls a player (or the tour) presses.</summary>
    public sealed class Parts
    {
        public UICollection book = null!;
        public CollectionBook loader = null!;
        public GameObject bookView = null!, emblemView = null!, missionView = null!;
        public Button[] tabs = Array.Empty<Button>();
        /// <summary>The player's items, the page's second half.</summary>
        public GameObject itemView = null!;
        public ItemsView.Parts items = null!;
        public ScrollTapSelect emblemTabs = null!;
        public Button? missionOk, foundOk;
    }

    private static Sprite? Picture(string name) => Ui.TrySprite(name);

    /// <summary>White on the chosen tab, dark ink on the grey ones, so both read.</summary>
    private static void TabLook(Text label, bool on)
    {
        label.color = on ? Color.white : Ui.Ink.WithAlpha(0.8f);
        label.shadow = on ? Color.Hex("#0B3F4A").WithAlpha(0.5f) : null;
    }

    /// <summary>
    /// Fills <paramref name="page"/>; <paramref name="outfit"/> are the ship's models, which the item half fits.
    /// The page's notices go on <paramref name="popupLayer"/> (the layer above the menu bar) when there is one.
    /// </summary>
    public static Parts Build(GameObject page, Transform canvas, PopupController popups, GarbageRespawn respawn, ShipOutfitSet.Outfit outfit,
        Transform? popupLayer = null)
    {
        var parts = new Parts();
        // A page the strip made already has its background and title.
        var layout = page.GetComponent<Image>() == null && page.GetComponent<Canvas>() == null ? Layout.OwnPage : Layout.StripPage;
        var root = page.transform;
        // The silhouettes and pictures are drawn while the scene starts and the server answers.
        var pictures = new List<string>();
        for (var i = 0; i < SpriteBank.CollectionPictures; i++) pictures.Add($"special_{i}_sil");
        for (var i = 0; i < SpriteBank.CollectionPictures; i++) pictures.Add($"special_{i}");
        _ = SpriteBank.Warm(pictures);
        // A page the strip made keeps its own background.
        if (page.GetComponent<Image>() == null)
        {
            var back = page.AddComponent<Image>();
            back.size = new Vector2(MenuPages.BackgroundWidth, MenuPages.PageHeight);
            back.color = Color.Hex("#DFF3F7");
            back.gradientBottom = Color.Hex("#A9DCEB");
        }

        var bookGo = new GameObject("Collection", root) { tag = UICollection.Tag, layer = GameObject.UiLayer };
        var book = bookGo.AddComponent<UICollection>();
        // The found kinds join the spawner's pool, and the first batch comes once the book is built.
        book.FoundKindListed += respawn.SetTrashCollection;
        book.Built += respawn.FindTrash;
        book.trash2d = Picture;
        parts.book = book;

        if (layout.title)
        {
            var ribbon = Ui.Panel(root, "Title", new Vector2(0, 835), new Vector2(640, 130), "button_primary");
            ribbon.raycastTarget = false;
            var title = InGameScene.Placed(ribbon.transform, "Text", new Vector2(0, 4), new Vector2(600, 110), LangKey.CollectionTitle, 56, Color.white, bold: true);
            title.shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        }

        // The book half: its three tabs over its three views.
        var collectView = Ui.Node(root, "Collect View", Vector2.Zero);
        var tabRow = Ui.Node(root, "Book Tabs", Vector2.Zero);
        parts.bookView = BookView(collectView.transform, book, layout);
        parts.emblemView = EmblemView(collectView.transform, parts, layout);
        Text? rewardAmount = null;
        parts.missionView = MissionView(collectView.transform, book, layout, () => rewardAmount);
        var keys = new[] { LangKey.CollectionTabBook, LangKey.CollectionTabEmblems, LangKey.Missions };
        var icons = new[] { "icon_book", "emblem_0", "mission_cushion" };
        var tabs = new Button[3];
        var onLabels = new GameObject?[3];
        var offLabels = new GameObject?[3];
        for (var i = 0; i < 3; i++)
            tabs[i] = BookTab(tabRow.transform, TabNames[i], new Vector2(-345 + i * 345, layout.tabsY), icons[i], keys[i], out onLabels[i], out offLabels[i]);

        // The item half, fitted between the halves' switch and the page's foot.
        var itemView = Ui.Node(root, ItemsView.ViewName, Vector2.Zero);
        var itemScale = (layout.itemsTop - layout.itemsFoot) / (ItemsView.Top - ItemsView.Foot);
        itemView.transform.localPosition = new Vector3(0, (layout.itemsTop + layout.itemsFoot) / 2 - itemScale * (ItemsView.Top + ItemsView.Foot) / 2, 0);
        itemView.transform.localScale = new Vector3(itemScale);
        parts.items = ItemsView.Build(itemView, outfit);

        // The switch between the halves.
        var collectionHalf = HalfTab(root, CollectionHalf, new Vector2(-262, layout.halvesY), LangKey.CollectionTitle, out var collectionOn);
        var itemHalf = HalfTab(root, ItemHalf, new Vector2(262, layout.halvesY), LangKey.ShopTabItems, out var itemOn);
        var halves = page.AddComponent<Inventory>(v =>
        {
            v.firstBtnOn = collectionOn;
            v.secondBtnOn = itemOn;
            v.secondButtons = tabRow;
            v.collectView = collectView;
            v.itemView = itemView;
            v.viewControll = new GameObject?[] { parts.bookView, parts.emblemView, parts.missionView };
            v.switchOnText = onLabels;
            v.switchOffText = offLabels;
            // Each view scrolls on its own, so no content is swapped under a shared scroll view.
        });
        foreach (var b in tabs.Append(collectionHalf).Append(itemHalf))
        {
            b.onClick.AddListener(halves.ButtonClick);
            b.onClick.AddListener(() => SoundManager.Instance?.PlayBtnSound());
        }
        halves.ButtonClick(CollectionHalf);
        halves.BannerAdSetActive();

        parts.tabs = tabs;
        parts.itemView = itemView;
        page.AddComponent<CollectionPageControls>(c =>
        {
            c.book = book;
            c.bookTab = tabs[0]; c.emblemTab = tabs[1]; c.missionTab = tabs[2];
            c.collectionHalf = collectionHalf; c.itemHalf = itemHalf;
            c.bookView = parts.bookView; c.emblemView = parts.emblemView; c.missionView = parts.missionView;
            c.itemView = itemView;
            c.emblemTabs = parts.emblemTabs;
        });

        parts.foundOk = FoundPopup(canvas, book);
        // The mission notice of the popup controller, unless the menus built it already. It stands
        // above the whole page (built last on it, or on the popup layer), not inside the book's half:
        // the halves' switch and the tabs neither draw over it nor take its presses, and My Items
        // does not hide it.
        if (popups.missionCompletePopup == null)
        {
            var notice = InGameScene.Popup(popupLayer ?? root, "Mission Complete Popup", new Vector2(860, 960), LangKey.MissionCompleteTitle, popups.CloseMissionCompletePopUp, out var panel);
            rewardAmount = InGameScene.Result(panel, "icon_cycle", LangKey.MissionCompleteCaption, popups.CloseMissionCompletePopUp, out var missionOk);
            popups.missionCompletePopup = notice;
            parts.missionOk = missionOk;
        }
        var controls = page.GetComponent<CollectionPageControls>()!;
        controls.foundOk = parts.foundOk;
        controls.missionOk = parts.missionOk;
        parts.loader = new GameObject("Collection Book", root).AddComponent<CollectionBook>(b =>
        {
            b.uiCollection = book;
            // The owned items go to the skip-ticket count until the shop takes them in this scene.
            b.HandItemsTo(popups.Init);
        });
        return parts;
    }

    /// <summary>One of the book's tabs: its face and label as chosen and as not chosen, which the page's switch shows in turn.</summary>
    private static Button BookTab(Transform parent, string name, Vector2 at, string icon, int key, out GameObject? on, out GameObject? off)
    {
        var size = new Vector2(330, 110);
        var tab = Ui.Button(parent, name, at, size, "", () => { }, "button_gray");
        tab.onClick.RemoveAllListeners();
        GameObject Look(string look, bool chosen)
        {
            var face = Ui.Panel(tab.transform, look, Vector2.Zero, size, chosen ? "button_secondary" : "button_gray");
            face.raycastTarget = false;
            Ui.Icon(face.transform, "Icon", new Vector2(-112, 4), 72, icon).raycastTarget = false;
            var label = InGameScene.Placed(face.transform, "Label", new Vector2(36, 4), new Vector2(220, 96), key, 38, Color.white, bold: true);
            TabLook(label, chosen);
            return face.gameObject;
        }
        off = Look("Off", false);
        on = Look("On", true);
        return tab;
    }

    /// <summary>One half of the page's switch: grey, with its bright face shown while its half is.</summary>
    private static Button HalfTab(Transform parent, string name, Vector2 at, int key, out GameObject on)
    {
        var size = new Vector2(500, 110);
        var tab = Ui.Button(parent, name, at, size, "", () => { }, "button_gray");
        tab.onClick.RemoveAllListeners();
        InGameScene.Placed(tab.transform, "Label", new Vector2(0, 4), new Vector2(470, 96), key, 46, Color.white, bold: true);
        var face = Ui.Panel(tab.transform, "On", Vector2.Zero, size, "button_primary");
        face.raycastTarget = false;
        InGameScene.Placed(face.transform, "Label", new Vector2(0, 4), new Vector2(470, 96), key, 46, Color.white, bold: true).shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        on = face.gameObject;
        return tab;
    }

    public const float SlideSeconds = 0.2f;
    /// <summary>The collection page's place in the strip, in world units.</summary>
    public const float PageWorldX = -5.625f;

    // ---- the book of special finds ----

    private static GameObject BookView(Transform root, UICollection book, Layout layout)
    {
        var view = Ui.Node(root, "Book", Vector2.Zero);
        var chip = Ui.Panel(view.transform, "Found", new Vector2(0, layout.chipY), new Vector2(760, 84), "panel_dark");
        chip.raycastTarget = false;
        InGameScene.Placed(chip.transform, "Label", new Vector2(-90, 0), new Vector2(520, 70), LangKey.CollectionFoundHeader, 34, Color.white, bold: true);
        book.foundCountText = Ui.Label(chip.transform, "Count", new Vector2(270, 0), new Vector2(180, 70), "0 / 15", 40, Color.Hex("#FFE27A"), bold: true);

        var content = List(view.transform, "Slots", SpriteBank.CollectionPictures, TrashRow, layout);
        book.collectionContents = content;
        book.collectionTemplate = TrashSlotTemplate();
        book.onTrashSlotCreated += (i, slot) =>
        {
            slot.transform.localPosition = new Vector3(0, -i * TrashRow, 0);
            if (slot.gameObject.transform.Find("Number")?.gameObject.GetComponent<Text>() is { } n)
                n.text = string.Format(CultureInfo.InvariantCulture, "#{0:00}", i + 1);
        };
        return view;
    }

    /// <summary>A scroll view on the page and the list inside it, the first row at the top.</summary>
    private static Transform List(Transform parent, string name, int rows, float row, Layout layout)
    {
        var frame = Ui.Panel(parent, name + " View", new Vector2(0, layout.viewY), new Vector2(ViewWidth, layout.viewHeight), "panel_dark");
        frame.color = Color.white.WithAlpha(0.55f);
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Node(frame.transform, name, new Vector2(0, layout.viewHeight / 2 - ListTopGap - row / 2 + 8));
        scroll.content = content.transform;
        scroll.contentLength = rows * row + 2 * ListTopGap;
        return content.transform;
    }

    private static Template TrashSlotTemplate() => new("Collection Slot", parent =>
    {
        var card = Ui.Panel(parent ?? throw new ArgumentNullException(nameof(parent), "a slot is made inside its list"), "Collection Slot", Vector2.Zero, new Vector2(940, 218));
        card.raycastTarget = false;
        var slot = card.gameObject.AddComponent<UICollectionTrash>();
        var well = Ui.Panel(card.transform, "Well", new Vector2(-340, 0), new Vector2(200, 190), "", Color.Hex("#CDEBF3"));
        well.cornerRadius = 40;
        well.gradientBottom = Color.Hex("#9FD3E4");
        well.raycastTarget = false;
        slot.trashImage = Ui.Icon(card.transform, "Picture", new Vector2(-340, 0), 180, "");
        slot.trash2d = Picture;
        slot.trashSilhouette = Picture;
        var unknown = Ui.Icon(card.transform, "Unknown", new Vector2(-268, -62), 74, "collection_unknown");
        slot.unknownMark = unknown.gameObject;
        var number = Ui.Label(card.transform, "Number", new Vector2(385, 78), new Vector2(130, 40), "#01", 28, Ui.Ink.WithAlpha(0.45f), TextAnchor.MiddleRight, bold: true);
        number.raycastTarget = false;
        slot.trashName = InGameScene.Placed(card.transform, "Name", new Vector2(75, 58), new Vector2(600, 62), LangKey.CollectionUnknownName, 42, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        slot.trashDesc = InGameScene.Placed(card.transform, "Desc", new Vector2(75, -32), new Vector2(600, 118), LangKey.CollectionUnknownDesc, 31, Ui.Ink.WithAlpha(0.75f), TextAnchor.UpperLeft);
        var found = Ui.Icon(card.transform, "Found", new Vector2(-418, 72), 64, "particle_sparkle");
        found.color = Color.Hex("#FFC93C");
        slot.foundMark = found.gameObject;
        found.gameObject.SetActive(false);
        return card.gameObject;
    });

    /// <summary>The notice after a processing that found a kind: on the sea's page, over the machine's results.</summary>
    private static Button FoundPopup(Transform canvas, UICollection book)
    {
        var popup = InGameScene.Popup(canvas, "Found Popup", new Vector2(860, 1000), LangKey.FoundTitle, book.CloseCollectionFoundPopup, out var panel);
        var glow = Ui.Icon(panel, "Glow", new Vector2(0, 160), 460, "particle_soft");
        glow.color = Color.Hex("#FFE27A").WithAlpha(0.8f);
        var rays = Ui.Icon(panel, "Sparkle", new Vector2(0, 160), 420, "particle_sparkle");
        rays.color = Color.white.WithAlpha(0.6f);
        Ui.Icon(panel, UICollection.PopupIconName, new Vector2(0, 160), 330, "");
        book.getCollectionName = Ui.Label(panel, "Name", new Vector2(0, -75), new Vector2(760, 90), "", 58, Color.Hex("#F08A24"), bold: true);
        book.getCollectionName.outline = Color.white;
        InGameScene.Placed(panel, "Caption", new Vector2(0, -165), new Vector2(740, 70), LangKey.FoundCaption, 40, bold: true);
        var ok = Ui.Button(panel, "OK", new Vector2(0, -350), new Vector2(460, 150), ShippedLang.Placed(LangKey.Ok), book.CloseCollectionFoundPopup);
        InGameScene.Localize(ok.GetComponentInChildren<Text>(includeInactive: true)!, LangKey.Ok);
        book.getCollectionPopup = popup;
        return ok;
    }

    // ---- emblems ----

    private static GameObject EmblemView(Transform root, Parts parts, Layout layout)
    {
        var view = Ui.Node(root, "Emblems", Vector2.Zero);
        // From just under the emblem tabs to the foot of the other views.
        var top = layout.chipY - 75;
        var foot = layout.viewY - layout.viewHeight / 2;
        var height = top - foot;
        var frame = Ui.Panel(view.transform, "Emblem View", new Vector2(0, (top + foot) / 2), new Vector2(ViewWidth, height), "panel_dark");
        frame.color = Color.white.WithAlpha(0.55f);
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.contentLength = height;
        // Two rows of two, as tall as the frame allows.
        var cell = MathF.Min(480, height / 2 - 30);
        var select = frame.gameObject.AddComponent<ScrollTapSelect>();
        select.scroll = scroll;
        var tabs = new Button[2];
        var tabLabels = new Text[2];
        var tabKeys = new[] { LangKey.EmblemTabUser, LangKey.EmblemTabSeason };
        for (var i = 0; i < 2; i++)
        {
            tabs[i] = Ui.Button(view.transform, "Emblem Tab " + i, new Vector2(-235 + i * 470, layout.chipY - 5), new Vector2(450, 100), "", () => { }, i == 0 ? "button_primary" : "button_gray");
            tabLabels[i] = InGameScene.Placed(tabs[i].transform, "Label", new Vector2(0, 4), new Vector2(420, 90), tabKeys[i], 36, Color.white, bold: true);
            TabLook(tabLabels[i], i == 0);
        }
        select.buttons = tabs;
        select.onSelected += chosen =>
        {
            for (var i = 0; i < 2; i++)
            {
                tabs[i].GetComponent<Image>()!.sprite = Ui.TrySprite(i == chosen ? "button_primary" : "button_gray");
                TabLook(tabLabels[i], i == chosen);
            }
        };
        string[] names = { ScrollTapSelect.UserContents, ScrollTapSelect.SeasonContents };
        var perTab = SpriteBank.EmblemCount / 2;
        for (var t = 0; t < 2; t++)
        {
            var content = Ui.Node(frame.transform, names[t], Vector2.Zero);
            select.contentSizeFitters.Add(content);
            for (var k = 0; k < perTab; k++)
                Emblem(content.transform, t * perTab + k, new Vector2(k % 2 == 0 ? -240 : 240, (k < 2 ? 1 : -1) * (cell / 2 + 12)), cell);
            if (t == 1) content.SetActive(false);
        }
        scroll.content = select.contentSizeFitters[0].transform;
        parts.emblemTabs = select;
        InGameScene.Placed(view.transform, "Hint", new Vector2(0, layout.hintY), new Vector2(900, 50), LangKey.EmblemHint, 30, Ui.Ink.WithAlpha(0.7f));
        return view;
    }

    private static readonly int[] EmblemNames =
        { LangKey.Emblem0Name, LangKey.Emblem1Name, LangKey.Emblem2Name, LangKey.Emblem3Name, LangKey.Emblem4Name, LangKey.Emblem5Name, LangKey.Emblem6Name, LangKey.Emblem7Name };
    private static readonly int[] EmblemDescs =
        { LangKey.Emblem0Desc, LangKey.Emblem1Desc, LangKey.Emblem2Desc, LangKey.Emblem3Desc, LangKey.Emblem4Desc, LangKey.Emblem5Desc, LangKey.Emblem6Desc, LangKey.Emblem7Desc };

    private static UICollectionEmblem Emblem(Transform parent, int i, Vector2 at, float height)
    {
        var cell = Ui.Panel(parent, "Emblem " + i, at, new Vector2(450, height));
        var k = height / 480f;
        var emblem = cell.gameObject.AddComponent<UICollectionEmblem>();
        var picture = Ui.Icon(cell.transform, "Picture", new Vector2(0, 50 * k), 320 * k, "emblem_" + i);
        InGameScene.Placed(picture.transform, "Name", new Vector2(0, -210 * k), new Vector2(420, 60), EmblemNames[i], 38, Ui.Ink, bold: true);
        emblem.emblem = picture.gameObject;
        var open = cell.gameObject.AddComponent<Button>();
        // The box takes the picture's place while it is open.
        open.onClick.AddListener(emblem.ActiveEmblemInfo);
        open.onClick.AddListener(emblem.InactiveEmblem);

        var info = Ui.Panel(cell.transform, "Info", Vector2.Zero, new Vector2(450, height), "", Color.Hex("#24597E"));
        info.gradientBottom = Color.Hex("#163D5C");
        var small = Ui.Icon(info.transform, "Icon", new Vector2(0, 140 * k), 150 * k, "emblem_" + i);
        small.raycastTarget = false;
        InGameScene.Placed(info.transform, "Name", new Vector2(0, 30 * k), new Vector2(410, 60), EmblemNames[i], 38, Color.Hex("#FFE27A"), bold: true);
        InGameScene.Placed(info.transform, "Desc", new Vector2(0, -120 * k), new Vector2(400, 220 * k), EmblemDescs[i], 29, Color.white, TextAnchor.UpperCenter);
        var close = info.gameObject.AddComponent<Button>();
        // An emblem's open story closes with the back key before the page goes home.
        BackButton.Mark(close);
        close.onClick.AddListener(emblem.InactiveEmblemInfo);
        close.onClick.AddListener(emblem.ActiveEmblem);
        emblem.emblemInfo = info.gameObject;
        info.gameObject.SetActive(false);
        return emblem;
    }

    // ---- missions ----

    private static readonly string[] ChainIcons = { "mission_cushion", "icon_book", "icon_trash", "icon_ad", "mission_vip", "mission_dolphin", "mission_meteor", "mission_birds" };

    private static GameObject MissionView(Transform root, UICollection book, Layout layout, Func<Text?> rewardAmount)
    {
        var view = Ui.Node(root, "Missions", Vector2.Zero);
        var chip = Ui.Panel(view.transform, "Hint", new Vector2(0, layout.chipY), new Vector2(760, 84), "panel_dark");
        chip.raycastTarget = false;
        InGameScene.Placed(chip.transform, "Label", Vector2.Zero, new Vector2(720, 70), LangKey.MissionHint, 34, Color.white, bold: true);

        book.missionContents = List(view.transform, "Mission Slots", UICollection.SlotCount, MissionRow, layout);
        book.missionTemplate = MissionSlotTemplate();
        book.onMissionSlotCreated += (i, slot) =>
        {
            slot.transform.localPosition = new Vector3(0, -i * MissionRow, 0);
            if (slot.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } icon) icon.sprite = Ui.TrySprite(ChainIcons[i]);
            slot.onRewarded += m =>
            {
                if (rewardAmount() is { } amount) amount.text = string.Format(CultureInfo.InvariantCulture, "+{0:#,0}", m.mission_reward);
            };
        };
        return view;
    }

    private static Template MissionSlotTemplate() => new("Mission Slot", parent =>
    {
        var card = Ui.Panel(parent ?? throw new ArgumentNullException(nameof(parent), "a slot is made inside its list"), "Mission Slot", Vector2.Zero, new Vector2(940, 262));
        card.raycastTarget = false;
        var slot = card.gameObject.AddComponent<UICollectionMission>();
        var badge = Ui.Icon(card.transform, "Icon", new Vector2(-375, 22), 150, "mission_cushion");
        badge.raycastTarget = false;
        slot.missionName = Ui.Label(card.transform, "Name", new Vector2(-25, 80), new Vector2(520, 58), "", 40, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        slot.missionDesc = Ui.Label(card.transform, "Desc", new Vector2(-25, 8), new Vector2(520, 84), "", 29, Ui.Ink.WithAlpha(0.75f), TextAnchor.UpperLeft);
        var well = Ui.Panel(card.transform, "Bar", new Vector2(-80, -82), new Vector2(630, 52), "", Color.Hex("#17324D").WithAlpha(0.85f));
        well.cornerRadius = 26;
        well.raycastTarget = false;
        var fill = Ui.Node(well.transform, "Fill", Vector2.Zero).AddComponent<Image>();
        fill.size = new Vector2(618, 40);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.color = Color.Hex("#5FDDD3");
        fill.gradientBottom = Color.Hex("#14A3A8");
        fill.cornerRadius = 20;
        fill.raycastTarget = false;
        slot.gauge = fill;
        slot.goalAmount = Ui.Label(well.transform, "Goal", new Vector2(0, 2), new Vector2(600, 46), "0 / 0", 30, Color.white, bold: true);
        slot.goalAmount.shadow = Color.black.WithAlpha(0.4f);

        var reward = Ui.Button(card.transform, "Reward", new Vector2(352, 4), new Vector2(220, 220), "", () => { }, "button_gray");
        reward.onClick.RemoveAllListeners();
        reward.onClick.AddListener(slot.RewardMission);
        slot.rewardBtn = reward;
        slot.rewardFace = reward.GetComponent<Image>()!;
        slot.waitingLook = Ui.TrySprite("button_gray");
        slot.readyLook = Ui.TrySprite("button_secondary");
        Ui.Icon(reward.transform, "Cycle", new Vector2(0, 46), 78, "icon_cycle");
        slot.rewardAmount = Ui.Label(reward.transform, "Amount", new Vector2(0, -16), new Vector2(200, 56), "0", 42, Color.white, bold: true);
        slot.rewardAmount.shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var claim = InGameScene.Placed(reward.transform, "Claim", new Vector2(0, -70), new Vector2(200, 46), LangKey.MissionClaim, 32, Color.Hex("#FFF3A0"), bold: true);
        slot.claimLabel = claim.gameObject;
        claim.gameObject.SetActive(false);

        // Over the reward button, taking its presses once the chain is done.
        var done = Ui.Node(card.transform, "Complete", new Vector2(352, 4));
        var cover = done.AddComponent<Image>();
        cover.size = new Vector2(230, 230);
        cover.color = Color.white.WithAlpha(0.01f);
        Ui.Icon(done.transform, "Stamp", new Vector2(0, 12), 170, "mission_done");
        InGameScene.Placed(done.transform, "Label", new Vector2(0, -88), new Vector2(200, 46), LangKey.MissionDone, 34, Color.Hex("#2E8F45"), bold: true);
        slot.missionComplete = done;
        done.SetActive(false);
        return card.gameObject;
    });
}
