using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;

namespace SeaSweep.Game.Tests.Net;

public class RequestChannelTests
{
    private static string? Send(GameWorld w, string method, string url, FieldMap? fields)
    {
        var task = ServerConnect.Request(method, url, fields);
        Assert.True(w.UntilAnswered(() => task.IsCompleted, TimeSpan.FromSeconds(20)));
        return task.Result;
    }

    private static GameWorld World()
    {
        var w = new GameWorld();
        w.Load(InGameScene.Name);
        return w;
    }

    [Fact]
    public void A_put_sends_its_fields_in_order_as_json_strings_with_the_bearer_token()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        ServerConnect.AccessToken = "tok.en";
        var text = Send(w, "PUT", probe.baseUrl + "/info", new FieldMap { { "user_no", "7" }, { "cycle", "700" } });
        Assert.Equal("{\"status\":200}", text);
        var r = probe.Last;
        Assert.Equal("PUT", r.method);
        Assert.Equal("{\"user_no\":\"7\",\"cycle\":\"700\"}", r.body);
        Assert.Equal("Bearer tok.en", r.authorization);
        Assert.StartsWith("application/json", r.contentType);
    }

    [Fact]
    public void A_get_carries_its_fields_in_the_body_and_leaves_the_url_alone_and_an_empty_map_sends_no_body()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        Send(w, "GET", probe.baseUrl + "/trash", new FieldMap { { "user_no", "12" } });
        Assert.Equal(probe.baseUrl + "/trash", probe.Last.url);
        Assert.Equal("{\"user_no\":\"12\"}", probe.Last.body);
        // Before sign-in the token is empty; HTTP drops the trailing space of the header value.
        Assert.Equal("Bearer", probe.Last.authorization?.TrimEnd());
        Send(w, "GET", probe.baseUrl + "/info", new FieldMap());
        Assert.False(probe.Last.hasBody);
        Assert.Equal("", probe.Last.body);
        Send(w, "GET", probe.baseUrl + "/version", null);
        Assert.False(probe.Last.hasBody);
    }

    [Theory]
    [InlineData("바다", "\\ubc14\\ub2e4")]
    [InlineData("a\"b\\c", "a\\\"b\\\\c")]
    [InlineData("\b\t\n\f\r", "\\b\\t\\n\\f\\r")]
    [InlineData("\u0001~\u007f/", "\\u0001~\\u007f/")]
    [InlineData("Été 🐬", "\\u00c9t\\u00e9 \\ud83d\\udc2c")]
    public void Texts_outside_printable_ascii_travel_as_lower_case_escapes(string value, string encoded)
    {
        Assert.Equal("{\"nickname\":\"" + encoded + "\"}", RequestBody.Encode(new FieldMap { { "nickname", value } }));
    }

    [Fact]
    public void A_korean_nickname_reaches_the_server_as_escapes()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        Send(w, "GET", probe.baseUrl + "/info/nickname", new FieldMap { { "nickname", "바다청소" } });
        Assert.Equal("{\"nickname\":\"\\ubc14\\ub2e4\\uccad\\uc18c\"}", probe.Last.body);
    }

    [Fact]
    public void Not_modified_counts_as_success()
    {
        using var probe = new LoopbackProbe { status = 304 };
        using var w = World();
        Assert.Equal("", Send(w, "GET", probe.baseUrl + "/article", null));
        Assert.False(ServerConnect.openPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
    }

    [Theory]
    [InlineData(401)]
    [InlineData(500)]
    [InlineData(404)]
    public void A_failure_shows_one_popup_and_gives_no_text(int status)
    {
        using var probe = new LoopbackProbe { status = status };
        using var w = World();
        Assert.Null(Send(w, "PUT", probe.baseUrl + "/info", new FieldMap { { "user_no", "1" } }));
        Assert.Null(Send(w, "GET", probe.baseUrl + "/info", null));
        Assert.True(ServerConnect.openPopup);
        var popups = GameObject.FindObjectsOfType<Button>().Where(b => b.gameObject.name == "Quit").ToList();
        Assert.Single(popups);
        var popup = GameObject.Find("unconnect_pop")!;
        Assert.Equal("Canvas", popup.transform.parent!.gameObject.name);
        Assert.Equal(-1000f, popup.transform.localPosition.Z);
    }

    [Fact]
    public void The_popups_button_quits_and_removes_it()
    {
        using var w = World();
        // Nothing listens on this port: a connection error.
        Assert.Null(Send(w, "GET", "http://127.0.0.1:9/version", null));
        var quit = GameObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "Quit");
        w.Click(quit.GetComponent<Image>()!);
        w.Frames(1);
        Assert.True(w.runtime.app.quitRequested);
        Assert.False(ServerConnect.openPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("/item")]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    public void A_url_that_is_not_a_web_address_is_a_failure(string url)
    {
        // Before a server address is known the endpoints are bare paths.
        using var w = World();
        Assert.Null(Send(w, "POST", url, new FieldMap { { "user_no", "1" } }));
        Assert.True(ServerConnect.openPopup);
    }

    [Theory]
    [InlineData("https://game.example.org/", "https://game.example.org")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000", "http://localhost:5000")]
    public void The_base_url_is_kept_without_a_trailing_slash(string given, string kept)
    {
        var url = new Url { baseUrl = given };
        Assert.Equal(kept, url.baseUrl);
        Assert.Equal(kept + "/trash/ranking", url.TrashRanking);
        Assert.Equal(kept + "/info/fcm", url.InfoFCM);
    }

    [Theory]
    [InlineData("http://game.example.org")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("game")]
    public void A_base_url_that_would_send_tokens_in_the_clear_is_refused(string given)
    {
        Assert.Throws<ArgumentException>(() => new Url { baseUrl = given });
    }

    [Fact]
    public void Without_a_canvas_to_show_it_on_a_failure_leaves_the_popup_free_for_the_next()
    {
        using var probe = new LoopbackProbe { status = 500 };
        using var w = new GameWorld();
        // No scene yet, so no canvas: nothing can be shown and nothing may count as shown.
        Assert.Null(Send(w, "GET", probe.baseUrl + "/version", null));
        Assert.False(ServerConnect.openPopup);
        w.Load(InGameScene.Name);
        Assert.Null(Send(w, "GET", probe.baseUrl + "/version", null));
        Assert.True(ServerConnect.openPopup);
        Assert.NotNull(GameObject.Find("unconnect_pop"));
    }

    [Fact]
    public void A_missing_popup_template_does_not_suppress_the_popups_of_the_rest_of_the_run()
    {
        using var probe = new LoopbackProbe { status = 500 };
        using var w = World();
        var template = Resources.Load<Template>(ServerConnect.PopupPath)!;
        w.runtime.resources.Register(ServerConnect.PopupPath, new TextAsset("not a template"));
        Assert.Null(Send(w, "GET", probe.baseUrl + "/version", null));
        Assert.False(ServerConnect.openPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
        w.runtime.resources.Register(ServerConnect.PopupPath, template);
        Assert.Null(Send(w, "GET", probe.baseUrl + "/version", null));
        Assert.True(ServerConnect.openPopup);
        Assert.NotNull(GameObject.Find("unconnect_pop"));
    }

    private static string[] Cycles(LoopbackProbe probe) =>
        probe.All.Select(r => System.Text.Json.JsonDocument.Parse(r.body).RootElement.GetProperty("cycle").GetString()!).ToArray();

    [Fact]
    public void A_stalled_report_gives_way_after_the_time_limit_and_the_later_ones_follow_in_order()
    {
        using var probe = new LoopbackProbe();
        probe.stall = r => r.body.Contains("\"cycle\":\"10\"");
        using var w = World();
        ServerConnect.Channel.reportTimeout = TimeSpan.FromSeconds(1);
        var api = new CollectionManager { user_no = "7" };
        Url.Name.baseUrl = probe.baseUrl;
        foreach (var cycle in new[] { 10, 20, 30 }) api.PutUserCycle(cycle);
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, TimeSpan.FromSeconds(20)), "the queue went on past the stalled report");
        Assert.Equal(["10", "20", "30"], Cycles(probe));
        // The stalled one failed like any other exchange: the player is told.
        Assert.True(ServerConnect.openPopup);
    }

    [Fact]
    public void A_failed_report_is_not_the_end_of_the_queue()
    {
        using var probe = new LoopbackProbe { statusOf = r => r.body.Contains("\"cycle\":\"10\"") ? 500 : 200 };
        using var w = World();
        var api = new CollectionManager { user_no = "7" };
        Url.Name.baseUrl = probe.baseUrl;
        foreach (var cycle in new[] { 10, 20, 30 }) api.PutUserCycle(cycle);
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(["10", "20", "30"], Cycles(probe));
        Assert.True(ServerConnect.openPopup);
    }
}
