/*
 * Signs in a fixed number of players one after another and gives each a background loop that
 * alternates two GET requests until a limit or a cancel ends it. The loops share one HttpClient,
 * one cancellation source and three counters, which they change only through Interlocked.
 * StartAsync must have finished before Stop or Dispose, because it adds to the task list they wait
 * on. Stop ends the loops and reports the counts; Dispose also ends them and then frees what they
 * used, so it comes last.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>
/// Other players hammering the same server with reads, so it runs out of database connections
/// and answers 503. Bounded in requests and in time: it stops by itself whatever the test does.
/// </summary>
public sealed class Storm : IDisposable
{
    public const int Clients = 24;
    public const int MaxRequestsPerClient = 20_000;
    public static readonly TimeSpan MaxDuration = TimeSpan.FromSeconds(90);

    private readonly HttpClient http;
    /// <summary>
    /// The 90 seconds run from construction, so the time spent signing in counts against them.
    /// </summary>
    private readonly CancellationTokenSource stop = new(MaxDuration);
    private readonly List<Task> loops = new();
    private long ok, busy, other;

    public Storm(string baseUrl)
    {
        // Each loop has one request in flight, so a limit equal to Clients keeps the loops from
        // queueing for a connection inside the client.
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task StartAsync()
    {
        // A loop starts as soon as its player is signed in, so later sign-ins already compete with
        // it.
        for (var c = 0; c < Clients; c++)
        {
            var (token, userNo) = await SignInAsync($"storm-{c}");
            loops.Add(Task.Run(() => Loop(token, userNo)));
        }
    }

    private async Task<(string token, string userNo)> SignInAsync(string id)
    {
        // The identity token buys an access token, and /info, read with that, gives the user_no
        // that the /trash requests send.
        var idToken = (await SendAsync(HttpMethod.Post, "/dev/identity/token", null, ("player_id", id), ("name", id)))
            .GetProperty("id_token").GetString()!;
        var token = (await SendAsync(HttpMethod.Get, "/google/login", null, ("user_no", id), ("nickname", id), ("access_token", idToken)))
            .GetProperty("access_token").GetString()!;
        var userNo = (await SendAsync(HttpMethod.Get, "/info", token)).GetProperty("userinfo").GetProperty("user_no").GetString()!;
        return (token, userNo);
    }

    private async Task<JsonElement> SendAsync(HttpMethod method, string path, string? token, params (string name, string value)[] fields)
    {
        using var answer = await http.SendAsync(Request(method, path, token, fields));
        var text = await answer.Content.ReadAsStringAsync();
        if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"{method} {path}: {(int)answer.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, string? token, params (string name, string value)[] fields)
    {
        // A message can be sent only once, so each request needs a new one; fields go as a JSON
        // body even on a GET.
        var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (fields.Length > 0)
            request.Content = new StringContent("{" + string.Join(",", fields.Select(f => JsonSerializer.Serialize(f.name) + ":" + JsonSerializer.Serialize(f.value))) + "}",
                Encoding.UTF8, "application/json");
        return request;
    }

    private async Task Loop(string token, string userNo)
    {
        for (var i = 0; i < MaxRequestsPerClient && !stop.IsCancellationRequested; i++)
        {
            // Reads only: each needs a pooled connection, where a write would wait in the writer's queue.
            using var request = i % 2 == 0
                ? Request(HttpMethod.Get, "/info", token)
                : Request(HttpMethod.Get, "/trash", token, ("user_no", userNo));
            try
            {
                // A cancel ends the loop by a plain return, so waiting on its task does not throw.
                // The client's 30-second timeout has the same exception type and ends the loop
                // too.
                using var answer = await http.SendAsync(request, stop.Token);
                if (answer.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref ok);
                else if (answer.StatusCode == HttpStatusCode.ServiceUnavailable) Interlocked.Increment(ref busy);
                else Interlocked.Increment(ref other);
            }
            catch (OperationCanceledException) { return; }
            catch (HttpRequestException) { Interlocked.Increment(ref other); }
        }
    }

    /// <summary>Stops the storm and says what its requests got.</summary>
    public string Stop()
    {
        // Waiting after the cancel means the counts no longer change when they are read.
        stop.Cancel();
        Task.WhenAll(loops).GetAwaiter().GetResult();
        return $"{Interlocked.Read(ref ok)} answered, {Interlocked.Read(ref busy)} answered 503, {Interlocked.Read(ref other)} other";
    }

    public long Busy => Interlocked.Read(ref busy);

    public void Dispose()
    {
        stop.Cancel();
        try { Task.WhenAll(loops).GetAwaiter().GetResult(); } catch (OperationCanceledException) { }
        stop.Dispose();
        http.Dispose();
    }
}
