using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using SeaSweep.Server;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace SeaSweep.Testing;

/// <summary>
/// How a test server starts; the defaults suit most tests. The server runs in the test's process
/// (<see cref="TestServer"/>); a test that must kill it or run several instances starts it in a process of
/// its own (<see cref="ServerProcess"/>, on the same kind of database: <see cref="PostgresSchema"/>).
/// </summary>
public sealed record TestServerOptions
{
    /// <summary>"sqlite" (a fresh file in a temporary folder) or "postgres" (a fresh schema; skipped without SEASWEEP_TEST_PG).</summary>
    public string Backend { get; init; } = "sqlite";
    /// <summary>Configuration keys on top of the defaults ("SeaSweep:RateLimits:SignInPermits" = "5", ...).</summary>
    public IReadOnlyDictionary<string, string?>? Config { get; init; }
    /// <summary>Sign-in and trash limits out of the way (<see cref="TestServer.RelaxedLimits"/>); off, the server's own, as a player's game meets them.</summary>
    public bool RelaxedLimits { get; init; } = true;
    public string AppVersion { get; init; } = "1.0.2";
    /// <summary>The server's data folder; a temporary one, removed afterwards, when not given.</summary>
    public string? DataFolder { get; init; }
    public TimeProvider? Time { get; init; }
    public ILoggerProvider? Logs { get; init; }
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;
    /// <summary>A PostgreSQL the test made itself (a private cluster), used as it is.</summary>
    public string? PostgresConnection { get; init; }
    /// <summary>A second instance on this server's PostgreSQL schema (the first one drops it).</summary>
    public TestServer? SameDatabaseAs { get; init; }
}

