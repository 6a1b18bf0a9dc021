using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using SeaSweep.Server.Auth;
using SeaSweep.Server.Content;
using SeaSweep.Server.Core;
using SeaSweep.Server.Operations;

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

    /// <summary>
    /// A loopback socket the caller already bound and listens on, used instead of <see cref="Port"/>
    /// (not on Windows): the address is known, and clients can connect, before the server has
    /// started. The server listens on a duplicate; the caller closes its own once the server runs.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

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
    private readonly ulong? listenDescriptor;
    private int disposed;

    internal EmbeddedServer(WebApplication app, string baseUrl, ulong? listenDescriptor = null)
    {
        this.app = app;
        this.listenDescriptor = listenDescriptor;
        BaseUrl = baseUrl;
    }

    /// <summary>Scheme, host and port, no trailing slash, e.g. http://127.0.0.1:40123.</summary>
    public string BaseUrl { get; }

    /// <summary>Address of the separate metrics listener (SeaSweep:Metrics:Listen), or null when there is none.</summary>
    public string? MetricsUrl => app.Services.GetService<MetricsListener>()?.BaseUrl;

    internal IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
        if (listenDescriptor is { } fd) ListenDescriptor.Close(fd);
    }
}

internal sealed record ServerPaths(string DataFolder, string ContentFolder, string TablesFolder);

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
        // The key ring sits in the owner-only data folder; the framework's warning that it is kept
        // unencrypted names nothing a player could change.
        overrides["Logging:LogLevel:Microsoft.AspNetCore.DataProtection"] = (settings.MinimumLogLevel > LogLevel.Error ? settings.MinimumLogLevel : LogLevel.Error).ToString();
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
        var socketAddress = settings.ListenSocket?.LocalEndPoint is IPEndPoint bound ? $"http://{bound}" : null;
        ulong? handed = null;
        if (settings.ListenSocket is { } socket)
        {
            // Kestrel listens on a duplicate, closed when the server stops; the caller keeps its own.
            var handle = ListenDescriptor.Duplicate(socket);
            handed = handle;
            builder.WebHost.ConfigureKestrel(k => k.ListenHandle(handle));
        }
        else builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, settings.Port));
        // Inside a game or a test the process's signals are the host program's: the server is
        // stopped by disposing it, never by a SIGTERM or Ctrl+C it would take for itself.
        builder.Services.AddSingleton<IHostLifetime, InProcessLifetime>();

        var app = Build(builder, settings.TimeProvider, settings.MapExtraEndpoints);
        try
        {
            await PrepareAsync(app, ct);
            await app.StartAsync(ct);
            Listening(app, socketAddress);
        }
        catch
        {
            await app.DisposeAsync();
            if (handed is { } fd) ListenDescriptor.Close(fd);
            throw;
        }
        string address = socketAddress ?? app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/'), handed);
    }

    /// <summary>Runs the server standalone with appsettings.json, environment variables and command-line options.</summary>
    public static async Task RunAsync(string[] args, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        const string DefaultUrl = "http://127.0.0.1:5080";
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.ClearProviders();
        if (builder.Configuration.GetValue<bool>($"{SeaSweepOptions.Section}:Logging:Json")) builder.Logging.AddJsonConsole();
        else builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // A start that fails is told once, as one line a problem, by the program (with no stack trace).
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => level is >= LogLevel.Warning and < LogLevel.Error);
        string urls = builder.Configuration["urls"] is { Length: > 0 } configured ? configured : DefaultUrl;
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) CheckListenAddress(url);
        await using var app = Build(builder, null, null);
        await PrepareAsync(app, ct);
        await StartupFailure.OpeningAsync($"the listening address {urls} (--urls)", () => app.StartAsync(ct));
        Listening(app);
        await app.WaitForShutdownAsync(ct);
    }

    internal static WebApplication Build(WebApplicationBuilder builder, TimeProvider? time, Action<WebApplication>? extra)
    {
        bool console = builder.Configuration.GetSection(SeaSweepOptions.Section).GetValue<bool>("Operators:Enabled");
        builder.Services
            .AddSeaSweepOptions(builder.Configuration, time)
            .AddSeaSweepStorage()
            .AddSeaSweepGameRules()
            .AddSeaSweepOperatorsConsole(console)
            .AddSeaSweepMetricsListener(builder.Configuration)
            .AddSeaSweepHttp()
            .AddSeaSweepAuth()
            .AddSeaSweepRateLimits()
            .AddSeaSweepOpenApi();

        var app = builder.Build();
        // Settings are checked before anything uses them, with a message naming each bad one.
        app.Services.GetRequiredService<IStartupValidator>().Validate();
        var settings = app.Services.GetRequiredService<SeaSweepOptions>();

        app.UseSeaSweepPipeline(settings, console);
        app.MapSeaSweepContent();
        app.MapSeaSweepSignIn(settings.DevIdentity.Enabled);
        app.MapSeaSweepGameApi();
        app.MapSeaSweepOperatorsConsole(console);
        app.MapSeaSweepMetrics(settings.Metrics);
        app.MapSeaSweepOpenApi(settings.ApiReference);
        extra?.Invoke(app);
        return app;
    }

    /// <summary>The data folder's sub-folder for ASP.NET Core's data protection keys.</summary>
    public const string DataProtectionKeysFolder = "data-protection-keys";

    /// <summary>
    /// A listening address names an IP address, localhost, or * for every address: any other host name
    /// would have Kestrel listen on every address, which a typing slip must not do.
    /// </summary>
    private static void CheckListenAddress(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://any-address").Replace("://+", "://any-address"), UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https"))
            throw new StartupFailure($"--urls holds \"{url}\", which is not an http or https address such as http://127.0.0.1:5080");
        string host = uri.Host;
        if (host is "any-address" or "localhost" || IPAddress.TryParse(host.Trim('[', ']'), out _)) return;
        throw new StartupFailure($"--urls holds \"{url}\": its host must be an IP address, localhost, or * for every address " +
            $"(a name such as \"{host}\" would listen on every address)");
    }

    /// <summary>The public address, once the server listens.</summary>
    private static void Listening(WebApplication app, string? handedAddress = null)
    {
        var address = app.Services.GetRequiredService<PublicAddress>();
        if (address.IsConfigured) return;
        // A handed-over socket is listed by its descriptor, not its address.
        string first = handedAddress ?? app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        address.Listening(first);
        if (!Uri.TryCreate(first, UriKind.Absolute, out var uri) || !IPAddress.TryParse(uri.Host, out var ip) || !IPAddress.IsLoopback(ip))
            app.Logger.LogWarning("SeaSweep:PublicBaseUrl is not set: links handed out use {Address}, which players may not reach", first);
    }

    /// <summary>Schema and seed articles, before the first request.</summary>
    internal static async Task PrepareAsync(WebApplication app, CancellationToken ct)
    {
        var repo = app.Services.GetRequiredService<IGameRepository>();
        var options = app.Services.GetRequiredService<SeaSweepOptions>();
        _ = app.Services.GetRequiredService<GameTables>();
        _ = app.Services.GetRequiredService<DevIdentityHolder>();
        await StartupFailure.OpeningAsync(ServerServices.DatabaseName(options.Database, app.Services.GetRequiredService<ServerPaths>().DataFolder),
            () => repo.MigrateAsync(ct));
        await repo.UpsertArticlesAsync(ArticleSeeds.ToArticles(options.Seed.Articles), ct);
    }
}

/// <summary>The development identity provider when it is on; null when it is off.</summary>
internal sealed record DevIdentityHolder(DevIdentityProvider? Provider);
