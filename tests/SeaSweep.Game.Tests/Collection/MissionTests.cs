/*
 * Checks the book's mission slots: which mission of its chain a slot shows, how progress appears
 * as text and bar, and what a claim pays. Display tests build a BookScene from given found and
 * completed lists in a plain GameWorld; tests that get paid use Signed, because the server does
 * the paying. Progress comes from counters in the shared UserInfo and UserMissionInfo, which reach
 * the slots when the book is built, when one of its Set methods is called, or when a frame runs. A
 * paid claim then raises the cycle and moves the slot to the next mission, or marks the chain
 * finished.
 */
using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Collection;

public class MissionTests
{
    /// <summary>
    /// SetCushion adds one per call, so this adds n to the count and does not set it to n.
    /// </summary>
    private static void Cushions(int n) { for (var i = 0; i < n; i++) UserInfo.Instance.SetCushion(); }

    /// <summary>A player signed in on the real server, which pays the claims.</summary>
    private sealed class Signed : IDisposable
    {
        /// <summary>
        /// Made by the field initialiser, so the world already stands when the constructor body
        /// starts the server and signs in on it.
        /// </summary>
        public readonly GameWorld W = new();
        public readonly LiveServer Server;

        public Signed()
        {
            Server = new LiveServer();
            Server.SignIn(W);
            // From here on counter changes are reported to the server, which the offline test
            // relies on to notice the lost link.
            UserInfo.Instance.Reports = ServerCalls.Instance;
            LiveServer.Wait(W, ServerCalls.Instance.GetUserInfo());
            // The day's and all-time amounts that follow the record are in before the test sets its own.
            Server.Settle(W);
        }

        /// <summary>Presses the slot's reward and waits (no game time passing) for the server's answer.</summary>
        public void Claim(UICollectionMission slot)
        {
            // A press that is turned down at once leaves Claiming false, so the wait ends straight
            // away. That lets tests also use this on a finished slot to show that nothing more is
            // paid.
            slot.RewardMission();
            Assert.True(W.UntilAnswered(() => !slot.Claiming, TimeSpan.FromSeconds(30)), "the server answered the claim");
        }

        /// <summary>
        /// Settles first so that payments and reports under way are counted, then reads the record
        /// afresh. Comparing it with the local cycle shows whether game and server agree.
        /// </summary>
        public int ServerCycle()
        {
            Server.Settle(W);
            var text = LiveServer.Wait(W, ServerConnect.Request("GET", Url.Instance.Info, new FieldMap()));
            Assert.True(ServerJson.TryParse<UserInfoRes>(text, out var res));
            return res.Userinfo!.Cycle;
        }

        /// <summary>
        /// The world goes before the server, so no game code is left running against a stopped one.
        /// The offline test has already disposed the server by then, so its Dispose must bear a
        /// second call.
        /// </summary>
        public void Dispose() { W.Dispose(); Server.Dispose(); }
    }

    [Fact]
    public void WithNothingCompletedEachSlotStartsItsChainWithItsProgress()
    {
        using var w = new GameWorld();
        // The counters are set before the book is built, because building it is what copies them
        // into the slots here.
        Cushions(3);
        UserInfo.Instance.TotalAmount = 250;
        var s = new BookScene(w, found: ["3000"], completed: []);
        var b = s.Book;
        // The first code of the eight chains, in slot order. A chain runs up to the code before
        // the next one's first, so the cushion chain is 1000 to 1003 and the special mission 1015
        // stands alone.
        string[] codes = ["1000", "1004", "1006", "1011", "1015", "1016", "1019", "1022"];
        for (var i = 0; i < 8; i++) Assert.Equal(codes[i], b.Slot(i)!.MyMissionData!.Index);
        Assert.Equal("3 / 10", b.MissionCushion!.GoalAmount!.Value);
        Assert.Equal(0.3f, b.MissionCushion.Gauge!.FillAmount, 4);
        // One found kind, 3000, gives one step towards the five that this mission asks for.
        Assert.Equal("1 / 5", b.MissionGC!.GoalAmount!.Value);
        Assert.Equal("250 / 1000", b.MissionCycle!.GoalAmount!.Value);
        Assert.Equal("0 / 1", b.MissionAds!.GoalAmount!.Value);
        // The special mission has no amount to count towards, so its goal text is hidden and its
        // bar stays empty until the server lists it as completed.
        Assert.False(b.MissionVIP!.GoalAmount!.GameObject.ActiveSelf);
        Assert.Equal(0, b.MissionVIP.Gauge!.FillAmount);
        Assert.False(b.MissionVIP.IsFinished);
        Assert.Equal("100", b.MissionCushion.RewardAmount!.Value);
        Assert.Equal("쿠션 입문", b.MissionCushion.MissionName!.Value);
        Assert.False(b.MissionCushion.ClaimLabel!.ActiveSelf);
    }

