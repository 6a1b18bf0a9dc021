using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Collection;

public class MissionTests
{
    private static void Cushions(int n) { for (var i = 0; i < n; i++) UserInfo.Instance.SetCushion(); }

    /// <summary>A player signed in on the real server, which pays the claims.</summary>
    private sealed class Signed : IDisposable
    {
        public readonly GameWorld w = new();
        public readonly LiveServer server;

        public Signed()
        {
            server = new LiveServer();
            server.SignIn(w);
            UserInfo.Instance.reports = CollectionManager.Instance;
            LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
            // The day's and all-time amounts that follow the record are in before the test sets its own.
            server.Settle(w);
        }

        /// <summary>Presses the slot's reward and waits (no game time passing) for the server's answer.</summary>
        public void Claim(UICollectionMission slot)
        {
            slot.RewardMission();
            Assert.True(w.UntilAnswered(() => !slot.claiming, TimeSpan.FromSeconds(30)), "the server answered the claim");
        }

        public int ServerCycle()
        {
            server.Settle(w);
            var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Info, new FieldMap()));
            Assert.True(ServerJson.TryParse<UserInfoRes>(text, out var res));
            return res.userinfo!.cycle;
        }

        public void Dispose() { w.Dispose(); server.Dispose(); }
    }

    [Fact]
    public void With_nothing_completed_each_slot_starts_its_chain_with_its_progress()
    {
        using var w = new GameWorld();
        Cushions(3);
        UserInfo.Instance.total_amount = 250;
        var s = new BookScene(w, found: ["3000"], completed: []);
        var b = s.book;
        string[] codes = ["1000", "1004", "1006", "1011", "1015", "1016", "1019", "1022"];
        for (var i = 0; i < 8; i++) Assert.Equal(codes[i], b.Slot(i)!.myMissionData!.index);
        Assert.Equal("3 / 10", b.missionCushion!.goalAmount!.text);
        Assert.Equal(0.3f, b.missionCushion.gauge!.fillAmount, 4);
        Assert.Equal("1 / 5", b.missionGC!.goalAmount!.text);
        Assert.Equal("250 / 1000", b.missionCycle!.goalAmount!.text);
        Assert.Equal("0 / 1", b.missionAds!.goalAmount!.text);
        Assert.False(b.missionVIP!.goalAmount!.gameObject.activeSelf);
        Assert.Equal(0, b.missionVIP.gauge!.fillAmount);
        Assert.False(b.missionVIP.IsFinished);
        Assert.Equal("100", b.missionCushion.rewardAmount!.text);
        Assert.Equal("쿠션 입문", b.missionCushion.missionName!.text);
        Assert.False(b.missionCushion.claimLabel!.activeSelf);
    }

    [Fact]
    public void Completed_missions_move_each_chain_to_its_first_unlisted_mission()
    {
        using var w = new GameWorld();
        Cushions(20);
        var s = new BookScene(w, completed: ["1000", "1001", "1016", "1017", "1011", "77", "2000", "abc"], found: []);
        Assert.Equal("1002", s.book.missionCushion!.myMissionData!.index);
        Assert.Equal("20 / 150", s.book.missionCushion.goalAmount!.text);
        Assert.Equal("1018", s.book.missionDolphin!.myMissionData!.index);
        Assert.Equal("1012", s.book.missionAds!.myMissionData!.index);
        Assert.Equal("1019", s.book.missionMeteor!.myMissionData!.index);
    }

    [Fact]
    public void The_special_mission_listed_by_the_server_shows_full_without_goal_text_and_complete()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: [], completed: ["1015"]);
        var vip = s.book.missionVIP!;
        Assert.Equal("1015", vip.myMissionData!.index);
        Assert.Equal(1f, vip.gauge!.fillAmount);
        Assert.False(vip.goalAmount!.gameObject.activeSelf);
        Assert.True(vip.missionComplete!.activeSelf);
        var cycle = UserInfo.Instance.GetCycle();
        vip.RewardMission();
        Assert.Equal(cycle, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void A_finished_chain_listed_by_the_server_shows_its_last_goal_complete()
    {
        using var w = new GameWorld();
        Cushions(7);
        var s = new BookScene(w, found: [], completed: ["1000", "1001", "1002", "1003"]);
        var slot = s.book.missionCushion!;
        Assert.Equal("1003", slot.myMissionData!.index);
        Assert.True(slot.IsFinished);
        // Refreshed after the finishing pass: the progress against the last goal, under the completion mark.
        Assert.Equal("7 / 500", slot.goalAmount!.text);
        Assert.Equal(7f / 500f, slot.gauge!.fillAmount, 4);
        var cycle = UserInfo.Instance.GetCycle();
        slot.RewardMission();
        Assert.Equal(cycle, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void Progress_above_the_goal_reads_as_it_is_with_a_full_bar()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: [], completed: []);
        var slot = s.book.missionGC!;
        slot.MissionAmount(7);
        Assert.Equal("7 / 5", slot.goalAmount!.text);
        Assert.Equal(1f, slot.gauge!.fillAmount);
        Assert.True(slot.IsClaimable);
        Assert.True(slot.claimLabel!.activeSelf);
        slot.MissionAmount(2.5f);
        Assert.Equal("2.5 / 5", slot.goalAmount.text);
    }

    [Fact]
    public void Pressing_the_reward_below_a_full_bar_does_nothing()
    {
        using var w = new GameWorld();
        Cushions(9);
        var s = new BookScene(w, found: [], completed: []);
        s.book.missionCushion!.RewardMission();
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.False(s.Shown(s.popups.missionCompletePopup));
        Assert.Equal("1000", s.book.missionCushion.myMissionData!.index);
    }

    [Fact]
    public void Claiming_pays_shows_the_notice_and_moves_on_at_once_when_the_next_goal_is_met_too()
    {
        using var p = new Signed();
        var w = p.w;
        var s = new BookScene(w, found: [], completed: []);
        for (var i = 0; i < 12; i++) UserMissionInfo.Instance.SetMissionDolphinCount();
        s.book.SetDolphinAmount();
        var dolphin = s.book.missionDolphin!;
        p.Claim(dolphin);
        Assert.True(s.Shown(s.popups.missionCompletePopup));
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.Equal("1017", dolphin.myMissionData!.index);
        Assert.True(dolphin.IsClaimable);
        Assert.Equal("12 / 10", dolphin.goalAmount!.text);
        s.popups.CloseMissionCompletePopUp();
        p.Claim(dolphin);
        Assert.Equal(600, UserInfo.Instance.GetCycle());
        Assert.Equal("1018", dolphin.myMissionData!.index);
        Assert.False(dolphin.IsClaimable);
        Assert.Equal(12f / 30f, dolphin.gauge!.fillAmount, 4);
        Assert.Equal("12 / 30", dolphin.goalAmount.text);
        Assert.Equal(600, p.ServerCycle());
    }

    [Fact]
    public void The_last_mission_of_a_chain_pays_once_shows_the_mark_and_stays()
    {
        using var p = new Signed();
        var w = p.w;
        for (var i = 0; i < 31; i++) UserMissionInfo.Instance.SetMissionBirdsCount();
        var s = new BookScene(w, found: [], completed: ["1022", "1023"]);
        var birds = s.book.missionBirds!;
        Assert.Equal("1024", birds.myMissionData!.index);
        p.Claim(birds);
        Assert.Equal(1500, UserInfo.Instance.GetCycle());
        Assert.True(birds.IsFinished);
        Assert.Equal("1024", birds.myMissionData!.index);
        p.Claim(birds);
        Assert.Equal(1500, UserInfo.Instance.GetCycle());
        Assert.Equal(1500, p.ServerCycle());
    }

    public static TheoryData<int> Chains => new() { 0, 1, 2, 3, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_chain_can_be_claimed_through_to_its_end_paying_each_reward_once(int slotIndex)
    {
        using var p = new Signed();
        var w = p.w;
        // Enough of everything for every goal.
        Cushions(500);
        for (var i = 0; i < 50; i++) UserInfo.Instance.SetAds();
        UserInfo.Instance.total_amount = 100000;
        for (var i = 0; i < 30; i++) { UserMissionInfo.Instance.SetMissionDolphinCount(); UserMissionInfo.Instance.SetmMissionMeteorCount(); UserMissionInfo.Instance.SetMissionBirdsCount(); }
        var found = Enumerable.Range(0, 15).Select(k => (3000 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var s = new BookScene(w, found: found, completed: []);
        var slot = s.book.Slot(slotIndex)!;
        var first = int.Parse(s.book.firstMissionSetting[slotIndex]);
        var last = int.Parse(slot.missionEnd.First(c => int.Parse(c) >= first));
        var table = s.book.missionDatas;
        var expected = 0;
        for (var code = first; code <= last; code++)
        {
            Assert.Equal(code.ToString(System.Globalization.CultureInfo.InvariantCulture), slot.myMissionData!.index);
            Assert.True(slot.IsClaimable, $"mission {code} claimable");
            expected += table.Single(m => m.index == slot.myMissionData.index).mission_reward;
            p.Claim(slot);
            Assert.Equal(expected, UserInfo.Instance.GetCycle());
        }
        Assert.True(slot.IsFinished);
        p.Claim(slot);
        Assert.Equal(expected, UserInfo.Instance.GetCycle());
        Assert.Equal(expected, p.ServerCycle());
        Assert.Equal(last.ToString(System.Globalization.CultureInfo.InvariantCulture), slot.myMissionData!.index);
    }

    [Fact]
    public void A_mission_the_server_already_paid_moves_the_slot_on_and_pays_nothing_again()
    {
        using var p = new Signed();
        var s = new BookScene(p.w, found: [], completed: []);
        for (var i = 0; i < 3; i++) UserMissionInfo.Instance.SetMissionDolphinCount();
        s.book.SetDolphinAmount();
        var dolphin = s.book.missionDolphin!;
        // Paid already (another device, or an answer lost on the way): the server says so.
        Assert.Equal(200, LiveServer.Wait(p.w, CollectionManager.Instance.ClaimMission("1016"))!.status);
        var cycle = UserInfo.Instance.GetCycle();
        Assert.Equal(100, cycle);
        p.Claim(dolphin);
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.False(s.Shown(s.popups.missionCompletePopup));
        Assert.Equal("1017", dolphin.myMissionData!.index);
        Assert.Equal(100, p.ServerCycle());
    }

    [Fact]
    public void Without_the_server_a_claim_pays_nothing_shows_no_reward_and_the_sign_says_why()
    {
        using var p = new Signed();
        var s = new BookScene(p.w, found: [], completed: []);
        UserInfo.Instance.SetAds();
        p.w.Frames(1);
        var ads = s.book.missionAds!;
        Assert.True(ads.IsClaimable);
        p.server.Settle(p.w);
        var sign = GameObject.FindObjectOfType<SeaSweep.Game.Screens.OfflineSign>(includeInactive: true)!;
        p.server.Dispose();
        // The next report finds no server.
        UserInfo.Instance.SetCushion();
        Assert.True(p.w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        p.w.Frames(1);
        Assert.True(sign.IsShowing);
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.OfflineSign), sign.line!.text);
        ads.RewardMission();
        p.w.Frames(1);
        Assert.False(ads.claiming);
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.False(s.Shown(s.popups.missionCompletePopup));
        Assert.Equal("1011", ads.myMissionData!.index);
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.MissionNeedsLink), sign.line!.text);
        Assert.DoesNotContain(Outbox.Instance.Waiting, e => e.path == Outbox.MissionClaimPath);
    }

    [Fact]
    public void Counters_raised_in_play_follow_on_the_bars()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: [], completed: []);
        Cushions(4);
        UserInfo.Instance.SetAds();
        w.Frames(1);
        Assert.Equal("4 / 10", s.book.missionCushion!.goalAmount!.text);
        Assert.Equal("1 / 1", s.book.missionAds!.goalAmount!.text);
        Assert.True(s.book.missionAds.IsClaimable);
    }

    [Fact]
    public void The_counters_are_loaded_with_the_missions_and_survive_a_restart()
    {
        string saved;
        using (var w = new GameWorld())
        {
            var s = new BookScene(w, found: [], completed: []);
            Assert.True(File.Exists(UserMissionInfo.Instance.FilePath));
            for (var i = 0; i < 3; i++) UserMissionInfo.Instance.SetmMissionMeteorCount();
            s.book.SetMeteorAmount();
            Assert.Equal("3 / 1", s.book.missionMeteor!.goalAmount!.text);
            saved = File.ReadAllText(UserMissionInfo.Instance.FilePath);
        }

        // A new run on the same computer: the file is still there, the counts come back with the mission list.
        using var again = new GameWorld();
        File.WriteAllText(Path.Combine(again.dataDir, "user_mission_data.json"), saved);
        Assert.Equal(0, UserMissionInfo.Instance.GetmMissionMeteorCount());
        var scene = new BookScene(again, found: [], completed: []);
        Assert.Equal(3, UserMissionInfo.Instance.GetmMissionMeteorCount());
        Assert.Equal("3 / 1", scene.book.missionMeteor!.goalAmount!.text);
        Assert.Equal("0 / 1", scene.book.missionDolphin!.goalAmount!.text);
    }

    [Fact]
    public void Mission_texts_follow_the_language()
    {
        using var w = new GameWorld();
        SeaSweep.Game.Settings.GameLinks.langTableUrl = "";
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(m => m.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(0);
        var s = new BookScene(w, found: ["3002"], completed: []);
        // The mission page wakes its texts when it is first shown.
        GameObject.Find(Scenes.CollectionPage.PageName)!.GetComponent<SeaSweep.Game.Shop.Inventory>()!.ButtonClick("mission_button");
        w.Frames(1);
        lang.SetLangIndex(1);
        Assert.Equal("Bank Shot Rookie", s.book.missionCushion!.missionName!.text);
        Assert.Equal("Clean King", s.book.uiTrashList[2].trashName!.text);
        lang.SetLangIndex(0);
        Assert.Equal("쿠션 입문", s.book.missionCushion.missionName.text);
        Assert.Equal("클린킹", s.book.uiTrashList[2].trashName!.text);
    }

    [Fact]
    public void The_reward_notice_stands_over_the_whole_book_page_and_its_switches_neither_draw_over_it_nor_take_presses()
    {
        // The notice shows once the server has paid the claim.
        using var p = new Signed();
        var w = p.w;
        Cushions(10);
        var s = new BookScene(w, found: [], completed: []);
        // The scene's loading cover takes the pointer for its first second.
        w.Seconds(SeaSweep.Game.Screens.PopupController.LoadingSeconds + 0.1f);
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!;
        w.Click(view.btnlist[1]!.GetComponent<Widget>()!);
        w.Seconds(SeaSweep.Game.Screens.ViewController.PageSlideSeconds + 0.05f);
        var page = GameObject.FindObjectOfType<CollectionPageControls>()!;
        Assert.True(page.missionTab!.GetComponent<Widget>()!.ScreenRect()!.Value.x > 0, "the page is in view");
        w.Click(page.missionTab!.GetComponent<Widget>()!);
        w.Frames(1);
        var slot = s.book.missionCushion!;
        Assert.True(slot.IsClaimable);
        w.Click(slot.rewardBtn!.GetComponent<Widget>()!);
        Assert.True(w.UntilAnswered(() => !slot.claiming, TimeSpan.FromSeconds(30)), "the server answered the claim");
        var notice = s.popups.missionCompletePopup!;
        Assert.True(s.Shown(notice));

        bool InNotice(Widget? hit)
        {
            for (var t = hit?.gameObject.transform; t != null; t = t.parent)
                if (t == notice.transform) return true;
            return false;
        }
        var order = new List<Widget>();
        SeaSweep.Engine.UI.PointerRouter.CollectDrawOrder(w.runtime, order);
        var noticeAt = order.FindIndex(InNotice);
        foreach (var control in new[] { page.collectionHalf!, page.itemHalf!, page.bookTab!, page.emblemTab!, page.missionTab! })
        {
            var widget = control.GetComponent<Widget>()!;
            // Drawn under the notice, and a press where it stands lands on the notice.
            Assert.True(order.IndexOf(widget) < noticeAt, control.gameObject.name + " is drawn under the notice");
            var r = widget.ScreenRect()!.Value;
            Assert.True(InNotice(w.runtime.pointer.HitWidget(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2))), control.gameObject.name + " is covered");
        }
        // Pressing where My Items stands neither switches the half nor hides the notice.
        w.Click(page.itemHalf!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.True(s.Shown(notice));
        Assert.False(s.Shown(page.itemView));
        Assert.True(s.Shown(page.missionView));
        w.Click(page.missionOk!.GetComponent<Widget>()!);
        Assert.False(s.Shown(notice));
    }
}
