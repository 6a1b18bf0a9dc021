namespace SeaSweep.Server.Core;

/// <summary>
/// The repository could not serve the call now: no database connection came free within the bounded
/// wait (the pool is exhausted, or the database refuses more clients), or the database cannot be reached (down or restarting). The API answers 503
/// with Retry-After: try again shortly. Nothing was stored, unless the connection broke while the
/// write was committing; a request key makes that retry safe.
/// </summary>
internal sealed class StorageBusy(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The pause a client is asked to wait before trying again.</summary>
    public const int RetryAfterSeconds = 1;
}
