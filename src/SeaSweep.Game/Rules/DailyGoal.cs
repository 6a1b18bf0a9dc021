namespace SeaSweep.Game.Rules;

/// <summary>
/// Today's amount of trash and the daily goal of 2000. Each addition raises a notice: the goal
/// reached (once a day), or, while below it, how much is still to go.
/// </summary>
public sealed class DailyGoal
{
    public const int Goal = 2000;

    private readonly Bindable<int> today = new(0);

    public IBindable<int> TodayAmount => today;

    /// <summary>True until the goal has been reached today (so the goal notice shows once).</summary>
    public bool GoalStillAhead { get; private set; } = true;

    public int Remaining => Goal - today.Value;

    /// <summary>Today's amount has just reached the goal for the first time today.</summary>
    public event Action? GoalReached;

    /// <summary>An addition left today's amount below the goal.</summary>
    public event Action? StillBelowGoal;

    public void Add(int amount)
    {
        today.Value += amount;
        if (today.Value <= Goal - 1) StillBelowGoal?.Invoke();
        if (today.Value >= Goal)
        {
            if (GoalStillAhead) GoalReached?.Invoke();
            GoalStillAhead = false;
        }
    }

    /// <summary>Today's amount as a record kept it; whether the goal was reached today is left as it is.</summary>
    public void Restore(int amount) => today.Value = amount;

    /// <summary>Today's entries as the server listed them: none starts a new day; a sum at the goal marks it reached.</summary>
    public void SetToday(IReadOnlyCollection<int> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0)
        {
            today.Value = 0;
            GoalStillAhead = true;
        }
        else
        {
            today.Value = entries.Sum();
            if (today.Value >= Goal) GoalStillAhead = false;
        }
    }
}
