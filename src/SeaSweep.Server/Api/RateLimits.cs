/*
 * Registers two fixed-window policies that endpoints pick by name, and one JSON answer for
 * rejected calls. Sign-in counts per remote address; the nickname check counts per player, and
 * falls back to the address when there is no "sub" claim. That claim is seen only if
 * authentication runs before the limiter.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace SeaSweep.Server.Api;

/// <summary>Per-instance limits on the calls that can be used to guess: sign-in and nickname checks.</summary>
internal static class RateLimits
{
    public const string SignIn = "sign-in";
    public const string NicknameCheck = "nickname-check";

    public static void Configure(RateLimiterOptions limiter, RateLimitOptions options)
    {
        limiter.AddPolicy(SignIn, ctx => Window(
            ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown", options.SignInPermits, options.SignInWindowSeconds));
        limiter.AddPolicy(NicknameCheck, ctx => Window(
            ctx.User.FindFirst("sub")?.Value ?? ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            options.NicknameCheckPermits, options.NicknameCheckWindowSeconds));
        limiter.OnRejected = async (context, ct) =>
        {
            // Rounded up to whole seconds, so 0.2 becomes 1 and the client is not told to return
            // too early.
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiHelpers.WriteErrorAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests, try again later");
        };
    }

    /// <summary>
    /// The options are built when a key is first seen. The limiter refuses limits below 1, so a
    /// setting of 0 acts as 1 and does not switch limiting off. With no queue, excess calls are
    /// rejected at once.
    /// </summary>
    private static RateLimitPartition<string> Window(string key, int permits, int seconds) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = TimeSpan.FromSeconds(Math.Max(1, seconds)),
            QueueLimit = 0,
        });
}
