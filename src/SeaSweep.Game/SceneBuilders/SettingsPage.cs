/*
 * Lays out the settings page and its three popups, and stores the controls in a Setting component
 * that it adds to the page. Build works from top to bottom with fixed positions, using Row for the
 * plain rows and SwitchRow for the ones with a slide switch, then builds the popups on a separate
 * layer. Most buttons get no listener here and are only assigned to Setting's fields. The
 * exceptions are the questions button, which opens its panel, and the nickname field, which keeps
 * its visible text in step with what is typed. Build returns the Setting so the caller can go on
 * wiring.
 */
using System.Numerics;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The settings page's content: the greeting card, the switch rows, the nickname and language
/// rows, the outside links, the questions panel, logout and the version; its popups go on the
/// popup layer above the menu bar.
/// </summary>
public static class SettingsPage
{
    /// <summary>
    /// Shared by the greeting card and the rows, so their edges line up at x = -480 and 480.
    /// </summary>
    private const float RowWidth = 960f;
    /// <summary>
    /// The rows are placed 120 apart (265, 145, 25, -95, -215), so this height leaves a gap of 12;
    /// a height above 120 would make neighbours overlap.
    /// </summary>
    private const float RowHeight = 108f;
    private static readonly Color Track = Color.Hex("#C7D3DD");
    private static readonly Color TrackOn = Color.Hex("#20B2A6");

