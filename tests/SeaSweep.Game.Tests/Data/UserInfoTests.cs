/*
 * Exercises the UserInfo store: the daily goal and its popups, the reports sent on changes, and
 * what saving puts in the file. A test first creates a GameWorld, then usually calls the Store
 * helper, which attaches a RecordingReports and popup listeners to the shared UserInfo.Instance
 * and loads a known record. It then changes the store and compares three views of the result: the
 * store's own values, the UserData record behind it, and the recorded calls. File checks compare
 * raw text as well as the record read back.
 */
using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

public class UserInfoTests
{
    /// <summary>
    /// Call this after creating the GameWorld. The record starts with user "7" and 1000 cycle,
    /// which the expected sums below build on. The listeners are added last, so popups holds just
    /// what happens after the record is loaded.
    /// </summary>
    private static (UserInfo store, RecordingReports reports, List<string> popups) Store(int amount = 0, int tutorial = 1)
    {
        var store = UserInfo.Instance;
        var reports = new RecordingReports(store);
        store.Reports = reports;
        store.SetUserData(new UserData { UserNo = "7", Tutorial = tutorial, CurrentAmount = amount, Cycle = 1000 });
        var popups = new List<string>();
        store.StartGoalPopUp += () => popups.Add("goal");
        // The remainder is worked out when the popup fires, so "remind 1890" also proves that the
        // new amount of 110 was already in place.
        store.ElseTrashPopUp += () => popups.Add($"remind {UserInfo.DailyGoal - store.CurrentAmount}");
        return (store, reports, popups);
    }

    /// <summary>
    /// The rows put the goal at 2000. 1990 + 20 passes it, 0 + 2000 meets it exactly and counts as
    /// reached, and 1999 misses it by 1.
    /// </summary>
    [Theory]
    [InlineData(1990, 20, 2010, "goal")]
    [InlineData(0, 1999, 1999, "remind 1")]
    [InlineData(0, 2000, 2000, "goal")]
    [InlineData(100, 10, 110, "remind 1890")]
    public void TheDailyGoalShowsTheGoalOnceOrTheReminder(int before, int add, int after, string popup)
    {
        using var w = new GameWorld();
        var (store, reports, popups) = Store(before);
        store.TrashCollect(add);
        Assert.Equal(after, store.CurrentAmount);
        // TotalAmount counts what this run collected, without the amount loaded from the record:
        // from 1990, adding 20 gives 20 here and 2010 above.
        Assert.Equal(add, store.TotalAmount);
        Assert.Equal(new[] { popup }, popups);
        // IsTodaySet stays true while the goal is still open and turns false once it is reached.
        Assert.Equal(after < UserInfo.DailyGoal, store.IsTodaySet);
        Assert.Equal(new[] { $"trash {add}" }, reports.Calls);
        Assert.Equal(after, store.UserData.CurrentAmount);
    }

    [Fact]
    public void AfterTheGoalNoPopupShowsAgainThatDay()
    {
        using var w = new GameWorld();
        var (store, _, popups) = Store(1990);
        store.TrashCollect(20);
        // The first call went from 1990 to 2010 and cleared the flag. This one still adds its 5,
        // giving 2015, but shows neither the goal nor a reminder.
        store.TrashCollect(5);
        Assert.Equal(new[] { "goal" }, popups);
        Assert.Equal(2015, store.CurrentAmount);
    }

    [Fact]
    public void BeforeTheTutorialCollectionsCountAndShowPopupsButReportNothing()
    {
        using var w = new GameWorld();
        var (store, reports, popups) = Store(0, tutorial: 0);
        store.TrashCollect(30);
        Assert.Equal(30, store.CurrentAmount);
        Assert.Equal(30, store.TotalAmount);
        Assert.Single(popups);
        Assert.Empty(reports.Calls);
        // The live amount is 30 while the record stays at 0: with the tutorial flag at 0, a
        // collection reaches neither the record nor the reports.
        Assert.Equal(0, store.UserData.CurrentAmount);
    }

