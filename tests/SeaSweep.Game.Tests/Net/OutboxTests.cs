using System.Globalization;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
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
        public readonly LiveServer Server;
        public readonly FaultProxy Proxy;
        public GameWorld W;
        public string Token = "";

        public Link(string? folder = null, LiveServer? shared = null)
        {
            Server = shared ?? new LiveServer();
            W = new GameWorld(dataDir: folder);
            Proxy = new FaultProxy(Server.BaseUrl);
            Url.Instance.BaseUrl = Proxy.BaseUrl;
        }

        public void SignIn(string player = "outbox-player")
        {
            Token = Server.SignIn(W, player);
            UserInfo.Instance.Reports = ServerCalls.Instance;
            LiveServer.Wait(W, ServerCalls.Instance.GetUserInfo());
            // Past the tutorial: the day's trash is reported from now on.
            UserInfo.Instance.SetTutorial();
            Drain();
            // The test's own attempts count from here.
            Outbox.AttemptTimes.Clear();
        }

        public Outbox Outbox => Outbox.Instance;

        /// <summary>Steps game time (a frame at a time) until the outbox is empty.</summary>
        public void Drain(float gameSeconds = 120)
        {
            var left = gameSeconds;
            while (Outbox.Count > 0 || Outbox.IsSending)
            {
                Assert.True(left > 0, $"the outbox drained ({Outbox.Count} left)");
                // An answer on its way is waited for without game time passing; then time goes on.
                W.UntilAnswered(() => !Outbox.IsSending, TimeSpan.FromSeconds(30));
                W.Runtime.Step(GameWorld.Step);
                left -= GameWorld.Step;
            }
        }

        /// <summary>Waits, without game time passing, until the outbox has answered <paramref name="n"/> attempts.</summary>
        public void Attempts(int n) =>
            Assert.True(W.UntilAnswered(() => Outbox.AttemptTimes.Count >= n && !Outbox.IsSending, TimeSpan.FromSeconds(30)), $"{n} attempts answered");

        /// <summary>The server's own figures for the player, asked directly (not through the proxy).</summary>
        public (int cycle, int today) ServerSums()
        {
            var info = LiveServer.Wait(W, ServerConnect.Request("GET", Server.BaseUrl + "/info", new FieldMap()));
            Assert.True(ServerJson.TryParse<UserInfoRes>(info, out var ui));
            var day = Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var trash = LiveServer.Wait(W, ServerConnect.Request("GET", Server.BaseUrl + "/trash", new FieldMap { { "user_no", UserInfo.Instance.UserNo! }, { "search_day", day } }));
            Assert.True(ServerJson.TryParse<TrashRes>(trash, out var tr));
            return (ui.Userinfo!.Cycle, (tr.TrashAmountArray ?? new List<Trash>()).Sum(t => t.TodayAmount));
        }

        public void Dispose()
        {
            W.Dispose();
            Proxy.Dispose();
            Server.Dispose();
        }
    }

    private static string[] Forwarded(FaultProxy proxy, string path) =>
        proxy.Requests.Where(r => r.Forwarded && r.Path == path).Select(r => r.Body).ToArray();

    [Fact]
    public void ReportsLeaveInOrderOneAtATimeAndAbsoluteValuesStillWaitingMergeWhileDeltasStayOneByOne()
    {
        using var l = new Link();
        l.SignIn();
        var api = ServerCalls.Instance;
        var mark = l.Proxy.Requests.Count;
        l.Proxy.Down = true;
        api.PutUserCycle(10);
        l.Attempts(1);
        Assert.Equal(1, l.Outbox.Failures);
        Assert.False(ServerConnect.LinkUp);
        // The first was tried (it may have landed), so it stands; the later ones wait behind it.
        api.PutDailyTrashAmount(5);
        api.PutUserCycle(20);
        api.PutDailyTrashAmount(7);
        api.PutUserCycle(30);
        Assert.Equal(4, l.Outbox.Count);
        Assert.Equal(["10", "5", "30", "7"], l.Outbox.Waiting.Select(e => e.Fields[1].Value).ToArray());
        var keys = l.Outbox.Waiting.Select(e => e.Key).ToArray();
        Assert.Equal(4, keys.Distinct().Count());

        l.Proxy.Down = false;
        l.Drain();
        Assert.True(ServerConnect.LinkUp);
        var sent = l.Proxy.Requests.Skip(mark).Where(r => r.Forwarded && r.Method != "GET").ToList();
        Assert.Equal(["PUT /info", "POST /trash", "PUT /info", "POST /trash"], sent.Select(r => r.Method + " " + r.Path).ToArray());
        Assert.Equal(keys, sent.Select(r => r.IdempotencyKey).ToArray());
        Assert.Equal((30, 12), l.ServerSums());
        Assert.False(File.Exists(l.Outbox.SetAsidePath));
    }

    [Fact]
    public void AReportWhoseAnswerWasLostSurvivesARestartOfTheGameAndLandsOnce()
    {
        var folder = Path.Combine(Path.GetTempPath(), "seasweep-test-" + Guid.NewGuid().ToString("N"));
        var server = new LiveServer();
        Link? first = null;
        try
        {
            first = new Link(folder, server);
            first.SignIn();
            new AccessToken { Token = first.Token, ExpiresDate = Clock.Now.AddDays(30) }.Write();
            // The report reaches the server, which applies it; its answer never comes back.
            first.Proxy.DropAnswers = 1;
            UserInfo.Instance.TrashCollect(40);
            first.Attempts(1);
            Assert.Equal(1, first.Outbox.Count);
            var key = first.Outbox.Waiting[0].Key;
            var userNo = UserInfo.Instance.UserNo;
            var token = first.Token;
            Assert.Contains(key, File.ReadAllText(first.Outbox.FilePath));
            first.W.Dispose();
            first.Proxy.Dispose();
            first = null;

            // The game starts again on the same folder: the report is still there and goes again, with its key.
            using var second = new Link(folder, server);
            Assert.Equal(1, second.Outbox.Count);
            Assert.Equal(key, second.Outbox.Waiting[0].Key);
            // Signed out in memory: the refused first try takes the stored token, as the login would.
            second.W.Frames(1);
            second.Drain();
            Assert.All(second.Proxy.Requests.Where(r => r.Path == "/trash"), r => Assert.Equal(key, r.IdempotencyKey));
            Assert.Equal(token, ServerConnect.AccessToken);
            UserInfo.Instance.UserNo = userNo;
            var (_, today) = second.ServerSums();
            Assert.Equal(40, today);
            Assert.Equal("[]", File.ReadAllText(second.Outbox.FilePath));
        }
        finally
        {
            if (first != null) { first.W.Dispose(); first.Proxy.Dispose(); }
            server.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void RetryAfterIsWaitedOutOnTheGameClockBeforeTheReportGoesAgain()
    {
        using var l = new Link();
        l.SignIn();
        l.Proxy.FaultsFor = path => path == "/info";
        l.Proxy.Fail(2, 503, retryAfter: "2");
        UserInfo.Instance.AddCycle(75);
        l.Attempts(1);
        Assert.False(ServerConnect.LinkUp);
        var first = l.Outbox.AttemptTimes[0];
        l.W.Seconds(1.9f);
        Assert.Single(l.Outbox.AttemptTimes);
        l.W.Seconds(0.2f);
        l.Attempts(2);
        l.W.Seconds(1.9f);
        Assert.Equal(2, l.Outbox.AttemptTimes.Count);
        l.Drain();
        var times = l.Outbox.AttemptTimes;
        Assert.Equal(3, times.Count);
        Assert.True(times[1] - first >= 2 && times[2] - times[1] >= 2, string.Join(", ", times));
        Assert.True(ServerConnect.LinkUp);
        Assert.Equal(75, l.ServerSums().cycle);
    }

    [Fact]
    public void ARetryAfterDateIsMeasuredOnTheRunSClock()
    {
        using var l = new Link();
        l.SignIn();
        // The run's clock a year behind the machine's: measured on the machine's, the date would be long past.
        var now = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        l.W.Runtime.Clock = new FixedClock(now);
        l.Proxy.FaultsFor = path => path == "/info";
        l.Proxy.Fail(1, 503, retryAfter: now.AddSeconds(3).ToString("r", CultureInfo.InvariantCulture));
        UserInfo.Instance.AddCycle(40);
        l.Attempts(1);
        var first = l.Outbox.AttemptTimes[0];
        l.W.Seconds(2.8f);
        Assert.Single(l.Outbox.AttemptTimes);
        l.Drain();
        Assert.Equal(2, l.Outbox.AttemptTimes.Count);
        Assert.True(l.Outbox.AttemptTimes[1] - first >= 3, string.Join(", ", l.Outbox.AttemptTimes));
        Assert.Equal(40, l.ServerSums().cycle);
    }

    [Fact]
    public void WithoutRetryAfterTheWaitsGrowWithEachFailureAndAreJittered()
    {
        using var l = new Link();
        l.SignIn();
        l.Proxy.Down = true;
        UserInfo.Instance.AddCycle(5);
        var waits = new List<double>();
        for (var n = 1; n <= 5; n++)
        {
            l.Attempts(n);
            var before = l.Outbox.AttemptTimes.Count;
            var start = l.W.Runtime.Time.SinceStart;
            while (l.Outbox.AttemptTimes.Count == before) l.W.Runtime.Step(GameWorld.Step);
            waits.Add(l.W.Runtime.Time.SinceStart - start);
        }
        // Each wait is between half and all of 1, 2, 4, 8, 16 seconds.
        for (var i = 0; i < waits.Count; i++)
        {
            var ceiling = Outbox.FirstRetrySeconds * Math.Pow(2, i);
            Assert.InRange(waits[i], ceiling / 2 - GameWorld.Step, ceiling + GameWorld.Step);
        }
        Assert.NotEqual(waits[3] / 8, waits[4] / 16, 3);
        l.Proxy.Down = false;
        l.Drain();
        Assert.Equal(5, l.ServerSums().cycle);
    }

    public static TheoryData<bool> TokenCases => new() { true, false };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void ARefusedTokenIsRenewedAndTheReportGoesAgain(bool storedTokenIsNewer)
    {
        using var l = new Link();
        l.SignIn();
        if (storedTokenIsNewer)
        {
            // Signed in again since (the file holds the good token); the token in use is refused by the server itself.
            new AccessToken { Token = l.Token, ExpiresDate = Clock.Now.AddDays(30) }.Write();
            ServerConnect.AccessToken = "not-a-token";
        }
        else
        {
            // The server refuses the token once; the renewal asks for a new one.
            l.Proxy.FaultsFor = path => path == "/info";
            l.Proxy.Fail(1, 401);
        }
        UserInfo.Instance.AddCycle(33);
        l.Drain();
        Assert.Equal(33, l.ServerSums().cycle);
        Assert.NotEqual("not-a-token", ServerConnect.AccessToken);
        if (!storedTokenIsNewer)
        {
            Assert.Contains(l.Proxy.Requests, r => r.Path == "/jwt" && r.Forwarded);
            Assert.Equal(ServerConnect.AccessToken, AccessToken.Read()!.Token);
        }
        Assert.Equal(2, l.Proxy.Requests.Count(r => r.Path == "/info" && r.Body.Contains("\"cycle\":\"33\"")));
    }

    [Fact]
    public void ARefusalThatCanNeverSucceedIsSetAsideWithALogLineAndTheRestGoesOn()
    {
        using var l = new Link();
        l.SignIn();
        // The real server refuses a code that is no item code.
        ServerCalls.Instance.PutUserShipItemCode("not-a-code");
        UserInfo.Instance.AddCycle(12);
        l.Drain();
        Assert.Equal(12, l.ServerSums().cycle);
        var aside = l.Outbox.SetAsideReports();
        Assert.Equal([("PUT", "/info", 400)], aside);
        Assert.Contains(GameLog.Recent(), line => line.Contains("set aside") && line.Contains("400"));
        // Once: it is not tried again.
        Assert.Single(l.Proxy.Requests, r => r.Body.Contains("not-a-code"));
    }

    [Fact]
    public void AClaimWhoseAnswerWasLostIsPaidOnce()
    {
        using var l = new Link();
        l.SignIn();
        // The claim's own answer is lost, not that of another request on its way at the same time.
        l.Proxy.FaultsFor = path => path == Outbox.MissionClaimPath;
        l.Proxy.DropAnswers = 1;
        var claim = ServerCalls.Instance.ClaimMission("1016");
        Assert.True(l.W.UntilAnswered(() => l.Outbox.AttemptTimes.Count >= 1 && !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        Assert.False(claim.IsCompleted);
        l.Drain();
        var res = LiveServer.Wait(l.W, claim)!;
        Assert.Equal(200, res.Status);
        Assert.Equal(100, res.Reward);
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.Equal(100, l.ServerSums().cycle);
        Assert.Equal(2, l.Proxy.Requests.Count(r => r.Path == Outbox.MissionClaimPath));
    }

    [Fact]
    public void CycleEarnedWhileAPurchaseWaitsIsKeptWhenTheAnswerSetsTheBalance()
    {
        using var l = new Link();
        l.SignIn();
        UserInfo.Instance.AddCycle(5000);
        l.Drain();
        // The purchase waits behind a report the server cannot take yet.
        l.Proxy.FaultsFor = path => path == "/trash";
        l.Proxy.Fail(1, 503, retryAfter: "1");
        UserInfo.Instance.TrashCollect(10);
        var bought = ServerCalls.Instance.Purchase("5001");
        // Earned meanwhile: reported as an absolute total that does not know of the purchase.
        UserInfo.Instance.AddCycle(50);
        Assert.Equal(5050, UserInfo.Instance.GetCycle());
        l.Drain();
        var res = LiveServer.Wait(l.W, bought)!;
        Assert.Equal(200, res.Status);
        Assert.Equal(2050, UserInfo.Instance.GetCycle());
        Assert.Equal(2050, l.ServerSums().cycle);
    }

    [Fact]
    public void APurchaseLeftByTheLastRunIsTakenIntoTheLocalCycleWhenItsAnswerComes()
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
            var token = first.Token;
            first.Proxy.Down = true;
            _ = ServerCalls.Instance.Purchase("5001");
            first.Attempts(1);
            UserInfo.Instance.WriteRecordOnExit();
            first.W.Dispose();
            first.Proxy.Dispose();
            first = null;

            // The next run starts without the server, on the record kept here, and earns some more.
            using var second = new Link(folder, server);
            var kept = PlayerRecord.Read(File.ReadAllText(UserInfo.Instance.FilePath));
            UserInfo.Instance.SetUserData(kept);
            ServerCalls.Instance.UserNo = kept.UserNo;
            UserInfo.Instance.Reports = ServerCalls.Instance;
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
            if (first != null) { first.W.Dispose(); first.Proxy.Dispose(); }
            server.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AnUnreadableOutboxFileIsKeptAsideAndTheGameStartsWithAnEmptyOne()
    {
        using var w = new GameWorld();
        File.WriteAllText(Path.Combine(w.DataDir, Outbox.FileName), "{ not json");
        Assert.Equal(0, Outbox.Instance.Count);
        Assert.True(File.Exists(Path.Combine(w.DataDir, Outbox.FileName + ".unreadable")));
    }
}
