using SeaSweep.Game.Net;
using SeaSweep.Server;

namespace SeaSweep.Game.Tests.Net;

/// <summary>The real game server on loopback with a fresh SQLite file, and a player signed in to it.</summary>
public sealed class LiveServer : IDisposable
{
    private readonly TestServer server;
    public string BaseUrl => server.BaseUrl;

    public const string PostgresVariable = TestServer.PostgresVariable;

    /// <summary>SQLite always; PostgreSQL too when a test database is named in SEASWEEP_TEST_PG.</summary>
    public static TheoryData<string> Backends => TestServer.AvailableBackends;

    public LiveServer(string appVersion = "1.0.0", string backend = "sqlite")
    {
        server = TestServer.Start(new TestServerOptions { Backend = backend, AppVersion = appVersion });
        // Points the game running on this thread at it, when there is one.
        if (Runtime.IsRunning) Url.Instance.BaseUrl = server.BaseUrl;
    }

    /// <summary>Signs a player in through the development identity provider, the way the games-service sign-in does.</summary>
    public string SignIn(GameWorld w, string playerId = "player-1", string name = "Sailor")
    {
        var idText = Wait(w, ServerConnect.Request("POST", BaseUrl + "/dev/identity/token", new FieldMap { { "player_id", playerId }, { "name", name } }));
        var id = System.Text.Json.JsonDocument.Parse(idText!).RootElement.GetProperty("id_token").GetString()!;
        var tokenText = Wait(w, ServerConnect.Request("GET", Url.Instance.GoogleLogin, new FieldMap { { "user_no", playerId }, { "nickname", name }, { "access_token", id } }));
        Assert.True(ServerJson.TryParse<AccessTokenRes>(tokenText, out var res));
        ServerConnect.AccessToken = res.AccessToken!;
        return res.AccessToken!;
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
        bool Idle() => ServerConnect.InFlight == 0 && w.Runtime.MainThread.Pending == 0;
        Assert.True(w.UntilAnswered(() => (quiet = Idle() ? quiet + 1 : 0) >= 3, TimeSpan.FromSeconds(30)), "the reports landed");
    }

    public void Dispose() => server.Stop();
}
