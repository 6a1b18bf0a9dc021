using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Collection;

/// <summary>The book, the missions and the chest against the real server on loopback.</summary>
public class CollectionServerTests
{
    private static void SignedIn(GameWorld w, LiveServer server, string id)
    {
        server.SignIn(w, id, "Collector");
        UserInfo.Instance.reports = CollectionManager.Instance;
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
    }

    private static string Post(GameWorld w, string url, FieldMap fields) => LiveServer.Wait(w, ServerConnect.Request("POST", url, fields))!;

    private static FieldMap Me(string name, string value) => new() { { "user_no", UserInfo.Instance.user_no! }, { name, value } };

    [Theory]
    [MemberData(nameof(LiveServer.Backends), MemberType = typeof(LiveServer))]
    public void The_start_up_fetch_hands_each_list_to_its_screen_one_after_the_other(string backend)
    {
        using var w = new GameWorld();
        using var server = new LiveServer(backend: backend);
        SignedIn(w, server, "book-" + backend);
        Post(w, Url.Name.Collection, Me("trash_code", "3002"));
        Post(w, Url.Name.Collection, Me("trash_code", "3011"));
        var item = Me("item_code", "6700");
        item.Add("item_count", "4");
        Post(w, Url.Name.Item, item);
        Post(w, Url.Name.Mission, Me("mission_code", "1000"));

        w.runtime.scenes.LoadNow(InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        var book = loader.uiCollection!;
        var popups = GameObject.FindObjectOfType<PopupController>()!;
        var order = new List<string>();
        var items = loader.ItemsTaker!;
        book.GetCollection += l => { order.Add("collection"); Assert.Equal(0, loader.stepsDone); };
        loader.HandItemsTo(l => { order.Add("item"); Assert.Equal(1, loader.stepsDone); items(l); });
        book.GetMission += l => { order.Add("mission"); Assert.Equal(2, loader.stepsDone); };
        Assert.True(w.UntilAnswered(() => loader.isFinished, TimeSpan.FromSeconds(30)), "the fetch finished");

        Assert.Equal(["collection", "item", "mission"], order);
        Assert.True(book.uiTrashList[2].isRevealed);
        Assert.True(book.uiTrashList[11].isRevealed);
        Assert.Equal(2, book.trashCount);
        var respawn = GameObject.FindObjectOfType<GarbageRespawn>()!;
        Assert.Contains(respawn.trash, t => t.name == "special_2");
        Assert.Contains(respawn.trash, t => t.name == "special_11");
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
        Assert.Equal(4, popups.skipAdAmount);
        Assert.Equal("1001", book.missionCushion!.myMissionData!.index);
        Assert.Equal("2 / 5", book.missionGC!.goalAmount!.text);
        Assert.False(ServerConnect.openPopup);
    }

    [Fact]
    public void A_refused_answer_ends_the_fetch_there_and_builds_nothing()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        using var proxy = new FaultProxy(server.baseUrl);
        Url.Name.baseUrl = proxy.baseUrl;
        SignedIn(w, server, "book-fail");
        // The server answers the book's first fetch, but not with the list: nothing to build on, and no
        // popup. Only that fetch fails: the scene's other requests on the way are not the book's.
        proxy.faultsFor = path => path == "/collection";
        proxy.Fail(1, 500);
        w.Load(InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        Assert.True(w.UntilAnswered(() => loader.fetch!.IsCompleted, TimeSpan.FromSeconds(30)), "the fetch ended");
        Assert.Equal(0, loader.stepsDone);
        Assert.False(loader.isFinished);
        Assert.Empty(loader.uiCollection!.uiTrashList);
        Assert.Null(loader.uiCollection.missionCushion);
        Assert.False(ServerConnect.openPopup);
    }

    [Fact]
    public void Without_the_server_the_book_is_built_from_the_lists_as_last_given_and_the_sea_fills()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        using var proxy = new FaultProxy(server.baseUrl);
        Url.Name.baseUrl = proxy.baseUrl;
        SignedIn(w, server, "book-offline");
        Post(w, Url.Name.Collection, Me("trash_code", "3004"));
        Post(w, Url.Name.Mission, Me("mission_code", "1000"));
        var online = new Play.Loop(w);
        Assert.True(online.collection.uiTrashList[4].isRevealed);

        // The link is down at the next start of the scene.
        proxy.down = true;
        var offline = new Play.Loop(w);
        Assert.False(ServerConnect.LinkUp);
        Assert.True(offline.collection.uiTrashList[4].isRevealed);
        Assert.Equal("1001", offline.collection.missionCushion!.myMissionData!.index);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
        Assert.False(ServerConnect.openPopup);

        // And with no copy kept at all, an empty book: the sea still fills.
        foreach (var url in new[] { Url.Name.Collection, Url.Name.Item, Url.Name.Mission }) File.Delete(CollectionBook.CopyPath(url));
        var empty = new Play.Loop(w);
        Assert.False(empty.collection.uiTrashList[4].isRevealed);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
    }

    [Theory]
    [MemberData(nameof(LiveServer.Backends), MemberType = typeof(LiveServer))]
    public void Finds_claims_and_the_chest_ticket_reach_the_server_and_come_back_at_the_next_start(string backend)
    {
        using var w = new GameWorld();
        using var server = new LiveServer(backend: backend);
        SignedIn(w, server, "play-" + backend);
        var loop = new Play.Loop(w);
        var book = loop.collection;

        // A find by the draw.
        w.runtime.random.Force(705.5 / UICollection.DrawRange);
        book.GetCollectionRandom();
        Assert.True(book.uiTrashList[7].isRevealed);

        // A claim: ten cushions for the first cushion mission, and the whole dolphin chain.
        for (var i = 0; i < 10; i++) UserInfo.Instance.SetCushion();
        for (var i = 0; i < 30; i++) UserMissionInfo.Instance.SetMissionDolphinCount();
        book.SetCushionGauge();
        book.SetDolphinAmount();
        void Claim(UICollectionMission slot)
        {
            slot.RewardMission();
            Assert.True(w.UntilAnswered(() => !slot.claiming, TimeSpan.FromSeconds(30)), "the server answered the claim");
        }
        Claim(book.missionCushion!);
        for (var i = 0; i < 3; i++) Claim(book.missionDolphin!);
        Assert.True(book.missionDolphin!.IsFinished);
        Assert.Equal(100 + 100 + 500 + 1500, UserInfo.Instance.GetCycle());

        // The chest's ticket.
        var chest = loop.respawn.tresureChest!;
        chest.OnTreasure();
        chest.ClickChest();
        w.Seconds(1.3f);
        chest.ClosePopUp();
        Assert.Equal(1, loop.popups.skipAdAmount);
        server.Settle(w);

        // The next start of the scene sees all of it.
        var again = new Play.Loop(w);
        Assert.True(again.collection.uiTrashList[7].isRevealed);
        Assert.Contains(again.respawn.trash, t => t.name == "special_7");
        Assert.Equal("1001", again.collection.missionCushion!.myMissionData!.index);
        Assert.Equal("1018", again.collection.missionDolphin!.myMissionData!.index);
        Assert.True(again.collection.missionDolphin.IsFinished);
        Assert.Equal(1, again.popups.skipAdAmount);
        Assert.False(ServerConnect.openPopup);
    }
}
