/*
 * Checks the popup controller by opening its popups and reading the texts, medals and rows found
 * under them. Tests that need server data sign players in on a LiveServer first, then build the
 * Loop, and call server.Settle before reading anything that comes from an answer. The player
 * signed in last is the one the scene treats as its own. The remaining tests call the controller
 * directly and need no server.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The ranking and the mail against the real server, and the popup controller's own rules.</summary>
public class PopupMenusTests
{
    /// <summary>
    /// Takes the first label of that name, hidden ones included. A missing label throws, so a
    /// renamed object cannot pass for an empty text.
    /// </summary>
    private static string Text(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.GameObject.Name == name) return t.Value;
        throw new InvalidOperationException("no text " + name);
    }

    /// <summary>
    /// True when the medal for this rank is switched on. Hidden medals are searched too, so false
    /// means present but off, while a missing medal throws.
    /// </summary>
    private static bool Medal(GameObject root, int rank)
    {
        foreach (var t in root.GetComponentsInChildren<Image>(includeInactive: true))
            if (t.GameObject.Name == PopupController.MedalName(rank)) return t.GameObject.ActiveSelf;
        throw new InvalidOperationException("no medal " + rank);
    }

    /// <summary>
    /// Lists the rows in child order, which the tests read as ranking order, so rows[0] is the
    /// first place.
    /// </summary>
    private static List<GameObject> Rows(PopupController p)
    {
        var rows = new List<GameObject>();
        for (var i = 0; i < p.RankingScroll!.Transform.ChildCount; i++)
        {
            var row = p.RankingScroll.Transform.GetChild(i).GameObject;
            // A destroyed row that still hangs under the scroll must not be counted as part of the
            // list.
            if (!row.IsDestroyed) rows.Add(row);
        }
        return rows;
    }

    /// <summary>Five players (the sign-in limit allows no more in a moment), each with a total of its own: player k holds 2000 − 100 k.</summary>
    private static void FivePlayers(GameWorld w, LiveServer server)
    {
        for (var k = 1; k <= Players; k++)
        {
            server.SignIn(w, $"rank-{k}", $"Sailor{k:00}");
            // Has to come before the request below, which takes the user number from what this
            // call loads.
            LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
            LiveServer.Wait(w, ServerConnect.Request("POST", Url.Instance.Trash, new FieldMap
            {
                { "user_no", UserInfo.Instance.UserNo! }, { "today_amount", (2000 - 100 * k).ToString(System.Globalization.CultureInfo.InvariantCulture) },
            }));
        }
        server.Settle(w);
    }

    /// <summary>
    /// Sets how many players are made and feeds the expected sum. Literals such as Sailor05 and
    /// 1,500 in the tests assume the value 5 and must change along with it.
    /// </summary>
    private const int Players = 5;

    [Fact]
    public void TheRankingListsTheTopPlayersAndMarksThePlayersOwnRow()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        FivePlayers(w, server);
        // Signed in last: Sailor05, ranked 5th with 1,500.
        var loop = new Loop(w);
        var p = loop.Popups;
        server.Settle(w);
        w.Click(loop.Widget(GameObject.Find("Sea Controls")!, "Ranking Button"));
        Assert.True(p.TrashShield!.ActiveSelf);
        Assert.True(p.RankingPopup!.ActiveSelf);
        // The popup and its shield are up right after the click, but the rows exist only once the
        // server has answered.
        server.Settle(w);
        var rows = Rows(p);
        Assert.Equal(Players, rows.Count);
        // The sum of all totals: 5 * 2000 - 100 * 5 * 6 / 2 = 8500. The first player's share is
        // then 1900 / 8500, shown as (22.35%).
        const int world = Players * 2000 - 100 * Players * (Players + 1) / 2;
        Assert.Equal("Sailor01", Text(rows[0], "ranking_anothr_username"));
        Assert.Equal("1,900", Text(rows[0], "ranking_anothr_gether"));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:0.00}%)", 1900f / world * 100f), Text(rows[0], "ranking_anothr_gether_percent"));
        Assert.True(Medal(rows[0], 1));
        Assert.True(Medal(rows[2], 3));
        // In the list a medal replaces the number: the first three places have an empty rank text,
        // and numbers begin at the fourth.
        Assert.Equal("", Text(rows[2], "ranking_anothr_rank"));
        Assert.Equal("4", Text(rows[3], "ranking_anothr_rank"));
        Assert.False(Medal(rows[3], 1) || Medal(rows[3], 2) || Medal(rows[3], 3));

        // The player's own entry is an object separate from the list, so it is checked in addition
        // to the marked fifth row.
        var mine = p.MyRanking!;
        Assert.Equal("Sailor05", Text(mine, "ranking_my_username"));
        Assert.Equal("1,500", Text(mine, "ranking_my_gether"));
        Assert.Equal("5", Text(mine, "ranking_my_rank"));
        Assert.False(Medal(mine, 1) || Medal(mine, 2) || Medal(mine, 3));
        Assert.True(rows[4].Transform.Find(PopupController.RankingMineMark)!.GameObject.ActiveSelf);
        Assert.False(rows[3].Transform.Find(PopupController.RankingMineMark)!.GameObject.ActiveSelf);

        // Closing empties the list; a player ranked second sees the second medal and no rank number.
        p.CloseRankingPopUp();
        w.Frames(1);
        Assert.Empty(Rows(p));
        Assert.False(p.TrashShield.ActiveSelf);
        // Changes only the local name; the server still knows the player as Sailor05. The own
        // entry now finds second place because it is matched to the list by nickname.
        UserInfo.Instance.Nickname = "Sailor02";
        p.OpenRankingPopUp();
        server.Settle(w);
        Assert.Equal(Players, Rows(p).Count);
        Assert.True(Medal(mine, 2));
        Assert.False(Medal(mine, 1) || Medal(mine, 3));
        // Under a medal the own entry keeps a dash, where a list row has an empty text.
        Assert.Equal("-", Text(mine, "ranking_my_rank"));
        Assert.False(ServerConnect.OpenPopup);
    }

    [Theory]
    [InlineData("바다를지키는청소부바다를지키는청")]
    [InlineData("WWWWWWWWWWWWWWWW")]
    [InlineData("Mina")]
    public void ANameOfAnyAllowedLengthFitsItsRankingRowOnOneLine(string nickname)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "long-name", nickname);
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        LiveServer.Wait(w, ServerConnect.Request("POST", Url.Instance.Trash, new FieldMap { { "user_no", UserInfo.Instance.UserNo! }, { "today_amount", "700" } }));
        // Guards the test data: a name longer than the limit would test a case that players cannot
        // reach.
        Assert.True(nickname.Length <= NicknameRequests.MaxLength);
        var loop = new Loop(w);
        server.Settle(w);
        loop.Popups.OpenRankingPopUp();
        server.Settle(w);
        // The list row and the player's own entry have separate labels, so the fit is checked in
        // both.
        foreach (var row in new[] { Rows(loop.Popups)[0], loop.Popups.MyRanking! })
        {
            // ToDictionary throws on a repeated key, so the text objects within one row must have
            // different names.
            var texts = row.GetComponentsInChildren<Text>(includeInactive: true).ToDictionary(t => t.GameObject.Name);
            // The list row and the own entry differ only in the first part of their label names,
            // so matching the ending serves both.
            var name = texts.Values.Single(t => t.GameObject.Name.EndsWith("_username", StringComparison.Ordinal));
            // Matching the end of the name keeps out the percentage label, which continues after
            // _gether.
            var amount = texts.Values.Single(t => t.GameObject.Name.EndsWith("_gether", StringComparison.Ordinal));
            Assert.Equal(nickname, name.Value);
            Assert.False(name.Wrap);
            // Every character a full em at most (Latin letters four fifths), inside the label, and the label clear of the amount's.
            float ems = nickname.All(c => c < 0x1100) ? nickname.Length * 0.8f : nickname.Length;
            // Sixteen Latin letters count as 16 * 0.8 = 12.8 em and sixteen Hangul syllables as 16
            // em. The font size times that width must fit the label, with 0.01 left for rounding.
            Assert.True(name.FontSize * ems <= name.Size.X + 0.01f, $"{name.FontSize} x {ems} em in {name.Size.X}");
            // Positions are label centres, so half a width is added for the name's right edge and
            // taken off for the amount's left edge.
            Assert.True(name.Transform.LocalPosition.X + name.Size.X / 2 <= amount.Transform.LocalPosition.X - amount.Size.X / 2);
            // A short name keeps the normal size, which shows that the font shrinks only when the
            // length calls for it.
            if (nickname == "Mina") Assert.Equal(PopupController.RankingNameFontSize, name.FontSize);
        }
    }

    [Fact]
    public void APlayerOutsideTheListKeepsTheDashAndCannotOpenTheRankingTwice()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        FivePlayers(w, server);
        var loop = new Loop(w);
        var p = loop.Popups;
        // Cuts the list to three, which leaves the signed-in player, ranked fifth, outside it.
        p.RankingTop = 3;
        p.OpenRankingPopUp();
        // Opened again before the first answer is in. If the second call went through as well, its
        // rows would show up in the count below.
        p.OpenRankingPopUp();
        server.Settle(w);
        Assert.Equal(3, Rows(p).Count);
        Assert.Equal("-", Text(p.MyRanking!, "ranking_my_rank"));
        Assert.False(Medal(p.MyRanking!, 1) || Medal(p.MyRanking!, 2) || Medal(p.MyRanking!, 3));
        // Nor while the first mail popup holds the shield.
        p.CloseRankingPopUp();
        w.Frames(1);
        p.OpenFirstMailPopUp();
        p.OpenRankingPopUp();
        // The mail popup has taken the shield, and the ranking opens only while the shield is
        // free.
        Assert.False(p.RankingPopup!.ActiveSelf);
        server.Settle(w);
    }

    [Fact]
    public void ARankingWithoutAServerStaysOpenEmptyAndClosesNormally()
    {
        using var w = new GameWorld();
        // Held without using, because the server is disposed in the middle of the test to cut the
        // connection.
        var server = new LiveServer();
        server.SignIn(w, "lonely", "Lonely");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        server.Settle(w);
        var loop = new Loop(w);
        // Lets the requests made at scene start finish first, so that the ranking's own request is
        // the one that meets the dead server.
        server.Settle(w);
        server.Dispose();
        loop.Popups.OpenRankingPopUp();
        // No quit popup: the offline sign says the link is down, and the ranking stays open.
        Assert.True(w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(20)));
        w.Frames(2);
        Assert.False(ServerConnect.OpenPopup);
        Assert.True(GameObject.FindObjectOfType<OfflineSign>()!.IsShowing);
        Assert.True(loop.Popups.RankingPopup!.ActiveSelf);
        Assert.Empty(Rows(loop.Popups));
        loop.Popups.CloseRankingPopUp();
        Assert.False(loop.Popups.RankingPopup.ActiveSelf);
        Assert.False(loop.Popups.TrashShield!.ActiveSelf);
    }

    /// <summary>
    /// 999 of 60000 is 1.665 percent and reads 1.67. A world total of 0 gives a dash, since there
    /// is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(1500, 60000, "1,500", "(2.50%)")]
    [InlineData(999, 60000, "999", "(1.67%)")]
    [InlineData(1234567, 2469134, "1,234,567", "(50.00%)")]
    [InlineData(10, 0, "10", "(-)")]
    public void TotalsAndSharesReadWithSeparatorsAndTwoDecimals(int amount, int world, string shown, string share)
    {
        Assert.Equal(shown, PopupController.Amount(amount));
        Assert.Equal(share, PopupController.Share(amount, world));
    }

    [Fact]
    public void TheLastSkipTicketEntryWinsAndNoEntryLeavesTheCount()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var p = loop.Popups;
        p.Init(new List<SeaSweep.Game.Net.Shop> { new() { ItemCode = "6700", ItemCount = 3 }, new() { ItemCode = "5000", ItemCount = 1 }, new() { ItemCode = "6700", ItemCount = 5 } });
        // The two 6700 entries hold 3 and 5. The later one replaces the earlier, so the result is
        // 5 and not the sum of 8.
        Assert.Equal(5, p.SkipAdAmount);
        Assert.Equal("5", p.TxtSkipAdAmount!.Value);
        p.Init(new List<SeaSweep.Game.Net.Shop> { new() { ItemCode = "6500", ItemCount = 2 } });
        // A list without a 6700 entry leaves the count alone instead of resetting it to 0.
        Assert.Equal(5, p.SkipAdAmount);
        p.GetSkipAd(2);
        // GetSkipAd adds to the count, 5 + 2 = 7, where Init replaces it.
        Assert.Equal("7", p.TxtSkipAdAmount.Value);
    }

    [Fact]
    public void TheSkipTicketsHeldOnTheServerAreKnownWhenTheSceneStarts()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "ticket-holder", "Holder");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        // Stored on the server before the scene exists, so the count can reach the controller only
        // through what the scene loads at its start.
        ServerCalls.Instance.PostCountItemCode("6700", 4);
        server.Settle(w);
        var loop = new Loop(w);
        server.Settle(w);
        Assert.Equal(4, loop.Popups.SkipAdAmount);
        Assert.Equal("4", loop.Popups.TxtSkipAdAmount!.Value);
        Assert.Contains(loop.Popups.Items, i => i.ItemCode == "6700");
    }

    [Fact]
    public void TheSimplePopupsOpenAndCloseByTheirRulesAndTheMissionNoticeSounds()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var p = loop.Popups;
        Assert.False(p.MissionCompletePopup!.ActiveSelf);
        p.OpenMissionCompletePopUp();
        Assert.True(p.MissionCompletePopup.ActiveSelf);
        p.CloseMissionCompletePopUp();
        Assert.False(p.MissionCompletePopup.ActiveSelf);
        // The first mail popup needs the shield free, and takes it.
        p.TrashShield!.SetActive(true);
        p.OpenFirstMailPopUp();
        // The shield raised by hand plays the part of another open popup, and the mail popup must
        // refuse to open over it.
        Assert.False(p.FirstMailPopup!.ActiveSelf);
        p.TrashShield.SetActive(false);
        p.OpenFirstMailPopUp();
        Assert.True(p.FirstMailPopup.ActiveSelf && p.TrashShield.ActiveSelf);
        // The second mail popup and the delete question open although the shield is taken, since
        // they lie on top of the first.
        p.OpenSecondMailPopUp();
        p.OpenDeleteMailPopUp();
        Assert.True(p.SecondMailPopup!.ActiveSelf && p.DeleteMailPopup!.ActiveSelf);
        p.CloseDeleteMailPopUp();
        p.CloseSecondMailPopUp();
        p.CloseFirstMailPopUp();
        Assert.False(p.FirstMailPopup.ActiveSelf || p.TrashShield.ActiveSelf || p.SecondMailPopup.ActiveSelf || p.DeleteMailPopup.ActiveSelf);
    }

    [Fact]
    public void TheLoadingCoverGoesAfterASecond()
    {
        using var w = new GameWorld();
        // Loads the scene by name instead of building a Loop, so that the cover is seen before its
        // second has run down.
        w.Load(SeaSweep.Game.SceneBuilders.InGameScene.Name);
        var p = GameObject.FindObjectOfType<PopupController>()!;
        Assert.True(p.LoadingPopup!.ActiveSelf);
        // Looks 0.1 s before the limit and again 0.05 s after it, so a cover that leaves early
        // fails as well as one that stays too long.
        w.Seconds(PopupController.LoadingSeconds - 0.1f);
        Assert.True(p.LoadingPopup.ActiveSelf);
        w.Seconds(0.15f);
        Assert.False(p.LoadingPopup.ActiveSelf);
    }
}
