using System.Diagnostics;
using Npgsql;
using Xunit.Abstractions;

namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// Three instances on one PostgreSQL database behind HAProxy, as deployed past one machine: one of them
/// is killed with -9 in the middle of load and started again on its port. Every client sends each write
/// with a request key and, when no answer or a 502/503 comes, sends it again with the same key (through
/// whichever instance the balancer picks) until it is acknowledged; so the stored sums must equal the
/// acknowledged ones exactly, and the load must go on through the other two while one is down.
/// </summary>
[Collection(SuiteCollection.Name)]
public sealed class BalancerSuiteTests(ITestOutputHelper output)
{
    public const int Instances = 3;
    public const int Clients = 24;
    public const int Players = 12;
    /// <summary>Connections per instance: three instances and other test runs share the cluster's 100.</summary>
    public const int PoolSize = 10;
    /// <summary>Each phase (before the kill, while one is down, after it is back) lasts until this many writes were acknowledged in it.</summary>
    public const int AcknowledgedPerPhase = 300;
    public const int MaxTriesPerWrite = 200;
    public static readonly TimeSpan PhaseLimit = TimeSpan.FromSeconds(30);
    public const string Ticket = "6700";

    [SkippableFact]
    public async Task KillNineOfOneOfThreeInstancesBehindHaproxyLosesNothingAndTheOthersCarryOn()
    {
        var (haproxy, why) = await Balancer.FindAsync();
        Skip.If(haproxy is null, "[suite] balancer: skipped, " + why);
        await using var db = await SuiteDatabase.CreateAsync("postgres");
        string connection = new NpgsqlConnectionStringBuilder(db.PostgresConnectionString) { MaxPoolSize = PoolSize }.ToString();

        int balancerPort = ServerProcess.FreeLoopbackPort();
        var ports = Enumerable.Range(0, Instances).Select(_ => ServerProcess.FreeLoopbackPort()).ToArray();
        // One data folder, so one development identity key; one signing key; the balancer is the trusted
        // proxy and its address the public one.
        var settings = ServerProcess.BaseSettings(db.Folder.Path, ServerProcess.NewSigningKey(), connection);
        settings["SeaSweep__Database__MaxPoolSize"] = PoolSize.ToString();
        settings["SeaSweep__Network__TrustedProxies__0"] = "127.0.0.1";
        settings["SeaSweep__PublicBaseUrl"] = $"http://127.0.0.1:{balancerPort}";
        settings["SeaSweep__Metrics__OnPublicPort"] = "true";
        var servers = new ServerProcess[Instances];
        try
        {
            for (int i = 0; i < Instances; i++) servers[i] = await ServerProcess.StartAsync(settings, ports[i]);
            await using var balancer = await Balancer.StartAsync(haproxy!, balancerPort, ports);

            var players = new SignedIn[Players];
            using (var setup = new LoadClient(balancer.BaseUrl))
                for (int p = 0; p < Players; p++) players[p] = await setup.SignInAsync($"lb-{p}", $"lb{p}");

            var trash = new long[Players];
            var items = new long[Players];
            long acknowledged = 0, retried = 0, replayed = 0, failed = 0;
            string? firstFailure = null;
            using var stop = new CancellationTokenSource();
            var figures = new LoadFigures(Clients);

            async Task Client(int c)
            {
                using var client = new LoadClient(balancer.BaseUrl, TimeSpan.FromSeconds(10));
                int p = c % Players;
                var me = players[p];
                for (int i = 0; !stop.IsCancellationRequested && i < 100_000; i++)
                {
                    bool isTrash = i % 2 == 0;
                    int amount = 1 + (c + i) % 7;
                    string key = $"c{c}-w{i}";
                    Answer? answer = null;
                    for (int attempt = 1; attempt <= MaxTriesPerWrite; attempt++)
                    {
                        try
                        {
                            answer = isTrash
                                ? await client.SendKeyedAsync(HttpMethod.Post, "/trash", me.Token, key, ("user_no", me.UserNo), ("today_amount", amount.ToString()))
                                : await client.SendKeyedAsync(HttpMethod.Post, "/item", me.Token, key, ("user_no", me.UserNo), ("item_code", Ticket), ("item_count", amount.ToString()));
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                            answer = null;
                        }
                        if (answer is { Ok: true }) break;
                        // No answer, or the instance died under it (502) or was busy (503): the same key again.
                        if (answer is not null && (int)answer.Code is not (502 or 503 or 504))
                        {
                            Interlocked.Increment(ref failed);
                            Interlocked.CompareExchange(ref firstFailure, $"HTTP {(int)answer.Code}: {answer.Body}", null);
                            return;
                        }
                        Interlocked.Increment(ref retried);
                        // A client's pause before it tries again, as a game's would: part of the load, not a test waiting.
#pragma warning disable RS0030
                        await Task.Delay(20);
#pragma warning restore RS0030
                    }
                    if (answer is not { Ok: true })
                    {
                        Interlocked.Increment(ref failed);
                        Interlocked.CompareExchange(ref firstFailure, $"no acknowledgement after {MaxTriesPerWrite} tries of {key}", null);
                        return;
                    }
                    figures.Record(c, answer);
                    if (answer.Replayed) Interlocked.Increment(ref replayed);
                    if (isTrash) Interlocked.Add(ref trash[p], amount);
                    else Interlocked.Add(ref items[p], amount);
                    Interlocked.Increment(ref acknowledged);
                }
            }

            async Task<long> PhaseAsync(string name, Func<Task<bool>>? until = null)
            {
                long start = Interlocked.Read(ref acknowledged);
                var clock = Stopwatch.StartNew();
                await Polling.WaitUntilAsync(async () => Interlocked.Read(ref failed) != 0 ||
                    (Interlocked.Read(ref acknowledged) - start >= AcknowledgedPerPhase && (until is null || await until())), PhaseLimit);
                long done = Interlocked.Read(ref acknowledged) - start;
                string line = $"balancer {name}: {done} writes acknowledged in {clock.Elapsed.TotalSeconds:0.0} s = {done / Math.Max(clock.Elapsed.TotalSeconds, 0.001):0}/s";
                output.WriteLine(line);
                Console.WriteLine("[suite] " + line);
                return done;
            }

            figures.Start();
            var clients = Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c))).ToArray();
            long before = await PhaseAsync("three instances");
            await servers[1].KillAsync();
            long whileDown = await PhaseAsync("instance 2 killed with -9, two carry the load");
            long atRestart = Interlocked.Read(ref acknowledged);
            var restart = Stopwatch.StartNew();
            servers[1] = await ServerProcess.StartAsync(settings, ports[1]);
            restart.Stop();
            long duringRestart = Interlocked.Read(ref acknowledged) - atRestart;
            // Back in: the balancer sends writes to it again.
            long after = await PhaseAsync("instance 2 back", async () => await TrashRequestsAsync(servers[1]) > 0);
            await stop.CancelAsync();
            await Task.WhenAll(clients);
            figures.Stop();
            figures.Print(output, "balancer three instances postgres");

            Assert.True(failed == 0, $"{failed} writes failed, first: {firstFailure}\nbalancer:\n{balancer.Log()}\ninstance 1:\n{servers[0].Tail()}");
            Assert.True(before >= AcknowledgedPerPhase && whileDown >= AcknowledgedPerPhase && after >= AcknowledgedPerPhase,
                $"acknowledged: {before} before the kill, {whileDown} while one was down, {after} after");
            long servedByRestarted = await TrashRequestsAsync(servers[1]);
            Assert.True(servedByRestarted > 0, "the restarted instance was given no write");

            using var read = new LoadClient(balancer.BaseUrl);
            for (int p = 0; p < Players; p++)
                Assert.Equal((trash[p], items[p]), await read.TotalsAsync(players[p], Ticket));
            Assert.Equal(trash.Sum(), await read.WorldTotalAsync(players[0]));
            string summary = $"balancer three instances postgres: {acknowledged} writes acknowledged, all stored exactly once " +
                             $"(trash {trash.Sum()}, tickets {items.Sum()}); {retried} retries with their keys, {replayed} answered as replays; " +
                             $"restart to healthy {restart.ElapsedMilliseconds} ms, {duringRestart} writes acknowledged by the other two meanwhile; the restarted instance served {servedByRestarted} trash reports";
            output.WriteLine(summary);
            Console.WriteLine("[suite] " + summary);
        }
        finally
        {
            foreach (var server in servers) if (server is not null) await server.DisposeAsync();
        }
    }

    /// <summary>POST /trash requests an instance answered, from its own metrics.</summary>
    private static async Task<long> TrashRequestsAsync(ServerProcess server)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(5) };
        string text = await http.GetStringAsync("/metrics");
        return (long)text.Split('\n')
            .Where(l => l.StartsWith("seasweep_http_requests_total{", StringComparison.Ordinal) && l.Contains("\"/trash\"") && l.Contains("\"POST\""))
            .Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }
}