    /// <summary>
    /// Entries are added up, so 1200 + 900 = 2100 passes the goal and clears the flag. With 300 the
    /// flag is true because it was so beforehand; a short list does not set it, as the next test
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, true)]
    [InlineData(new[] { 1200, 900 }, 2100, false)]
    [InlineData(new[] { 300 }, 300, true)]
    public void TodaysAmountAtLoginSetsTheGoalFlag(int[] entries, int amount, bool todaySet)
    {
        using var w = new GameWorld();
        var (store, _, _) = Store();
        store.SetTodayAmount(entries);
        Assert.Equal(amount, store.CurrentAmount);
        Assert.Equal(todaySet, store.IsTodaySet);
    }

    [Fact]
    public void ADayListBelowTheGoalKeepsAFlagAlreadyCleared()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store(1990);
        store.TrashCollect(20);
        // The amount falls to 10, yet the flag cleared by the earlier 2010 stays cleared. An empty
        // list is what sets it again.
        store.SetTodayAmount(new[] { 10 });
        Assert.False(store.IsTodaySet);
        store.SetTodayAmount(Array.Empty<int>());
        Assert.True(store.IsTodaySet);
    }

    [Fact]
    public void ChangesLandInTheStoreFirstAndReportsCarryTheNewValues()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        // A negative amount spends: 1000 - 300 = 700, and the report carries the new total, not
        // the change.
        store.AddCycle(-300);
        store.SetCushion();
        store.SetCushion();
        store.SetAds();
        store.SetTutorial();
        Assert.Equal(700, store.GetCycle());
        Assert.Equal(700, store.UserData.Cycle);
        Assert.Equal(2, store.UserData.CushionCount);
        Assert.Equal(1, store.GetAds());
        // Two cushion lines with 1 and 2 show that each call raises the counter by one and reports
        // after the change; a report sent first would read 0 and 1.
        Assert.Equal(new[] { "cycle 700", "cushion 1", "cushion 2", "ads 1", "tutorial 1" }, reports.Calls);
    }

    [Fact]
    public void ItemSettersChangeTheStoreAndTheRecordWithoutAReport()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        store.SetUserShipItemCode("5001");
        store.SetUserPaintItemCode("5502");
        store.SetUserLampItemCode("6001");
        store.SetUserAccItemCode("6102");
        Assert.Equal(("5001", "5502", "6001", "6102"), (store.CurrentShip, store.CurrentPaint, store.CurrentLamp, store.CurrentAccessories));
        Assert.Equal(("5001", "5502", "6001", "6102"), (store.UserData.CurrentShip, store.UserData.CurrentPaint, store.UserData.CurrentLamp, store.UserData.CurrentAccessories));
        // A caller that wants the server to know about an item has to send a report separately,
        // for instance through SaveUserData.
        Assert.Empty(reports.Calls);
    }

    [Fact]
    public void SavingWithoutAFileWritesOnlyTheTutorialFlagKeepsTheRunsValuesAndReportsThem()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        store.SetUserShipItemCode("5003");
        store.SaveUserData();
        var text = File.ReadAllText(store.FilePath);
        // With no file present, even the cycle of 1000, the ship and the user number are left out
        // of the text; the tutorial flag is the one value carried over.
        Assert.Equal("{\"user_no\":\"\",\"nickname\":\"\",\"cycle\":0,\"debris\":0,\"tutorial\":1,\"current_amount\":0,\"cushion_count\":0,\"ads_count\":0,\"message_consent\":0,\"current_ship\":\"\",\"current_paint\":\"\",\"current_lamp\":\"\",\"current_accessories\":\"\",\"country\":0}", text);
        // The file starts bare; the values of this run are not lost with it.
        Assert.Equal((1000, "5003", "7"), (store.UserData.Cycle, store.UserData.CurrentShip, store.UserNo));
        Assert.Equal(new[] { "data 1000 1 5003" }, reports.Calls);
    }

    [Fact]
    public void SavingOverAnExistingFileWritesTheRecordInKeyOrderWithoutDates()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store();
        // An existing file makes the save write the full record. Its date gives the check below
        // something that has to disappear.
        File.WriteAllText(store.FilePath, "{\"user_no\":\"7\",\"connection_date\":\"2026-12-01T10:00:00Z\"}");
        store.UserData.Nickname = "바다";
        store.UserData.CushionCount = 3;
        store.SaveUserData();
        var text = File.ReadAllText(store.FilePath);
        Assert.DoesNotContain("date", text);
        Assert.Contains("\"nickname\":\"바다\"", text);
        Assert.Contains("\"cushion_count\":3,", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(new[] { "user_no", "nickname", "cycle", "debris", "tutorial", "current_amount", "cushion_count", "ads_count", "message_consent", "current_ship", "current_paint", "current_lamp", "current_accessories", "country" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Nothing ending in .tmp may remain in the data folder after a save.
        Assert.Empty(Directory.GetFiles(w.DataDir, "*.tmp"));
    }

    [Fact]
    public void AFailedWriteStopsTheSaveAndSendsNothing()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        // The file's place is taken by a folder, so the write cannot land.
        Directory.CreateDirectory(store.FilePath);
        Assert.ThrowsAny<IOException>(() => store.SaveUserData());
        // The report comes after the write, so a failed write leaves the server without values
        // that the file does not have.
        Assert.Empty(reports.Calls);
    }

    [Fact]
    public void EachValueIsKeptOnceSoWhatTheRunChangesIsWhatTheFileGets()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store();
        // Puts a file in place first, so that the exit write stores the whole record and not the
        // bare one.
        File.WriteAllText(store.FilePath, PlayerRecord.WriteStoreShape(store.UserData));
        store.Nickname = "파도";
        store.Country = 2;
        store.MessageConsent = 1;
        store.AddCycle(250);
        // Goes through the wallet and not the store, yet lands in the same value: 1000 + 250 - 50
        // = 1200.
        store.Wallet.ShiftCycle(-50);
        store.SetUserLampItemCode("6003");
        store.WriteRecordOnExit();

        var kept = PlayerRecord.Read(File.ReadAllText(store.FilePath));
        Assert.Equal(("파도", 2, 1, 1200, "6003"), (kept.Nickname, kept.Country, kept.MessageConsent, kept.Cycle, kept.CurrentLamp));
        Assert.Equal((1200, "파도"), (store.GetCycle(), store.UserData.Nickname));
    }

    [Fact]
    public void ARecordReadInSetsTheWalletAndTodaysAmountAndTheCountersHearIt()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store(amount: 40);
        var heard = new List<string>();
        // Bound after Store has loaded its record, so the list holds just the changes made by the
        // second SetUserData, in the order cycle, debris, today.
        store.Wallet.Cycle.BindValueChanged(e => heard.Add($"cycle {e.NewValue}"));
        store.Wallet.Debris.BindValueChanged(e => heard.Add($"debris {e.NewValue}"));
        store.Goal.TodayAmount.BindValueChanged(e => heard.Add($"today {e.NewValue}"));
        store.SetUserData(new UserData { UserNo = "7", Cycle = 300, Debris = 12, CurrentAmount = 90 });
        Assert.Equal(["cycle 300", "debris 12", "today 90"], heard);
        Assert.Equal((300, 12, 90), (store.GetCycle(), store.GetDebris(), store.CurrentAmount));
    }

    [Fact]
    public void SeveralListenersOfTheGoalNoticesAllHearThem()
    {
        using var w = new GameWorld();
        var (store, _, popups) = Store(1990);
        var second = new List<string>();
        store.StartGoalPopUp += () => second.Add("goal");
        // 1990 + 10 meets the goal exactly, so both listeners must hear one "goal".
        store.TrashCollect(10);
        Assert.Equal(["goal"], popups);
        Assert.Equal(["goal"], second);
    }
}
