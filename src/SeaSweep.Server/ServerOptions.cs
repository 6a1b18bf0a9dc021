namespace SeaSweep.Server;

/// <summary>The "SeaSweep" configuration section (appsettings.json, environment variables SeaSweep__...).</summary>
internal sealed class SeaSweepOptions
{
    public const string Section = "SeaSweep";

    /// <summary>Folder for the SQLite file and generated keys; relative paths are under the content root.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>Folder holding lang.tsv; empty means the "content" folder next to the server assembly.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>The app version that GET /version answers.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>Base URL used in article links; empty means the scheme and host of each request.</summary>
    public string PublicBaseUrl { get; set; } = "";

    public DatabaseOptions Database { get; set; } = new();
    public AuthOptions Auth { get; set; } = new();
    public DevIdentityOptions DevIdentity { get; set; } = new();
    public List<IdentityProviderOptions> IdentityProviders { get; set; } = [];
    public RateLimitOptions RateLimits { get; set; } = new();
    public SeedOptions Seed { get; set; } = new();
}

internal sealed class DatabaseOptions
{
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>SQLite file name inside the data folder.</summary>
    public string SqliteFile { get; set; } = "seasweep.db";

    /// <summary>Npgsql connection string, used when Provider is "postgres".</summary>
    public string ConnectionString { get; set; } = "";
}

internal sealed class AuthOptions
{
    /// <summary>Base64 HMAC key of at least 32 bytes. Empty: generated once into SigningKeyFile.</summary>
    public string SigningKey { get; set; } = "";
    public string SigningKeyFile { get; set; } = "access-token.key";
    public int TokenLifetimeDays { get; set; } = 30;
    public string Issuer { get; set; } = "seasweep-server";
    public string Audience { get; set; } = "seasweep-game";
}

internal sealed class DevIdentityOptions
{
    /// <summary>Runs the local identity provider and the local account form of the Kakao page.</summary>
    public bool Enabled { get; set; }
    public string Issuer { get; set; } = "seasweep-dev-identity";
    public string Audience { get; set; } = "seasweep-game";
    public string KeyFile { get; set; } = "dev-identity.key";
    public int TokenLifetimeMinutes { get; set; } = 10;
}

internal sealed class IdentityProviderOptions
{
    /// <summary>Stable name; a player's identity is (Name, subject).</summary>
    public string Name { get; set; } = "";
    public List<string> Issuers { get; set; } = [];
    public List<string> Audiences { get; set; } = [];
    /// <summary>OpenID discovery document, e.g. https://accounts.google.com/.well-known/openid-configuration.</summary>
    public string MetadataAddress { get; set; } = "";
    public bool RequireHttpsMetadata { get; set; } = true;
}

internal sealed class RateLimitOptions
{
    public int SignInPermits { get; set; } = 30;
    public int SignInWindowSeconds { get; set; } = 60;
    public int NicknameCheckPermits { get; set; } = 60;
    public int NicknameCheckWindowSeconds { get; set; } = 60;
}

internal sealed class SeedOptions
{
    public List<ArticleSeed> Articles { get; set; } = [];
}

internal sealed class ArticleSeed
{
    /// <summary>Unique key; seeding upserts by it so restarts and several instances never duplicate.</summary>
    public string Key { get; set; } = "";
    /// <summary>0 Korean, 1 English (the player's "country").</summary>
    public int Language { get; set; }
    public string Nickname { get; set; } = "";
    public string Title { get; set; } = "";
    public string Contents { get; set; } = "";
    /// <summary>Empty: the server's own article page.</summary>
    public string PageLink { get; set; } = "";
    /// <summary>Name of a generated thumbnail (see Thumbnails.Styles), or an absolute image URL.</summary>
    public string Thumbnail { get; set; } = "";
    public DateTimeOffset Date { get; set; }
}
