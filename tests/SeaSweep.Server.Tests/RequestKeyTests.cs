using System.Net;

namespace SeaSweep.Server.Tests;

/// <summary>
/// Writes with an Idempotency-Key apply once per player and key: a repeat applies nothing and gets
/// the first answer again, marked Idempotent-Replayed.
/// </summary>
public sealed class RequestKeyTests
{
    private static readonly DateTimeOffset Start = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private static (string, string)[] Pairs(string userNo, string[] rest)
    {
        var fields = new List<(string, string)> { ("user_no", userNo) };
        for (int i = 0; i < rest.Length; i += 2) fields.Add((rest[i], rest[i + 1]));
        return [.. fields];
    }

    /// <summary>Everything the player's state is made of, as the API answers it (the clock stands still, so dates do not move).</summary>
    private static async Task<string> SnapshotAsync(TestServer s, Player p)
    {
        var parts = new List<string>();
        foreach (string path in new[] { "/info", "/item", "/trash", "/collection", "/mission" })
            parts.Add((await s.GetAsync(path, p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Body);
        var row = await s.Repository.GetPlayerAsync(long.Parse(p.UserNo));
        parts.Add($"fcm={row!.FcmToken} consent={row.MessageConsent} world={await s.Repository.GetWorldTotalAsync()}");
        return string.Join("\n", parts);
    }

    /// <summary>
    /// Every write the game sends, then (for writes of absolute values) a write without a key that
    /// changes the same value, which the replay must not undo.
    /// </summary>
    public static TheoryData<string, string, string, string[], string[]?> Writes
    {
        get
        {
            var data = new TheoryData<string, string, string, string[], string[]?>();
            foreach (string backend in new[] { "sqlite", "postgres" })
            {
                data.Add(backend, "PUT", "/info", ["cycle", "500", "current_lamp", "6001"], ["cycle", "10"]);
                data.Add(backend, "PUT", "/info", ["nickname", "Haneul"], ["nickname", "Gaeul"]);
                data.Add(backend, "PUT", "/info/fcm", ["fcm_token", "tok-1", "message_consent", "1"], ["message_consent", "0"]);
                data.Add(backend, "POST", "/trash", ["today_amount", "7"], null);
                data.Add(backend, "POST", "/item", ["item_code", "6500", "item_count", "2"], null);
                data.Add(backend, "PUT", "/item", ["item_code", "6501", "item_count", "5"], null);
                data.Add(backend, "POST", "/collection", ["trash_code", "3001"], null);
                // A repeat without a key answers 409; the replay answers the first 200.
                data.Add(backend, "POST", "/mission", ["mission_code", "1001"], null);
                data.Add(backend, "POST", "/purchase", ["item_code", "6501"], null);
                data.Add(backend, "POST", "/mission/claim", ["mission_code", "1002"], null);
            }
            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Writes))]
    public async Task ARepeatedKeyAppliesNothingAndAnswersTheFirstAnswer(string backend, string method, string path, string[] fields, string[]? disturb)
    {
        await using var s = await TestServer.StartAsync(backend, time: new ManualClock(Start));
        var p = await s.SignInAsync("gp-1", "Mina");
        await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("cycle", "1000"));
        var m = new HttpMethod(method);

        var first = (await s.SendWithKeyAsync(m, path, p.Token, "k-1", Pairs(p.UserNo, fields))).AssertStatus(HttpStatusCode.OK);
        Assert.False(first.Replayed);
        if (disturb is not null)
            (await s.SendAsync(m, path, p.Token, Pairs(p.UserNo, disturb))).AssertStatus(HttpStatusCode.OK);
        string before = await SnapshotAsync(s, p);

        var again = await s.SendWithKeyAsync(m, path, p.Token, "k-1", Pairs(p.UserNo, fields));

        Assert.Equal(HttpStatusCode.OK, again.Code);
        Assert.True(again.Replayed, "the repeat is marked as a replay");
        Assert.Equal(first.Body, again.Body);
        Assert.Equal(before, await SnapshotAsync(s, p));
        // Another key is another report: applied again.
        var other = await s.SendWithKeyAsync(m, path, p.Token, "k-2", Pairs(p.UserNo, disturb ?? fields));
        Assert.False(other.Replayed);
        Assert.Equal(HttpStatusCode.OK, other.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ALostAnswerAndItsRetryCountOnceAndDifferentKeysCountEach(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        var other = await s.SignInAsync("gp-2", "Sora");
        async Task<long> SumAsync(Player who) => (await s.GetAsync("/trash", who.Token, ("user_no", who.UserNo))).AssertStatus(HttpStatusCode.OK)
            .Root.GetProperty("trash_amount_array").EnumerateArray().Sum(e => (long)e.GetProperty("today_amount").GetInt32());
        Task<ApiResponse> Report(Player who, string? key, int amount) =>
            s.SendWithKeyAsync(HttpMethod.Post, "/trash", who.Token, key, ("user_no", who.UserNo), ("today_amount", amount.ToString()));

        // The same report sent twice (its first answer lost): counted once.
        (await Report(p, "a1b2c3", 40)).AssertStatus(HttpStatusCode.OK);
        (await Report(p, "a1b2c3", 40)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(40, await SumAsync(p));
        // Two reports with different keys: counted twice.
        (await Report(p, "d4e5f6", 40)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(80, await SumAsync(p));
        // Without a key every report counts, as for old callers.
        (await Report(p, null, 5)).AssertStatus(HttpStatusCode.OK);
        (await Report(p, null, 5)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(90, await SumAsync(p));
        // A key belongs to its player: another player's report with the same key counts.
        (await Report(other, "a1b2c3", 3)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(3, await SumAsync(other));

        // Sixteen copies at once (in one write batch or several): counted once, one of them applied.
        var copies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Report(p, "burst-1", 100)));
        Assert.All(copies, c => c.AssertStatus(HttpStatusCode.OK));
        Assert.Single(copies, c => !c.Replayed);
        Assert.Equal(190, await SumAsync(p));
        Assert.Equal(193, await s.Repository.GetWorldTotalAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task CalmRefusalsAreReplayedAndErrorsAreNot(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var mina = await s.SignInAsync("gp-1", "Mina");
        var sora = await s.SignInAsync("gp-2", "Sora");

        // A taken name: refused, and the refusal stands for its key even once the name is free.
        (await s.SendWithKeyAsync(HttpMethod.Put, "/info", mina.Token, "name-1", ("user_no", mina.UserNo), ("nickname", "Sora")))
            .AssertStatus(HttpStatusCode.OK, bodyStatus: 409);
        (await s.PutAsync("/info", sora.Token, ("user_no", sora.UserNo), ("nickname", "Byeol"))).AssertStatus(HttpStatusCode.OK);
        var replayed = (await s.SendWithKeyAsync(HttpMethod.Put, "/info", mina.Token, "name-1", ("user_no", mina.UserNo), ("nickname", "Sora")))
            .AssertStatus(HttpStatusCode.OK, bodyStatus: 409);
        Assert.True(replayed.Replayed);
        Assert.Equal("Mina", (await s.Repository.GetPlayerAsync(long.Parse(mina.UserNo)))!.Nickname);
        // A name the rules refuse, likewise.
        (await s.SendWithKeyAsync(HttpMethod.Put, "/info", mina.Token, "name-2", ("user_no", mina.UserNo), ("nickname", "x")))
            .AssertStatus(HttpStatusCode.OK, bodyStatus: 422);
        Assert.True((await s.SendWithKeyAsync(HttpMethod.Put, "/info", mina.Token, "name-2", ("user_no", mina.UserNo), ("nickname", "x"))).Replayed);

        // Not enough cycle: the refusal is replayed after the balance rose, and nothing is charged.
        var shortOf = (await s.SendWithKeyAsync(HttpMethod.Post, "/purchase", mina.Token, "buy-1", ("user_no", mina.UserNo), ("item_code", "5001")))
            .AssertStatus(HttpStatusCode.OK, bodyStatus: 402);
        (await s.PutAsync("/info", mina.Token, ("user_no", mina.UserNo), ("cycle", "5000"))).AssertStatus(HttpStatusCode.OK);
        var again = await s.SendWithKeyAsync(HttpMethod.Post, "/purchase", mina.Token, "buy-1", ("user_no", mina.UserNo), ("item_code", "5001"));
        Assert.Equal((shortOf.Body, true), (again.Body, again.Replayed));
        Assert.Equal(5000, (await s.Repository.GetPlayerAsync(long.Parse(mina.UserNo)))!.Cycle);

        // An error (a count past 32 bits) keeps no answer: the retry runs again and, once it fits, applies.
        (await s.PutAsync("/item", mina.Token, ("user_no", mina.UserNo), ("item_code", "6700"), ("item_count", "2147483600"))).AssertStatus(HttpStatusCode.OK);
        (await s.SendWithKeyAsync(HttpMethod.Post, "/item", mina.Token, "add-1", ("user_no", mina.UserNo), ("item_code", "6700"), ("item_count", "100")))
            .AssertStatus(HttpStatusCode.BadRequest);
        (await s.PutAsync("/item", mina.Token, ("user_no", mina.UserNo), ("item_code", "6700"), ("item_count", "1"))).AssertStatus(HttpStatusCode.OK);
        var retried = (await s.SendWithKeyAsync(HttpMethod.Post, "/item", mina.Token, "add-1", ("user_no", mina.UserNo), ("item_code", "6700"), ("item_count", "100")))
            .AssertStatus(HttpStatusCode.OK);
        Assert.False(retried.Replayed);
        Assert.Equal(101, (await s.Repository.GetItemsAsync(long.Parse(mina.UserNo))).Single().Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task AWriteRefusedForAPlayerWhoIsGoneKeepsNoAnswer(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var gone = await s.SignInAsync("gp-1", "Mina");
        var stays = await s.SignInAsync("gp-2", "Sora");
        long userNo = long.Parse(gone.UserNo);
        await s.DeletePlayerAsync(userNo);

        // A trash report beside another player's, so both go through the merged batch path at times.
        var answers = await Task.WhenAll(
            s.SendWithKeyAsync(HttpMethod.Post, "/trash", gone.Token, "t-1", ("user_no", gone.UserNo), ("today_amount", "5")),
            s.SendWithKeyAsync(HttpMethod.Post, "/trash", stays.Token, "t-1", ("user_no", stays.UserNo), ("today_amount", "5")));
        answers[0].AssertStatus(HttpStatusCode.Unauthorized);
        answers[1].AssertStatus(HttpStatusCode.OK);
        (await s.SendWithKeyAsync(HttpMethod.Post, "/purchase", gone.Token, "p-1", ("user_no", gone.UserNo), ("item_code", "6702")))
            .AssertStatus(HttpStatusCode.Unauthorized);
        (await s.SendWithKeyAsync(HttpMethod.Put, "/info", gone.Token, "i-1", ("user_no", gone.UserNo), ("cycle", "5")))
            .AssertStatus(HttpStatusCode.Unauthorized);

        foreach (string key in new[] { "t-1", "p-1", "i-1" }) Assert.Null(await s.Repository.GetAnswerAsync(userNo, key));
        Assert.NotNull(await s.Repository.GetAnswerAsync(long.Parse(stays.UserNo), "t-1"));
        Assert.Equal(5, await s.Repository.GetWorldTotalAsync());
    }

    public static TheoryData<string> MalformedKeys => new()
    {
        "", " ", "a b", "key/1", "k:1", "k.1", new string('k', 65), "k\t1",
    };

    [SkippableTheory]
    [MemberData(nameof(MalformedKeys))]
    public async Task AMalformedKeyIsBadInputAndAppliesNothing(string key)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.SendWithKeyAsync(HttpMethod.Post, "/trash", p.Token, key, ("user_no", p.UserNo), ("today_amount", "5")))
            .AssertStatus(HttpStatusCode.BadRequest);
        Assert.Empty(await s.Repository.GetTrashAsync(long.Parse(p.UserNo), null, new DateOnly(2100, 1, 1)));
        // The longest key and every allowed character are accepted.
        (await s.SendWithKeyAsync(HttpMethod.Post, "/trash", p.Token, new string('K', 64), ("user_no", p.UserNo), ("today_amount", "5")))
            .AssertStatus(HttpStatusCode.OK);
        (await s.SendWithKeyAsync(HttpMethod.Post, "/trash", p.Token, "azAZ09_-", ("user_no", p.UserNo), ("today_amount", "5")))
            .AssertStatus(HttpStatusCode.OK);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task KeysAreKeptSevenDaysOnTheServersClockThenForgotten(string backend)
    {
        var clock = new ManualClock(Start);
        await using var s = await TestServer.StartAsync(backend, time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        Task<ApiResponse> Report(string key) =>
            s.SendWithKeyAsync(HttpMethod.Post, "/item", p.Token, key, ("user_no", p.UserNo), ("item_code", "6500"), ("item_count", "1"));
        async Task<long> HeldAsync() => (await s.Repository.GetItemsAsync(long.Parse(p.UserNo))).Single().Count;

        (await Report("old")).AssertStatus(HttpStatusCode.OK);
        clock.Advance(TimeSpan.FromDays(7) - TimeSpan.FromMinutes(1));
        (await Report("newer")).AssertStatus(HttpStatusCode.OK);
        Assert.True((await Report("old")).Replayed, "a key is still known just under seven days later");
        Assert.Equal(2, await HeldAsync());

        clock.Advance(TimeSpan.FromHours(2));
        // Past seven days the old key is forgotten (a report that old is a new one), the newer one is kept.
        Assert.False((await Report("old")).Replayed);
        Assert.True((await Report("newer")).Replayed);
        Assert.Equal(3, await HeldAsync());
    }
}
