/*
 * Runs ServerCalls and the UserInfo store against a live server on loopback and checks both ends.
 * Start signs a player in and connects the store to the calls, and most tests then log in with
 * GetUserInfo before changing anything. Store changes and the Post and Put calls are not awaited,
 * so server.Settle has to run before the server's state is read back. The reads go through plain
 * ServerConnect requests and not the local store, which keeps a local value from passing as a
 * stored one.
 */
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Tests.Net;

/// <summary>The game's calls against the real server on loopback.</summary>
public class ServerCallsTests
{
    /// <summary>
    /// Setting Reports is what makes store changes such as AddCycle go out through api. The caller
    /// disposes both the world and the server; its nested usings release the server first.
    /// </summary>
    private static (GameWorld w, LiveServer server, ServerCalls api) Start()
    {
        var w = new GameWorld();
        var server = new LiveServer();
        server.SignIn(w);
        var api = new ServerCalls();
        UserInfo.Instance.Reports = api;
        return (w, server, api);
    }

    /// <summary>
    /// The empty map sends no body, so the bearer token alone tells the server whose record is
    /// wanted.
    /// </summary>
    private static UserInfoData Record(GameWorld w)
    {
        var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Info, new FieldMap()));
        Assert.True(ServerJson.TryParse<UserInfoRes>(text, out var res));
        return res.Userinfo!;
    }

    [Fact]
    public void LoggingInWritesTheServersRecordReadsItBackAndFetchesTheDays()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            var store = UserInfo.Instance;
            Assert.False(string.IsNullOrEmpty(api.UserNo));
            Assert.Equal(api.UserNo, store.UserNo);
            var text = File.ReadAllText(store.FilePath);
            using var doc = JsonDocument.Parse(text);
            // This is a sequence comparison, so renaming, adding or reordering a field of the
            // saved file fails here.
            Assert.Equal(new[] { "user_no", "nickname", "cycle", "debris", "message_consent", "cushion_count", "ads_count", "tutorial", "current_ship", "current_paint", "current_lamp", "current_accessories", "connection_date", "unconnection_date", "country", "start_date" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
            // No spaces means the file is written as compact JSON. A nickname or date containing a
            // space would also trip this check.
            Assert.DoesNotContain(" ", text.Replace("Sailor", ""));
            // An empty lamp slot on the server is an empty slot here.
            Assert.True(string.IsNullOrEmpty(store.CurrentLamp));
            // The collected amounts are checked only after settling, because they may arrive after
            // GetUserInfo has completed.
            server.Settle(w);
            Assert.Equal(0, store.CurrentAmount);
            Assert.True(store.IsTodaySet);
        }
    }

    [Fact]
    public void StoreChangesReachTheServerAndSurviveANewLogin()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            var store = UserInfo.Instance;
            store.SetTutorial();
            store.AddCycle(1000);
            store.AddCycle(-300);
            store.SetCushion();
            store.SetAds();
            store.TrashCollect(1200);
            store.TrashCollect(900);
            server.Settle(w);
            var r = Record(w);
            // The cycle is 1000 - 300 = 700, and each of the three other calls leaves a 1.
            Assert.Equal((700, 1, 1, 1), (r.Cycle, r.CushionCount, r.AdsCount, r.Tutorial));

            // A new run: the amounts come back from the server.
            var token = ServerConnect.AccessToken;
            // The enclosing using disposes w again when the block ends, so GameWorld.Dispose has
            // to tolerate a second call.
            w.Dispose();
            using var next = new GameWorld();
            // Address and token are carried over by hand instead of signing in again, so the new
            // world continues as the same player.
            Url.Instance.BaseUrl = server.BaseUrl;
            ServerConnect.AccessToken = token;
            var nextApi = new ServerCalls();
            UserInfo.Instance.Reports = nextApi;
            LiveServer.Wait(next, nextApi.GetUserInfo());
            server.Settle(next);
            var again = UserInfo.Instance;
            Assert.Equal(700, again.GetCycle());
            // 1200 + 900 = 2100, all collected today, so the current and the total amount agree.
            Assert.Equal(2100, again.CurrentAmount);
            Assert.Equal(2100, again.TotalAmount);
            // The first login, with nothing collected yet, leaves this flag true; with an amount
            // already on the server it is false.
            Assert.False(again.IsTodaySet);
        }
    }

    [Fact]
    public void AbsoluteValuesLandInTheOrderTheyWereChanged()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            // Each call reports the running total, 10, 20 and so on up to 300. The last one to
            // arrive wins, so an overtaken request would leave a smaller number.
            for (var i = 1; i <= 30; i++) UserInfo.Instance.AddCycle(10);
            for (var i = 1; i <= 10; i++) api.PutItemCount("6700", i);
            server.Settle(w);
            Assert.Equal(300, Record(w).Cycle);
            var items = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Item, new FieldMap { { "user_no", api.UserNo! } }));
            Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
            // Put replaces the count, so the result is the last value, 10, and not the sum, 55.
            Assert.Equal(10, shop.Inventory!.Single(i => i.ItemCode == "6700").ItemCount);
        }
    }

    [Fact]
    public void EquipmentAndItemsAreSentWithTheirCounts()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            api.PutUserShipItemCode("5002");
            api.PutUserLampItemCode("6001");
            api.PostItemCode("5001");
            // PostCountItemCode adds to what is held, 3 + 2 = 5, whereas PutItemCount sets the
            // count outright.
            api.PostCountItemCode("6500", 3);
            api.PostCountItemCode("6500", 2);
            api.PutItemCount("6700", 4);
            server.Settle(w);
            var r = Record(w);
            Assert.Equal(("5002", "6001"), (r.CurrentShip, r.CurrentLamp));
            var items = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Item, new FieldMap { { "user_no", api.UserNo! } }));
            Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
            // ToDictionary throws on a repeated key, so this also proves that the two posts of
            // 6500 share one inventory row.
            var held = shop.Inventory!.ToDictionary(i => i.ItemCode!, i => i.ItemCount);
            Assert.Equal(1, held["5001"]);
            Assert.Equal(5, held["6500"]);
            Assert.Equal(4, held["6700"]);
        }
    }

    [Fact]
    public void NicknameChecksAndChangesAnswerTheWaitingCaller()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            // CheckNickname answers 0 for a usable name and 1 for a taken one, while
            // ChangeNickname and ChangeCountry answer with a status, 200 on success.
            Assert.Equal(0, LiveServer.Wait(w, api.CheckNickname("파도소리")));
            Assert.Equal(200, LiveServer.Wait(w, api.ChangeNickname("파도소리")));
            // The player's own name is free for them to keep; for anyone else it is taken.
            Assert.Equal(0, LiveServer.Wait(w, api.CheckNickname("파도소리")));
            Assert.Equal("파도소리", Record(w).Nickname);
            Assert.Equal(200, LiveServer.Wait(w, api.ChangeCountry(1)));
            Assert.Equal(1, Record(w).Country);
            // Signs a second player in without a new GetUserInfo, so the same api object now asks
            // with the other player's credentials.
            server.SignIn(w, "player-2", "Other");
            Assert.Equal(1, LiveServer.Wait(w, api.CheckNickname("파도소리")));
        }
    }

    [Fact]
    public void CollectionsAndMissionsAreRecordedOnce()
    {
        var (w, server, api) = Start();
        using (w) using (server)
        {
            LiveServer.Wait(w, api.GetUserInfo());
            api.PostCollection("3004");
            api.PostCollection("3004");
            api.PostUserMission("1002");
            server.Settle(w);
            var found = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Collection, new FieldMap { { "user_no", api.UserNo! } }));
            Assert.True(ServerJson.TryParse<CollectionRes>(found, out var c));
            // The code was posted twice, yet one entry is expected: a repeat must neither add a
            // row nor disturb the calls after it.
            Assert.Equal(new[] { "3004" }, c.TrashArray!.Select(t => t.TrashCode));
            var done = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Mission, new FieldMap { { "user_no", api.UserNo! } }));
            Assert.True(ServerJson.TryParse<MissionRes>(done, out var m));
            Assert.Equal(new[] { "1002" }, m.MissionArray!.Select(x => x.MissionCode));
        }
    }

    [Fact]
    public void AWaitedCallWithoutAnAnswerFailsToTheCallerAndChangesNothing()
    {
        using var w = new GameWorld();
        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        var api = new ServerCalls();
        // Gives the store a known state, so that the failed calls can be shown to leave the 40
        // untouched.
        UserInfo.Instance.SetUserData(new UserData { UserNo = "5", Cycle = 40 });
        // A bare ServerConnect.Request reports failure as null; the awaited calls turn it into an
        // exception, so callers must catch it.
        Assert.Throws<ServerCallException>(() => LiveServer.Wait(w, api.GetUserInfo()));
        Assert.Throws<ServerCallException>(() => LiveServer.Wait(w, api.CheckNickname("x")));
        Assert.Equal(40, UserInfo.Instance.GetCycle());
        // Neither SetUserData nor the failed login may write the save file.
        Assert.False(File.Exists(UserInfo.Instance.FilePath));
    }
}
