using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Accounts;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Settings;

/// <summary>
/// The settings page: version, greeting, the music, effect and push-notice switches, the nickname
/// change, the language choice, the outside links, the questions panel and logout.
/// </summary>
public sealed class Setting : Component
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    public const int KoreanIndex = 0;
    public const int EnglishIndex = 1;

    public Button? btnInstargarm, btnQuestions, btnAppRating, btnPoll;
    [Needs] public Button btnQuestionsClose = null!;
    [Needs] public GameObject Questions = null!;
    public Button? btnOffBgm, btnOnBgm;
    public GameObject? onBgm, offBgm;
    public Button? btnOffSfx, btnOnSfx;
    public GameObject? onSfx, offSfx;
    public Button? btnOnNotice, btnOffNotice;
    public GameObject? onNotice, offNotice;
    public Text? txtNickname, appVersion, SettingDesc1, SettingDesc2;
    public Button? btnNicknamechangePopup, btnNicknamechangePopupClose;
    [Needs] public GameObject popupNicknameChange = null!;
    [Needs] public Text popupTxtNotice = null!;
    [Needs] public InputField popupInputField = null!;
    public Button? btnNicknameCheck, btnNicknamechange;
    public Button? btnSetLang, btnCloseSetLang;
    [Needs] public GameObject setLangPopUp = null!;
    public Button? btnKorea, btnUSA;
    public GameObject? onSelectedKorea, onSelectedUSA, onSelectedTxtKorea, onSelectedTxtUSA;
    [Needs] public Button btnLogout = null!;
    /// <summary>The statistics page's language hook (it restarts its articles).</summary>
    public event Action? stat;
    /// <summary>The slide switches drawn for the three rows; the markers decide, these only show it.</summary>
    public Switch? bgmSwitch, sfxSwitch, noticeSwitch;

    private bool started;

    /// <summary>The table's text for a key in the current language, or null for a language the screen does not know.</summary>
    private static string? Say(int key) => Lang.CurrentIndex is KoreanIndex or EnglishIndex ? ShippedLang.Placed(key) : null;

    protected override void Start()
    {
        if (appVersion != null) appVersion.text = Application.version;
        var consent = player.message_consent == 1;
        onNotice?.SetActive(consent);
        offNotice?.SetActive(!consent);
        noticeSwitch?.Show(consent);
        // The sound switches show what the sound plays now, not a fresh page's default.
        var sound = SoundManager.Instance;
        ShowSound(onBgm, offBgm, bgmSwitch, sound?.MusicOn ?? true);
        ShowSound(onSfx, offSfx, sfxSwitch, sound?.EffectsOn ?? true);
        LocalizeChanged();

        btnInstargarm?.onClick.AddListener(() => Application.OpenURL(GameLinks.InstagramUrl));
        btnQuestions?.onClick.AddListener(() => Application.OpenURL(GameLinks.CommunityUrl));
        btnAppRating?.onClick.AddListener(() => Application.OpenURL(GameLinks.storeUrl));
        btnPoll?.onClick.AddListener(() => Application.OpenURL(GameLinks.PollUrl));

        btnOffBgm?.onClick.AddListener(() => { offBgm?.SetActive(false); onBgm?.SetActive(true); SoundManager.Instance?.OnBgmMusic(); bgmSwitch?.SlideTo(true); });
        btnOnBgm?.onClick.AddListener(() => { offBgm?.SetActive(true); onBgm?.SetActive(false); SoundManager.Instance?.OffBgmMusic(); bgmSwitch?.SlideTo(false); });
        btnOffSfx?.onClick.AddListener(() => { offSfx?.SetActive(false); onSfx?.SetActive(true); SoundManager.Instance?.OnBtnSound(); sfxSwitch?.SlideTo(true); });
        btnOnSfx?.onClick.AddListener(() => { offSfx?.SetActive(true); onSfx?.SetActive(false); SoundManager.Instance?.OffBtnSound(); sfxSwitch?.SlideTo(false); });
        btnOnNotice?.onClick.AddListener(() => _ = SetConsent("0"));
        btnOffNotice?.onClick.AddListener(() => _ = SetConsent("1"));

        btnNicknamechangePopup?.onClick.AddListener(OpenNicknamePopup);
        btnNicknamechangePopupClose?.onClick.AddListener(CloseNicknamePopup);
        popupInputField.onValueChanged.AddListener(_ => ResetNicknameCheck());
        btnNicknameCheck?.onClick.AddListener(() => _ = NicknameCheck());
        btnNicknamechange?.onClick.AddListener(() => _ = NicknameChange());
        btnNicknamechange?.onUnavailableClick.AddListener(NicknameChangeUnavailable);
        if (btnNicknamechange != null) btnNicknamechange.interactable = false;

        btnSetLang?.onClick.AddListener(() => setLangPopUp.SetActive(true));
        btnCloseSetLang?.onClick.AddListener(() => setLangPopUp.SetActive(false));
        btnKorea?.onClick.AddListener(() => ChooseLanguage(KoreanIndex));
        btnUSA?.onClick.AddListener(() => ChooseLanguage(EnglishIndex));

        btnQuestionsClose.onClick.AddListener(() => Questions.SetActive(false));
        btnLogout.onClick.AddListener(() => _ = Logout());

        LangManager.LocalizeChanged += LocalizeChanged;
        started = true;
    }

    protected override void OnDestroy()
    {
        if (started) LangManager.LocalizeChanged -= LocalizeChanged;
    }

    private static void ShowSound(GameObject? markOn, GameObject? markOff, Switch? sw, bool on)
    {
        markOn?.SetActive(on);
        markOff?.SetActive(!on);
        sw?.Show(on);
    }

    /// <summary>Greeting, description and language markers in the current language.</summary>
    public void LocalizeChanged()
    {
        var nick = player.nickname ?? "";
        switch (Lang.CurrentIndex)
        {
            case KoreanIndex:
            case EnglishIndex:
                var korean = Lang.CurrentIndex == KoreanIndex;
                ShowGreeting(nick);
                if (SettingDesc1 != null) SettingDesc1.text = ShippedLang.Placed(LangKey.SettingDesc1);
                if (SettingDesc2 != null) SettingDesc2.text = ShippedLang.Placed(LangKey.SettingDesc2);
                onSelectedKorea?.SetActive(korean);
                onSelectedTxtKorea?.SetActive(korean);
                onSelectedUSA?.SetActive(!korean);
                onSelectedTxtUSA?.SetActive(!korean);
                break;
        }
    }

    private static string Greeting(string nickname) =>
        string.Format(CultureInfo.InvariantCulture, ShippedLang.Placed(LangKey.SettingGreeting), nickname);

    /// <summary>The greeting card's line, on one line whatever the name's length (the line under it stays clear).</summary>
    private void ShowGreeting(string nickname)
    {
        if (txtNickname == null) return;
        txtNickname.text = Greeting(nickname);
        txtNickname.wrap = false;
        txtNickname.fontSize = NicknameRequests.FittingFontSize(txtNickname.text, txtNickname.size.X, GreetingFontSize);
    }

    /// <summary>The greeting's largest font size.</summary>
    public const float GreetingFontSize = 50;

    // ---- push notices ----

    /// <summary>Asks the server to change the consent; the switch follows only an accepted answer.</summary>
    public async Task SetConsent(string consent)
    {
        var text = await ServerConnect.Request("PUT", Url.Name.InfoFCM, new FieldMap
        {
            { "user_no", player.user_no ?? "" }, { "message_consent", consent },
        });
        if (gameObject.isDestroyed || !ServerJson.TryParse<Res>(text, out var res) || res.status != 200) return;
        var on = consent == "1";
        onNotice?.SetActive(on);
        offNotice?.SetActive(!on);
        noticeSwitch?.SlideTo(on);
    }

    // ---- nickname ----

    public void OpenNicknamePopup()
    {
        popupNicknameChange.SetActive(true);
        if (btnNicknamechange != null) btnNicknamechange.interactable = false;
        if (popupInputField != null) popupInputField.text = player.nickname ?? "";
        SetNotice(LangKey.NicknamePurpose, NicknameRequests.PlainColour);
    }

    public void CloseNicknamePopup()
    {
        popupNicknameChange.SetActive(false);
        ResetNicknameCheck();
    }

    private void ResetNicknameCheck()
    {
        if (btnNicknamechange != null) btnNicknamechange.interactable = false;
        SetNotice(LangKey.NicknamePurpose, NicknameRequests.PlainColour);
    }

    private void SetNotice(int key, Color colour)
    {
        if (popupTxtNotice == null || Say(key) is not { } s) return;
        popupTxtNotice.text = s;
        popupTxtNotice.color = colour;
    }

    /// <summary>"Use this name" pressed before a check let the name through.</summary>
    public void NicknameChangeUnavailable() => SetNotice(LangKey.NicknameCheckFirst, NicknameRequests.ProblemColour);

    public async Task NicknameCheck()
    {
        var result = await NicknameRequests.Check(this, popupInputField);
        if (NicknameRequests.Notice(result) is not { } notice) return;
        SetNotice(notice.Key, notice.Good ? NicknameRequests.GoodColour : NicknameRequests.ProblemColour);
        if (result == NicknameRequests.CheckResult.Available && btnNicknamechange != null) btnNicknamechange.interactable = true;
    }

    public async Task NicknameChange()
    {
        var typed = popupInputField.text ?? "";
        var result = await NicknameRequests.Change(this, typed);
        if (result == NicknameRequests.ChangeResult.None) return;
        if (result != NicknameRequests.ChangeResult.Accepted)
        {
            // The server refused the name after all (taken meanwhile, or not allowed): say so calmly.
            SetNotice(NicknameRequests.Notice(result), NicknameRequests.ProblemColour);
            if (btnNicknamechange != null) btnNicknamechange.interactable = false;
            return;
        }
        player.nickname = typed;
        popupNicknameChange.SetActive(false);
        if (Lang.CurrentIndex is KoreanIndex or EnglishIndex) ShowGreeting(typed);
        if (popupTxtNotice != null) popupTxtNotice.text = "";
    }

    // ---- language ----

    public void ChooseLanguage(int index)
    {
        var korean = index == KoreanIndex;
        onSelectedKorea?.SetActive(korean);
        onSelectedTxtKorea?.SetActive(korean);
        onSelectedUSA?.SetActive(!korean);
        onSelectedTxtUSA?.SetActive(!korean);
        LangManager.GetInstance?.SetLangIndex(index);
        stat?.Invoke();
    }

    // ---- logout ----

    /// <summary>Raised once a logout is done; the scene flow returns to the login screen.</summary>
    public event Action? LoggedOut;

    /// <summary>Forgets the stored token, reports the counters, signs out and returns to the login screen.</summary>
    public async Task Logout()
    {
        var path = AccessToken.FilePath;
        if (!File.Exists(path)) return;
        File.Delete(path);
        var text = await ServerConnect.Request("PUT", Url.Name.Info, new FieldMap
        {
            { "user_no", player.user_no ?? "" },
            { "cycle", player.GetCycle().ToString(CultureInfo.InvariantCulture) },
            { "debris", player.GetDevris().ToString(CultureInfo.InvariantCulture) },
        });
        if (!ServerJson.TryParse<Res>(text, out _)) return;
        // The next sign-in brings a token of its own.
        ServerConnect.AccessToken = "";
        if (PlatformServices.gamesSignIn is { IsAuthenticated: true } games) games.SignOut();
        LoggedOut?.Invoke();
    }
}
