using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

[Collection(SignInCollection.Name)]
public sealed class SceneFlowTests : IDisposable
{
    private LiveServer? server;

    public void Dispose()
    {
        server?.Dispose();
    }

    // A returning player (tutorial done, a stored token) on the real server, so the login hands over at once.
    private App Boot(GameWorld w)
    {
        server = new LiveServer();
        SeaSweep.Game.Net.Url.Name.baseUrl = server.baseUrl;
        var token = server.SignIn("flow-player", "flow");
        var userNo = server.Info(token).GetProperty("user_no").GetString()!;
        server.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = "1" });
        File.WriteAllText(Path.Combine(w.dataDir, "access_token.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["access_token"] = token, ["expires_date"] = Clock.Now.AddDays(20) }));
        w.runtime.scenes.LoadNow(BootScene.Name);
        var app = GameObject.Find(App.ObjectName)!.GetComponent<App>()!;
        // Start marks the root to survive and asks for the login scene; the login then talks to the server.
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == "InGame", TimeSpan.FromSeconds(30)));
        w.Frames(1);
        return app;
    }

    /// <summary>Holds the next control of the page on top until its gauge is full.</summary>
    private static void HoldNext(GameWorld w)
    {
        var next = GameObject.FindObjectsOfType<TitleNextControl>().Last().GetComponent<Image>()!;
        var r = next.ScreenRect()!.Value;
        var c = new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2);
        w.Press(c);
        w.Seconds(2.1f);
        w.Release(c);
    }

    [Fact]
    public void The_first_scene_asks_for_sixty_frames_and_goes_through_login_to_the_sea()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        Assert.Equal(60, w.runtime.app.targetFrameRate);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
        Assert.Same(app, GameObject.Find(App.ObjectName)!.GetComponent<App>());
    }

    [Theory]
    [InlineData("login")]
    [InlineData("INGAME")]
    [InlineData("Ingame")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Shop")]
    public void Other_names_load_nothing(string? name)
    {
        using var w = new GameWorld();
        var app = Boot(w);
        var marker = GameObject.FindWithTag(InGame.Tag);
        app.ChangeScene(name);
        w.Frames(2);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
        Assert.False(marker!.isDestroyed);
    }

    [Fact]
    public void Each_scene_controller_is_wired_to_the_next_scene()
    {
        using var w = new GameWorld();
        var app = Boot(w);

        app.ChangeScene("Title");
        w.Frames(1);
        Assert.Equal("Title", w.runtime.scenes.activeScene);
        GameObject.FindObjectOfType<TitleMoving>()!.HandOverToNextScene();
        w.Frames(1);
        Assert.Equal("Tutorial", w.runtime.scenes.activeScene);
        GameObject.FindObjectOfType<Tutorial>()!.HandOverToNextScene();
        w.Frames(1);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
    }

    [Fact]
    public void The_terms_popup_of_the_login_scene_leads_to_the_title()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        app.ChangeScene("Login");
        w.Frames(1);
        var popup = GameObject.FindObjectOfType<LoginPopUp>(includeInactive: true)!;
        w.runtime.scenes.LoadAsync("Login");
        popup.HandOverToNextScene();
        w.Frames(1);
        Assert.Equal("Title", w.runtime.scenes.activeScene);
    }

    [Fact]
    public void InGame_wires_nothing_and_logging_out_runs_login_again_on_the_new_controller()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        var firstGameRoot = GameObject.FindWithTag(InGame.Tag);
        app.ChangeScene("Login");
        Login? seen = null;
        w.runtime.scenes.sceneLoaded += name => { if (name == "Login") seen = GameObject.FindObjectOfType<Login>(); };
        w.Frames(1);
        Assert.NotNull(seen);
        Assert.Equal(1, seen!.initCount);
        // The same root survived, and the handed-over sea is a new scene.
        Assert.Same(app, GameObject.Find(App.ObjectName)!.GetComponent<App>());
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == "InGame", TimeSpan.FromSeconds(30)));
        Assert.True(firstGameRoot!.isDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<App>());
    }

    [Fact]
    public void The_buttons_of_title_and_tutorial_raise_their_completion()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        app.ChangeScene("Title");
        w.Frames(1);
        for (var page = 0; page < 3; page++) HoldNext(w);
        w.Frames(1);
        Assert.Equal("Tutorial", w.runtime.scenes.activeScene);
        w.Seconds(1.1f);
        var tutorial = GameObject.FindObjectOfType<Tutorial>()!;
        Screens.TutorialWalk.ToTheEnd(w, tutorial);
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        // A second press while the gifts are on their way asks for nothing more.
        tutorial.ClickEndTutorial();
        // Ending the tutorial waits for the two starting items to be granted.
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == "InGame", TimeSpan.FromSeconds(30)));
        Assert.Equal(1, UserInfo.Instance.tutorial);
        AssertGifts(w, ("5000", 1), ("5500", 1));
    }

    /// <summary>A signed-in player walked through the tutorial up to its finish button.</summary>
    private Tutorial AtTheTutorialsEnd(GameWorld w)
    {
        Boot(w).ChangeScene("Tutorial");
        w.Frames(2);
        w.Seconds(1.1f);
        var tutorial = GameObject.FindObjectOfType<Tutorial>()!;
        Screens.TutorialWalk.ToTheEnd(w, tutorial);
        return tutorial;
    }

    [Fact]
    public void A_failed_grant_at_the_end_of_the_tutorial_keeps_the_player_there()
    {
        using var w = new GameWorld();
        var tutorial = AtTheTutorialsEnd(w);
        var live = Url.Name.baseUrl;
        Url.Name.baseUrl = "http://127.0.0.1:9";
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => tutorial.grantFailedPopup!.activeInHierarchy, TimeSpan.FromSeconds(30)));
        w.Frames(5);
        Assert.Equal("Tutorial", w.runtime.scenes.activeScene);
        Assert.Equal(1, UserInfo.Instance.tutorial);

        // The player tries again once the server can be reached: both gifts, once each, then the sea.
        Url.Name.baseUrl = live;
        w.Click(tutorial.grantFailedPopup!.GetComponentsInChildren<Button>().Single().GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == "InGame", TimeSpan.FromSeconds(30)));
        AssertGifts(w, ("5000", 1), ("5500", 1));
    }

    [Fact]
    public void When_only_the_second_gift_is_refused_a_new_try_asks_only_for_that_one()
    {
        using var w = new GameWorld();
        var tutorial = AtTheTutorialsEnd(w);
        // The server refuses the paint: the player already holds as many as a count can hold.
        Items($"INSERT INTO items (user_no, item_code, item_count, acquired) VALUES ({UserInfo.Instance.user_no}, '5500', {int.MaxValue}, 0)");
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => tutorial.grantFailedPopup!.activeInHierarchy, TimeSpan.FromSeconds(30)));
        Assert.False(ServerConnect.openPopup);
        AssertGifts(w, ("5000", 1), ("5500", int.MaxValue));

        Items($"DELETE FROM items WHERE user_no = {UserInfo.Instance.user_no} AND item_code = '5500'");
        w.Click(tutorial.grantFailedPopup!.GetComponentsInChildren<Button>().Single().GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == "InGame", TimeSpan.FromSeconds(30)));
        AssertGifts(w, ("5000", 1), ("5500", 1));
    }

    /// <summary>Changes the server's stored items directly, to make it refuse or accept a gift.</summary>
    private void Items(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server!.folder, "seasweep.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void AssertGifts(GameWorld w, params (string code, int count)[] expected)
    {
        var items = Tests.Net.LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Item, new FieldMap { { "user_no", UserInfo.Instance.user_no! } }));
        Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
        Assert.Equal(expected, shop.inventory!.Select(i => (i.item_code!, i.item_count)).OrderBy(c => c.Item1));
    }
}
