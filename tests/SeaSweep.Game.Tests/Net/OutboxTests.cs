using System.Globalization;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Net;

/// <summary>
/// The outbox against the real server (in-process, SQLite) behind a fault proxy on loopback: the
/// link cut and restored, 503 with Retry-After, a refused token, a refusal, a lost answer and the
/// game started again on the same data folder. Time passes only as the test steps it.
/// </summary>
public class OutboxTests
{
    /// <summary>A signed-in player whose game talks to the server through the proxy.</summary>
    private sealed class Link : IDisposable
    {
        public readonly LiveServer server;
        public readonly FaultProxy proxy;
        public GameWorld w;
        public string token = "";

        public Link(string? folder = null, LiveServer? shared = null)
        {
            server = shared ?? new LiveServer();
            w = new GameWorld(dataDir: folder);
            proxy = new FaultProxy(server.baseUrl);
            Url.Name.baseUrl = proxy.baseUrl;
        }

        public void SignIn(string player = "outbox-player")
        {
            token = server.SignIn(w, player);
            UserInfo.Instance.reports = CollectionManager.Instance;
            LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
            // Past the tutorial: the day's trash is reported from now on.
            UserInfo.Instance.SetTutorial();
            Drain();
            // The test's own attempts count from here.
            outbox.attemptTimes.Clear();
        }

        public Outbox outbox => Outbox.Instance;

        /// <summary>Steps game time (a frame at a time) until the outbox is empty.</summary>
        public void Drain(float gameSeconds = 120)
        {
            var left = gameSeconds;
            while (outbox.Count > 0 || outbox.IsSending)
            {
                Assert.True(left > 0, $"the outbox drained ({outbox.Count} left)");
                // An answer on its way is waited for without game time passing; then time goes on.
                w.UntilAnswered(() => !outbox.IsSending, TimeSpan.FromSeconds(30));
                w.runtime.Step(GameWorld.Step);
                left -= GameWorld.Step;
            }
        }

        /// <summary>Waits, without game time passing, until the outbox has answered <paramref name="n"/> attempts.</summary>
        public void Attempts(int n) =>
            Assert.True(w.UntilAnswered(() => outbox.attemptTimes.Count >= n && !outbox.IsSending, TimeSpan.FromSeconds(30)), $"{n} attempts answered");

        /// <summary>The server's own figures for the player, asked directly (not through the proxy).</summary>
        public (int cycle, int today) ServerSums()
        {
            var info = LiveServer.Wait(w, ServerConnect.Request("GET", server.baseUrl + "/info", new FieldMap()));
            Assert.True(ServerJson.TryParse<UserInfoRes>(info, out var ui));
            var day = Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var trash = LiveServer.Wait(w, ServerConnect.Request("GET", server.baseUrl + "/trash", new FieldMap { { "user_no", UserInfo.Instance.user_no! }, { "search_day", day } }));
            Assert.True(ServerJson.TryParse<TrashRes>(trash, out var tr));
            return (ui.userinfo!.cycle, (tr.trash_amount_array ?? new List<Trash>()).Sum(t => t.today_amount));
        }

        public void Dispose()
        {
            w.Dispose();
            proxy.Dispose();
            server.Dispose();
        }
    }

    private static string[] Forwarded(FaultProxy proxy, string path) =>
        proxy.Requests.Where(r => r.forwarded && r.path == path).Select(r => r.body).ToArray();

