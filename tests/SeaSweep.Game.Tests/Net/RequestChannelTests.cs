/*
 * Checks what the game's HTTP layer puts on the wire and how it treats each kind of answer. The
 * HTTP tests start a LoopbackProbe, send through ServerConnect.Request while the game world runs,
 * then inspect the request the probe recorded. Other tests call RequestBody, Url or the popup
 * channel directly, with no probe. AccessToken, LinkUp and OpenPopup are reached statically on
 * ServerConnect, so an assertion that a flag is clear holds only when nothing from an earlier test
 * is left in it.
 */
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;

namespace SeaSweep.Game.Tests.Net;

public class RequestChannelTests
{
    /// <summary>
    /// The wait comes before task.Result, so reading the result does not block, and a request that
    /// takes over 20 seconds fails the assert. A null return means the request failed; an empty
    /// string is a success without text.
    /// </summary>
    private static string? Send(GameWorld w, string method, string url, FieldMap? fields)
    {
        var task = ServerConnect.Request(method, url, fields);
        Assert.True(w.UntilAnswered(() => task.IsCompleted, TimeSpan.FromSeconds(20)));
        return task.Result;
    }

    /// <summary>
    /// Loads the in-game scene because the popup needs a canvas to sit on. The caller owns the
    /// world and disposes it.
    /// </summary>
    private static GameWorld World()
    {
        var w = new GameWorld();
        w.Load(InGameScene.Name);
        return w;
    }

