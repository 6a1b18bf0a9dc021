using System.Globalization;
using SeaSweep.Game.Rules;

namespace SeaSweep.Game.Data;

/// <summary>
/// The signed-in player's live values for the whole run, and the copy in "user_data.json". Each
/// value is kept once: the record's own values in <see cref="userData"/> (the fields below read and
/// write it), "cycle", "debris" and the tickets in <see cref="Wallet"/>, today's amount in
/// <see cref="Goal"/>. Every change lands here first and is then reported to the server without waiting.
/// </summary>
public sealed class UserInfo
{
    public const int DailyGoal = Rules.DailyGoal.Goal;

    /// <summary>The running game's one UserInfo, made on first use; a new run starts with a new one.</summary>
    public static UserInfo Instance => Runtime.Current.services.GetOrAdd(() => new UserInfo());

    private UserData record = new();

    /// <summary>What the player can spend; the shop, the machine and the counters read and watch it here.</summary>
    public Wallet Wallet { get; } = new();

    /// <summary>Today's amount and the daily goal's notices.</summary>
    public DailyGoal Goal { get; } = new();

    /// <summary>
    /// The record as it is written to "user_data.json", the wallet's amounts included. Its
    /// "current_amount" is today's amount as last kept (it follows <see cref="Goal"/> once the tutorial is done).
    /// </summary>
    public UserData userData
    {
        get
        {
            record.cycle = Wallet.Cycle.Value;
            record.debris = Wallet.Debris.Value;
            return record;
        }
    }

    public string? user_no { get => record.user_no; set => record.user_no = value; }
    public string? nickname { get => record.nickname; set => record.nickname = value; }
    public int current_amount { get => Goal.TodayAmount.Value; set => Goal.Restore(value); }
    public int total_amount;
    public int tutorial { get => record.tutorial; set => record.tutorial = value; }
    public int country { get => record.country; set => record.country = value; }
    public int message_consent { get => record.message_consent; set => record.message_consent = value; }
    public string? current_ship { get => record.current_ship; set => record.current_ship = value; }
    public string? current_paint { get => record.current_paint; set => record.current_paint = value; }
    public string? current_lamp { get => record.current_lamp; set => record.current_lamp = value; }
    public string? current_accessories { get => record.current_accessories; set => record.current_accessories = value; }
    /// <summary>True until today's goal has been reached.</summary>
    public bool isTodaySet => Goal.GoalStillAhead;
    public event Action? StartGoalPopUp { add => Goal.GoalReached += value; remove => Goal.GoalReached -= value; }
    public event Action? ElseTrashPopUp { add => Goal.StillBelowGoal += value; remove => Goal.StillBelowGoal -= value; }
    /// <summary>Today's amount has come from the server (it may come after the sea has started).</summary>
    public event Action? TodayAmountArrived;

    /// <summary>Where the reports go; the server link plugs in here.</summary>
    public IUserReports reports = NoUserReports.Instance;

    private string path => string.Format(CultureInfo.InvariantCulture, "{0}/" + PlayerRecord.FileName, Application.persistentDataPath);
    public string FilePath => path;

    public void SetUserData(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        record = data;
        Wallet.Restore(data.cycle, data.debris);
        Goal.Restore(data.current_amount);
    }

    public void TrashCollect(int garbageAmount)
    {
        total_amount += garbageAmount;
        Goal.Add(garbageAmount);
        if (tutorial == 1)
        {
            reports.PutDailyTrashAmount(garbageAmount);
            record.current_amount = current_amount;
            Keep();
        }
    }

    /// <summary>Today's entries as the server listed them at login.</summary>
    public void SetTodayAmount(IReadOnlyCollection<int> todayEntries)
    {
        Goal.SetToday(todayEntries);
        TodayAmountArrived?.Invoke();
    }

    public void SetTotalAmount(IEnumerable<int>? allEntries) => total_amount = allEntries?.Sum() ?? 0;

    /// <summary>Adds earned (or, negative, given up) "cycle", keeps the record and reports the new balance.</summary>
    public void AddCycle(int amount)
    {
        Wallet.AddCycle(amount);
        reports.PutUserCycle(GetCycle());
        Keep();
    }

    /// <summary>Moves "cycle" by what the server's own change (a purchase, a claim) made of it; nothing is reported.</summary>
    public void ShiftCycle(int by)
    {
        if (by == 0) return;
        Wallet.ShiftCycle(by);
        Keep();
    }

    public void SetCushion()
    {
        record.cushion_count += 1;
        reports.PutUserCushion();
        Keep();
    }

    public void SetAds()
    {
        record.ads_count += 1;
        reports.PutUserAds();
        Keep();
    }

    public void SetTutorial()
    {
        tutorial = 1;
        reports.PutUserTutorial();
        Keep();
    }

    public void SetUserShipItemCode(string shipItemCode) => current_ship = shipItemCode;
    public void SetUserPaintItmeCode(string paintItemCode) => current_paint = paintItemCode;
    public void SetUserLampItemCode(string lampItemCode) => current_lamp = lampItemCode;
    public void SetUserAccItemCode(string accItemCode) => current_accessories = accItemCode;

    public void SaveUserData()
    {
        if (File.Exists(path))
        {
            SafeFile.WriteAllText(path, PlayerRecord.WriteStoreShape(userData));
        }
        else
        {
            // No record yet (no one has signed in here): the file starts with the tutorial flag
            // only, and the values of this run stay as they are.
            SafeFile.WriteAllText(path, PlayerRecord.WriteStoreShape(new UserData { tutorial = tutorial }));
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

    public int GetCycle() => Wallet.Cycle.Value;
    public int GetDevris() => Wallet.Debris.Value;
    public int GetCushion() => record.cushion_count;
    public int GetAds() => record.ads_count;
}
