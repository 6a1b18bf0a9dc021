using System.Collections.Concurrent;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace SeaSweep.Server.Auth;

/// <summary>
/// Validates the game's bearer tokens and remembers the ones found valid until they expire: a player
/// sends the same token with every call, and checking its signature and claims again costs more than
/// the database read of most calls. Only the exact token text that passed is remembered; a token
/// past its expiry is validated afresh (and refused). The memory is bounded.
/// </summary>
internal sealed class ValidatedTokens(TimeProvider time) : JsonWebTokenHandler
{
    /// <summary>Tokens remembered at most; when full, the memory starts over.</summary>
    public const int MaxRemembered = 10_000;

    private readonly ConcurrentDictionary<string, (TokenValidationResult Result, DateTime Expires)> valid = new(StringComparer.Ordinal);

    public override async Task<TokenValidationResult> ValidateTokenAsync(string token, TokenValidationParameters validationParameters)
    {
        if (valid.TryGetValue(token, out var known) && time.GetUtcNow().UtcDateTime < known.Expires) return known.Result;
        var result = await base.ValidateTokenAsync(token, validationParameters);
        if (result.IsValid && result.SecurityToken is JsonWebToken jwt && jwt.ValidTo > DateTime.MinValue)
        {
            if (valid.Count >= MaxRemembered) valid.Clear();
            valid[token] = (result, jwt.ValidTo);
        }
        return result;
    }
}
