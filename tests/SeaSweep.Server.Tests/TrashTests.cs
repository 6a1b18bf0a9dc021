/*
 * Tests the trash endpoints over HTTP: daily sums, the ranking, the world total and exact sums
 * under parallel load. Each test starts its own TestServer, signs players in and posts amounts to
 * /trash, then compares what /trash, /trash/ranking and /trash/all return with sums worked out by
 * hand or by formula. Where the day matters, a ManualClock decides which UTC day a report falls
 * on.
 */
using System.Net;

namespace SeaSweep.Server.Tests;

public sealed class TrashTests
{
    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task DailyAmountsAddUpPerUtcDayAndAreListedFromSearchDay(string backend)
    {
        // One minute before midnight UTC, so that a step of two minutes moves the next report to
        // another day.
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 23, 59, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        async Task Post(int amount) =>
            (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", amount.ToString()))).AssertStatus(HttpStatusCode.OK);

        await Post(10);
        await Post(70);
        clock.Advance(TimeSpan.FromMinutes(2)); // 2024-06-02 00:01 UTC: a new day
        await Post(5);
        clock.Advance(TimeSpan.FromDays(2));    // 2024-06-04
        // A report of zero is accepted and adds nothing: the day ends at 2000, in a single entry.
        await Post(0);
        await Post(2000);

        var all = (await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK);
        // 10 and 70 merge into 80 for the first day. June 3 had no report and is left out, not
        // listed as zero.
        Assert.Equal(
            [("2024-06-01T00:00:00Z", 80), ("2024-06-02T00:00:00Z", 5), ("2024-06-04T00:00:00Z", 2000)],
            all.Root.GetProperty("trash_amount_array").EnumerateArray()
                .Select(e => (e.GetProperty("date").GetString(), e.GetProperty("today_amount").GetInt32())));

        // search_day is an inclusive lower bound: June 4 still returns its own 2000, June 2
        // returns 5 and 2000, and June 5 returns an empty array, not an error.
        var today = await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo), ("search_day", "2024-06-04"));
        Assert.Equal([2000], today.Root.GetProperty("trash_amount_array").EnumerateArray().Select(e => e.GetProperty("today_amount").GetInt32()));
        var week = await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo), ("search_day", "2024-06-02"));
        Assert.Equal([5, 2000], week.Root.GetProperty("trash_amount_array").EnumerateArray().Select(e => e.GetProperty("today_amount").GetInt32()));
        var future = await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo), ("search_day", "2024-06-05"));
        Assert.Empty(future.Root.GetProperty("trash_amount_array").EnumerateArray());

        Assert.Equal(2085, (await s.GetAsync("/trash/all", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("trash_world_bucket_amount").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task RankingListsTheBestPlayersByAllTimeAmount(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, time: clock);
        // The clock stands still while these are posted, so a player's amounts all fall on one
        // day. Eve signs in but reports nothing.
        var amounts = new (string Name, int[] Days)[] { ("Ann", [100, 50]), ("Ben", [400]), ("Cho", [10, 10, 10]), ("Dan", [150]), ("Eve", []) };
        foreach (var (name, days) in amounts)
        {
            var p = await s.SignInAsync("gp-" + name, name);
            foreach (int d in days)
                (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", d.ToString()))).AssertStatus(HttpStatusCode.OK);
        }
        clock.Advance(TimeSpan.FromDays(1));
        // Signing in again with the same id reaches the same player: the 300 of the second day
        // joins the earlier 150, which lifts Ann from a tie with Dan to first place at 450.
        var ann = await s.SignInAsync("gp-Ann", "Ann");
        (await s.PostAsync("/trash", ann.Token, ("user_no", ann.UserNo), ("today_amount", "300"))).AssertStatus(HttpStatusCode.OK);

        var top3 = (await s.GetAsync("/trash/ranking", ann.Token, ("top", "3"))).AssertStatus(HttpStatusCode.OK);
        Assert.Equal([("Ann", 450), ("Ben", 400), ("Dan", 150)],
            top3.Root.GetProperty("ranking_array").EnumerateArray().Select(e => (e.GetProperty("nickname").GetString(), e.GetProperty("total_amount").GetInt32())));
        var top50 = await s.GetAsync("/trash/ranking", ann.Token, ("top", "50"));
        // Asking for 50 returns just the four players with reports; Eve is absent, not listed with
        // zero.
        Assert.Equal(["Ann", "Ben", "Dan", "Cho"], top50.Root.GetProperty("ranking_array").EnumerateArray().Select(e => e.GetProperty("nickname").GetString()));
        // 450 + 400 + 150 + 30 = 1030, so the world total also spans both days.
        Assert.Equal(1030, (await s.GetAsync("/trash/all", ann.Token)).Root.GetProperty("trash_world_bucket_amount").GetInt32());
    }

    /// <summary>
    /// 0 and 101 lie just outside the accepted range, and "ten" is no number; the three get the
    /// same 400.
    /// </summary>
    [SkippableTheory]
    [InlineData("0")]
    [InlineData("101")]
    [InlineData("ten")]
    public async Task RankingTopOutsideOneToHundredIsBadInput(string top)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.GetAsync("/trash/ranking", p.Token, ("top", top))).AssertStatus(HttpStatusCode.BadRequest);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task TwentyParallelClientsPostingFiftyAmountsEachEndWithTheExactSum(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var players = new List<Player>();
        for (int i = 0; i < 20; i++) players.Add(await s.SignInAsync($"gp-{i}", $"player{i}"));

        // Players run in parallel, each with its own HttpClient, while the 50 reports of one
        // player go out one after another.
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) };
            for (int k = 1; k <= 50; k++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/trash")
                {
                    Content = new StringContent($"{{\"user_no\":\"{p.UserNo}\",\"today_amount\":\"{i + k}\"}}", System.Text.Encoding.UTF8, "application/json"),
                };
                request.Headers.TryAddWithoutValidation("authorization", "Bearer " + p.Token);
                using var response = await http.SendAsync(request);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
        })));

        long expectedTotal = 0;
        for (int i = 0; i < 20; i++)
        {
            // The sum is 50 * i + 1275: 1275 for player 0 and 2225 for player 19, together 35000.
            // Amounts differ by player, so a report credited to the wrong one shows up.
            int expected = Enumerable.Range(1, 50).Sum(k => i + k);
            expectedTotal += expected;
            var days = await s.GetAsync("/trash", players[i].Token, ("user_no", players[i].UserNo));
            // Adds up all listed days, because this test uses no manual clock and a run across
            // midnight UTC would split the amounts.
            Assert.Equal(expected, days.Root.GetProperty("trash_amount_array").EnumerateArray().Sum(e => e.GetProperty("today_amount").GetInt32()));
        }
        Assert.Equal(expectedTotal, (await s.GetAsync("/trash/all", players[0].Token)).Root.GetProperty("trash_world_bucket_amount").GetInt32());
        // 100 exceeds the 20 players, so the ranking holds them all and its sum must equal the
        // world total.
        var ranking = await s.GetAsync("/trash/ranking", players[0].Token, ("top", "100"));
        Assert.Equal(expectedTotal, ranking.Root.GetProperty("ranking_array").EnumerateArray().Sum(e => e.GetProperty("total_amount").GetInt64()));
    }
}
