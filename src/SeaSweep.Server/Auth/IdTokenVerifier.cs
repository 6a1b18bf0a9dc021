/*
 * Decides whether a sign-in ID token comes from a known provider and reduces it to provider name,
 * subject and optional name. The constructor builds the provider list, which stays unchanged
 * afterwards. VerifyAsync reads the token's claimed issuer to pick a provider, obtains that
 * provider's keys, then runs the full validation against that provider alone. Malformed tokens,
 * unknown issuers, unavailable keys and failed checks all end in null, so callers can't tell them
 * apart.
 */
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace SeaSweep.Server.Auth;

internal sealed record VerifiedIdentity(string Provider, string Subject, string? Name);

/// <summary>Verifies sign-in ID tokens (signature, issuer, audience, expiry) against the trusted providers.</summary>
internal sealed class IdTokenVerifier
{
    /// <summary>
    /// Either Metadata or FixedKey is set, not both: configured providers fetch their keys, the dev
    /// provider brings its own. VerifyAsync relies on this when it dereferences Metadata.
    /// </summary>
    private sealed record Provider(
        string Name,
        HashSet<string> Issuers,
        List<string> Audiences,
        IConfigurationManager<OpenIdConnectConfiguration>? Metadata,
        SecurityKey? FixedKey);

    private readonly List<Provider> providers = [];
    private readonly TimeProvider time;
    private readonly JsonWebTokenHandler handler = new();

    public IdTokenVerifier(IEnumerable<IdentityProviderOptions> configured, DevIdentityProvider? dev, TimeProvider time)
    {
        this.time = time;
        foreach (var p in configured)
        {
            if (string.IsNullOrWhiteSpace(p.Name) || p.Issuers.Count == 0 || p.Audiences.Count == 0 || string.IsNullOrWhiteSpace(p.MetadataAddress))
                throw new InvalidOperationException("each SeaSweep:IdentityProviders entry needs Name, Issuers, Audiences and MetadataAddress");
            // Nothing is downloaded here; the manager fetches the metadata when VerifyAsync first
            // asks and caches it for later calls.
            var metadata = new ConfigurationManager<OpenIdConnectConfiguration>(
                p.MetadataAddress,
                new OpenIdConnectConfigurationRetriever(),
                new HttpDocumentRetriever { RequireHttps = p.RequireHttpsMetadata });
            providers.Add(new Provider(p.Name, new HashSet<string>(p.Issuers, StringComparer.Ordinal), p.Audiences, metadata, null));
        }
        if (dev is not null)
            providers.Add(new Provider(DevIdentityProvider.ProviderName, [dev.Issuer], [dev.Audience], null, dev.SigningKey));
    }

    /// <summary>The identity in a valid ID token, or null.</summary>
    public async Task<VerifiedIdentity?> VerifyAsync(string idToken, CancellationToken ct)
    {
        string issuer;
        try
        {
            // Parsing checks no signature, so this issuer is only a claim, used to choose whose
            // keys to try.
            issuer = new JsonWebToken(idToken).Issuer;
        }
        catch (ArgumentException)
        {
            return null;
        }
        // The first match wins, and configured providers precede dev, so an issuer listed twice
        // uses the earlier entry. Comparison is ordinal: a differing case or trailing slash is no
        // match.
        var provider = providers.FirstOrDefault(p => p.Issuers.Contains(issuer));
        if (provider is null) return null;

        IEnumerable<SecurityKey> keys;
        if (provider.FixedKey is { } fixedKey)
            keys = [fixedKey];
        else
        {
            try
            {
                // Throws InvalidOperationException when the metadata can't be obtained, which
                // refuses the sign-in; cancellation still reaches the caller.
                keys = (await provider.Metadata!.GetConfigurationAsync(ct)).SigningKeys;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }

        var result = await handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuers = provider.Issuers,
            ValidAudiences = provider.Audiences,
            IssuerSigningKeys = keys,
            ValidateIssuer = true,
            ValidateAudience = true,
            ValidateLifetime = true,
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            ClockSkew = TimeSpan.FromMinutes(2),
            LifetimeValidator = (notBefore, expires, _, p) =>
            {
                // Uses the injected clock with two minutes of skew either way: a token valid from
                // 12:00 is accepted from 11:58.
                var now = time.GetUtcNow().UtcDateTime;
                return expires is { } e && e.ToUniversalTime() + p.ClockSkew > now
                       && (notBefore is not { } nb || nb.ToUniversalTime() - p.ClockSkew <= now);
            },
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken token || string.IsNullOrEmpty(token.Subject))
            return null;
        // The name is optional: without the claim it stays null and the identity is still
        // returned.
        token.TryGetPayloadValue<string>(JwtRegisteredClaimNames.Name, out var name);
        return new VerifiedIdentity(provider.Name, token.Subject, name);
    }
}