    [Fact]
    public void CompletedMissionsMoveEachChainToItsFirstUnlistedMission()
    {
        using var w = new GameWorld();
        Cushions(20);
        // With 1000 and 1001 listed the cushion slot moves to 1002, and 1019, not listed, stays
        // first in the meteor chain. The entries 77, 2000 and abc belong to no mission and must be
        // passed over without disturbing the others.
        var s = new BookScene(w, completed: ["1000", "1001", "1016", "1017", "1011", "77", "2000", "abc"], found: []);
        Assert.Equal("1002", s.Book.MissionCushion!.MyMissionData!.Index);
        Assert.Equal("20 / 150", s.Book.MissionCushion.GoalAmount!.Value);
        Assert.Equal("1018", s.Book.MissionDolphin!.MyMissionData!.Index);
        Assert.Equal("1012", s.Book.MissionAds!.MyMissionData!.Index);
        Assert.Equal("1019", s.Book.MissionMeteor!.MyMissionData!.Index);
    }

    [Fact]
    public void TheSpecialMissionListedByTheServerShowsFullWithoutGoalTextAndComplete()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: [], completed: ["1015"]);
        var vip = s.Book.MissionVIP!;
        Assert.Equal("1015", vip.MyMissionData!.Index);
        Assert.Equal(1f, vip.Gauge!.FillAmount);
        Assert.False(vip.GoalAmount!.GameObject.ActiveSelf);
        Assert.True(vip.MissionComplete!.ActiveSelf);
        // The bar is full, yet the mission is already complete, so a press must leave the cycle as
        // it was.
        var cycle = UserInfo.Instance.GetCycle();
        vip.RewardMission();
        Assert.Equal(cycle, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void AFinishedChainListedByTheServerShowsItsLastGoalComplete()
    {
        using var w = new GameWorld();
        Cushions(7);
        // The whole cushion chain is listed, so there is no unlisted mission to move to and the
        // slot falls back on the last one, 1003.
        var s = new BookScene(w, found: [], completed: ["1000", "1001", "1002", "1003"]);
        var slot = s.Book.MissionCushion!;
        Assert.Equal("1003", slot.MyMissionData!.Index);
        Assert.True(slot.IsFinished);
        // Refreshed after the finishing pass: the progress against the last goal, under the completion mark.
        Assert.Equal("7 / 500", slot.GoalAmount!.Value);
        Assert.Equal(7f / 500f, slot.Gauge!.FillAmount, 4);
        var cycle = UserInfo.Instance.GetCycle();
        slot.RewardMission();
        Assert.Equal(cycle, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void ProgressAboveTheGoalReadsAsItIsWithAFullBar()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: [], completed: []);
        var slot = s.Book.MissionGC!;
        // 7 of 5 would fill the bar to 1.4; the bar stops at 1 while the text keeps the real
        // amount.
        slot.MissionAmount(7);
        Assert.Equal("7 / 5", slot.GoalAmount!.Value);
        Assert.Equal(1f, slot.Gauge!.FillAmount);
        Assert.True(slot.IsClaimable);
        Assert.True(slot.ClaimLabel!.ActiveSelf);
        // A fractional amount keeps its decimals in the text and is not rounded to a whole number.
        slot.MissionAmount(2.5f);
        Assert.Equal("2.5 / 5", slot.GoalAmount.Value);
    }

    [Fact]
    public void PressingTheRewardBelowAFullBarDoesNothing()
    {
        using var w = new GameWorld();
        // Nine of ten leaves the bar at 0.9, one short of the goal. The press ends there, so a
        // plain world without a server is enough.
        Cushions(9);
        var s = new BookScene(w, found: [], completed: []);
        s.Book.MissionCushion!.RewardMission();
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.False(s.Shown(s.Popups.MissionCompletePopup));
        Assert.Equal("1000", s.Book.MissionCushion.MyMissionData!.Index);
    }

    [Fact]
    public void ClaimingPaysShowsTheNoticeAndMovesOnAtOnceWhenTheNextGoalIsMetToo()
    {
        using var p = new Signed();
        var w = p.W;
        var s = new BookScene(w, found: [], completed: []);
        // Twelve passes meet the goals of 1016 (1) and 1017 (10) but not of 1018 (30). The two
        // claims therefore pay 100 and then 500, and the slot comes to rest at 12 of 30, a bar of
        // 0.4.
        for (var i = 0; i < 12; i++) UserMissionInfo.Instance.SetMissionDolphinCount();
        s.Book.SetDolphinAmount();
        var dolphin = s.Book.MissionDolphin!;
        p.Claim(dolphin);
        Assert.True(s.Shown(s.Popups.MissionCompletePopup));
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.Equal("1017", dolphin.MyMissionData!.Index);
        Assert.True(dolphin.IsClaimable);
        Assert.Equal("12 / 10", dolphin.GoalAmount!.Value);
        s.Popups.CloseMissionCompletePopUp();
        p.Claim(dolphin);
        Assert.Equal(600, UserInfo.Instance.GetCycle());
        Assert.Equal("1018", dolphin.MyMissionData!.Index);
        Assert.False(dolphin.IsClaimable);
        Assert.Equal(12f / 30f, dolphin.Gauge!.FillAmount, 4);
        Assert.Equal("12 / 30", dolphin.GoalAmount.Value);
        Assert.Equal(600, p.ServerCycle());
    }

    [Fact]
    public void TheLastMissionOfAChainPaysOnceShowsTheMarkAndStays()
    {
        using var p = new Signed();
        var w = p.W;
        for (var i = 0; i < 31; i++) UserMissionInfo.Instance.SetMissionBirdsCount();
        // Listing 1022 and 1023 as completed puts the slot on 1024, the chain's last. The list
        // goes only to the book, so the server's total at the end holds this one reward of 1500.
        var s = new BookScene(w, found: [], completed: ["1022", "1023"]);
        var birds = s.Book.MissionBirds!;
        Assert.Equal("1024", birds.MyMissionData!.Index);
        p.Claim(birds);
        Assert.Equal(1500, UserInfo.Instance.GetCycle());
        Assert.True(birds.IsFinished);
        Assert.Equal("1024", birds.MyMissionData!.Index);
        // The slot still shows 1024 with its goal met, so only the finished mark keeps this second
        // claim from paying again.
        p.Claim(birds);
        Assert.Equal(1500, UserInfo.Instance.GetCycle());
        Assert.Equal(1500, p.ServerCycle());
    }

    /// <summary>
    /// Slot 4 is left out: it holds the special mission 1015, which no counter fills, so it cannot
    /// be claimed through like the others.
    /// </summary>
    public static TheoryData<int> Chains => new() { 0, 1, 2, 3, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EachChainCanBeClaimedThroughToItsEndPayingEachRewardOnce(int slotIndex)
    {
        using var p = new Signed();
        var w = p.W;
        // Enough of everything for every goal.
        Cushions(500);
        for (var i = 0; i < 50; i++) UserInfo.Instance.SetAds();
        UserInfo.Instance.TotalAmount = 100000;
        for (var i = 0; i < 30; i++) { UserMissionInfo.Instance.SetMissionDolphinCount(); UserMissionInfo.Instance.SetmMissionMeteorCount(); UserMissionInfo.Instance.SetMissionBirdsCount(); }
        // The codes 3000 to 3014, all fifteen kinds, which is what the last found-kinds mission
        // asks for.
        var found = Enumerable.Range(0, 15).Select(k => (3000 + k).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var s = new BookScene(w, found: found, completed: []);
        var slot = s.Book.Slot(slotIndex)!;
        var first = int.Parse(s.Book.FirstMissionSetting[slotIndex]);
        // MissionEnd holds the last code of the chains in rising order, so the first entry not
        // below the chain's start is its end: a start of 1000 gives 1003, and 1016 gives 1018.
        var last = int.Parse(slot.MissionEnd.First(c => int.Parse(c) >= first));
        var table = s.Book.ShownMissions;
        var expected = 0;
        // Walks the chain code by code. Checking the code before the claim and the running sum
        // after it ties a skipped mission or a double payment to the step where it happens.
        for (var code = first; code <= last; code++)
        {
            Assert.Equal(code.ToString(System.Globalization.CultureInfo.InvariantCulture), slot.MyMissionData!.Index);
            Assert.True(slot.IsClaimable, $"mission {code} claimable");
            // The reward is taken from the mission table in use, so new reward amounts there do
            // not break this test.
            expected += table.Single(m => m.Index == slot.MyMissionData.Index).MissionReward;
            p.Claim(slot);
            Assert.Equal(expected, UserInfo.Instance.GetCycle());
        }
        Assert.True(slot.IsFinished);
        p.Claim(slot);
        Assert.Equal(expected, UserInfo.Instance.GetCycle());
        Assert.Equal(expected, p.ServerCycle());
        Assert.Equal(last.ToString(System.Globalization.CultureInfo.InvariantCulture), slot.MyMissionData!.Index);
    }

    [Fact]
    public void AMissionTheServerAlreadyPaidMovesTheSlotOnAndPaysNothingAgain()
    {
        using var p = new Signed();
        var s = new BookScene(p.W, found: [], completed: []);
        for (var i = 0; i < 3; i++) UserMissionInfo.Instance.SetMissionDolphinCount();
        s.Book.SetDolphinAmount();
        var dolphin = s.Book.MissionDolphin!;
        // Paid already (another device, or an answer lost on the way): the server says so.
        Assert.Equal(200, LiveServer.Wait(p.W, ServerCalls.Instance.ClaimMission("1016"))!.Status);
        // That claim went to the server directly and not through the slot, so the cycle is already
        // 100 while the slot still shows 1016 as claimable.
        var cycle = UserInfo.Instance.GetCycle();
        Assert.Equal(100, cycle);
        p.Claim(dolphin);
        Assert.Equal(100, UserInfo.Instance.GetCycle());
        Assert.False(s.Shown(s.Popups.MissionCompletePopup));
        // The slot moves on although this press paid nothing and showed no notice; otherwise it
        // would stay stuck on a mission that can never pay again.
        Assert.Equal("1017", dolphin.MyMissionData!.Index);
        Assert.Equal(100, p.ServerCycle());
    }

    [Fact]
    public void WithoutTheServerAClaimPaysNothingShowsNoRewardAndTheSignSaysWhy()
    {
        using var p = new Signed();
        var s = new BookScene(p.W, found: [], completed: []);
        UserInfo.Instance.SetAds();
        // One frame carries the raised ad counter to the bar, 1 of 1, which makes the slot
        // claimable before the server goes away.
        p.W.Frames(1);
        var ads = s.Book.MissionAds!;
        Assert.True(ads.IsClaimable);
        // Delivers what has been reported so far, so the lost link is first noticed by the cushion
        // report below.
        p.Server.Settle(p.W);
        // The sign is hidden while the link is up, so the search has to include inactive objects.
        var sign = GameObject.FindObjectOfType<SeaSweep.Game.Screens.OfflineSign>(includeInactive: true)!;
        p.Server.Dispose();
        // The next report finds no server.
        UserInfo.Instance.SetCushion();
        // The link counts as lost only once a request has failed, so the test has to wait for that
        // report and cannot check straight after stopping the server.
        Assert.True(p.W.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(30)));
        p.W.Frames(1);
        Assert.True(sign.IsShowing);
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.OfflineSign), sign.Line!.Value);
        ads.RewardMission();
        p.W.Frames(1);
        Assert.False(ads.Claiming);
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.False(s.Shown(s.Popups.MissionCompletePopup));
        Assert.Equal("1011", ads.MyMissionData!.Index);
        // The press changes the sign from the general offline line to the one saying that missions
        // need the link.
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Placed(SeaSweep.Game.Settings.LangKey.MissionNeedsLink), sign.Line!.Value);
        // A claim must not be kept for later sending: it would pay once the link is back, after
        // the player was told that it had not.
        Assert.DoesNotContain(Outbox.Instance.Waiting, e => e.Path == Outbox.MissionClaimPath);
    }

    [Fact]
    public void CountersRaisedInPlayFollowOnTheBars()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: [], completed: []);
        // Raised after the book was built and without calling its Set methods, so the frame below
        // is what must bring the counts to the bars.
        Cushions(4);
        UserInfo.Instance.SetAds();
        w.Frames(1);
        Assert.Equal("4 / 10", s.Book.MissionCushion!.GoalAmount!.Value);
        Assert.Equal("1 / 1", s.Book.MissionAds!.GoalAmount!.Value);
        Assert.True(s.Book.MissionAds.IsClaimable);
    }

    [Fact]
    public void TheCountersAreLoadedWithTheMissionsAndSurviveARestart()
    {
        string saved;
        using (var w = new GameWorld())
        {
            var s = new BookScene(w, found: [], completed: []);
            Assert.True(File.Exists(UserMissionInfo.Instance.FilePath));
            for (var i = 0; i < 3; i++) UserMissionInfo.Instance.SetmMissionMeteorCount();
            s.Book.SetMeteorAmount();
            Assert.Equal("3 / 1", s.Book.MissionMeteor!.GoalAmount!.Value);
            // Read while the first world still stands, so the counts must already be on disk and
            // may not depend on a save at closing.
            saved = File.ReadAllText(UserMissionInfo.Instance.FilePath);
        }

        // A new run on the same computer: the file is still there, the counts come back with the mission list.
        using var again = new GameWorld();
        File.WriteAllText(Path.Combine(again.DataDir, "user_mission_data.json"), saved);
        // Still zero although the file is in place: the counters are read together with the
        // mission list, which the BookScene below brings in.
        Assert.Equal(0, UserMissionInfo.Instance.GetmMissionMeteorCount());
        var scene = new BookScene(again, found: [], completed: []);
        Assert.Equal(3, UserMissionInfo.Instance.GetmMissionMeteorCount());
        Assert.Equal("3 / 1", scene.Book.MissionMeteor!.GoalAmount!.Value);
        // The dolphin count was never raised, so it must come back as 0 and not pick up the meteor
        // count.
        Assert.Equal("0 / 1", scene.Book.MissionDolphin!.GoalAmount!.Value);
    }

    /// <summary>
    /// Language 0 is the Korean column and 1 the English one. Texts already on screen must change
    /// with each switch, in both directions.
    /// </summary>
    [Fact]
    public void MissionTextsFollowTheLanguage()
    {
        using var w = new GameWorld();
        SeaSweep.Game.Settings.GameLinks.LangTableUrl = "";
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(0);
        var s = new BookScene(w, found: ["3002"], completed: []);
        // The mission page wakes its texts when it is first shown.
        GameObject.Find(SceneBuilders.CollectionPage.PageName)!.GetComponent<SeaSweep.Game.Shop.Inventory>()!.ButtonClick("mission_button");
        w.Frames(1);
        lang.SetLangIndex(1);
        Assert.Equal("Bank Shot Rookie", s.Book.MissionCushion!.MissionName!.Value);
        Assert.Equal("Clean King", s.Book.UiTrashList[2].TrashName!.Value);
        lang.SetLangIndex(0);
        Assert.Equal("쿠션 입문", s.Book.MissionCushion.MissionName.Value);
        Assert.Equal("클린킹", s.Book.UiTrashList[2].TrashName!.Value);
    }

    [Fact]
    public void TheRewardNoticeStandsOverTheWholeBookPageAndItsSwitchesNeitherDrawOverItNorTakePresses()
    {
        // The notice shows once the server has paid the claim.
        using var p = new Signed();
        var w = p.W;
        Cushions(10);
        var s = new BookScene(w, found: [], completed: []);
        // The scene's loading cover takes the pointer for its first second.
        w.Seconds(SeaSweep.Game.Screens.PopupController.LoadingSeconds + 0.1f);
        // Goes to the page by real presses, as the player does. The slide has to run out first, or
        // the tabs would not yet stand where the presses land.
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!;
        w.Click(view.Btnlist[1]!.GetComponent<Widget>()!);
        w.Seconds(SeaSweep.Game.Screens.ViewController.PageSlideSeconds + 0.05f);
        var page = GameObject.FindObjectOfType<CollectionPageControls>()!;
        // Makes sure the page has slid in; off screen the later presses would miss, and the checks
        // would say nothing about the notice.
        Assert.True(page.MissionTab!.GetComponent<Widget>()!.ScreenRect()!.Value.X > 0, "the page is in view");
        w.Click(page.MissionTab!.GetComponent<Widget>()!);
        w.Frames(1);
        var slot = s.Book.MissionCushion!;
        Assert.True(slot.IsClaimable);
        w.Click(slot.RewardBtn!.GetComponent<Widget>()!);
        Assert.True(w.UntilAnswered(() => !slot.Claiming, TimeSpan.FromSeconds(30)), "the server answered the claim");
        var notice = s.Popups.MissionCompletePopup!;
        Assert.True(s.Shown(notice));

        // Climbs from the hit widget through its parents, so any part of the notice counts as the
        // notice. A press that hits nothing gives null and therefore false.
        bool InNotice(Widget? hit)
        {
            for (var t = hit?.GameObject.Transform; t != null; t = t.Parent)
                if (t == notice.Transform) return true;
            return false;
        }
        var order = new List<Widget>();
        SeaSweep.Engine.UI.PointerRouter.CollectDrawOrder(w.Runtime, order);
        // The list runs from back to front, so a control standing before the notice's first widget
        // is drawn beneath all of the notice.
        var noticeAt = order.FindIndex(InNotice);
        foreach (var control in new[] { page.CollectionHalf!, page.ItemHalf!, page.BookTab!, page.EmblemTab!, page.MissionTab! })
        {
            var widget = control.GetComponent<Widget>()!;
            // Drawn under the notice, and a press where it stands lands on the notice.
            Assert.True(order.IndexOf(widget) < noticeAt, control.GameObject.Name + " is drawn under the notice");
            // Tests the middle of the control. Draw order and hit test are checked separately,
            // since a widget can be covered to the eye and still take the press.
            var r = widget.ScreenRect()!.Value;
            Assert.True(InNotice(w.Runtime.Pointer.HitWidget(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2))), control.GameObject.Name + " is covered");
        }
        // Pressing where My Items stands neither switches the half nor hides the notice.
        w.Click(page.ItemHalf!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.True(s.Shown(notice));
        // The item half stays hidden and the mission view stays up, so the press did not reach the
        // switch beneath the notice.
        Assert.False(s.Shown(page.ItemView));
        Assert.True(s.Shown(page.MissionView));
        // The notice's own button must still work, which shows that the notice takes presses
        // itself and does not merely block them.
        w.Click(page.MissionOk!.GetComponent<Widget>()!);
        Assert.False(s.Shown(notice));
    }
}
