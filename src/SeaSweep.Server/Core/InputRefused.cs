namespace SeaSweep.Server.Core;

/// <summary>A request that breaks a rule of the game; the API answers it as bad input (400).</summary>
internal sealed class InputRefused(string message) : Exception(message);

/// <summary>A claim past what a person can do in the time: the API answers 429 with Retry-After.</summary>
internal sealed class TooMuchTooSoon(string message, int retryAfterSeconds) : Exception(message)
{
    public int RetryAfterSeconds { get; } = retryAfterSeconds;
}

/// <summary>The token names a player the database does not hold (deleted, or another database's).</summary>
internal sealed class UnknownPlayer() : Exception("unknown player")
{
    /// <summary>
    /// For reads whose answer would otherwise look like a new player's (empty lists, a ranking): a
    /// token of a player who is gone gets 401, as on every other route.
    /// </summary>
    public static async Task<T> Unless<T>(IGameRepository repo, long userNo, T answer, bool empty, CancellationToken ct) =>
        !empty || await repo.GetPlayerAsync(userNo, ct) is not null ? answer : throw new UnknownPlayer();
}
