using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The tutorial: the sea with the practice ship, guide cards with their step buttons, the deck
/// switch, the copies of the machine's popups, the statistics page one page to the right, and the
/// end with its loading cover and its try-again notice.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";
    /// <summary>The statistics page's place on the canvas, in reference pixels.</summary>
    private const float StatX = StatisticsPage.PageX * Canvas.PixelsPerUnit;

    public static readonly Vector3 PracticePieceStart = new(0.4f, 0.05f, -1.5f);

    private static readonly Color Dim = Color.Hex("#06213A").WithAlpha(0.62f);

    /// <summary>A guide card: an icon on a round halo and the words of one key.</summary>
    private static GameObject Card(Transform parent, string name, Vector2 position, int key, string icon, float width = 960, float height = 250)
    {
        var card = Ui.Panel(parent, name, position, new Vector2(width, height));
        card.RaycastTarget = false;
        var halo = Ui.Panel(card.Transform, "Halo", new Vector2(-width / 2 + 110, 0), new Vector2(160, 160), "", Color.Hex("#D8F1F4"));
        halo.CornerRadius = 80;
        halo.RaycastTarget = false;
        Ui.Icon(card.Transform, "Icon", new Vector2(-width / 2 + 110, 0), 118, icon);
        var text = UiLoc.Label(card.Transform, "Text", new Vector2(95, 0), new Vector2(width - 250, height - 40), key, 42, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        text.LineSpacing = 1.2f;
        return card.GameObject;
    }

    /// <summary>A "Next" button; the step's first panel, when given, hangs under it so that it shows with it.</summary>
    private static Button Next(Transform parent, string name, Vector2 position, GameObject? firstPanel = null)
    {
        var b = Ui.Button(parent, name, position, new Vector2(250, 104), "", () => { });
        b.OnClick.RemoveAllListeners();
        var label = UiLoc.Label(b.Transform, "Label", new Vector2(0, 3), new Vector2(230, 90), LangKey.TutorialNext, 44, Color.White, bold: true);
        label.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        if (firstPanel != null) Adopt(b.GameObject, firstPanel);
        return b;
    }

    /// <summary>A step "button" that is only a hint: it takes no touches, so the sea under it stays playable.</summary>
    private static Button Hint(Transform parent, string name, GameObject card)
    {
        var node = Ui.Node(parent, name, (Vector2)new Vector2(card.Transform.LocalPosition.X, card.Transform.LocalPosition.Y));
        var b = node.AddComponent<Button>();
        Adopt(node, card);
        return b;
    }

    /// <summary>A step's later panels go with its button, so none is left behind when the step ends.</summary>
    private static void AdoptRest(Button button, GameObject?[] panels)
    {
        for (var i = 1; i < panels.Length; i++) Adopt(button.GameObject, panels[i]!);
    }

    private static void Adopt(GameObject parent, GameObject child)
    {
        var at = child.Transform.LocalPosition - parent.Transform.LocalPosition;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = at;
    }

    public static void Build()
    {
        SceneKit.MainCamera();
        var ship = OceanSet.Build(shipTag: "TutorialShip");
        var canvas = SceneKit.Canvas();
        var c = canvas.Transform;
        var uiCamera = canvas.WorldCamera!;

        var root = new GameObject("Tutorial");
        var tutorial = root.AddComponent<Tutorial>();
        var pop = root.AddComponent<TutorialPopUpControl>();
        tutorial.TutorialPop = pop;
        tutorial.UICamera = uiCamera;

        // The statistics page, one page to the right, as in the sea's strip of pages.
        var statPage = StatisticsPage.Place(uiCamera);
        StatisticsPage.Build(statPage);
        // The step-8 cards sit where the page's charity button is; the tutorial does not speak of it.
        statPage.Transform.Find(StatisticsPage.CharityName)?.GameObject.SetActive(false);
        tutorial.StatPage = statPage;
        // Only the statistics page keeps to its place: the tutorial's own cards follow the camera there on the scene's canvas.
        root.AddComponent<StripClip>(k => { k.UiCamera = uiCamera; k.Pages = [statPage.GetComponent<Canvas>()!]; });

        var deck = DeckRig(ship);

        // ---- step 1: four welcome lines on one card ----
        var s1 = Card(c, "Step1", new Vector2(0, 560), LangKey.TutorialStep1Text1, "icon_upcycle");
        var s1Text = s1.Transform.Find("Text")!.GameObject;
        s1Text.SetActive(true);
        tutorial.Step1[0] = s1Text.GetComponent<Text>();
        for (var i = 1; i < 4; i++)
        {
            var t = UiLoc.Label(s1.Transform, "Text" + (i + 1), new Vector2(95, 0), new Vector2(710, 210), LangKey.TutorialStep1Text1 + i, 42, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
            t.LineSpacing = 1.2f;
            t.GameObject.SetActive(false);
            tutorial.Step1[i] = t;
        }
        tutorial.StepButtons[0] = Next(c, "Step1Next", new Vector2(330, 380), s1);

        // ---- step 2: six panels on throwing ----
        string[] icons2 = { "icon_trash", "icon_trash", "icon_upcycle", "icon_bank_shot", "icon_trash", "icon_trash" };
        for (var i = 0; i < 6; i++)
        {
            tutorial.Step2[i] = Card(c, $"Step2Panel{i + 1}", new Vector2(0, 560), LangKey.TutorialStep2Panel1 + i, icons2[i]);
            if (i > 0) tutorial.Step2[i]!.SetActive(false);
        }
        tutorial.StepButtons[1] = Next(c, "Step2Next", new Vector2(330, 380), tutorial.Step2[0]);
        AdoptRest(tutorial.StepButtons[1]!, tutorial.Step2);

        // ---- step 3: the practice piece and its hint ----
        var throwHint = Card(c, "ThrowHint", new Vector2(0, 560), LangKey.TutorialThrowHint, "icon_trash");
        tutorial.StepButtons[2] = Hint(c, "Step3Hint", throwHint);
        var piece = GameObject.Instantiate(InGameScene.TrashTemplate("trash_bottle", InGameScene.SplashTemplate(), 3, bodyTag: "Tutorial"));
        piece.Transform.Position = PracticePieceStart;
        // Thrown hard, the practice piece can come to rest under the card; it drifts back from there.
        root.AddComponent<TrashReach>(r =>
        {
            r.Home = PracticePieceStart;
            r.Covers.Add(throwHint.GetComponent<Widget>()!);
        });
        piece.GetComponentInChildren<GarbageController>()!.Tutorial = tutorial;
        piece.SetActive(false);
        tutorial.Trash = piece;

        // ---- the deck switch and step 5 ----
        var switchHint = Card(c, "SwitchHint", new Vector2(0, 560), LangKey.TutorialSwitchHint, "icon_deck_up");
        tutorial.Step5[0] = switchHint;
        tutorial.StepButtons[3] = Hint(c, "Step4Hint", switchHint);
        tutorial.Step5[1] = Card(c, "Step5Panel2", new Vector2(0, 560), LangKey.TutorialStep5Panel2, "icon_upcycle");
        tutorial.Step5[1]!.SetActive(false);
        tutorial.StepButtons[4] = Next(c, "Step5Next", new Vector2(330, 380), tutorial.Step5[1]);
        tutorial.SwitchBtn = Switch(c, deck);

        // ---- steps 6 and 7 over the copies of the machine's popups ----
        var (first, plain, second) = MachineCopies(c);
        pop.FirstMachinePopup = first;
        pop.SecondMachinePopup = second;
        tutorial.SixSubButton = plain;
        for (var i = 0; i < 2; i++)
        {
            tutorial.Step6[i] = Card(c, $"Step6Panel{i + 1}", new Vector2(0, 760), LangKey.TutorialStep6Panel1 + i, i == 0 ? "icon_ad" : "icon_upcycle", 960, 230);
            if (i > 0) tutorial.Step6[i]!.SetActive(false);
        }
        tutorial.StepButtons[5] = Next(c, "Step6Next", new Vector2(330, 585), tutorial.Step6[0]);
        AdoptRest(tutorial.StepButtons[5]!, tutorial.Step6);
        string[] icons7 = { "icon_cycle", "icon_shop", "icon_trash", "icon_upcycle", "icon_stats" };
        for (var i = 0; i < 5; i++)
        {
            tutorial.Step7[i] = Card(c, $"Step7Panel{i + 1}", new Vector2(0, 760), LangKey.TutorialStep7Panel1 + i, icons7[i], 960, 230);
            if (i > 0) tutorial.Step7[i]!.SetActive(false);
        }
        tutorial.StepButtons[6] = Next(c, "Step7Next", new Vector2(330, 585), tutorial.Step7[0]);
        AdoptRest(tutorial.StepButtons[6]!, tutorial.Step7);

        // ---- step 8 on the statistics page, low so the page shows above ----
        string[] icons8 = { "stat_bucket", "icon_stats", "icon_share" };
        for (var i = 0; i < 3; i++)
        {
            tutorial.Step8[i] = Card(c, $"Step8Panel{i + 1}", new Vector2(StatX - 130, -790), LangKey.TutorialStep8Panel1 + i, icons8[i], 780, 250);
            if (i > 0) tutorial.Step8[i]!.SetActive(false);
        }
        tutorial.StepButtons[7] = Next(c, "Step8Next", new Vector2(StatX + 400, -790), tutorial.Step8[0]);
        AdoptRest(tutorial.StepButtons[7]!, tutorial.Step8);

        // ---- step 9 and the end, over the sea once the page has lifted away ----
        tutorial.Step9[0] = Card(c, "Step9Panel1", new Vector2(StatX, 420), LangKey.TutorialStep9Panel1, "icon_ticket");
        tutorial.Step9[1] = Card(c, "Step9Panel2", new Vector2(StatX, 420), LangKey.TutorialStep9Panel2, "icon_home");
        var finish = Ui.Button(c, "Finish", new Vector2(StatX, 180), new Vector2(600, 160), "", tutorial.ClickEndTutorial);
        tutorial.BtnFinish = finish;
        var finishLabel = UiLoc.Label(finish.Transform, "Label", new Vector2(0, 4), new Vector2(560, 130), LangKey.TutorialFinish, 56, Color.White, bold: true);
        finishLabel.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        Adopt(tutorial.Step9[1]!, finish.GameObject);
        tutorial.Step9[1]!.SetActive(false);
        // Below the card and clear of the step's Next, which stays in place.
        finish.Transform.LocalPosition = new Vector3(0, -340, 0);
        tutorial.StepButtons[8] = Next(c, "Step9Next", new Vector2(StatX + 330, 225), tutorial.Step9[0]);

        for (var i = 1; i < 9; i++) tutorial.StepButtons[i]!.GameObject.SetActive(false);

        tutorial.GrantFailedPopup = GrantFailed(c, tutorial);
        var cover = Cover(c);
        tutorial.LoadingPopup = cover;
        pop.LoadingPopup = cover;

        var music = new GameObject("Tutorial Music");
        var source = music.AddComponent<AudioSource>();
        source.Clip = SoundBank.Names.Contains("tutorial_loop") ? SoundBank.Get("tutorial_loop") : null;
        source.Volume = 0.55f;
        music.AddComponent<TutorialSound>(s => s.Source = source);
    }

    /// <summary>The deck with the machine on it, lowered out of sight until the switch raises it.</summary>
    private static GameObject DeckRig(GameObject ship)
    {
        var rig = new GameObject("Ship Deck", ship.Transform);
        rig.Transform.Position = new Vector3(0, InShipController.DownHeight, 0);
        var deck = ship.Transform.Find("Deck")!;
        var model = ship.Transform.Find("Machine")!;
        var lift = new Vector3(0, InShipController.DownHeight, 0);
        deck.SetParent(rig.Transform, worldPositionStays: true);
        model.SetParent(rig.Transform, worldPositionStays: true);
        deck.Position += lift;
        model.Position += lift;
        return rig;
    }

    /// <summary>The tutorial's deck switch (tag "Tutorial"): raises the deck once, then hides.</summary>
    private static GameObject Switch(Transform canvas, GameObject deck)
    {
        // The switch's own picture is its children, so a glow can sit behind the face.
        var node = Ui.Node(canvas, "Deck Switch", new Vector2(-430, -820));
        node.Tag = InShipController.TutorialTag;
        var hit = node.AddComponent<Image>();
        hit.Size = new Vector2(150, 150);
        hit.Color = Color.White.WithAlpha(0f);
        var sw = node.AddComponent<Button>();
        var glow = Ui.Icon(node.Transform, "Glow", Vector2.Zero, 270, "particle_soft");
        glow.Color = Color.Hex("#FFF3A0").WithAlpha(0.6f);
        var face = Ui.Panel(node.Transform, "Face", Vector2.Zero, new Vector2(150, 150), "button_secondary");
        face.RaycastTarget = false;
        var arrow = Ui.Icon(node.Transform, "Arrow", new Vector2(0, 4), 104, "icon_deck_up");
        var tap = Ui.Node(canvas, "Machine Button", new Vector2(36, -650));
        tap.Tag = InShipController.TutorialTag;
        var area = tap.AddComponent<Image>();
        area.Size = new Vector2(400, 300);
        area.Color = Color.White.WithAlpha(0f);
        area.RaycastTarget = false;
        var machineButton = tap.AddComponent<Button>();
        var ctl = sw.GameObject.AddComponent<InShipController>(s =>
        {
            s.ShipDeck = deck;
            s.IsBtnActive = false;
            s.BtnMachine = machineButton;
            s.SwitchIcon = arrow;
            s.IconUp = Ui.TrySprite("icon_deck_up");
            s.IconDown = Ui.TrySprite("icon_deck_down");
        });
        sw.OnClick.AddListener(ctl.SwitchBtnActive);
        sw.GameObject.SetActive(false);
        return sw.GameObject;
    }

    /// <summary>Copies of the machine's first popup (its plain choice leads on) and of its result popup.</summary>
    private static (GameObject first, Button plain, GameObject second) MachineCopies(Transform canvas)
    {
        var first = InGameScene.Popup(canvas, "Tutorial Machine Popup", new Vector2(900, 1300), LangKey.MachineTitle, () => { }, out var panel);
        panel.LocalScale = new Vector3(0.82f);
        panel.LocalPosition = new Vector3(0, -190, 0);
        UiLoc.Label(panel, "Hint", new Vector2(0, 420), new Vector2(800, 60), LangKey.HoldHint, 42, Ui.Teal, bold: true);
        var well = Ui.Panel(panel, "Hold", new Vector2(0, 285), new Vector2(620, 180), "panel_dark");
        well.RaycastTarget = false;
        Ui.Icon(well.Transform, "Icon", new Vector2(-205, 0), 130, "icon_trash");
        Ui.Label(well.Transform, "Amount", new Vector2(60, 4), new Vector2(400, 150), "10", 104, Color.White, bold: true).Shadow = Color.Black.WithAlpha(0.35f);
        var plain = InGameScene.Choice(panel, "Plain", -35, "button_secondary", "icon_upcycle", LangKey.UpcyclePlain, "×1", out _);
        InGameScene.Choice(panel, "Reward", -245, "button_primary", "icon_ad", LangKey.UpcycleReward, "×7", out _);
        InGameScene.Choice(panel, "Skip", -455, "button_primary", "icon_ticket", LangKey.UpcycleSkip, "×5", out _);
        UiLoc.Label(panel, "Note", new Vector2(0, -590), new Vector2(820, 60), LangKey.UpcycleFactorNote, 34, Ui.Ink.WithAlpha(0.7f));
        panel.Find("Close")?.GameObject.SetActive(false);

        var second = InGameScene.Popup(canvas, "Tutorial Result Popup", new Vector2(860, 960), LangKey.ResultTitle, () => { }, out var sp);
        sp.LocalScale = new Vector3(0.9f);
        sp.LocalPosition = new Vector3(0, -120, 0);
        // Practice: the caption says the cycle shown is not kept, as the wallet will show.
        InGameScene.Result(sp, "icon_cycle", LangKey.TutorialPracticeResult, () => { }, out _).Value = "10";
        sp.Find("Close")?.GameObject.SetActive(false);
        sp.Find("OK")?.GameObject.SetActive(false);
        return (first, plain, second);
    }

    /// <summary>The notice that a starting gift did not arrive, with a button to try again.</summary>
    private static GameObject GrantFailed(Transform canvas, Tutorial tutorial)
    {
        var root = Ui.Node(canvas, "Grant Failed", new Vector2(StatX, 0));
        var shade = Ui.Panel(root.Transform, "Shade", Vector2.Zero, new Vector2(1400, 2200), "", Dim);
        shade.CornerRadius = 0;
        var panel = Ui.Panel(root.Transform, "Panel", Vector2.Zero, new Vector2(880, 620));
        Ui.Icon(panel.Transform, "Icon", new Vector2(0, 170), 150, "icon_ticket");
        var text = UiLoc.Label(panel.Transform, "Text", new Vector2(0, -10), new Vector2(780, 180), LangKey.TutorialGrantFailed, 40, Ui.Ink, bold: true);
        text.LineSpacing = 1.2f;
        var retry = Ui.Button(panel.Transform, "Retry", new Vector2(0, -200), new Vector2(520, 140), "", tutorial.ClickEndTutorial);
        tutorial.BtnRetry = retry;
        UiLoc.Label(retry.Transform, "Label", new Vector2(0, 4), new Vector2(480, 120), LangKey.TutorialRetry, 50, Color.White, bold: true).Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        root.SetActive(false);
        return root;
    }

    /// <summary>The loading cover, wide enough for both pages the camera looks at.</summary>
    private static GameObject Cover(Transform canvas)
    {
        var root = Ui.Node(canvas, "Loading", new Vector2(StatX / 2, 0));
        var shade = Ui.Panel(root.Transform, "Shade", Vector2.Zero, new Vector2(StatX + 1500, 2200), "", Color.Hex("#06223A").WithAlpha(0.9f));
        shade.CornerRadius = 0;
        foreach (var x in new[] { -StatX / 2, StatX / 2 })
        {
            Ui.Icon(root.Transform, "Logo", new Vector2(x, 140), 640, "title_logo");
            UiLoc.Label(root.Transform, "Text", new Vector2(x, -120), new Vector2(800, 80), LangKey.TutorialLoading, 44, Color.White, bold: true);
        }
        return root;
    }
}
