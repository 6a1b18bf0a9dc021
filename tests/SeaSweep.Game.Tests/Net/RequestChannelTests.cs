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
    [InlineData(401, true)]
    [InlineData(500, true)]
    [InlineData(404, true)]
    [InlineData(503, false)]
    [InlineData(504, false)]
    public void A_failure_gives_no_text_and_no_popup_and_only_a_server_that_cannot_serve_takes_the_link_down(int status, bool linkUp)
    {
        using var probe = new LoopbackProbe { status = status };
        using var w = World();
        Assert.Null(Send(w, "PUT", probe.baseUrl + "/info", new FieldMap { { "user_no", "1" } }));
        Assert.Null(Send(w, "GET", probe.baseUrl + "/info", null));
        Assert.False(ServerConnect.openPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
        Assert.Equal(linkUp, ServerConnect.LinkUp);
        // The next answer brings the link back.
        probe.status = 200;
        Assert.NotNull(Send(w, "GET", probe.baseUrl + "/info", null));
        Assert.True(ServerConnect.LinkUp);
    }

    [Fact]
    public void A_write_carries_an_idempotency_key_and_a_read_none()
    {
        using var probe = new LoopbackProbe();
        using var w = World();
        Send(w, "PUT", probe.baseUrl + "/info", new FieldMap { { "user_no", "1" } });
        Send(w, "GET", probe.baseUrl + "/info", null);
        var all = probe.All;
        Assert.Matches("^[0-9a-f]{32}$", all[0].idempotencyKey);
        Assert.Null(all[1].idempotencyKey);
    }

    [Fact]
    public void The_popups_button_quits_and_removes_it_and_the_popup_sits_on_the_page_in_view()
    {
        using var w = World();
        // Nothing listens on this port: a connection error, and no popup for it.
        Assert.Null(Send(w, "GET", "http://127.0.0.1:9/version", null));
        Assert.False(ServerConnect.LinkUp);
        Assert.Null(GameObject.Find("unconnect_pop"));
        // The shop page is on screen when the popup is asked for.
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>(includeInactive: true)!;
        view.btnlist[SeaSweep.Game.Screens.ViewController.ShopButton]!.onClick.Invoke();
        w.Seconds(0.5f);
        var cam = GameObject.Find("Canvas")!.GetComponent<Canvas>()!.worldCamera!;
        Assert.NotEqual(0f, cam.transform.position.X, 2);
        ServerConnect.Channel.ShowUnconnectedPopup();
        var popup = GameObject.Find("unconnect_pop")!;
        Assert.Equal(cam.transform.position.X, popup.transform.position.X, 3);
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
        Assert.False(ServerConnect.openPopup);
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
    public void Without_a_canvas_to_show_it_on_the_popup_stays_free_for_the_next()
    {
        using var w = new GameWorld();
        // No scene yet, so no canvas: nothing can be shown and nothing may count as shown.
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.False(ServerConnect.openPopup);
        w.Load(InGameScene.Name);
        ServerConnect.Channel.ShowUnconnectedPopup();
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.True(ServerConnect.openPopup);
        Assert.Single(GameObject.FindObjectsOfType<Button>(), b => b.gameObject.name == "Quit");
    }

    [Fact]
    public void A_missing_popup_template_does_not_suppress_the_popups_of_the_rest_of_the_run()
    {
        using var w = World();
        var template = Resources.Load<Template>(ServerConnect.PopupPath)!;
        w.runtime.resources.Register(ServerConnect.PopupPath, new TextAsset("not a template"));
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.False(ServerConnect.openPopup);
        Assert.Null(GameObject.Find("unconnect_pop"));
        w.runtime.resources.Register(ServerConnect.PopupPath, template);
        ServerConnect.Channel.ShowUnconnectedPopup();
        Assert.True(ServerConnect.openPopup);
        Assert.NotNull(GameObject.Find("unconnect_pop"));
    }
}
