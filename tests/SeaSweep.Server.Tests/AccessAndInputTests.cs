/*
 * Sends the HTTP API requests it must turn down and checks both the status and that nothing was
 * stored. Each case starts its own sqlite server, signs in the players it needs, sends the
 * request, and then, where a write could have happened, reads the rows through the server's
 * repository instead of the API. The theory tables hold the method, the path and the fields or
 * body, so covering a new route means adding a row. The test class keeps no state between cases.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace SeaSweep.Server.Tests;

public sealed class AccessAndInputTests
{
    /// <summary>
    /// Rows carry no fields because the test sends user_no alone. That also pins the order of
    /// checks: POST /trash without today_amount is a 400 for a signed-in player, so a 401 here
    /// shows that the token is looked at first.
    /// </summary>
    public static TheoryData<string, string> ProtectedCalls => new()
    {
        { "GET", "/info" }, { "PUT", "/info" }, { "GET", "/info/nickname" }, { "PUT", "/info/fcm" },
        { "POST", "/trash" }, { "GET", "/trash" }, { "GET", "/trash/all" }, { "GET", "/trash/ranking" },
        { "POST", "/item" }, { "PUT", "/item" }, { "GET", "/item" }, { "POST", "/collection" }, { "GET", "/collection" },
        { "POST", "/mission" }, { "GET", "/mission" }, { "GET", "/article" }, { "GET", "/jwt" },
        { "POST", "/purchase" }, { "POST", "/mission/claim" },
    };

    [SkippableTheory]
    [MemberData(nameof(ProtectedCalls))]
    public async Task CallsWithoutAValidTokenAre401(string method, string path)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        // The player exists, so user_no is valid and the token is the ground for refusal. The last
        // request below swaps the token's final three characters and keeps its length.
        var p = await s.SignInAsync("gp-1", "Mina");
        var m = new HttpMethod(method);
        // No header, the empty "Bearer " the game sends before sign-in, a token with a changed signature.
        (await s.SendAsync(m, path, null, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.Unauthorized);
        (await s.SendAsync(m, path, "", ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.Unauthorized);
        (await s.SendAsync(m, path, p.Token[..^3] + "abc", ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// The array is a flat run of name and value pairs, so its length must be even. The test adds
    /// user_no itself, and an empty array means that user_no is sent alone.
    /// </summary>
    public static TheoryData<string, string, string[]> CallsNamingAPlayer => new()
    {
        { "PUT", "/info", ["cycle", "5"] },
        { "PUT", "/info/fcm", ["message_consent", "1"] },
        { "POST", "/trash", ["today_amount", "5"] },
        { "GET", "/trash", [] },
        { "POST", "/item", ["item_code", "6700", "item_count", "1"] },
        { "PUT", "/item", ["item_code", "6700", "item_count", "1"] },
        { "GET", "/item", [] },
        { "POST", "/collection", ["trash_code", "3001"] },
        { "GET", "/collection", [] },
        { "POST", "/mission", ["mission_code", "1001"] },
        { "GET", "/mission", [] },
        { "GET", "/info", [] },
        { "POST", "/purchase", ["item_code", "6702"] },
        { "POST", "/mission/claim", ["mission_code", "1001"] },
    };

    [SkippableTheory]
    [MemberData(nameof(CallsNamingAPlayer))]
    public async Task AnotherPlayersUserNoIs403AndChangesNothing(string method, string path, string[] rest)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var mina = await s.SignInAsync("gp-1", "Mina");
        var sora = await s.SignInAsync("gp-2", "Sora");
        // The token is Mina's and the number is Sora's. Both players exist, so the 403 comes from
        // the mismatch and not from an unknown player.
        var fields = new List<(string, string)> { ("user_no", sora.UserNo) };
        // Steps over pairs: ["item_code", "6700", "item_count", "1"] adds two fields, from i = 0
        // and i = 2. An odd length would read past the end.
        for (int i = 0; i < rest.Length; i += 2) fields.Add((rest[i], rest[i + 1]));

        (await s.SendAsync(new HttpMethod(method), path, mina.Token, [.. fields])).AssertStatus(HttpStatusCode.Forbidden);

        // A 403 does not prove that the write was skipped, so Sora's stored row is read directly.
        var soraRow = await s.Repository.GetPlayerAsync(long.Parse(sora.UserNo));
        // The rows above send non-zero values (cycle 5, message_consent 1, today_amount 5), so a
        // zero here means the value was not applied.
        Assert.Equal(0, soraRow!.Cycle);
        Assert.Equal(0, soraRow.MessageConsent);
        Assert.Equal(0, soraRow.TotalAmount);
        Assert.Empty(await s.Repository.GetItemsAsync(long.Parse(sora.UserNo)));
        Assert.Empty(await s.Repository.GetCollectionsAsync(long.Parse(sora.UserNo)));
        Assert.Empty(await s.Repository.GetMissionsAsync(long.Parse(sora.UserNo)));
    }

    /// <summary>
    /// $ME stands for the number of the player signed in for the case, which is not known until the
    /// test runs. Apart from the bodies broken as a whole, a row has one defect, so the 400 can be
    /// traced to it. 2147483648 is int.MaxValue + 1. The rows with a good cycle of 5 beside a bad
    /// field catch a handler that stores fields one at a time.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies => new()
    {
        { "PUT", "/info", "not json" },
        { "PUT", "/info", "[\"user_no\"]" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":700}" },                      // a number, not a string
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":{\"v\":\"1\"}}" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"1\",\"cycle\":\"2\"}" },    // a field twice
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"1\"" },                     // cut short
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"1\"}{}" },
        { "PUT", "/info", "{\"cycle\":\"1\"}" },                                          // no user_no
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"-1\"}" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"2147483648\"}" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"3.0\"}" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\" 5\"}" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"5\",\"tutorial\":\"2\"}" },  // all or nothing
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"5\",\"current_ship\":\"50001\"}" },
        { "PUT", "/info", "{\"user_no\":\"$ME\",\"cycle\":\"5\",\"country\":\"7\"}" },
        { "POST", "/trash", "{\"user_no\":\"$ME\"}" },
        { "POST", "/trash", "{\"user_no\":\"$ME\",\"today_amount\":\"-10\"}" },
        { "POST", "/trash", "{\"user_no\":\"$ME\",\"today_amount\":\"ten\"}" },
        { "GET", "/trash", "{\"user_no\":\"$ME\",\"search_day\":\"2024/06/01\"}" },
        { "GET", "/trash", "{\"user_no\":\"$ME\",\"search_day\":\"2024-13-01\"}" },
        { "POST", "/item", "{\"user_no\":\"$ME\",\"item_code\":\"6700\"}" },
        { "POST", "/item", "{\"user_no\":\"$ME\",\"item_code\":\"67a0\",\"item_count\":\"1\"}" },
        { "POST", "/item", "{\"user_no\":\"$ME\",\"item_code\":\"6700\",\"item_count\":\"-1\"}" },
        { "PUT", "/item", "{\"user_no\":\"$ME\",\"item_code\":\"6700\",\"item_count\":\"99999999999\"}" },
        { "POST", "/collection", "{\"user_no\":\"$ME\",\"trash_code\":\"\"}" },
        { "POST", "/mission", "{\"user_no\":\"$ME\"}" },
        { "GET", "/info/nickname", "{}" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBodies))]
    public async Task BadInputIs400AndStoresNothing(string method, string path, string body)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var p = await s.SignInAsync("gp-1", "Mina");
        var content = new StringContent(body.Replace("$ME", p.UserNo), Encoding.UTF8, "application/json");
        // Sent as raw content because a list of name and value pairs cannot express broken JSON, a
        // repeated field or a bare number.
        var r = (await s.SendRawAsync(new HttpMethod(method), path, p.Token, content)).AssertStatus(HttpStatusCode.BadRequest);
        Assert.False(string.IsNullOrWhiteSpace(r.Root.GetProperty("error").GetString()));

        long me = long.Parse(p.UserNo);
        var row = await s.Repository.GetPlayerAsync(me);
        // These are a new player's values. Cycle is compared together with the tutorial, ship and
        // country fields, so a half-applied change fails whichever half was stored.
        Assert.Equal((0L, 0L, (string?)null, 0L, 0L), (row!.Cycle, row.Tutorial, row.CurrentShip, row.Country, row.TotalAmount));
        Assert.Empty(await s.Repository.GetItemsAsync(me));
        Assert.Empty(await s.Repository.GetCollectionsAsync(me));
        Assert.Empty(await s.Repository.GetMissionsAsync(me));
        // Trash counts towards a world total as well as the player's own, so a refused amount must
        // be missing from both.
        Assert.Equal(0, await s.Repository.GetWorldTotalAsync());
    }

    /// <summary>
    /// Runs once with a Content-Length that announces the size up front, and once chunked, where
    /// the size shows only as the bytes arrive. The limit has to hold both ways.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task BodiesOver16KiBAre413(bool chunked)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var p = await s.SignInAsync("gp-1", "Mina");
        // The padding alone is 16,384 bytes, so the other fields push the body over the limit. The
        // body is otherwise valid, with cycle ahead of the padding, so a stored 5 would reveal
        // that an oversized body was used.
        string padding = new('x', 16 * 1024);
        string body = $"{{\"user_no\":\"{p.UserNo}\",\"cycle\":\"5\",\"pad\":\"{padding}\"}}";
        HttpContent content = chunked
            ? new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)))
            : new StringContent(body, Encoding.UTF8, "application/json");
        // StreamContent sets no content type of its own, so it is set here to make both variants
        // send the same one.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // The length of a MemoryStream is known, so the header is cleared here and the chunked
        // flag is set on the request below. A chunked request carries no Content-Length.
        if (chunked) content.Headers.ContentLength = null;
        using var request = new HttpRequestMessage(HttpMethod.Put, "/info") { Content = content };
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + p.Token);
        if (chunked) request.Headers.TransferEncodingChunked = true;
        using var response = await s.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // The match is on raw text, so it also depends on the answer having no space after the
        // colon.
        Assert.Contains("\"status\":413", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, (await s.Repository.GetPlayerAsync(long.Parse(p.UserNo)))!.Cycle);

        // Just under the limit is read.
        string fits = $"{{\"user_no\":\"{p.UserNo}\",\"cycle\":\"5\",\"pad\":\"{new string('x', 16 * 1024 - 100)}\"}}";
        (await s.SendRawAsync(HttpMethod.Put, "/info", p.Token, new StringContent(fits, Encoding.UTF8, "application/json"))).AssertStatus(HttpStatusCode.OK);
    }

    [SkippableFact]
    public async Task UnknownPathsAnswerJson404()
    {
        // No token is sent, so an unknown path has to answer 404 and not the 401 of a protected
        // route.
        await using var s = await TestServer.StartAsync("sqlite");
        (await s.GetAsync("/no/such/thing", null)).AssertStatus(HttpStatusCode.NotFound);
    }
}
