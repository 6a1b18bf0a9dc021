using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Collection;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.SceneBuilders;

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
    private sealed record Layout(bool Title, float HalvesY, float TabsY, float ChipY, float ViewY, float ViewHeight, float HintY, float ItemsTop, float ItemsFoot)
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
        public UICollection Book = null!;
        public CollectionBook Loader = null!;
        public GameObject BookView = null!, EmblemView = null!, MissionView = null!;
        public Button[] Tabs = Array.Empty<Button>();
        /// <summary>The player's items, the page's second half.</summary>
        public GameObject ItemView = null!;
        public ItemsView.Parts Items = null!;
        public ScrollTapSelect EmblemTabs = null!;
        public Button? MissionOk, FoundOk;
    }

    private static Sprite? Picture(string name) => Ui.TrySprite(name);

    /// <summary>White on the chosen tab, dark ink on the grey ones, so both read.</summary>
    private static void TabLook(Text label, bool on)
    {
        label.Color = on ? Color.White : Ui.Ink.WithAlpha(0.8f);
        label.Shadow = on ? Color.Hex("#0B3F4A").WithAlpha(0.5f) : null;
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
        var root = page.Transform;
        // The silhouettes and pictures are drawn while the scene starts and the server answers.
        var pictures = new List<string>();
        for (var i = 0; i < SpriteBank.CollectionPictures; i++) pictures.Add($"special_{i}_sil");
        for (var i = 0; i < SpriteBank.CollectionPictures; i++) pictures.Add($"special_{i}");
        _ = SpriteBank.Warm(pictures);
        // A page the strip made keeps its own background.
        if (page.GetComponent<Image>() == null)
        {
            var back = page.AddComponent<Image>();
            back.Size = new Vector2(MenuPages.BackgroundWidth, MenuPages.PageHeight);
            back.Color = Color.Hex("#DFF3F7");
            back.GradientBottom = Color.Hex("#A9DCEB");
        }

        var bookGo = new GameObject("Collection", root) { Tag = UICollection.ObjectTag, Layer = GameObject.UiLayer };
        var book = bookGo.AddComponent<UICollection>();
        // The found kinds join the spawner's pool, and the first batch comes once the book is built.
        book.FoundKindListed += respawn.SetTrashCollection;
        book.Built += respawn.FindTrash;
        book.Trash2d = Picture;
        parts.Book = book;

        if (layout.Title)
        {
            var ribbon = Ui.Panel(root, "Title", new Vector2(0, 835), new Vector2(640, 130), "button_primary");
            ribbon.RaycastTarget = false;
            var title = InGameScene.Placed(ribbon.Transform, "Text", new Vector2(0, 4), new Vector2(600, 110), LangKey.CollectionTitle, 56, Color.White, bold: true);
            title.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        }

        // The book half: its three tabs over its three views.
        var collectView = Ui.Node(root, "Collect View", Vector2.Zero);
        var tabRow = Ui.Node(root, "Book Tabs", Vector2.Zero);
        parts.BookView = BookView(collectView.Transform, book, layout);
        parts.EmblemView = EmblemView(collectView.Transform, parts, layout);
        Text? rewardAmount = null;
        parts.MissionView = MissionView(collectView.Transform, book, layout, () => rewardAmount);
        var keys = new[] { LangKey.CollectionTabBook, LangKey.CollectionTabEmblems, LangKey.Missions };
        var icons = new[] { "icon_book", "emblem_0", "mission_cushion" };
        var tabs = new Button[3];
        var onLabels = new GameObject?[3];
        var offLabels = new GameObject?[3];
        for (var i = 0; i < 3; i++)
            tabs[i] = BookTab(tabRow.Transform, TabNames[i], new Vector2(-345 + i * 345, layout.TabsY), icons[i], keys[i], out onLabels[i], out offLabels[i]);

        // The item half, fitted between the halves' switch and the page's foot.
        var itemView = Ui.Node(root, ItemsView.ViewName, Vector2.Zero);
        var itemScale = (layout.ItemsTop - layout.ItemsFoot) / (ItemsView.Top - ItemsView.Foot);
        itemView.Transform.LocalPosition = new Vector3(0, (layout.ItemsTop + layout.ItemsFoot) / 2 - itemScale * (ItemsView.Top + ItemsView.Foot) / 2, 0);
        itemView.Transform.LocalScale = new Vector3(itemScale);
        parts.Items = ItemsView.Build(itemView, outfit);

        // The switch between the halves.
        var collectionHalf = HalfTab(root, CollectionHalf, new Vector2(-262, layout.HalvesY), LangKey.CollectionTitle, out var collectionOn);
        var itemHalf = HalfTab(root, ItemHalf, new Vector2(262, layout.HalvesY), LangKey.ShopTabItems, out var itemOn);
        var halves = page.AddComponent<Inventory>(v =>
        {
            v.FirstBtnOn = collectionOn;
            v.SecondBtnOn = itemOn;
            v.SecondButtons = tabRow;
            v.CollectView = collectView;
            v.ItemView = itemView;
            v.ViewControl = new GameObject?[] { parts.BookView, parts.EmblemView, parts.MissionView };
            v.SwitchOnText = onLabels;
            v.SwitchOffText = offLabels;
            // Each view scrolls on its own, so no content is swapped under a shared scroll view.
        });
        foreach (var b in tabs.Append(collectionHalf).Append(itemHalf))
        {
            b.OnClick.AddListener(halves.ButtonClick);
            b.OnClick.AddListener(() => SoundManager.Instance?.PlayBtnSound());
        }
        halves.ButtonClick(CollectionHalf);
        halves.BannerAdSetActive();

        parts.Tabs = tabs;
        parts.ItemView = itemView;
        page.AddComponent<CollectionPageControls>(c =>
        {
            c.Book = book;
            c.BookTab = tabs[0]; c.EmblemTab = tabs[1]; c.MissionTab = tabs[2];
            c.CollectionHalf = collectionHalf; c.ItemHalf = itemHalf;
            c.BookView = parts.BookView; c.EmblemView = parts.EmblemView; c.MissionView = parts.MissionView;
            c.ItemView = itemView;
            c.EmblemTabs = parts.EmblemTabs;
        });

        parts.FoundOk = FoundPopup(canvas, book);
        // The mission notice of the popup controller, unless the menus built it already. It stands
        // above the whole page (built last on it, or on the popup layer), not inside the book's half:
        // the halves' switch and the tabs neither draw over it nor take its presses, and My Items
        // does not hide it.
        if (popups.MissionCompletePopup == null)
        {
            var notice = InGameScene.Popup(popupLayer ?? root, "Mission Complete Popup", new Vector2(860, 960), LangKey.MissionCompleteTitle, popups.CloseMissionCompletePopUp, out var panel);
            rewardAmount = InGameScene.Result(panel, "icon_cycle", LangKey.MissionCompleteCaption, popups.CloseMissionCompletePopUp, out var missionOk);
            popups.MissionCompletePopup = notice;
            parts.MissionOk = missionOk;
        }
        var controls = page.GetComponent<CollectionPageControls>()!;
        controls.FoundOk = parts.FoundOk;
        controls.MissionOk = parts.MissionOk;
        parts.Loader = new GameObject("Collection Book", root).AddComponent<CollectionBook>(b =>
        {
            b.UiCollection = book;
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
        tab.OnClick.RemoveAllListeners();
        GameObject Look(string look, bool chosen)
        {
            var face = Ui.Panel(tab.Transform, look, Vector2.Zero, size, chosen ? "button_secondary" : "button_gray");
            face.RaycastTarget = false;
            Ui.Icon(face.Transform, "Icon", new Vector2(-112, 4), 72, icon).RaycastTarget = false;
            var label = InGameScene.Placed(face.Transform, "Label", new Vector2(36, 4), new Vector2(220, 96), key, 38, Color.White, bold: true);
            TabLook(label, chosen);
            return face.GameObject;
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
        tab.OnClick.RemoveAllListeners();
        InGameScene.Placed(tab.Transform, "Label", new Vector2(0, 4), new Vector2(470, 96), key, 46, Color.White, bold: true);
        var face = Ui.Panel(tab.Transform, "On", Vector2.Zero, size, "button_primary");
        face.RaycastTarget = false;
        InGameScene.Placed(face.Transform, "Label", new Vector2(0, 4), new Vector2(470, 96), key, 46, Color.White, bold: true).Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        on = face.GameObject;
        return tab;
    }

    public const float SlideSeconds = 0.2f;
    /// <summary>The collection page's place in the strip, in world units.</summary>
    public const float PageWorldX = -5.625f;

    // ---- the book of special finds ----

    private static GameObject BookView(Transform root, UICollection book, Layout layout)
    {
        var view = Ui.Node(root, "Book", Vector2.Zero);
        var chip = Ui.Panel(view.Transform, "Found", new Vector2(0, layout.ChipY), new Vector2(760, 84), "panel_dark");
        chip.RaycastTarget = false;
        InGameScene.Placed(chip.Transform, "Label", new Vector2(-90, 0), new Vector2(520, 70), LangKey.CollectionFoundHeader, 34, Color.White, bold: true);
        book.FoundCountText = Ui.Label(chip.Transform, "Count", new Vector2(270, 0), new Vector2(180, 70), "0 / 15", 40, Color.Hex("#FFE27A"), bold: true);

        var content = List(view.Transform, "Slots", SpriteBank.CollectionPictures, TrashRow, layout);
        book.CollectionContents = content;
        book.CollectionTemplate = TrashSlotTemplate();
        book.OnTrashSlotCreated += (i, slot) =>
        {
            slot.Transform.LocalPosition = new Vector3(0, -i * TrashRow, 0);
            if (slot.GameObject.Transform.Find("Number")?.GameObject.GetComponent<Text>() is { } n)
                n.Value = string.Format(CultureInfo.InvariantCulture, "#{0:00}", i + 1);
        };
        return view;
    }

    /// <summary>A scroll view on the page and the list inside it, the first row at the top.</summary>
    private static Transform List(Transform parent, string name, int rows, float row, Layout layout)
    {
        var frame = Ui.Panel(parent, name + " View", new Vector2(0, layout.ViewY), new Vector2(ViewWidth, layout.ViewHeight), "panel_dark");
        frame.Color = Color.White.WithAlpha(0.55f);
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Node(frame.Transform, name, new Vector2(0, layout.ViewHeight / 2 - ListTopGap - row / 2 + 8));
        scroll.Content = content.Transform;
        scroll.ContentLength = rows * row + 2 * ListTopGap;
        return content.Transform;
    }

    private static Template TrashSlotTemplate() => new("Collection Slot", parent =>
    {
        var card = Ui.Panel(parent ?? throw new ArgumentNullException(nameof(parent), "a slot is made inside its list"), "Collection Slot", Vector2.Zero, new Vector2(940, 218));
        card.RaycastTarget = false;
        var slot = card.GameObject.AddComponent<UICollectionTrash>();
        var well = Ui.Panel(card.Transform, "Well", new Vector2(-340, 0), new Vector2(200, 190), "", Color.Hex("#CDEBF3"));
        well.CornerRadius = 40;
        well.GradientBottom = Color.Hex("#9FD3E4");
        well.RaycastTarget = false;
        slot.TrashImage = Ui.Icon(card.Transform, "Picture", new Vector2(-340, 0), 180, "");
        slot.Trash2d = Picture;
        slot.TrashSilhouette = Picture;
        var unknown = Ui.Icon(card.Transform, "Unknown", new Vector2(-268, -62), 74, "collection_unknown");
        slot.UnknownMark = unknown.GameObject;
        var number = Ui.Label(card.Transform, "Number", new Vector2(385, 78), new Vector2(130, 40), "#01", 28, Ui.Ink.WithAlpha(0.45f), TextAnchor.MiddleRight, bold: true);
        number.RaycastTarget = false;
        slot.TrashName = InGameScene.Placed(card.Transform, "Name", new Vector2(75, 58), new Vector2(600, 62), LangKey.CollectionUnknownName, 42, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        slot.TrashDesc = InGameScene.Placed(card.Transform, "Desc", new Vector2(75, -32), new Vector2(600, 118), LangKey.CollectionUnknownDesc, 31, Ui.Ink.WithAlpha(0.75f), TextAnchor.UpperLeft);
        var found = Ui.Icon(card.Transform, "Found", new Vector2(-418, 72), 64, "particle_sparkle");
        found.Color = Color.Hex("#FFC93C");
        slot.FoundMark = found.GameObject;
        found.GameObject.SetActive(false);
        return card.GameObject;
    });

    /// <summary>The notice after a processing that found a kind: on the sea's page, over the machine's results.</summary>
    private static Button FoundPopup(Transform canvas, UICollection book)
    {
        var popup = InGameScene.Popup(canvas, "Found Popup", new Vector2(860, 1000), LangKey.FoundTitle, book.CloseCollectionFoundPopup, out var panel);
        var glow = Ui.Icon(panel, "Glow", new Vector2(0, 160), 460, "particle_soft");
        glow.Color = Color.Hex("#FFE27A").WithAlpha(0.8f);
        var rays = Ui.Icon(panel, "Sparkle", new Vector2(0, 160), 420, "particle_sparkle");
        rays.Color = Color.White.WithAlpha(0.6f);
        Ui.Icon(panel, UICollection.PopupIconName, new Vector2(0, 160), 330, "");
        book.GetCollectionName = Ui.Label(panel, "Name", new Vector2(0, -75), new Vector2(760, 90), "", 58, Color.Hex("#F08A24"), bold: true);
        book.GetCollectionName.Outline = Color.White;
        InGameScene.Placed(panel, "Caption", new Vector2(0, -165), new Vector2(740, 70), LangKey.FoundCaption, 40, bold: true);
        var ok = Ui.Button(panel, "OK", new Vector2(0, -350), new Vector2(460, 150), ShippedLang.Placed(LangKey.Ok), book.CloseCollectionFoundPopup);
        InGameScene.Localize(ok.GetComponentInChildren<Text>(includeInactive: true)!, LangKey.Ok);
        book.GetCollectionPopup = popup;
        return ok;
    }

    // ---- emblems ----

    private static GameObject EmblemView(Transform root, Parts parts, Layout layout)
    {
        var view = Ui.Node(root, "Emblems", Vector2.Zero);
        // From just under the emblem tabs to the foot of the other views.
        var top = layout.ChipY - 75;
        var foot = layout.ViewY - layout.ViewHeight / 2;
        var height = top - foot;
        var frame = Ui.Panel(view.Transform, "Emblem View", new Vector2(0, (top + foot) / 2), new Vector2(ViewWidth, height), "panel_dark");
        frame.Color = Color.White.WithAlpha(0.55f);
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.ContentLength = height;
        // Two rows of two, as tall as the frame allows.
        var cell = MathF.Min(480, height / 2 - 30);
        var select = frame.GameObject.AddComponent<ScrollTapSelect>();
        select.Scroll = scroll;
        var tabs = new Button[2];
        var tabLabels = new Text[2];
        var tabKeys = new[] { LangKey.EmblemTabUser, LangKey.EmblemTabSeason };
        for (var i = 0; i < 2; i++)
        {
            tabs[i] = Ui.Button(view.Transform, "Emblem Tab " + i, new Vector2(-235 + i * 470, layout.ChipY - 5), new Vector2(450, 100), "", () => { }, i == 0 ? "button_primary" : "button_gray");
            tabLabels[i] = InGameScene.Placed(tabs[i].Transform, "Label", new Vector2(0, 4), new Vector2(420, 90), tabKeys[i], 36, Color.White, bold: true);
            TabLook(tabLabels[i], i == 0);
        }
        select.Buttons = tabs;
        select.OnSelected += chosen =>
        {
            for (var i = 0; i < 2; i++)
            {
                tabs[i].GetComponent<Image>()!.Sprite = Ui.TrySprite(i == chosen ? "button_primary" : "button_gray");
                TabLook(tabLabels[i], i == chosen);
            }
        };
        string[] names = { ScrollTapSelect.UserContents, ScrollTapSelect.SeasonContents };
        var perTab = SpriteBank.EmblemCount / 2;
        for (var t = 0; t < 2; t++)
        {
            var content = Ui.Node(frame.Transform, names[t], Vector2.Zero);
            select.ContentSizeFitters.Add(content);
            for (var k = 0; k < perTab; k++)
                Emblem(content.Transform, t * perTab + k, new Vector2(k % 2 == 0 ? -240 : 240, (k < 2 ? 1 : -1) * (cell / 2 + 12)), cell);
            if (t == 1) content.SetActive(false);
        }
        scroll.Content = select.ContentSizeFitters[0].Transform;
        parts.EmblemTabs = select;
        InGameScene.Placed(view.Transform, "Hint", new Vector2(0, layout.HintY), new Vector2(900, 50), LangKey.EmblemHint, 30, Ui.Ink.WithAlpha(0.7f));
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
        var emblem = cell.GameObject.AddComponent<UICollectionEmblem>();
        var picture = Ui.Icon(cell.Transform, "Picture", new Vector2(0, 50 * k), 320 * k, "emblem_" + i);
        InGameScene.Placed(picture.Transform, "Name", new Vector2(0, -210 * k), new Vector2(420, 60), EmblemNames[i], 38, Ui.Ink, bold: true);
        emblem.Emblem = picture.GameObject;
        var open = cell.GameObject.AddComponent<Button>();
        // The box takes the picture's place while it is open.
        open.OnClick.AddListener(emblem.ActiveEmblemInfo);
        open.OnClick.AddListener(emblem.InactiveEmblem);

        var info = Ui.Panel(cell.Transform, "Info", Vector2.Zero, new Vector2(450, height), "", Color.Hex("#24597E"));
        info.GradientBottom = Color.Hex("#163D5C");
        var small = Ui.Icon(info.Transform, "Icon", new Vector2(0, 140 * k), 150 * k, "emblem_" + i);
        small.RaycastTarget = false;
        InGameScene.Placed(info.Transform, "Name", new Vector2(0, 30 * k), new Vector2(410, 60), EmblemNames[i], 38, Color.Hex("#FFE27A"), bold: true);
        InGameScene.Placed(info.Transform, "Desc", new Vector2(0, -120 * k), new Vector2(400, 220 * k), EmblemDescs[i], 29, Color.White, TextAnchor.UpperCenter);
        var close = info.GameObject.AddComponent<Button>();
        // An emblem's open story closes with the back key before the page goes home.
        BackButton.Mark(close);
        close.OnClick.AddListener(emblem.InactiveEmblemInfo);
        close.OnClick.AddListener(emblem.ActiveEmblem);
        emblem.EmblemInfo = info.GameObject;
        info.GameObject.SetActive(false);
        return emblem;
    }

    // ---- missions ----

    private static readonly string[] ChainIcons = { "mission_cushion", "icon_book", "icon_trash", "icon_ad", "mission_vip", "mission_dolphin", "mission_meteor", "mission_birds" };

    private static GameObject MissionView(Transform root, UICollection book, Layout layout, Func<Text?> rewardAmount)
    {
        var view = Ui.Node(root, "Missions", Vector2.Zero);
        var chip = Ui.Panel(view.Transform, "Hint", new Vector2(0, layout.ChipY), new Vector2(760, 84), "panel_dark");
        chip.RaycastTarget = false;
        InGameScene.Placed(chip.Transform, "Label", Vector2.Zero, new Vector2(720, 70), LangKey.MissionHint, 34, Color.White, bold: true);

        book.MissionContents = List(view.Transform, "Mission Slots", UICollection.SlotCount, MissionRow, layout);
        book.MissionTemplate = MissionSlotTemplate();
        book.OnMissionSlotCreated += (i, slot) =>
        {
            slot.Transform.LocalPosition = new Vector3(0, -i * MissionRow, 0);
            if (slot.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon) icon.Sprite = Ui.TrySprite(ChainIcons[i]);
            slot.OnRewarded += m =>
            {
                if (rewardAmount() is { } amount) amount.Value = string.Format(CultureInfo.InvariantCulture, "+{0:#,0}", m.MissionReward);
            };
        };
        return view;
    }

    private static Template MissionSlotTemplate() => new("Mission Slot", parent =>
    {
        var card = Ui.Panel(parent ?? throw new ArgumentNullException(nameof(parent), "a slot is made inside its list"), "Mission Slot", Vector2.Zero, new Vector2(940, 262));
        card.RaycastTarget = false;
        var slot = card.GameObject.AddComponent<UICollectionMission>();
        var badge = Ui.Icon(card.Transform, "Icon", new Vector2(-375, 22), 150, "mission_cushion");
        badge.RaycastTarget = false;
        slot.MissionName = Ui.Label(card.Transform, "Name", new Vector2(-25, 80), new Vector2(520, 58), "", 40, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        slot.MissionDesc = Ui.Label(card.Transform, "Desc", new Vector2(-25, 8), new Vector2(520, 84), "", 29, Ui.Ink.WithAlpha(0.75f), TextAnchor.UpperLeft);
        var well = Ui.Panel(card.Transform, "Bar", new Vector2(-80, -82), new Vector2(630, 52), "", Color.Hex("#17324D").WithAlpha(0.85f));
        well.CornerRadius = 26;
        well.RaycastTarget = false;
        var fill = Ui.Node(well.Transform, "Fill", Vector2.Zero).AddComponent<Image>();
        fill.Size = new Vector2(618, 40);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.Color = Color.Hex("#5FDDD3");
        fill.GradientBottom = Color.Hex("#14A3A8");
        fill.CornerRadius = 20;
        fill.RaycastTarget = false;
        slot.Gauge = fill;
        slot.GoalAmount = Ui.Label(well.Transform, "Goal", new Vector2(0, 2), new Vector2(600, 46), "0 / 0", 30, Color.White, bold: true);
        slot.GoalAmount.Shadow = Color.Black.WithAlpha(0.4f);

        var reward = Ui.Button(card.Transform, "Reward", new Vector2(352, 4), new Vector2(220, 220), "", () => { }, "button_gray");
        reward.OnClick.RemoveAllListeners();
        reward.OnClick.AddListener(slot.RewardMission);
        slot.RewardBtn = reward;
        slot.RewardFace = reward.GetComponent<Image>()!;
        slot.WaitingLook = Ui.TrySprite("button_gray");
        slot.ReadyLook = Ui.TrySprite("button_secondary");
        Ui.Icon(reward.Transform, "Cycle", new Vector2(0, 46), 78, "icon_cycle");
        slot.RewardAmount = Ui.Label(reward.Transform, "Amount", new Vector2(0, -16), new Vector2(200, 56), "0", 42, Color.White, bold: true);
        slot.RewardAmount.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var claim = InGameScene.Placed(reward.Transform, "Claim", new Vector2(0, -70), new Vector2(200, 46), LangKey.MissionClaim, 32, Color.Hex("#FFF3A0"), bold: true);
        slot.ClaimLabel = claim.GameObject;
        claim.GameObject.SetActive(false);

        // Over the reward button, taking its presses once the chain is done.
        var done = Ui.Node(card.Transform, "Complete", new Vector2(352, 4));
        var cover = done.AddComponent<Image>();
        cover.Size = new Vector2(230, 230);
        cover.Color = Color.White.WithAlpha(0.01f);
        Ui.Icon(done.Transform, "Stamp", new Vector2(0, 12), 170, "mission_done");
        InGameScene.Placed(done.Transform, "Label", new Vector2(0, -88), new Vector2(200, 46), LangKey.MissionDone, 34, Color.Hex("#2E8F45"), bold: true);
        slot.MissionComplete = done;
        done.SetActive(false);
        return card.GameObject;
    });
}
