/*
 * Runs the startup sequence from the boot scene and follows it to the place where it ends: the
 * update popup, the login screen, the title or the sea. A test starts a LiveServer, calls World to
 * point a game at it and install the sign-in parts, prepares files or server data, and only then
 * calls Boot, because startup reads them as it runs. Until then steps the game to an expected
 * state. The platform services are shared by the whole process, so the class belongs to the
 * sign-in collection and clears them after each test. Web pages are not shown: their addresses go
 * into a list, and plain HTTP calls play the browser.
 */
using System.Net;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform;
using SeaSweep.Game.Platform.Accounts;
using SeaSweep.Desktop.Platform;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

/// <summary>The startup sequence against the real server, with the desktop's own sign-in parts.</summary>
[Collection(SignInCollection.Name)]
public sealed class LoginTests : IDisposable
{
    /// <summary>
    /// The longest any single wait may take; a condition met earlier ends the wait at once.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Addresses the game asked to open, in order. The list is locked because the callback may run
    /// on another thread than the test. The test framework makes a new instance per test, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> opened = new();

    public void Dispose() => PlatformServices.Install(null, null, null, null);

    private GameWorld World(LiveServer s)
    {
        // The world comes first, as the sign-in parts below are built on its data folder. Version
        // 1.0.0 matches LiveServer's default, so the version check passes unless a test changes
        // one side. The Korean system language makes language index 0 the one expected later.
        var w = new GameWorld();
        Url.Instance.BaseUrl = s.BaseUrl;
        w.Runtime.App.Version = "1.0.0";
        w.Runtime.App.SystemLanguage = "Korean";
        PlatformServices.Install(new LocalProfileSignIn(w.DataDir), new LocalAuthSdk(), new DeviceTokenPush(w.DataDir),
            () => new LoopbackWebPage(url => { lock (opened) opened.Add(url); }));
        return w;
    }

    /// <summary>
    /// Loads the boot scene and runs the game until the login screen's component exists. Files,
    /// versions and addresses have to be set before this call.
    /// </summary>
    private static Login Boot(GameWorld w)
    {
        w.Runtime.Scenes.LoadNow(BootScene.Name);
        Assert.True(w.Runtime.RunUntil(() => GameObject.FindObjectOfType<Login>() != null, 10));
        return GameObject.FindObjectOfType<Login>()!;
    }

    private static void Until(GameWorld w, Func<bool> condition, string what) =>
        Assert.True(w.UntilAnswered(condition, Limit), what);

    private static string TokenFile(GameWorld w) => Path.Combine(w.DataDir, "access_token.json");

    /// <summary>
    /// Writes the two fields that the game itself stores after a sign-in, so a test can stand in
    /// for an earlier run.
    /// </summary>
    private static void StoreToken(GameWorld w, string token, DateTime expires) =>
        File.WriteAllText(TokenFile(w), JsonSerializer.Serialize(new Dictionary<string, object> { ["access_token"] = token, ["expires_date"] = expires }));

