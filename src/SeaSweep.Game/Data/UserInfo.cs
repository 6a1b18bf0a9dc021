using System.Globalization;
using SeaSweep.Game.Rules;

namespace SeaSweep.Game.Data;

/// <summary>
/// The signed-in player's live values for the whole run, and the copy in "user_data.json". Each
/// value is kept once: the record's own values in <see cref="UserData"/> (the fields below read and
/// write it), "cycle", "debris" and the tickets in <see cref="Wallet"/>, today's amount in
/// <see cref="Goal"/>. Every change lands here first and is then reported to the server without waiting.
/// </summary>
public sealed class UserInfo
{
    public const int DailyGoal = Rules.DailyGoal.Goal;

    /// <summary>The running game's one UserInfo, made on first use; a new run starts with a new one.</summary>
    public static UserInfo Instance => Runtime.Current.Services.GetOrAdd(() => new UserInfo());

    private UserData record = new();

    /// <summary>What the player can spend; the shop, the machine and the counters read and watch it here.</summary>
    public Wallet Wallet { get; } = new();

    /// <summary>Today's amount and the daily goal's notices.</summary>
    public DailyGoal Goal { get; } = new();

    /// <summary>
    /// The record as it is written to "user_data.json", the wallet's amounts included. Its
    /// "current_amount" is today's amount as last kept (it follows <see cref="Goal"/> once the tutorial is done).
    /// </summary>
    public UserData UserData
    {
        get
        {
            record.Cycle = Wallet.Cycle.Value;
            record.Debris = Wallet.Debris.Value;
            return record;
        }
    }

    public string? UserNo { get => record.UserNo; set => record.UserNo = value; }
    public string? Nickname { get => record.Nickname; set => record.Nickname = value; }
    public int CurrentAmount { get => Goal.TodayAmount.Value; set => Goal.Restore(value); }
    public int TotalAmount;
    public int Tutorial { get => record.Tutorial; set => record.Tutorial = value; }
    public int Country { get => record.Country; set => record.Country = value; }
    public int MessageConsent { get => record.MessageConsent; set => record.MessageConsent = value; }
    public string? CurrentShip { get => record.CurrentShip; set => record.CurrentShip = value; }
    public string? CurrentPaint { get => record.CurrentPaint; set => record.CurrentPaint = value; }
    public string? CurrentLamp { get => record.CurrentLamp; set => record.CurrentLamp = value; }
    public string? CurrentAccessories { get => record.CurrentAccessories; set => record.CurrentAccessories = value; }
    /// <summary>True until today's goal has been reached.</summary>
    public bool IsTodaySet => Goal.GoalStillAhead;
    public event Action? StartGoalPopUp { add => Goal.GoalReached += value; remove => Goal.GoalReached -= value; }
    public event Action? ElseTrashPopUp { add => Goal.StillBelowGoal += value; remove => Goal.StillBelowGoal -= value; }
    /// <summary>Today's amount has come from the server (it may come after the sea has started).</summary>
    public event Action? TodayAmountArrived;

    /// <summary>Where the reports go; the server link plugs in here.</summary>
    public IUserReports Reports = NoUserReports.Instance;

    private string Path => string.Format(CultureInfo.InvariantCulture, "{0}/" + PlayerRecord.FileName, Application.PersistentDataPath);
    public string FilePath => Path;

    public void SetUserData(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        record = data;
        Wallet.Restore(data.Cycle, data.Debris);
        Goal.Restore(data.CurrentAmount);
    }

    public void TrashCollect(int garbageAmount)
    {
        TotalAmount += garbageAmount;
        Goal.Add(garbageAmount);
        if (Tutorial == 1)
        {
            Reports.PutDailyTrashAmount(garbageAmount);
            record.CurrentAmount = CurrentAmount;
            Keep();
        }
    }

    /// <summary>Today's entries as the server listed them at login.</summary>
    public void SetTodayAmount(IReadOnlyCollection<int> todayEntries)
    {
        Goal.SetToday(todayEntries);
        TodayAmountArrived?.Invoke();
    }

    public void SetTotalAmount(IEnumerable<int>? allEntries) => TotalAmount = allEntries?.Sum() ?? 0;

    /// <summary>Adds earned (or, negative, given up) "cycle", keeps the record and reports the new balance.</summary>
    public void AddCycle(int amount)
    {
        Wallet.AddCycle(amount);
        Reports.PutUserCycle(GetCycle());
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
        record.CushionCount += 1;
        Reports.PutUserCushion();
        Keep();
    }

    public void SetAds()
    {
        record.AdsCount += 1;
        Reports.PutUserAds();
        Keep();
    }

    public void SetTutorial()
    {
        Tutorial = 1;
        Reports.PutUserTutorial();
        Keep();
    }

    public void SetUserShipItemCode(string shipItemCode) => CurrentShip = shipItemCode;
    public void SetUserPaintItemCode(string paintItemCode) => CurrentPaint = paintItemCode;
    public void SetUserLampItemCode(string lampItemCode) => CurrentLamp = lampItemCode;
    public void SetUserAccItemCode(string accItemCode) => CurrentAccessories = accItemCode;

    public void SaveUserData()
    {
        if (File.Exists(Path))
        {
            SafeFile.WriteAllText(Path, PlayerRecord.WriteStoreShape(UserData));
        }
        else
        {
            // No record yet (no one has signed in here): the file starts with the tutorial flag
            // only, and the values of this run stay as they are.
            SafeFile.WriteAllText(Path, PlayerRecord.WriteStoreShape(new UserData { Tutorial = Tutorial }));
        }
        Reports.PutUserData();
    }

    /// <summary>At the end of a run: the signed-in player's live record goes to user_data.json (nothing is sent).</summary>
    public void WriteRecordOnExit()
    {
        if (string.IsNullOrEmpty(UserNo)) return;
        SafeFile.WriteAllText(Path, PlayerRecord.WriteStoreShape(UserData));
    }

    /// <summary>
    /// After every change of a signed-in player: the record here stays as new as the reports in the
    /// outbox, so a game started without the server, even after a crash, plays on what was earned.
    /// </summary>
    private void Keep()
    {
        if (string.IsNullOrEmpty(UserNo) || !File.Exists(Path)) return;
        try { SafeFile.WriteAllText(Path, PlayerRecord.WriteStoreShape(UserData)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.Log("user_data.json could not be written: " + e.Message); }
    }

    public int GetCycle() => Wallet.Cycle.Value;
    public int GetDebris() => Wallet.Debris.Value;
    public int GetCushion() => record.CushionCount;
    public int GetAds() => record.AdsCount;
}
