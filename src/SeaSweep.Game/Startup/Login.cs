using System.Collections;
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform;
using SeaSweep.Game.Platform.Accounts;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Startup;

/// <summary>
/// The login scene's controller: the version check, the sign-in (stored token, Google, Kakao), the
/// player's record, the push token, and the hand-over to the sea or to the terms.
/// </summary>
public sealed class Login : Component
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    [Needs] public GameObject LoginPopup = null!;
    public Button? BtnGoogleLogin, BtnKakaoLogin;
    [Needs] public Text TxtVersion = null!;
    [Needs] public Text Test = null!;
    [Needs] public GameObject GameUpdatePopup = null!;
    [Needs] public LoginPopUp TermsPopUp = null!;
    /// <summary>A line above the buttons: a failed sign-in, or the Kakao page waiting in the browser.</summary>
    [Needs] public Text TxtNotice = null!;

    /// <summary>How long the games-service sign-in may take to hand over its ID token before the sign-in counts as failed.</summary>
    public const float IdTokenWaitSeconds = 15f;

    public event Action? CompleteLogin;
    public bool VersionCheck;
    // The sign-in page open now, if any.
    public IWebPage? WebView;
    public object? App;
    public string FcmToken = "";
    public int? MessageConsent;

    public int InitCount { get; private set; }
    /// <summary>True while a sign-in is on its way, so a second press or a repeated redirect cannot hand over twice.</summary>
    public bool SigningIn { get; private set; }

    private IPushSdk? subscribedPush;

    public void Init()
    {
        InitCount++;
        _ = Run(InitSequence(), "login");
    }

    private static async Task Run(Task step, string what)
    {
        try { await step; }
        catch (ServerCallException e) { GameLog.Log(what + " stopped: " + e.Message); }
    }

    private async Task InitSequence()
    {
        SetButtons(false);
        if (TxtVersion != null) TxtVersion.Value = "v" + Application.Version;

        var games = PlatformServices.GamesSignIn;
        games?.Configure(requestIdToken: true);
        games?.Initialize(debugLog: true);
        games?.Activate();

        // Read here, on the main thread: the run's services are not reachable from the check's thread.
        var pushSdk = PlatformServices.Push;
        if (PlatformServices.Auth is { } auth)
            _ = auth.CheckAndFixDependenciesAsync().ContinueWith(t =>
            {
                var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                {
                    App = auth.DefaultApp;
                    if (pushSdk is { } push)
                    {
                        subscribedPush = push;
                        push.TokenReceived += OnTokenReceived;
                        push.MessageReceived += OnMessageReceived;
                    }
                }
                else GameLog.Log("authentication dependencies not available: " + status);
            }, TaskScheduler.Default);

        var stored = File.Exists(AccessToken.FilePath) ? ReadStoredToken() : null;
        var canSignIn = stored != null && Clock.Now < stored.ExpiresDate;
        if (!await AskVersion())
        {
            if (IsDestroyed) return;
            // No server. A player signed in before plays on the record kept here; everyone else
            // cannot be let in.
            if (canSignIn && PlayOffline(stored!)) return;
            ServerConnect.Channel.ShowUnconnectedPopup();
            return;
        }
        if (IsDestroyed) return;
        if (!VersionCheck)
        {
            GameUpdatePopup.SetActive(true);
            return;
        }

        SetLoginPopUp();
        BtnGoogleLogin?.OnClick.AddListener(GoogleLogin);

        if (canSignIn)
        {
            SigningIn = true;
            try
            {
                ServerConnect.AccessToken = stored!.Token!;
                if (Clock.Now.Add(TokenRenewal.RenewWithin) > stored.ExpiresDate && !await TokenRenewal.Refresh(stored))
                {
                    // Still in date, so the game goes on with it; the next start asks again.
                    GameLog.Log("token refresh: no answer; the stored token is used until it is renewed");
                }
                await SignedIn(stored: true);
            }
            finally { SigningIn = false; }
            if (IsDestroyed) return;
            if (Test != null) Test.Value = "Login!";
            HandOver();
        }
        else
        {
            SetButtons(true);
        }
        if (BtnKakaoLogin != null) BtnKakaoLogin.OnClick.AddListener(KakaoLogin);
    }

    /// <summary>The version check; false when the server could not be asked at all.</summary>
    private async Task<bool> AskVersion()
    {
        try { await GetVersion(); return true; }
        catch (ServerCallException) { return false; }
    }

    /// <summary>
    /// A player with a stored token and a record kept here, while the server cannot be reached: the
    /// game starts on that record, and what the player does waits in the outbox for the server.
    /// </summary>
    private bool PlayOffline(AccessToken stored)
    {
        if (!PlayOn(LocalRecord())) return false;
        ServerConnect.AccessToken = stored.Token!;
        if (Test != null) Test.Value = "Login!";
        HandOver();
        return true;
    }

    /// <summary>The player record in "user_data.json", when it names a player.</summary>
    private static UserData? LocalRecord()
    {
        var path = UserInfo.Instance.FilePath;
        if (!File.Exists(path)) return null;
        try
        {
            var record = PlayerRecord.Read(File.ReadAllText(path));
            return string.IsNullOrEmpty(record.UserNo) ? null : record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException)
        {
            GameLog.Log("user_data.json could not be read (" + e.GetType().Name + ")");
            return null;
        }
    }

    private static AccessToken? ReadStoredToken()
    {
        GameLog.Log("파일 존재");
        return AccessToken.Read();
    }

    private bool IsDestroyed => GameObject.IsDestroyed;

    private void SetButtons(bool on)
    {
        if (BtnGoogleLogin != null) BtnGoogleLogin.Interactable = on;
        if (BtnKakaoLogin != null) BtnKakaoLogin.Interactable = on;
    }

    public async Task GetVersion()
    {
        var text = await ServerConnect.Request("GET", Url.Instance.Version);
        if (!ServerJson.TryParse<VersionRes>(text, out var res)) throw new ServerCallException(nameof(GetVersion));
        GameLog.Log("앱 버전===================>" + Application.Version);
        GameLog.Log("DB===================>" + res.Version);
        VersionCheck = res.Status == 200 && res.Version == Application.Version;
    }

    public void SetLoginPopUp() => LoginPopup.SetActive(true);

    public void OpenPlayStore() => Application.OpenURL(GameLinks.StoreUrl);

    /// <summary>
    /// The player's record, and the language shown here reported now that there is a player. What
    /// waits in the outbox goes first, so the record read is never older than what the player saw;
    /// when it cannot go (no server), the game plays on the record kept here.
    /// </summary>
    /// <param name="stored">signed in with the stored token: without a server the game plays on the record kept here.</param>
    private static async Task SignedIn(bool stored = false)
    {
        var drained = await Outbox.Instance.Settled();
        if (!drained && stored && PlayOn(LocalRecord())) return;
        try { await ServerCalls.Instance.GetUserInfo(); }
        catch (ServerCallException) when (stored && !ServerConnect.LinkUp && PlayOn(LocalRecord())) { return; }
        LangManager.GetInstance?.ReportAfterSignIn();
    }

    private static bool PlayOn(UserData? kept)
    {
        if (kept == null) return false;
        GameLog.Log("the server cannot be reached: playing on the record kept here");
        UserInfo.Instance.SetUserData(kept);
        ServerCalls.Instance.UserNo = kept.UserNo;
        return true;
    }

    // ---------- Google, through the games-service sign-in ----------

    public void GoogleLogin()
    {
        var games = PlatformServices.GamesSignIn;
        if (games == null || games.IsAuthenticated || SigningIn) return;
        SigningIn = true;
        ShowNotice(null);
        games.Authenticate(ok =>
        {
            if (IsDestroyed) return;
            if (!ok) { SignInFailed("the games-service sign-in failed"); return; }
            StartCoroutine(GoogleSignedIn(games));
        });
    }

    /// <summary>The sign-in did not happen: the player is told, and both buttons can be pressed again.</summary>
    private void SignInFailed(string why)
    {
        GameLog.Log("sign-in failed: " + why);
        SigningIn = false;
        if (IsDestroyed) return;
        ShowNotice(LangKey.LoginFailed);
        SetButtons(true);
    }

    /// <summary>Shows the notice of that table key (re-texted on a language change), or hides it.</summary>
    private void ShowNotice(int? key)
    {
        if (TxtNotice == null) return;
        TxtNotice.GameObject.SetActive(key != null);
        if (key is not { } k) return;
        var script = TxtNotice.GetComponent<LocalizeScript>() ?? TxtNotice.GameObject.AddComponent<LocalizeScript>();
        script.TextKey = k.ToString(CultureInfo.InvariantCulture);
        TxtNotice.Value = LocalizeScript.Localize(script.TextKey) ?? ShippedLang.Placed(k);
    }

    private IEnumerator GoogleSignedIn(IGamesSignIn games)
    {
        var waited = 0f;
        while (string.IsNullOrEmpty(games.IdToken))
        {
            if (waited >= IdTokenWaitSeconds) { SignInFailed("no ID token"); yield break; }
            waited += Time.DeltaTime;
            yield return null;
        }
        var idToken = games.IdToken;
        _ = PlatformServices.Auth?.SignInWithGoogleCredential(idToken);
        _ = GoogleServerLogin(games.PlayerId, games.UserName, idToken);
    }

    private async Task GoogleServerLogin(string playerId, string userName, string idToken)
    {
        try
        {
            await GoogleServerSignIn(playerId, userName, idToken);
        }
        catch (ServerCallException e)
        {
            SignInFailed(e.Message);
            return;
        }
        if (IsDestroyed) return;
        StartCoroutine(UpdateFCMco());
        if (Test != null) Test.Value = "Login!";
        HandOver();
    }

    private async Task GoogleServerSignIn(string playerId, string userName, string idToken)
    {
        try
        {
            var text = await ServerConnect.Request("GET", Url.Instance.GoogleLogin, new FieldMap
            {
                { "user_no", playerId }, { "nickname", userName }, { "access_token", idToken },
            });
            if (!ServerJson.TryParse<AccessTokenRes>(text, out var res) || string.IsNullOrEmpty(res.AccessToken))
                throw new ServerCallException("Google sign-in");
            var token = new AccessToken { Token = res.AccessToken, ExpiresDate = res.ExpiresDate };
            ServerConnect.AccessToken = res.AccessToken;
            token.Write();
            await SignedIn();
        }
        finally { SigningIn = false; }
    }

    // ---------- Kakao, through the server's page ----------

    public void KakaoLogin()
    {
        if (PlatformServices.WebPage is not { } make || SigningIn) return;
        ShowNotice(LangKey.KakaoFinishInBrowser);
        // The page is still waiting in the browser: open it again rather than start over, so the
        // first tab the player may still finish keeps its listener.
        if (WebView is { IsOpen: true } open)
        {
            open.Show(false, false, 0.4f);
            return;
        }
        WebView?.Remove();
        var page = make();
        WebView = page;
        page.Create(0, 0, Screen.Width, Screen.Height);
        page.MessageReceived += args => OnKakaoMessage(page, args);
        page.LoadUrl(Url.Instance.KakaoLogin);
        page.Show(false, false, 0.4f);
        page.ClearCookies();
    }

    /// <summary>A message from the sign-in page; one without a token or a whole number of days is ignored.</summary>
    public void OnKakaoMessage(IWebPage page, IReadOnlyDictionary<string, string> args)
    {
        if (IsDestroyed || SigningIn || page != WebView) return;
        if (!args.TryGetValue("access_token", out var bearer) || string.IsNullOrEmpty(bearer)) return;
        if (!args.TryGetValue("expires_in", out var days) || !int.TryParse(days, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return;
        SigningIn = true;
        var token = new AccessToken { Token = bearer, ExpiresDate = Clock.UtcNow.AddDays(n) };
        token.Write();
        ServerConnect.AccessToken = bearer;
        _ = Run(KakaoSignedIn(page), "Kakao sign-in");
    }

    private async Task KakaoSignedIn(IWebPage page)
    {
        try { await SignedIn(); }
        finally { SigningIn = false; }
        if (IsDestroyed) return;
        StartCoroutine(UpdateFCMco());
        page.Remove();
        WebView = null;
        ShowNotice(null);
        if (Test != null) Test.Value = "Login!";
        HandOver();
    }

    private void HandOver()
    {
        if (player.Tutorial != 0) CompleteLogin?.Invoke();
        else TermsPopUp.OpenLogin();
    }

    // ---------- push token ----------

    public void OnTokenReceived(object? sender, string token) => FcmToken = token;
    public void OnMessageReceived(object? sender, IReadOnlyDictionary<string, string> e) { }

    public IEnumerator UpdateFCMco()
    {
        while (string.IsNullOrEmpty(FcmToken)) yield return null;
        UpdateFCM(FcmToken, MessageConsent);
    }

    public void UpdateFCM(string? token, int? msgConsent)
    {
        var fields = new FieldMap { { "user_no", player.UserNo ?? "" } };
        var added = false;
        if (!string.IsNullOrEmpty(token)) { fields.Add("fcm_token", token); added = true; }
        if (msgConsent is { } c) { fields.Add("message_consent", c.ToString(CultureInfo.InvariantCulture)); added = true; }
        if (!added) return;
        _ = Send();

        async Task Send()
        {
            var text = await ServerConnect.Request("PUT", Url.Instance.InfoFCM, fields);
            ServerJson.TryParse<Res>(text, out _);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedPush != null)
        {
            subscribedPush.TokenReceived -= OnTokenReceived;
            subscribedPush.MessageReceived -= OnMessageReceived;
        }
        WebView?.Remove();
    }
}
