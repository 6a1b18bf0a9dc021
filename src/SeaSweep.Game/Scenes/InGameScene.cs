using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Services;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;
using SeaSweep.Game.Stats;

namespace SeaSweep.Game.Scenes;

/// <summary>The sea with the ship, the trash in front of it and the counters on top.</summary>
public static class InGameScene
{
    public const string Name = "InGame";

    public static readonly string[] RegularTrash =
        { "trash_bottle", "trash_can", "trash_bag", "trash_cup", "trash_box", "trash_net", "trash_tyre", "trash_straw", "trash_jug", "trash_buoy" };

    // Ten spawn points spread over the water in front of the ship.
    public static readonly Vector2[] SpawnPoints =
    {
        new(-1.6f, -4.6f), new(0.1f, -5.0f), new(1.7f, -4.2f), new(-0.8f, -3.0f), new(1.0f, -2.4f),
        new(-1.9f, -1.4f), new(0.2f, -0.9f), new(1.8f, -0.2f), new(-1.0f, 0.8f), new(0.9f, 1.6f),
    };

    /// <summary>The middle of the batch, which every control leaves free.</summary>
    public static readonly Vector2 SpawnCentre = new(0f, -1.8f);

    // Keys of the placed texts in the localisation table.

    internal static string KeyText(int key) => key.ToString(CultureInfo.InvariantCulture);