    /// <summary>
    /// Makes a player directly on the server, without the game. Tutorial 0 leaves the new account
    /// as it is; 1 marks the tutorial as done, which sends the player to the sea and not to the
    /// terms and title.
    /// </summary>
    private static (string token, string userNo) Player(LiveServer s, int tutorial, string id = "local-a")
    {
        var token = s.SignIn(id, "tester");
        var userNo = s.Info(token).GetProperty("user_no").GetString()!;
        if (tutorial != 0) s.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = tutorial.ToString() });
        return (token, userNo);
    }

    // ---------- version ----------

    [Fact]
    public void AVersionTheServerDoesNotExpectShowsTheUpdatePopupAndNothingElse()
    {
        using var s = new LiveServer(appVersion: "1.0.3");
        using var w = World(s);
        // Replaces the version set by World, so the game runs 1.0.2 against a server that expects
        // 1.0.3.
        w.Runtime.App.Version = "1.0.2";
        var login = Boot(w);
        Until(w, () => login.GameUpdatePopup!.ActiveSelf, "update popup");
        Assert.False(login.VersionCheck);
        Assert.False(login.LoginPopup!.ActiveSelf);
        Assert.False(login.BtnGoogleLogin!.Interactable);
        Assert.False(login.BtnKakaoLogin!.Interactable);
        Assert.Contains("앱 버전===================>1.0.2", GameLog.Recent());
        Assert.Contains("DB===================>1.0.3", GameLog.Recent());
        // The popup's button leads to the store page, and the exact list also shows that nothing
        // else was opened.
        w.Click(GameObject.Find("Update")!.GetComponent<Image>()!);
        Assert.Equal([GameLinks.StoreUrl], w.Runtime.App.OpenedUrls);
    }

    // ---------- the stored token ----------

    [Theory]
    [InlineData(10, false)]
    [InlineData(3, true)]
    public void AStoredTokenSignsInAtOnceAndIsRefreshedOnlyWithinSevenDays(int days, bool refreshed)
    {
        using var s = new LiveServer();
        using var w = World(s);
        var (token, userNo) = Player(s, tutorial: 1);
        // Ten days left is outside the seven-day window, so the token is kept; three days is
        // inside it, so a new token with a later expiry is expected.
        var expires = Clock.Now.AddDays(days);
        StoreToken(w, token, expires);
        var login = Boot(w);
        Until(w, () => w.Runtime.Scenes.ActiveScene == "InGame", "handed over to the sea");

        var file = JsonDocument.Parse(File.ReadAllText(TokenFile(w))).RootElement;
        // The file's token must differ from the stored one exactly when a refresh is due, so an
        // unneeded refresh fails as well as a missing one.
        Assert.Equal(refreshed, file.GetProperty("access_token").GetString() != token);
        // In both cases the token in use and the one on disk have to agree, or the next start
        // would sign in with a different one.
        Assert.Equal(ServerConnect.AccessToken, file.GetProperty("access_token").GetString());
        if (refreshed) Assert.True(file.GetProperty("expires_date").GetDateTime() > expires);
        Assert.Equal(userNo, UserInfo.Instance.UserNo);
        Assert.Contains("파일 존재", GameLog.Recent());
        // Only a fresh sign-in registers the push token.
        Assert.Null(s.Stored(userNo, "fcm_token"));
    }

    // ---------- without the server ----------

    private static string? LiveServerWait(GameWorld w, Task<string?> task)
    {
        // The game is kept running until the task ends, so reading Result does not block. A failed
        // task counts as completed too, and Result then throws.
        Assert.True(w.UntilAnswered(() => task.IsCompleted, Limit));
        return task.Result;
    }

    /// <summary>
    /// Writes a local player record as an earlier run would have left it, with the tutorial already
    /// done.
    /// </summary>
    private static void KeepRecord(GameWorld w, string userNo, int cycle) =>
        File.WriteAllText(Path.Combine(w.DataDir, PlayerRecord.FileName),
            PlayerRecord.WriteStoreShape(new UserData { UserNo = userNo, Nickname = "tester", Cycle = cycle, Tutorial = 1 }));

    /// <summary>
    /// The game talks to the server through a proxy that can be switched off, while the LiveServer
    /// helpers keep their direct line. That lets the test prepare and inspect the server even when
    /// the game finds it down.
    /// </summary>
    [Fact]
    public void APlayerSignedInBeforePlaysOnTheRecordKeptHereWhileTheServerIsDownAndCatchesUpWhenItIsBack()
    {
        using var s = new LiveServer();
        using var proxy = new SeaSweep.Game.Tests.Net.FaultProxy(s.BaseUrl);
        using var w = World(s);
        Url.Instance.BaseUrl = proxy.BaseUrl;
        var (token, userNo) = Player(s, tutorial: 1);
        StoreToken(w, token, Clock.Now.AddDays(30));
        KeepRecord(w, userNo, 700);
        // The server and the local record both start at 700, so a later difference can only come
        // from what is played here.
        s.Put("/info", token, new() { ["user_no"] = userNo, ["cycle"] = "700" });
        // Down before the boot, so the whole startup, version check included, runs without an
        // answer.
        proxy.Down = true;
        Boot(w);
        Until(w, () => w.Runtime.Scenes.ActiveScene == "InGame", "into the sea without the server");
        Assert.False(ServerConnect.OpenPopup);
        Assert.Equal(userNo, UserInfo.Instance.UserNo);
        Assert.Equal(700, UserInfo.Instance.GetCycle());
        w.Frames(2);
        var sign = GameObject.FindObjectOfType<SeaSweep.Game.Screens.OfflineSign>()!;
        Assert.True(sign.IsShowing);

        // Play goes on: what the machine would credit lands in the record and waits in the outbox.
        UserInfo.Instance.Reports = ServerCalls.Instance;
        // Two separate changes, the day's trash and the cycle: 700 + 30 = 730 in memory and in the
        // file, with at least two reports waiting.
        UserInfo.Instance.TrashCollect(30);
        UserInfo.Instance.AddCycle(30);
        Assert.Equal(730, UserInfo.Instance.GetCycle());
        Assert.Equal(730, PlayerRecord.Read(File.ReadAllText(UserInfo.Instance.FilePath)).Cycle);
        Assert.True(Outbox.Instance.Count >= 2);

        // Back: the outbox drains on the game clock, the sign goes, and no popup came at any time.
        proxy.Down = false;
        // At most 60 * 120 = 7200 steps of a sixtieth of a second, or two minutes of game time, so
        // a report that never goes out fails the test and does not hang it.
        var frames = 0;
        while (Outbox.Instance.Count > 0 || Outbox.Instance.IsSending || sign.IsShowing)
        {
            Assert.True(++frames < 60 * 120, "the outbox drained and the sign went");
            // A request in flight is waited for first, and then one frame passes. The retries run
            // on the game clock, so without the step nothing new would be sent.
            w.UntilAnswered(() => !Outbox.Instance.IsSending, Limit);
            w.Runtime.Step(1f / 60f);
        }
        Assert.False(ServerConnect.OpenPopup);
        Assert.Equal("InGame", w.Runtime.Scenes.ActiveScene);
        var info = s.Info(token);
        Assert.Equal(UserInfo.Instance.GetCycle(), info.GetProperty("cycle").GetInt32());
        // The line above shows that game and server agree; the fixed number shows that no report
        // was lost or applied twice.
        Assert.Equal(730, info.GetProperty("cycle").GetInt32());
        // The day's trash too: the server's sum is what the game's record says was collected.
        var trash = LiveServerWait(w, ServerConnect.Request("GET", Url.Instance.Trash, new FieldMap { { "user_no", userNo } }));
        Assert.True(ServerJson.TryParse<TrashRes>(trash, out var days));
        Assert.Equal(UserInfo.Instance.CurrentAmount, days.TrashAmountArray!.Sum(d => d.TodayAmount));
        Assert.Equal(30, UserInfo.Instance.CurrentAmount);
    }

    /// <summary>
    /// With no token file there is no known player to carry on as, so an unreachable server ends in
    /// the popup on the login screen, unlike the test above.
    /// </summary>
    [Fact]
    public void ASignedOutPlayerWithoutAServerGetsTheNoConnectionPopupAndNothingElse()
    {
        using var s = new LiveServer();
        using var proxy = new SeaSweep.Game.Tests.Net.FaultProxy(s.BaseUrl);
        using var w = World(s);
        Url.Instance.BaseUrl = proxy.BaseUrl;
        proxy.Down = true;
        var login = Boot(w);
        Until(w, () => ServerConnect.OpenPopup, "the no-connection popup");
        Assert.NotNull(GameObject.Find("unconnect_pop"));
        Assert.False(login.BtnGoogleLogin!.Interactable);
        Assert.Equal("Login", w.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void AtSignInWhatWaitsInTheOutboxLandsBeforeTheRecordIsRead()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var (token, userNo) = Player(s, tutorial: 1);
        StoreToken(w, token, Clock.Now.AddDays(30));
        // Left by the last run, which ended before the server took it.
        var left = new Outbox.Entry { Id = 1, Key = Guid.NewGuid().ToString("N"), Method = "PUT", Path = "/info" };
        // The server is never given 900 by any other route, so the game can only read 900 if this
        // entry was sent before the player's record was fetched.
        left.Fields.Add(new("user_no", userNo));
        left.Fields.Add(new("cycle", "900"));
        // The outbox file is a JSON array of entries and has to be in place before the boot.
        File.WriteAllText(Path.Combine(w.DataDir, Outbox.FileName), JsonSerializer.Serialize(new[] { left }));
        Boot(w);
        Until(w, () => w.Runtime.Scenes.ActiveScene == "InGame", "handed over to the sea");
        Assert.Equal(900, UserInfo.Instance.GetCycle());
        Assert.Equal(0, Outbox.Instance.Count);
    }

    /// <summary>
    /// Four files that cannot sign anyone in: a token past its expiry, JSON that breaks off, text
    /// that is not JSON, and a well-formed file with an empty token. All have to end as if there
    /// were no file.
    /// </summary>
    [Theory]
    [InlineData("expired")]
    [InlineData("{\"access_token\":")]
    [InlineData("not json")]
    [InlineData("{\"access_token\":\"\",\"expires_date\":\"2030-01-01T00:00:00\"}")]
    public void AnExpiredOrUnreadableTokenLeavesTheButtonsPressableAndSendsNothing(string file)
    {
        using var s = new LiveServer();
        using var w = World(s);
        // One minute past is enough to count as expired. The word "expired" only selects this
        // case; the other values are written to the file as they stand.
        if (file == "expired") StoreToken(w, "stale", Clock.Now.AddMinutes(-1));
        else File.WriteAllText(TokenFile(w), file);
        var login = Boot(w);
        Until(w, () => login.BtnGoogleLogin!.Interactable, "buttons pressable");
        Assert.True(login.BtnKakaoLogin!.Interactable);
        Assert.True(login.LoginPopup!.ActiveSelf);
        Assert.Equal("", ServerConnect.AccessToken);
        // This text becomes "Login!" once a sign-in succeeds, so empty means that none took place.
        Assert.Equal("", login.Test!.Value);
        // Some extra frames give a late scene change or popup the chance to appear before its
        // absence is checked.
        w.Frames(10);
        Assert.Equal("Login", w.Runtime.Scenes.ActiveScene);
        Assert.False(ServerConnect.OpenPopup);
    }

    // ---------- Google ----------

    [Fact]
    public void ANewPlayerSignsInWithGoogleReadsTheTermsAndAcceptingThemGoesToTheTitle()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        // The buttons turn pressable only when startup has found no usable token, so a click
        // before that would be lost.
        Until(w, () => login.BtnGoogleLogin!.Interactable, "buttons pressable");
        w.Click(login.BtnGoogleLogin!.GetComponent<Image>()!);
        Until(w, () => login.Test!.Value == "Login!", "signed in");
        var terms = GameObject.FindObjectOfType<LoginPopUp>()!;
        Assert.True(terms.TermsPopUp!.ActiveSelf);
        // The Korean terms show because World set the system language to Korean.
        Assert.True(terms.KorTermsTxtPopUp!.ActiveSelf);
        Assert.False(terms.USATermsTxtPopUp!.ActiveSelf);
        var userNo = UserInfo.Instance.UserNo!;
        Assert.NotNull(userNo);

        // The device token arrives through the push SDK and goes to the server once.
        var device = new DeviceTokenPush(w.DataDir).Token();
        Until(w, () => device.Equals(s.Stored(userNo, "fcm_token")), "push token registered");

        // A second press does nothing.
        var tokenBefore = File.ReadAllText(TokenFile(w));
        // A second sign-in would write the token file again, so the unchanged content shows that
        // the press was ignored.
        w.Click(login.BtnGoogleLogin!.GetComponent<Image>()!);
        w.Frames(5);
        Assert.Equal(tokenBefore, File.ReadAllText(TokenFile(w)));

        w.Click(GameObject.Find("Accept")!.GetComponent<Image>()!);
        w.Frames(2);
        Assert.Equal("Title", w.Runtime.Scenes.ActiveScene);
        // The scene changes without waiting for the server, so the stored value is polled. SQLite
        // returns whole numbers as long, hence 1L; a plain 1 would never be equal.
        Until(w, () => Equals(1L, s.Stored(userNo, "accept_terms")), "terms accepted on the server");
    }

    /// <summary>
    /// Unlike a new player, one whose tutorial is done on the server skips the terms and the title.
    /// </summary>
    [Fact]
    public void AReturningPlayerSigningInWithGoogleGoesStraightToTheSea()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        Until(w, () => login.BtnGoogleLogin!.Interactable, "buttons pressable");
        // The same local profile the button will use, already through the tutorial.
        var profile = new LocalProfileSignIn(w.DataDir);
        var done = false;
        profile.Authenticate(_ => done = true);
        // The callback's argument is ignored, so the id token is checked as well: done alone would
        // also be true after a failed attempt.
        Until(w, () => done && profile.IdToken.Length > 0, "profile made");
        var (token, userNo) = (s.SignIn(profile.PlayerId, profile.UserName), "");
        userNo = s.Info(token).GetProperty("user_no").GetString()!;
        // Finishes the tutorial on the server before the button is pressed, because the sign-in
        // reads it to choose the next scene.
        s.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = "1" });

        w.Click(login.BtnGoogleLogin!.GetComponent<Image>()!);
        Until(w, () => w.Runtime.Scenes.ActiveScene == "InGame", "handed over to the sea");
        Assert.Equal(userNo, UserInfo.Instance.UserNo);
        Assert.Equal(1, UserInfo.Instance.Tutorial);
    }

    /// <summary>
    /// The development sign-in is switched off on this server, so the local profile gets no id
    /// token. The attempt has to end cleanly: a notice, no token in memory or on disk, and no
    /// connection popup, as the server itself can be reached.
    /// </summary>
    [Fact]
    public void AGoogleSignInThatGetsNoIdTokenTellsThePlayerAndLeavesBothButtonsPressable()
    {
        using var s = new LiveServer(devIdentity: false);
        using var w = World(s);
        var login = Boot(w);
        Until(w, () => login.BtnGoogleLogin!.Interactable, "buttons pressable");
        w.Click(login.BtnGoogleLogin!.GetComponent<Image>()!);
        Until(w, () => login.TxtNotice!.GameObject.ActiveInHierarchy, "the failure told");

        Assert.False(login.SigningIn);
        Assert.Equal(ShippedLang.Text(LangKey.LoginFailed, 0), login.TxtNotice!.Value);
        Assert.True(login.BtnGoogleLogin!.Interactable);
        Assert.True(login.BtnKakaoLogin!.Interactable);
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.False(File.Exists(TokenFile(w)));
        Assert.False(ServerConnect.OpenPopup);
        // The notice follows the language.
        LangManager.GetInstance!.SetLangIndex(1);
        Assert.Equal(ShippedLang.Text(LangKey.LoginFailed, 1), login.TxtNotice.Value);

        // Kakao is not blocked by the failed Google attempt.
        w.Click(login.BtnKakaoLogin!.GetComponent<Image>()!);
        // Exactly one address also shows that the failed Google attempt opened no page.
        Until(w, () => { lock (opened) return opened.Count == 1; }, "Kakao page opened");
        Assert.Equal(ShippedLang.Text(LangKey.KakaoFinishInBrowser, 1), login.TxtNotice.Value);
    }

    // ---------- Kakao ----------

    private static string Query(string url, string name) =>
        System.Web.HttpUtility.ParseQueryString(new Uri(url).Query)[name]!;

    /// <summary>
    /// Presses the Kakao button and returns the address the game opened, whose query holds the
    /// loopback redirect_uri and the state. It waits for a count of one, so it fits only the first
    /// page of a test.
    /// </summary>
    private string OpenKakao(GameWorld w, Login login)
    {
        Until(w, () => login.BtnKakaoLogin!.Interactable, "buttons pressable");
        w.Click(login.BtnKakaoLogin!.GetComponent<Image>()!);
        Until(w, () => { lock (opened) return opened.Count == 1; }, "page opened");
        lock (opened) return opened[0];
    }

    /// <summary>
    /// Calls an address as a browser would and gives back the status alone. It throws if nothing
    /// listens there, which one test relies on.
    /// </summary>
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
            // HttpClient follows redirects by default, so this OK comes from the end of the chain,
            // the game's loopback address, and not from the form's own answer.
            Assert.Equal(HttpStatusCode.OK, (await browser.PostAsync(baseUrl + "/kakao/login", form)).StatusCode);
        }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Follows the full browser route, from the opened page through the account form and redirect
    /// to the stored token, and checks that the loopback address closes afterwards.
    /// </summary>
    [Fact]
    public void TheKakaoPageSignsInThroughTheBrowserAndStoresAnExpiryThirtyDaysAheadInUtc()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        var page = OpenKakao(w, login);
        Assert.StartsWith(s.BaseUrl + "/kakao/login?redirect_uri=", page);

        Browse(page, s.BaseUrl, "kakao-friend");

        Until(w, () => login.Test!.Value == "Login!", "signed in");
        var file = JsonDocument.Parse(File.ReadAllText(TokenFile(w))).RootElement;
        // The comparison is exact, so it holds only while Clock gives the same time here as when
        // the token was stored.
        Assert.Equal(Clock.UtcNow.AddDays(30), file.GetProperty("expires_date").GetDateTime().ToUniversalTime());
        // ToUniversalTime above would also accept a local time with an offset; the Z shows that
        // the file itself holds UTC.
        Assert.EndsWith("Z", file.GetProperty("expires_date").GetString());
        Assert.Equal(ServerConnect.AccessToken, file.GetProperty("access_token").GetString());
        Assert.True(GameObject.FindObjectOfType<LoginPopUp>()!.TermsPopUp!.ActiveSelf);
        Assert.Null(login.WebView);
        // The page is gone: the loopback address no longer answers.
        Assert.ThrowsAny<Exception>(() => Get(Query(page, "redirect_uri") + "?state=" + Query(page, "state")));
    }

    /// <summary>
    /// The page stays pending until a message arrives, so the button remains usable for a player
    /// who closed the tab.
    /// </summary>
    [Fact]
    public void WhileTheKakaoPageWaitsTheScreenSaysSoAndASecondPressOpensTheSamePageAgain()
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        var page = OpenKakao(w, login);
        Assert.True(login.TxtNotice!.GameObject.ActiveInHierarchy);
        Assert.Equal(ShippedLang.Text(LangKey.KakaoFinishInBrowser, 0), login.TxtNotice.Value);

        w.Click(login.BtnKakaoLogin!.GetComponent<Image>()!);
        Until(w, () => { lock (opened) return opened.Count == 2; }, "page opened again");
        // The same address means the same state and redirect, which is why the first tab remains
        // valid after the second press.
        lock (opened) Assert.Equal(page, opened[1]);

        // The first tab still finishes the sign-in.
        Browse(page, s.BaseUrl, "kakao-again");
        Until(w, () => login.Test!.Value == "Login!", "signed in");
        Assert.False(login.TxtNotice.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The state is judged before the token. With the right state an unusable message is still
    /// answered OK, but nobody is signed in; a wrong or missing state gets BadRequest even though
    /// its token fields are well formed.
    /// </summary>
    [Theory]
    [InlineData("right", "expires_in=30", HttpStatusCode.OK)]                       // no token
    [InlineData("right", "access_token=abc&expires_in=thirty", HttpStatusCode.OK)]  // not a whole number
    [InlineData("right", "access_token=abc&expires_in=2.5", HttpStatusCode.OK)]
    [InlineData("wrong", "access_token=abc&expires_in=30", HttpStatusCode.BadRequest)]
    [InlineData("none", "access_token=abc&expires_in=30", HttpStatusCode.BadRequest)]
    public void AMessageWithoutAUsableTokenOrFromAnotherPageSignsNobodyIn(string state, string args, HttpStatusCode answer)
    {
        using var s = new LiveServer();
        using var w = World(s);
        var login = Boot(w);
        var page = OpenKakao(w, login);
        // "none" takes the last arm and leaves the parameter out altogether, which is a different
        // case from sending a wrong value.
        var stateArg = state switch { "right" => "&state=" + Query(page, "state"), "wrong" => "&state=0123", _ => "" };
        Assert.Equal(answer, Get(Query(page, "redirect_uri") + "?" + args + stateArg));
        // The message reaches the game apart from the HTTP answer, so frames have to pass before
        // the checks below mean anything.
        w.Frames(10);
        Assert.False(File.Exists(TokenFile(w)));
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.NotNull(login.WebView);   // the page stays for another try
        Assert.Equal("Login", w.Runtime.Scenes.ActiveScene);
    }
}
