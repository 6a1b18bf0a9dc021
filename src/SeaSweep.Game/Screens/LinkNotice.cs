using System.Numerics;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// Says why a link did not open: when the host finds no browser to take it (none installed, or the
/// opener failed), a small popup over whatever shows gives the address with a button that copies it,
/// so the player can open it elsewhere. Lives for the whole run; its popup belongs to the scene
/// showing when the link failed and goes with it.
/// </summary>
public sealed class LinkNotice : Component
{
    public const string ObjectName = "Link Notice";
    /// <summary>Above every layer of the scenes, the notices included.</summary>
    public const int Sorting = MenuPages.NoticeSorting + 3;

    // The popup's parts, built on the scene showing when a link first fails.
    public GameObject? Popup;
    public Text? TxtAddress;
    public Button? BtnCopy;
    public Button? BtnClose;
    /// <summary>Shown once the address is on the clipboard.</summary>
    public GameObject? CopiedMark;
    /// <summary>The address shown, or empty.</summary>
    public string Address { get; private set; } = "";

    private AppState? app;

    /// <summary>The run's link notice, made on first use.</summary>
    public static LinkNotice Ensure()
    {
        if (Runtime.Current.Services.Find<LinkNotice>() is { GameObject.IsDestroyed: false } held) return held;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var made = go.AddComponent<LinkNotice>();
        Runtime.Current.Services.Set(made);
        return made;
    }

    protected override void Awake()
    {
        app = Runtime.Current.App;
        app.UrlNotOpened += Show;
    }

    protected override void OnDestroy()
    {
        if (app != null) app.UrlNotOpened -= Show;
    }

    public bool IsShowing => Popup is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Shows the address over the scene now showing; a second failure replaces the address.</summary>
    public void Show(string url)
    {
        Address = url;
        if (Popup is not { IsDestroyed: false } && !Build())
        {
            Data.GameLog.Log("a link could not be opened, and no screen to say so: " + url);
            return;
        }
        TxtAddress!.Value = url;
        CopiedMark!.SetActive(false);
        Popup!.SetActive(true);
    }

    public void Copy()
    {
        if (Address.Length == 0) return;
        Application.CopyToClipboard(Address);
        CopiedMark?.SetActive(true);
    }

    public void Close()
    {
        if (Popup is { IsDestroyed: false }) Popup.SetActive(false);
    }

    private bool Build()
    {
        if (SceneKit.InterfaceCamera() is not { } cam) return false;
        var layer = SceneKit.Layer(cam, "Link Notice Canvas", Sorting);
        Popup = UiLoc.Popup(layer.Transform, "Link Popup", new Vector2(900, 860), LangKey.LinkTitle, out var panel, out var close);
        BtnClose = close;
        close.OnClick.AddListener(Close);
        Ui.Icon(panel, "Icon", new Vector2(0, 230), 130, "icon_globe");
        UiLoc.Label(panel, "Why", new Vector2(0, 95), new Vector2(800, 120), LangKey.LinkNoBrowser, 38, Ui.Ink, bold: true);
        var box = Ui.Panel(panel, "Address", new Vector2(0, -90), new Vector2(800, 190), "", Color.Hex("#EAF6FB"));
        box.CornerRadius = 24;
        box.RaycastTarget = false;
        TxtAddress = Ui.Label(box.Transform, "Text", Vector2.Zero, new Vector2(760, 170), "", 30, Ui.Ink);
        BtnCopy = UiLoc.Control(panel, "Copy", new Vector2(0, -290), new Vector2(440, 130), LangKey.LinkCopy, "button_primary", 42);
        BtnCopy.OnClick.AddListener(Copy);
        CopiedMark = UiLoc.Label(panel, "Copied", new Vector2(330, -290), new Vector2(200, 60), LangKey.LinkCopied, 32, Ui.Teal, bold: true).GameObject;
        return true;
    }
}
