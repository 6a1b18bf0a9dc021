/*
 * Signs the API's bearer tokens and supplies the parameters that check them, both from one key and
 * one set of options. The constructor resolves the key once, so Issue and ValidationParameters
 * share it for the life of the instance. The two must stay in step: issuer, audience, algorithm
 * and clock used for signing are the ones demanded at validation.
 */
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace SeaSweep.Server.Auth;

/// <summary>Issues the bearer tokens of the game API (HS256 JWTs whose subject is the player's user_no).</summary>
internal sealed class AccessTokens
{
    private readonly AuthOptions options;
    private readonly TimeProvider time;
    private readonly SigningCredentials credentials;
    /// <summary>
    /// With default times off, the handler adds none from the system clock; the token carries just
    /// the times Issue takes from the injected TimeProvider.
    /// </summary>
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    public AccessTokens(AuthOptions options, string dataFolder, TimeProvider time)
    {
        this.options = options;
        this.time = time;
        Key = new SymmetricSecurityKey(LoadKey(options, dataFolder)) { KeyId = "seasweep-access" };
        credentials = new SigningCredentials(Key, SecurityAlgorithms.HmacSha256);
    }

    public SymmetricSecurityKey Key { get; }

    /// <summary>
    /// A configured 0 or negative lifetime counts as 1 day, so a token is not issued already
    /// expired.
    /// </summary>
    public int LifetimeDays => Math.Max(1, options.TokenLifetimeDays);

    /// <summary>
    /// Configured text wins; when it is blank, the key file is read, or created with 64 random
    /// bytes. Either source must decode from base64 to 32 bytes or more, otherwise construction
    /// throws.
    /// </summary>
    private static byte[] LoadKey(AuthOptions options, string dataFolder)
    {
        string text = options.SigningKey;
        if (string.IsNullOrWhiteSpace(text))
            text = SecretFile.LoadOrCreate(Path.Combine(dataFolder, options.SigningKeyFile),
                () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)));
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("SeaSweep:Auth:SigningKey must be base64 text");
        }
        if (key.Length < 32) throw new InvalidOperationException("SeaSweep:Auth:SigningKey must hold at least 32 bytes");
        return key;
    }

    public (string Token, DateTime Expires) Issue(long userNo)
    {
        DateTime now = time.GetUtcNow().UtcDateTime;
        // Whole seconds: the expiry travels as ISO 8601 text and JWT times are in seconds.
        now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        DateTime expires = now.AddDays(LifetimeDays);
        string token = handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Issuer,
            Audience = options.Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = expires,
            Claims = new Dictionary<string, object>
            {
                [JwtRegisteredClaimNames.Sub] = userNo.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [JwtRegisteredClaimNames.Jti] = Guid.NewGuid().ToString("N"),
            },
            SigningCredentials = credentials,
        });
        return (token, expires);
    }

    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = options.Issuer,
        ValidAudience = options.Audience,
        IssuerSigningKey = Key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        ValidateIssuer = true,
        ValidateAudience = true,
        ValidateLifetime = true,
        RequireExpirationTime = true,
        ClockSkew = TimeSpan.FromMinutes(1),
        NameClaimType = JwtRegisteredClaimNames.Sub,
        LifetimeValidator = (notBefore, expires, _, p) =>
        {
            // This delegate replaces the library's own lifetime check, so it must apply the skew
            // itself. With one minute of skew, a token expiring at 12:00:00 passes until just
            // before 12:01:00; one without an expiry fails.
            var now = time.GetUtcNow().UtcDateTime;
            return expires is { } e && e.ToUniversalTime() + p.ClockSkew > now
                   && (notBefore is not { } nb || nb.ToUniversalTime() - p.ClockSkew <= now);
        },
    };
}
