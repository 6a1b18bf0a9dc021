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

    public Button? BtnInstagram, BtnQuestions, BtnAppRating, BtnPoll;
    [Needs] public Button BtnQuestionsClose = null!;
    [Needs] public GameObject Questions = null!;
    public Button? BtnOffBgm, BtnOnBgm;
    public GameObject? OnBgm, OffBgm;
    public Button? BtnOffSfx, BtnOnSfx;
    public GameObject? OnSfx, OffSfx;
    public Button? BtnOnNotice, BtnOffNotice;
    public GameObject? OnNotice, OffNotice;
    public Text? TxtNickname, AppVersion, SettingDesc1, SettingDesc2;
    public Button? BtnNicknamechangePopup, BtnNicknamechangePopupClose;
    [Needs] public GameObject PopupNicknameChange = null!;
    [Needs] public Text PopupTxtNotice = null!;
    [Needs] public InputField PopupInputField = null!;
    public Button? BtnNicknameCheck, BtnNicknamechange;
    public Button? BtnSetLang, BtnCloseSetLang;
    [Needs] public GameObject SetLangPopUp = null!;
    public Button? BtnKorea, BtnUSA;
    public GameObject? OnSelectedKorea, OnSelectedUSA, OnSelectedTxtKorea, OnSelectedTxtUSA;
    [Needs] public Button BtnLogout = null!;
    /// <summary>The statistics page's language hook (it restarts its articles).</summary>
    public event Action? Stat;
    /// <summary>The slide switches drawn for the three rows; the markers decide, these only show it.</summary>
    public Switch? BgmSwitch, SfxSwitch, NoticeSwitch;

    private bool started;

    /// <summary>The table's text for a key in the current language, or null for a language the screen does not know.</summary>
    private static string? Say(int key) => Lang.CurrentIndex is KoreanIndex or EnglishIndex ? ShippedLang.Placed(key) : null;

    protected override void Start()
    {
        if (AppVersion != null) AppVersion.Value = Application.Version;
        var consent = player.MessageConsent == 1;
        OnNotice?.SetActive(consent);
        OffNotice?.SetActive(!consent);
        NoticeSwitch?.Show(consent);
        // The sound switches show what the sound plays now, not a fresh page's default.
        var sound = SoundManager.Instance;
        ShowSound(OnBgm, OffBgm, BgmSwitch, sound?.MusicOn ?? true);
        ShowSound(OnSfx, OffSfx, SfxSwitch, sound?.EffectsOn ?? true);
        LocalizeChanged();

        BtnInstagram?.OnClick.AddListener(() => Application.OpenURL(GameLinks.InstagramUrl));
        BtnQuestions?.OnClick.AddListener(() => Application.OpenURL(GameLinks.CommunityUrl));
        BtnAppRating?.OnClick.AddListener(() => Application.OpenURL(GameLinks.StoreUrl));
        BtnPoll?.OnClick.AddListener(() => Application.OpenURL(GameLinks.PollUrl));

        BtnOffBgm?.OnClick.AddListener(() => { OffBgm?.SetActive(false); OnBgm?.SetActive(true); SoundManager.Instance?.OnBgmMusic(); BgmSwitch?.SlideTo(true); });
        BtnOnBgm?.OnClick.AddListener(() => { OffBgm?.SetActive(true); OnBgm?.SetActive(false); SoundManager.Instance?.OffBgmMusic(); BgmSwitch?.SlideTo(false); });
        BtnOffSfx?.OnClick.AddListener(() => { OffSfx?.SetActive(false); OnSfx?.SetActive(true); SoundManager.Instance?.OnBtnSound(); SfxSwitch?.SlideTo(true); });
        BtnOnSfx?.OnClick.AddListener(() => { OffSfx?.SetActive(true); OnSfx?.SetActive(false); SoundManager.Instance?.OffBtnSound(); SfxSwitch?.SlideTo(false); });
        BtnOnNotice?.OnClick.AddListener(() => _ = SetConsent("0"));
        BtnOffNotice?.OnClick.AddListener(() => _ = SetConsent("1"));

        BtnNicknamechangePopup?.OnClick.AddListener(OpenNicknamePopup);
        BtnNicknamechangePopupClose?.OnClick.AddListener(CloseNicknamePopup);
        PopupInputField.OnValueChanged.AddListener(_ => ResetNicknameCheck());
        BtnNicknameCheck?.OnClick.AddListener(() => _ = NicknameCheck());
        BtnNicknamechange?.OnClick.AddListener(() => _ = NicknameChange());
        BtnNicknamechange?.OnUnavailableClick.AddListener(NicknameChangeUnavailable);
        if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;

        BtnSetLang?.OnClick.AddListener(() => SetLangPopUp.SetActive(true));
        BtnCloseSetLang?.OnClick.AddListener(() => SetLangPopUp.SetActive(false));
        BtnKorea?.OnClick.AddListener(() => ChooseLanguage(KoreanIndex));
        BtnUSA?.OnClick.AddListener(() => ChooseLanguage(EnglishIndex));

        BtnQuestionsClose.OnClick.AddListener(() => Questions.SetActive(false));
        BtnLogout.OnClick.AddListener(() => _ = Logout());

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
        var nick = player.Nickname ?? "";
        switch (Lang.CurrentIndex)
        {
            case KoreanIndex:
            case EnglishIndex:
                var korean = Lang.CurrentIndex == KoreanIndex;
                ShowGreeting(nick);
                if (SettingDesc1 != null) SettingDesc1.Value = ShippedLang.Placed(LangKey.SettingDesc1);
                if (SettingDesc2 != null) SettingDesc2.Value = ShippedLang.Placed(LangKey.SettingDesc2);
                OnSelectedKorea?.SetActive(korean);
                OnSelectedTxtKorea?.SetActive(korean);
                OnSelectedUSA?.SetActive(!korean);
                OnSelectedTxtUSA?.SetActive(!korean);
                break;
        }
    }

    private static string Greeting(string nickname) =>
        string.Format(CultureInfo.InvariantCulture, ShippedLang.Placed(LangKey.SettingGreeting), nickname);

    /// <summary>The greeting card's line, on one line whatever the name's length (the line under it stays clear).</summary>
    private void ShowGreeting(string nickname)
    {
        if (TxtNickname == null) return;
        TxtNickname.Value = Greeting(nickname);
        TxtNickname.Wrap = false;
        TxtNickname.FontSize = NicknameRequests.FittingFontSize(TxtNickname.Value, TxtNickname.Size.X, GreetingFontSize);
    }

    /// <summary>The greeting's largest font size.</summary>
    public const float GreetingFontSize = 50;

    // ---- push notices ----

    /// <summary>Asks the server to change the consent; the switch follows only an accepted answer.</summary>
    public async Task SetConsent(string consent)
    {
        var text = await ServerConnect.Request("PUT", Url.Instance.InfoFCM, new FieldMap
        {
            { "user_no", player.UserNo ?? "" }, { "message_consent", consent },
        });
        if (GameObject.IsDestroyed || !ServerJson.TryParse<Res>(text, out var res) || res.Status != 200) return;
        var on = consent == "1";
        OnNotice?.SetActive(on);
        OffNotice?.SetActive(!on);
        NoticeSwitch?.SlideTo(on);
    }

    // ---- nickname ----

    public void OpenNicknamePopup()
    {
        PopupNicknameChange.SetActive(true);
        if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;
        if (PopupInputField != null) PopupInputField.Text = player.Nickname ?? "";
        SetNotice(LangKey.NicknamePurpose, NicknameRequests.PlainColour);
    }

    public void CloseNicknamePopup()
    {
        PopupNicknameChange.SetActive(false);
        ResetNicknameCheck();
    }

    private void ResetNicknameCheck()
    {
        if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;
        SetNotice(LangKey.NicknamePurpose, NicknameRequests.PlainColour);
    }

    private void SetNotice(int key, Color colour)
    {
        if (PopupTxtNotice == null || Say(key) is not { } s) return;
        PopupTxtNotice.Value = s;
        PopupTxtNotice.Color = colour;
    }

    /// <summary>"Use this name" pressed before a check let the name through.</summary>
    public void NicknameChangeUnavailable() => SetNotice(LangKey.NicknameCheckFirst, NicknameRequests.ProblemColour);

    public async Task NicknameCheck()
    {
        var result = await NicknameRequests.Check(this, PopupInputField);
        if (NicknameRequests.Notice(result) is not { } notice) return;
        SetNotice(notice.Key, notice.Good ? NicknameRequests.GoodColour : NicknameRequests.ProblemColour);
        if (result == NicknameRequests.CheckResult.Available && BtnNicknamechange != null) BtnNicknamechange.Interactable = true;
    }

    public async Task NicknameChange()
    {
        var typed = PopupInputField.Text ?? "";
        var result = await NicknameRequests.Change(this, typed);
        if (result == NicknameRequests.ChangeResult.None) return;
        if (result != NicknameRequests.ChangeResult.Accepted)
        {
            // The server refused the name after all (taken meanwhile, or not allowed): say so calmly.
            SetNotice(NicknameRequests.Notice(result), NicknameRequests.ProblemColour);
            if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;
            return;
        }
        player.Nickname = typed;
        PopupNicknameChange.SetActive(false);
        if (Lang.CurrentIndex is KoreanIndex or EnglishIndex) ShowGreeting(typed);
        if (PopupTxtNotice != null) PopupTxtNotice.Value = "";
    }

    // ---- language ----

    public void ChooseLanguage(int index)
    {
        var korean = index == KoreanIndex;
        OnSelectedKorea?.SetActive(korean);
        OnSelectedTxtKorea?.SetActive(korean);
        OnSelectedUSA?.SetActive(!korean);
        OnSelectedTxtUSA?.SetActive(!korean);
        LangManager.GetInstance?.SetLangIndex(index);
        Stat?.Invoke();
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
        var text = await ServerConnect.Request("PUT", Url.Instance.Info, new FieldMap
        {
            { "user_no", player.UserNo ?? "" },
            { "cycle", player.GetCycle().ToString(CultureInfo.InvariantCulture) },
            { "debris", player.GetDebris().ToString(CultureInfo.InvariantCulture) },
        });
        if (!ServerJson.TryParse<Res>(text, out _)) return;
        // The next sign-in brings a token of its own.
        ServerConnect.AccessToken = "";
        if (PlatformServices.GamesSignIn is { IsAuthenticated: true } games) games.SignOut();
        LoggedOut?.Invoke();
    }
}