    /// <summary>
    /// The page must not have been built before, since each call adds another Setting and another
    /// set of controls. The page's own content hangs on its transform, while the popups go to
    /// popupLayer and so do not move or hide with the page.
    /// </summary>
    public static Setting Build(GameObject page, Transform popupLayer, Action? onLanguageChanged)
    {
        var root = page.Transform;
        var s = page.AddComponent<Setting>();
        // A null callback is allowed: adding null to a delegate leaves it unchanged.
        s.Stat += onLanguageChanged;

        // ---- greeting card ----
        var card = Ui.Panel(root, "Profile", new Vector2(0, 435), new Vector2(RowWidth, 190));
        card.RaycastTarget = false;
        Ui.Icon(card.Transform, "Icon", new Vector2(-390, 0), 130, "icon_home");
        // The greeting and both description lines start blank; Setting gets the labels to fill in.
        s.TxtNickname = Ui.Label(card.Transform, "Greeting", new Vector2(70, 42), new Vector2(760, 70), "", Setting.GreetingFontSize, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        s.SettingDesc1 = Ui.Label(card.Transform, "Desc 1", new Vector2(70, -18), new Vector2(760, 50), "", 34, Color.Hex("#4A6378"), TextAnchor.MiddleLeft);
        s.SettingDesc2 = Ui.Label(card.Transform, "Desc 2", new Vector2(70, -62), new Vector2(760, 50), "", 34, Color.Hex("#4A6378"), TextAnchor.MiddleLeft);

        // ---- switches ----
        SwitchRow(root, "Music", 265, LangKey.SettingsMusic, out s.BtnOnBgm, out s.BtnOffBgm, out s.OnBgm, out s.OffBgm, out s.BgmSwitch, on: true);
        SwitchRow(root, "Effects", 145, LangKey.SettingsEffects, out s.BtnOnSfx, out s.BtnOffSfx, out s.OnSfx, out s.OffSfx, out s.SfxSwitch, on: true);
        // Only this switch takes its first state from the user's data: a MessageConsent of 1 shows
        // it on, any other value off. It is read once, while building.
        SwitchRow(root, "Notices", 25, LangKey.SettingsNotices, out s.BtnOnNotice, out s.BtnOffNotice, out s.OnNotice, out s.OffNotice, out s.NoticeSwitch,
            on: SeaSweep.Game.Data.UserInfo.Instance.MessageConsent == 1);

        // ---- nickname and language rows ----
        var nickRow = Row(root, "Nickname Row", -95, LangKey.SettingsNickname);
        s.BtnNicknamechangePopup = UiLoc.Control(nickRow, "Change", new Vector2(330, 0), new Vector2(240, 86), LangKey.SettingsChange, "button_secondary", 36);
        var langRow = Row(root, "Language Row", -215, LangKey.SettingsLanguage);
        s.BtnSetLang = UiLoc.Control(langRow, "Choose", new Vector2(330, 0), new Vector2(240, 86), LangKey.SettingsLanguageCurrent, "button_secondary", 36);
        Ui.Icon(langRow, "Globe", new Vector2(150, 0), 80, "icon_globe");

        // ---- links, questions, logout ----
        s.BtnInstagram = UiLoc.Control(root, "Instagram", new Vector2(-243, -345), new Vector2(470, 100), LangKey.SettingsInstagram, "button_primary", 38);
        // Despite the field's name this is the community button; the panel of questions is opened
        // by the faq button below.
        s.BtnQuestions = UiLoc.Control(root, "Community", new Vector2(243, -345), new Vector2(470, 100), LangKey.SettingsCommunity, "button_primary", 38);
        s.BtnAppRating = UiLoc.Control(root, "Rating", new Vector2(-243, -458), new Vector2(470, 100), LangKey.SettingsRateApp, "button_primary", 38);
        s.BtnPoll = UiLoc.Control(root, "Poll", new Vector2(243, -458), new Vector2(470, 100), LangKey.SettingsSurvey, "button_primary", 38);
        var faq = UiLoc.Control(root, "Questions", new Vector2(-243, -580), new Vector2(470, 100), LangKey.SettingsFaq, "button_primary", 38);
        s.BtnLogout = UiLoc.Control(root, "Logout", new Vector2(243, -580), new Vector2(470, 100), LangKey.SettingsLogout, "button_secondary", 38);

        var version = Ui.Node(root, "Version", new Vector2(0, -690));
        UiLoc.Label(version.Transform, "Label", new Vector2(-160, 0), new Vector2(300, 50), LangKey.SettingsVersion, 32, Color.Hex("#4A6378"), TextAnchor.MiddleRight);
        s.AppVersion = Ui.Label(version.Transform, "Value", new Vector2(165, 0), new Vector2(300, 50), "", 32, Color.Hex("#4A6378"), TextAnchor.MiddleLeft, bold: true);

        // ---- popups ----
        NicknamePopup(popupLayer, s);
        LanguagePopup(popupLayer, s);
        QuestionsPanel(popupLayer, s);
        // The field is read at the press, not now, so the button follows whatever panel Setting
        // holds then and does nothing if there is none.
        faq.OnClick.AddListener(() => s.Questions?.SetActive(true));
        return s;
    }

    /// <summary>
    /// Returns the row's transform so the caller can add the control on the right. The label runs
    /// from x = -450 to 110; the globe starts right at 110 and the 240-wide buttons at 210, so a
    /// wider label would run under them.
    /// </summary>
    private static Transform Row(Transform root, string name, float y, int labelKey)
    {
        var row = Ui.Panel(root, name, new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        row.RaycastTarget = false;
        UiLoc.Label(row.Transform, "Label", new Vector2(-170, 0), new Vector2(560, 80), labelKey, 42, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        return row.Transform;
    }

    /// <summary>
    /// A row with a slide switch. The two markers are the coloured tracks with their words; each
    /// carries the button that is pressable while it shows. The knob slides over both.
    /// </summary>
    private static void SwitchRow(Transform root, string name, float y, int labelKey, out Button? btnOn, out Button? btnOff,
        out GameObject? markOn, out GameObject? markOff, out Switch? sw, bool on)
    {
        // The track is the parent of all the switch's parts, and they are added from back to
        // front: slider area, both markers, then the knob on top.
        var row = Row(root, name + " Row", y, labelKey);
        var track = Ui.Panel(row, name + " Switch", new Vector2(350, 0), new Vector2(210, 92), "", Track);
        track.CornerRadius = 46;
        track.RaycastTarget = false;
        track.GameObject.AddComponent<Button>();
        var sliderGo = Ui.Node(track.Transform, "Slider", Vector2.Zero);
        var sliderArea = sliderGo.AddComponent<Image>();
        sliderArea.Size = new Vector2(210, 92);
        sliderArea.Color = Color.White.WithAlpha(0f);
        // The track and the slider area do not take the pointer, so a press lands on the marker
        // that is showing.
        sliderArea.RaycastTarget = false;
        sliderGo.AddComponent<Slider>();

        // Builds one coloured track with its word and a button covering the whole of it. The
        // radius of 46 is half the height of 92, which gives fully round ends.
        Button Marker(string n, Color color, int wordKey, float wordX, out GameObject go)
        {
            var img = Ui.Panel(track.Transform, n, Vector2.Zero, new Vector2(210, 92), "", color);
            img.CornerRadius = 46;
            var word = UiLoc.Label(img.Transform, "Word", new Vector2(wordX, 0), new Vector2(110, 70), wordKey, 30, Color.White, bold: true);
            word.Shadow = Color.Black.WithAlpha(0.25f);
            go = img.GameObject;
            return go.AddComponent<Button>();
        }
        // The word stands on the side the knob leaves free: for on, the knob covers 19 to 97 and
        // the word's box spans -99 to 11; for off, both are mirrored.
        btnOn = Marker("On", TrackOn, LangKey.SwitchOn, -44, out var onGo);
        btnOff = Marker("Off", Color.Hex("#9AAAB8"), LangKey.SwitchOff, 44, out var offGo);
        markOn = onGo;
        markOff = offGo;
        // Exactly one marker is active at a time, which also makes just one of the two buttons
        // pressable. Code that flips the switch has to change both.
        onGo.SetActive(on);
        offGo.SetActive(!on);

        // The knob starts at the end that matches the first state. At 58 from the middle, with a
        // half width of 39, it stops 8 short of the track's end at 105.
        var knob = Ui.Panel(track.Transform, "Handle", new Vector2(on ? 58 : -58, 0), new Vector2(78, 78), "", Color.White);
        knob.CornerRadius = 39;
        knob.RaycastTarget = false;
        knob.GradientBottom = Color.Hex("#E3EAF0");
        // The knob's start, the visible marker and IsOn all come from the same argument, so they
        // agree from the start. The two handle positions repeat the 58 used for the knob above; if
        // they differed, the knob would shift on its first move.
        sw = track.GameObject.AddComponent<Switch>(x =>
        {
            x.SwitchHandle = knob;
            x.IsOn = on;
            x.HandleOffX = -58;
            x.HandleOnX = 58;
        });
    }

    private static void NicknamePopup(Transform layer, Setting s)
    {
        var pop = UiLoc.Popup(layer, "Nickname Change Popup", new Vector2(900, 760), LangKey.SettingsNickname, out var panel, out var close);
        UiLoc.Label(panel, "Body", new Vector2(0, 220), new Vector2(800, 70), LangKey.NicknameBody, 36, Color.Hex("#4A6378"));
        // A light field with a dark hint: the placeholder reads as clearly as typed text.
        var inputBg = Ui.Panel(panel, "Input", new Vector2(-130, 80), new Vector2(530, 130), "panel", Color.White);
        // The limit comes from NicknameRequests, so the field and the nickname rules share one
        // maximum length.
        var field = inputBg.GameObject.AddComponent<InputField>(f => { f.CharacterLimit = NicknameRequests.MaxLength; f.Placeholder = ShippedLang.Placed(LangKey.NicknamePlaceholder); });
        var typed = Ui.Label(inputBg.Transform, "Text", Vector2.Zero, new Vector2(480, 100), "", NicknameRequests.FieldFontSize, Ui.Ink, TextAnchor.MiddleLeft);
        // A nickname stays on one line; the listener below adjusts the font size instead of
        // letting the text wrap.
        typed.Wrap = false;
        var hint = UiLoc.Label(inputBg.Transform, "Placeholder", Vector2.Zero, new Vector2(480, 100), LangKey.NicknamePlaceholder, 40, NicknameRequests.PlaceholderColour, TextAnchor.MiddleLeft);
        // Each change copies the text to the visible label and picks its font size from the text,
        // the label's width of 480 and the normal size. The hint shows only for empty text: the
        // first letter hides it, and deleting that letter brings it back.
        field.OnValueChanged.AddListener(v =>
        {
            typed.Value = v;
            typed.FontSize = NicknameRequests.FittingFontSize(v, typed.Size.X, NicknameRequests.FieldFontSize);
            hint.GameObject.SetActive(v.Length == 0);
        });
        s.BtnNicknameCheck = UiLoc.Control(panel, "Check", new Vector2(290, 80), new Vector2(250, 130), LangKey.NicknameCheck, "button_secondary", 40);
        // Starts empty in the plain colour; Setting holds it for messages about the nickname.
        s.PopupTxtNotice = Ui.Label(panel, "Notice", new Vector2(0, -60), new Vector2(800, 80), "", 36, NicknameRequests.PlainColour);
        s.BtnNicknamechange = UiLoc.Control(panel, "Change", new Vector2(0, -220), new Vector2(600, 150), LangKey.SettingsChangeNickname);
        // The close control gets no listener in this method; Setting receives it together with the
        // popup.
        s.BtnNicknamechangePopupClose = close;
        s.PopupNicknameChange = pop;
        s.PopupInputField = field;
    }

    private static void LanguagePopup(Transform layer, Setting s)
    {
        var pop = UiLoc.Popup(layer, "Language Popup", new Vector2(860, 640), LangKey.SettingsLanguage, out var panel, out var close);
        s.SetLangPopUp = pop;
        s.BtnCloseSetLang = close;

        Button Choice(string name, float y, int nameKey, out GameObject frame, out GameObject chosen)
        {
            // The orange frame is added before the button and is 30 larger both ways, so it shows
            // as a rim of 15 around it.
            var f = Ui.Panel(panel, name + " Frame", new Vector2(0, y), new Vector2(720, 190), "", Color.Hex("#F08A24"));
            f.CornerRadius = 44;
            f.RaycastTarget = false;
            frame = f.GameObject;
            var b = Ui.Button(panel, name, new Vector2(0, y), new Vector2(690, 160), "", () => { }, "button_secondary");
            // Ui.Button asks for an action, so an empty one is passed and then removed; the button
            // leaves here with no listeners, ready for the one that sets the language.
            b.OnClick.RemoveAllListeners();
            // Each language's name in its own words, whatever the current language.
            var label = Ui.Label(b.Transform, "Name", new Vector2(-40, 4), new Vector2(480, 110), ShippedLang.Placed(nameKey), 52, Color.White, bold: true);
            label.Shadow = UiLoc.ButtonShadow;
            var chip = Ui.Panel(b.Transform, "Chosen", new Vector2(240, 0), new Vector2(170, 70), "", Color.White);
            chip.CornerRadius = 35;
            chip.RaycastTarget = false;
            UiLoc.Label(chip.Transform, "Text", Vector2.Zero, new Vector2(160, 60), LangKey.LanguageChosen, 30, Color.Hex("#F08A24"), bold: true);
            // Neither the frame nor the chip is hidden here, so both languages look chosen until
            // code holding these references switches off the pair that is not current.
            chosen = chip.GameObject;
            return b;
        }
        // The two choices stand 220 apart; with frames 190 high that leaves a gap of 30.
        s.BtnKorea = Choice("Korea", 95, LangKey.LanguageKorean, out s.OnSelectedKorea, out s.OnSelectedTxtKorea);
        s.BtnUSA = Choice("USA", -125, LangKey.LanguageEnglish, out s.OnSelectedUSA, out s.OnSelectedTxtUSA);
    }

    private static void QuestionsPanel(Transform layer, Setting s)
    {
        var pop = UiLoc.Popup(layer, "Questions Panel", new Vector2(940, 1300), LangKey.SettingsFaq, out var panel, out var close);
        (int q, int a)[] items =
        {
            (LangKey.FaqQ1, LangKey.FaqA1), (LangKey.FaqQ2, LangKey.FaqA2), (LangKey.FaqQ3, LangKey.FaqA3), (LangKey.FaqQ4, LangKey.FaqA4),
        };
        for (var i = 0; i < items.Length; i++)
        {
            // Each step of 260 leaves 20 between boxes 240 high. The four centres are 370, 110,
            // -150 and -410, so the last box ends at -530, inside the panel's edge at -650. A
            // fifth would reach down to -790, so adding a question means a taller panel or smaller
            // boxes.
            var y = 430 - i * 260f;
            var box = Ui.Panel(panel, $"Item {i}", new Vector2(0, y - 60), new Vector2(840, 240), "panel_dark", Color.White);
            box.RaycastTarget = false;
            UiLoc.Label(box.Transform, "Q", new Vector2(0, 70), new Vector2(780, 70), items[i].q, 38, Color.Hex("#FFE27A"), TextAnchor.MiddleLeft, bold: true);
            var answer = UiLoc.Label(box.Transform, "A", new Vector2(0, -30), new Vector2(780, 130), items[i].a, 32, Color.White, TextAnchor.UpperLeft);
            answer.LineSpacing = 1.2f;
        }
        // The settings page's questions button opens the panel through this field, so it must be
        // set before that button can do anything.
        s.Questions = pop;
        s.BtnQuestionsClose = close;
    }
}