    /// <summary>A label whose words come from the table by key and follow the language.</summary>
    internal static Text Placed(Transform parent, string name, Vector2 position, Vector2 size, int key, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        UiLoc.Label(parent, name, position, size, key, fontSize, color, align, bold);

    internal static void Localize(Text t, int key) => UiLoc.Follow(t, key);

    public const string TrashRootName = "Trash Root";
    public static readonly Vector3 FloatingRingPosition = new(1.75f, 0.05f, -3.7f);

    public static void Build()
    {
        SceneKit.MainCamera();
        var ship = OceanSet.Build(out var sun, hull: null);
        var outfit = ShipOutfitSet.Build(ship);
        ShipEffect();
        var canvas = SceneKit.Canvas();
        var strip = MenuPages.Build(canvas);
        var main = Hud(strip.mainPopup);

        var root = new GameObject("InGame") { tag = InGame.Tag };
        var ingame = root.AddComponent<InGame>();
        var info = root.AddComponent<GarbageInfo>();
        var respawn = root.AddComponent<GarbageRespawn>();
        ingame.Attach(info, main, respawn);
        info.inGame = ingame;
        info.main = main;
        info.garbageRespawn = respawn;

        var splash = SplashTemplate();
        // The pieces float under one root, which the sky view hides.
        var trashRoot = new GameObject(TrashRootName, root.transform);
        var points = new Transform[SpawnPoints.Length];
        for (var i = 0; i < SpawnPoints.Length; i++)
        {
            var p = new GameObject($"Spawn {i}", trashRoot.transform);
            p.transform.position = new Vector3(SpawnPoints[i].X, 0.05f, SpawnPoints[i].Y);
            points[i] = p.transform;
        }
        respawn.respawnPosition = points;
        for (var i = 0; i < RegularTrash.Length; i++)
            respawn.trash.Add(TrashTemplate(RegularTrash[i], splash, i));
        for (var i = 0; i < GarbageRespawn.CollectionNames.Length; i++)
            respawn.collectionTrash.Add(TrashTemplate($"special_{i}", splash, 20 + i));

        var machine = Machine(ship, info, out var machineModel, out var attachMachine);
        // A piece that comes to rest under a button or behind the machine drifts back to the batch.
        root.AddComponent<TrashReach>(r =>
        {
            r.home = new Vector3(SpawnCentre.X, 0.05f, SpawnCentre.Y);
            r.hiders.Add(machineModel);
        });
        // The mail and ranking buttons sit below every popup of the sea.
        var seaControls = Ui.Node(canvas.transform, "Sea Controls", Vector2.Zero);
        // So are the ship's buttons (the blinking upcycle button among them): a popup's dim covers them.
        var shipControls = Ui.Node(canvas.transform, "Ship Controls", Vector2.Zero);
        var popups = MachinePopups(canvas.transform, main, info, machine);
        attachMachine(ShipButtons(shipControls.transform, info, popups, machine));
        respawn.tresureChest = Chest(canvas.transform, popups);
        // The first batch comes when the book is built, so the kinds found so far float in it too.
        var collection = CollectionPage.Build(strip.collectionPage, canvas.transform, popups, respawn, outfit, strip.popups);
        info.uICollection = collection.book;
        var shop = ShopSide(canvas, strip, popups, collection.items.inventory);
        // Trash handed over with a 7001 item is shown by the menus' notice, which then counts it.
        shop.viewController = strip.view;
        Ocean(sun);
        new GameObject("Banner").AddComponent<BannerAdScript>();
        var ring = FloatingRing(splash);
        var sky = SkyViewSet.Build(Camera.main!, canvas.transform, splash, trashRoot);
        ring.skyView = sky.ui;
        // The book's start-up fetch hands the owned items to the shop, which hands them on to the
        // inventory, the sky view's environment panel and the popup controller.
        OwnedItems(collection, shop, sky.panel);
        var stats = StatisticsOnPage(strip.statisticsPage);
        Cover(canvas.transform);

        MenuPopups.Build(seaControls.transform, canvas.transform, strip.popups, popups, strip.trashShield);
        SettingsPage.Build(strip.settingsPage, strip.popups, onLanguageChanged: stats.langChange);
        strip.view.onStatisticsOpened += stats.Init;
        GoalNotices.Build(strip.notices, strip.view);
        OfflineSignSet.Build(strip.notices);
        SeaSweep.Game.Net.ServerConnect.Channel.popupLayer = strip.popups;
        // The sky view hides the sea's interface; the counters and the menu bar go with it.
        strip.view.gameObject.AddComponent<ActiveWith>(a => { a.source = canvas.gameObject; a.targets = new GameObject?[] { strip.menuCanvas }; });
    }

    /// <summary>
    /// The owned items of the book's start-up fetch go to the shop, which hands them on to the
    /// inventory, the environment panel and the popup controller; the environment panel tells the
    /// mission page when a dolphin, a shower or a flock was summoned.
    /// </summary>
    private static void OwnedItems(CollectionPage.Parts collection, UIShopPage shop, SeaSweep.Game.Environment.UIEnvPopUp env)
    {
        env.uICollection = collection.book;
        shop.uIEnvPopUp = env;
        // The shop's "held" chips read the panel's counts, which go down as items are used.
        if (shop.envCounts != null) shop.envCounts.panel = env;
        collection.loader.HandItemsTo(shop.ReceiveItems);
    }

    // Up and to the left of the batch, clear of the spawn points.
    public static readonly Vector3 ChestPosition = new(-1.3f, 0.05f, -3.0f);
    /// <summary>The chest's tap area in reference pixels, about the model as drawn, and where its centre sits from the chest's point.</summary>
    public static readonly Vector2 ChestTapSize = new(290, 230);
    public static readonly Vector2 ChestTapOffset = new(0, 40);
    /// <summary>The health bar's size; it sits just under the tap area, clear of it.</summary>
    public static readonly Vector2 ChestBarSize = new(240, 50);
    public static readonly Vector2 ChestBarOffset = new(0, ChestTapOffset.Y - ChestTapSize.Y / 2 - 8 - ChestBarSize.Y / 2);

    /// <summary>
    /// The chest's health bar under it: a control of its own (a press takes a fifth off) in a light
    /// rim so it reads as one, giving way to trash like the chest's tap area.
    /// </summary>
    private static TreasureHealthBar ChestHealthBar(Transform canvas, GameObject model)
    {
        var rim = Ui.Panel(canvas, "Chest HP", Vector2.Zero, ChestBarSize, "", Ui.Cream);
        rim.cornerRadius = ChestBarSize.Y / 2;
        rim.gameObject.AddComponent<WorldAnchor>(a => { a.target = model.transform; a.offset = ChestBarOffset; });
        rim.gameObject.AddComponent<GivesWayToTrash>();
        var button = rim.gameObject.AddComponent<Button>();
        var bar = Ui.Panel(rim.transform, "Bar", Vector2.Zero, ChestBarSize - new Vector2(10, 10), "", Color.Hex("#17324D").WithAlpha(0.9f));
        bar.cornerRadius = (ChestBarSize.Y - 10) / 2;
        bar.raycastTarget = false;
        var fill = Ui.Node(bar.transform, "Fill", Vector2.Zero).AddComponent<Image>();
        fill.size = ChestBarSize - new Vector2(22, 22);
        fill.type = ImageType.Filled;
        fill.color = Color.Hex("#FF8C7A");
        fill.gradientBottom = Color.Hex("#DB554A");
        fill.cornerRadius = (ChestBarSize.Y - 22) / 2;
        fill.raycastTarget = false;
        // The bar is lowered by presses only, never dragged to a value.
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.value = 1;
        var hp = rim.gameObject.AddComponent<TreasureHealthBar>(h => { h.slider = slider; h.fill = fill; h.button = button; });
        button.onClick.AddListener(hp.ClickTreasureChest);
        return hp;
    }

    /// <summary>The treasure chest: its model in the sea, the control that opens it, its health bar, and the reward popup.</summary>
    private static TreasureChest Chest(Transform canvas, PopupController popups)
    {
        var root = new GameObject("Treasure Chest");
        var chest = root.AddComponent<TreasureChest>();
        chest.popupController = popups;

        var model = new GameObject("Chest", root.transform);
        model.transform.position = ChestPosition;
        model.transform.localScale = new Vector3(1.5f);
        // The lock faces the camera; the lid's hinge is at the back.
        model.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.35f);
        model.AddComponent<MeshRenderer>().model = OceanSet.TryModel("treasure_chest");
        var animator = model.AddComponent<Animator>();
        var sparkle = new GameObject("Sparkle", model.transform);
        sparkle.transform.localPosition = new Vector3(0, 0.6f, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.burst = 28;
        ps.lifetime = 1.1f;
        ps.speed = 2.2f;
        ps.spread = 0.6f;
        ps.startSize = 0.24f;
        ps.endSize = 0.04f;
        ps.gravity = new Vector3(0, -2.5f, 0);
        ps.startColor = Color.Hex("#FFF2A0");
        ps.endColor = Color.Hex("#FFC93C").WithAlpha(0);
        ps.sprite = Ui.TrySprite("particle_sparkle");
        model.AddComponent<ChestPose>(p => { p.animator = animator; p.sparkle = ps; });
        chest.tresure = model;
        chest.animation = animator;
        model.SetActive(false);

        var tap = Ui.Node(canvas, "Chest Button", Vector2.Zero);
        tap.AddComponent<WorldAnchor>(a => { a.target = model.transform; a.offset = ChestTapOffset; });
        // About the chest's own size on screen, and it gives way to any piece under the pointer.
        var area = tap.AddComponent<Image>();
        area.size = ChestTapSize;
        area.color = Color.white.WithAlpha(0f);
        tap.AddComponent<GivesWayToTrash>();
        var button = tap.AddComponent<Button>();
        button.onClick.AddListener(chest.ClickChest);
        var bubble = Ui.Panel(tap.transform, "Bubble", new Vector2(20, 150), new Vector2(270, 70), "panel");
        bubble.raycastTarget = false;
        Placed(bubble.transform, "Text", new Vector2(0, 2), new Vector2(250, 60), LangKey.ChestTap, 32, Color.Hex("#F08A24"), bold: true);
        chest.tresureButton = button;
        tap.SetActive(false);

        chest.hp = ChestHealthBar(canvas, model);
        chest.hp.button!.onClick.AddListener(model.GetComponent<ChestPose>()!.Knock);
        chest.hp.gameObject.SetActive(false);

        var popup = Popup(canvas, "Chest Popup", new Vector2(860, 960), LangKey.ChestTitle, chest.ClosePopUp, out var panel);
        Result(panel, "icon_ticket", LangKey.ChestCaption, chest.ClosePopUp, out chest.tresurePopupOk).text = "+1";
        chest.tresurePopup = popup;
        return chest;
    }

    /// <summary>
    /// The deck and the machine on it slide together; the heaps are objects of their own that
    /// show and hide the machine model's heap parts.
    /// </summary>
    private static MachineController Machine(GameObject ship, GarbageInfo info, out MeshRenderer modelRenderer, out Action<GameObject> attach)
    {
        var rig = new GameObject("Ship Deck", ship.transform);
        rig.transform.position = new Vector3(0, InShipControllar.UpHeight, 0);
        var deck = ship.transform.Find("Deck")!;
        var model = ship.transform.Find("Machine")!;
        deck.SetParent(rig.transform, worldPositionStays: true);
        model.SetParent(rig.transform, worldPositionStays: true);
        var mr = modelRenderer = model.gameObject.GetComponent<MeshRenderer>()!;
        var heaps = new GameObject[3];
        var partNames = new[] { "heap_small", "heap_middle", "heap_full" };
        for (var i = 0; i < 3; i++) heaps[i] = ModelPartSwitch.Create(model, mr, partNames[i], on: false);
        info.machine_trash = heaps;
        var ani = model.gameObject.AddComponent<Animator>();
        // Resting state before the pose listens, so the scene does not start with an open door.
        ani.Play(MachineController.IdleState);
        model.gameObject.AddComponent<MachinePose>();

        AudioSource Source(string name, string clip, float volume)
        {
            var s = new GameObject(name, rig.transform).AddComponent<AudioSource>();
            s.clip = SoundBank.Names.Contains(clip) ? SoundBank.Get(clip) : null;
            s.volume = volume;
            return s;
        }
        var sounds = new MachineSounds(
            RunSmall: Source("Run Small", "machine_run", 0.7f),
            RunMiddle: Source("Run Middle", "machine_run", 0.8f),
            RunFull: Source("Run Full", "machine_run", 0.9f),
            Door: Source("Door", "machine_heap", 0.9f),
            Done: Source("Complete", "machine_done", 1f));
        var machine = rig.AddComponent<MachineController>();
        // The tap area over the machine comes with the ship's buttons, which then attach the machine.
        attach = tap => machine.Attach(ani, info, heaps, sounds, tap);
        return machine;
    }

    /// <summary>The machine's three popups and the ad manager of the first one's buttons.</summary>
    private static PopupController MachinePopups(Transform canvas, Main main, GarbageInfo info, MachineController machine)
    {
        var go = new GameObject("PopUp") { tag = "PopUp" };
        var popups = go.AddComponent<PopupController>();
        popups.machine = machine;
        info.popupController = popups;

        // ---- the first popup: the hold and the three choices ----
        var first = Popup(canvas, "Machine Popup", new Vector2(900, 1300), LangKey.MachineTitle, popups.CloseFirstMachinePopup, out var panel);
        Placed(panel, "Hint", new Vector2(0, 420), new Vector2(800, 60), LangKey.HoldHint, 42, Ui.Teal, bold: true);
        var well = Ui.Panel(panel, "Hold", new Vector2(0, 285), new Vector2(620, 180), "panel_dark");
        well.raycastTarget = false;
        Ui.Icon(well.transform, "Icon", new Vector2(-205, 0), 130, "icon_trash");
        var amount = Ui.Label(well.transform, PopupController.HoldAmountTextName, new Vector2(60, 4), new Vector2(400, 150), "0", 104, Color.white, bold: true);
        amount.shadow = Color.black.WithAlpha(0.35f);
        main.upCycleText = amount;

        var plain = Choice(panel, "Plain", -35, "button_secondary", "icon_upcycle", LangKey.UpcyclePlain, "×1", out _);
        var reward = Choice(panel, "Reward", -245, "button_primary", "icon_ad", LangKey.UpcycleReward, "×7", out var rewardLabel);
        var skip = Choice(panel, "Skip", -455, "button_primary", "icon_ticket", LangKey.UpcycleSkip, "×5", out var skipLabel);
        skip.onClick.AddListener(popups.UseSkipAdOpenSecondMachinePopup);
        // With no ticket the choice looks unavailable and says why.
        var noTicket = Placed(skip.transform, "Label None", ChoiceCaptionAt, ChoiceCaptionSize, LangKey.UpcycleSkipNone, 46, Color.white, bold: true);
        noTicket.shadow = skipLabel.shadow;
        popups.btnSkip = skip;
        popups.skipLabels = (skipLabel.gameObject, noTicket.gameObject);
        // The tickets held, as a round badge on the ticket's corner.
        var badge = Ui.Panel(skip.transform, "Tickets", new Vector2(-236, 52), new Vector2(66, 66), "", Color.Hex("#F08A24"));
        badge.cornerRadius = 33;
        badge.raycastTarget = false;
        popups.txtSkipAdAmount = Ui.Label(badge.transform, "Count", new Vector2(0, 2), new Vector2(64, 60), "0", 38, Color.white, bold: true);
        popups.txtSkipAdAmount.shadow = Color.Hex("#7A3A06").WithAlpha(0.5f);
        var note = Placed(panel, "Note", new Vector2(0, -590), new Vector2(820, 60), LangKey.UpcycleFactorNote, 34, Ui.Ink.WithAlpha(0.7f));
        // In the note's place: an ad closed before its end earned nothing.
        var early = Placed(panel, "Ad Closed Early", new Vector2(0, -590), new Vector2(840, 60), LangKey.UpcycleAdClosedEarly, 32, Color.Hex("#D5473A"), bold: true);
        early.gameObject.SetActive(false);
        popups.choiceNotes = (note.gameObject, early.gameObject);
        rewardLabel.gameObject.AddComponent<AdButtonLabel>(l =>
        {
            l.button = reward;
            l.label = rewardLabel;
            l.readyKey = KeyText(LangKey.UpcycleReward);
            l.waitingKey = KeyText(LangKey.UpcycleRewardWaiting);
        });

        var ads = new GameObject("Google Ads").AddComponent<GoogleAdManager>(a =>
        {
            a.RewardAdsBtn = reward;
            a.FrontAdsBtn = plain;
            a.garbageInfo = info;
        });
        popups.googleAd = ads;
        popups.firstMachinePopup = first;

        // ---- the results ----
        var second = Popup(canvas, "Result Popup", new Vector2(860, 960), LangKey.ResultTitle, popups.CloseSecondMachinePopup, out var sp);
        main.resultAdsText = Result(sp, "icon_cycle", LangKey.ResultCaption, popups.CloseSecondMachinePopup, out popups.btnResultOk);
        main.resultUpCycleText = HoldLine(sp);
        popups.secondMachinePopup = second;

        var skipped = Popup(canvas, "Skip Result Popup", new Vector2(860, 960), LangKey.SkipResultTitle, popups.CloseSecondMachineSkipPopup, out var kp);
        popups.skipTextAmount = Result(kp, "icon_ticket", LangKey.SkipResultCaption, popups.CloseSecondMachineSkipPopup, out popups.btnSkipResultOk);
        popups.skipMachinePopup = skipped;
        return popups;
    }

    /// <summary>A dimmed screen with a rounded panel, its title ribbon and a close control (the back key's); starts hidden.</summary>
    internal static GameObject Popup(Transform canvas, string name, Vector2 size, int titleKey, Action close, out Transform panel)
    {
        var root = Ui.Node(canvas, name, Vector2.Zero);
        var dim = root.AddComponent<Image>();
        dim.size = new Vector2(1400, 2200);
        dim.color = Color.Hex("#06223A").WithAlpha(0.6f);
        var p = Ui.Panel(root.transform, "Panel", new Vector2(0, -20), size);
        var ribbon = Ui.Panel(p.transform, "Title", new Vector2(0, size.Y / 2 - 10), new Vector2(600, 132), "button_primary");
        ribbon.raycastTarget = false;
        var t = Placed(ribbon.transform, "Text", new Vector2(0, 4), new Vector2(560, 110), titleKey, 58, Color.white, bold: true);
        t.shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var x = Ui.Button(p.transform, "Close", new Vector2(size.X / 2 - 40, size.Y / 2 - 30), new Vector2(112, 112), "", close, "button_gray");
        Ui.Icon(x.transform, "X", Vector2.Zero, 76, "icon_close");
        BackButton.Mark(x);
        root.SetActive(false);
        panel = p.transform;
        return root;
    }

    private static readonly Vector2 ChoiceCaptionAt = new(10, 4), ChoiceCaptionSize = new(440, 120);

    /// <summary>One wide choice button: icon, caption and the factor chip.</summary>
    internal static Button Choice(Transform panel, string name, float y, string sprite, string icon, int captionKey, string factor, out Text label)
    {
        var b = Ui.Button(panel, name, new Vector2(0, y), new Vector2(760, 180), "", () => { }, sprite);
        b.onClick.RemoveAllListeners();
        Ui.Icon(b.transform, "Icon", new Vector2(-290, 6), 118, icon);
        label = Placed(b.transform, "Label", ChoiceCaptionAt, ChoiceCaptionSize, captionKey, 46, Color.white, bold: true);
        label.shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var chip = Ui.Panel(b.transform, "Factor", new Vector2(285, 4), new Vector2(140, 104), "panel");
        chip.raycastTarget = false;
        Ui.Label(chip.transform, "Text", Vector2.Zero, new Vector2(130, 96), factor, 52, Color.Hex("#F08A24"), bold: true);
        return b;
    }

    /// <summary>The result panel's body: a big icon, the credited amount, a caption and the confirm button.</summary>
    internal static Text Result(Transform panel, string icon, int captionKey, Action close, out Button? okButton)
    {
        var glow = Ui.Icon(panel, "Glow", new Vector2(0, 170), 380, "particle_soft");
        glow.color = Color.Hex("#FFE27A").WithAlpha(0.75f);
        Ui.Icon(panel, "Icon", new Vector2(0, 170), 230, icon);
        var amount = Ui.Label(panel, "Amount", new Vector2(0, -45), new Vector2(700, 140), "0", 120, Color.Hex("#F08A24"), bold: true);
        amount.outline = Color.white;
        Placed(panel, "Caption", new Vector2(0, -150), new Vector2(700, 70), captionKey, 44, bold: true);
        var ok = Ui.Button(panel, "OK", new Vector2(0, -330), new Vector2(460, 150), ShippedLang.Placed(LangKey.Ok), close);
        Localize(ok.GetComponentInChildren<Text>(includeInactive: true)!, LangKey.Ok);
        okButton = ok;
        return amount;
    }

    // The statistics layout is a whole page of its own; on the strip it sits, a little smaller,
    // between the page's title and the menu bar, under the counters that ride along.
    private const float StatisticsScale = 0.79f;
    private const float StatisticsOffsetY = -170f;

    /// <summary>The statistics on the strip's statistics page, which brings its own background and title.</summary>
    private static Statistics StatisticsOnPage(GameObject page)
    {
        var holder = Ui.Node(page.transform, "Statistics", new Vector2(0, StatisticsOffsetY));
        holder.transform.localScale = new Vector3(StatisticsScale);
        var stats = StatisticsPage.Build(holder);
        holder.transform.Find("Background")?.gameObject.SetActive(false);
        holder.transform.Find("Title")?.gameObject.SetActive(false);
        return stats;
    }

    /// <summary>What is left in the hold, under the result's caption.</summary>
    private static Text HoldLine(Transform panel)
    {
        var line = Ui.Node(panel, "Hold Left", new Vector2(0, -222));
        Ui.Icon(line.transform, "Icon", new Vector2(-170, 0), 54, "icon_trash");
        Placed(line.transform, "Caption", new Vector2(10, 0), new Vector2(300, 50), LangKey.ResultHoldLeft, 32, Ui.Ink.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        var amount = Ui.Label(line.transform, "Amount", new Vector2(230, 0), new Vector2(140, 50), "0", 34, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        return amount;
    }

    /// <summary>The blinking upcycle button, the deck switch and the tap area over the machine (returned).</summary>
    private static GameObject ShipButtons(Transform canvas, GarbageInfo info, PopupController popups, MachineController machine)
    {
        // Over the machine only, below the bow, so it never takes a press meant for a piece.
        var tap = Ui.Node(canvas, "Machine Button", new Vector2(36, -650));
        var area = tap.AddComponent<Image>();
        area.size = new Vector2(400, 300);
        area.color = Color.white.WithAlpha(0f);
        var btnMachine = tap.AddComponent<Button>();
        btnMachine.onClick.AddListener(popups.OpenFirstMachinePopup);
        popups.stopTrash = tap;

        var up = Ui.Node(canvas, "Upcycle", new Vector2(405, -615));
        var glow = Ui.Icon(up.transform, "Glow", Vector2.Zero, 300, "particle_soft");
        glow.color = Color.Hex("#FFF3A0").WithAlpha(0.4f);
        var face = up.AddComponent<Image>();
        face.size = new Vector2(210, 210);
        face.sprite = Ui.TrySprite("icon_upcycle");
        face.preserveAspect = true;
        var btnUpcycle = up.AddComponent<Button>();
        var tag = Ui.Panel(up.transform, "Tag", new Vector2(0, -118), new Vector2(200, 62), "panel_dark");
        tag.raycastTarget = false;
        Placed(tag.transform, "Text", Vector2.Zero, new Vector2(190, 56), LangKey.UpcycleTag, 34, Color.white, bold: true);
        var animator = up.AddComponent<Animator>();
        animator.SetInteger(GarbageInfo.BlinkKey, 1);
        up.AddComponent<UpcycleBlink>(b => b.glow = glow);
        info.animeBtnUpcycle = animator;
        up.SetActive(false);

        var sw = Ui.Button(canvas, "Deck Switch", new Vector2(-430, -690), new Vector2(150, 150), "", () => { }, "button_secondary");
        var arrow = Ui.Icon(sw.transform, "Arrow", new Vector2(0, 4), 104, "icon_deck_down");
        var ship = sw.gameObject.AddComponent<InShipControllar>(c =>
        {
            c.shipDeck = machine.gameObject;
            // The deck starts up, where the machine's button works.
            c.isBtnActivel = true;
            c.btnMachine = btnMachine;
            c.switchIcon = arrow;
            c.iconUp = Ui.TrySprite("icon_deck_up");
            c.iconDown = Ui.TrySprite("icon_deck_down");
        });
        sw.onClick.RemoveAllListeners();
        sw.onClick.AddListener(ship.SwitchBtnActive);
        popups.switchBtn = sw;
        // With the deck lowered the upcycle press brings it up and opens the machine all the same.
        btnUpcycle.onClick.AddListener(ship.RaiseDeck);
        btnUpcycle.onClick.AddListener(popups.OpenFirstMachinePopup);
        return tap;
    }

    /// <summary>
    /// The shop page of the page strip (world x -11.25), filled by <see cref="ShopPage"/>. The
    /// strip's menu bar opens the shop and goes home, and the strip's title and counters stand
    /// above it, so the shop's own header steps aside.
    /// </summary>
    private static UIShopPage ShopSide(Canvas canvas, MenuPages.Strip strip, PopupController popups, UIItem inventory)
    {
        var page = strip.shopPage;
        var parts = ShopPage.Build(page, popups, inventory);
        FitUnderStripTitle(page, parts);
        var view = strip.view;
        page.AddComponent<ShopPageLink>(l =>
        {
            l.uiCamera = canvas.worldCamera!.transform;
            l.pageX = ShopPage.PageX;
            l.view = view;
            l.viewButton = ViewController.ShopButton;
            l.btnOpen = view.btnlist[ViewController.ShopButton]!;
            l.btnClose = view.btnlist[ViewController.SeaButton]!;
        });
        return page.GetComponent<UIShopPage>()!;
    }

    // The shop's tabs and lists, from the top of its tabs to the foot of its lists, fitted into the
    // strip's content area between its title and its menu bar.
    private const float ShopContentScale = (MenuPages.ContentTop - MenuPages.ContentBottom) / (ShopPage.ContentTop - ShopPage.ContentFoot);
    private const float ShopContentY = (MenuPages.ContentTop + MenuPages.ContentBottom) / 2 - ShopContentScale * (ShopPage.ContentTop + ShopPage.ContentFoot) / 2;

    private static void FitUnderStripTitle(GameObject page, ShopPage.Parts parts)
    {
        parts.toSea.gameObject.SetActive(false);
        page.transform.Find("Cycle")?.gameObject.SetActive(false);
        // The shop's own title ribbon comes after the strip's title of the same name.
        if (page.transform.Children.LastOrDefault(c => c.gameObject.name == "Title") is { } ribbon && ribbon != page.transform.Find("Title")) ribbon.gameObject.SetActive(false);
        var holder = Ui.Node(page.transform, "Shop Content", new Vector2(0, ShopContentY));
        holder.transform.localScale = new Vector3(ShopContentScale);
        page.transform.Find("Shop View")?.SetParent(holder.transform);
        // Purchases still open above everything else on the page.
        if (page.transform.Find(UIShopPage.BuyPopUpParentName) is { } layer)
        {
            layer.SetParent(null);
            layer.SetParent(page.transform);
        }
    }

    /// <summary>The floating ring toy: a piece to push about that never counts, hidden while the player looks at the sky.</summary>
    private static SeaSweep.Game.Environment.DoughNut FloatingRing(Template splash)
    {
        var ring = TrashTemplate("doughnut", splash, 7, bodyTag: "Doughnut").Create();
        ring.name = "Floating Ring";
        ring.transform.position = FloatingRingPosition;
        return ring.AddComponent<SeaSweep.Game.Environment.DoughNut>();
    }

    /// <summary>Day or night and the sea's cleanliness, on the sea surface.</summary>
    private static void Ocean(Light sun)
    {
        var sea = GameObject.FindWithTag("Plane");
        if (sea == null) return;
        sea.AddComponent<OceanColor>(o =>
        {
            o.lender = sea.GetComponent<WaterSurface>();
            o.light = sun;
        });
    }

    /// <summary>A dark cover over everything that fades away as the sea comes in.</summary>
    private static void Cover(Transform canvas)
    {
        var go = Ui.Node(canvas, "Fader", Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.size = new Vector2(1400, 2200);
        img.color = Color.Hex("#06223A");
        // Only a look: the sea can be played while it fades.
        img.raycastTarget = false;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Fader>();
        go.AddComponent<FadeOnStart>();
    }

    /// <summary>
    /// A piece: the spawned object (tag "Trash", which the hold counts), its physics body, and
    /// the rocking model inside. A tutorial piece or a floating ring carries its tag on the body.
    /// </summary>
    public static Template TrashTemplate(string model, Template splash, int seed, string? bodyTag = null)
    {
        return new Template(model, parent =>
        {
            var piece = new GameObject(model, parent) { tag = bodyTag == null ? "Trash" : "Untagged" };
            var body = new GameObject("Body", piece.transform) { tag = bodyTag ?? "Untagged" };
            body.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, seed * 1.9f);
            var rb = body.AddComponent<Rigidbody>();
            rb.drag = 0.9f;
            rb.angularDrag = 2f;
            rb.mass = 1f;
            var col = body.AddComponent<SphereCollider>();
            col.radius = 0.35f;
            col.bounciness = 0.65f;
            body.AddComponent<GarbageController>(g => g.wall = splash);
            var look = new GameObject("Look", body.transform);
            look.AddComponent<MeshRenderer>().model = OceanSet.TryModel(model) ?? OceanSet.TryModel("trash_bottle");
            look.AddComponent<FloatingBob>(b => b.phase = seed * 0.9f);
            return piece;
        });
    }

    public static Template SplashTemplate() => new("Splash", parent =>
    {
        var go = new GameObject("Splash", parent);
        WaterDrops(go, burst: 18, lifetime: 0.55f, speed: 2.4f, spread: 0.7f, startSize: 0.16f, endSize: 0.04f, fall: 7f);
        return go;
    });

    /// <summary>Sea water thrown up in drops that fade as they fall back: splashes and sprays.</summary>
    public static ParticleSystem WaterDrops(GameObject go, int burst, float lifetime, float speed, float spread, float startSize, float endSize, float fall)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.burst = burst;
        ps.lifetime = lifetime;
        ps.speed = speed;
        ps.spread = spread;
        ps.startSize = startSize;
        ps.endSize = endSize;
        ps.gravity = new Vector3(0, -fall, 0);
        ps.startColor = Color.Hex("#F4FDFF");
        ps.endColor = Color.Hex("#9EE6FF").WithAlpha(0);
        ps.sprite = Ui.TrySprite("particle_drop");
        ps.additive = false;
        return ps;
    }

    /// <summary>The ship's collection effect at the bow (tag "ShipParticle").</summary>
    private static void ShipEffect()
    {
        var go = new GameObject("Ship Particle") { tag = "ShipParticle" };
        go.transform.position = new Vector3(0, 0.6f, OceanSet.ShipFrontZ + 0.9f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burst = 6;
        ps.rate = 30;
        ps.duration = 0.15f;
        ps.lifetime = 0.7f;
        ps.speed = 1.6f;
        ps.spread = 0.9f;
        ps.startSize = 0.22f;
        ps.endSize = 0.02f;
        ps.gravity = new Vector3(0, -1.5f, 0);
        ps.startColor = Color.Hex("#FFF6B0");
        ps.endColor = Color.Hex("#7CF3E1").WithAlpha(0);
        ps.sprite = Ui.TrySprite("particle_sparkle");
        ps.maxParticles = 120;
    }

    /// <summary>The three counters at the top: the hold, "cycle" and "debris".</summary>
    private static Main Hud(Transform canvas)
    {
        var bar = Ui.Node(canvas, "Main", new Vector2(0, 770));
        bar.tag = Main.Tag;
        Text Counter(string name, float x, float width, string icon)
        {
            var panel = Ui.Panel(bar.transform, name, new Vector2(x, 0), new Vector2(width, 112), "panel_dark");
            panel.raycastTarget = false;
            Ui.Icon(panel.transform, "Icon", new Vector2(-width / 2 + 56, 0), 96, icon);
            var t = Ui.Label(panel.transform, "Value", new Vector2(34, 0), new Vector2(width - 120, 90), "0", 50, Color.white, TextAnchor.MiddleCenter, bold: true);
            t.shadow = Color.black.WithAlpha(0.35f);
            return t;
        }
        var trash = Counter("Hold", -300, 380, "icon_trash");
        var cycle = Counter("Cycle", 110, 330, "icon_cycle");
        var debris = Counter("Debris", 395, 220, "icon_debris");
        return bar.AddComponent<Main>(m =>
        {
            m.trashText = trash;
            m.cycleText = cycle;
            m.debrisText = debris;
        });
    }
}
