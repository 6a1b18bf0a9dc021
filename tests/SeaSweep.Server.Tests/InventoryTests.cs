using System.Net;

namespace SeaSweep.Server.Tests;

public sealed class InventoryTests
{
    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task PostItemAddsPutItemSetsAndGetListsCounts(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        async Task Send(HttpMethod m, string code, string count) =>
            (await s.SendAsync(m, "/item", p.Token, ("user_no", p.UserNo), ("item_code", code), ("item_count", count))).AssertStatus(HttpStatusCode.OK);

        await Send(HttpMethod.Post, "5000", "1");
        clock.Advance(TimeSpan.FromMinutes(1));
        await Send(HttpMethod.Post, "6700", "1");
        await Send(HttpMethod.Post, "6700", "3");
        await Send(HttpMethod.Post, "6502", "2");
        await Send(HttpMethod.Put, "6502", "1");
        await Send(HttpMethod.Put, "6505", "4");

        var inventory = (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("inventory");
        var items = inventory.EnumerateArray().ToDictionary(e => e.GetProperty("item_code").GetString()!, e => e.GetProperty("item_count").GetInt32());
        Assert.Equal(new Dictionary<string, int> { ["5000"] = 1, ["6700"] = 4, ["6502"] = 1, ["6505"] = 4 }, items);
        Assert.Equal("2024-06-01T12:00:00Z", inventory.EnumerateArray().First(e => e.GetProperty("item_code").GetString() == "5000")
            .GetProperty("item_acquisition_date").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task AdditionBeyond32BitsIsRefusedAndKeepsTheCount(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PutAsync("/item", p.Token, ("user_no", p.UserNo), ("item_code", "6700"), ("item_count", "2147483600"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/item", p.Token, ("user_no", p.UserNo), ("item_code", "6700"), ("item_count", "100"))).AssertStatus(HttpStatusCode.BadRequest);
        var inventory = (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).Root.GetProperty("inventory");
        Assert.Equal(2147483600, inventory[0].GetProperty("item_count").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task CountsSetTogetherLeaveOneOfTheCountsSentAndAddUpAfterwards(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-set", "Setter");
        // Two codes, 20 counts each, all at once; each request with a key, the first of each code twice.
        var sends = new List<(string Code, int Count, Task<ApiResponse> Answer)>();
        foreach (var code in new[] { "6500", "6501" })
            for (int n = 1; n <= 20; n++)
            {
                string key = $"{code}-{n}", count = n.ToString();
                for (int copy = 0; copy < (n == 1 ? 2 : 1); copy++)
                    sends.Add((code, n, Task.Run(() => s.SendWithKeyAsync(HttpMethod.Put, "/item", p.Token, key, ("user_no", p.UserNo), ("item_code", code), ("item_count", count)))));
            }
        await Task.WhenAll(sends.Select(x => x.Answer));
        Assert.All(sends, x => x.Answer.Result.AssertStatus(HttpStatusCode.OK, 200));
        Assert.Equal(2, sends.Count(x => x.Answer.Result.Replayed));
        (await s.PostAsync("/item", p.Token, ("user_no", p.UserNo), ("item_code", "6500"), ("item_count", "100"))).AssertStatus(HttpStatusCode.OK, 200);
        var held = (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("inventory")
            .EnumerateArray().ToDictionary(e => e.GetProperty("item_code").GetString()!, e => e.GetProperty("item_count").GetInt32());
        Assert.Equal(2, held.Count);
        Assert.InRange(held["6500"], 101, 120);
        Assert.InRange(held["6501"], 1, 20);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task MissionsOfOnePlayerArrivingTogetherAreEachCompletedOnce(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-run", "Runner");
        (await s.PostAsync("/mission", p.Token, ("user_no", p.UserNo), ("mission_code", "1000"))).AssertStatus(HttpStatusCode.OK, bodyStatus: 200);
        // Five codes (one completed before) four times each, every request with its own key, and each
        // code's first key sent twice more: all at once, so they share batches.
        var sends = new List<(string Code, Task<ApiResponse> Answer)>();
        for (int round = 0; round < 4; round++)
            for (int m = 0; m < 5; m++)
            {
                string code = (1000 + m).ToString(), key = round == 0 ? $"m{m}" : $"m{m}-{round}";
                sends.Add((code, Task.Run(() => s.SendWithKeyAsync(HttpMethod.Post, "/mission", p.Token, key, ("user_no", p.UserNo), ("mission_code", code)))));
                if (round == 0)
                    for (int again = 0; again < 2; again++)
                        sends.Add((code, Task.Run(() => s.SendWithKeyAsync(HttpMethod.Post, "/mission", p.Token, key, ("user_no", p.UserNo), ("mission_code", code)))));
            }
        await Task.WhenAll(sends.Select(x => x.Answer));
        foreach (var group in sends.GroupBy(x => x.Code))
        {
            var answers = group.Select(x => x.Answer.Result).ToList();
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Code));
            var fresh = answers.Where(a => !a.Replayed).Select(a => a.Root.GetProperty("status").GetInt32()).ToList();
            // Completed by exactly one request (none for the code completed before); the rest find it held.
            Assert.Equal(group.Key == "1000" ? 0 : 1, fresh.Count(x => x == 200));
            Assert.Equal(group.Key == "1000" ? 4 : 3, fresh.Count(x => x == 409));
            // A replay answers what its key's first request got.
            var first = answers.Where(a => a.Replayed).Select(a => a.Body).Distinct().ToList();
            Assert.True(first.Count <= 1, string.Join(" | ", first));
        }
        Assert.Equal(10, sends.Count(x => x.Answer.Result.Replayed));
        var missions = (await s.GetAsync("/mission", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("mission_arrary");
        Assert.Equal(["1000", "1001", "1002", "1003", "1004"], missions.EnumerateArray().Select(e => e.GetProperty("mission_code").GetString()).Order());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task CollectionsAndMissionsAreRecordedOnceWithTheFirstDate(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        var other = await s.SignInAsync("gp-2", "Sora");

        (await s.PostAsync("/collection", p.Token, ("user_no", p.UserNo), ("trash_code", "3004"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/mission", p.Token, ("user_no", p.UserNo), ("mission_code", "1003"))).AssertStatus(HttpStatusCode.OK);
        clock.Advance(TimeSpan.FromHours(1));
        (await s.PostAsync("/collection", p.Token, ("user_no", p.UserNo), ("trash_code", "3004"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/collection", p.Token, ("user_no", p.UserNo), ("trash_code", "3001"))).AssertStatus(HttpStatusCode.OK);
        // A mission is completed (and paid) once: the repeat is told apart by its status.
        (await s.PostAsync("/mission", p.Token, ("user_no", p.UserNo), ("mission_code", "1003"))).AssertStatus(HttpStatusCode.OK, bodyStatus: 409);

        var found = (await s.GetAsync("/collection", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("trash_array");
        Assert.Equal([("3004", "2024-06-01T12:00:00Z"), ("3001", "2024-06-01T13:00:00Z")],
            found.EnumerateArray().Select(e => (e.GetProperty("trash_code").GetString(), e.GetProperty("trash_acquisition_date").GetString())));
        var missions = (await s.GetAsync("/mission", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("mission_arrary");
        Assert.Equal([("1003", "2024-06-01T12:00:00Z")],
            missions.EnumerateArray().Select(e => (e.GetProperty("mission_code").GetString(), e.GetProperty("mission_acquisition_date").GetString())));

        Assert.Empty((await s.GetAsync("/collection", other.Token, ("user_no", other.UserNo))).Root.GetProperty("trash_array").EnumerateArray());
        Assert.Empty((await s.GetAsync("/mission", other.Token, ("user_no", other.UserNo))).Root.GetProperty("mission_arrary").EnumerateArray());
    }

    public static TheoryData<string, string, string, string> CodesOutsideTheTables => new()
    {
        { "sqlite", "/collection", "trash_code", "3015" }, { "sqlite", "/collection", "trash_code", "2999" },
        { "sqlite", "/collection", "trash_code", "1003" }, { "sqlite", "/mission", "mission_code", "1025" },
        { "sqlite", "/mission", "mission_code", "0999" }, { "sqlite", "/mission", "mission_code", "3001" },
        { "postgres", "/collection", "trash_code", "3015" }, { "postgres", "/mission", "mission_code", "1025" },
    };

    [SkippableTheory]
    [MemberData(nameof(CodesOutsideTheTables))]
    public async Task CodesOutsideTheTablesAreRefused(string backend, string path, string field, string code)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PostAsync(path, p.Token, ("user_no", p.UserNo), (field, code))).AssertStatus(HttpStatusCode.BadRequest);
        Assert.Empty(await s.Repository.GetCollectionsAsync(long.Parse(p.UserNo)));
        Assert.Empty(await s.Repository.GetMissionsAsync(long.Parse(p.UserNo)));
        // The first and last codes of each table are accepted.
        (await s.PostAsync("/collection", p.Token, ("user_no", p.UserNo), ("trash_code", "3000"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/collection", p.Token, ("user_no", p.UserNo), ("trash_code", "3014"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/mission", p.Token, ("user_no", p.UserNo), ("mission_code", "1000"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/mission", p.Token, ("user_no", p.UserNo), ("mission_code", "1024"))).AssertStatus(HttpStatusCode.OK);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task EveryCallForAPlayerWhoIsGoneIs401AndStoresNothing(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var gone = await s.SignInAsync("gp-1", "Mina");
        long userNo = long.Parse(gone.UserNo);
        await s.DeletePlayerAsync(userNo);

        (string Method, string Path, (string, string)[] Fields)[] writes =
        [
            ("POST", "/item", [("item_code", "6700"), ("item_count", "1")]),
            ("PUT", "/item", [("item_code", "6700"), ("item_count", "3")]),
            ("POST", "/collection", [("trash_code", "3001")]),
            ("POST", "/mission", [("mission_code", "1001")]),
            ("POST", "/trash", [("today_amount", "10")]),
            ("PUT", "/info", [("cycle", "10")]),
            ("PUT", "/info/fcm", [("message_consent", "1")]),
            // Reads too: an empty list or a world figure would pass the gone player off as a new one.
            ("GET", "/info", []),
            ("GET", "/trash", []),
            ("GET", "/trash/all", []),
            ("GET", "/trash/ranking", [("top", "10")]),
            ("GET", "/item", []),
            ("GET", "/collection", []),
            ("GET", "/mission", []),
            ("GET", "/article", []),
            ("GET", "/info/nickname", [("nickname", "Sora")]),
            ("GET", "/info/nickname", [("nickname", "   ")]),
            ("GET", "/jwt", []),
        ];
        foreach (var (method, path, fields) in writes)
            (await s.SendAsync(new HttpMethod(method), path, gone.Token, [("user_no", gone.UserNo), .. fields]))
                .AssertStatus(HttpStatusCode.Unauthorized);

        Assert.Empty(await s.Repository.GetItemsAsync(userNo));
        Assert.Empty(await s.Repository.GetCollectionsAsync(userNo));
        Assert.Empty(await s.Repository.GetMissionsAsync(userNo));
        Assert.Empty(await s.Repository.GetTrashAsync(userNo, null, new DateOnly(2100, 1, 1)));
        Assert.Equal(0, await s.Repository.GetWorldTotalAsync());
    }
}
