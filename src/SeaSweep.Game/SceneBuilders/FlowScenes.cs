/*
 * Builds the login and title scenes in code and forwards the tutorial to TutorialScene; GameBoot
 * registers the three public builders under their scene names. BuildLogin and BuildTitle each set
 * up the camera, the ocean and a canvas, place widgets on that canvas, and hand them to a
 * controller component through its fields. Where a button's action is a controller's own method,
 * the controller has to exist before the button. Within a parent, later siblings are drawn over
 * earlier ones, so creation order is also layering. Popups are built in full and then switched
 * off. Texts go through Loc or LocButton when they must follow the language, and through Ui.Label
 * when they are filled in later or fixed to one language.
 */
using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>The login, title and tutorial scenes: the sea behind, each scene's controller and its screens.</summary>
public static class FlowScenes
{
    /// <summary>
    /// Tint of the popup shades: at 0.62 alpha the scene behind stays visible but clearly set back.
    /// </summary>
    private static readonly Color Dim = Color.Hex("#06213A").WithAlpha(0.62f);
    private static readonly Color Sky = Color.Hex("#E9F7FB");

    /// <summary>A label whose text comes from the table by key and follows language changes.</summary>
    private static Text Loc(Transform parent, string name, Vector2 position, Vector2 size, int key, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        // The shipped text for the key is put in at once, so the label is never blank;
        // LocalizeScript then holds the same key, as a culture-independent string, for later
        // language changes.
        var t = Ui.Label(parent, name, position, size, ShippedLang.Placed(key), fontSize, color, align, bold);
        t.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = key.ToString(CultureInfo.InvariantCulture));
        return t;
    }

    /// <summary>
    /// Like Loc, but for a button: the script has to sit on the text object inside the button, not
    /// on the button itself. The lookup relies on Ui.Button having made a Text child and fails if
    /// there is none.
    /// </summary>
    private static Button LocButton(Transform parent, string name, Vector2 position, Vector2 size, int key, Action onClick,
        string sprite = "button_primary", float fontSize = 52)
    {
        var b = Ui.Button(parent, name, position, size, ShippedLang.Placed(key), onClick, sprite, fontSize);
        b.GetComponentInChildren<Text>()!.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = key.ToString(CultureInfo.InvariantCulture));
        return b;
    }

    /// <summary>A full-screen shade that takes the pointer, so nothing behind a popup can be pressed.</summary>
    private static GameObject Overlay(Transform parent, string name)
    {
        // Larger than any panel placed on it and square-cornered, so no strip or corner of the
        // scene is left uncovered. Create it before the popup's panel, or it would cover that
        // panel and take its presses.
        var shade = Ui.Panel(parent, name, Vector2.Zero, new Vector2(1400, 2200), "", Dim);
        shade.CornerRadius = 0;
        return shade.GameObject;
    }

    /// <summary>
    /// Widgets come first and the Login controller last, since it receives them all. Positions are
    /// offsets from the parent's centre with y upwards: the logo at 560 stands above the tagline at
    /// 225, and the version line at -905 is near the bottom edge.
    /// </summary>
    public static void BuildLogin()
    {
        // The localisation manager lives in this scene: the first run keeps it for good.
        new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        SceneKit.MainCamera();
        OceanSet.Build();
        var canvas = SceneKit.Canvas().Transform;

        Ui.Icon(canvas, "Logo", new Vector2(0, 560), 900, "title_logo");
        var tagline = Loc(canvas, "Tagline", new Vector2(0, 225), new Vector2(960, 90), LangKey.LoginTagline, 46, Color.White, bold: true);
        tagline.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.6f);

        var version = Ui.Label(canvas, "Version", new Vector2(0, -905), new Vector2(600, 60), "", 34, Color.White.WithAlpha(0.85f));
        version.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.6f);
        var status = Ui.Label(canvas, "Status", new Vector2(0, -850), new Vector2(600, 50), "", 30, Color.White.WithAlpha(0.7f));

        // The two sign-in buttons, shown once the server has confirmed the version.
        var buttons = Ui.Node(canvas, "LoginButtons", new Vector2(0, -470));
        var card = Ui.Panel(buttons.Transform, "Card", Vector2.Zero, new Vector2(820, 470), "panel");
        card.Color = Color.White.WithAlpha(0.92f);
        // Both sign-in buttons get an empty action here; they are handed to Login below through
        // its button fields.
        var google = LocButton(buttons.Transform, "GoogleLogin", new Vector2(0, 95), new Vector2(700, 160), LangKey.LoginGoogle, () => { }, "button_primary", 50);
        var kakao = LocButton(buttons.Transform, "KakaoLogin", new Vector2(0, -95), new Vector2(700, 160), LangKey.LoginKakao, () => { }, "button_gray", 50);
        kakao.GetComponent<Image>()!.Color = Color.Hex("#FEE500");
        // The button's face turns yellow, so the usual light label would be hard to read: it
        // becomes dark brown and loses its shadow.
        var kakaoLabel = kakao.GetComponentInChildren<Text>()!;
        kakaoLabel.Color = Color.Hex("#3A1D1D");
        kakaoLabel.Shadow = null;
        // Above the card: a failed sign-in, or the Kakao page waiting in the browser.
        var notice = Ui.Label(buttons.Transform, "Notice", new Vector2(0, 300), new Vector2(900, 80), "", 36, Color.White, bold: true);
        notice.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.75f);
        notice.GameObject.SetActive(false);
        buttons.SetActive(false);

        // The update popup: once shown, nothing else can be pressed, nor does the back key reach past it.
        var update = Ui.Node(canvas, "UpdatePopup", Vector2.Zero);
        update.AddComponent<BackKeyBarrier>();
        Overlay(update.Transform, "Shade");
        var up = Ui.Panel(update.Transform, "Panel", Vector2.Zero, new Vector2(880, 760));
        Ui.Icon(up.Transform, "Icon", new Vector2(0, 230), 150, "icon_settings");
        Loc(up.Transform, "Heading", new Vector2(0, 100), new Vector2(800, 90), LangKey.UpdateHeading, 58, bold: true);
        Loc(up.Transform, "Body", new Vector2(0, -60), new Vector2(740, 200), LangKey.UpdateBody, 40);

        // The terms popup.
        var termsRoot = Ui.Node(canvas, "Terms", Vector2.Zero);
        // LoginPopUp sits on the outer node, which stays active; only the inner "TermsPopup" node
        // is switched off. It is added before the panel because the accept button needs its
        // CloseTermsPopUp method.
        var popup = termsRoot.AddComponent<LoginPopUp>();
        var terms = Ui.Node(termsRoot.Transform, "TermsPopup", Vector2.Zero);
        Overlay(terms.Transform, "Shade");
        var tp = Ui.Panel(terms.Transform, "Panel", new Vector2(0, 0), new Vector2(940, 1560));
        Loc(tp.Transform, "Heading", new Vector2(0, 680), new Vector2(820, 100), LangKey.TermsHeading, 62, bold: true);
        Loc(tp.Transform, "Lead", new Vector2(0, 590), new Vector2(820, 70), LangKey.TermsLead, 36, Color.Hex("#4A6378"));
        var view = Ui.Panel(tp.Transform, "Scroll", new Vector2(0, 20), new Vector2(840, 1020), "panel", Sky);
        var content = Ui.Node(view.Transform, "Content", Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>(r => r.Content = content.Transform);
        // Both languages are laid out over each other in the same place and start hidden, so at
        // most one should be shown at a time. The scroll length takes the longer copy, so neither
        // is cut off at the end.
        var (kor, korLength) = TermsText(content.Transform, "KorTerms", 0);
        var (eng, engLength) = TermsText(content.Transform, "USATerms", 1);
        scroll.ContentLength = Math.Max(korLength, engLength);
        kor.SetActive(false);
        eng.SetActive(false);
        var accept = LocButton(tp.Transform, "Accept", new Vector2(0, -640), new Vector2(640, 160), LangKey.TermsAccept, popup.CloseTermsPopUp);
        popup.TermsPopUp = terms;
        popup.BtnAccept = accept;
        popup.KorTermsTxtPopUp = kor;
        popup.USATermsTxtPopUp = eng;
        terms.SetActive(false);

        var login = new GameObject("Login").AddComponent<Login>(l =>
        {
            l.LoginPopup = buttons;
            l.BtnGoogleLogin = google;
            l.BtnKakaoLogin = kakao;
            l.TxtVersion = version;
            l.Test = status;
            l.GameUpdatePopup = update;
            l.TermsPopUp = popup;
            l.TxtNotice = notice;
        });
        // Added only now because its action is a method of the Login component made just above.
        // Its parent is still the update panel, so it belongs to that popup, which is hidden
        // straight after.
        LocButton(up.Transform, "Update", new Vector2(0, -260), new Vector2(560, 150), LangKey.UpdateButton, login.OpenPlayStore);
        update.SetActive(false);
    }

    /// <summary>
    /// The paragraphs are read as eight consecutive keys, from TermsArticle1 to TermsArticle1 + 7,
    /// so the table has to keep them together and in order.
    /// </summary>
    private const int FirstTermsKey = LangKey.TermsArticle1, TermsParagraphs = 8;
    /// <summary>
    /// The slot each paragraph gets, whatever its text length; the label takes 184 of the 200 and
    /// leaves a gap of 16.
    /// </summary>
    private const float ParagraphHeight = 200;

    /// <summary>One language's copy of the terms, paragraph under paragraph, from the top of the scroll view.</summary>
    private static (GameObject root, float length) TermsText(Transform content, string name, int langIndex)
    {
        var root = Ui.Node(content, name, Vector2.Zero);
        // Half the scroll panel's height of 1020, less a margin of 20, gives 490. Change it
        // together with the panel's height in BuildLogin.
        const float top = 510 - 20;
        for (var i = 0; i < TermsParagraphs; i++)
        {
            // Positions are centres, so half a slot is taken off first: paragraph 0 is at 490 -
            // 100 = 390, paragraph 1 at 190, paragraph 7 at -1010. The text is fetched for a given
            // language and has no LocalizeScript, so it keeps that language when the player
            // switches.
            var t = Ui.Label(root.Transform, "Paragraph" + i, new Vector2(0, top - ParagraphHeight / 2 - i * ParagraphHeight),
                new Vector2(760, ParagraphHeight - 16), ShippedLang.Text(FirstTermsKey + i, langIndex), 35, Ui.Ink, TextAnchor.UpperLeft);
            t.LineSpacing = 1.25f;
        }
        // 8 × 200 + 40 = 1640: the slots plus 20 above the first and 20 below the last.
        return (root, TermsParagraphs * ParagraphHeight + 40);
    }

    public static void BuildTitle()
    {
        SceneKit.MainCamera();
        OceanSet.Build();
        var canvas = SceneKit.Canvas().Transform;
        // Made before the pages, because their buttons use its methods and each TitleNextControl
        // points to it.
        var title = new GameObject("Title").AddComponent<TitleMoving>();

        // Page 1 is drawn last so it lies on top; each full gauge uncovers the next.
        string[] icons = ["icon_trash", "icon_upcycle", "icon_book"];
        for (var i = 2; i >= 0; i--)
        {
            var page = Ui.Node(canvas, "Title0" + (i + 1), Vector2.Zero);
            var bg = Ui.Panel(page.Transform, "Page", new Vector2(0, 0), new Vector2(960, 1640));
            bg.Color = Color.White;   // opaque: the page below must not show through
            Ui.Icon(page.Transform, "Logo", new Vector2(0, 640), 560, "title_logo");
            // Step keys are one apart, while heading and body keys advance by two per page: the
            // last page (i = 2) uses offset 2 here and offset 4 for the other two.
            Loc(page.Transform, "Step", new Vector2(0, 440), new Vector2(300, 60), LangKey.TitleStep1 + i, 36, Ui.Teal, bold: true);
            var halo = Ui.Panel(page.Transform, "Halo", new Vector2(0, 230), new Vector2(330, 330), "", Color.Hex("#D8F1F4"));
            // Half of 330, which makes the square panel a circle.
            halo.CornerRadius = 165;
            Ui.Icon(page.Transform, "Picture", new Vector2(0, 230), 230, icons[i]);
            Loc(page.Transform, "Heading", new Vector2(0, 0), new Vector2(860, 100), LangKey.TitlePage1Heading + 2 * i, 62, bold: true);
            Loc(page.Transform, "Body", new Vector2(0, -170), new Vector2(800, 230), LangKey.TitlePage1Body + 2 * i, 40, Color.Hex("#35506A"));

            var next = Ui.Panel(page.Transform, "Next", new Vector2(0, -660), new Vector2(760, 160), "button_secondary");
            // Lies over the whole button and starts empty, filling horizontally. It takes no
            // pointer input, so a press reaches the button beneath, and the label is created after
            // it so that the words stay on top.
            var gauge = Ui.Panel(next.Transform, $"title0{i + 1}_next_amount", Vector2.Zero, next.Size, "button_primary");
            gauge.Type = ImageType.Filled;
            gauge.FillMethod = FillMethod.Horizontal;
            gauge.FillAmount = 0;
            gauge.RaycastTarget = false;
            var label = Loc(next.Transform, "Label", Vector2.Zero, next.Size - new Vector2(24, 12), i == 2 ? LangKey.TitleHoldToSail : LangKey.TitleHoldToContinue, 48, Color.White, bold: true);
            label.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
            next.GameObject.AddComponent<TitleNextControl>(c => c.Title = title);
            // Stored by page index, not by creation order: although page 3 is built first,
            // Titles[0] and Imgs[0] belong to page 1.
            title.Titles[i] = page;
            title.Imgs[i] = gauge;

            if (i == 2)
            {
                title.BtnNicknameOpen = LocButton(page.Transform, "Nickname", new Vector2(0, -390), new Vector2(560, 120), LangKey.TitleChooseNickname, title.OpenNicknamePopup, "button_secondary", 42);
                var box = Ui.Icon(page.Transform, "Consent", new Vector2(-330, -520), 76, "checkbox");
                // The icon has to take the pointer for the button added to it to be pressed. Only
                // the box is pressable; the consent text is a separate label beside it.
                box.RaycastTarget = true;
                var sw = box.GameObject.AddComponent<Button>();
                var mark = Ui.Icon(box.Transform, "Check", Vector2.Zero, 64, "icon_check");
                Loc(page.Transform, "ConsentText", new Vector2(50, -520), new Vector2(660, 90), LangKey.TitleConsent, 34, Ui.Ink, TextAnchor.MiddleLeft);
                mark.GameObject.SetActive(false);   // consent is opted into, never assumed
                title.Check = mark;
                title.CheckSwitch = sw;
            }
        }

        // The nickname popup.
        var pop = Ui.Node(canvas, "NicknamePopup", Vector2.Zero);
        Overlay(pop.Transform, "Shade");
        var panel = Ui.Panel(pop.Transform, "Panel", Vector2.Zero, new Vector2(900, 820));
        Loc(panel.Transform, "Heading", new Vector2(0, 300), new Vector2(780, 90), LangKey.NicknameHeading, 58, bold: true);
        Loc(panel.Transform, "Body", new Vector2(0, 210), new Vector2(780, 70), LangKey.NicknameBody, 36, Color.Hex("#4A6378"));
        // A light field with a dark hint: the placeholder reads as clearly as typed text.
        var inputBg = Ui.Panel(panel.Transform, "Input", new Vector2(-120, 70), new Vector2(520, 130), "panel", Color.White);
        var field = inputBg.GameObject.AddComponent<InputField>(f => { f.CharacterLimit = NicknameRequests.MaxLength; f.Placeholder = ShippedLang.Placed(LangKey.NicknamePlaceholder); });
        var typed = Ui.Label(inputBg.Transform, "Text", Vector2.Zero, new Vector2(470, 100), "", NicknameRequests.FieldFontSize, Ui.Ink, TextAnchor.MiddleLeft);
        // A long name stays on one line; the listener below fits the font size to the label's
        // width instead.
        typed.Wrap = false;
        var hint = Loc(inputBg.Transform, "Placeholder", Vector2.Zero, new Vector2(470, 100), LangKey.NicknamePlaceholder, 40, NicknameRequests.PlaceholderColour, TextAnchor.MiddleLeft);
        // The field's value is shown by a separate label, so each change is copied over here. The
        // size is worked out from the full FieldFontSize each time, not from the current one, so
        // shrinkage does not build up as letters are typed. The hint shows only while the value is
        // empty.
        field.OnValueChanged.AddListener(v =>
        {
            typed.Value = v;
            typed.FontSize = NicknameRequests.FittingFontSize(v, typed.Size.X, NicknameRequests.FieldFontSize);
            hint.GameObject.SetActive(v.Length == 0);
        });
        var checkBtn = LocButton(panel.Transform, "Check", new Vector2(285, 70), new Vector2(250, 130), LangKey.NicknameCheck, () => { }, "button_secondary", 40);
        var notice = Ui.Label(panel.Transform, "Notice", new Vector2(0, -70), new Vector2(780, 80), "", 36, NicknameRequests.ProblemColour);
        var change = LocButton(panel.Transform, "Change", new Vector2(0, -220), new Vector2(600, 150), LangKey.NicknameUse, () => { });
        // Has no caption, only the icon placed on it, and is marked as the control that the back
        // key uses.
        var close = Ui.Button(panel.Transform, "Close", new Vector2(390, 350), new Vector2(96, 96), "", title.CloseNicknamePopup, "button_gray");
        Ui.Icon(close.Transform, "X", Vector2.Zero, 56, "icon_close");
        BackButton.Mark(close);
        title.PopupNicknameChange = pop;
        title.PopupInputField = field;
        title.BtnNicknameCheck = checkBtn;
        title.BtnNicknamechange = change;
        title.PopupTxtNotice = notice;
        title.BtnNicknameClose = close;
        // Hidden last, after the controller has received all its parts; created after the pages,
        // the popup covers them when shown.
        pop.SetActive(false);
    }

    public static void BuildTutorial() => TutorialScene.Build();
}
