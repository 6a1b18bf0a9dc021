using System.Net;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using SeaSweep.Server.Api;
using SeaSweep.Server.Auth;
using SeaSweep.Server.Content;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server;

/// <summary>How the desktop game (or a test) starts the server inside its own process.</summary>
public sealed class ServerSettings
{
    /// <summary>Folder for the SQLite file and the generated keys; created when missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The version GET /version answers; null keeps the configured one.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Npgsql connection string to use PostgreSQL instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Further configuration keys ("SeaSweep:RateLimits:SignInPermits" = "5", ...), applied last.</summary>
    public IReadOnlyDictionary<string, string?>? Configuration { get; init; }

    /// <summary>Receives the server's logs; null writes warnings and errors to the console as JSON.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>The server's clock (days, token lifetimes); null is the system clock.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Extra endpoints for benchmarks and tests.</summary>
    internal Action<WebApplication>? MapExtraEndpoints { get; init; }
}

/// <summary>A running in-process server; dispose to stop it.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    internal EmbeddedServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Scheme, host and port, no trailing slash, e.g. http://127.0.0.1:40123.</summary>
    public string BaseUrl { get; }

    internal IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
    }
}

internal sealed record ServerPaths(string DataFolder, string ContentFolder);

/// <summary>A host lifetime that listens to no signal: the embedding program decides when the server stops.</summary>
internal sealed class InProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

public static class ServerHost
{
    /// <summary>Starts the server on 127.0.0.1 with SQLite in the data folder and the development identity provider.</summary>
    public static async Task<EmbeddedServer> StartAsync(ServerSettings settings, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var overrides = new Dictionary<string, string?>
        {
            ["SeaSweep:DataFolder"] = Path.GetFullPath(settings.DataFolder),
            ["SeaSweep:DevIdentity:Enabled"] = "true",
            ["SeaSweep:Database:Provider"] = settings.PostgresConnectionString is null ? "sqlite" : "postgres",
            ["SeaSweep:Database:ConnectionString"] = settings.PostgresConnectionString ?? "",
        };
        if (settings.AppVersion is not null) overrides["SeaSweep:AppVersion"] = settings.AppVersion;
        // The host's level wins over the levels in appsettings.json.
        overrides["Logging:LogLevel:Default"] = settings.MinimumLogLevel.ToString();
        overrides["Logging:LogLevel:Microsoft.AspNetCore"] = settings.MinimumLogLevel.ToString();
        foreach (var (key, value) in settings.Configuration ?? new Dictionary<string, string?>())
            overrides[key] = value;

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // No file watchers: a game or a test suite may run many of these.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Configuration.AddInMemoryCollection(overrides);
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(settings.MinimumLogLevel);
        if (settings.LoggerProvider is not null) builder.Logging.AddProvider(settings.LoggerProvider);
        else builder.Logging.AddJsonConsole();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, settings.Port));
        // Inside a game or a test the process's signals are the host program's: the server is
        // stopped by disposing it, never by a SIGTERM or Ctrl+C it would take for itself.
        builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();

        var app = Build(builder, settings.TimeProvider, settings.MapExtraEndpoints);
        try
        {
            await PrepareAsync(app, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/'));
    }

    /// <summary>Runs the server standalone with appsettings.json, environment variables and command-line options.</summary>
    public static async Task RunAsync(string[] args, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls("http://127.0.0.1:5080");
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        var app = Build(builder, null, null);
        await PrepareAsync(app, ct);
        await app.RunAsync(ct);
    }

    private static WebApplication Build(WebApplicationBuilder builder, TimeProvider? time, Action<WebApplication>? extra)
    {
        var options = builder.Configuration.GetSection(SeaSweepOptions.Section).Get<SeaSweepOptions>() ?? new SeaSweepOptions();
        string root = builder.Environment.ContentRootPath;
        var paths = new ServerPaths(
            Path.GetFullPath(Path.Combine(root, options.DataFolder)),
            Path.GetFullPath(string.IsNullOrWhiteSpace(options.ContentFolder)
                ? Path.Combine(AppContext.BaseDirectory, "content")
                : Path.Combine(root, options.ContentFolder)));
        Directory.CreateDirectory(paths.DataFolder);
        time ??= TimeProvider.System;

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(paths);
        services.AddSingleton(time);
        // Created by the container so that stopping the server closes the database connections too.
        services.AddSingleton<IGameRepository>(_ => new SqlGameRepository(CreateDialect(options.Database, paths.DataFolder)));
        var tokens = new AccessTokens(options.Auth, paths.DataFolder, time);
        services.AddSingleton(tokens);
        DevIdentityProvider? dev = options.DevIdentity.Enabled ? new DevIdentityProvider(options.DevIdentity, paths.DataFolder, time) : null;
        if (dev is not null) services.AddSingleton(dev);
        services.AddSingleton(new IdTokenVerifier(options.IdentityProviders, dev, time));

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = RequestFields.MaxDrainBytes;
        });
        services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = RequestFields.MaxBodyBytes;
            f.MultipartBodyLengthLimit = RequestFields.MaxBodyBytes;
        });
        services.ConfigureHttpJsonOptions(j =>
        {
            j.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJsonContext.Default);
            // Korean text stays readable; HTML-sensitive characters are still escaped.
            j.SerializerOptions.Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
        });
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(o =>
        {
            o.MapInboundClaims = false;
            o.TokenValidationParameters = tokens.ValidationParameters();
            o.Events = new JwtBearerEvents
            {
                OnChallenge = async c =>
                {
                    c.HandleResponse();
                    c.Response.Headers.WWWAuthenticate = "Bearer";
                    await ApiHelpers.WriteErrorAsync(c.HttpContext, StatusCodes.Status401Unauthorized,
                        c.AuthenticateFailure is null ? "a bearer token is required" : "the bearer token is not valid");
                },
                OnForbidden = c => ApiHelpers.WriteErrorAsync(c.HttpContext, StatusCodes.Status403Forbidden, "forbidden"),
            };
        });
        services.AddAuthorization();
        services.AddRateLimiter(r => RateLimits.Configure(r, options.RateLimits));

        var app = builder.Build();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorMiddleware>();
        app.UseRouting();
        app.UseAuthentication();
        app.UseRateLimiter();
        app.UseAuthorization();

        ContentEndpoints.Map(app);
        SignInEndpoints.Map(app, dev is not null);
        GameEndpoints.Map(app);
        extra?.Invoke(app);
        return app;
    }

    private static SqlDialect CreateDialect(DatabaseOptions db, string dataFolder) =>
        db.Provider.ToLowerInvariant() switch
        {
            "sqlite" => new SqliteDialect(Path.Combine(dataFolder, db.SqliteFile)),
            "postgres" or "postgresql" when !string.IsNullOrWhiteSpace(db.ConnectionString) => new PostgresDialect(db.ConnectionString),
            "postgres" or "postgresql" => throw new InvalidOperationException("SeaSweep:Database:ConnectionString is required for PostgreSQL"),
            _ => throw new InvalidOperationException($"unknown SeaSweep:Database:Provider \"{db.Provider}\" (sqlite or postgres)"),
        };

    /// <summary>Schema and seed articles, before the first request.</summary>
    private static async Task PrepareAsync(WebApplication app, CancellationToken ct)
    {
        var repo = app.Services.GetRequiredService<IGameRepository>();
        var options = app.Services.GetRequiredService<SeaSweepOptions>();
        await repo.MigrateAsync(ct);
        await repo.UpsertArticlesAsync(ArticleSeeds.ToRows(options.Seed.Articles), ct);
    }
}
