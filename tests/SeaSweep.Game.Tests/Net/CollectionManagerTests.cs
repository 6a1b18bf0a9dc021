/*
 * Runs CollectionManager and the player store end to end: a GameWorld makes the calls, a
 * LiveServer answers them, and the results are checked by asking the server again. Most tests
 * begin with Start and then log in through GetUserInfo, which gives the manager the user_no that
 * later calls and queries use. Store changes and the Put and Post calls are not waited for one by
 * one, so Settle has to run before the server's state is read. Calls that return something to
 * their caller go through LiveServer.Wait, which pumps the world until the answer arrives.
 */
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Tests.Net;

/// <summary>The game's calls against the real server on loopback.</summary>
public class CollectionManagerTests
{
    /// <summary>
    /// The world comes first, since signing in and the UserInfo store belong to the current
    /// runtime. Setting reports connects the store to the manager; without it, changes such as
    /// AddCycle would not reach the server. The caller owns and disposes both the world and the
    /// server.
    /// </summary>
    private static (GameWorld w, LiveServer server, CollectionManager api) Start()
    {
        var w = new GameWorld();
        var server = new LiveServer();
        server.SignIn(w);
        var api = new CollectionManager();
        UserInfo.Instance.reports = api;
        return (w, server, api);
    }

    /// <summary>
    /// Asks the server for the record instead of looking at the local store, so a change that
    /// stayed on the client is noticed. No user_no is sent: the answer is for whoever is signed in
    /// at that moment.
    /// </summary>
    private static UserInfoData Record(GameWorld w)
    {
        var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Info, new FieldMap()));
        Assert.True(ServerJson.TryParse<UserInfoRes>(text, out var res));
        return res.userinfo!;
    }

    [Fact]
    public void Logging_in_writes_the_servers_record_reads_it_back_and_fetches_the_days()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            var store = UserInfo.Instance;
            Assert.False(string.IsNullOrEmpty(api.user_no));
            Assert.Equal(api.user_no, store.user_no);
            var text = File.ReadAllText(store.FilePath);
            using var doc = JsonDocument.Parse(text);
            Assert.Equal(new[] { "user_no", "nickname", "cycle", "debris", "message_consent", "cushion_count", "ads_count", "tutorial", "current_ship", "current_paint", "current_lamp", "current_accessories", "connection_date", "unconnection_date", "country", "start_date" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.DoesNotContain(" ", text.Replace("Sailor", ""));
            // An empty lamp slot on the server is an empty slot here.
            Assert.True(string.IsNullOrEmpty(store.current_lamp));
            // The login goes on to fetch the collected days after GetUserInfo has ended, so the
            // amounts are checked once that traffic is done. With nothing collected, the amount is
            // 0 and isTodaySet is true; the next test collects trash and expects false after its
            // second login.
            server.Settle(w);
            Assert.Equal(0, store.current_amount);
            Assert.True(store.isTodaySet);
        }
    }

    [Fact]
    public void Store_changes_reach_the_server_and_survive_a_new_login()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            var store = UserInfo.Instance;
            // The expected values follow from these calls: 1000 - 300 leaves a cycle of 700, the
            // cushion, ads and tutorial calls count 1 each, and 1200 + 900 gives 2100 collected.
            store.SetTutorial();
            store.AddCycle(1000);
            store.AddCycle(-300);
            store.SetCushion();
            store.SetAds();
            store.TrashCollect(1200);
            store.TrashCollect(900);
            server.Settle(w);
            var r = Record(w);
            Assert.Equal((700, 1, 1, 1), (r.cycle, r.cushion_count, r.ads_count, r.tutorial));

            // A new run: the amounts come back from the server.
            var token = ServerConnect.AccessToken;
            // The token is taken out beforehand because the next world starts with fresh services.
            // The enclosing using disposes w a second time; its folder is gone by then, and
            // GameWorld.Dispose swallows the resulting IOException.
            w.Dispose();
            // Gets a new empty data folder, so the amounts checked below can come from nowhere but
            // the server.
            using var next = new GameWorld();
            // The server outlives the first world, and the new runtime has to be pointed at it
            // before any call; the kept token stands in for a second sign-in.
            Url.Name.baseUrl = server.baseUrl;
            ServerConnect.AccessToken = token;
            var nextApi = new CollectionManager();
            UserInfo.Instance.reports = nextApi;
            LiveServer.Wait(next, nextApi.GetUserInfo());
            server.Settle(next);
            var again = UserInfo.Instance;
            Assert.Equal(700, again.GetCycle());
            Assert.Equal(2100, again.current_amount);
            Assert.Equal(2100, again.total_amount);
            Assert.False(again.isTodaySet);
        }
    }

    [Fact]
    public void Absolute_values_land_in_the_order_they_were_changed()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            for (var i = 1; i <= 30; i++) UserInfo.Instance.AddCycle(10);
            // Each put replaces the count, so ten puts of 1 to 10 must end at 10, not at their sum
            // of 55. If an earlier request landed last, a smaller number would remain.
            for (var i = 1; i <= 10; i++) api.PutCountItemCoud("6700", i);
            server.Settle(w);
            Assert.Equal(300, Record(w).cycle);
            var items = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Item, new FieldMap { { "user_no", api.user_no! } }));
            Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
            // Single also fails if the server holds two rows for the same code.
            Assert.Equal(10, shop.inventory!.Single(i => i.item_code == "6700").item_count);
        }
    }

    [Fact]
    public void Equipment_and_items_are_sent_with_their_counts()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            api.PutUserShipItemCode("5002");
            api.PutUserLampItemCode("6001");
            api.PostItemCode("5001");
            // Posting a count adds to what is held, so 3 and 2 make 5, while the put for 6700 sets
            // 4 outright, even though that item was not posted before.
            api.PostCountItemCode("6500", 3);
            api.PostCountItemCode("6500", 2);
            api.PutCountItemCoud("6700", 4);
            server.Settle(w);
            var r = Record(w);
            Assert.Equal(("5002", "6001"), (r.current_ship, r.current_lamp));
            var items = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Item, new FieldMap { { "user_no", api.user_no! } }));
            Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
            // ToDictionary throws on a repeated key, so this also checks that two posts of 6500
            // were merged into one row.
            var held = shop.inventory!.ToDictionary(i => i.item_code!, i => i.item_count);
            Assert.Equal(1, held["5001"]);
            Assert.Equal(5, held["6500"]);
            Assert.Equal(4, held["6700"]);
        }
    }

    [Fact]
    public void Nickname_checks_and_changes_answer_the_waiting_caller()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            // CheckNickname answers 0 for a name the player may use and 1 for one that is taken;
            // the change calls answer with the status 200.
            Assert.Equal(0, LiveServer.Wait(w, api.CheckNickname("파도소리")));
            Assert.Equal(200, LiveServer.Wait(w, api.ChangeNickname("파도소리")));
            // The player's own name is free for them to keep; for anyone else it is taken.
            Assert.Equal(0, LiveServer.Wait(w, api.CheckNickname("파도소리")));
            Assert.Equal("파도소리", Record(w).nickname);
            Assert.Equal(200, LiveServer.Wait(w, api.ChangeCountry(1)));
            Assert.Equal(1, Record(w).country);
            // Switches the world to a second player, so the first player's record has to be read
            // before this step. The name saved above now belongs to someone else.
            server.SignIn(w, "player-2", "Other");
            Assert.Equal(1, LiveServer.Wait(w, api.CheckNickname("파도소리")));
        }
    }

    [Fact]
    public void Collections_and_missions_are_recorded_once()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            // The same code is posted twice on purpose: the server must answer with a single
            // entry, and the sequence comparison below would fail on a duplicate.
            api.PostCollection("3004");
            api.PostCollection("3004");
            api.PostUserMission("1002");
            server.Settle(w);
            var found = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Collection, new FieldMap { { "user_no", api.user_no! } }));
            Assert.True(ServerJson.TryParse<CollectionRes>(found, out var c));
            Assert.Equal(new[] { "3004" }, c.trash_array!.Select(t => t.trash_code));
            var done = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Mission, new FieldMap { { "user_no", api.user_no! } }));
            Assert.True(ServerJson.TryParse<MissionRes>(done, out var m));
            Assert.Equal(new[] { "1002" }, m.mission_arrary!.Select(x => x.mission_code));
        }
    }

    [Fact]
    public void A_waited_call_without_an_answer_fails_to_the_caller_and_changes_nothing()
    {
        using var w = new GameWorld();
        Url.Name.baseUrl = "http://127.0.0.1:9";
        var api = new CollectionManager();
        // Gives the store a value that differs from a fresh one, so that a failed login which
        // reset or overwrote the record would show up as something other than 40.
        UserInfo.Instance.SetUserData(new UserData { user_no = "5", cycle = 40 });
        // The failure has to come out of Wait as a ServerCallException, so a caller waiting for an
        // answer is released with an error instead of hanging.
        Assert.Throws<ServerCallException>(() => LiveServer.Wait(w, api.GetUserInfo()));
        Assert.Throws<ServerCallException>(() => LiveServer.Wait(w, api.CheckNickname("x")));
        Assert.Equal(40, UserInfo.Instance.GetCycle());
        // The record file is written from a server answer, so after a failed login there must be
        // none.
        Assert.False(File.Exists(UserInfo.Instance.FilePath));
    }
}
