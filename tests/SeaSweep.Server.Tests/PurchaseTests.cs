/*
 * Drives the purchase and mission claim endpoints over HTTP and checks that the balance and the
 * goods move together. Each test starts its own server, signs in a player, sets the balance
 * through PUT /info, sends the purchases or claims, and then reads balance, inventory or missions
 * back with separate GET requests. The answer and the stored state are thus checked independently.
 * Refusals the game expects (too little cycle, a mission already completed) arrive as HTTP 200
 * with 402 or 409 as the status in the body, while codes the server does not accept get HTTP 400.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace SeaSweep.Server.Tests;

/// <summary>POST /purchase and POST /mission/claim: one exchange each, charged and given together or not at all.</summary>
public sealed class PurchaseTests
{
    /// <summary>
    /// Overwrites the balance instead of adding to it, so a test can call it again midway to start
    /// a new scenario from a known amount, whatever the earlier purchases left.
    /// </summary>
    private static async Task SetCycleAsync(TestServer s, Player p, int cycle) =>
        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("cycle", cycle.ToString()))).AssertStatus(HttpStatusCode.OK);

    /// <summary>
    /// Asks the server again instead of trusting the balance in a purchase's or claim's answer, so
    /// a charge that was announced but not stored would show up.
    /// </summary>
    private static async Task<int> CycleAsync(TestServer s, Player p) =>
        (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("userinfo").GetProperty("cycle").GetInt32();

    /// <summary>
    /// Maps item code to count. ToDictionary throws on a repeated key, so an inventory listing one
    /// item in two rows fails the test. Comparing the whole dictionary also catches items that
    /// should not be there.
    /// </summary>
    private static async Task<Dictionary<string, int>> ItemsAsync(TestServer s, Player p) =>
        (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("inventory")
            .EnumerateArray().ToDictionary(e => e.GetProperty("item_code").GetString()!, e => e.GetProperty("item_count").GetInt32());

    /// <summary>
    /// Returns the answer unchecked, because callers expect different outcomes, and unawaited, so
    /// that several purchases can be in flight at once.
    /// </summary>
    private static Task<ApiResponse> BuyAsync(TestServer s, Player p, string code) =>
        s.PostAsync("/purchase", p.Token, ("user_no", p.UserNo), ("item_code", code));

    /// <summary>
    /// Balance before, item code, then the answer's status, the balance after and the item whose count
    /// changed with its count (null when nothing was given). Prices are the server's shop tables: hull
    /// 5001 costs 3000, environment item 6501 costs 200, pack 6702 (350 tickets) is handed over.
    /// </summary>
    public static TheoryData<string, int, string, int, int, string?, int> Purchases => new()
    {
        { "sqlite", 3000, "5001", 200, 0, "5001", 1 },      // exactly the balance
        { "sqlite", 2999, "5001", 402, 2999, null, 0 },     // one short
        { "sqlite", 200, "6501", 200, 0, "6501", 1 },
        { "sqlite", 0, "6702", 200, 0, "6700", 350 },       // a pack costs no cycle and adds its tickets
        { "sqlite", 5, "6700", 200, 5, "6700", 50 },
        { "postgres", 3000, "5001", 200, 0, "5001", 1 },
        { "postgres", 2999, "5001", 402, 2999, null, 0 },
        { "postgres", 10, "6703", 200, 10, "6700", 500 },
    };

    [SkippableTheory]
    [MemberData(nameof(Purchases))]
    public async Task APurchaseChargesTheServersPriceAndGivesTheItemTogether(string backend, int balance, string code,
        int status, int cycleAfter, string? given, int countAfter)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        await SetCycleAsync(s, p, balance);

        // The HTTP code is 200 even for a refusal; the row's status is looked for in the body.
        // With 2999 against a price of 3000 the body says 402 and the cycle stays 2999.
        var answer = (await BuyAsync(s, p, code)).AssertStatus(HttpStatusCode.OK, bodyStatus: status).Root;

        Assert.Equal(cycleAfter, answer.GetProperty("cycle").GetInt32());
        Assert.Equal(cycleAfter, await CycleAsync(s, p));
        var items = await ItemsAsync(s, p);
        // A new player holds no items, so after a refusal the inventory must be empty, not merely
        // lack the item asked for.
        if (given is null)
        {
            Assert.Equal("not enough cycle", answer.GetProperty("message").GetString());
            Assert.Empty(items);
        }
        else
        {
            Assert.Equal(given, answer.GetProperty("item_code").GetString());
            Assert.Equal(countAfter, answer.GetProperty("item_count").GetInt32());
            // Compares the full inventory: buying pack 6702 must leave 350 of 6700 and no entry
            // for 6702 itself.
            Assert.Equal(new Dictionary<string, int> { [given] = countAfter }, items);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task RepeatsAddToTheCountHeldAndPacksAddToTheTicketsAlreadyHeld(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        // The balance is large enough for both purchases of 6504, which together take 600 (1000
        // down to 400). The three tickets added next make it visible whether a pack adds to a held
        // count or replaces it.
        await SetCycleAsync(s, p, 1000);
        (await s.PostAsync("/item", p.Token, ("user_no", p.UserNo), ("item_code", "6700"), ("item_count", "3"))).AssertStatus(HttpStatusCode.OK);

        Assert.Equal(1, (await BuyAsync(s, p, "6504")).AssertStatus(HttpStatusCode.OK).Root.GetProperty("item_count").GetInt32());
        var second = (await BuyAsync(s, p, "6504")).AssertStatus(HttpStatusCode.OK).Root;
        Assert.Equal((400, 2), (second.GetProperty("cycle").GetInt32(), second.GetProperty("item_count").GetInt32()));
        var pack = (await BuyAsync(s, p, "6701")).AssertStatus(HttpStatusCode.OK).Root;
        // 3 tickets held plus the pack's 150 make 153, reported under 6700 and not under the
        // pack's code 6701. The cycle stays at 400 because the pack is not charged.
        Assert.Equal((400, "6700", 153), (pack.GetProperty("cycle").GetInt32(), pack.GetProperty("item_code").GetString(), pack.GetProperty("item_count").GetInt32()));
        Assert.Equal(new Dictionary<string, int> { ["6700"] = 153, ["6504"] = 2 }, await ItemsAsync(s, p));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ConcurrentPurchasesNeverSpendMoreThanTheBalance(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");

        // Two at once that together exceed the balance: exactly one goes through.
        await SetCycleAsync(s, p, 4000);
        // Both requests are started before either is awaited. Each costs 3000, so a server that
        // checked the balance and charged it in separate steps could let both through on 4000.
        var pair = await Task.WhenAll(BuyAsync(s, p, "5001"), BuyAsync(s, p, "5001"));
        // Either request may win, so the statuses are sorted before the comparison. Each body's
        // own status is passed as the expected one, which leaves the HTTP code as the thing
        // checked here.
        Assert.Equal([200, 402], pair.Select(r => r.AssertStatus(HttpStatusCode.OK, r.Root.GetProperty("status").GetInt32()).Root
            .GetProperty("status").GetInt32()).Order());
        Assert.Equal(1000, await CycleAsync(s, p));
        Assert.Equal(new Dictionary<string, int> { ["5001"] = 1 }, await ItemsAsync(s, p));

        // Twenty at once for a balance that covers seven (7 x 200 of 1500).
        await SetCycleAsync(s, p, 1500);
        // WhenAll enumerates the lazy Select and so starts all twenty before waiting. Seven
        // purchases take 1400 of 1500, and the 100 left cannot pay for an eighth.
        var many = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => BuyAsync(s, p, "6501")));
        Assert.Equal(7, many.Count(r => r.Root.GetProperty("status").GetInt32() == 200));
        Assert.Equal(13, many.Count(r => r.Root.GetProperty("status").GetInt32() == 402));
        Assert.All(many, r => Assert.Equal(HttpStatusCode.OK, r.Code));
        Assert.Equal(100, await CycleAsync(s, p));
        Assert.Equal(7, (await ItemsAsync(s, p))["6501"]);
        // Each success told the count it left; together they are 1 to 7.
        Assert.Equal(Enumerable.Range(1, 7), many.Where(r => r.Root.GetProperty("status").GetInt32() == 200)
            .Select(r => r.Root.GetProperty("item_count").GetInt32()).Order());
    }

    public static TheoryData<string, string> RefusedPurchases => new()
    {
        { "sqlite", "5999" },   // in the hull range, in no table
        { "sqlite", "6507" },
        { "sqlite", "6704" },   // the ticket range, in no table
        { "sqlite", "1001" },   // a mission code
        { "sqlite", "65a1" },
        { "postgres", "5999" },
    };

    /// <summary>
    /// The same code is tried through the purchase, POST /item and PUT /item, so a code in no shop
    /// table cannot enter the inventory by any of the three routes.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RefusedPurchases))]
    public async Task ACodeInNoShopTableIsRefusedAndChangesNothing(string backend, string code)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        // A balance far above the prices used here rules out lack of cycle as the reason for the
        // refusal, and any charge would show in it.
        await SetCycleAsync(s, p, 100000);
        (await BuyAsync(s, p, code)).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PostAsync("/item", p.Token, ("user_no", p.UserNo), ("item_code", code), ("item_count", "1"))).AssertStatus(HttpStatusCode.BadRequest);
        (await s.PutAsync("/item", p.Token, ("user_no", p.UserNo), ("item_code", code), ("item_count", "1"))).AssertStatus(HttpStatusCode.BadRequest);
        Assert.Equal(100000, await CycleAsync(s, p));
        Assert.Empty(await ItemsAsync(s, p));
    }

    /// <summary>
    /// The server's own copy of the shop tables decides, with a folder of tables the test edits: a
    /// handed-over lamp, a ticket-range code that is no pack, an item whose price kind is unknown.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task PriceKindsAndPacksComeFromTheServersTables(string backend)
    {
        // Declared before the server, so it is disposed after it: the folder still exists while
        // the server shuts down.
        using var tables = new TempFolder();
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // All shipped tables are copied, so the server finds a full set and differs from the
        // normal one just in the rows edited below.
        foreach (string file in Directory.GetFiles(shipped, "*.json")) File.Copy(file, Path.Combine(tables.Path, Path.GetFileName(file)));
        // Parses a table, lets the caller change its rows and writes it back. Every edit happens
        // before the server starts, so it is on disk whenever the server reads its tables.
        void Edit(string file, Action<JsonArray> change)
        {
            string path = Path.Combine(tables.Path, file);
            var rows = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
            change(rows);
            File.WriteAllText(path, rows.ToJsonString());
        }
        Edit("item_lamp_data.json", rows =>
        {
            // Single throws when the row is absent or doubled, so a change in the shipped tables
            // fails here instead of letting the test pass on nothing. The huge price shows that a
            // handed-over item ignores its price: the balance of 30 stays 30.
            var lamp = rows.Single(r => (string?)r!["index"] == "6001")!;
            lamp["kind_of_money"] = 7001;
            lamp["price"] = 999999;
            var odd = rows.Single(r => (string?)r!["index"] == "6002")!;
            odd["kind_of_money"] = 7002;
        });
        // This row gives 6704 a table entry with the same price kind as the handed-over lamp, yet
        // the purchase below must still be refused: being listed does not make a ticket-range code
        // a pack.
        Edit("item_skipad_data.json", rows => rows.Add(new JsonObject { ["index"] = "6704", ["kind_of_money"] = 7001, ["price"] = 100 }));
        Edit("item_env_data.json", rows => rows.Single(r => (string?)r!["index"] == "6500")!["price"] = 25);

        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["SeaSweep:TablesFolder"] = tables.Path });
        var p = await s.SignInAsync("gp-1", "Mina");
        await SetCycleAsync(s, p, 30);

        var lamp = (await BuyAsync(s, p, "6001")).AssertStatus(HttpStatusCode.OK).Root;
        Assert.Equal((30, "6001", 1), (lamp.GetProperty("cycle").GetInt32(), lamp.GetProperty("item_code").GetString(), lamp.GetProperty("item_count").GetInt32()));
        (await BuyAsync(s, p, "6002")).AssertStatus(HttpStatusCode.BadRequest);
        (await BuyAsync(s, p, "6704")).AssertStatus(HttpStatusCode.BadRequest);
        // 30 less the edited price of 25 leaves 5, which shows that the charge follows the edited
        // table.
        Assert.Equal(5, (await BuyAsync(s, p, "6500")).AssertStatus(HttpStatusCode.OK).Root.GetProperty("cycle").GetInt32());
        Assert.Equal(new Dictionary<string, int> { ["6001"] = 1, ["6500"] = 1 }, await ItemsAsync(s, p));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task AClaimPaysTheTablesRewardOnceAndRecordsTheMission(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");
        await SetCycleAsync(s, p, 50);
        Task<ApiResponse> Claim(string code) => s.PostAsync("/mission/claim", p.Token, ("user_no", p.UserNo), ("mission_code", code));

        // 1002 pays 800 and 1003 (a chain's last) 2000 in the mission table.
        var first = (await Claim("1002")).AssertStatus(HttpStatusCode.OK).Root;
        // 50 held plus the reward of 800 gives 850. The answer carries both the new balance and
        // the amount paid.
        Assert.Equal((850, 800), (first.GetProperty("cycle").GetInt32(), first.GetProperty("reward").GetInt32()));
        // The second claim is refused in the body, and the balance it reports is still 850, so
        // nothing was paid twice.
        var again = (await Claim("1002")).AssertStatus(HttpStatusCode.OK, bodyStatus: 409).Root;
        Assert.Equal(("mission already completed", 850), (again.GetProperty("message").GetString(), again.GetProperty("cycle").GetInt32()));
        Assert.Equal(2850, (await Claim("1003")).AssertStatus(HttpStatusCode.OK).Root.GetProperty("cycle").GetInt32());
        // A mission reported the old way is completed too: claiming it pays nothing.
        (await s.PostAsync("/mission", p.Token, ("user_no", p.UserNo), ("mission_code", "1004"))).AssertStatus(HttpStatusCode.OK);
        (await Claim("1004")).AssertStatus(HttpStatusCode.OK, bodyStatus: 409);
        (await Claim("1025")).AssertStatus(HttpStatusCode.BadRequest);
        (await Claim("abcd")).AssertStatus(HttpStatusCode.BadRequest);

        Assert.Equal(2850, await CycleAsync(s, p));
        var missions = (await s.GetAsync("/mission", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK).Root.GetProperty("mission_arrary");
        // Sorted, so the test does not depend on the order of the list. 1002 appears once despite
        // two claims, 1004 is there from the plain report, and the refused 1025 and abcd left no
        // record.
        Assert.Equal(["1002", "1003", "1004"], missions.EnumerateArray().Select(e => e.GetProperty("mission_code").GetString()).Order());

        // Claims of one mission at once pay once.
        var racing = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Claim("1016")));
        // Any of the eight may win, so the successes are counted. The balance then rises from 2850
        // to 2950, a single reward of 100.
        Assert.Equal(1, racing.Count(r => r.Root.GetProperty("status").GetInt32() == 200));
        Assert.Equal(2950, await CycleAsync(s, p));
    }
}
