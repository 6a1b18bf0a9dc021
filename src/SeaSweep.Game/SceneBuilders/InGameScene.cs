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

namespace SeaSweep.Game.SceneBuilders;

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
        var main = Hud(strip.MainPopup);

        var root = new GameObject("InGame") { Tag = InGame.ObjectTag };
        var ingame = root.AddComponent<InGame>();
        var info = root.AddComponent<GarbageInfo>();
        var respawn = root.AddComponent<GarbageRespawn>();
        ingame.Attach(info, main, respawn);
        info.InGame = ingame;
        info.Main = main;
        info.GarbageRespawn = respawn;

        var splash = SplashTemplate();
        // The pieces float under one root, which the sky view hides.
        var trashRoot = new GameObject(TrashRootName, root.Transform);
        var points = new Transform[SpawnPoints.Length];
        for (var i = 0; i < SpawnPoints.Length; i++)
        {
            var p = new GameObject($"Spawn {i}", trashRoot.Transform);
            p.Transform.Position = new Vector3(SpawnPoints[i].X, 0.05f, SpawnPoints[i].Y);
            points[i] = p.Transform;
        }
        respawn.RespawnPosition = points;
        for (var i = 0; i < RegularTrash.Length; i++)
            respawn.Trash.Add(TrashTemplate(RegularTrash[i], splash, i));
        for (var i = 0; i < GarbageRespawn.CollectionNames.Length; i++)
            respawn.CollectionTrash.Add(TrashTemplate($"special_{i}", splash, 20 + i));

        var machine = Machine(ship, info, out var machineModel, out var attachMachine);
        // A piece that comes to rest under a button or behind the machine drifts back to the batch.
        root.AddComponent<TrashReach>(r =>
        {
            r.Home = new Vector3(SpawnCentre.X, 0.05f, SpawnCentre.Y);
            r.Hiders.Add(machineModel);
        });
        // The mail and ranking buttons sit below every popup of the sea.
        var seaControls = Ui.Node(canvas.Transform, "Sea Controls", Vector2.Zero);
        // So are the ship's buttons (the blinking upcycle button among them): a popup's dim covers them.
        var shipControls = Ui.Node(canvas.Transform, "Ship Controls", Vector2.Zero);
        var popups = MachinePopups(canvas.Transform, main, info, machine);
        attachMachine(ShipButtons(shipControls.Transform, info, popups, machine));
        respawn.TreasureChest = Chest(canvas.Transform, popups);
        // The first batch comes when the book is built, so the kinds found so far float in it too.
        var collection = CollectionPage.Build(strip.CollectionPage, canvas.Transform, popups, respawn, outfit, strip.Popups);
        info.UICollection = collection.Book;
        var shop = ShopSide(canvas, strip, popups, collection.Items.Inventory);
        // Trash handed over with a 7001 item is shown by the menus' notice, which then counts it.
        shop.ViewController = strip.View;
        Ocean(sun);
        new GameObject("Banner").AddComponent<BannerAdScript>();
        var ring = FloatingRing(splash);
        var sky = SkyViewSet.Build(Camera.Main!, canvas.Transform, splash, trashRoot);
        ring.SkyView = sky.Ui;
        // The book's start-up fetch hands the owned items to the shop, which hands them on to the
        // inventory, the sky view's environment panel and the popup controller.
        OwnedItems(collection, shop, sky.Panel);
        var stats = StatisticsOnPage(strip.StatisticsPage);
        Cover(canvas.Transform);

        MenuPopups.Build(seaControls.Transform, canvas.Transform, strip.Popups, popups, strip.TrashShield);
        SettingsPage.Build(strip.SettingsPage, strip.Popups, onLanguageChanged: stats.LangChange);
        strip.View.OnStatisticsOpened += stats.Init;
        GoalNotices.Build(strip.Notices, strip.View);
        OfflineSignSet.Build(strip.Notices);
        SeaSweep.Game.Net.ServerConnect.Channel.PopupLayer = strip.Popups;
        // The sky view hides the sea's interface; the counters and the menu bar go with it.
        strip.View.GameObject.AddComponent<ActiveWith>(a => { a.Source = canvas.GameObject; a.Targets = new GameObject?[] { strip.MenuCanvas }; });
    }

    /// <summary>
    /// The owned items of the book's start-up fetch go to the shop, which hands them on to the
    /// inventory, the environment panel and the popup controller; the environment panel tells the
    /// mission page when a dolphin, a shower or a flock was summoned.
    /// </summary>
    private static void OwnedItems(CollectionPage.Parts collection, UIShopPage shop, SeaSweep.Game.Environment.UIEnvPopUp env)
    {
        env.UICollection = collection.Book;
        shop.UIEnvPopUp = env;
        // The shop's "held" chips read the panel's counts, which go down as items are used.
        if (shop.EnvCounts != null) shop.EnvCounts.Panel = env;
        collection.Loader.HandItemsTo(shop.ReceiveItems);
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
        rim.CornerRadius = ChestBarSize.Y / 2;
        rim.GameObject.AddComponent<WorldAnchor>(a => { a.Target = model.Transform; a.Offset = ChestBarOffset; });
        rim.GameObject.AddComponent<GivesWayToTrash>();
        var button = rim.GameObject.AddComponent<Button>();
        var bar = Ui.Panel(rim.Transform, "Bar", Vector2.Zero, ChestBarSize - new Vector2(10, 10), "", Color.Hex("#17324D").WithAlpha(0.9f));
        bar.CornerRadius = (ChestBarSize.Y - 10) / 2;
        bar.RaycastTarget = false;
        var fill = Ui.Node(bar.Transform, "Fill", Vector2.Zero).AddComponent<Image>();
        fill.Size = ChestBarSize - new Vector2(22, 22);
        fill.Type = ImageType.Filled;
        fill.Color = Color.Hex("#FF8C7A");
        fill.GradientBottom = Color.Hex("#DB554A");
        fill.CornerRadius = (ChestBarSize.Y - 22) / 2;
        fill.RaycastTarget = false;
        // The bar is lowered by presses only, never dragged to a value.
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Value = 1;
        var hp = rim.GameObject.AddComponent<TreasureHealthBar>(h => { h.Slider = slider; h.Fill = fill; h.Button = button; });
        button.OnClick.AddListener(hp.ClickTreasureChest);
        return hp;
    }

    /// <summary>The treasure chest: its model in the sea, the control that opens it, its health bar, and the reward popup.</summary>
    private static TreasureChest Chest(Transform canvas, PopupController popups)
    {
        var root = new GameObject("Treasure Chest");
        var chest = root.AddComponent<TreasureChest>();
        chest.PopupController = popups;

        var model = new GameObject("Chest", root.Transform);
        model.Transform.Position = ChestPosition;
        model.Transform.LocalScale = new Vector3(1.5f);
        // The lock faces the camera; the lid's hinge is at the back.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.35f);
        model.AddComponent<MeshRenderer>().Model = OceanSet.TryModel("treasure_chest");
        var animator = model.AddComponent<Animator>();
        var sparkle = new GameObject("Sparkle", model.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.Burst = 28;
        ps.Lifetime = 1.1f;
        ps.Speed = 2.2f;
        ps.Spread = 0.6f;
        ps.StartSize = 0.24f;
        ps.EndSize = 0.04f;
        ps.Gravity = new Vector3(0, -2.5f, 0);
        ps.StartColor = Color.Hex("#FFF2A0");
        ps.EndColor = Color.Hex("#FFC93C").WithAlpha(0);
        ps.Sprite = Ui.TrySprite("particle_sparkle");
        model.AddComponent<ChestPose>(p => { p.Animator = animator; p.Sparkle = ps; });
        chest.Treasure = model;
        chest.Animation = animator;
        model.SetActive(false);

        var tap = Ui.Node(canvas, "Chest Button", Vector2.Zero);
        tap.AddComponent<WorldAnchor>(a => { a.Target = model.Transform; a.Offset = ChestTapOffset; });
        // About the chest's own size on screen, and it gives way to any piece under the pointer.
        var area = tap.AddComponent<Image>();
        area.Size = ChestTapSize;
        area.Color = Color.White.WithAlpha(0f);
        tap.AddComponent<GivesWayToTrash>();
        var button = tap.AddComponent<Button>();
        button.OnClick.AddListener(chest.ClickChest);
        var bubble = Ui.Panel(tap.Transform, "Bubble", new Vector2(20, 150), new Vector2(270, 70), "panel");
        bubble.RaycastTarget = false;
        Placed(bubble.Transform, "Text", new Vector2(0, 2), new Vector2(250, 60), LangKey.ChestTap, 32, Color.Hex("#F08A24"), bold: true);
        chest.TreasureButton = button;
        tap.SetActive(false);

        chest.Hp = ChestHealthBar(canvas, model);
        chest.Hp.Button!.OnClick.AddListener(model.GetComponent<ChestPose>()!.Knock);
        chest.Hp.GameObject.SetActive(false);

        var popup = Popup(canvas, "Chest Popup", new Vector2(860, 960), LangKey.ChestTitle, chest.ClosePopUp, out var panel);
        Result(panel, "icon_ticket", LangKey.ChestCaption, chest.ClosePopUp, out chest.TreasurePopupOk).Value = "+1";
        chest.TreasurePopup = popup;
        return chest;
    }

    /// <summary>
    /// The deck and the machine on it slide together; the heaps are objects of their own that
    /// show and hide the machine model's heap parts.
    /// </summary>
    private static MachineController Machine(GameObject ship, GarbageInfo info, out MeshRenderer modelRenderer, out Action<GameObject> attach)
    {
        var rig = new GameObject("Ship Deck", ship.Transform);
        rig.Transform.Position = new Vector3(0, InShipController.UpHeight, 0);
        var deck = ship.Transform.Find("Deck")!;
        var model = ship.Transform.Find("Machine")!;
        deck.SetParent(rig.Transform, worldPositionStays: true);
        model.SetParent(rig.Transform, worldPositionStays: true);
        var mr = modelRenderer = model.GameObject.GetComponent<MeshRenderer>()!;
        var heaps = new GameObject[3];
        var partNames = new[] { "heap_small", "heap_middle", "heap_full" };
        for (var i = 0; i < 3; i++) heaps[i] = ModelPartSwitch.Create(model, mr, partNames[i], on: false);
        info.MachineTrash = heaps;
        var ani = model.GameObject.AddComponent<Animator>();
        // Resting state before the pose listens, so the scene does not start with an open door.
        ani.Play(MachineController.IdleState);
        model.GameObject.AddComponent<MachinePose>();

        AudioSource Source(string name, string clip, float volume)
        {
            var s = new GameObject(name, rig.Transform).AddComponent<AudioSource>();
            s.Clip = SoundBank.Names.Contains(clip) ? SoundBank.Get(clip) : null;
            s.Volume = volume;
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
        var go = new GameObject("PopUp") { Tag = "PopUp" };
        var popups = go.AddComponent<PopupController>();
        popups.Machine = machine;
        info.PopupController = popups;

        // ---- the first popup: the hold and the three choices ----
        var first = Popup(canvas, "Machine Popup", new Vector2(900, 1300), LangKey.MachineTitle, popups.CloseFirstMachinePopup, out var panel);
        Placed(panel, "Hint", new Vector2(0, 420), new Vector2(800, 60), LangKey.HoldHint, 42, Ui.Teal, bold: true);
        var well = Ui.Panel(panel, "Hold", new Vector2(0, 285), new Vector2(620, 180), "panel_dark");
        well.RaycastTarget = false;
        Ui.Icon(well.Transform, "Icon", new Vector2(-205, 0), 130, "icon_trash");
        var amount = Ui.Label(well.Transform, PopupController.HoldAmountTextName, new Vector2(60, 4), new Vector2(400, 150), "0", 104, Color.White, bold: true);
        amount.Shadow = Color.Black.WithAlpha(0.35f);
        main.UpCycleText = amount;

        var plain = Choice(panel, "Plain", -35, "button_secondary", "icon_upcycle", LangKey.UpcyclePlain, "×1", out _);
        var reward = Choice(panel, "Reward", -245, "button_primary", "icon_ad", LangKey.UpcycleReward, "×7", out var rewardLabel);
        var skip = Choice(panel, "Skip", -455, "button_primary", "icon_ticket", LangKey.UpcycleSkip, "×5", out var skipLabel);
        skip.OnClick.AddListener(popups.UseSkipAdOpenSecondMachinePopup);
        // With no ticket the choice looks unavailable and says why.
        var noTicket = Placed(skip.Transform, "Label None", ChoiceCaptionAt, ChoiceCaptionSize, LangKey.UpcycleSkipNone, 46, Color.White, bold: true);
        noTicket.Shadow = skipLabel.Shadow;
        popups.BtnSkip = skip;
        popups.SkipLabels = (skipLabel.GameObject, noTicket.GameObject);
        // The tickets held, as a round badge on the ticket's corner.
        var badge = Ui.Panel(skip.Transform, "Tickets", new Vector2(-236, 52), new Vector2(66, 66), "", Color.Hex("#F08A24"));
        badge.CornerRadius = 33;
        badge.RaycastTarget = false;
        popups.TxtSkipAdAmount = Ui.Label(badge.Transform, "Count", new Vector2(0, 2), new Vector2(64, 60), "0", 38, Color.White, bold: true);
        popups.TxtSkipAdAmount.Shadow = Color.Hex("#7A3A06").WithAlpha(0.5f);
        var note = Placed(panel, "Note", new Vector2(0, -590), new Vector2(820, 60), LangKey.UpcycleFactorNote, 34, Ui.Ink.WithAlpha(0.7f));
        // In the note's place: an ad closed before its end earned nothing.
        var early = Placed(panel, "Ad Closed Early", new Vector2(0, -590), new Vector2(840, 60), LangKey.UpcycleAdClosedEarly, 32, Color.Hex("#D5473A"), bold: true);
        early.GameObject.SetActive(false);
        popups.ChoiceNotes = (note.GameObject, early.GameObject);
        rewardLabel.GameObject.AddComponent<AdButtonLabel>(l =>
        {
            l.Button = reward;
            l.Label = rewardLabel;
            l.ReadyKey = KeyText(LangKey.UpcycleReward);
            l.WaitingKey = KeyText(LangKey.UpcycleRewardWaiting);
        });

        var ads = new GameObject("Google Ads").AddComponent<GoogleAdManager>(a =>
        {
            a.RewardAdsBtn = reward;
            a.FrontAdsBtn = plain;
            a.GarbageInfo = info;
        });
        popups.GoogleAd = ads;
        popups.FirstMachinePopup = first;

        // ---- the results ----
        var second = Popup(canvas, "Result Popup", new Vector2(860, 960), LangKey.ResultTitle, popups.CloseSecondMachinePopup, out var sp);
        main.ResultAdsText = Result(sp, "icon_cycle", LangKey.ResultCaption, popups.CloseSecondMachinePopup, out popups.BtnResultOk);
        main.ResultUpCycleText = HoldLine(sp);
        popups.SecondMachinePopup = second;

        var skipped = Popup(canvas, "Skip Result Popup", new Vector2(860, 960), LangKey.SkipResultTitle, popups.CloseSecondMachineSkipPopup, out var kp);
        popups.SkipTextAmount = Result(kp, "icon_ticket", LangKey.SkipResultCaption, popups.CloseSecondMachineSkipPopup, out popups.BtnSkipResultOk);
        popups.SkipMachinePopup = skipped;
        return popups;
    }

    /// <summary>A dimmed screen with a rounded panel, its title ribbon and a close control (the back key's); starts hidden.</summary>
    internal static GameObject Popup(Transform canvas, string name, Vector2 size, int titleKey, Action close, out Transform panel)
    {
        var root = Ui.Node(canvas, name, Vector2.Zero);
        var dim = root.AddComponent<Image>();
        dim.Size = new Vector2(1400, 2200);
        dim.Color = Color.Hex("#06223A").WithAlpha(0.6f);
        var p = Ui.Panel(root.Transform, "Panel", new Vector2(0, -20), size);
        var ribbon = Ui.Panel(p.Transform, "Title", new Vector2(0, size.Y / 2 - 10), new Vector2(600, 132), "button_primary");
        ribbon.RaycastTarget = false;
        var t = Placed(ribbon.Transform, "Text", new Vector2(0, 4), new Vector2(560, 110), titleKey, 58, Color.White, bold: true);
        t.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var x = Ui.Button(p.Transform, "Close", new Vector2(size.X / 2 - 40, size.Y / 2 - 30), new Vector2(112, 112), "", close, "button_gray");
        Ui.Icon(x.Transform, "X", Vector2.Zero, 76, "icon_close");
        BackButton.Mark(x);
        root.SetActive(false);
        panel = p.Transform;
        return root;
    }

    private static readonly Vector2 ChoiceCaptionAt = new(10, 4), ChoiceCaptionSize = new(440, 120);

    /// <summary>One wide choice button: icon, caption and the factor chip.</summary>
    internal static Button Choice(Transform panel, string name, float y, string sprite, string icon, int captionKey, string factor, out Text label)
    {
        var b = Ui.Button(panel, name, new Vector2(0, y), new Vector2(760, 180), "", () => { }, sprite);
        b.OnClick.RemoveAllListeners();
        Ui.Icon(b.Transform, "Icon", new Vector2(-290, 6), 118, icon);
        label = Placed(b.Transform, "Label", ChoiceCaptionAt, ChoiceCaptionSize, captionKey, 46, Color.White, bold: true);
        label.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        var chip = Ui.Panel(b.Transform, "Factor", new Vector2(285, 4), new Vector2(140, 104), "panel");
        chip.RaycastTarget = false;
        Ui.Label(chip.Transform, "Text", Vector2.Zero, new Vector2(130, 96), factor, 52, Color.Hex("#F08A24"), bold: true);
        return b;
    }

    /// <summary>The result panel's body: a big icon, the credited amount, a caption and the confirm button.</summary>
    internal static Text Result(Transform panel, string icon, int captionKey, Action close, out Button? okButton)
    {
        var glow = Ui.Icon(panel, "Glow", new Vector2(0, 170), 380, "particle_soft");
        glow.Color = Color.Hex("#FFE27A").WithAlpha(0.75f);
        Ui.Icon(panel, "Icon", new Vector2(0, 170), 230, icon);
        var amount = Ui.Label(panel, "Amount", new Vector2(0, -45), new Vector2(700, 140), "0", 120, Color.Hex("#F08A24"), bold: true);
        amount.Outline = Color.White;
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
        var holder = Ui.Node(page.Transform, "Statistics", new Vector2(0, StatisticsOffsetY));
        holder.Transform.LocalScale = new Vector3(StatisticsScale);
        var stats = StatisticsPage.Build(holder);
        holder.Transform.Find("Background")?.GameObject.SetActive(false);
        holder.Transform.Find("Title")?.GameObject.SetActive(false);
        return stats;
    }

    /// <summary>What is left in the hold, under the result's caption.</summary>
    private static Text HoldLine(Transform panel)
    {
        var line = Ui.Node(panel, "Hold Left", new Vector2(0, -222));
        Ui.Icon(line.Transform, "Icon", new Vector2(-170, 0), 54, "icon_trash");
        Placed(line.Transform, "Caption", new Vector2(10, 0), new Vector2(300, 50), LangKey.ResultHoldLeft, 32, Ui.Ink.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        var amount = Ui.Label(line.Transform, "Amount", new Vector2(230, 0), new Vector2(140, 50), "0", 34, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        return amount;
    }

    /// <summary>The blinking upcycle button, the deck switch and the tap area over the machine (returned).</summary>
    private static GameObject ShipButtons(Transform canvas, GarbageInfo info, PopupController popups, MachineController machine)
    {
        // Over the machine only, below the bow, so it never takes a press meant for a piece.
        var tap = Ui.Node(canvas, "Machine Button", new Vector2(36, -650));
        var area = tap.AddComponent<Image>();
        area.Size = new Vector2(400, 300);
        area.Color = Color.White.WithAlpha(0f);
        var btnMachine = tap.AddComponent<Button>();
        btnMachine.OnClick.AddListener(popups.OpenFirstMachinePopup);
        popups.StopTrash = tap;

        var up = Ui.Node(canvas, "Upcycle", new Vector2(405, -615));
        var glow = Ui.Icon(up.Transform, "Glow", Vector2.Zero, 300, "particle_soft");
        glow.Color = Color.Hex("#FFF3A0").WithAlpha(0.4f);
        var face = up.AddComponent<Image>();
        face.Size = new Vector2(210, 210);
        face.Sprite = Ui.TrySprite("icon_upcycle");
        face.PreserveAspect = true;
        var btnUpcycle = up.AddComponent<Button>();
        var tag = Ui.Panel(up.Transform, "Tag", new Vector2(0, -118), new Vector2(200, 62), "panel_dark");
        tag.RaycastTarget = false;
        Placed(tag.Transform, "Text", Vector2.Zero, new Vector2(190, 56), LangKey.UpcycleTag, 34, Color.White, bold: true);
        var animator = up.AddComponent<Animator>();
        animator.SetInteger(GarbageInfo.BlinkKey, 1);
        up.AddComponent<UpcycleBlink>(b => b.Glow = glow);
        info.AnimeBtnUpcycle = animator;
        up.SetActive(false);

        var sw = Ui.Button(canvas, "Deck Switch", new Vector2(-430, -690), new Vector2(150, 150), "", () => { }, "button_secondary");
        var arrow = Ui.Icon(sw.Transform, "Arrow", new Vector2(0, 4), 104, "icon_deck_down");
        var ship = sw.GameObject.AddComponent<InShipController>(c =>
        {
            c.ShipDeck = machine.GameObject;
            // The deck starts up, where the machine's button works.
            c.IsBtnActive = true;
            c.BtnMachine = btnMachine;
            c.SwitchIcon = arrow;
            c.IconUp = Ui.TrySprite("icon_deck_up");
            c.IconDown = Ui.TrySprite("icon_deck_down");
        });
        sw.OnClick.RemoveAllListeners();
        sw.OnClick.AddListener(ship.SwitchBtnActive);
        popups.SwitchBtn = sw;
        // With the deck lowered the upcycle press brings it up and opens the machine all the same.
        btnUpcycle.OnClick.AddListener(ship.RaiseDeck);
        btnUpcycle.OnClick.AddListener(popups.OpenFirstMachinePopup);
        return tap;
    }

    /// <summary>
    /// The shop page of the page strip (world x -11.25), filled by <see cref="ShopPage"/>. The
    /// strip's menu bar opens the shop and goes home, and the strip's title and counters stand
    /// above it, so the shop's own header steps aside.
    /// </summary>
    private static UIShopPage ShopSide(Canvas canvas, MenuPages.Strip strip, PopupController popups, UIItem inventory)
    {
        var page = strip.ShopPage;
        var parts = ShopPage.Build(page, popups, inventory);
        FitUnderStripTitle(page, parts);
        var view = strip.View;
        page.AddComponent<ShopPageLink>(l =>
        {
            l.UiCamera = canvas.WorldCamera!.Transform;
            l.PageX = ShopPage.PageX;
            l.View = view;
            l.ViewButton = ViewController.ShopButton;
            l.BtnOpen = view.Btnlist[ViewController.ShopButton]!;
            l.BtnClose = view.Btnlist[ViewController.SeaButton]!;
        });
        return page.GetComponent<UIShopPage>()!;
    }

    // The shop's tabs and lists, from the top of its tabs to the foot of its lists, fitted into the
    // strip's content area between its title and its menu bar.
    private const float ShopContentScale = (MenuPages.ContentTop - MenuPages.ContentBottom) / (ShopPage.ContentTop - ShopPage.ContentFoot);
    private const float ShopContentY = (MenuPages.ContentTop + MenuPages.ContentBottom) / 2 - ShopContentScale * (ShopPage.ContentTop + ShopPage.ContentFoot) / 2;

    private static void FitUnderStripTitle(GameObject page, ShopPage.Parts parts)
    {
        parts.ToSea.GameObject.SetActive(false);
        page.Transform.Find("Cycle")?.GameObject.SetActive(false);
        // The shop's own title ribbon comes after the strip's title of the same name.
        if (page.Transform.Children.LastOrDefault(c => c.GameObject.Name == "Title") is { } ribbon && ribbon != page.Transform.Find("Title")) ribbon.GameObject.SetActive(false);
        var holder = Ui.Node(page.Transform, "Shop Content", new Vector2(0, ShopContentY));
        holder.Transform.LocalScale = new Vector3(ShopContentScale);
        page.Transform.Find("Shop View")?.SetParent(holder.Transform);
        // Purchases still open above everything else on the page.
        if (page.Transform.Find(UIShopPage.BuyPopUpParentName) is { } layer)
        {
            layer.SetParent(null);
            layer.SetParent(page.Transform);
        }
    }

    /// <summary>The floating ring toy: a piece to push about that never counts, hidden while the player looks at the sky.</summary>
    private static SeaSweep.Game.Environment.DoughNut FloatingRing(Template splash)
    {
        var ring = TrashTemplate("doughnut", splash, 7, bodyTag: "Doughnut").Create();
        ring.Name = "Floating Ring";
        ring.Transform.Position = FloatingRingPosition;
        return ring.AddComponent<SeaSweep.Game.Environment.DoughNut>();
    }

    /// <summary>Day or night and the sea's cleanliness, on the sea surface.</summary>
    private static void Ocean(Light sun)
    {
        var sea = GameObject.FindWithTag("Plane");
        if (sea == null) return;
        sea.AddComponent<OceanColor>(o =>
        {
            o.WaterSurface = sea.GetComponent<WaterSurface>();
            o.Light = sun;
        });
    }

    /// <summary>A dark cover over everything that fades away as the sea comes in.</summary>
    private static void Cover(Transform canvas)
    {
        var go = Ui.Node(canvas, "Fader", Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(1400, 2200);
        img.Color = Color.Hex("#06223A");
        // Only a look: the sea can be played while it fades.
        img.RaycastTarget = false;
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
            var piece = new GameObject(model, parent) { Tag = bodyTag == null ? "Trash" : "Untagged" };
            var body = new GameObject("Body", piece.Transform) { Tag = bodyTag ?? "Untagged" };
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, seed * 1.9f);
            var rb = body.AddComponent<Rigidbody>();
            rb.Drag = 0.9f;
            rb.AngularDrag = 2f;
            rb.Mass = 1f;
            var col = body.AddComponent<SphereCollider>();
            col.Radius = 0.35f;
            col.Bounciness = 0.65f;
            body.AddComponent<GarbageController>(g => g.Wall = splash);
            var look = new GameObject("Look", body.Transform);
            look.AddComponent<MeshRenderer>().Model = OceanSet.TryModel(model) ?? OceanSet.TryModel("trash_bottle");
            look.AddComponent<FloatingBob>(b => b.Phase = seed * 0.9f);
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
        ps.Burst = burst;
        ps.Lifetime = lifetime;
        ps.Speed = speed;
        ps.Spread = spread;
        ps.StartSize = startSize;
        ps.EndSize = endSize;
        ps.Gravity = new Vector3(0, -fall, 0);
        ps.StartColor = Color.Hex("#F4FDFF");
        ps.EndColor = Color.Hex("#9EE6FF").WithAlpha(0);
        ps.Sprite = Ui.TrySprite("particle_drop");
        ps.Additive = false;
        return ps;
    }

    /// <summary>The ship's collection effect at the bow (tag "ShipParticle").</summary>
    private static void ShipEffect()
    {
        var go = new GameObject("Ship Particle") { Tag = "ShipParticle" };
        go.Transform.Position = new Vector3(0, 0.6f, OceanSet.ShipFrontZ + 0.9f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Burst = 6;
        ps.Rate = 30;
        ps.Duration = 0.15f;
        ps.Lifetime = 0.7f;
        ps.Speed = 1.6f;
        ps.Spread = 0.9f;
        ps.StartSize = 0.22f;
        ps.EndSize = 0.02f;
        ps.Gravity = new Vector3(0, -1.5f, 0);
        ps.StartColor = Color.Hex("#FFF6B0");
        ps.EndColor = Color.Hex("#7CF3E1").WithAlpha(0);
        ps.Sprite = Ui.TrySprite("particle_sparkle");
        ps.MaxParticles = 120;
    }

    /// <summary>The three counters at the top: the hold, "cycle" and "debris".</summary>
    private static Main Hud(Transform canvas)
    {
        var bar = Ui.Node(canvas, "Main", new Vector2(0, 770));
        bar.Tag = Main.ObjectTag;
        Text Counter(string name, float x, float width, string icon)
        {
            var panel = Ui.Panel(bar.Transform, name, new Vector2(x, 0), new Vector2(width, 112), "panel_dark");
            panel.RaycastTarget = false;
            Ui.Icon(panel.Transform, "Icon", new Vector2(-width / 2 + 56, 0), 96, icon);
            var t = Ui.Label(panel.Transform, "Value", new Vector2(34, 0), new Vector2(width - 120, 90), "0", 50, Color.White, TextAnchor.MiddleCenter, bold: true);
            t.Shadow = Color.Black.WithAlpha(0.35f);
            return t;
        }
        var trash = Counter("Hold", -300, 380, "icon_trash");
        var cycle = Counter("Cycle", 110, 330, "icon_cycle");
        var debris = Counter("Debris", 395, 220, "icon_debris");
        return bar.AddComponent<Main>(m =>
        {
            m.TrashText = trash;
            m.CycleText = cycle;
            m.DebrisText = debris;
        });
    }
}
