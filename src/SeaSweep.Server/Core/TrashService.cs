using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Core;

/// <summary>Daily trash amounts, the world total and the ranking.</summary>
internal sealed class TrashService(IGameRepository repo, TimeProvider time)
{
    /// <summary>How many rows a ranking may ask for.</summary>
    public const int MinTop = 1, MaxTop = 100;

    /// <summary>A report counts for the UTC day the server receives it on.</summary>
    public DateOnly Today => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    public async Task AddAsync(long userNo, int amount, CancellationToken ct, Answering<Done>? answering = null)
    {
        if (!await repo.AddTrashAsync(userNo, Today, amount, answering?.Through<bool>(Added, time.GetUtcNow()), ct)) throw new UnknownPlayer();
    }

    private static Done Added(bool playerExists) => playerExists ? default : throw new UnknownPlayer();

    /// <summary>The player's days from <paramref name="from"/> (or the first) to today, oldest first.</summary>
    public Task<IReadOnlyList<DailyRow>> DaysAsync(long userNo, DateOnly? from, CancellationToken ct) =>
        repo.GetTrashAsync(userNo, from, Today, ct);

    public Task<long> WorldTotalAsync(CancellationToken ct) => repo.GetWorldTotalAsync(ct);

    /// <summary>The best players by all-time amount; players with nothing yet are not ranked.</summary>
    public Task<IReadOnlyList<RankRow>> RankingAsync(int top, CancellationToken ct)
    {
        if (top is < MinTop or > MaxTop) throw new InputRefused($"field \"top\" must be between {MinTop} and {MaxTop}");
        return repo.GetRankingAsync(top, ct);
    }
}