/// <summary>A real server on a loopback port with a fresh database: SQLite in a temp folder, or a fresh PostgreSQL schema.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = PostgresSchema.Variable;

    private readonly EmbeddedServer server;
    private readonly TempFolder? ownFolder;
    private readonly PostgresSchema? schema;

    private TestServer(EmbeddedServer server, string dataFolder, TempFolder? ownFolder, PostgresSchema? schema)
    {
        this.server = server;
        this.ownFolder = ownFolder;
        this.schema = schema;
        DataFolder = dataFolder;
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(server.BaseUrl) };
    }

    public static IEnumerable<object[]> Backends => [["sqlite"], ["postgres"]];

    /// <summary>SQLite always; PostgreSQL too when a test database is named in SEASWEEP_TEST_PG (for tests that do not skip).</summary>
    public static TheoryData<string> AvailableBackends
    {
        get
        {
            var d = new TheoryData<string> { "sqlite" };
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable))) d.Add("postgres");
            return d;
        }
    }

    public string BaseUrl => server.BaseUrl;
    public string DataFolder { get; }
    public HttpClient Http { get; }
    internal IGameRepository Repository => server.Services.GetRequiredService<IGameRepository>();

    /// <summary>The separate metrics listener's address, when SeaSweep:Metrics:Listen is set.</summary>
    public string? MetricsUrl => server.MetricsUrl;

    internal IServiceProvider Services => server.Services;

    /// <summary>Runs SQL straight on the server's database (to set up states the API cannot reach).</summary>
    public async Task ExecuteSqlAsync(string sql)
    {
        await using var c = ((SqlGameRepository)Repository).Dialect.CreateConnection();
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Removes a player and its identity, as an operator deleting an account would; its token stays valid until it expires.</summary>
    public Task DeletePlayerAsync(long userNo) =>
        ExecuteSqlAsync($"DELETE FROM identities WHERE user_no = {userNo}; DELETE FROM players WHERE user_no = {userNo}");

    /// <summary>A server on a PostgreSQL the test made itself (a private cluster), in its default schema.</summary>
    public static Task<TestServer> StartOnPostgresAsync(string connectionString,
        IReadOnlyDictionary<string, string?>? config = null, ILoggerProvider? logs = null) =>
        StartAsync("postgres", config, logs: logs, postgresConnection: connectionString);

    public static Task<TestServer> StartAsync(string backend,
        IReadOnlyDictionary<string, string?>? config = null, TimeProvider? time = null,
        ILoggerProvider? logs = null, string? dataFolder = null, LogLevel minimumLogLevel = LogLevel.Warning,
        string? postgresConnection = null, TestServer? sameDatabaseAs = null) =>
        StartAsync(new TestServerOptions
        {
            Backend = backend, Config = config, Time = time, Logs = logs, DataFolder = dataFolder,
            MinimumLogLevel = minimumLogLevel, PostgresConnection = postgresConnection, SameDatabaseAs = sameDatabaseAs,
        });

    public static async Task<TestServer> StartAsync(TestServerOptions options)
    {
        // A second instance on the first one's PostgreSQL schema (the first one drops it).
        string? shared = options.PostgresConnection ?? options.SameDatabaseAs?.schema?.ConnectionString;
        var schema = shared is null ? await PostgresSchema.CreateIfAsync(options.Backend) : null;
        string? connection = shared ?? schema?.ConnectionString;
        TempFolder? own = options.DataFolder is null ? new TempFolder() : null;
        string folder = options.DataFolder ?? own!.Path;
        try
        {
            var server = await ServerHost.StartAsync(new ServerSettings
            {
                DataFolder = folder,
                AppVersion = options.AppVersion,
                PostgresConnectionString = connection,
                Configuration = WithDefaults(options.RelaxedLimits ? RelaxedLimits : null, options.Config),
                TimeProvider = options.Time,
                LoggerProvider = options.Logs ?? new CollectingLoggerProvider(),
                MinimumLogLevel = options.MinimumLogLevel,
            });
            return new TestServer(server, folder, own, schema);
        }
        catch
        {
            own?.Dispose();
            if (schema is not null) await schema.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// <see cref="StartAsync(TestServerOptions)"/> for a test that runs the game: started off the game's
    /// main-thread context, which only runs while the engine steps.
    /// </summary>
    public static TestServer Start(TestServerOptions options) => Task.Run(() => StartAsync(options)).GetAwaiter().GetResult();

    /// <summary>Stops the server off the game's main-thread context (see <see cref="Start"/>).</summary>
    public void Stop() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    /// <summary>
    /// Tests sign many players in from one address and report any amounts of trash (one test player stands
    /// in for the world, with totals in the millions); the rate-limit and trash-limit tests set their own limits.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> RelaxedLimits = new Dictionary<string, string>
    {
        ["SeaSweep:RateLimits:SignInPermits"] = "10000",
        ["SeaSweep:TrashLimits:MaxPerReport"] = "2147483647",
        ["SeaSweep:TrashLimits:MaxPerMinute"] = "2147483647",
    };

    private static Dictionary<string, string?> WithDefaults(IReadOnlyDictionary<string, string>? defaults, IReadOnlyDictionary<string, string?>? config)
    {
        var all = new Dictionary<string, string?>();
        foreach (var (k, v) in defaults ?? new Dictionary<string, string>()) all[k] = v;
        foreach (var (k, v) in config ?? new Dictionary<string, string?>()) all[k] = v;
        return all;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await server.DisposeAsync();
        ownFolder?.Dispose();
        if (schema is not null) await schema.DisposeAsync();
    }

    /// <summary>Sends fields the way the game does: one JSON object of strings, no body when there are none.</summary>
    public Task<ApiResponse> SendAsync(HttpMethod method, string path, string? token, params (string Name, string Value)[] fields) =>
        SendWithKeyAsync(method, path, token, null, fields);

    /// <summary>As <see cref="SendAsync"/>, with an Idempotency-Key header when <paramref name="requestKey"/> is set.</summary>
    public Task<ApiResponse> SendWithKeyAsync(HttpMethod method, string path, string? token, string? requestKey, params (string Name, string Value)[] fields)
    {
        HttpContent? content = null;
        if (fields.Length > 0)
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                foreach (var (name, value) in fields) writer.WriteString(name, value);
                writer.WriteEndObject();
            }
            content = new ByteArrayContent(buffer.ToArray());
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        return SendRawAsync(method, path, token, content, requestKey);
    }

    public async Task<ApiResponse> SendRawAsync(HttpMethod method, string path, string? token, HttpContent? content, string? requestKey = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.TryAddWithoutValidation("authorization", $"Bearer {token}");
        if (requestKey is not null) request.Headers.TryAddWithoutValidation("Idempotency-Key", requestKey);
        using var response = await Http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        JsonElement? json = null;
        if (response.Content.Headers.ContentType?.MediaType == "application/json")
            json = JsonDocument.Parse(body).RootElement.Clone();
        var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        return new ApiResponse(response.StatusCode, json, body, response.Headers.Location, headers) { RetryAfter = response.Headers.RetryAfter?.Delta };
    }

    public Task<ApiResponse> GetAsync(string path, string? token, params (string, string)[] fields) => SendAsync(HttpMethod.Get, path, token, fields);
    public Task<ApiResponse> PostAsync(string path, string? token, params (string, string)[] fields) => SendAsync(HttpMethod.Post, path, token, fields);
    public Task<ApiResponse> PutAsync(string path, string? token, params (string, string)[] fields) => SendAsync(HttpMethod.Put, path, token, fields);

    public async Task<string> DevIdTokenAsync(string playerId, string name)
    {
        var r = await PostAsync("/dev/identity/token", null, ("player_id", playerId), ("name", name));
        r.AssertStatus(HttpStatusCode.OK);
        return r.Json!.Value.GetProperty("id_token").GetString()!;
    }

    /// <summary>Signs in through the development identity provider and GET /google/login, as the game does.</summary>
    public async Task<Player> SignInAsync(string playerId, string nickname)
    {
        string idToken = await DevIdTokenAsync(playerId, nickname);
        var login = await GetAsync("/google/login", null, ("user_no", playerId), ("nickname", nickname), ("access_token", idToken));
        login.AssertStatus(HttpStatusCode.OK);
        string token = login.Json!.Value.GetProperty("access_token").GetString()!;
        var info = await GetAsync("/info", token);
        info.AssertStatus(HttpStatusCode.OK);
        return new Player(token, info.Json!.Value.GetProperty("userinfo").GetProperty("user_no").GetString()!);
    }
}

public sealed record Player(string Token, string UserNo);

public sealed record ApiResponse(HttpStatusCode Code, JsonElement? Json, string Body, Uri? Location, IReadOnlyDictionary<string, string>? Headers = null)
{
    /// <summary>The Retry-After header's delay, when there is one.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>The answer is the replay of an earlier request with the same Idempotency-Key.</summary>
    public bool Replayed => Headers?.GetValueOrDefault("Idempotent-Replayed") == "true";

    public JsonElement Root => Json ?? throw new Xunit.Sdk.XunitException($"answer {(int)Code} is not JSON: {Body}");

    /// <summary>Checks the HTTP status and that the body's "status" member carries the same code.</summary>
    public ApiResponse AssertStatus(HttpStatusCode expected, int? bodyStatus = null)
    {
        Assert.True(Code == expected, $"expected HTTP {(int)expected}, got {(int)Code}: {Body}");
        Assert.Equal(JsonValueKind.Number, Root.GetProperty("status").ValueKind);
        Assert.Equal(bodyStatus ?? (int)expected, Root.GetProperty("status").GetInt32());
        return this;
    }
}

/// <summary>A fresh schema in the PostgreSQL named by SEASWEEP_TEST_PG, dropped afterwards.</summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    public const string Variable = "SEASWEEP_TEST_PG";

    private readonly string baseConnection;
    private readonly string name;

    private PostgresSchema(string baseConnection, string name)
    {
        this.baseConnection = baseConnection;
        this.name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = name }.ToString();
    }

    public string ConnectionString { get; }

    public static async Task<PostgresSchema?> CreateIfAsync(string backend)
    {
        if (backend == "sqlite") return null;
        Assert.Equal("postgres", backend);
        string? connection = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrWhiteSpace(connection), $"{Variable} is not set; PostgreSQL case skipped");
        var schema = new PostgresSchema(connection!, "t_" + Guid.NewGuid().ToString("N"));
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema.name}\"", c);
        await cmd.ExecuteNonQueryAsync();
        return schema;
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(baseConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{name}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Keeps every log line with its structured values.</summary>
public sealed class CollectingLoggerProvider : ILoggerProvider
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CollectingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = new StringBuilder($"{logLevel} {category}: {formatter(state, exception)}");
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (key, value) in values) text.Append($" | {key}={value}");
            if (exception is not null) text.Append(" | ").Append(exception);
            owner.lines.Enqueue(text.ToString());
        }
    }
}
