/*
 * Sends the game's HTTP requests to a running server and gathers counts and latencies from the
 * answers. Every request, including those for sign-in and totals, goes through SendKeyedAsync,
 * which times it and returns an Answer. A caller then either demands a status with Answer.Expect,
 * which fails the test at once, or passes the answer to LoadFigures.Record, which counts a failure
 * and lets the run go on. LoadFigures keeps a separate slot for each client; start its clock
 * before the clients, and read the percentiles and the summary after they have finished.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>One load client: one keep-alive connection to one server, requests sent the way the game sends them.</summary>
internal sealed class LoadClient : IDisposable
{
    /// <summary>
    /// Shared by all requests of all clients, so it must not be changed after this.
    /// </summary>
    private static readonly MediaTypeHeaderValue Json = new("application/json");
    private readonly HttpClient http;

    public LoadClient(string baseUrl, TimeSpan? timeout = null)
    {
        // With a single connection, overlapping requests on one client wait for each other.
        // Redirects are not followed, so a 302 reaches the caller as the answer.
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, AllowAutoRedirect = false, UseProxy = false })
        {
            BaseAddress = new Uri(baseUrl),
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
    }

    public void Dispose() => http.Dispose();

    /// <summary>Sends fields as one JSON object of strings, no body without fields; the answer's status, body and time.</summary>
    public Task<Answer> SendAsync(HttpMethod method, string path, string? token, params (string Name, string Value)[] fields) =>
        SendKeyedAsync(method, path, token, null, fields);

    /// <summary>As <see cref="SendAsync"/>, with an Idempotency-Key header when <paramref name="requestKey"/> is set.</summary>
    public async Task<Answer> SendKeyedAsync(HttpMethod method, string path, string? token, string? requestKey, params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(method, path);
        // Added without validation, so the token goes out as given and an odd one is left for the
        // server to judge.
        if (token is not null) request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        if (requestKey is not null) request.Headers.TryAddWithoutValidation("Idempotency-Key", requestKey);
        if (fields.Length > 0)
        {
            // Each value is written as a JSON string, numbers too: ("today_amount", "5") becomes
            // {"today_amount":"5"}. The serializer adds the quotes and escapes, and GET requests
            // carry their fields in the body as well.
            var body = new StringBuilder("{");
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0) body.Append(',');
                body.Append(JsonSerializer.Serialize(fields[i].Name)).Append(':').Append(JsonSerializer.Serialize(fields[i].Value));
            }
            body.Append('}');
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ToString()));
            request.Content.Headers.ContentType = Json;
        }
        // Started after the body is built and read after the answer's text is complete, so the
        // time covers the wait for the connection, the server and the transfer, but not the JSON
        // work here.
        long start = Stopwatch.GetTimestamp();
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        bool replayed = response.Headers.TryGetValues("Idempotent-Replayed", out var values) && values.Contains("true");
        return new Answer(response.StatusCode, text, Stopwatch.GetElapsedTime(start), replayed);
    }

    /// <summary>Signs a player in through the development identity provider and GET /google/login.</summary>
    public async Task<SignedIn> SignInAsync(string playerId, string nickname, string? loginAt = null)
    {
        var id = await SendAsync(HttpMethod.Post, "/dev/identity/token", null, ("player_id", playerId), ("name", nickname));
        string idToken = id.Expect(HttpStatusCode.OK).GetProperty("id_token").GetString()!;
        // With loginAt set, the identity token comes from this client's server but is redeemed at
        // another one, over a connection that is closed on return. Without it, other is null and
        // this client does both.
        using var other = loginAt is null ? null : new LoadClient(loginAt);
        var login = await (other ?? this).SendAsync(HttpMethod.Get, "/google/login", null, ("user_no", playerId), ("nickname", nickname), ("access_token", idToken));
        // This is the server's own token and replaces the identity token, which was sent under the
        // same field name.
        string token = login.Expect(HttpStatusCode.OK).GetProperty("access_token").GetString()!;
        var info = await (other ?? this).SendAsync(HttpMethod.Get, "/info", token);
        // The server's number for the player, not the playerId that was sent as user_no at
        // sign-in. Later requests need this one.
        string userNo = info.Expect(HttpStatusCode.OK).GetProperty("userinfo").GetProperty("user_no").GetString()!;
        return new SignedIn(token, userNo);
    }

    /// <summary>The player's all-time trash (sum of the daily entries) and the count held of one item.</summary>
    public async Task<(long Trash, long Item)> TotalsAsync(SignedIn p, string itemCode)
    {
        var days = (await SendAsync(HttpMethod.Get, "/trash", p.Token, ("user_no", p.UserNo))).Expect(HttpStatusCode.OK);
        // Summed as long, so many daily entries cannot overflow an int; a player without entries
        // gives 0.
        long trash = days.GetProperty("trash_amount_array").EnumerateArray().Sum(e => (long)e.GetProperty("today_amount").GetInt32());
        var items = (await SendAsync(HttpMethod.Get, "/item", p.Token, ("user_no", p.UserNo))).Expect(HttpStatusCode.OK);
        long item = items.GetProperty("inventory").EnumerateArray()
            .Where(e => e.GetProperty("item_code").GetString() == itemCode)
            .Sum(e => (long)e.GetProperty("item_count").GetInt32());
        return (trash, item);
    }

    /// <summary>
    /// The player only lends a token; the amount covers all players.
    /// </summary>
    public async Task<long> WorldTotalAsync(SignedIn p) =>
        (await SendAsync(HttpMethod.Get, "/trash/all", p.Token)).Expect(HttpStatusCode.OK).GetProperty("trash_world_bucket_amount").GetInt32();
}

internal sealed record SignedIn(string Token, string UserNo);

internal sealed record Answer(HttpStatusCode Code, string Body, TimeSpan Elapsed, bool Replayed = false)
{
    /// <summary>
    /// Needs both the HTTP status and the exact text "status":200 in the body, so an HTTP 200 that
    /// reports another status inside counts as a failure.
    /// </summary>
    public bool Ok => Code == HttpStatusCode.OK && Body.Contains("\"status\":200", StringComparison.Ordinal);

    /// <summary>
    /// Checks the HTTP status only, not the status inside the body. The clone lets the element be
    /// used without keeping the parsed document.
    /// </summary>
    public JsonElement Expect(HttpStatusCode code)
    {
        Assert.True(Code == code, $"expected HTTP {(int)code}, got {(int)Code}: {Body}");
        return JsonDocument.Parse(Body).RootElement.Clone();
    }
}

/// <summary>Counts and latencies of a load run, printed so they show in the test log.</summary>
internal sealed class LoadFigures
{
    private readonly List<double>[] perClient;
    private readonly long[] failures;
    private readonly Stopwatch clock = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> firstFailures = new();

    public LoadFigures(int clients)
    {
        // Room for 4096 times per client up front, so lists seldom grow while requests are being
        // timed.
        perClient = Enumerable.Range(0, clients).Select(_ => new List<double>(4096)).ToArray();
        failures = new long[clients];
    }

    public void Start() => clock.Restart();
    public void Stop() => clock.Stop();
    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>Called by client <paramref name="client"/> only, so its list needs no lock.</summary>
    public void Record(int client, Answer answer)
    {
        // Failed answers are timed too, so they count in both Requests and Failures.
        perClient[client].Add(answer.Elapsed.TotalMilliseconds);
        if (!answer.Ok) Fail(client, $"HTTP {(int)answer.Code}: {Shorten(answer.Body)}");
    }

    /// <summary>
    /// Called directly when a request got no answer at all; that raises Failures but not Requests.
    /// Only the first few texts are kept, enough to explain a failed run.
    /// </summary>
    public void Fail(int client, string what)
    {
        Interlocked.Increment(ref failures[client]);
        if (firstFailures.Count < 5) firstFailures.Enqueue(what);
    }

    public long Requests => perClient.Sum(l => (long)l.Count);
    public long Failures => failures.Sum();
    public IEnumerable<string> FirstFailures => firstFailures;
    public int IdleClients => perClient.Count(l => l.Count == 0);

    /// <summary>
    /// Nearest rank over all clients' times: with 5 of them, p50 is index ceil(2.5) - 1 = 2, the
    /// third smallest. The clamp keeps 0 from giving index -1, 100 gives the maximum, and no times
    /// give 0.
    /// </summary>
    public double Percentile(double p)
    {
        var all = perClient.SelectMany(l => l).Order().ToArray();
        if (all.Length == 0) return 0;
        return all[Math.Clamp((int)Math.Ceiling(p / 100 * all.Length) - 1, 0, all.Length - 1)];
    }

    /// <summary>
    /// The floor of 0.001 s avoids a division by zero, and the invariant culture keeps the decimal
    /// point the same on every machine.
    /// </summary>
    public string Summary(string name) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{name}: {Requests} requests in {Elapsed.TotalSeconds:0.00} s by {perClient.Length} clients = {Requests / Math.Max(Elapsed.TotalSeconds, 0.001):0} req/s, " +
        $"p50 {Percentile(50):0.00} ms, p99 {Percentile(99):0.00} ms, max {Percentile(100):0.00} ms, {Failures} failed");

    public void Print(ITestOutputHelper output, string name)
    {
        string line = Summary(name);
        output.WriteLine(line);
        // Also on the console, so the figures stand in test.sh's log whatever the logger's verbosity.
        Console.WriteLine("[suite] " + line);
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "...";
}