    [Fact]
    public void Reports_leave_in_order_one_at_a_time_and_absolute_values_still_waiting_merge_while_deltas_stay_one_by_one()
    {
        using var l = new Link();
        l.SignIn();
        var api = CollectionManager.Instance;
        var mark = l.proxy.Requests.Count;
        l.proxy.down = true;
        api.PutUserCycle(10);
        l.Attempts(1);
        Assert.Equal(1, l.outbox.failures);
        Assert.False(ServerConnect.LinkUp);
        // The first was tried (it may have landed), so it stands; the later ones wait behind it.
        api.PutDailyTrashAmount(5);
        api.PutUserCycle(20);
        api.PutDailyTrashAmount(7);
        api.PutUserCycle(30);
        Assert.Equal(4, l.outbox.Count);
        Assert.Equal(["10", "5", "30", "7"], l.outbox.Waiting.Select(e => e.fields[1].Value).ToArray());
        var keys = l.outbox.Waiting.Select(e => e.key).ToArray();
        Assert.Equal(4, keys.Distinct().Count());

        l.proxy.down = false;
        l.Drain();
        Assert.True(ServerConnect.LinkUp);
        var sent = l.proxy.Requests.Skip(mark).Where(r => r.forwarded && r.method != "GET").ToList();
        Assert.Equal(["PUT /info", "POST /trash", "PUT /info", "POST /trash"], sent.Select(r => r.method + " " + r.path).ToArray());
        Assert.Equal(keys, sent.Select(r => r.idempotencyKey).ToArray());
        Assert.Equal((30, 12), l.ServerSums());
        Assert.False(File.Exists(l.outbox.SetAsidePath));
    }

