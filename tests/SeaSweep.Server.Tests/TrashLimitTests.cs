using System.Net;

namespace SeaSweep.Server.Tests;

/// <summary>A player adds no more trash than a full hold a report, and than a person can collect a minute.</summary>
public sealed class TrashLimitTests
{
    private static Dictionary<string, string?> Limits(int perReport, int perMinute) => new()
    {
        ["SeaSweep:TrashLimits:MaxPerReport"] = perReport.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["SeaSweep:TrashLimits:MaxPerMinute"] = perMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static Task<ApiResponse> Post(TestServer s, Player p, int amount) =>
        s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static async Task<int> Total(TestServer s, Player p) =>
        (await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo))).Root.GetProperty("trash_amount_array").EnumerateArray().Sum(e => e.GetProperty("today_amount").GetInt32());

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ReportsAreBoundedAtTheirEdgesAndTheRankingSumsOnlyAcceptedOnes(string backend)
    {
        // 30 s into a minute, so the minute's end is 30 s away.
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 30, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, Limits(700, 1000), time: clock);
        var mina = await s.SignInAsync("gp-1", "Mina");
        var sora = await s.SignInAsync("gp-2", "Sora");

        // One report: a full hold at the largest factor, and not one more.
        var over = await Post(s, mina, 701);
        over.AssertStatus(HttpStatusCode.BadRequest);
        Assert.Contains("700", over.Root.GetProperty("error").GetString());
        (await Post(s, mina, 700)).AssertStatus(HttpStatusCode.OK);

        // The minute: up to 1000 together, then 429 with the seconds to the next minute, and nothing stored.
        (await Post(s, mina, 300)).AssertStatus(HttpStatusCode.OK);
        var late = await s.SendRawAsync(HttpMethod.Post, "/trash", mina.Token, Json(mina, 1));
        late.AssertStatus(HttpStatusCode.TooManyRequests);
        Assert.Equal(TimeSpan.FromSeconds(30), late.RetryAfter);
        Assert.Contains("minute", late.Root.GetProperty("error").GetString());
        Assert.Equal(1000, await Total(s, mina));
        // Another player's minute is their own.
        (await Post(s, sora, 700)).AssertStatus(HttpStatusCode.OK);

        clock.Advance(TimeSpan.FromSeconds(29)); // 12:00:59, still the same minute
        (await Post(s, mina, 1)).AssertStatus(HttpStatusCode.TooManyRequests);
        (await Post(s, mina, 0)).AssertStatus(HttpStatusCode.OK);
        clock.Advance(TimeSpan.FromSeconds(1)); // 12:01:00, a new minute
        (await Post(s, mina, 700)).AssertStatus(HttpStatusCode.OK);
        (await Post(s, mina, 300)).AssertStatus(HttpStatusCode.OK);
        (await Post(s, mina, 1)).AssertStatus(HttpStatusCode.TooManyRequests);

        Assert.Equal(2000, await Total(s, mina));
        var ranking = (await s.GetAsync("/trash/ranking", mina.Token, ("top", "10"))).Root.GetProperty("ranking_array").EnumerateArray()
            .Select(r => (r.GetProperty("nickname").GetString(), r.GetProperty("total_amount").GetInt32())).ToList();
        Assert.Equal([("Mina", 2000), ("Sora", 700)], ranking);
        Assert.Equal(2700, (await s.GetAsync("/trash/all", mina.Token)).Root.GetProperty("trash_world_bucket_amount").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task AMinuteOfReportsArrivingTogetherTakesExactlyTheLimit(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, Limits(70, 700), time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        // 40 reports of 70 at once (they share write batches): exactly ten fit the minute.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Post(s, p, 70)));
        Assert.Equal(10, answers.Count(a => a.Code == HttpStatusCode.OK));
        Assert.Equal(30, answers.Count(a => a.Code == HttpStatusCode.TooManyRequests));
        Assert.Equal(700, await Total(s, p));
    }

    [SkippableFact]
    public async Task InstancesOnOnePostgreSqlShareTheMinute()
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        // One signing key, so each instance takes the other's tokens.
        var config = Limits(70, 700);
        config["SeaSweep:Auth:SigningKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await using var first = await TestServer.StartAsync("postgres", config, time: clock);
        await using var second = await TestServer.StartAsync("postgres", config, time: clock, sameDatabaseAs: first);
        var p = await first.SignInAsync("gp-1", "Mina");
        // Half the reports through each instance, all at once: the two count in one place.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Post(i % 2 == 0 ? first : second, p, 70)));
        Assert.Equal(10, answers.Count(a => a.Code == HttpStatusCode.OK));
        Assert.Equal(700, await Total(second, p));
        clock.Advance(TimeSpan.FromMinutes(1));
        (await Post(second, p, 70)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(770, await Total(first, p));
    }

    private static Task<ApiResponse> PostKeyed(TestServer s, Player p, string key, int amount) =>
        s.SendWithKeyAsync(HttpMethod.Post, "/trash", p.Token, key,
            ("user_no", p.UserNo), ("today_amount", amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ARepeatedKeyCountsAgainstNoLimitAndARefusedReportGivesItsKeyBack(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 30, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, Limits(700, 1000), time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");

        var first = (await PostKeyed(s, p, "k-1", 700)).AssertStatus(HttpStatusCode.OK);
        // The repeat applies nothing and takes nothing of the minute: 300 more still fit.
        var again = (await PostKeyed(s, p, "k-1", 700)).AssertStatus(HttpStatusCode.OK);
        Assert.True(again.Replayed);
        Assert.Equal(first.Body, again.Body);
        (await Post(s, p, 300)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(1000, await Total(s, p));

        // The bound of one report comes before the key: even a used key is told 400.
        (await PostKeyed(s, p, "k-1", 701)).AssertStatus(HttpStatusCode.BadRequest);

        // Past the minute: 429, and the key is given back, so the retry of the next minute is applied.
        var late = await PostKeyed(s, p, "k-2", 5);
        late.AssertStatus(HttpStatusCode.TooManyRequests);
        Assert.Equal(TimeSpan.FromSeconds(30), late.RetryAfter);
        Assert.False(late.Replayed);
        Assert.Null(await s.Repository.GetAnswerAsync(long.Parse(p.UserNo), "k-2"));
        clock.Advance(TimeSpan.FromSeconds(30));
        var retried = (await PostKeyed(s, p, "k-2", 5)).AssertStatus(HttpStatusCode.OK);
        Assert.False(retried.Replayed);
        Assert.Equal(1005, await Total(s, p));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ReportsSentTwiceAtOnceFillTheMinuteOnceEach(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, Limits(70, 700), time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        // 20 reports of 70, each sent twice with its key, all at once (they share write batches).
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => PostKeyed(s, p, $"k-{i % 20}", 70)));
        // Ten keys fit the minute, each applied once; no repeat added anything.
        Assert.Equal(10, answers.Count(a => a.Code == HttpStatusCode.OK && !a.Replayed));
        Assert.All(answers, a => Assert.Contains(a.Code, new[] { HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.ServiceUnavailable }));
        Assert.Equal(700, await Total(s, p));
    }

    private static StringContent Json(Player p, int amount) =>
        new($"{{\"user_no\":\"{p.UserNo}\",\"today_amount\":\"{amount}\"}}", System.Text.Encoding.UTF8, "application/json");
}
