using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

public class UserInfoTests
{
    private static (UserInfo store, RecordingReports reports, List<string> popups) Store(int amount = 0, int tutorial = 1)
    {
        var store = UserInfo.Instance;
        var reports = new RecordingReports(store);
        store.reports = reports;
        store.SetUserData(new UserData { user_no = "7", tutorial = tutorial, current_amount = amount, cycle = 1000 });
        var popups = new List<string>();
        store.StartGoalPopUp += () => popups.Add("goal");
        store.ElseTrashPopUp += () => popups.Add($"remind {UserInfo.DailyGoal - store.current_amount}");
        return (store, reports, popups);
    }

    [Theory]
    [InlineData(1990, 20, 2010, "goal")]
    [InlineData(0, 1999, 1999, "remind 1")]
    [InlineData(0, 2000, 2000, "goal")]
    [InlineData(100, 10, 110, "remind 1890")]
    public void The_daily_goal_shows_the_goal_once_or_the_reminder(int before, int add, int after, string popup)
    {
        using var w = new GameWorld();
        var (store, reports, popups) = Store(before);
        store.TrashCollect(add);
        Assert.Equal(after, store.current_amount);
        Assert.Equal(add, store.total_amount);
        Assert.Equal(new[] { popup }, popups);
        Assert.Equal(after < UserInfo.DailyGoal, store.isTodaySet);
        Assert.Equal(new[] { $"trash {add}" }, reports.calls);
        Assert.Equal(after, store.userData.current_amount);
    }

    [Fact]
    public void After_the_goal_no_popup_shows_again_that_day()
    {
        using var w = new GameWorld();
        var (store, _, popups) = Store(1990);
        store.TrashCollect(20);
        store.TrashCollect(5);
        Assert.Equal(new[] { "goal" }, popups);
        Assert.Equal(2015, store.current_amount);
    }

    [Fact]
    public void Before_the_tutorial_collections_count_and_show_popups_but_report_nothing()
    {
        using var w = new GameWorld();
        var (store, reports, popups) = Store(0, tutorial: 0);
        store.TrashCollect(30);
        Assert.Equal(30, store.current_amount);
        Assert.Equal(30, store.total_amount);
        Assert.Single(popups);
        Assert.Empty(reports.calls);
        Assert.Equal(0, store.userData.current_amount);
    }

    [Theory]
    [InlineData(new int[0], 0, true)]
    [InlineData(new[] { 1200, 900 }, 2100, false)]
    [InlineData(new[] { 300 }, 300, true)]
    public void Todays_amount_at_login_sets_the_goal_flag(int[] entries, int amount, bool todaySet)
    {
        using var w = new GameWorld();
        var (store, _, _) = Store();
        store.SetTodayAmount(entries);
        Assert.Equal(amount, store.current_amount);
        Assert.Equal(todaySet, store.isTodaySet);
    }

