using SeaSweep.Game.Net;
using SeaSweep.Server;

namespace SeaSweep.Game.Tests.Net;

/// <summary>The real game server on loopback with a fresh SQLite file, and a player signed in to it.</summary>
public sealed class LiveServer : IDisposable
{
    private readonly EmbeddedServer server;
    private readonly string folder;
    public string baseUrl => server.BaseUrl;

    public const string PostgresVariable = "SEASWEEP_TEST_PG";

    /// <summary>SQLite always; PostgreSQL too when a test database is named in SEASWEEP_TEST_PG.</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var d = new TheoryData<string> { "sqlite" };
            if (!string.IsNullOrWhiteSpace(System.Environment.GetEnvironmentVariable(PostgresVariable))) d.Add("postgres");
            return d;
        }
    }

    private readonly string? schema;
    private readonly string? pgBase;

    public LiveServer(string appVersion = "1.0.0", string backend = "sqlite")
    {
        folder = Path.Combine(Path.GetTempPath(), "seasweep-server-" + Guid.NewGuid().ToString("N"));
        string? pg = null;
        if (backend == "postgres")
        {
            pgBase = System.Environment.GetEnvironmentVariable(PostgresVariable) ?? throw new InvalidOperationException(PostgresVariable + " is not set");
            schema = "g_" + Guid.NewGuid().ToString("N");
            Pg($"CREATE SCHEMA \"{schema}\"");
            pg = new Npgsql.NpgsqlConnectionStringBuilder(pgBase) { SearchPath = schema }.ToString();
        }
        // One test player stands in for the world here (world totals in the millions): past the trash limits a player has.
        var config = new Dictionary<string, string?>
        {
            ["SeaSweep:TrashLimits:MaxPerReport"] = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["SeaSweep:TrashLimits:MaxPerMinute"] = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        server = Task.Run(() => ServerHost.StartAsync(new ServerSettings { DataFolder = folder, AppVersion = appVersion, PostgresConnectionString = pg, Configuration = config })).GetAwaiter().GetResult();
        // Points the game running on this thread at it, when there is one.
        if (Runtime.IsRunning) Url.Name.baseUrl = server.BaseUrl;
    }

    /// <summary>Signs a player in through the development identity provider, the way the games-service sign-in does.</summary>
    public string SignIn(GameWorld w, string playerId = "player-1", string name = "Sailor")
    {
        var idText = Wait(w, ServerConnect.Request("POST", baseUrl + "/dev/identity/token", new FieldMap { { "player_id", playerId }, { "name", name } }));
        var id = System.Text.Json.JsonDocument.Parse(idText!).RootElement.GetProperty("id_token").GetString()!;
        var tokenText = Wait(w, ServerConnect.Request("GET", Url.Name.GoogleLogin, new FieldMap { { "user_no", playerId }, { "nickname", name }, { "access_token", id } }));
        Assert.True(ServerJson.TryParse<AccessTokenRes>(tokenText, out var res));
        ServerConnect.AccessToken = res.access_token!;
        return res.access_token!;
    }

    public static T Wait<T>(GameWorld w, Task<T> task)
    {
        Assert.True(w.UntilAnswered(() => task.IsCompleted, TimeSpan.FromSeconds(30)), "the server answered in time");
        return task.GetAwaiter().GetResult();
    }

    public static void Wait(GameWorld w, Task task)
    {
        Assert.True(w.UntilAnswered(() => task.IsCompleted, TimeSpan.FromSeconds(30)), "the server answered in time");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Lets fire-and-forget reports (and what their answers start) arrive: nothing in flight or queued for a few frames running.</summary>
    public void Settle(GameWorld w)
    {
        var quiet = 0;
        bool Idle() => ServerConnect.InFlight == 0 && w.runtime.mainThread.Pending == 0;
        Assert.True(w.UntilAnswered(() => (quiet = Idle() ? quiet + 1 : 0) >= 3, TimeSpan.FromSeconds(30)), "the reports landed");
    }

    private void Pg(string sql)
    {
        using var c = new Npgsql.NpgsqlConnection(pgBase);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        if (schema != null) Pg($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
