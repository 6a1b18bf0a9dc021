/*
 * Runs the in-game scene against a live server on loopback and checks what the book, the missions
 * and the chest make of its answers. A test makes a GameWorld and a LiveServer, signs in through
 * SignedIn, and where it needs earlier progress posts it straight to the server before the scene
 * loads, because the scene's loader fetches its lists as it starts. Two tests put a FaultProxy
 * between game and server to spoil an answer or cut the link. The user number and the base address
 * sit in shared instances, so sign-in must come before any post built by Me.
 */
using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Collection;

/// <summary>The book, the missions and the chest against the real server on loopback.</summary>
public class CollectionServerTests
{
    /// <summary>
    /// Turns on UserInfo's reports to the server and pulls the user's record, then settles so that
    /// requests still under way cannot mix with what the test does next. Tests with a proxy set the
    /// base address before calling this.
    /// </summary>
    private static void SignedIn(GameWorld w, LiveServer server, string id)
    {
        server.SignIn(w, id, "Collector");
        UserInfo.Instance.Reports = ServerCalls.Instance;
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        server.Settle(w);
    }

    /// <summary>
    /// Waits for the answer before returning, so posts reach the server in the order written. The
    /// callers here ignore the text; a refused post would show only in the later asserts.
    /// </summary>
    private static string Post(GameWorld w, string url, FieldMap fields) => LiveServer.Wait(w, ServerConnect.Request("POST", url, fields))!;

    /// <summary>
    /// Reads the user number at the moment of the call, so it needs a signed-in user.
    /// </summary>
    private static FieldMap Me(string name, string value) => new() { { "user_no", UserInfo.Instance.UserNo! }, { name, value } };

    /// <summary>
    /// Seeds two finds, four skip tickets and one completed mission, then watches the loader hand
    /// the lists over strictly in turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiveServer.Backends), MemberType = typeof(LiveServer))]
    public void TheStartUpFetchHandsEachListToItsScreenOneAfterTheOther(string backend)
    {
        using var w = new GameWorld();
        using var server = new LiveServer(backend: backend);
        SignedIn(w, server, "book-" + backend);
        Post(w, Url.Instance.Collection, Me("trash_code", "3002"));
        Post(w, Url.Instance.Collection, Me("trash_code", "3011"));
        var item = Me("item_code", "6700");
        item.Add("item_count", "4");
        Post(w, Url.Instance.Item, item);
        Post(w, Url.Instance.Mission, Me("mission_code", "1000"));

        w.Runtime.Scenes.LoadNow(InGameScene.Name);
        // The handlers below must be attached before the first answer is taken, so no frame may
        // run between loading the scene and subscribing.
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        var book = loader.UiCollection!;
        var popups = GameObject.FindObjectOfType<PopupController>()!;
        var order = new List<string>();
        // Kept so that the wrapper below can pass the list on to its usual taker; without that
        // call the ticket count checked at the end would not arrive.
        var items = loader.ItemsTaker!;
        // StepsDone is read inside the handlers and must be 0, 1 and 2 in turn: a step counts only
        // after its list has been handed over, and no list may overtake another.
        book.GetCollection += l => { order.Add("collection"); Assert.Equal(0, loader.StepsDone); };
        loader.HandItemsTo(l => { order.Add("item"); Assert.Equal(1, loader.StepsDone); items(l); });
        book.GetMission += l => { order.Add("mission"); Assert.Equal(2, loader.StepsDone); };
        Assert.True(w.UntilAnswered(() => loader.IsFinished, TimeSpan.FromSeconds(30)), "the fetch finished");

        Assert.Equal(["collection", "item", "mission"], order);
        // A kind's place in the list is its code minus 3000, so 3002 is entry 2 and 3011 is entry
        // 11. The same number ends the spawner's name for it, as in special_2.
        Assert.True(book.UiTrashList[2].IsRevealed);
        Assert.True(book.UiTrashList[11].IsRevealed);
        Assert.Equal(2, book.TrashCount);
        var respawn = GameObject.FindObjectOfType<GarbageRespawn>()!;
        Assert.Contains(respawn.Trash, t => t.Name == "special_2");
        Assert.Contains(respawn.Trash, t => t.Name == "special_11");
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
        Assert.Equal(4, popups.SkipAdAmount);
        // Mission 1000 was posted as completed, so the cushion slot opens on 1001. The two finds
        // also count as progress for the found-kinds mission, hence 2 of 5.
        Assert.Equal("1001", book.MissionCushion!.MyMissionData!.Index);
        Assert.Equal("2 / 5", book.MissionGC!.GoalAmount!.Value);
        Assert.False(ServerConnect.OpenPopup);
    }

    [Fact]
    public void ARefusedAnswerEndsTheFetchThereAndBuildsNothing()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        using var proxy = new FaultProxy(server.BaseUrl);
        Url.Instance.BaseUrl = proxy.BaseUrl;
        SignedIn(w, server, "book-fail");
        // The server answers the book's first fetch, but not with the list: nothing to build on, and no
        // popup. Only that fetch fails: the scene's other requests on the way are not the book's.
        proxy.FaultsFor = path => path == "/collection";
        proxy.Fail(1, 500);
        w.Load(InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        // Waits on the fetch task itself: IsFinished stays false when the chain breaks off, so
        // waiting for that would run into the time limit.
        Assert.True(w.UntilAnswered(() => loader.Fetch!.IsCompleted, TimeSpan.FromSeconds(30)), "the fetch ended");
        Assert.Equal(0, loader.StepsDone);
        Assert.False(loader.IsFinished);
        Assert.Empty(loader.UiCollection!.UiTrashList);
        Assert.Null(loader.UiCollection.MissionCushion);
        Assert.False(ServerConnect.OpenPopup);
    }