    [Fact]
    public void A_report_whose_answer_was_lost_survives_a_restart_of_the_game_and_lands_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seasweep-test-" + Guid.NewGuid().ToString("N"));
        var server = new LiveServer();
        Link? first = null;
        try
        {
            first = new Link(folder, server);
            first.SignIn();
            new AccessToken { access_token = first.token, expires_date = Clock.Now.AddDays(30) }.Write();
            // The report reaches the server, which applies it; its answer never comes back.
            first.proxy.dropAnswers = 1;
            UserInfo.Instance.TrashCollect(40);
            first.Attempts(1);
            Assert.Equal(1, first.outbox.Count);
            var key = first.outbox.Waiting[0].key;
            var userNo = UserInfo.Instance.user_no;
            var token = first.token;
            Assert.Contains(key, File.ReadAllText(first.outbox.FilePath));
            first.w.Dispose();
            first.proxy.Dispose();
            first = null;

            // The game starts again on the same folder: the report is still there and goes again, with its key.
            using var second = new Link(folder, server);
            Assert.Equal(1, second.outbox.Count);
            Assert.Equal(key, second.outbox.Waiting[0].key);
            // Signed out in memory: the refused first try takes the stored token, as the login would.
            second.w.Frames(1);
            second.Drain();
            Assert.All(second.proxy.Requests.Where(r => r.path == "/trash"), r => Assert.Equal(key, r.idempotencyKey));
            Assert.Equal(token, ServerConnect.AccessToken);
            UserInfo.Instance.user_no = userNo;
            var (_, today) = second.ServerSums();
            Assert.Equal(40, today);
            Assert.Equal("[]", File.ReadAllText(second.outbox.FilePath));
        }
        finally
        {
            if (first != null) { first.w.Dispose(); first.proxy.Dispose(); }
            server.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Retry_after_is_waited_out_on_the_game_clock_before_the_report_goes_again()
    {
        using var l = new Link();
        l.SignIn();
        l.proxy.faultsFor = path => path == "/info";
        l.proxy.Fail(2, 503, retryAfter: "2");
        UserInfo.Instance.AddCycle(75);
        l.Attempts(1);
        Assert.False(ServerConnect.LinkUp);
        var first = l.outbox.attemptTimes[0];
        l.w.Seconds(1.9f);
        Assert.Single(l.outbox.attemptTimes);
        l.w.Seconds(0.2f);
        l.Attempts(2);
        l.w.Seconds(1.9f);
        Assert.Equal(2, l.outbox.attemptTimes.Count);
        l.Drain();
        var times = l.outbox.attemptTimes;
        Assert.Equal(3, times.Count);
        Assert.True(times[1] - first >= 2 && times[2] - times[1] >= 2, string.Join(", ", times));
        Assert.True(ServerConnect.LinkUp);
        Assert.Equal(75, l.ServerSums().cycle);
    }

    [Fact]
    public void A_retry_after_date_is_measured_on_the_run_s_clock()
    {
        using var l = new Link();
        l.SignIn();
        // The run's clock a year behind the machine's: measured on the machine's, the date would be long past.
        var now = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        l.w.runtime.clock = new FixedClock(now);
        l.proxy.faultsFor = path => path == "/info";
        l.proxy.Fail(1, 503, retryAfter: now.AddSeconds(3).ToString("r", CultureInfo.InvariantCulture));
        UserInfo.Instance.AddCycle(40);
        l.Attempts(1);
        var first = l.outbox.attemptTimes[0];
        l.w.Seconds(2.8f);
        Assert.Single(l.outbox.attemptTimes);
        l.Drain();
        Assert.Equal(2, l.outbox.attemptTimes.Count);
        Assert.True(l.outbox.attemptTimes[1] - first >= 3, string.Join(", ", l.outbox.attemptTimes));
        Assert.Equal(40, l.ServerSums().cycle);
    }

    [Fact]
    public void Without_retry_after_the_waits_grow_with_each_failure_and_are_jittered()
    {
        using var l = new Link();
        l.SignIn();
        l.proxy.down = true;
        UserInfo.Instance.AddCycle(5);
        var waits = new List<double>();
        for (var n = 1; n <= 5; n++)
        {
            l.Attempts(n);
            var before = l.outbox.attemptTimes.Count;
            var start = l.w.runtime.time.time;
            while (l.outbox.attemptTimes.Count == before) l.w.runtime.Step(GameWorld.Step);
            waits.Add(l.w.runtime.time.time - start);
        }
        // Each wait is between half and all of 1, 2, 4, 8, 16 seconds.
        for (var i = 0; i < waits.Count; i++)
        {
            var ceiling = Outbox.FirstRetrySeconds * Math.Pow(2, i);
            Assert.InRange(waits[i], ceiling / 2 - GameWorld.Step, ceiling + GameWorld.Step);
        }
        Assert.NotEqual(waits[3] / 8, waits[4] / 16, 3);
        l.proxy.down = false;
        l.Drain();
        Assert.Equal(5, l.ServerSums().cycle);
    }

    public static TheoryData<bool> TokenCases => new() { true, false };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void A_refused_token_is_renewed_and_the_report_goes_again(bool storedTokenIsNewer)
    {
        using var l = new Link();
        l.SignIn();
        if (storedTokenIsNewer)
        {
            // Signed in again since (the file holds the good token); the token in use is refused by the server itself.
            new AccessToken { access_token = l.token, expires_date = Clock.Now.AddDays(30) }.Write();
            ServerConnect.AccessToken = "not-a-token";
        }
        else
        {
            // The server refuses the token once; the renewal asks for a new one.
            l.proxy.faultsFor = path => path == "/info";
            l.proxy.Fail(1, 401);
        }
        UserInfo.Instance.AddCycle(33);
        l.Drain();
        Assert.Equal(33, l.ServerSums().cycle);
        Assert.NotEqual("not-a-token", ServerConnect.AccessToken);
        if (!storedTokenIsNewer)
        {
            Assert.Contains(l.proxy.Requests, r => r.path == "/jwt" && r.forwarded);
            Assert.Equal(ServerConnect.AccessToken, AccessToken.Read()!.access_token);
        }
        Assert.Equal(2, l.proxy.Requests.Count(r => r.path == "/info" && r.body.Contains("\"cycle\":\"33\"")));
    }

    [Fact]
    public void A_refusal_that_can_never_succeed_is_set_aside_with_a_log_line_and_the_rest_goes_on()
    {
        using var l = new Link();
        l.SignIn();
        // The real server refuses a code that is no item code.
        CollectionManager.Instance.PutUserShipItemCode("not-a-code");
        UserInfo.Instance.AddCycle(12);
        l.Drain();
        Assert.Equal(12, l.ServerSums().cycle);
        var aside = l.outbox.SetAsideReports();
        Assert.Equal([("PUT", "/info", 400)], aside);
        Assert.Contains(GameLog.Recent(), line => line.Contains("set aside") && line.Contains("400"));
        // Once: it is not tried again.
        Assert.Single(l.proxy.Requests, r => r.body.Contains("not-a-code"));
    }

    [Fact]
    public void A_claim_whose_answer_was_lost_is_paid_once()
    {
        using var l = new Link();
        l.SignIn();
        // The claim's own answer is lost, not that of another request on its way at the same time.
        l.proxy.faultsFor = path => path == Outbox.MissionClaimPath;
        l.proxy.dropAnswers = 1;
        var claim = CollectionManager.Instance.ClaimMission("1016");
        Assert.True(l.w.UntilAnswered(() => l.outbox.attemptTimes.Count >= 1 && !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        Assert.False(claim.IsCompleted);
        l.Drain();
        var res = LiveServer.Wait(l.w, claim)!;
        Assert.Equal(200, res.status);
        Assert.Equal(100, res.reward);
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.Equal(100, l.ServerSums().cycle);
        Assert.Equal(2, l.proxy.Requests.Count(r => r.path == Outbox.MissionClaimPath));
    }

    [Fact]
    public void Cycle_earned_while_a_purchase_waits_is_kept_when_the_answer_sets_the_balance()
    {
        using var l = new Link();
        l.SignIn();
        UserInfo.Instance.AddCycle(5000);
        l.Drain();
        // The purchase waits behind a report the server cannot take yet.
        l.proxy.faultsFor = path => path == "/trash";
        l.proxy.Fail(1, 503, retryAfter: "1");
        UserInfo.Instance.TrashCollect(10);
        var bought = CollectionManager.Instance.Purchase("5001");
        // Earned meanwhile: reported as an absolute total that does not know of the purchase.
        UserInfo.Instance.AddCycle(50);
        Assert.Equal(5050, UserInfo.Instance.GetCycle());
        l.Drain();
        var res = LiveServer.Wait(l.w, bought)!;
        Assert.Equal(200, res.status);
        Assert.Equal(2050, UserInfo.Instance.GetCycle());
        Assert.Equal(2050, l.ServerSums().cycle);
    }

    [Fact]
    public void A_purchase_left_by_the_last_run_is_taken_into_the_local_cycle_when_its_answer_comes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seasweep-test-" + Guid.NewGuid().ToString("N"));
        var server = new LiveServer();
        Link? first = null;
        try
        {
            first = new Link(folder, server);
            first.SignIn();
            UserInfo.Instance.AddCycle(5000);
            first.Drain();
            var token = first.token;
            first.proxy.down = true;
            _ = CollectionManager.Instance.Purchase("5001");
            first.Attempts(1);
            UserInfo.Instance.WriteRecordOnExit();
            first.w.Dispose();
            first.proxy.Dispose();
            first = null;

            // The next run starts without the server, on the record kept here, and earns some more.
            using var second = new Link(folder, server);
            var kept = PlayerRecord.Read(File.ReadAllText(UserInfo.Instance.FilePath));
            UserInfo.Instance.SetUserData(kept);
            CollectionManager.Instance.user_no = kept.user_no;
            UserInfo.Instance.reports = CollectionManager.Instance;
            ServerConnect.AccessToken = token;
            Assert.Equal(5000, UserInfo.Instance.GetCycle());
            UserInfo.Instance.AddCycle(40);
            second.Drain();
            // The hull's 3,000 came off with the server's answer; the 40 earned since stayed.
            Assert.Equal(2040, UserInfo.Instance.GetCycle());
            Assert.Equal(2040, second.ServerSums().cycle);
        }
        finally
        {
            if (first != null) { first.w.Dispose(); first.proxy.Dispose(); }
            server.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_unreadable_outbox_file_is_kept_aside_and_the_game_starts_with_an_empty_one()
    {
        using var w = new GameWorld();
        File.WriteAllText(Path.Combine(w.dataDir, Outbox.FileName), "{ not json");
        Assert.Equal(0, Outbox.Instance.Count);
        Assert.True(File.Exists(Path.Combine(w.dataDir, Outbox.FileName + ".unreadable")));
    }
}
