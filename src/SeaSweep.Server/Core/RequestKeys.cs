
namespace SeaSweep.Server.Core;

/// <summary>The outcome of a write that answers nothing but success.</summary>
internal readonly record struct Done;

/// <summary>
/// How the API answers a write's outcome, for a request that carries a request key: the answer is
/// kept with the write, in its transaction, and a later request with the same key gets it back.
/// </summary>
internal sealed class Answering<TOutcome>(long userNo, string key, Func<TOutcome, StoredAnswer> answer)
{
    /// <summary>
    /// The stored form, for a repository result that the service turns into its outcome with
    /// <paramref name="outcome"/>. A result that the service refuses (it throws) keeps no answer.
    /// </summary>
    public KeyedWrite<TStored> Through<TStored>(Func<TStored, TOutcome> outcome, DateTimeOffset now) =>
        new(userNo, key, now, stored =>
        {
            try
            {
                return answer(outcome(stored));
            }
            catch (Exception e) when (e is InputRefused or UnknownPlayer or TooMuchTooSoon)
            {
                return null;
            }
        });
}

/// <summary>
/// The rules of request keys (the Idempotency-Key header): their form, how long their answers are
/// kept, and the pruning of older ones on the server's own clock.
/// </summary>
internal sealed class RequestKeys(IGameRepository repo, TimeProvider time)
{
    public const string Header = "Idempotency-Key";
    public const string ReplayedHeader = "Idempotent-Replayed";
    public const int MaxLength = 64;

    /// <summary>A key's answer is kept at least this long: a client retries well within it.</summary>
    public static readonly TimeSpan KeepFor = TimeSpan.FromDays(7);

    /// <summary>How often an instance forgets the keys older than <see cref="KeepFor"/>.</summary>
    public static readonly TimeSpan PruneEvery = TimeSpan.FromHours(1);

    private long lastPruneTicks;

    public static bool IsWellFormed(string key) =>
        key.Length is >= 1 and <= MaxLength && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Forgets the keys older than <see cref="KeepFor"/>, once every <see cref="PruneEvery"/>; the other calls return at once.</summary>
    public async Task PruneIfDueAsync(CancellationToken ct)
    {
        var now = time.GetUtcNow();
        long last = Interlocked.Read(ref lastPruneTicks);
        if (now.UtcTicks - last < PruneEvery.Ticks) return;
        // One request of the hour prunes; the others go on.
        if (Interlocked.CompareExchange(ref lastPruneTicks, now.UtcTicks, last) != last) return;
        await repo.PruneAnswersAsync(now - KeepFor, ct);
    }
}
