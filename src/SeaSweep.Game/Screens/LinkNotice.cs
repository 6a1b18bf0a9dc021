using System.Numerics;
using SeaSweep.Game.Scenes;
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
    public GameObject? popup;
    public Text? txtAddress;
    public Button? btnCopy;
    public Button? btnClose;
    /// <summary>Shown once the address is on the clipboard.</summary>
    public GameObject? copiedMark;
    /// <summary>The address shown, or empty.</summary>
    public string address { get; private set; } = "";

    private AppState? app;

    /// <summary>The run's link notice, made on first use.</summary>
    public static LinkNotice Ensure()
    {
        if (Runtime.Current.services.Find<LinkNotice>() is { gameObject.isDestroyed: false } held) return held;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var made = go.AddComponent<LinkNotice>();
        Runtime.Current.services.Set(made);
        return made;
    }

    protected override void Awake()
    {
        app = Runtime.Current.app;
        app.urlNotOpened += Show;
    }

    protected override void OnDestroy()
    {
        if (app != null) app.urlNotOpened -= Show;
    }

    public bool isShowing => popup is { isDestroyed: false, activeInHierarchy: true };

    /// <summary>Shows the address over the scene now showing; a second failure replaces the address.</summary>
    public void Show(string url)
    {
        address = url;
        if (popup is not { isDestroyed: false } && !Build())
        {
            Data.GameLog.Log("a link could not be opened, and no screen to say so: " + url);
            return;
        }
        txtAddress!.text = url;
        copiedMark!.SetActive(false);
        popup!.SetActive(true);
    }

    public void Copy()
    {
        if (address.Length == 0) return;
        Application.CopyToClipboard(address);
        copiedMark?.SetActive(true);
    }

    public void Close()
    {
        if (popup is { isDestroyed: false }) popup.SetActive(false);
    }

    private bool Build()
    {
        if (SceneKit.InterfaceCamera() is not { } cam) return false;
        var layer = SceneKit.Layer(cam, "Link Notice Canvas", Sorting);
        popup = UiLoc.Popup(layer.transform, "Link Popup", new Vector2(900, 860), LangKey.LinkTitle, out var panel, out var close);
        btnClose = close;
        close.onClick.AddListener(Close);
        Ui.Icon(panel, "Icon", new Vector2(0, 230), 130, "icon_globe");
        UiLoc.Label(panel, "Why", new Vector2(0, 95), new Vector2(800, 120), LangKey.LinkNoBrowser, 38, Ui.Ink, bold: true);
        var box = Ui.Panel(panel, "Address", new Vector2(0, -90), new Vector2(800, 190), "", Color.Hex("#EAF6FB"));
        box.cornerRadius = 24;
        box.raycastTarget = false;
        txtAddress = Ui.Label(box.transform, "Text", Vector2.Zero, new Vector2(760, 170), "", 30, Ui.Ink);
        btnCopy = UiLoc.Control(panel, "Copy", new Vector2(0, -290), new Vector2(440, 130), LangKey.LinkCopy, "button_primary", 42);
        btnCopy.onClick.AddListener(Copy);
        copiedMark = UiLoc.Label(panel, "Copied", new Vector2(330, -290), new Vector2(200, 60), LangKey.LinkCopied, 32, Ui.Teal, bold: true).gameObject;
        return true;
    }
}
