/*
 * Lays out the settings page and its three popups and stores the parts that change or can be
 * pressed in a Setting component, which Build returns. The Setting is added first because the
 * later steps write into its fields, SwitchRow through out parameters and the popup builders
 * directly. Most buttons leave here without a handler and work only once listeners are added
 * through those fields. Wired here are the language-change callback, the reaction to typing in the
 * nickname field and the opening of the questions panel.
 */
using System.Numerics;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Scenes;

/// <summary>
/// The settings page's content: the greeting card, the switch rows, the nickname and language
/// rows, the outside links, the questions panel, logout and the version; its popups go on the
/// popup layer above the menu bar.
/// </summary>
public static class SettingsPage
{
    private const float RowWidth = 960f;
    /// <summary>
    /// Rows are placed 120 apart (265, 145, 25, -95, -215), so this height leaves a gap of 12.
    /// Above 120 they would overlap.
    /// </summary>
    private const float RowHeight = 108f;
    /// <summary>
    /// Lies under the two markers, which have the same size and cover it completely, so it shows
    /// only if both are hidden.
    /// </summary>
    private static readonly Color Track = Color.Hex("#C7D3DD");
    private static readonly Color TrackOn = Color.Hex("#20B2A6");

    public static Setting Build(GameObject page, Transform popupLayer, Action? onLanguageChanged)
    {
        var root = page.transform;
        var s = page.AddComponent<Setting>();
        // The callback may be null; adding null to a delegate adds nothing, so no check is needed.
        s.stat += onLanguageChanged;

        // ---- greeting card ----
        var card = Ui.Panel(root, "Profile", new Vector2(0, 435), new Vector2(RowWidth, 190));
        card.raycastTarget = false;
        Ui.Icon(card.transform, "Icon", new Vector2(-390, 0), 130, "icon_home");
        // Greeting and the two description lines start empty and are filled through the Setting's
        // fields, so they carry no language key here.
        s.txtNickname = Ui.Label(card.transform, "Greeting", new Vector2(70, 42), new Vector2(760, 70), "", Setting.GreetingFontSize, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        s.SettingDesc1 = Ui.Label(card.transform, "Desc 1", new Vector2(70, -18), new Vector2(760, 50), "", 34, Color.Hex("#4A6378"), TextAnchor.MiddleLeft);
        s.SettingDesc2 = Ui.Label(card.transform, "Desc 2", new Vector2(70, -62), new Vector2(760, 50), "", 34, Color.Hex("#4A6378"), TextAnchor.MiddleLeft);

        // ---- switches ----
        SwitchRow(root, "Music", 265, LangKey.SettingsMusic, out s.btnOnBgm, out s.btnOffBgm, out s.onBgm, out s.offBgm, out s.bgmSwitch, on: true);
        // Like music, effects are laid out as on without reading a stored value here. A different
        // state has to be applied afterwards to the markers and the Switch together.
        SwitchRow(root, "Effects", 145, LangKey.SettingsEffects, out s.btnOnSfx, out s.btnOffSfx, out s.onSfx, out s.offSfx, out s.sfxSwitch, on: true);
        // Unlike the two rows above, this one takes its first state from the user's data: a
        // consent of 1 builds it on, any other number builds it off.
        SwitchRow(root, "Notices", 25, LangKey.SettingsNotices, out s.btnOnNotice, out s.btnOffNotice, out s.onNotice, out s.offNotice, out s.noticeSwitch,
            on: SeaSweep.Game.Data.UserInfo.Instance.message_consent == 1);

        // ---- nickname and language rows ----
        var nickRow = Row(root, "Nickname Row", -95, LangKey.SettingsNickname);
        s.btnNicknamechangePopup = UiLoc.Control(nickRow, "Change", new Vector2(330, 0), new Vector2(240, 86), LangKey.SettingsChange, "button_secondary", 36);
        var langRow = Row(root, "Language Row", -215, LangKey.SettingsLanguage);
        s.btnSetLang = UiLoc.Control(langRow, "Choose", new Vector2(330, 0), new Vector2(240, 86), LangKey.SettingsLanguageCurrent, "button_secondary", 36);
        // The globe fills the space between the label's box, which ends at x 110 (-170 + 280), and
        // the button, which begins at 210 (330 - 120): it spans 110 to 190. A wider button or
        // label box would run into it.
        Ui.Icon(langRow, "Globe", new Vector2(150, 0), 80, "icon_globe");

        // ---- links, questions, logout ----
        s.btnInstargarm = UiLoc.Control(root, "Instagram", new Vector2(-243, -345), new Vector2(470, 100), LangKey.SettingsInstagram, "button_primary", 38);
        // btnQuestions is the community button, not the one that opens the questions panel. That
        // one is the local faq below, and its panel is kept in s.Questions.
        s.btnQuestions = UiLoc.Control(root, "Community", new Vector2(243, -345), new Vector2(470, 100), LangKey.SettingsCommunity, "button_primary", 38);
        s.btnAppRating = UiLoc.Control(root, "Rating", new Vector2(-243, -458), new Vector2(470, 100), LangKey.SettingsRateApp, "button_primary", 38);
        s.btnPoll = UiLoc.Control(root, "Poll", new Vector2(243, -458), new Vector2(470, 100), LangKey.SettingsSurvey, "button_primary", 38);
        // Kept as a local and not in the Setting, because its only handler is added at the end of
        // this method.
        var faq = UiLoc.Control(root, "Questions", new Vector2(-243, -580), new Vector2(470, 100), LangKey.SettingsFaq, "button_primary", 38);
        s.btnLogout = UiLoc.Control(root, "Logout", new Vector2(243, -580), new Vector2(470, 100), LangKey.SettingsLogout, "button_secondary", 38);

        // The caption is right-aligned up to x -10 and the value left-aligned from x 15, so the
        // two meet round the middle and a longer text on either side grows outwards.
        var version = Ui.Node(root, "Version", new Vector2(0, -690));
        UiLoc.Label(version.transform, "Label", new Vector2(-160, 0), new Vector2(300, 50), LangKey.SettingsVersion, 32, Color.Hex("#4A6378"), TextAnchor.MiddleRight);
        s.appVersion = Ui.Label(version.transform, "Value", new Vector2(165, 0), new Vector2(300, 50), "", 32, Color.Hex("#4A6378"), TextAnchor.MiddleLeft, bold: true);

        // ---- popups ----
        NicknamePopup(popupLayer, s);
        LanguagePopup(popupLayer, s);
        QuestionsPanel(popupLayer, s);
        // Reads s.Questions when pressed, not when bound, so it opens whatever panel the field
        // holds by then and does nothing if it is null. Closing goes through btnQuestionsClose,
        // which gets no handler here.
        faq.onClick.AddListener(() => s.Questions?.SetActive(true));
        return s;
    }

    /// <summary>
    /// Shared by the switch rows and the two button rows. It returns the row's transform, so
    /// controls added to it are placed relative to the row's centre and move with y.
    /// </summary>
    private static Transform Row(Transform root, string name, float y, int labelKey)
    {
        var row = Ui.Panel(root, name, new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        row.raycastTarget = false;
        UiLoc.Label(row.transform, "Label", new Vector2(-170, 0), new Vector2(560, 80), labelKey, 42, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        return row.transform;
    }

    /// <summary>
    /// A row with a slide switch. The two markers are the coloured tracks with their words; each
    /// carries the button that is pressable while it shows. The knob slides over both.
    /// </summary>
    private static void SwitchRow(Transform root, string name, float y, int labelKey, out Button? btnOn, out Button? btnOff,
        out GameObject? markOn, out GameObject? markOff, out Switch? sw, bool on)
    {
        var row = Row(root, name + " Row", y, labelKey);
        var track = Ui.Panel(row, name + " Switch", new Vector2(350, 0), new Vector2(210, 92), "", Track);
        track.cornerRadius = 46;
        // The track must not take presses, because the marker that is showing carries the button
        // meant for them.
        track.raycastTarget = false;
        track.gameObject.AddComponent<Button>();
        var sliderGo = Ui.Node(track.transform, "Slider", Vector2.Zero);
        var sliderArea = sliderGo.AddComponent<Image>();
        sliderArea.size = new Vector2(210, 92);
        // Transparent and no raycast target, so the slider area neither shows nor gets in the way
        // of the markers.
        sliderArea.color = Color.white.WithAlpha(0f);
        sliderArea.raycastTarget = false;
        sliderGo.AddComponent<Slider>();

        // Makes one full-size state of the switch: a coloured pill with its word and its own
        // button. The image stays a raycast target, since it has to receive the press.
        Button Marker(string n, Color color, int wordKey, float wordX, out GameObject go)
        {
            var img = Ui.Panel(track.transform, n, Vector2.Zero, new Vector2(210, 92), "", color);
            img.cornerRadius = 46;
            var word = UiLoc.Label(img.transform, "Word", new Vector2(wordX, 0), new Vector2(110, 70), wordKey, 30, Color.white, bold: true);
            word.shadow = Color.black.WithAlpha(0.25f);
            go = img.gameObject;
            return go.AddComponent<Button>();
        }
        // btnOn is the button visible while the switch is on, so a press on it arrives in the on
        // state, and the reverse holds for btnOff. The word is moved to the side the knob leaves
        // free: for On its box spans -99 to 11 while the knob covers 19 to 97; Off mirrors this.
        btnOn = Marker("On", TrackOn, LangKey.SwitchOn, -44, out var onGo);
        btnOff = Marker("Off", Color.Hex("#9AAAB8"), LangKey.SwitchOff, 44, out var offGo);
        markOn = onGo;
        markOff = offGo;
        // Exactly one marker is active at a time. Later changes must keep that rule, or one
        // state's button would cover the other's.
        onGo.SetActive(on);
        offGo.SetActive(!on);

        // Created after the markers so that it lies on top, and no raycast target so that a press
        // on the knob still reaches the marker beneath. At 58 from the centre its edge is at 97
        // (58 + 39), 8 inside the track's end at 105.
        var knob = Ui.Panel(track.transform, "Handle", new Vector2(on ? 58 : -58, 0), new Vector2(78, 78), "", Color.white);
        knob.cornerRadius = 39;
        knob.raycastTarget = false;
        knob.gradientBottom = Color.Hex("#E3EAF0");
        // State and end positions repeat what was just built. If the knob's place at 58 or -58
        // changes, handleOnX and handleOffX must change too, or the knob would not rest where the
        // switch expects it.
        sw = track.gameObject.AddComponent<Switch>(x =>
        {
            x.switchHandle = knob;
            x.isOn = on;
            x.handleOffX = -58;
            x.handleOnX = 58;
        });
    }

    private static void NicknamePopup(Transform layer, Setting s)
    {
        var pop = UiLoc.Popup(layer, "Nickname Change Popup", new Vector2(900, 760), LangKey.SettingsNickname, out var panel, out var close);
        UiLoc.Label(panel, "Body", new Vector2(0, 220), new Vector2(800, 70), LangKey.NicknameBody, 36, Color.Hex("#4A6378"));
        // A light field with a dark hint: the placeholder reads as clearly as typed text.
        var inputBg = Ui.Panel(panel, "Input", new Vector2(-130, 80), new Vector2(530, 130), "panel", Color.white);
        // The placeholder text is given to the field itself and also drawn by the hint label
        // below; the label is the one that is shown and hidden as the user types.
        var field = inputBg.gameObject.AddComponent<InputField>(f => { f.characterLimit = NicknameRequests.MaxLength; f.placeholder = ShippedLang.Placed(LangKey.NicknamePlaceholder); });
        var typed = Ui.Label(inputBg.transform, "Text", Vector2.Zero, new Vector2(480, 100), "", NicknameRequests.FieldFontSize, Ui.Ink, TextAnchor.MiddleLeft);
        // With wrapping off, a long entry stays on one line, so the handler below has to shrink
        // the font to keep it inside the box.
        typed.wrap = false;
        var hint = UiLoc.Label(inputBg.transform, "Placeholder", Vector2.Zero, new Vector2(480, 100), LangKey.NicknamePlaceholder, 40, NicknameRequests.PlaceholderColour, TextAnchor.MiddleLeft);
        // Runs on each change of the field: copies the text to the visible label, picks a font
        // size that fits the label's 480 width, starting from FieldFontSize, and shows the hint
        // only while the text is empty. Hint and typed text share one box, so they must never show
        // together.
        field.onValueChanged.AddListener(v =>
        {
            typed.text = v;
            typed.fontSize = NicknameRequests.FittingFontSize(v, typed.size.X, NicknameRequests.FieldFontSize);
            hint.gameObject.SetActive(v.Length == 0);
        });
        s.btnNicknameCheck = UiLoc.Control(panel, "Check", new Vector2(290, 80), new Vector2(250, 130), LangKey.NicknameCheck, "button_secondary", 40);
        s.popupTxtNotice = Ui.Label(panel, "Notice", new Vector2(0, -60), new Vector2(800, 80), "", 36, NicknameRequests.PlainColour);
        s.btnNicknamechange = UiLoc.Control(panel, "Change", new Vector2(0, -220), new Vector2(600, 150), LangKey.SettingsChangeNickname);
        s.btnNicknamechangePopupClose = close;
        s.popupNicknameChange = pop;
        s.popupInputField = field;
    }

    private static void LanguagePopup(Transform layer, Setting s)
    {
        var pop = UiLoc.Popup(layer, "Language Popup", new Vector2(860, 640), LangKey.SettingsLanguage, out var panel, out var close);
        s.setLangPopUp = pop;
        s.btnCloseSetLang = close;

        // Builds one language choice and returns the two things that mark it as selected. The 720
        // by 190 frame is made first, so it lies behind the 690 by 160 button and shows as a 15
        // unit rim. Neither frame nor chip is hidden here, so both choices look selected until the
        // onSelected objects are switched.
        Button Choice(string name, float y, int nameKey, out GameObject frame, out GameObject chosen)
        {
            var f = Ui.Panel(panel, name + " Frame", new Vector2(0, y), new Vector2(720, 190), "", Color.Hex("#F08A24"));
            f.cornerRadius = 44;
            f.raycastTarget = false;
            frame = f.gameObject;
            var b = Ui.Button(panel, name, new Vector2(0, y), new Vector2(690, 160), "", () => { }, "button_secondary");
            // Ui.Button wants a handler, so it was given an empty one; clearing the list leaves
            // the button without listeners until some are added through the Setting.
            b.onClick.RemoveAllListeners();
            // Each language's name in its own words, whatever the current language.
            var label = Ui.Label(b.transform, "Name", new Vector2(-40, 4), new Vector2(480, 110), ShippedLang.Placed(nameKey), 52, Color.white, bold: true);
            label.shadow = UiLoc.ButtonShadow;
            var chip = Ui.Panel(b.transform, "Chosen", new Vector2(240, 0), new Vector2(170, 70), "", Color.white);
            chip.cornerRadius = 35;
            chip.raycastTarget = false;
            // Unlike the language's name above, this word goes through UiLoc by key and so belongs
            // to the current language.
            UiLoc.Label(chip.transform, "Text", Vector2.Zero, new Vector2(160, 60), LangKey.LanguageChosen, 30, Color.Hex("#F08A24"), bold: true);
            chosen = chip.gameObject;
            return b;
        }
        s.btnKorea = Choice("Korea", 95, LangKey.LanguageKorean, out s.onSelectedKorea, out s.onSelectedTxtKorea);
        s.btnUSA = Choice("USA", -125, LangKey.LanguageEnglish, out s.onSelectedUSA, out s.onSelectedTxtUSA);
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
            // Items are 260 apart and 240 high, which leaves gaps of 20. The last of the four is
            // centred at 430 - 780 - 60 = -410 and ends at -530, inside the panel's lower edge at
            // -650. A fifth would end at -790, so adding one needs a taller panel or a smaller
            // step.
            var y = 430 - i * 260f;
            var box = Ui.Panel(panel, $"Item {i}", new Vector2(0, y - 60), new Vector2(840, 240), "panel_dark", Color.white);
            box.raycastTarget = false;
            UiLoc.Label(box.transform, "Q", new Vector2(0, 70), new Vector2(780, 70), items[i].q, 38, Color.Hex("#FFE27A"), TextAnchor.MiddleLeft, bold: true);
            // The answer's box starts at y 35, exactly where the question's box ends, and has 130
            // units of height; a longer answer needs a taller item.
            var answer = UiLoc.Label(box.transform, "A", new Vector2(0, -30), new Vector2(780, 130), items[i].a, 32, Color.white, TextAnchor.UpperLeft);
            answer.lineSpacing = 1.2f;
        }
        s.Questions = pop;
        s.btnQuestionsClose = close;
    }
}