    [Fact]
    public void A_day_list_below_the_goal_keeps_a_flag_already_cleared()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store(1990);
        store.TrashCollect(20);
        store.SetTodayAmount(new[] { 10 });
        Assert.False(store.isTodaySet);
        store.SetTodayAmount(Array.Empty<int>());
        Assert.True(store.isTodaySet);
    }

    [Fact]
    public void Changes_land_in_the_store_first_and_reports_carry_the_new_values()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        store.AddCycle(-300);
        store.SetCushion();
        store.SetCushion();
        store.SetAds();
        store.SetTutorial();
        Assert.Equal(700, store.GetCycle());
        Assert.Equal(700, store.userData.cycle);
        Assert.Equal(2, store.userData.cushion_count);
        Assert.Equal(1, store.GetAds());
        Assert.Equal(new[] { "cycle 700", "cushion 1", "cushion 2", "ads 1", "tutorial 1" }, reports.calls);
    }

    [Fact]
    public void Item_setters_change_the_store_and_the_record_without_a_report()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        store.SetUserShipItemCode("5001");
        store.SetUserPaintItmeCode("5502");
        store.SetUserLampItemCode("6001");
        store.SetUserAccItemCode("6102");
        Assert.Equal(("5001", "5502", "6001", "6102"), (store.current_ship, store.current_paint, store.current_lamp, store.current_accessories));
        Assert.Equal(("5001", "5502", "6001", "6102"), (store.userData.current_ship, store.userData.current_paint, store.userData.current_lamp, store.userData.current_accessories));
        Assert.Empty(reports.calls);
    }

    [Fact]
    public void Saving_without_a_file_writes_only_the_tutorial_flag_keeps_the_runs_values_and_reports_them()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        store.SetUserShipItemCode("5003");
        store.SaveUserData();
        var text = File.ReadAllText(store.FilePath);
        Assert.Equal("{\"user_no\":\"\",\"nickname\":\"\",\"cycle\":0,\"debris\":0,\"tutorial\":1,\"current_amount\":0,\"cushion_count\":0,\"ads_count\":0,\"message_consent\":0,\"current_ship\":\"\",\"current_paint\":\"\",\"current_lamp\":\"\",\"current_accessories\":\"\",\"country\":0}", text);
        // The file starts bare; the values of this run are not lost with it.
        Assert.Equal((1000, "5003", "7"), (store.userData.cycle, store.userData.current_ship, store.user_no));
        Assert.Equal(new[] { "data 1000 1 5003" }, reports.calls);
    }

    [Fact]
    public void Saving_over_an_existing_file_writes_the_record_in_key_order_without_dates()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store();
        File.WriteAllText(store.FilePath, "{\"user_no\":\"7\",\"connection_date\":\"2026-12-01T10:00:00Z\"}");
        store.userData.nickname = "바다";
        store.userData.cushion_count = 3;
        store.SaveUserData();
        var text = File.ReadAllText(store.FilePath);
        Assert.DoesNotContain("date", text);
        Assert.Contains("\"nickname\":\"바다\"", text);
        Assert.Contains("\"cushion_count\":3,", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(new[] { "user_no", "nickname", "cycle", "debris", "tutorial", "current_amount", "cushion_count", "ads_count", "message_consent", "current_ship", "current_paint", "current_lamp", "current_accessories", "country" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Empty(Directory.GetFiles(w.dataDir, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_stops_the_save_and_sends_nothing()
    {
        using var w = new GameWorld();
        var (store, reports, _) = Store();
        // The file's place is taken by a folder, so the write cannot land.
        Directory.CreateDirectory(store.FilePath);
        Assert.ThrowsAny<IOException>(() => store.SaveUserData());
        Assert.Empty(reports.calls);
    }

    [Fact]
    public void Each_value_is_kept_once_so_what_the_run_changes_is_what_the_file_gets()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store();
        File.WriteAllText(store.FilePath, PlayerRecord.WriteStoreShape(store.userData));
        store.nickname = "파도";
        store.country = 2;
        store.message_consent = 1;
        store.AddCycle(250);
        store.Wallet.ShiftCycle(-50);
        store.SetUserLampItemCode("6003");
        store.WriteRecordOnExit();

        var kept = PlayerRecord.Read(File.ReadAllText(store.FilePath));
        Assert.Equal(("파도", 2, 1, 1200, "6003"), (kept.nickname, kept.country, kept.message_consent, kept.cycle, kept.current_lamp));
        Assert.Equal((1200, "파도"), (store.GetCycle(), store.userData.nickname));
    }

    [Fact]
    public void A_record_read_in_sets_the_wallet_and_todays_amount_and_the_counters_hear_it()
    {
        using var w = new GameWorld();
        var (store, _, _) = Store(amount: 40);
        var heard = new List<string>();
        store.Wallet.Cycle.BindValueChanged(e => heard.Add($"cycle {e.NewValue}"));
        store.Wallet.Debris.BindValueChanged(e => heard.Add($"debris {e.NewValue}"));
        store.Goal.TodayAmount.BindValueChanged(e => heard.Add($"today {e.NewValue}"));
        store.SetUserData(new UserData { user_no = "7", cycle = 300, debris = 12, current_amount = 90 });
        Assert.Equal(["cycle 300", "debris 12", "today 90"], heard);
        Assert.Equal((300, 12, 90), (store.GetCycle(), store.GetDevris(), store.current_amount));
    }

    [Fact]
    public void Several_listeners_of_the_goal_notices_all_hear_them()
    {
        using var w = new GameWorld();
        var (store, _, popups) = Store(1990);
        var second = new List<string>();
        store.StartGoalPopUp += () => second.Add("goal");
        store.TrashCollect(10);
        Assert.Equal(["goal"], popups);
        Assert.Equal(["goal"], second);
    }
}
