/*
 * Checks the daily goal's rules: which notice an addition raises, how the server's entries set
 * today's amount, and when a reached goal opens again. The rows place the goal at 2000, and an
 * amount equal to it counts as reached. Goal restores an amount before it subscribes, so its lists
 * hold only what the test itself causes.
 */
using SeaSweep.Game.Rules;

namespace SeaSweep.Game.Tests.Rules;

public class DailyGoalRuleTests
{
    /// <summary>
    /// Only the first listener records Remaining, so 1990 plus 9 gives "remind 1" there and a bare
    /// "remind" in the second.
    /// </summary>
    private static (DailyGoal goal, List<string> first, List<string> second) Goal(int today)
    {
        var goal = new DailyGoal();
        goal.Restore(today);
        var first = new List<string>();
        var second = new List<string>();
        goal.GoalReached += () => first.Add("goal");
        goal.StillBelowGoal += () => first.Add($"remind {goal.Remaining}");
        goal.GoalReached += () => second.Add("goal");
        goal.StillBelowGoal += () => second.Add("remind");
        return (goal, first, second);
    }

    [Theory]
    [InlineData(1990, 9, 1999, "remind 1", true)]
    [InlineData(1990, 10, 2000, "goal", false)]
    [InlineData(1990, 11, 2001, "goal", false)]
    [InlineData(0, 1999, 1999, "remind 1", true)]
    [InlineData(0, 2001, 2001, "goal", false)]
    public void AnAdditionRaisesTheGoalOrTheReminderForEveryListener(int before, int add, int after, string notice, bool stillAhead)
    {
        var (goal, first, second) = Goal(before);
        goal.Add(add);
        Assert.Equal(after, goal.TodayAmount.Value);
        Assert.Equal([notice], first);
        Assert.Equal([notice.StartsWith("goal", StringComparison.Ordinal) ? "goal" : "remind"], second);
        Assert.Equal(stillAhead, goal.GoalStillAhead);
    }

    [Fact]
    public void TheGoalNoticeShowsOnceADay()
    {
        var (goal, first, _) = Goal(1995);
        // 1995 plus 10 passes 2000 and raises the notice; the next 10 must raise neither event,
        // since a reminder would land in the same list.
        goal.Add(10);
        goal.Add(10);
        Assert.Equal(["goal"], first);
        Assert.Equal(2015, goal.TodayAmount.Value);
    }

    [Theory]
    [InlineData(new int[0], 0, true)]
    [InlineData(new[] { 1999 }, 1999, true)]
    [InlineData(new[] { 1000, 1000 }, 2000, false)]
    [InlineData(new[] { 2001 }, 2001, false)]
    public void TheServersDayListSetsTodaysAmountAndWhetherTheGoalIsAhead(int[] entries, int today, bool ahead)
    {
        var goal = new DailyGoal();
        // The entries are summed: 1000 and 1000 make 2000, which is already reached.
        goal.SetToday(entries);
        Assert.Equal((today, ahead), (goal.TodayAmount.Value, goal.GoalStillAhead));
    }

    [Fact]
    public void ANewDayOpensTheGoalAgainAndAShortListKeepsItReached()
    {
        var (goal, first, _) = Goal(1990);
        goal.Add(20);
        // An entry of 10 is far below 2000, yet the goal stays reached. Only the empty list
        // reopens it, which lets the later 2000 raise a second notice.
        goal.SetToday([10]);
        Assert.False(goal.GoalStillAhead);
        goal.SetToday([]);
        Assert.True(goal.GoalStillAhead);
        goal.Add(2000);
        Assert.Equal(["goal", "goal"], first);
    }

    [Fact]
    public void ListenersSeeTodaysAmountAlreadyChangedWhenTheNoticeComes()
    {
        var goal = new DailyGoal();
        var seenByNotice = -1;
        var changes = new List<int>();
        // Binding this way does not report the starting 0, so the list holds just 70.
        goal.TodayAmount.BindValueChanged(e => changes.Add(e.NewValue));
        goal.StillBelowGoal += () => seenByNotice = goal.TodayAmount.Value;
        goal.Add(70);
        Assert.Equal(70, seenByNotice);
        Assert.Equal([70], changes);
    }
}