    [Fact]
    public void APutSendsItsFieldsInOrderAsJsonStringsWithTheBearerToken()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        ServerConnect.AccessToken = "tok.en";
        var text = Send(w, "PUT", probe.BaseUrl + "/info", new FieldMap { { "user_no", "7" }, { "cycle", "700" } });
        Assert.Equal("{\"status\":200}", text);
        var r = probe.Last;
        Assert.Equal("PUT", r.Method);
        // The body is compared as exact text, so a changed field order, added white space or an
        // unquoted 700 would fail.
        Assert.Equal("{\"user_no\":\"7\",\"cycle\":\"700\"}", r.Body);
        Assert.Equal("Bearer tok.en", r.Authorization);
        Assert.StartsWith("application/json", r.ContentType);
    }

    [Fact]
    public void AGetCarriesItsFieldsInTheBodyAndLeavesTheUrlAloneAndAnEmptyMapSendsNoBody()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        Send(w, "GET", probe.BaseUrl + "/trash", new FieldMap { { "user_no", "12" } });
        // Full equality shows that no field was moved into a query string.
        Assert.Equal(probe.BaseUrl + "/trash", probe.Last.Url);
        Assert.Equal("{\"user_no\":\"12\"}", probe.Last.Body);
        // Before sign-in the token is empty; HTTP drops the trailing space of the header value.
        Assert.Equal("Bearer", probe.Last.Authorization?.TrimEnd());
        // An empty map and a null map must behave alike: no body at all, not "{}".
        Send(w, "GET", probe.BaseUrl + "/info", new FieldMap());
        Assert.False(probe.Last.HasBody);
        Assert.Equal("", probe.Last.Body);
        Send(w, "GET", probe.BaseUrl + "/version", null);
        Assert.False(probe.Last.HasBody);
    }

    [Theory]
    [InlineData("바다", "\\ubc14\\ub2e4")]
    [InlineData("a\"b\\c", "a\\\"b\\\\c")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0001~\u007f/", "\\u0001~\\u007f/")]
    [InlineData("Été 🐬", "\\u00c9t\\u00e9 \\ud83d\\udc2c")]
    public void TextsOutsidePrintableAsciiTravelAsLowerCaseEscapes(string value, string encoded)
    {
        Assert.Equal("{\"nickname\":\"" + encoded + "\"}", RequestBody.Encode(new FieldMap { { "nickname", value } }));
    }

    [Fact]
    public void AKoreanNicknameReachesTheServerAsEscapes()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        Send(w, "GET", probe.BaseUrl + "/info/nickname", new FieldMap { { "nickname", "바다청소" } });
        Assert.Equal("{\"nickname\":\"\\ubc14\\ub2e4\\uccad\\uc18c\"}", probe.Last.Body);
    }

    [Fact]
    public void NotModifiedCountsAsSuccess()
    {
        using var probe = new LoopbackProbe { Status = 304 };
        using var w = World();
        // The empty string matters here: null would tell the caller that the request had failed.
        Assert.Equal("", Send(w, "GET", probe.BaseUrl + "/article", null));
        Assert.False(ServerConnect.OpenPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
    }

    /// <summary>
    /// 401, 500 and 404 still prove that a server answered, so the link stays up; 503 and 504 take
    /// it down.
    /// </summary>
    [Theory]
    [InlineData(401, true)]
    [InlineData(500, true)]
    [InlineData(404, true)]
    [InlineData(503, false)]
    [InlineData(504, false)]
    public void AFailureGivesNoTextAndNoPopupAndOnlyAServerThatCannotServeTakesTheLinkDown(int status, bool linkUp)
    {
        using var probe = new LoopbackProbe { Status = status };
        using var w = World();
        // A write and a read both fail before the flags are checked, so neither kind of request
        // may open the popup.
        Assert.Null(Send(w, "PUT", probe.BaseUrl + "/info", new FieldMap { { "user_no", "1" } }));
        Assert.Null(Send(w, "GET", probe.BaseUrl + "/info", null));
        Assert.False(ServerConnect.OpenPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
        Assert.Equal(linkUp, ServerConnect.LinkUp);
        // The next answer brings the link back.
        probe.Status = 200;
        Assert.NotNull(Send(w, "GET", probe.BaseUrl + "/info", null));
        Assert.True(ServerConnect.LinkUp);
    }

    [Fact]
    public void AWriteCarriesAnIdempotencyKeyAndAReadNone()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        Send(w, "PUT", probe.BaseUrl + "/info", new FieldMap { { "user_no", "1" } });
        Send(w, "GET", probe.BaseUrl + "/info", null);
        var all = probe.All;
        // 32 lower-case hex digits is the shape of a Guid in "N" format. Send waits for each
        // answer, so index 0 is surely the PUT and index 1 the GET.
        Assert.Matches("^[0-9a-f]{32}$", all[0].IdempotencyKey);
        Assert.Null(all[1].IdempotencyKey);
    }

    [Fact]
    public void ThePopupsButtonQuitsAndRemovesItAndThePopupSitsOnThePageInView()
    {
        using var w = World();
        // Nothing listens on this port: a connection error, and no popup for it.
        Assert.Null(Send(w, "GET", "http://127.0.0.1:9/version", null));
        // Link state and popup are separate: the failed request clears LinkUp, yet the popup
        // appears only when it is asked for below.
        Assert.False(ServerConnect.LinkUp);
        Assert.Null(GameObject.Find("unconnect_pop"));
        // The shop page is on screen when the popup is asked for.
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>(includeInactive: true)!;
        view.Btnlist[SeaSweep.Game.Screens.ViewController.ShopButton]!.OnClick.Invoke();
        w.Seconds(0.5f);
        var cam = GameObject.Find("Canvas")!.GetComponent<Canvas>()!.WorldCamera!;
        // Guards the comparison below. Had the camera stayed at x = 0, a popup wrongly left at the
        // origin would pass too.
        Assert.NotEqual(0f, cam.Transform.Position.X, 2);
        ServerConnect.Channel.ShowUnconnectedPopup();
        var popup = GameObject.Find("unconnect_pop")!;
        Assert.Equal(cam.Transform.Position.X, popup.Transform.Position.X, 3);
        // Single also fails if more than one Quit button exists.
        var quit = GameObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Quit");
        w.Click(quit.GetComponent<Image>()!);
        w.Frames(1);
        Assert.True(w.Runtime.App.QuitRequested);
        Assert.False(ServerConnect.OpenPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
    }

    /// <summary>
    /// None of these may throw or open the popup. "/item" is the subtle row: on Unix .NET parses it
    /// as an absolute file URI, so testing only for an absolute address would let it through; the
    /// scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("/item")]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    public void AUrlThatIsNotAWebAddressIsAFailure(string url)
    {
        // Before a server address is known the endpoints are bare paths.
        using var w = World();
        Assert.Null(Send(w, "POST", url, new FieldMap { { "user_no", "1" } }));
        Assert.False(ServerConnect.OpenPopup);
    }

    /// <summary>
    /// Plain http is accepted for loopback hosts, where nothing leaves the machine; the next test
    /// shows it refused for another host.
    /// </summary>
    [Theory]
    [InlineData("https://game.example.org/", "https://game.example.org")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000", "http://localhost:5000")]
    public void TheBaseUrlIsKeptWithoutATrailingSlash(string given, string kept)
    {
        var url = new Url { BaseUrl = given };
        Assert.Equal(kept, url.BaseUrl);
        // Endpoints bring their own leading slash, so a kept trailing one would give
        // "//trash/ranking".
        Assert.Equal(kept + "/trash/ranking", url.TrashRanking);
        Assert.Equal(kept + "/info/fcm", url.InfoFCM);
    }

    /// <summary>
    /// One row for each reason: http to a host that is not loopback, a scheme other than http or
    /// https even on loopback, and no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("http://game.example.org")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("game")]
    public void ABaseUrlThatWouldSendTokensInTheClearIsRefused(string given)
    {
        Assert.Throws<ArgumentException>(() => new Url { BaseUrl = given });
    }

    [Fact]
    public void WithoutACanvasToShowItOnThePopupStaysFreeForTheNext()
    {
        using var w = new GameWorld();
        // No scene yet, so no canvas: nothing can be shown and nothing may count as shown.
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.False(ServerConnect.OpenPopup);
        w.Load(InGameScene.Name);
        ServerConnect.Channel.ShowUnconnectedPopup();
        // The second call must add nothing while the first popup is open, which the Single check
        // below confirms.
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.True(ServerConnect.OpenPopup);
        Assert.Single(GameObject.FindObjectsOfType<Button>(), b => b.GameObject.Name == "Quit");
    }

    [Fact]
    public void AMissingPopupTemplateDoesNotSuppressThePopupsOfTheRestOfTheRun()
    {
        using var w = World();
        // Kept so that the same path can be given a working template again later in the test.
        var template = Resources.Load<Template>(ServerConnect.PopupPath)!;
        w.Runtime.Resources.Register(ServerConnect.PopupPath, new TextAsset("not a template"));
        ServerConnect.Channel.ShowUnconnectedPopup();
        // If the flag were set before the template proved usable, it would stay set here and block
        // the second attempt below.
        Assert.False(ServerConnect.OpenPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
        w.Runtime.Resources.Register(ServerConnect.PopupPath, template);
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.True(ServerConnect.OpenPopup);
        Assert.NotNull(GameObject.Find("unconnect_pop"));
    }
}
