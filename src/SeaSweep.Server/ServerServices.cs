/*
 * Fills the dependency injection container, one extension method per concern, mostly with
 * factories that run when a service is first resolved. The database, token key and key ring
 * factories take their settings and folder from the SeaSweepOptions and ServerPaths singletons
 * that AddSeaSweepOptions registers, so that method is needed by nearly all the others. Resolving
 * ServerPaths creates the data folder, so whatever asks for it finds the folder in place. The data
 * folder, the database and both token keys open through StartupFailure.Opening, which turns a
 * file, database or key error into a message naming the setting to look at. The metrics listener
 * shares the ServerMetrics registered with the storage.
 */
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using SeaSweep.Server.Api;
using SeaSweep.Server.Auth;
using SeaSweep.Server.Core;
using SeaSweep.Server.Operations;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server;

/// <summary>The server's services, one concern a method; <see cref="ServerHost"/> adds them in this file's order.</summary>
internal static class ServerServices
{
    /// <summary>The settings, checked at start with a message naming each bad one; the folders they name; the clock.</summary>
    public static IServiceCollection AddSeaSweepOptions(this IServiceCollection services, IConfiguration configuration, TimeProvider? time)
    {
        services.AddSingleton<IValidateOptions<SeaSweepOptions>, SeaSweepOptionsValidator>();
        // ValidateOnStart runs the validator while the host starts; without it a bad setting would
        // surface only when something first read the options.
        services.AddOptions<SeaSweepOptions>().Bind(configuration.GetSection(SeaSweepOptions.Section)).ValidateOnStart();
        // Lets services take SeaSweepOptions itself instead of IOptions. The value is read once
        // and kept, so a later configuration reload does not reach them. Reading it also
        // validates, so a factory that runs before the host starts still fails with the list of
        // bad settings.
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<SeaSweepOptions>>().Value);
        services.AddSingleton(sp =>
        {
            var options = sp.GetRequiredService<SeaSweepOptions>();
            string root = sp.GetRequiredService<IWebHostEnvironment>().ContentRootPath;
            // Path.Combine drops the root when the second path is absolute: with root /srv/app,
            // "data" becomes /srv/app/data, while /var/lib/sea stays as it is. The two "content"
            // defaults hang off the assembly's folder instead, so they do not move with the
            // content root.
            var paths = new ServerPaths(
                Path.GetFullPath(Path.Combine(root, options.DataFolder)),
                Path.GetFullPath(string.IsNullOrWhiteSpace(options.ContentFolder)
                    ? Path.Combine(AppContext.BaseDirectory, "content")
                    : Path.Combine(root, options.ContentFolder)),
                Path.GetFullPath(string.IsNullOrWhiteSpace(options.TablesFolder)
                    ? Path.Combine(AppContext.BaseDirectory, "content")
                    : Path.Combine(root, options.TablesFolder)));
            StartupFailure.Opening($"the data folder {paths.DataFolder} (SeaSweep:DataFolder)", () => CreateOwnerOnlyFolder(paths.DataFolder));
            return paths;
        });
        // A caller may pass its own clock; null means the system's. The token factories below take
        // this one instance, so issuing and checking agree on the time.
        services.AddSingleton(time ?? TimeProvider.System);
        return services;
    }

    /// <summary>The game repository on SQLite or PostgreSQL, with the metrics its writer reports to.</summary>
    public static IServiceCollection AddSeaSweepStorage(this IServiceCollection services)
    {
        services.AddSingleton<ServerMetrics>();
        // Created by the container so that stopping the server closes the database connections too.
        services.AddSingleton<IGameRepository>(sp =>
        {
            var options = sp.GetRequiredService<SeaSweepOptions>();
            var metrics = sp.GetRequiredService<ServerMetrics>();
            string folder = sp.GetRequiredService<ServerPaths>().DataFolder;
            // The name is built before Opening is entered, as its argument, so DatabaseName must
            // cope by itself with a connection string that does not parse.
            var dialect = StartupFailure.Opening(DatabaseName(options.Database, folder), () => CreateDialect(options.Database, folder));
            var repo = new SqlGameRepository(dialect, Nicknames.Key, metrics.BatchCommitted, metrics.ConnectionWaited);
            // Has to follow the repository's construction: the open count is read from it each
            // time the delegate is called, while the limit is passed once.
            metrics.WatchPool(() => repo.OpenConnections, dialect.PoolLimit);
            return repo;
        });
        return services;
    }

    /// <summary>Signing keys, the development identity provider, ID-token checks, the bearer scheme and authorisation.</summary>
    public static IServiceCollection AddSeaSweepAuth(this IServiceCollection services)
    {
        services.AddSingleton(sp =>
        {
            var auth = sp.GetRequiredService<SeaSweepOptions>().Auth;
            string folder = sp.GetRequiredService<ServerPaths>().DataFolder;
            // Names whichever setting is in force, so the operator knows which one to change: the
            // key itself when one is given, otherwise the file. The key's value is never put in
            // the text.
            string what = auth.SigningKey.Length > 0 ? "the signing key (SeaSweep:Auth:SigningKey)"
                : $"the signing key file {Path.Combine(folder, auth.SigningKeyFile)} (SeaSweep:Auth:SigningKeyFile)";
            return StartupFailure.Opening(what, () => new AccessTokens(auth, folder, sp.GetRequiredService<TimeProvider>()));
        });
        services.AddSingleton(sp =>
        {
            var options = sp.GetRequiredService<SeaSweepOptions>();
            // The holder stands in for "no provider": the container cannot hand out a null as a
            // required service, and the ID-token verifier below has to be built with the provider
            // off too.
            if (!options.DevIdentity.Enabled) return new DevIdentityHolder(null);
            string folder = sp.GetRequiredService<ServerPaths>().DataFolder;
            string what = options.DevIdentity.PrivateKey.Length > 0 ? "the development identity key (SeaSweep:DevIdentity:PrivateKey)"
                : $"the development identity key file {Path.Combine(folder, options.DevIdentity.KeyFile)} (SeaSweep:DevIdentity:KeyFile)";
            return new DevIdentityHolder(StartupFailure.Opening(what,
                () => new DevIdentityProvider(options.DevIdentity, folder, sp.GetRequiredService<TimeProvider>())));
        });
        // For services that cannot work without the provider: resolving it while it is off throws,
        // whereas code that can do without asks for the holder.
        services.AddSingleton(sp => sp.GetRequiredService<DevIdentityHolder>().Provider
            ?? throw new InvalidOperationException("the development identity provider is off"));
        services.AddSingleton(sp => new IdTokenVerifier(sp.GetRequiredService<SeaSweepOptions>().IdentityProviders,
            sp.GetRequiredService<DevIdentityHolder>().Provider, sp.GetRequiredService<TimeProvider>()));

        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer();
        // Configured through the options system because AccessTokens exists only once the
        // container is built. The options are named: the name must equal the scheme's, or the
        // bearer handler would run without these settings.
        services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme).Configure<AccessTokens, TimeProvider>((o, tokens, clock) =>
        {
            o.MapInboundClaims = false;
            // The default handler goes first, so that ValidatedTokens is the only one a token is
            // tried against.
            o.TokenHandlers.Clear();
            o.TokenHandlers.Add(new ValidatedTokens(clock));
            o.TokenValidationParameters = tokens.ValidationParameters();
            o.Events = new JwtBearerEvents
            {
                OnChallenge = async c =>
                {
                    // Stops the framework's own challenge answer; from here on the status, the
                    // header and the body are this handler's to write.
                    c.HandleResponse();
                    c.Response.Headers.WWWAuthenticate = "Bearer";
                    // AuthenticateFailure is null when no token was sent and set when one was
                    // refused: a request without an Authorization header gets the first text, one
                    // with an expired token the second.
                    await ApiHelpers.WriteErrorAsync(c.HttpContext, StatusCodes.Status401Unauthorized,
                        c.AuthenticateFailure is null ? "a bearer token is required" : "the bearer token is not valid");
                },
                OnForbidden = c => ApiHelpers.WriteErrorAsync(c.HttpContext, StatusCodes.Status403Forbidden, "forbidden"),
            };
        });
        services.AddAuthorization();
        return services;
    }

    /// <summary>The rules: the game's tables, the public address for links, and Core's services.</summary>
    public static IServiceCollection AddSeaSweepGameRules(this IServiceCollection services)
    {
        services.AddSingleton(sp => new PublicAddress(sp.GetRequiredService<SeaSweepOptions>().PublicBaseUrl));
        services.AddSingleton(sp => GameTables.Load(sp.GetRequiredService<ServerPaths>().TablesFolder));
        services.AddSingleton<AccountService>();
        services.AddSingleton<PlayerService>();
        services.AddSingleton<TrashService>();
        services.AddSingleton<InventoryService>();
        services.AddSingleton<ShopService>();
        services.AddSingleton<RequestKeys>();
        services.AddSingleton<ArticleService>();
        return services;
    }

    /// <summary>The operators' store (the operator command needs it with the console off too) and, when on, the console.</summary>
    public static IServiceCollection AddSeaSweepOperatorsConsole(this IServiceCollection services, bool enabled)
    {
        Operators.ConsoleSetup.AddStore(services);
        if (enabled) Operators.ConsoleSetup.AddConsole(services);
        return services;
    }

    /// <summary>The separate metrics listener, when SeaSweep:Metrics:Listen names one.</summary>
    public static IServiceCollection AddSeaSweepMetricsListener(this IServiceCollection services, IConfiguration configuration)
    {
        // Read from the raw configuration, since whether to register the listener must be decided
        // now, before the container and its validated options exist.
        var section = configuration.GetSection(SeaSweepOptions.Section);
        // The fallback true repeats the default of MetricsOptions.Enabled; change the two
        // together. With Listen set and Enabled left out, the listener runs.
        if (section.GetValue<string>("Metrics:Listen") is { Length: > 0 } listen && section.GetValue("Metrics:Enabled", true))
        {
            // Checked again with the other settings at start; a bad value here is named there.
            if (IPEndPoint.TryParse(listen, out var endPoint))
            {
                services.AddSingleton(sp => new MetricsListener(sp.GetRequiredService<ServerMetrics>(), endPoint));
                // Hands the host the singleton above, so the instance it starts and stops is the
                // one other services resolve; registering by type alone would create a second
                // listener.
                services.AddHostedService(sp => sp.GetRequiredService<MetricsListener>());
            }
        }
        return services;
    }

    /// <summary>Body limits, the answers' JSON, and the framework's key ring in the data folder.</summary>
    public static IServiceCollection AddSeaSweepHttp(this IServiceCollection services)
    {
        services.Configure<KestrelServerOptions>(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = RequestFields.MaxDrainBytes;
        });
        services.Configure<FormOptions>(f =>
        {
            // The form reader keeps limits of its own beside Kestrel's, one for a single value and
            // one for a multipart body. Both get the same number, so one field may fill a whole
            // body.
            f.ValueLengthLimit = RequestFields.MaxBodyBytes;
            f.MultipartBodyLengthLimit = RequestFields.MaxBodyBytes;
        });
        services.ConfigureHttpJsonOptions(j =>
        {
            // First in the chain, so the generated context is asked before the other resolvers; a
            // type it does not know falls through to them.
            j.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJsonContext.Default);
            // Korean text stays readable; HTML-sensitive characters are still escaped.
            j.SerializerOptions.Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
        });
        // The framework's key ring lives in the data folder like every other file of the server,
        // not in the user's ~/.aspnet.
        services.AddDataProtection();
        services.AddOptions<KeyManagementOptions>().Configure<ServerPaths, ILoggerFactory>((o, paths, logs) =>
        {
            var folder = Path.Combine(paths.DataFolder, ServerHost.DataProtectionKeysFolder);
            CreateOwnerOnlyFolder(folder);
            o.XmlRepository = new FileSystemXmlRepository(new DirectoryInfo(folder), logs);
        });
        return services;
    }

    /// <summary>The per-instance limits on sign-in and nickname checks.</summary>
    public static IServiceCollection AddSeaSweepRateLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        // The call above only registers the limiter; the limits are filled in here, where the
        // bound settings can be injected.
        services.AddOptions<RateLimiterOptions>().Configure<SeaSweepOptions>((r, options) => RateLimits.Configure(r, options.RateLimits));
        return services;
    }

    public static IServiceCollection AddSeaSweepOpenApi(this IServiceCollection services) =>
        services.AddOpenApi(OpenApiDocs.DocumentName, OpenApiDocs.Configure);

    /// <summary>The database as an operator names it in the settings: never with its password.</summary>
    public static string DatabaseName(DatabaseOptions db, string dataFolder)
    {
        // Has to choose as CreateDialect does, where every other provider name also means SQLite;
        // otherwise a failure would name the wrong database.
        if (db.Provider.ToLowerInvariant() is not ("postgres" or "postgresql"))
            return $"the SQLite database {Path.Combine(dataFolder, db.SqliteFile)} (SeaSweep:Database:SqliteFile)";
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(db.ConnectionString);
            return $"the PostgreSQL database {b.Database} on {b.Host}:{b.Port} (SeaSweep:Database:ConnectionString)";
        }
        catch (ArgumentException)
        {
            // The text could not be parsed, so none of it is repeated: it may contain the
            // password.
            return "the PostgreSQL database (SeaSweep:Database:ConnectionString)";
        }
    }

    /// <summary>
    /// Runs inside StartupFailure.Opening, so a connection string the driver rejects with an
    /// ArgumentException reaches the operator as a named startup failure.
    /// </summary>
    private static SqlDialect CreateDialect(DatabaseOptions db, string dataFolder) =>
        db.Provider.ToLowerInvariant() switch
        {
            "postgres" or "postgresql" => new PostgresDialect(db.ConnectionString, db.MaxPoolSize, db.PoolWaitSeconds, db.WriteLanes),
            _ => new SqliteDialect(Path.Combine(dataFolder, db.SqliteFile)),
        };

    /// <summary>The data folder is only the server's: made owner-only at every start, also when it already exists.</summary>
    private static int CreateOwnerOnlyFolder(string folder)
    {
        // Mode 0700; on a folder the execute bit is what allows entering it.
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        // Unix file modes are not supported on Windows and the calls below would throw there; the
        // folder keeps the permissions it inherits from its parent.
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return 0;
        }
        // The mode is given at creation, so a new folder is at no moment open to other users.
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, OwnerOnly);
        // Tightens a folder that was there before: one found at 0755 is set to 0700, one already
        // at 0700 is left alone.
        if (File.GetUnixFileMode(folder) != OwnerOnly) File.SetUnixFileMode(folder, OwnerOnly);
        // The number means nothing; StartupFailure.Opening takes a function that returns a value.
        return 0;
    }
}
