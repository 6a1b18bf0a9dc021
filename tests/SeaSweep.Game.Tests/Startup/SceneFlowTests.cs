/*
 * Drives the game's scene changes against a real local server: boot to login to the sea, and the
 * chain from title through tutorial to the sea. Each test makes a GameWorld and passes through
 * Boot, which starts the server, stores a player and token, and waits until InGame is active. From
 * there a test asks App for another scene and steps frames, because a requested scene only becomes
 * active while frames run. Url, UserInfo and ServerConnect hold static state that the tests read
 * and Boot or the login fills, so Boot has to come first.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

/// <summary>
/// The tests redirect the shared Url instance, and xUnit does not run classes of one collection in
/// parallel, so another class of this collection cannot change the address halfway through.
/// </summary>
[Collection(SignInCollection.Name)]
public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// Null until Boot runs. Items reads its folder, so Boot must have been called before the
    /// stored items can be changed.
    /// </summary>
    private LiveServer? server;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no server outlives
    /// its test. The null check covers a test that fails before Boot has created one.
    /// </summary>
    public void Dispose()
    {
        server?.Dispose();
    }

    // A returning player (tutorial done, a stored token) on the real server, so the login hands over at once.
    private App Boot(GameWorld w)
    {
        server = new LiveServer();
        // The address, the stored profile and the token file must all be in place before the boot
        // scene loads, since the login that follows uses them.
        SeaSweep.Game.Net.Url.Instance.BaseUrl = server.BaseUrl;
        var token = server.SignIn("flow-player", "flow");
        var userNo = server.Info(token).GetProperty("user_no").GetString()!;
        server.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = "1" });
        File.WriteAllText(Path.Combine(w.DataDir, "access_token.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["access_token"] = token, ["expires_date"] = Clock.Now.AddDays(20) }));
        w.Runtime.Scenes.LoadNow(BootScene.Name);
        var app = GameObject.Find(App.ObjectName)!.GetComponent<App>()!;
        // Start marks the root to survive and asks for the login scene; the login then talks to the server.
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == "InGame", TimeSpan.FromSeconds(30)));
        w.Frames(1);
        return app;
    }

    /// <summary>Holds the next control of the page on top until its gauge is full.</summary>
    private static void HoldNext(GameWorld w)
    {
        // FindObjectsOfType may return a control for more than one page; Last is taken as the top
        // one. The press goes to the middle of its rectangle, so X 100 with width 40 gives 120.
        var next = GameObject.FindObjectsOfType<TitleNextControl>().Last().GetComponent<Image>()!;
        var r = next.ScreenRect()!.Value;
        var c = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        w.Press(c);
        w.Seconds(2.1f);
        // Releasing ends this hold, so that the following page starts with a new press instead of
        // one carried over.
        w.Release(c);
    }

    [Fact]
    public void TheFirstSceneAsksForSixtyFramesAndGoesThroughLoginToTheSea()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        Assert.Equal(60, w.Runtime.App.TargetFrameRate);
        Assert.Equal("InGame", w.Runtime.Scenes.ActiveScene);
        Assert.Same(app, GameObject.Find(App.ObjectName)!.GetComponent<App>());
    }

    /// <summary>
    /// Scene names must match exactly, including case: "INGAME" and "Ingame" are refused although
    /// InGame exists. Empty, null and unknown names must be ignored without throwing.
    /// </summary>
    [Theory]
    [InlineData("login")]
    [InlineData("INGAME")]
    [InlineData("Ingame")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Shop")]
    public void OtherNamesLoadNothing(string? name)
    {
        using var w = new GameWorld();
        var app = Boot(w);
        // The active name alone cannot show that nothing happened, because reloading InGame would
        // leave it the same. A reload would destroy this object, so its survival is the real
        // proof.
        var marker = GameObject.FindWithTag(InGame.ObjectTag);
        app.ChangeScene(name);
        w.Frames(2);
        Assert.Equal("InGame", w.Runtime.Scenes.ActiveScene);
        Assert.False(marker!.IsDestroyed);
    }

    [Fact]
    public void EachSceneControllerIsWiredToTheNextScene()
    {
        using var w = new GameWorld();
        var app = Boot(w);

        app.ChangeScene("Title");
        w.Frames(1);
        Assert.Equal("Title", w.Runtime.Scenes.ActiveScene);
        // Calling the hand-over directly leaves out the page's own controls and tests only that
        // the controller of the newly loaded scene was connected to the right next scene.
        GameObject.FindObjectOfType<TitleMoving>()!.HandOverToNextScene();
        w.Frames(1);
        Assert.Equal("Tutorial", w.Runtime.Scenes.ActiveScene);
        GameObject.FindObjectOfType<Tutorial>()!.HandOverToNextScene();
        w.Frames(1);
        Assert.Equal("InGame", w.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void TheTermsPopupOfTheLoginSceneLeadsToTheTitle()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        app.ChangeScene("Login");
        w.Frames(1);
        // The popup may be inactive at this point, and a plain search would then not return it.
        var popup = GameObject.FindObjectOfType<LoginPopUp>(includeInactive: true)!;
        // Login is requested again just before the popup hands over, with no frame in between.
        // Title is expected afterwards, so the later request has to win.
        w.Runtime.Scenes.LoadAsync("Login");
        popup.HandOverToNextScene();
        w.Frames(1);
        Assert.Equal("Title", w.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void InGameWiresNothingAndLoggingOutRunsLoginAgainOnTheNewController()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        var firstGameRoot = GameObject.FindWithTag(InGame.ObjectTag);
        app.ChangeScene("Login");
        Login? seen = null;
        // The handler is added after the request but before the frame that carries it out. It
        // catches the controller at load time, before the login can hand over and its scene goes
        // away.
        w.Runtime.Scenes.SceneLoaded += name => { if (name == "Login") seen = GameObject.FindObjectOfType<Login>(); };
        w.Frames(1);
        Assert.NotNull(seen);
        // Exactly one Init is expected: zero would mean the new controller was never started, two
        // that the login ran twice.
        Assert.Equal(1, seen!.InitCount);
        // The same root survived, and the handed-over sea is a new scene.
        Assert.Same(app, GameObject.Find(App.ObjectName)!.GetComponent<App>());
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == "InGame", TimeSpan.FromSeconds(30)));
        Assert.True(firstGameRoot!.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<App>());
    }

    [Fact]
    public void TheButtonsOfTitleAndTutorialRaiseTheirCompletion()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        app.ChangeScene("Title");
        w.Frames(1);
        // The title has three pages, each needing its own full hold before the tutorial is asked
        // for.
        for (var page = 0; page < 3; page++) HoldNext(w);
        w.Frames(1);
        Assert.Equal("Tutorial", w.Runtime.Scenes.ActiveScene);
        w.Seconds(1.1f);
        var tutorial = GameObject.FindObjectOfType<Tutorial>()!;
        Screens.TutorialWalk.ToTheEnd(w, tutorial);
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        // A second press while the gifts are on their way asks for nothing more.
        tutorial.ClickEndTutorial();
        // Ending the tutorial waits for the two starting items to be granted.
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == "InGame", TimeSpan.FromSeconds(30)));
        Assert.Equal(1, UserInfo.Instance.Tutorial);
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
    public void AFailedGrantAtTheEndOfTheTutorialKeepsThePlayerThere()
    {
        using var w = new GameWorld();
        var tutorial = AtTheTutorialsEnd(w);
        // Keeps the working address so that the second try can reach the same server, with the
        // same player and items.
        var live = Url.Instance.BaseUrl;
        // Nothing is expected to listen on this loopback port, so the grant fails at the
        // connection and no gift reaches the server.
        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => tutorial.GrantFailedPopup!.ActiveInHierarchy, TimeSpan.FromSeconds(30)));
        // Some extra frames give a wrongly requested scene change time to show before the scene is
        // checked.
        w.Frames(5);
        Assert.Equal("Tutorial", w.Runtime.Scenes.ActiveScene);
        Assert.Equal(1, UserInfo.Instance.Tutorial);

        // The player tries again once the server can be reached: both gifts, once each, then the sea.
        Url.Instance.BaseUrl = live;
        // Single throws unless the popup holds exactly one button, so a second button added there
        // would break this step.
        w.Click(tutorial.GrantFailedPopup!.GetComponentsInChildren<Button>().Single().GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == "InGame", TimeSpan.FromSeconds(30)));
        AssertGifts(w, ("5000", 1), ("5500", 1));
    }

    [Fact]
    public void WhenOnlyTheSecondGiftIsRefusedANewTryAsksOnlyForThatOne()
    {
        using var w = new GameWorld();
        var tutorial = AtTheTutorialsEnd(w);
        // The server refuses the paint: the player already holds as many as a count can hold.
        Items($"INSERT INTO items (user_no, item_code, item_count, acquired) VALUES ({UserInfo.Instance.UserNo}, '5500', {int.MaxValue}, 0)");
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => tutorial.GrantFailedPopup!.ActiveInHierarchy, TimeSpan.FromSeconds(30)));
        // A refusal is still an answer from the server, so only the tutorial's own popup may
        // report it and the ServerConnect flag must stay down.
        Assert.False(ServerConnect.OpenPopup);
        AssertGifts(w, ("5000", 1), ("5500", int.MaxValue));

        // With the row gone there is room for the gift again. Item 5000 must still count 1 at the
        // end; asking for it a second time would make it 2.
        Items($"DELETE FROM items WHERE user_no = {UserInfo.Instance.UserNo} AND item_code = '5500'");
        w.Click(tutorial.GrantFailedPopup!.GetComponentsInChildren<Button>().Single().GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == "InGame", TimeSpan.FromSeconds(30)));
        AssertGifts(w, ("5000", 1), ("5500", 1));
    }

    /// <summary>Changes the server's stored items directly, to make it refuse or accept a gift.</summary>
    private void Items(string sql)
    {
        // Without pooling the file handle is released on dispose, so the connection does not keep
        // the server's database file open after the change.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server!.Folder, "seasweep.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Asks the server, not the client, what the player owns. The answer is sorted by item code and
    /// compared as a whole, so callers list the expected gifts in code order and any additional
    /// item fails the test.
    /// </summary>
    private static void AssertGifts(GameWorld w, params (string code, int count)[] expected)
    {
        var items = Tests.Net.LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Item, new FieldMap { { "user_no", UserInfo.Instance.UserNo! } }));
        Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
        Assert.Equal(expected, shop.Inventory!.Select(i => (i.ItemCode!, i.ItemCount)).OrderBy(c => c.Item1));
    }
}
