
namespace SeaSweep.Server.Core;

/// <summary>Daily trash amounts, the world total and the ranking.</summary>
internal sealed class TrashService(IGameRepository repo, TimeProvider time, SeaSweepOptions options)
{
    /// <summary>How many rows a ranking may ask for.</summary>
    public const int MinTop = 1, MaxTop = 100;

    private const int SecondsPerMinute = 60;

    private readonly TrashLimitOptions limits = options.TrashLimits;

    /// <summary>A report counts for the UTC day the server receives it on.</summary>
    public DateOnly Today => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    /// <summary>
    /// Adds a report to today's amount, unless it claims more than one full hold or takes the player's
    /// minute past what a person can collect: then nothing is stored, so the ranking sums accepted
    /// reports only.
    /// </summary>
    public async Task AddAsync(long userNo, int amount, CancellationToken ct, Answering<Done>? answering = null)
    {
        if (amount > limits.MaxPerReport)
            throw new InputRefused($"field \"today_amount\" must be between 0 and {limits.MaxPerReport}: one report carries at most a full hold at the largest factor");
        var now = time.GetUtcNow();
        var minute = new DateTimeOffset(now.UtcTicks - now.UtcTicks % TimeSpan.TicksPerMinute, TimeSpan.Zero);
        var limit = new MinuteLimit(minute, limits.MaxPerMinute);
        Done Outcome(TrashWrite written) => Added(written, now - minute);
        Outcome(await repo.AddTrashAsync(userNo, DateOnly.FromDateTime(now.UtcDateTime), amount, limit,
            answering?.Through<TrashWrite>(Outcome, now), ct));
    }

    /// <summary>A report's outcome; a refused one (its key given back) is thrown.</summary>
    private Done Added(TrashWrite written, TimeSpan intoTheMinute) => written switch
    {
        TrashWrite.UnknownPlayer => throw new UnknownPlayer(),
        TrashWrite.OverMinuteLimit => throw new TooMuchTooSoon($"more than {limits.MaxPerMinute} trash in one minute: nothing was stored",
            SecondsPerMinute - (int)intoTheMinute.TotalSeconds),
        _ => default,
    };

    /// <summary>The player's days from <paramref name="from"/> (or the first) to today, oldest first.</summary>
    public async Task<IReadOnlyList<DayAmount>> DaysAsync(long userNo, DateOnly? from, CancellationToken ct)
    {
        var days = await repo.GetTrashAsync(userNo, from, Today, ct);
        return await UnknownPlayer.Unless(repo, userNo, days, days.Count == 0, ct);
    }

    public async Task<long> WorldTotalAsync(long userNo, CancellationToken ct) =>
        await UnknownPlayer.Unless(repo, userNo, await repo.GetWorldTotalAsync(ct), empty: true, ct);

    /// <summary>The best players by all-time amount; players with nothing yet are not ranked.</summary>
    public async Task<IReadOnlyList<RankEntry>> RankingAsync(long userNo, int top, CancellationToken ct)
    {
        if (top is < MinTop or > MaxTop) throw new InputRefused($"field \"top\" must be between {MinTop} and {MaxTop}");
        return await UnknownPlayer.Unless(repo, userNo, await repo.GetRankingAsync(top, ct), empty: true, ct);
    }
}
