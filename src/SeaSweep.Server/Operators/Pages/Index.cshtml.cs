/*
 * Shows the world's figures, the ranking and a chart of recent days, read afresh on each visit.
 */
namespace SeaSweep.Server.Operators.Pages;

internal sealed class IndexModel(OperatorStore store, TimeProvider time) : ConsolePage
{
    /// <summary>The world's goal the game's statistics page measures against, in grams.</summary>
    public const long WorldGoal = 10_000_000;
    public const int ChartDays = 30;
    public const int RankingRows = 50;

    public WorldGlance Glance { get; private set; } = null!;
    public DateOnly Today { get; private set; }
    public string Chart { get; private set; } = "";

    public async Task OnGetAsync()
    {
        var now = time.GetUtcNow();
        // The date is the UTC one, as GlanceAsync counts in UTC days; query and chart share it and
        // ChartDays, so they cover the same span.
        Today = DateOnly.FromDateTime(now.UtcDateTime);
        Glance = await store.GlanceAsync(Today, ChartDays, RankingRows, HttpContext.RequestAborted);
        Chart = DayChart.Svg(Glance.Days, Today, ChartDays, Text);
    }
}
