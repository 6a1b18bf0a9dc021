/*
 * Gives each startup test a server of its own, with its database in a temporary folder. The
 * constructor turns its arguments into server settings and starts it; the HTTP helpers then go
 * through Send, which throws on any status that is not a success. SignIn fetches an id token from
 * the development identity endpoint and trades it for the access token that Info and Put take.
 * Stored goes round HTTP and reads the database file directly.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace SeaSweep.Game.Tests.Startup;

/// <summary>
/// The real game server on a loopback port with a fresh SQLite file, plus the few plain HTTP calls a
/// test needs to set the scene up (a signed-in player, a look at what the server stored).
/// </summary>
public sealed class LiveServer : IDisposable
{
    private readonly TestServer server;
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder can already be used there.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly HttpClient http = new();
    public string Folder => data.Path;
    public string BaseUrl => server.BaseUrl;

    public LiveServer(string appVersion = "1.0.0", string? langTable = null, bool devIdentity = true)
    {
        var config = new Dictionary<string, string?>();
        // A standalone server leaves the development sign-in off.
        if (!devIdentity) config["SeaSweep:DevIdentity:Enabled"] = "false";
        if (langTable != null)
        {
            var content = Path.Combine(Folder, "content");
            Directory.CreateDirectory(content);
            // UTF8Encoding(false) writes no byte order mark, which would otherwise stand in front
            // of the table's first cell.
            File.WriteAllText(Path.Combine(content, "lang.tsv"), langTable, new UTF8Encoding(false));
            config["SeaSweep:ContentFolder"] = content;
        }
        // Started last, when the settings are complete and any language table is on disk.
        server = TestServer.Start(new TestServerOptions { AppVersion = appVersion, DataFolder = Folder, Config = config });
    }

    /// <summary>
    /// A null token sends no authorization header and null fields send no body.
    /// </summary>
    private string Send(HttpMethod method, string path, string? token, Dictionary<string, string>? fields)
    {
        using var req = new HttpRequestMessage(method, BaseUrl + path);
        if (token != null) req.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        if (fields != null) req.Content = new StringContent(JsonSerializer.Serialize(fields), Encoding.UTF8, "application/json");
        // Task.Run keeps the continuations off the caller's synchronization context, so blocking
        // here cannot deadlock. GetResult rethrows the original exception, not an
        // AggregateException.
        return Task.Run(async () =>
        {
            using var res = await http.SendAsync(req);
            var body = await res.Content.ReadAsStringAsync();
            if (!res.IsSuccessStatusCode) throw new HttpRequestException($"{method} {path}: {(int)res.StatusCode} {body}");
            return body;
        }).GetAwaiter().GetResult();
    }

    public string IdToken(string playerId, string name) =>
        JsonDocument.Parse(Send(HttpMethod.Post, "/dev/identity/token", null, new() { ["player_id"] = playerId, ["name"] = name }))
            .RootElement.GetProperty("id_token").GetString()!;

    /// <summary>Signs a local profile in and returns the server's access token.</summary>
    public string SignIn(string playerId = "local-1", string name = "tester") =>
        JsonDocument.Parse(Send(HttpMethod.Get, "/google/login", null, new() { ["user_no"] = playerId, ["nickname"] = name, ["access_token"] = IdToken(playerId, name) }))
            .RootElement.GetProperty("access_token").GetString()!;

    public JsonElement Info(string token) => JsonDocument.Parse(Send(HttpMethod.Get, "/info", token, null)).RootElement.GetProperty("userinfo");

    public void Put(string path, string token, Dictionary<string, string> fields) => Send(HttpMethod.Put, path, token, fields);

    /// <summary>One stored column of a player, read from the server's own SQLite file.</summary>
    public object? Stored(string userNo, string column)
    {
        // Read-only, because the server still has the file in use. Without pooling the connection
        // lets go of the file when disposed, so the folder can be deleted afterwards.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Folder, "seasweep.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // SQL cannot take a column name as a parameter, so each permitted column has its own fixed
        // statement and any other name throws.
        cmd.CommandText = column switch
        {
            "fcm_token" => "SELECT fcm_token FROM players WHERE user_no = $u",
            "accept_terms" => "SELECT accept_terms FROM players WHERE user_no = $u",
            "message_consent" => "SELECT message_consent FROM players WHERE user_no = $u",
            _ => throw new ArgumentException(column),
        };
        cmd.Parameters.AddWithValue("$u", long.Parse(userNo));
        var v = cmd.ExecuteScalar();
        // Null means either that the player has no row (ExecuteScalar gives null) or that the
        // column is empty (DBNull).
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// The server stops before its folder is removed, since it works on the files in there.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Stop();
        data.Dispose();
    }
}
