namespace SeaSweep.Server.Storage;

/// <summary>
/// No database connection came free within the bounded wait (the pool is exhausted, or the database
/// refuses more clients). The API answers 503 with Retry-After: try again shortly, nothing was stored.
/// </summary>
internal sealed class StorageBusy(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The pause a client is asked to wait before trying again.</summary>
    public const int RetryAfterSeconds = 1;
}
