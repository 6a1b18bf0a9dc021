namespace SeaSweep.Server;

/// <summary>The "SeaSweep" configuration section (appsettings.json, environment variables SeaSweep__...).</summary>
internal sealed class SeaSweepOptions
{
    public const string Section = "SeaSweep";

    /// <summary>Folder for the SQLite file and generated keys; relative paths are under the content root.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>Folder holding lang.tsv; empty means the "content" folder next to the server assembly.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>Folder holding the game's collection and mission tables; empty means the "content" folder next to the server assembly.</summary>
    public string TablesFolder { get; set; } = "";

    /// <summary>The app version that GET /version answers.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>
    /// The address players reach the server at (behind a proxy, the proxy's), used in the links it hands
    /// out. Empty: the server's own listening address. Never taken from a request's Host header.
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Serves the interactive API reference at /scalar (always on in the Development environment).</summary>
    public bool ApiReference { get; set; }

    public DatabaseOptions Database { get; set; } = new();
    public AuthOptions Auth { get; set; } = new();
    public DevIdentityOptions DevIdentity { get; set; } = new();
    public List<IdentityProviderOptions> IdentityProviders { get; set; } = [];
    public RateLimitOptions RateLimits { get; set; } = new();
    public TrashLimitOptions TrashLimits { get; set; } = new();
    public SeedOptions Seed { get; set; } = new();
    public LogOptions Logging { get; set; } = new();
    public NetworkOptions Network { get; set; } = new();
    public MetricsOptions Metrics { get; set; } = new();
    public Operators.OperatorConsoleOptions Operators { get; set; } = new();
}

internal sealed class LogOptions
{
    /// <summary>One line per request (method, path, status, time, player). Off by default: it costs throughput and disk.</summary>
    public bool Requests { get; set; }

    /// <summary>Console logs as JSON lines instead of plain text.</summary>
    public bool Json { get; set; }
}

internal sealed class NetworkOptions
{
    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed. Empty: the
    /// headers are ignored and the client address is the connection's. The rate limits key on it.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Networks of trusted proxies in CIDR form (10.0.0.0/8).</summary>
    public List<string> TrustedNetworks { get; set; } = [];
}

internal sealed class MetricsOptions
{
    /// <summary>Serves /metrics (Prometheus text format).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Address of the separate metrics listener, e.g. 127.0.0.1:9464 (port 0 picks a free one). Empty: no listener.</summary>
    public string Listen { get; set; } = "";

    /// <summary>Also serves /metrics on the public port. Off: anyone reaching the game API would see it.</summary>
    public bool OnPublicPort { get; set; }
}

internal sealed class DatabaseOptions
{
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>SQLite file name inside the data folder.</summary>
    public string SqliteFile { get; set; } = "seasweep.db";

    /// <summary>Npgsql connection string, used when Provider is "postgres".</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>
    /// PostgreSQL connections this instance may hold. The default lets four instances share the
    /// cluster's default of 100 connections with room for maintenance.
    /// </summary>
    public int MaxPoolSize { get; set; } = 20;

    /// <summary>How long a request waits for a free connection before it is answered 503 with Retry-After.</summary>
    public int PoolWaitSeconds { get; set; } = 5;

    /// <summary>PostgreSQL group-commit writers (each holds one connection; a player's writes always go to the same one).</summary>
    public int WriteLanes { get; set; } = 4;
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
    /// <summary>
    /// PKCS#8 PEM of the RSA key that signs the ID tokens. Empty: generated once into KeyFile. Several
    /// instances must be given the same key, so each verifies the ID tokens the others issued.
    /// </summary>
    public string PrivateKey { get; set; } = "";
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

/// <summary>How much trash a player may claim: no more than the game lets a person collect.</summary>
internal sealed class TrashLimitOptions
{
    /// <summary>
    /// The most one POST /trash may add: a full hold (ten spawn points, 10 a piece) processed at the
    /// largest factor (7, after an advertisement).
    /// </summary>
    public int MaxPerReport { get; set; } = 700;

    /// <summary>
    /// The most one player may add in one minute (UTC, counted in the database): eight full holds at the
    /// largest factor. The machine alone takes 4.8 s over a full hold and ten flicks take seconds more,
    /// so a person manages fewer.
    /// </summary>
    public int MaxPerMinute { get; set; } = 5600;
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
