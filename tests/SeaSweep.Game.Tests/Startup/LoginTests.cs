using System.Net;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform;
using SeaSweep.Game.Platform.Accounts;
using SeaSweep.Desktop.Platform;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

/// <summary>The startup sequence against the real server, with the desktop's own sign-in parts.</summary>
[Collection(SignInCollection.Name)]
public sealed class LoginTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly List<string> opened = new();

    public void Dispose() => PlatformServices.Install(null, null, null, null);

    private GameWorld World(LiveServer s)
    {
        var w = new GameWorld();
        Url.Name.baseUrl = s.baseUrl;
        w.runtime.app.version = "1.0.0";
        w.runtime.app.systemLanguage = "Korean";
        PlatformServices.Install(new LocalProfileSignIn(w.dataDir), new LocalAuthSdk(), new DeviceTokenPush(w.dataDir),
            () => new LoopbackWebPage(url => { lock (opened) opened.Add(url); }));
        return w;
    }

    private static Login Boot(GameWorld w)
    {
        w.runtime.scenes.LoadNow(BootScene.Name);
        Assert.True(w.runtime.RunUntil(() => GameObject.FindObjectOfType<Login>() != null, 10));
        return GameObject.FindObjectOfType<Login>()!;
    }

    private static void Until(GameWorld w, Func<bool> condition, string what) =>
        Assert.True(w.UntilAnswered(condition, Limit), what);

    private static string TokenFile(GameWorld w) => Path.Combine(w.dataDir, "access_token.json");

    private static void StoreToken(GameWorld w, string token, DateTime expires) =>
        File.WriteAllText(TokenFile(w), JsonSerializer.Serialize(new Dictionary<string, object> { ["access_token"] = token, ["expires_date"] = expires }));

    private static (string token, string userNo) Player(LiveServer s, int tutorial, string id = "local-a")
    {
        var token = s.SignIn(id, "tester");
        var userNo = s.Info(token).GetProperty("user_no").GetString()!;
        if (tutorial != 0) s.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = tutorial.ToString() });
        return (token, userNo);
    }

    // ---------- version ----------

    [Fact]
    public void A_version_the_server_does_not_expect_shows_the_update_popup_and_nothing_else()
    {
        using var s = new LiveServer(appVersion: "1.0.3");
        using var w = World(s);
        w.runtime.app.version = "1.0.2";
        var login = Boot(w);
        Until(w, () => login.gameUpdatePopup!.activeSelf, "update popup");
        Assert.False(login.versionCheck);
        Assert.False(login.loginPopup!.activeSelf);
        Assert.False(login.btnGoogleLogin!.interactable);
        Assert.False(login.btnKakaoLogin!.interactable);
        Assert.Contains("앱 버전===================>1.0.2", GameLog.Recent());
        Assert.Contains("DB===================>1.0.3", GameLog.Recent());
        w.Click(GameObject.Find("Update")!.GetComponent<Image>()!);
        Assert.Equal([GameLinks.storeUrl], w.runtime.app.openedUrls);
    }

    // ---------- the stored token ----------

    [Theory]
    [InlineData(10, false)]
    [InlineData(3, true)]
    public void A_stored_token_signs_in_at_once_and_is_refreshed_only_within_seven_days(int days, bool refreshed)
    {
        using var s = new LiveServer();
        using var w = World(s);
        var (token, userNo) = Player(s, tutorial: 1);
        var expires = Clock.Now.AddDays(days);
        StoreToken(w, token, expires);
        var login = Boot(w);
        Until(w, () => w.runtime.scenes.activeScene == "InGame", "handed over to the sea");

        var file = JsonDocument.Parse(File.ReadAllText(TokenFile(w))).RootElement;
        Assert.Equal(refreshed, file.GetProperty("access_token").GetString() != token);
        Assert.Equal(ServerConnect.AccessToken, file.GetProperty("access_token").GetString());
        if (refreshed) Assert.True(file.GetProperty("expires_date").GetDateTime() > expires);
        Assert.Equal(userNo, UserInfo.Instance.user_no);
        Assert.Contains("파일 존재", GameLog.Recent());
        // Only a fresh sign-in registers the push token.
        Assert.Null(s.Stored(userNo, "fcm_token"));
    }

    // ---------- without the server ----------

    private static string? LiveServerWait(GameWorld w, Task<string?> task)
    {
        Assert.True(w.UntilAnswered(() => task.IsCompleted, Limit));
        return task.Result;
    }

    private static void KeepRecord(GameWorld w, string userNo, int cycle) =>
        File.WriteAllText(Path.Combine(w.dataDir, PlayerRecord.FileName),
            PlayerRecord.WriteStoreShape(new UserData { user_no = userNo, nickname = "tester", cycle = cycle, tutorial = 1 }));

    [Fact]
    public void A_player_signed_in_before_plays_on_the_record_kept_here_while_the_server_is_down_and_catches_up_when_it_is_back()
    {
        using var s = new LiveServer();
        using var proxy = new SeaSweep.Game.Tests.Net.FaultProxy(s.baseUrl);
        using var w = World(s);
        Url.Name.baseUrl = proxy.baseUrl;
        var (token, userNo) = Player(s, tutorial: 1);
        StoreToken(w, token, Clock.Now.AddDays(30));
        KeepRecord(w, userNo, 700);
        s.Put("/info", token, new() { ["user_no"] = userNo, ["cycle"] = "700" });
        proxy.down = true;
        Boot(w);
        Until(w, () => w.runtime.scenes.activeScene == "InGame", "into the sea without the server");
        Assert.False(ServerConnect.openPopup);
        Assert.Equal(userNo, UserInfo.Instance.user_no);
        Assert.Equal(700, UserInfo.Instance.GetCycle());
        w.Frames(2);
        var sign = GameObject.FindObjectOfType<SeaSweep.Game.Screens.OfflineSign>()!;
        Assert.True(sign.IsShowing);

        // Play goes on: what the machine would credit lands in the record and waits in the outbox.
        UserInfo.Instance.reports = CollectionManager.Instance;
        UserInfo.Instance.TrashCollect(30);
        UserInfo.Instance.AddCycle(30);
        Assert.Equal(730, UserInfo.Instance.GetCycle());
        Assert.Equal(730, PlayerRecord.Read(File.ReadAllText(UserInfo.Instance.FilePath)).cycle);
        Assert.True(Outbox.Instance.Count >= 2);

        // Back: the outbox drains on the game clock, the sign goes, and no popup came at any time.
        proxy.down = false;
        var frames = 0;
        while (Outbox.Instance.Count > 0 || Outbox.Instance.IsSending || sign.IsShowing)
        {
            Assert.True(++frames < 60 * 120, "the outbox drained and the sign went");
            w.UntilAnswered(() => !Outbox.Instance.IsSending, Limit);
            w.runtime.Step(1f / 60f);
        }
        Assert.False(ServerConnect.openPopup);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
        var info = s.Info(token);
        Assert.Equal(UserInfo.Instance.GetCycle(), info.GetProperty("cycle").GetInt32());
        Assert.Equal(730, info.GetProperty("cycle").GetInt32());
        // The day's trash too: the server's sum is what the game's record says was collected.
        var trash = LiveServerWait(w, ServerConnect.Request("GET", Url.Name.Trash, new FieldMap { { "user_no", userNo } }));
        Assert.True(ServerJson.TryParse<TrashRes>(trash, out var days));
        Assert.Equal(UserInfo.Instance.current_amount, days.trash_amount_array!.Sum(d => d.today_amount));
        Assert.Equal(30, UserInfo.Instance.current_amount);
    }

    [Fact]
    public void A_signed_out_player_without_a_server_gets_the_no_connection_popup_and_nothing_else()
    {
        using var s = new LiveServer();
        using var proxy = new SeaSweep.Game.Tests.Net.FaultProxy(s.baseUrl);
        using var w = World(s);
        Url.Name.baseUrl = proxy.baseUrl;
        proxy.down = true;
        var login = Boot(w);
        Until(w, () => ServerConnect.openPopup, "the no-connection popup");
        Assert.NotNull(GameObject.Find("unconnect_pop"));
        Assert.False(login.btnGoogleLogin!.interactable);
        Assert.Equal("Login", w.runtime.scenes.activeScene);
    }

    [Fact]
    public void At_sign_in_what_waits_in_the_outbox_lands_before_the_record_is_read()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var (token, userNo) = Player(s, tutorial: 1);
        StoreToken(w, token, Clock.Now.AddDays(30));
        // Left by the last run, which ended before the server took it.
        var left = new Outbox.Entry { id = 1, key = Guid.NewGuid().ToString("N"), method = "PUT", path = "/info" };
        left.fields.Add(new("user_no", userNo));
        left.fields.Add(new("cycle", "900"));
        File.WriteAllText(Path.Combine(w.dataDir, Outbox.FileName), JsonSerializer.Serialize(new[] { left }));
        Boot(w);
        Until(w, () => w.runtime.scenes.activeScene == "InGame", "handed over to the sea");
        Assert.Equal(900, UserInfo.Instance.GetCycle());
        Assert.Equal(0, Outbox.Instance.Count);
    }

    [Theory]
    [InlineData("expired")]
    [InlineData("{\"access_token\":")]
    [InlineData("not json")]
    [InlineData("{\"access_token\":\"\",\"expires_date\":\"2030-01-01T00:00:00\"}")]
    public void An_expired_or_unreadable_token_leaves_the_buttons_pressable_and_sends_nothing(string file)
    {
        using var s = new LiveServer();
        using var w = World(s);
        if (file == "expired") StoreToken(w, "stale", Clock.Now.AddMinutes(-1));
        else File.WriteAllText(TokenFile(w), file);
        var login = Boot(w);
        Until(w, () => login.btnGoogleLogin!.interactable, "buttons pressable");
        Assert.True(login.btnKakaoLogin!.interactable);
        Assert.True(login.loginPopup!.activeSelf);
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.Equal("", login.test!.text);
        w.Frames(10);
        Assert.Equal("Login", w.runtime.scenes.activeScene);
        Assert.False(ServerConnect.openPopup);
    }

    // ---------- Google ----------

    [Fact]
    public void A_new_player_signs_in_with_google_reads_the_terms_and_accepting_them_goes_to_the_title()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        Until(w, () => login.btnGoogleLogin!.interactable, "buttons pressable");
        w.Click(login.btnGoogleLogin!.GetComponent<Image>()!);
        Until(w, () => login.test!.text == "Login!", "signed in");
        var terms = GameObject.FindObjectOfType<LoginPopUp>()!;
        Assert.True(terms.termsPopUp!.activeSelf);
        Assert.True(terms.korTermsTxtPopUp!.activeSelf);
        Assert.False(terms.USATermsTxtPopUp!.activeSelf);
        var userNo = UserInfo.Instance.user_no!;
        Assert.NotNull(userNo);

        // The device token arrives through the push SDK and goes to the server once.
        var device = new DeviceTokenPush(w.dataDir).Token();
        Until(w, () => device.Equals(s.Stored(userNo, "fcm_token")), "push token registered");

        // A second press does nothing.
        var tokenBefore = File.ReadAllText(TokenFile(w));
        w.Click(login.btnGoogleLogin!.GetComponent<Image>()!);
        w.Frames(5);
        Assert.Equal(tokenBefore, File.ReadAllText(TokenFile(w)));

        w.Click(GameObject.Find("Accept")!.GetComponent<Image>()!);
        w.Frames(2);
        Assert.Equal("Title", w.runtime.scenes.activeScene);
        Until(w, () => Equals(1L, s.Stored(userNo, "accept_terms")), "terms accepted on the server");
    }

    [Fact]
    public void A_returning_player_signing_in_with_google_goes_straight_to_the_sea()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        Until(w, () => login.btnGoogleLogin!.interactable, "buttons pressable");
        // The same local profile the button will use, already through the tutorial.
        var profile = new LocalProfileSignIn(w.dataDir);
        var done = false;
        profile.Authenticate(_ => done = true);
        Until(w, () => done && profile.IdToken.Length > 0, "profile made");
        var (token, userNo) = (s.SignIn(profile.PlayerId, profile.UserName), "");
        userNo = s.Info(token).GetProperty("user_no").GetString()!;
        s.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = "1" });

        w.Click(login.btnGoogleLogin!.GetComponent<Image>()!);
        Until(w, () => w.runtime.scenes.activeScene == "InGame", "handed over to the sea");
        Assert.Equal(userNo, UserInfo.Instance.user_no);
        Assert.Equal(1, UserInfo.Instance.tutorial);
    }

    [Fact]
    public void A_google_sign_in_that_gets_no_id_token_tells_the_player_and_leaves_both_buttons_pressable()
    {
        using var s = new LiveServer(devIdentity: false);
        using var w = World(s);
        var login = Boot(w);
        Until(w, () => login.btnGoogleLogin!.interactable, "buttons pressable");
        w.Click(login.btnGoogleLogin!.GetComponent<Image>()!);
        Until(w, () => login.txtNotice!.gameObject.activeInHierarchy, "the failure told");

        Assert.False(login.signingIn);
        Assert.Equal(ShippedLang.Text(LangKey.LoginFailed, 0), login.txtNotice!.text);
        Assert.True(login.btnGoogleLogin!.interactable);
        Assert.True(login.btnKakaoLogin!.interactable);
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.False(File.Exists(TokenFile(w)));
        Assert.False(ServerConnect.openPopup);
        // The notice follows the language.
        LangManager.GetInstance!.SetLangIndex(1);
        Assert.Equal(ShippedLang.Text(LangKey.LoginFailed, 1), login.txtNotice.text);

        // Kakao is not blocked by the failed Google attempt.
        w.Click(login.btnKakaoLogin!.GetComponent<Image>()!);
        Until(w, () => { lock (opened) return opened.Count == 1; }, "Kakao page opened");
        Assert.Equal(ShippedLang.Text(LangKey.KakaoFinishInBrowser, 1), login.txtNotice.text);
    }

    // ---------- Kakao ----------

    private static string Query(string url, string name) =>
        System.Web.HttpUtility.ParseQueryString(new Uri(url).Query)[name]!;

    private string OpenKakao(GameWorld w, Login login)
    {
        Until(w, () => login.btnKakaoLogin!.interactable, "buttons pressable");
        w.Click(login.btnKakaoLogin!.GetComponent<Image>()!);
        Until(w, () => { lock (opened) return opened.Count == 1; }, "page opened");
        lock (opened) return opened[0];
    }

    private static HttpStatusCode Get(string url)
    {
        using var http = new HttpClient();
        return Task.Run(() => http.GetAsync(url)).GetAwaiter().GetResult().StatusCode;
    }

    /// <summary>What the browser does: show the page, submit the account form, follow the redirect home.</summary>
    private static void Browse(string page, string baseUrl, string account)
    {
        using var browser = new HttpClient();
        Task.Run(async () =>
        {
            Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(page)).StatusCode);
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["redirect_uri"] = Query(page, "redirect_uri"), ["state"] = Query(page, "state"), ["account"] = account,
            });
            Assert.Equal(HttpStatusCode.OK, (await browser.PostAsync(baseUrl + "/kakao/login", form)).StatusCode);
        }).GetAwaiter().GetResult();
    }

    [Fact]
    public void The_kakao_page_signs_in_through_the_browser_and_stores_an_expiry_thirty_days_ahead_in_utc()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        var page = OpenKakao(w, login);
        Assert.StartsWith(s.baseUrl + "/kakao/login?redirect_uri=", page);

        Browse(page, s.baseUrl, "kakao-friend");

        Until(w, () => login.test!.text == "Login!", "signed in");
        var file = JsonDocument.Parse(File.ReadAllText(TokenFile(w))).RootElement;
        Assert.Equal(Clock.UtcNow.AddDays(30), file.GetProperty("expires_date").GetDateTime().ToUniversalTime());
        Assert.EndsWith("Z", file.GetProperty("expires_date").GetString());
        Assert.Equal(ServerConnect.AccessToken, file.GetProperty("access_token").GetString());
        Assert.True(GameObject.FindObjectOfType<LoginPopUp>()!.termsPopUp!.activeSelf);
        Assert.Null(login.webView);
        // The page is gone: the loopback address no longer answers.
        Assert.ThrowsAny<Exception>(() => Get(Query(page, "redirect_uri") + "?state=" + Query(page, "state")));
    }

    [Fact]
    public void While_the_kakao_page_waits_the_screen_says_so_and_a_second_press_opens_the_same_page_again()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        var page = OpenKakao(w, login);
        Assert.True(login.txtNotice!.gameObject.activeInHierarchy);
        Assert.Equal(ShippedLang.Text(LangKey.KakaoFinishInBrowser, 0), login.txtNotice.text);

        w.Click(login.btnKakaoLogin!.GetComponent<Image>()!);
        Until(w, () => { lock (opened) return opened.Count == 2; }, "page opened again");
        lock (opened) Assert.Equal(page, opened[1]);

        // The first tab still finishes the sign-in.
        Browse(page, s.baseUrl, "kakao-again");
        Until(w, () => login.test!.text == "Login!", "signed in");
        Assert.False(login.txtNotice.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("right", "expires_in=30", HttpStatusCode.OK)]                       // no token
    [InlineData("right", "access_token=abc&expires_in=thirty", HttpStatusCode.OK)]  // not a whole number
    [InlineData("right", "access_token=abc&expires_in=2.5", HttpStatusCode.OK)]
    [InlineData("wrong", "access_token=abc&expires_in=30", HttpStatusCode.BadRequest)]
    [InlineData("none", "access_token=abc&expires_in=30", HttpStatusCode.BadRequest)]
    public void A_message_without_a_usable_token_or_from_another_page_signs_nobody_in(string state, string args, HttpStatusCode answer)
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        var page = OpenKakao(w, login);
        var stateArg = state switch { "right" => "&state=" + Query(page, "state"), "wrong" => "&state=0123", _ => "" };
        Assert.Equal(answer, Get(Query(page, "redirect_uri") + "?" + args + stateArg));
        w.Frames(10);
        Assert.False(File.Exists(TokenFile(w)));
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.NotNull(login.webView);   // the page stays for another try
        Assert.Equal("Login", w.runtime.scenes.activeScene);
    }
}
