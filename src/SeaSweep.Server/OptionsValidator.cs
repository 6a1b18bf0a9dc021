/*
 * Tests the settings section by section and gathers the failures in one list, so a single failed
 * result can name several bad settings at once. The local Check adds its message when its
 * condition is false and never stops the run, so later checks must cope with values that earlier
 * ones refused. Rules that apply only in some cases are written as "does not apply || is valid".
 * IsHttpUrl and IsFileName hold the text rules that several sections share.
 */
using System.Net;
using Microsoft.Extensions.Options;

namespace SeaSweep.Server;

/// <summary>Checks the settings when the server starts, naming each bad setting and what it must be.</summary>
internal sealed class SeaSweepOptionsValidator : IValidateOptions<SeaSweepOptions>
{
    public ValidateOptionsResult Validate(string? name, SeaSweepOptions o)
    {
        var errors = new List<string>();
        // The message is built before the call even when the check passes, so its interpolated
        // values must be readable either way.
        void Check(bool ok, string message) { if (!ok) errors.Add(message); }
        const string S = SeaSweepOptions.Section;

        Check(!string.IsNullOrWhiteSpace(o.DataFolder), $"{S}:DataFolder must name a folder");
        Check(!string.IsNullOrWhiteSpace(o.AppVersion), $"{S}:AppVersion must not be empty");
        // Empty passes and counts as not set.
        Check(o.PublicBaseUrl.Length == 0 || IsHttpUrl(o.PublicBaseUrl),
            $"{S}:PublicBaseUrl must be an absolute http or https address such as https://game.example.org (got \"{o.PublicBaseUrl}\")");

        var db = o.Database;
        // Lowercased for the comparisons, so "SQLite" passes; the message still quotes the text as
        // configured.
        string provider = db.Provider.ToLowerInvariant();
        Check(provider is "sqlite" or "postgres" or "postgresql", $"{S}:Database:Provider must be sqlite or postgres (got \"{db.Provider}\")");
        // An unknown provider passes this check and the SqliteFile one, so it is reported once, as
        // a bad Provider.
        Check(provider is not ("postgres" or "postgresql") || !string.IsNullOrWhiteSpace(db.ConnectionString),
            $"{S}:Database:ConnectionString is required for PostgreSQL");
        Check(provider is not "sqlite" || IsFileName(db.SqliteFile), $"{S}:Database:SqliteFile must be a file name (got \"{db.SqliteFile}\")");
        Check(db.MaxPoolSize is >= 2 and <= 1000, $"{S}:Database:MaxPoolSize must be 2 to 1000 (got {db.MaxPoolSize})");
        Check(db.PoolWaitSeconds is >= 1 and <= 300, $"{S}:Database:PoolWaitSeconds must be 1 to 300 (got {db.PoolWaitSeconds})");
        // With a MaxPoolSize of 10, WriteLanes may be 1 to 9; with the smallest pool, 2, only 1 is
        // left.
        Check(db.WriteLanes >= 1 && db.WriteLanes < db.MaxPoolSize,
            $"{S}:Database:WriteLanes must be at least 1 and below MaxPoolSize, so reads keep connections (got {db.WriteLanes})");

        var auth = o.Auth;
        Check(auth.TokenLifetimeDays is >= 1 and <= 365, $"{S}:Auth:TokenLifetimeDays must be 1 to 365 (got {auth.TokenLifetimeDays})");
        Check(!string.IsNullOrWhiteSpace(auth.Issuer) && !string.IsNullOrWhiteSpace(auth.Audience), $"{S}:Auth:Issuer and Audience must not be empty");
        // The file name matters only without a SigningKey; once a key is set, a bad file name is
        // ignored.
        Check(auth.SigningKey.Length > 0 || IsFileName(auth.SigningKeyFile), $"{S}:Auth:SigningKeyFile must be a file name when no SigningKey is set");
        if (auth.SigningKey.Length > 0)
        {
            byte[]? key = null;
            // The exception is swallowed on purpose: key stays null and the next check turns that
            // into a message.
            try { key = Convert.FromBase64String(auth.SigningKey.Trim()); } catch (FormatException) { }
            Check(key is not null, $"{S}:Auth:SigningKey must be base64 text");
            // A null key passes here, so text that is not base64 gives one message, not two. The
            // length is that of the decoded bytes: 32 bytes take 44 base64 characters with
            // padding.
            Check(key is null || key.Length >= 32, $"{S}:Auth:SigningKey must hold at least 32 bytes");
        }

        var dev = o.DevIdentity;
        Check(dev.TokenLifetimeMinutes is >= 1 and <= 1440, $"{S}:DevIdentity:TokenLifetimeMinutes must be 1 to 1440 (got {dev.TokenLifetimeMinutes})");
        Check(dev.PrivateKey.Length > 0 || IsFileName(dev.KeyFile), $"{S}:DevIdentity:KeyFile must be a file name when no PrivateKey is set");
        if (dev.PrivateKey.Length > 0)
        {
            bool ok;
            try
            {
                using var rsa = System.Security.Cryptography.RSA.Create();
                // Throws ArgumentException when the text holds no usable PEM and
                // CryptographicException when the key's content cannot be read. Both become the
                // message below; other exceptions leave Validate.
                rsa.ImportFromPem(dev.PrivateKey);
                ok = rsa.KeySize >= 2048;
            }
            catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
            {
                ok = false;
            }
            Check(ok, $"{S}:DevIdentity:PrivateKey must be the PEM text of an RSA private key of 2048 bits or more");
        }

        for (int i = 0; i < o.IdentityProviders.Count; i++)
        {
            var p = o.IdentityProviders[i];
            // One message covers the whole entry, and its index counts from 0 as configuration
            // keys do.
            Check(!string.IsNullOrWhiteSpace(p.Name) && p.Issuers.Count > 0 && p.Audiences.Count > 0 && IsHttpUrl(p.MetadataAddress),
                $"{S}:IdentityProviders:{i} needs Name, Issuers, Audiences and an http(s) MetadataAddress");
        }

        var r = o.RateLimits;
        Check(r.SignInPermits >= 1 && r.SignInWindowSeconds >= 1, $"{S}:RateLimits:SignInPermits and SignInWindowSeconds must be 1 or more");
        Check(r.NicknameCheckPermits >= 1 && r.NicknameCheckWindowSeconds >= 1, $"{S}:RateLimits:NicknameCheckPermits and NicknameCheckWindowSeconds must be 1 or more");

        var t = o.TrashLimits;
        Check(t.MaxPerReport >= 1, $"{S}:TrashLimits:MaxPerReport must be 1 or more (got {t.MaxPerReport})");
        // Equal values pass: with MaxPerReport 50, a MaxPerMinute of 50 is accepted and 49 is not,
        // so one full report always fits in a minute.
        Check(t.MaxPerMinute >= t.MaxPerReport, $"{S}:TrashLimits:MaxPerMinute must be at least MaxPerReport ({t.MaxPerReport}) (got {t.MaxPerMinute})");

        // ServerEndpoints later reads the same strings with Parse, which throws on bad text; keep
        // both sides on the same parsers.
        foreach (var proxy in o.Network.TrustedProxies)
            Check(IPAddress.TryParse(proxy, out _), $"{S}:Network:TrustedProxies holds \"{proxy}\", which is not an IP address");
        foreach (var network in o.Network.TrustedNetworks)
            Check(IPNetwork.TryParse(network, out _), $"{S}:Network:TrustedNetworks holds \"{network}\", which is not a network such as 10.0.0.0/8");

        Check(o.Metrics.Listen.Length == 0 || IPEndPoint.TryParse(o.Metrics.Listen, out _),
            $"{S}:Metrics:Listen must be an address and port such as 127.0.0.1:9464 (got \"{o.Metrics.Listen}\")");

        for (int i = 0; i < o.Seed.Articles.Count; i++)
        {
            var a = o.Seed.Articles[i];
            Check(!string.IsNullOrWhiteSpace(a.Key) && a.Language is 0 or 1 && !string.IsNullOrWhiteSpace(a.Title),
                $"{S}:Seed:Articles:{i} (\"{a.Key}\") needs a Key, a Title and Language 0 or 1");
        }
        return errors.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(errors);
    }

    /// <summary>
    /// Needs a scheme, so "game.example.org" fails, as does an address with content after "?" or
    /// "#".
    /// </summary>
    private static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(u.Query) && string.IsNullOrEmpty(u.Fragment);

    /// <summary>
    /// A slash is an invalid file name character, so "keys/a" is refused. "." and ".." hold no
    /// invalid character yet name folders, hence their own test.
    /// </summary>
    private static bool IsFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name is not ("." or "..");
}
