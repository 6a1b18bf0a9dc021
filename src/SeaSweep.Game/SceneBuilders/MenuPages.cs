using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The strip of five pages: the shop, the collection, the sea in the middle, the statistics and
/// the settings. Each side page is a root object with its own canvas, background and title;
/// its content is filled by the page's own builder. The menu bar, the counters and the notices
/// ride along with the interface camera.
/// </summary>
public static class MenuPages
{
    public const string ShopPageName = "ShopPage";
    public const string CollectionPageName = "CollectionPage";
    public const string StatisticsPageName = "StatisticsPage";
    public const string SettingsPageName = "SettingsPage";

    /// <summary>A page's usable area in reference pixels, between the title and the menu bar.</summary>
    public const float ContentTop = 540f;
    public const float ContentBottom = -790f;
    public const float PageWidth = 1080f;
    public const float PageHeight = 1920f;
    /// <summary>A page's background reaches past a 10:16 picture's 1200 reference pixels, so the page in view fills it; the strip clip keeps it off its neighbours.</summary>
    public const float BackgroundWidth = 1240f;
    public const float TitleY = 630f;
    public const float MenuBarY = -872f;

    // Sorting of the canvases: pages below the counters and menu bar, those below the sea's controls
    // and machine popups, then the popups of the menus, and the notices above everything.
    public const int PageSorting = -2;
    public const int MenuSorting = -1;
    public const int PopupSorting = 1;
    public const int NoticeSorting = 2;

    /// <summary>What the scene builder wires on: the pages and the layers that move with the camera.</summary>
    public sealed class Strip
    {
        public required GameObject ShopPage;
        public required GameObject CollectionPage;
        public required GameObject StatisticsPage;
        public required GameObject SettingsPage;
        public required ViewController View;
        public required Transform MainPopup;
        public required Transform Notices;
        public required GameObject TrashShield;
        /// <summary>Popups opened from any page; above the counters and the menu bar, below the notices.</summary>
        public required Transform Popups;
        /// <summary>The counters and the menu bar; they hide with the sea's interface (the sky view).</summary>
        public required GameObject MenuCanvas;
    }

    private static readonly (string name, float x, int titleKey, string icon, string top, string bottom)[] Pages =
    {
        (ShopPageName, -11.25f, LangKey.MenuShop, "icon_shop", "#FFE9C7", "#F6C98E"),
        (CollectionPageName, -5.625f, LangKey.MenuCollection, "icon_book", "#E3F4D6", "#A9DDB7"),
        (StatisticsPageName, 5.625f, LangKey.MenuStatistics, "icon_stats", "#DCEFFF", "#9CCBF0"),
        (SettingsPageName, 11.25f, LangKey.MenuSettings, "icon_settings", "#E8E4FA", "#B9B3E6"),
    };

    // The menu bar's buttons in page order: shop, collection, sea, statistics, settings.
    private static readonly (int labelKey, string icon)[] MenuButtons =
    {
        (LangKey.MenuShop, "icon_shop"), (LangKey.MenuCollection, "icon_book"), (LangKey.MenuSea, "icon_home"),
        (LangKey.MenuStatistics, "icon_stats"), (LangKey.MenuSettings, "icon_settings"),
    };

    public static Strip Build(Canvas canvas)
    {
        var cam = canvas.WorldCamera!;
        var pages = new GameObject[Pages.Length];
        for (var i = 0; i < Pages.Length; i++) pages[i] = Page(cam, Pages[i]);

        // The layers that follow the camera: counters and menu bar below the sea's popups, notices above.
        var menuCanvas = SceneKit.Layer(cam, "Menu Canvas", MenuSorting);
        var mainPopup = Ui.Node(menuCanvas.Transform, "Main Popup", Vector2.Zero);
        var noticeCanvas = SceneKit.Layer(cam, "Notice Canvas", NoticeSorting);

        // Over the sea while a side page or the mail or ranking is open: no piece can be taken then.
        var shield = Ui.Node(canvas.Transform, "Trash Shield", Vector2.Zero);
        var block = shield.AddComponent<Image>();
        block.Size = new Vector2(PageWidth + 200, PageHeight + 200);
        block.Color = Color.White.WithAlpha(0f);
        shield.SetActive(false);

        var bar = MenuBar(menuCanvas.Transform, out var buttons, out var marks);
        var popups = SceneKit.Layer(cam, "Popup Canvas", PopupSorting);
        var viewGo = new GameObject("ViewController");
        var view = viewGo.AddComponent<ViewController>(v =>
        {
            for (var i = 0; i < buttons.Length; i++) v.Btnlist[i] = buttons[i];
            for (var i = 0; i < marks.Length; i++) v.ButtonMarks[i] = marks[i];
            v.UICamera = cam;
            v.Horizontal = cam.GameObject;
            v.MenuButton = bar;
            v.MainPopup = mainPopup;
            v.TrashShield = shield;
            v.Complete = Sound(viewGo.Transform, "Notice Sound", "mission", 0.8f);
        });
        view.ButtonImageChange(ViewController.SeaButton);
        viewGo.AddComponent<StripClip>(c => c.UiCamera = cam);
        QuitQuestion(popups.Transform, view);
        return new Strip
        {
            ShopPage = pages[0],
            CollectionPage = pages[1],
            StatisticsPage = pages[2],
            SettingsPage = pages[3],
            View = view,
            MainPopup = mainPopup.Transform,
            Notices = noticeCanvas.Transform,
            TrashShield = shield,
            Popups = popups.Transform,
            MenuCanvas = menuCanvas.GameObject,
        };
    }

