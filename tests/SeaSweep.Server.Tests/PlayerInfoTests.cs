using System.Net;
using System.Text.Json;

namespace SeaSweep.Server.Tests;

public sealed class PlayerInfoTests
{
    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task UpdatesOfOnePlayerArrivingTogetherLeaveTheFieldsOfOneRequestAndKeepEachKey(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-merge", "Merger");
        const int updates = 60;
        // Every update sets cycle and debris to the same number, some with a ship slot too; each has a key,
        // and every fifth key is sent twice at once.
        var sends = Enumerable.Range(1, updates).SelectMany(i => Enumerable.Repeat(i, i % 5 == 0 ? 2 : 1)).Select(i => Task.Run(() =>
        {
            var fields = new List<(string, string)> { ("user_no", p.UserNo), ("cycle", i.ToString()), ("debris", i.ToString()) };
            if (i % 3 == 0) fields.Add(("current_ship", "5000"));
            return s.SendWithKeyAsync(HttpMethod.Put, "/info", p.Token, $"merge-{i}", [.. fields]);
        })).ToList();
        var answers = await Task.WhenAll(sends);
        Assert.All(answers, a => a.AssertStatus(HttpStatusCode.OK, 200));
        // A key sent twice was applied once: exactly one of its two answers is the replay.
        Assert.Equal(updates / 5, answers.Count(a => a.Replayed));

        var info = (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("userinfo");
        int cycle = info.GetProperty("cycle").GetInt32();
        Assert.InRange(cycle, 1, updates);
        Assert.Equal(cycle, info.GetProperty("debris").GetInt32());
        Assert.Equal("5000", info.GetProperty("current_ship").GetString());

        // A later update applies after the merged ones; a purchase between two sees the balance of its turn.
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("cycle", "1000"))).AssertStatus(HttpStatusCode.OK, 200);
        var bought = (await s.PostAsync("/purchase", p.Token, ("user_no", p.UserNo), ("item_code", "6501"))).AssertStatus(HttpStatusCode.OK, 200);
        Assert.Equal(800, bought.Root.GetProperty("cycle").GetInt32());
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("debris", "7"))).AssertStatus(HttpStatusCode.OK, 200);
        info = (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("userinfo");
        Assert.Equal((800, 7), (info.GetProperty("cycle").GetInt32(), info.GetProperty("debris").GetInt32()));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task NewPlayerRecordHasEveryMemberWithItsJsonType(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 8, 30, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, time: clock);
        var p = await s.SignInAsync("gp-1", "Mina");
        var info = (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("userinfo");

        string[] order = ["user_no", "nickname", "cycle", "debris", "message_consent", "cushion_count", "ads_count", "tutorial",
            "current_ship", "current_paint", "current_lamp", "current_accessories", "connection_date", "unconnection_date", "country", "start_date"];
        Assert.Equal(order, info.EnumerateObject().Select(m => m.Name));
        Assert.Equal(JsonValueKind.String, info.GetProperty("user_no").ValueKind);
        foreach (var n in new[] { "cycle", "debris", "message_consent", "cushion_count", "ads_count", "tutorial", "country" })
            Assert.Equal(0, info.GetProperty(n).GetInt32());
        foreach (var n in new[] { "current_ship", "current_paint", "current_lamp", "current_accessories" })
            Assert.Equal(JsonValueKind.Null, info.GetProperty(n).ValueKind);
        Assert.Equal("2024-06-01T08:30:00Z", info.GetProperty("start_date").GetString());
        Assert.Equal("2024-06-01T08:30:00Z", info.GetProperty("connection_date").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task PutInfoChangesOnlyTheFieldsItCarries(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("cycle", "1000"), ("cushion_count", "3"), ("ads_count", "2"),
            ("tutorial", "1"), ("current_ship", "5003"), ("current_paint", "5500"), ("current_lamp", "6001"),
            ("current_accessories", ""))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("cycle", "700"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("country", "1"), ("accept_terms", "1"), ("debris", "9"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("current_lamp", ""))).AssertStatus(HttpStatusCode.OK);

        var info = (await s.GetAsync("/info", p.Token)).Root.GetProperty("userinfo");
        Assert.Equal(700, info.GetProperty("cycle").GetInt32());
        Assert.Equal(9, info.GetProperty("debris").GetInt32());
        Assert.Equal(3, info.GetProperty("cushion_count").GetInt32());
        Assert.Equal(2, info.GetProperty("ads_count").GetInt32());
        Assert.Equal(1, info.GetProperty("tutorial").GetInt32());
        Assert.Equal(1, info.GetProperty("country").GetInt32());
        Assert.Equal("5003", info.GetProperty("current_ship").GetString());
        Assert.Equal("5500", info.GetProperty("current_paint").GetString());
        Assert.Equal(JsonValueKind.Null, info.GetProperty("current_lamp").ValueKind);
        Assert.Equal(JsonValueKind.Null, info.GetProperty("current_accessories").ValueKind);
        Assert.Equal("Mina", info.GetProperty("nickname").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task NicknameCheckAndChange(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var mina = await s.SignInAsync("gp-1", "Mina");
        var sora = await s.SignInAsync("gp-2", "Sora");

        Assert.Equal(1, (await s.GetAsync("/info/nickname", sora.Token, ("nickname", "Mina"))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("count").GetInt32());
        // A case variant is the same name.
        var variant = (await s.GetAsync("/info/nickname", sora.Token, ("nickname", "mina"))).Root;
        Assert.Equal((1, "taken"), (variant.GetProperty("count").GetInt32(), variant.GetProperty("reason").GetString()));
        Assert.Equal("available", (await s.GetAsync("/info/nickname", sora.Token, ("nickname", "Minara"))).Root.GetProperty("reason").GetString());

        // Taken: a calm refusal, HTTP 200 with status 409, and nothing else in the request is stored.
        (await s.PutAsync("/info", sora.Token, ("user_no", sora.UserNo), ("nickname", "Mina"), ("cycle", "55")))
            .AssertStatus(HttpStatusCode.OK, bodyStatus: 409);
        var soraInfo = (await s.GetAsync("/info", sora.Token)).Root.GetProperty("userinfo");
        Assert.Equal("Sora", soraInfo.GetProperty("nickname").GetString());
        Assert.Equal(0, soraInfo.GetProperty("cycle").GetInt32());

        // Free (Korean, 16 UTF-16 units) and keeping one's own nickname are accepted.
        (await s.PutAsync("/info", sora.Token, ("user_no", sora.UserNo), ("nickname", "바다를지키는청소부바다를지키는청"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info", mina.Token, ("user_no", mina.UserNo), ("nickname", "Mina"))).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(0, (await s.GetAsync("/info/nickname", mina.Token, ("nickname", "Sora"))).Root.GetProperty("count").GetInt32());
        Assert.Equal("바다를지키는청소부바다를지키는청", (await s.GetAsync("/info", sora.Token)).Root.GetProperty("userinfo").GetProperty("nickname").GetString());
    }

    public static TheoryData<string> RefusedNicknames => new()
    {
        "A",                          // too short
        "seventeen-chars-x",          // too long
        "tab\there", "line\nbreak", "nul\u0000x", "bell\u0007",     // control characters
        "   ", "\u3000\u3000",          // only spaces (ASCII, ideographic)
        "zero\u200Bwidth", "joi\u200Dner", "\uFEFFbom",                // invisible
        "abc\u202Edcba", "x\u2066isolated\u2069", "rtl\u200Fmark",   // direction-changing
        "\u3164\u3164", "ab\u115F",   // Hangul fillers draw nothing
    };

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task RefusedNicknamesAreCalmRefusalsAndTheCheckCallsThemTaken(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        foreach (var nickname in RefusedNicknames)
        {
            // HTTP 200 with a non-200 status, as for a taken name; nothing of the request is stored.
            var change = (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("nickname", nickname), ("cycle", "40")))
                .AssertStatus(HttpStatusCode.OK, bodyStatus: 422);
            Assert.False(string.IsNullOrWhiteSpace(change.Root.GetProperty("error").GetString()));
            var check = (await s.GetAsync("/info/nickname", p.Token, ("nickname", nickname))).AssertStatus(HttpStatusCode.OK);
            Assert.True(check.Root.GetProperty("count").GetInt32() >= 1, $"the check calls {Escape(nickname)} taken or not allowed");
        }
        var info = (await s.GetAsync("/info", p.Token)).Root.GetProperty("userinfo");
        Assert.Equal("Mina", info.GetProperty("nickname").GetString());
        Assert.Equal(0, info.GetProperty("cycle").GetInt32());

        // Inner spaces and a name of exactly 16 are fine.
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("nickname", "Sea Sweeper 16ch"))).AssertStatus(HttpStatusCode.OK);

        static string Escape(string text) => string.Concat(text.Select(c => c < 0x20 || c > 0x7E ? $"\\u{(int)c:X4}" : c.ToString()));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task NicknamesAreComparedInNormalFormC(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var mina = await s.SignInAsync("gp-1", "Mina");
        var sora = await s.SignInAsync("gp-2", "Sora");
        const string composed = "\uD55C\uBC14\uB2E4";                      // 한바다, precomposed syllables
        const string decomposed = "\u1112\u1161\u11AB\u1107\u1161\u1103\u1161"; // the same name in jamo
        const string accented = "Jos\u00E9", accentedApart = "Jose\u0301";

        (await s.PutAsync("/info", mina.Token, ("user_no", mina.UserNo), ("nickname", decomposed))).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(composed, (await s.GetAsync("/info", mina.Token)).Root.GetProperty("userinfo").GetProperty("nickname").GetString());
        Assert.Equal(1, (await s.GetAsync("/info/nickname", sora.Token, ("nickname", composed))).Root.GetProperty("count").GetInt32());
        (await s.PutAsync("/info", sora.Token, ("user_no", sora.UserNo), ("nickname", composed))).AssertStatus(HttpStatusCode.OK, bodyStatus: 409);

        (await s.PutAsync("/info", sora.Token, ("user_no", sora.UserNo), ("nickname", accented))).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(1, (await s.GetAsync("/info/nickname", mina.Token, ("nickname", accentedApart))).Root.GetProperty("count").GetInt32());
        (await s.PutAsync("/info", mina.Token, ("user_no", mina.UserNo), ("nickname", accentedApart))).AssertStatus(HttpStatusCode.OK, bodyStatus: 409);

        // A first sign-in whose name hint is another's in another form gets no nickname rather than a look-alike.
        var third = await s.SignInAsync("gp-3", accentedApart);
        Assert.Equal(JsonValueKind.Null, (await s.GetAsync("/info", third.Token)).Root.GetProperty("userinfo").GetProperty("nickname").ValueKind);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ControlCharactersInTextFieldsAre400OnBothDatabases(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PutAsync("/info/fcm", p.Token, ("user_no", p.UserNo), ("fcm_token", "dev\u0000ice"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PutAsync("/info/fcm", p.Token, ("user_no", p.UserNo), ("fcm_token", "dev\u001Fice"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo + "\u0000"), ("cycle", "5"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("current_ship", "50\u000001"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo), ("search_day", "2024-06-01\u0000"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.GetAsync("/google/login", null, ("access_token", "a.b\u0000.c"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PostAsync("/dev/identity/token", null, ("player_id", "x\u0000"), ("name", "n"))).AssertStatus(HttpStatusCode.BadRequest);

        // A sign-in whose games-service name holds a NUL signs in, without a nickname.
        string idToken = await s.DevIdTokenAsync("gp-2", "Sora");
        var login = (await s.GetAsync("/google/login", null, ("nickname", "So\u0000ra"), ("access_token", idToken))).AssertStatus(HttpStatusCode.OK);
        string token = login.Root.GetProperty("access_token").GetString()!;
        Assert.Equal(JsonValueKind.Null, (await s.GetAsync("/info", token)).Root.GetProperty("userinfo").GetProperty("nickname").ValueKind);

        var row = await s.Repository.GetPlayerAsync(long.Parse(p.UserNo));
        Assert.Null(row!.FcmToken);
        Assert.Null(row.CurrentShip);
        Assert.Equal(0, row.Cycle);
    }

    [SkippableFact]
    public async Task NicknameChecksAreRateLimitedPerPlayer()
    {
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?>
        {
            ["SeaSweep:RateLimits:NicknameCheckPermits"] = "2",
            ["SeaSweep:RateLimits:NicknameCheckWindowSeconds"] = "3600",
        });
        var a = await s.SignInAsync("gp-1", "Mina");
        var b = await s.SignInAsync("gp-2", "Sora");
        for (int i = 0; i < 2; i++) (await s.GetAsync("/info/nickname", a.Token, ("nickname", "x" + i))).AssertStatus(HttpStatusCode.OK);
        (await s.GetAsync("/info/nickname", a.Token, ("nickname", "xy"))).AssertStatus(HttpStatusCode.TooManyRequests);
        (await s.GetAsync("/info/nickname", b.Token, ("nickname", "xy"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info", a.Token, ("user_no", a.UserNo), ("nickname", "Minako"))).AssertStatus(HttpStatusCode.OK);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task PushTokenAndConsentAreStored(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.PutAsync("/info/fcm", p.Token, ("user_no", p.UserNo), ("fcm_token", "device-abc"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info/fcm", p.Token, ("user_no", p.UserNo), ("message_consent", "1"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info/fcm", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PutAsync("/info/fcm", p.Token, ("user_no", p.UserNo), ("message_consent", "2"))).AssertStatus(HttpStatusCode.BadRequest);

        Assert.Equal(1, (await s.GetAsync("/info", p.Token)).Root.GetProperty("userinfo").GetProperty("message_consent").GetInt32());
        var row = await s.Repository.GetPlayerAsync(long.Parse(p.UserNo));
        Assert.Equal("device-abc", row!.FcmToken);
    }
}