    /// <summary>
    /// Starts the scene three times in one world: with the server, with the link cut, and with the
    /// link cut and the kept copies deleted.
    /// </summary>
    [Fact]
    public void WithoutTheServerTheBookIsBuiltFromTheListsAsLastGivenAndTheSeaFills()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        using var proxy = new FaultProxy(server.BaseUrl);
        Url.Instance.BaseUrl = proxy.BaseUrl;
        SignedIn(w, server, "book-offline");
        Post(w, Url.Instance.Collection, Me("trash_code", "3004"));
        Post(w, Url.Instance.Mission, Me("mission_code", "1000"));
        // This online start leaves behind the copies of the lists that the offline start has to
        // read.
        var online = new Play.Loop(w);
        Assert.True(online.Collection.UiTrashList[4].IsRevealed);

        // The link is down at the next start of the scene.
        proxy.Down = true;
        var offline = new Play.Loop(w);
        Assert.False(ServerConnect.LinkUp);
        Assert.True(offline.Collection.UiTrashList[4].IsRevealed);
        Assert.Equal("1001", offline.Collection.MissionCushion!.MyMissionData!.Index);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
        Assert.False(ServerConnect.OpenPopup);

        // And with no copy kept at all, an empty book: the sea still fills.
        foreach (var url in new[] { Url.Instance.Collection, Url.Instance.Item, Url.Instance.Mission }) File.Delete(CollectionBook.CopyPath(url));
        // The proxy is still down, so neither server nor copy can supply a list now. Entry 4
        // staying hidden shows that its earlier reveal came from the copy.
        var empty = new Play.Loop(w);
        Assert.False(empty.Collection.UiTrashList[4].IsRevealed);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
    }

    [Theory]
    [MemberData(nameof(LiveServer.Backends), MemberType = typeof(LiveServer))]
    public void FindsClaimsAndTheChestTicketReachTheServerAndComeBackAtTheNextStart(string backend)
    {
        using var w = new GameWorld();
        using var server = new LiveServer(backend: backend);
        SignedIn(w, server, "play-" + backend);
        var loop = new Play.Loop(w);
        var book = loop.Collection;

        // A find by the draw.
        w.Runtime.Random.Force(705.5 / UICollection.DrawRange);
        // The forced random value times DrawRange comes to 705.5, a draw that lands on kind 7.
        book.GetCollectionRandom();
        Assert.True(book.UiTrashList[7].IsRevealed);

        // A claim: ten cushions for the first cushion mission, and the whole dolphin chain.
        for (var i = 0; i < 10; i++) UserInfo.Instance.SetCushion();
        for (var i = 0; i < 30; i++) UserMissionInfo.Instance.SetMissionDolphinCount();
        // No frame has run since the counters rose, so the bars are brought up to date by hand; a
        // claim on a bar that is not full does nothing.
        book.SetCushionGauge();
        book.SetDolphinAmount();
        // Waits for the answer before returning, because the next claim on the same slot depends
        // on the slot having moved on to its next mission.
        void Claim(UICollectionMission slot)
        {
            slot.RewardMission();
            Assert.True(w.UntilAnswered(() => !slot.Claiming, TimeSpan.FromSeconds(30)), "the server answered the claim");
        }
        Claim(book.MissionCushion!);
        for (var i = 0; i < 3; i++) Claim(book.MissionDolphin!);
        Assert.True(book.MissionDolphin!.IsFinished);
        // The cushion mission pays 100 and the three dolphin missions 100, 500 and 1500, which
        // makes 2200.
        Assert.Equal(100 + 100 + 500 + 1500, UserInfo.Instance.GetCycle());

        // The chest's ticket.
        var chest = loop.Respawn.TreasureChest!;
        // The chest is played through in order: trigger, press, 1.3 seconds of game time, close.
        // The ticket is checked after the closing.
        chest.OnTreasure();
        chest.ClickChest();
        w.Seconds(1.3f);
        chest.ClosePopUp();
        Assert.Equal(1, loop.Popups.SkipAdAmount);
        // Lets the reports reach the server first; the next start reads its lists from there and
        // could otherwise miss the ticket.
        server.Settle(w);

        // The next start of the scene sees all of it.
        var again = new Play.Loop(w);
        Assert.True(again.Collection.UiTrashList[7].IsRevealed);
        Assert.Contains(again.Respawn.Trash, t => t.Name == "special_7");
        Assert.Equal("1001", again.Collection.MissionCushion!.MyMissionData!.Index);
        // A finished chain has no further mission to show, so the slot stays on its last code,
        // 1018, and is marked finished.
        Assert.Equal("1018", again.Collection.MissionDolphin!.MyMissionData!.Index);
        Assert.True(again.Collection.MissionDolphin.IsFinished);
        Assert.Equal(1, again.Popups.SkipAdAmount);
        Assert.False(ServerConnect.OpenPopup);
    }
}
