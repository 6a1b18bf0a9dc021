using System.Globalization;

namespace SeaSweep.Game.Data;

/// <summary>
/// The signed-in player's live values for the whole run, the daily goal, and the copy in
/// "user_data.json". Every change lands here first and is then reported to the server
/// without waiting.
/// </summary>
public sealed class UserInfo
{
    public const int DailyGoal = 2000;

    /// <summary>The running game's one UserInfo, made on first use; a new run starts with a new one.</summary>
    public static UserInfo Instance => Runtime.Current.services.GetOrAdd(() => new UserInfo());

    public UserData userData = new();
    public string? user_no;
    public string? nickname;
    public int current_amount;
    public int total_amount;
    private int cycle;
    private int debris;
    public int tutorial;
    public int country;
    public int message_consent;
    public string? current_ship;
    public string? current_paint;
    public string? current_lamp;
    public string? current_accessories;
    private int cushion_count;
    private int ads_count;
    public bool isTodaySet = true;
    public Action? StartGoalPopUp;
    public Action? ElseTrashPopUp;
    /// <summary>Today's amount has come from the server (it may come after the sea has started).</summary>
    public event Action? TodayAmountArrived;

    /// <summary>Where the reports go; the server link plugs in here.</summary>
    public IUserReports reports = NoUserReports.Instance;

    private string path => string.Format(CultureInfo.InvariantCulture, "{0}/" + PlayerRecord.FileName, Application.persistentDataPath);
    public string FilePath => path;

    public void SetUserData(UserData data)
    {
        userData = data;
        user_no = data.user_no;
        tutorial = data.tutorial;
        nickname = data.nickname;
        cycle = data.cycle;
        debris = data.debris;
        current_amount = data.current_amount;
        cushion_count = data.cushion_count;
        ads_count = data.ads_count;
        message_consent = data.message_consent;
        country = data.country;
        current_ship = data.current_ship;
        current_paint = data.current_paint;
        current_lamp = data.current_lamp;
        current_accessories = data.current_accessories;
    }

    public void TrashCollect(int garbageAmount)
    {
        current_amount += garbageAmount;
        total_amount += garbageAmount;
        if (current_amount <= DailyGoal - 1)
            ElseTrashPopUp?.Invoke();
        if (current_amount >= DailyGoal)
        {
            if (isTodaySet) StartGoalPopUp?.Invoke();
            isTodaySet = false;
        }
        if (tutorial == 1)
        {
            reports.PutDailyTrashAmount(garbageAmount);
            userData.current_amount = current_amount;
            Keep();
        }
    }

    /// <summary>Today's entries as the server listed them at login.</summary>
    public void SetTodayAmount(IReadOnlyCollection<int> todayEntries)
    {
        if (todayEntries.Count == 0)
        {
            current_amount = 0;
            isTodaySet = true;
        }
        else
        {
            current_amount = todayEntries.Sum();
            if (current_amount >= DailyGoal) isTodaySet = false;
        }
        TodayAmountArrived?.Invoke();
    }

    public void SetTotalAmount(IEnumerable<int>? allEntries) => total_amount = allEntries?.Sum() ?? 0;

    public void SetCycle(int garbageAmount)
    {
        cycle += garbageAmount;
        userData.cycle = cycle;
        reports.PutUserCycle(cycle);
        Keep();
    }

    /// <summary>Moves "cycle" by what the server's own change (a purchase, a claim) made of it; nothing is reported.</summary>
    public void ShiftCycle(int by)
    {
        if (by == 0) return;
        cycle += by;
        userData.cycle = cycle;
        Keep();
    }

    public void SetCushion()
    {
        cushion_count += 1;
        userData.cushion_count = cushion_count;
        reports.PutUserCushion();
        Keep();
    }

    public void SetAds()
    {
        ads_count += 1;
        userData.ads_count = ads_count;
        reports.PutUserAds();
        Keep();
    }

    public void SetTutorial()
    {
        tutorial = 1;
        userData.tutorial = 1;
        reports.PutUserTutorial();
        Keep();
    }

    public void SetUserShipItemCode(string shipItemCode) { current_ship = shipItemCode; userData.current_ship = shipItemCode; }
    public void SetUserPaintItmeCode(string paintItemCode) { current_paint = paintItemCode; userData.current_paint = paintItemCode; }
    public void SetUserLampItemCode(string lampItemCode) { current_lamp = lampItemCode; userData.current_lamp = lampItemCode; }
    public void SetUserAccItemCode(string accItemCode) { current_accessories = accItemCode; userData.current_accessories = accItemCode; }

    public void SaveUserData()
    {
        if (File.Exists(path))
        {
            SafeFile.WriteAllText(path, PlayerRecord.WriteStoreShape(userData));
        }
        else
        {
            var fresh = new UserData { tutorial = tutorial };
            var text = PlayerRecord.WriteStoreShape(fresh);
            SafeFile.WriteAllText(path, text);
            userData = PlayerRecord.Read(text);
        }
        reports.PutUserData();
    }

    /// <summary>At the end of a run: the signed-in player's live record goes to user_data.json (nothing is sent).</summary>
    public void WriteRecordOnExit()
    {
        if (string.IsNullOrEmpty(user_no)) return;
        SafeFile.WriteAllText(path, PlayerRecord.WriteStoreShape(userData));
    }

    /// <summary>
    /// After every change of a signed-in player: the record here stays as new as the reports in the
    /// outbox, so a game started without the server, even after a crash, plays on what was earned.
    /// </summary>
    private void Keep()
    {
        if (string.IsNullOrEmpty(user_no) || !File.Exists(path)) return;
        try { SafeFile.WriteAllText(path, PlayerRecord.WriteStoreShape(userData)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.Log("user_data.json could not be written: " + e.Message); }
    }

    public int GetCycle() => cycle;
    public int GetDevris() => debris;
    public int GetCushion() => cushion_count;
    public int GetAds() => ads_count;
}
