/*
 * Checks what operators can do to a player in the console: find, rename, hide, show again and take
 * back a day. The first test performs these in order on one player and, after each, compares the
 * ranking and world total that the game's API gives a second player. Its amounts of 900 and 300
 * carry through to the audit log at the end, so an added or reordered step changes the later
 * expectations. The second test covers the search and the answer for a player who does not exist.
 */
using System.Globalization;
using System.Net;

namespace SeaSweep.Operators.Tests;

[Collection(BrowserCollection.Name)]
public sealed class PlayerTests(BrowserFixture browser)
{
    public static IEnumerable<object[]> Backends => TestServer.Backends;

    /// <summary>
    /// Uses the UTC day in a culture-independent form, since it must match the day in the button's
    /// label and in the question word for word.
    /// </summary>
    private static string Today => DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task Renaming_hiding_and_taking_back_a_day_show_in_the_game_and_the_audit_log(string backend)
    {
        await using var c = await LiveConsole.StartAsync(browser, backend);
        var rude = await c.Server.SignInAsync("rude", "RudeName");
        var kind = await c.Server.SignInAsync("kind", "KindName");
        (await c.Server.PutAsync("/info", rude.Token, ("user_no", rude.UserNo), ("country", "1"))).AssertStatus(HttpStatusCode.OK);
        (await c.Server.PostAsync("/trash", rude.Token, ("user_no", rude.UserNo), ("today_amount", "900"))).AssertStatus(HttpStatusCode.OK);
        (await c.Server.PostAsync("/trash", kind.Token, ("user_no", kind.UserNo), ("today_amount", "300"))).AssertStatus(HttpStatusCode.OK);
        // The ranking runs from the highest amount down. It is read as the other player
        // throughout, so it shows what the rest of the game sees.
        Assert.Equal([("RudeName", 900), ("KindName", 300)], await Api.RankingAsync(c.Server, kind));

        var page = await c.SignedInAsync();
        await page.ClickAsync("nav.sections >> text=Players");
        // Lower case on purpose: it must still find RudeName.
        await page.FillAsync("#q", "rude");
        await page.ClickAsync("button:has-text('Find')");
        await page.ClickAsync("table a:text-is('RudeName')");
        Assert.EndsWith("/console/players/" + rude.UserNo, page.Url);
        // The replacement is made from the player's number, so number 7 would become Sailor7. The
        // operator does not choose it.
        string neutral = "Sailor" + rude.UserNo;

        // Rename: asked first, changed only on confirmation.
        await page.ClickAsync("button:has-text('Rename the nickname')");
        Assert.Contains($"Rename 'RudeName' to '{neutral}'?", await page.MainTextAsync());
        Assert.Equal("RudeName", (await Api.RankingAsync(c.Server, kind))[0].Nickname);
        await page.ClickAsync(".confirm button:has-text('Confirm')");
        Assert.Contains("The nickname was changed.", await page.MainTextAsync());
        Assert.Equal([(neutral, 900), ("KindName", 300)], await Api.RankingAsync(c.Server, kind));
        // The player's own record has the new name, and the player may choose again.
        var info = (await c.Server.GetAsync("/info", rude.Token)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(neutral, info.Root.GetProperty("userinfo").GetProperty("nickname").GetString());
        (await c.Server.PutAsync("/info", rude.Token, ("user_no", rude.UserNo), ("nickname", "NicerName"))).AssertStatus(HttpStatusCode.OK);
        // Still first, because a rename leaves the amount of 900 as it was.
        Assert.Equal("NicerName", (await Api.RankingAsync(c.Server, kind))[0].Nickname);

        // Hidden from the ranking, with a reason; shown again.
        await page.ReloadAsync();
        // The reload above fetches NicerName, which the player set through the API while this page
        // was open. The reason has to be filled in before the button is pressed, as the question
        // repeats it.
        await page.FillAsync("#reason", "forged totals");
        await page.ClickAsync("button:has-text('Hide from the ranking')");
        Assert.Contains("Hide this player from the ranking? Reason: forged totals", await page.MainTextAsync());
        await page.ClickAsync(".confirm button:has-text('Confirm')");
        Assert.Equal([("KindName", 300)], await Api.RankingAsync(c.Server, kind));
        Assert.Contains("forged totals", await page.MainTextAsync());
        // The console's front page must leave a hidden player out of its table as well.
        await page.GotoAsync(c.Root);
        Assert.DoesNotContain("NicerName", await page.Locator("table").InnerTextAsync());
        await page.GotoAsync($"{c.Root}/players/{rude.UserNo}");
        await page.ClickAsync("button:has-text('Show in the ranking again')");
        await page.ClickAsync(".confirm button:has-text('Confirm')");
        // Hiding does not touch the amounts, so the player returns to first place with the full
        // 900.
        Assert.Equal([("NicerName", 900), ("KindName", 300)], await Api.RankingAsync(c.Server, kind));

        // Taking back today's implausible amount takes it off the player's total and the world's.
        Assert.Equal(1200, await Api.WorldTotalAsync(c.Server, kind));
        // The label contains the date, which picks the button of this one day.
        await page.ClickAsync($"button[aria-label='Take back this day {Today}']");
        Assert.Contains($"Take back 900 g of {Today}?", await page.MainTextAsync());
        await page.ClickAsync(".confirm button:has-text('Confirm')");
        Assert.Contains("The day was taken back.", await page.MainTextAsync());
        // A player whose total has fallen to zero drops out of the ranking and is not listed with
        // 0. The world total falls from 1200 to 300.
        Assert.Equal([("KindName", 300)], await Api.RankingAsync(c.Server, kind));
        Assert.Equal(300, await Api.WorldTotalAsync(c.Server, kind));
        var days = (await c.Server.GetAsync("/trash", rude.Token, ("user_no", rude.UserNo))).AssertStatus(HttpStatusCode.OK);
        // The day disappears from the player's list; it does not remain as a day with 0.
        Assert.Empty(days.Root.GetProperty("trash_amount_array").EnumerateArray());
        // New trash the same day counts again from zero.
        (await c.Server.PostAsync("/trash", rude.Token, ("user_no", rude.UserNo), ("today_amount", "50"))).AssertStatus(HttpStatusCode.OK);
        // 300 + 50 = 350. Had the taken 900 still counted, this would be 1250.
        Assert.Equal(350, await Api.WorldTotalAsync(c.Server, kind));

        await page.ClickAsync("nav.sections >> text=Audit log");
        var rows = page.Locator("table.audit tbody tr");
        // Newest first. The player's own change to NicerName lies between the rename and the
        // hiding but has no line here, as only operators' actions are expected.
        string[] actions = ["Day taken back", "Shown in the ranking again", "Hidden from the ranking", "Nickname renamed"];
        Assert.Equal(actions, (await rows.Locator("td:nth-child(3)").AllInnerTextsAsync()).Take(4).ToArray());
        // These two arrays follow the order of the actions above, with values before in column 5
        // and after in column 6. Hiding goes from no reason to "forged totals", and showing again
        // goes the other way.
        Assert.Equal(["900", "forged totals", "", "RudeName"], (await rows.Locator("td:nth-child(5)").AllInnerTextsAsync()).Take(4).ToArray());
        Assert.Equal(["0", "", "forged totals", neutral], (await rows.Locator("td:nth-child(6)").AllInnerTextsAsync()).Take(4).ToArray());
    }

    [SkippableFact]
    public async Task A_player_is_found_by_number_and_by_part_of_a_nickname_in_any_case()
    {
        await using var c = await LiveConsole.StartAsync(browser);
        var a = await c.Server.SignInAsync("find-a", "BlueWhale");
        var b = await c.Server.SignInAsync("find-b", "whale_song");
        await c.Server.SignInAsync("find-c", "Turtle");
        var page = await c.SignedInAsync();
        // "_" and "%" are wildcards in an SQL LIKE pattern but must be taken literally here. As a
        // wildcard "_" would match every nickname, yet only whale_song contains one, and "%" must
        // find nobody.
        var cases = new (string Query, string[] Found)[]
        {
            ("WHALE", ["BlueWhale", "whale_song"]),
            (a.UserNo, ["BlueWhale"]),
            ("_", ["whale_song"]),
            ("%", []),
            ("nobody", []),
        };
        foreach (var (query, found) in cases)
        {
            // Without escaping, a bare "%" would be a broken escape sequence in the address.
            await page.GotoAsync($"{c.Root}/players?q={Uri.EscapeDataString(query)}");
            var names = page.Locator("table tbody td:nth-child(2)");
            // Both sides are sorted, so the order of the results is not checked.
            Assert.Equal(found.Order(), (await names.AllInnerTextsAsync()).Order());
            // A page without any table would also give an empty list of names. The message shows
            // that the search ran and found nothing.
            if (found.Length == 0) Assert.Contains("No player matches.", await page.MainTextAsync());
        }
        await page.GotoAsync($"{c.Root}/players/{b.UserNo}");
        Assert.Contains("whale_song", await page.Locator("h1").InnerTextAsync());
        // GotoAsync does not throw on an error status, so the 404 can be read from the answer.
        var missing = await page.GotoAsync($"{c.Root}/players/999999");
        Assert.Equal(404, missing!.Status);
    }
}
