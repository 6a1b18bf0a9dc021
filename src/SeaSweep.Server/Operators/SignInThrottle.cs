using System.Threading.RateLimiting;

namespace SeaSweep.Server.Operators;

/// <summary>
/// Bounds sign-in attempts per client address and, separately, per operator name, so neither one
/// machine nor many machines together can guess a password quickly. Every attempt counts, a right one too.
/// </summary>
internal sealed class SignInThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter;

    public SignInThrottle(SeaSweepOptions options)
    {
        var o = options.Operators;
        limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, o.SignInPermits),
            Window = TimeSpan.FromSeconds(Math.Max(1, o.SignInWindowSeconds)),
            QueueLimit = 0,
        }));
    }

    /// <summary>True when this attempt may go ahead.</summary>
    public bool TryAttempt(string clientAddress, string name)
    {
        using var byAddress = limiter.AttemptAcquire("address:" + clientAddress);
        using var byName = limiter.AttemptAcquire("name:" + name);
        return byAddress.IsAcquired && byName.IsAcquired;
    }

    public void Dispose() => limiter.Dispose();
}
