using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The ranking and the mail against the real server, and the popup controller's own rules.</summary>
public class PopupMenusTests
{
    private static string Text(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.gameObject.name == name) return t.text;
        throw new InvalidOperationException("no text " + name);
    }

    private static bool Medal(GameObject root, int rank)
    {
        foreach (var t in root.GetComponentsInChildren<Image>(includeInactive: true))
            if (t.gameObject.name == PopupController.MedalName(rank)) return t.gameObject.activeSelf;
        throw new InvalidOperationException("no medal " + rank);
    }

    private static List<GameObject> Rows(PopupController p)
    {
        var rows = new List<GameObject>();
        for (var i = 0; i < p.rankingScroll!.transform.childCount; i++)
        {
            var row = p.rankingScroll.transform.GetChild(i).gameObject;
            if (!row.isDestroyed) rows.Add(row);
        }
        return rows;
    }

    /// <summary>Five players (the sign-in limit allows no more in a moment), each with a total of its own: player k holds 2000 − 100 k.</summary>
    private static void FivePlayers(GameWorld w, LiveServer server)
    {
        for (var k = 1; k <= Players; k++)
        {
            server.SignIn(w, $"rank-{k}", $"Sailor{k:00}");
            LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
            LiveServer.Wait(w, ServerConnect.Request("POST", Url.Name.Trash, new FieldMap
            {
                { "user_no", UserInfo.Instance.user_no! }, { "today_amount", (2000 - 100 * k).ToString(System.Globalization.CultureInfo.InvariantCulture) },
            }));
        }
        server.Settle(w);
    }

    private const int Players = 5;

    [Fact]
    public void The_ranking_lists_the_top_players_and_marks_the_players_own_row()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        FivePlayers(w, server);
        // Signed in last: Sailor05, ranked 5th with 1,500.
        var loop = new Loop(w);
        var p = loop.popups;
        server.Settle(w);
        w.Click(loop.Widget(GameObject.Find("Sea Controls")!, "Ranking Button"));
        Assert.True(p.trashShield!.activeSelf);
        Assert.True(p.rankingPopup!.activeSelf);
        server.Settle(w);
        var rows = Rows(p);
        Assert.Equal(Players, rows.Count);
        const int world = Players * 2000 - 100 * Players * (Players + 1) / 2;
        Assert.Equal("Sailor01", Text(rows[0], "ranking_anothr_username"));
        Assert.Equal("1,900", Text(rows[0], "ranking_anothr_gether"));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:0.00}%)", 1900f / world * 100f), Text(rows[0], "ranking_anothr_gether_percent"));
        Assert.True(Medal(rows[0], 1));
        Assert.True(Medal(rows[2], 3));
        Assert.Equal("", Text(rows[2], "ranking_anothr_rank"));
        Assert.Equal("4", Text(rows[3], "ranking_anothr_rank"));
        Assert.False(Medal(rows[3], 1) || Medal(rows[3], 2) || Medal(rows[3], 3));

        var mine = p.myRanking!;
        Assert.Equal("Sailor05", Text(mine, "ranking_my_username"));
        Assert.Equal("1,500", Text(mine, "ranking_my_gether"));
        Assert.Equal("5", Text(mine, "ranking_my_rank"));
        Assert.False(Medal(mine, 1) || Medal(mine, 2) || Medal(mine, 3));
        Assert.True(rows[4].transform.Find(PopupController.RankingMineMark)!.gameObject.activeSelf);
        Assert.False(rows[3].transform.Find(PopupController.RankingMineMark)!.gameObject.activeSelf);

        // Closing empties the list; a player ranked second sees the second medal and no rank number.
        p.CloseRankingPopUp();
        w.Frames(1);
        Assert.Empty(Rows(p));
        Assert.False(p.trashShield.activeSelf);
        UserInfo.Instance.nickname = "Sailor02";
        p.OpenRankingPopUp();
        server.Settle(w);
        Assert.Equal(Players, Rows(p).Count);
        Assert.True(Medal(mine, 2));
        Assert.False(Medal(mine, 1) || Medal(mine, 3));
        Assert.Equal("-", Text(mine, "ranking_my_rank"));
        Assert.False(ServerConnect.openPopup);
    }

    [Theory]
    [InlineData("바다를지키는청소부바다를지키는청")]
    [InlineData("WWWWWWWWWWWWWWWW")]
    [InlineData("Mina")]
    public void A_name_of_any_allowed_length_fits_its_ranking_row_on_one_line(string nickname)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "long-name", nickname);
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        LiveServer.Wait(w, ServerConnect.Request("POST", Url.Name.Trash, new FieldMap { { "user_no", UserInfo.Instance.user_no! }, { "today_amount", "700" } }));
        Assert.True(nickname.Length <= NicknameRequests.MaxLength);
        var loop = new Loop(w);
        server.Settle(w);
        loop.popups.OpenRankingPopUp();
        server.Settle(w);
        foreach (var row in new[] { Rows(loop.popups)[0], loop.popups.myRanking! })
        {
            var texts = row.GetComponentsInChildren<Text>(includeInactive: true).ToDictionary(t => t.gameObject.name);
            var name = texts.Values.Single(t => t.gameObject.name.EndsWith("_username", StringComparison.Ordinal));
            var amount = texts.Values.Single(t => t.gameObject.name.EndsWith("_gether", StringComparison.Ordinal));
            Assert.Equal(nickname, name.text);
            Assert.False(name.wrap);
            // Every character a full em at most (Latin letters four fifths), inside the label, and the label clear of the amount's.
            float ems = nickname.All(c => c < 0x1100) ? nickname.Length * 0.8f : nickname.Length;
            Assert.True(name.fontSize * ems <= name.size.X + 0.01f, $"{name.fontSize} x {ems} em in {name.size.X}");
            Assert.True(name.transform.localPosition.X + name.size.X / 2 <= amount.transform.localPosition.X - amount.size.X / 2);
            if (nickname == "Mina") Assert.Equal(PopupController.RankingNameFontSize, name.fontSize);
        }
    }

    [Fact]
    public void A_player_outside_the_list_keeps_the_dash_and_cannot_open_the_ranking_twice()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        FivePlayers(w, server);
        var loop = new Loop(w);
        var p = loop.popups;
        p.rankingTop = 3;
        p.OpenRankingPopUp();
        p.OpenRankingPopUp();
        server.Settle(w);
        Assert.Equal(3, Rows(p).Count);
        Assert.Equal("-", Text(p.myRanking!, "ranking_my_rank"));
        Assert.False(Medal(p.myRanking!, 1) || Medal(p.myRanking!, 2) || Medal(p.myRanking!, 3));
        // Nor while the first mail popup holds the shield.
        p.CloseRankingPopUp();
        w.Frames(1);
        p.OpenFirstMailPopUp();
        p.OpenRankingPopUp();
        Assert.False(p.rankingPopup!.activeSelf);
        server.Settle(w);
    }

    [Fact]
    public void A_ranking_without_a_server_stays_open_empty_and_closes_normally()
    {
        using var w = new GameWorld();
        var server = new LiveServer();
        server.SignIn(w, "lonely", "Lonely");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
        var loop = new Loop(w);
        server.Settle(w);
        server.Dispose();
        loop.popups.OpenRankingPopUp();
        // No quit popup: the offline sign says the link is down, and the ranking stays open.
        Assert.True(w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(20)));
        w.Frames(2);
        Assert.False(ServerConnect.openPopup);
        Assert.True(GameObject.FindObjectOfType<OfflineSign>()!.IsShowing);
        Assert.True(loop.popups.rankingPopup!.activeSelf);
        Assert.Empty(Rows(loop.popups));
        loop.popups.CloseRankingPopUp();
        Assert.False(loop.popups.rankingPopup.activeSelf);
        Assert.False(loop.popups.trashShield!.activeSelf);
    }

    [Theory]
    [InlineData(1500, 60000, "1,500", "(2.50%)")]
    [InlineData(999, 60000, "999", "(1.67%)")]
    [InlineData(1234567, 2469134, "1,234,567", "(50.00%)")]
    [InlineData(10, 0, "10", "(-)")]
    public void Totals_and_shares_read_with_separators_and_two_decimals(int amount, int world, string shown, string share)
    {
        Assert.Equal(shown, PopupController.Amount(amount));
        Assert.Equal(share, PopupController.Share(amount, world));
    }

    [Fact]
    public void The_last_skip_ticket_entry_wins_and_no_entry_leaves_the_count()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var p = loop.popups;
        p.Init(new List<SeaSweep.Game.Net.Shop> { new() { item_code = "6700", item_count = 3 }, new() { item_code = "5000", item_count = 1 }, new() { item_code = "6700", item_count = 5 } });
        Assert.Equal(5, p.skipAdAmount);
        Assert.Equal("5", p.txtSkipAdAmount!.text);
        p.Init(new List<SeaSweep.Game.Net.Shop> { new() { item_code = "6500", item_count = 2 } });
        Assert.Equal(5, p.skipAdAmount);
        p.GetSkipAd(2);
        Assert.Equal("7", p.txtSkipAdAmount.text);
    }

    [Fact]
    public void The_skip_tickets_held_on_the_server_are_known_when_the_scene_starts()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "ticket-holder", "Holder");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        CollectionManager.Instance.PostCountItemCode("6700", 4);
        server.Settle(w);
        var loop = new Loop(w);
        server.Settle(w);
        Assert.Equal(4, loop.popups.skipAdAmount);
        Assert.Equal("4", loop.popups.txtSkipAdAmount!.text);
        Assert.Contains(loop.popups.items, i => i.item_code == "6700");
    }

    [Fact]
    public void The_simple_popups_open_and_close_by_their_rules_and_the_mission_notice_sounds()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var p = loop.popups;
        Assert.False(p.missionCompletePopup!.activeSelf);
        p.OpenMissionCompletePopUp();
        Assert.True(p.missionCompletePopup.activeSelf);
        p.CloseMissionCompletePopUp();
        Assert.False(p.missionCompletePopup.activeSelf);
        // The first mail popup needs the shield free, and takes it.
        p.trashShield!.SetActive(true);
        p.OpenFirstMailPopUp();
        Assert.False(p.firstMailPopup!.activeSelf);
        p.trashShield.SetActive(false);
        p.OpenFirstMailPopUp();
        Assert.True(p.firstMailPopup.activeSelf && p.trashShield.activeSelf);
        p.OpenSecondMailPopUp();
        p.OpenDeleteMailPopUp();
        Assert.True(p.secondMailPopup!.activeSelf && p.deleteMailPopup!.activeSelf);
        p.CloseDeleteMailPopUp();
        p.CloseSecondMailPopUp();
        p.CloseFirstMailPopUp();
        Assert.False(p.firstMailPopup.activeSelf || p.trashShield.activeSelf || p.secondMailPopup.activeSelf || p.deleteMailPopup.activeSelf);
    }

    [Fact]
    public void The_loading_cover_goes_after_a_second()
    {
        using var w = new GameWorld();
        w.Load(SeaSweep.Game.Scenes.InGameScene.Name);
        var p = GameObject.FindObjectOfType<PopupController>()!;
        Assert.True(p.loadingPopup!.activeSelf);
        w.Seconds(PopupController.LoadingSeconds - 0.1f);
        Assert.True(p.loadingPopup.activeSelf);
        w.Seconds(0.15f);
        Assert.False(p.loadingPopup.activeSelf);
    }
}