    /// <summary>
    /// Asked when the back key reaches the sea: the quit button is the back key's here, so Escape
    /// twice quits and a stray press does not; the close control and "keep playing" stay.
    /// </summary>
    private static void QuitQuestion(Transform layer, ViewController view)
    {
        var pop = UiLoc.Popup(layer, "Quit Popup", new Vector2(820, 580), LangKey.QuitTitle, out var panel, out var close);
        close.GetComponent<BackButton>()!.Enabled = false;
        close.OnClick.AddListener(view.KeepPlaying);
        UiLoc.Label(panel, "Ask", new Vector2(0, 90), new Vector2(740, 110), LangKey.QuitAsk, 44, Ui.Ink, bold: true);
        UiLoc.Label(panel, "Hint", new Vector2(0, -5), new Vector2(740, 50), LangKey.QuitHint, 32, Ui.Ink.WithAlpha(0.6f));
        view.BtnKeepPlaying = UiLoc.Control(panel, "Keep Playing", new Vector2(-180, -160), new Vector2(320, 130), LangKey.QuitStay, "button_gray", 42);
        view.BtnQuit = UiLoc.Control(panel, "Quit", new Vector2(180, -160), new Vector2(320, 130), LangKey.QuitConfirm, "button_secondary", 42);
        BackButton.Mark(view.BtnQuit);
        view.QuitPopup = pop;
    }

    private static AudioSource Sound(Transform parent, string name, string clip, float volume)
    {
        var s = new GameObject(name, parent).AddComponent<AudioSource>();
        s.Clip = SoundBank.Names.Contains(clip) ? SoundBank.Get(clip) : null;
        s.Volume = volume;
        return s;
    }

    private static GameObject Page(Camera cam, (string name, float x, int titleKey, string icon, string top, string bottom) p)
    {
        var root = new GameObject(p.name) { Layer = GameObject.UiLayer };
        root.Transform.Position = new Vector3(p.x, 0, 0);
        root.Transform.LocalScale = new Vector3(1f / Canvas.PixelsPerUnit);
        var c = root.AddComponent<Canvas>();
        c.WorldCamera = cam;
        c.SortingOrder = PageSorting;

        var bg = Ui.Node(root.Transform, "Background", Vector2.Zero).AddComponent<Image>();
        bg.Size = new Vector2(BackgroundWidth, PageHeight);
        bg.Color = Color.Hex(p.top);
        bg.GradientBottom = Color.Hex(p.bottom);
        // Soft bubbles drifting up the background, so a page is never a flat sheet.
        var rng = new Random(p.name.Length * 31 + (int)(p.x * 10));
        for (var i = 0; i < 7; i++)
        {
            var b = Ui.Icon(root.Transform, "Bubble", new Vector2(rng.Next(-480, 480), rng.Next(-760, 460)), rng.Next(80, 220), "particle_soft");
            b.Color = Color.White.WithAlpha(0.35f);
        }

        var ribbon = Ui.Panel(root.Transform, "Title", new Vector2(0, TitleY), new Vector2(640, 128), "button_primary");
        ribbon.RaycastTarget = false;
        Ui.Icon(ribbon.Transform, "Icon", new Vector2(-250, 6), 104, p.icon);
        var t = Ui.Label(ribbon.Transform, "Text", new Vector2(40, 4), new Vector2(460, 110), ShippedLang.Placed(p.titleKey), 60, Color.White, bold: true);
        t.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        t.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = p.titleKey.ToString(CultureInfo.InvariantCulture));
        return root;
    }

    private static GameObject MenuBar(Transform parent, out Button[] buttons, out GameObject[] marks)
    {
        var bar = Ui.Panel(parent, "Menu Bar", new Vector2(0, MenuBarY), new Vector2(1070, 176), "panel_dark");
        buttons = new Button[MenuButtons.Length];
        marks = new GameObject[MenuButtons.Length];
        const float step = 208f;
        for (var i = 0; i < MenuButtons.Length; i++)
        {
            var (labelKey, icon) = MenuButtons[i];
            var x = (i - 2) * step;
            var mark = Ui.Panel(bar.Transform, $"Mark {i}", new Vector2(x, 2), new Vector2(200, 160), "button_primary");
            mark.RaycastTarget = false;
            marks[i] = mark.GameObject;
            var area = Ui.Node(bar.Transform, $"Menu {i}", new Vector2(x, 2));
            var hit = area.AddComponent<Image>();
            hit.Size = new Vector2(200, 160);
            hit.Color = Color.White.WithAlpha(0f);
            buttons[i] = area.AddComponent<Button>();
            Ui.Icon(area.Transform, "Icon", new Vector2(0, 22), 92, icon);
            var label = Ui.Label(area.Transform, "Label", new Vector2(0, -52), new Vector2(200, 48), ShippedLang.Placed(labelKey), 32, Color.White, bold: true);
            label.Shadow = Color.Black.WithAlpha(0.35f);
            label.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = labelKey.ToString(CultureInfo.InvariantCulture));
        }
        return bar.GameObject;
    }
}
