/*
 * Times three statistics requests over HTTP against a large seeded history. Setup starts the
 * server, fills its tables with SQL that differs between SQLite and PostgreSQL only in how number
 * series are made, and then picks one seeded player and issues a token for it. The seeding steps
 * build on each other: players, their daily rows, each player's total, and the world total. All
 * three benchmarks go through GetAsync, which uses the token and player number that setup leaves
 * in the fields.
 */
using BenchmarkDotNet.Attributes;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using SeaSweep.Server;
using SeaSweep.Server.Auth;
using SeaSweep.Server.Storage;

namespace SeaSweep.Benchmarks.Server;

/// <summary>
/// The statistics screen's calls over loopback with 100,000 players holding 30 days each (3,000,000
/// daily rows): one player's last week (GET /trash with search_day), one player's every day (the own
/// total), and the world total (GET /trash/all). Goal: each under 5 ms.
/// </summary>
[Config(typeof(InProcessConfig))]
public class StatisticsBenchmarks
{
    public const int Players = 100_000;
    /// <summary>
    /// Days per player, today included; together with Players it sets the number of daily rows.
    /// </summary>
    public const int Days = 30;

    private EmbeddedServer server = null!;
    private HttpClient http = null!;
    private string folder = "";
    private string token = "";
    private string userNo = "";
    private string weekAgo = "";

    public static IEnumerable<string> Databases() => ServerLoadBenchmarks.Databases();

    [ParamsSource(nameof(Databases))]
    public string Database { get; set; } = "sqlite";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        (server, http, folder, var pg) = await LoopbackLoad.StartBenchAsync(Database, 4);

        // The UTC date is used, so the seeded days do not depend on the machine's time zone.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // With 30 days the first is 29 before today, so the range ends on today itself.
        long lastDay = StoredTime.Day(today), firstDay = lastDay - (Days - 1);
        weekAgo = today.AddDays(-7).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

        // Seeded straight into the tables by the database itself; the world total's shards get the sum, as the additions would have.
        await using System.Data.Common.DbConnection c = pg is null
            ? new SqliteConnection($"Data Source={Path.Combine(folder, "seasweep.db")}")
            : new NpgsqlConnection(pg);
        await c.OpenAsync();
        // Has SQLite count from 1 to Players with a recursive query, where PostgreSQL has
        // generate_series. The prefix must stand in front of the INSERT that reads from n, and it
        // is empty for PostgreSQL.
        string series = pg is null
            ? $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {Players}) "
            : "";
        string numbers = pg is null ? "n" : $"generate_series(1, {Players}) AS n(i)";
        // Offsets 0 to Days - 1, added to the first day below. The recursion stops at k < Days - 1
        // because each step adds one more.
        string dayNumbers = pg is null
            ? $"(WITH RECURSIVE d(k) AS (SELECT 0 UNION ALL SELECT k + 1 FROM d WHERE k < {Days - 1}) SELECT k FROM d) AS d"
            : $"generate_series(0, {Days - 1}) AS d(k)";
        // The user number is left to the database to assign. The long timeout, in seconds, is
        // there because these statements handle up to millions of rows.
        await c.ExecuteAsync(series +
            "INSERT INTO players (nickname, total_amount, start_date, connection_date, unconnection_date) " +
            $"SELECT 'p' || i, 0, 0, 0, 0 FROM {numbers}", commandTimeout: 600);
        // Amounts 10 to 2009 spread by player and day.
        await c.ExecuteAsync(
            "INSERT INTO daily_amounts (user_no, day, amount) " +
            $"SELECT p.user_no, {firstDay} + d.k, 10 + ((p.user_no * 37 + d.k * 101) % 2000) FROM players p, {dayNumbers}", commandTimeout: 600);
        // Must follow the daily rows, as it sums them up for each player and so keeps total_amount
        // in agreement with the history.
        await c.ExecuteAsync(
            "UPDATE players SET total_amount = (SELECT SUM(amount) FROM daily_amounts WHERE daily_amounts.user_no = players.user_no)", commandTimeout: 600);
        // The whole sum goes into the row with id 1; the other rows keep their values.
        await c.ExecuteAsync("UPDATE world_total SET amount = (SELECT SUM(amount) FROM daily_amounts) WHERE id = 1", commandTimeout: 600);
        // Comes last, so the planner's statistics describe the filled tables.
        await c.ExecuteAsync(pg is null ? "ANALYZE" : "ANALYZE players; ANALYZE daily_amounts", commandTimeout: 600, commandType: System.Data.CommandType.Text);

        // A player in the middle of the table, signed in with a token the server issued for it.
        long chosen = Players / 2;
        // Relies on the database numbering the seeded players from 1 upwards, which makes 50,000
        // one of them.
        userNo = chosen.ToString(System.Globalization.CultureInfo.InvariantCulture);
        token = server.Services.GetRequiredService<AccessTokens>().Issue(chosen).Token;
        // A trial request before measuring: a refused token or a server error throws here in setup
        // and not in the middle of a benchmark. The token must already be set, because GetAsync
        // reads it from the field.
        int week = (await GetAsync("/trash", $"{{\"user_no\":\"{userNo}\",\"search_day\":\"{weekAgo}\"}}")).Length;
        if (week == 0) throw new InvalidOperationException("the seeded player has no days");
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await LoopbackLoad.StopBenchAsync(server, http, folder);
    }

    /// <summary>
    /// Returns the raw bytes without parsing, so the client's share of the measured time stays
    /// small. A null body sends no content, and an error status throws.
    /// </summary>
    private async Task<byte[]> GetAsync(string path, string? body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path) { Content = body is null ? null : LoopbackLoad.Json(body) };
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// Sends the start date worked out in setup, so it asks for the recent part of the player's
    /// days only.
    /// </summary>
    [Benchmark(Description = "GET /trash, the last week of one player")]
    public async Task<int> PlayerWeek() => (await GetAsync("/trash", $"{{\"user_no\":\"{userNo}\",\"search_day\":\"{weekAgo}\"}}")).Length;

    /// <summary>
    /// The same call without search_day, which makes the gap between the two the cost of the longer
    /// history.
    /// </summary>
    [Benchmark(Description = "GET /trash, every day of one player (own total)")]
    public async Task<int> PlayerAllDays() => (await GetAsync("/trash", $"{{\"user_no\":\"{userNo}\"}}")).Length;

    /// <summary>
    /// Names no player, so there is no body, but the token is still sent.
    /// </summary>
    [Benchmark(Description = "GET /trash/all, the world total")]
    public async Task<int> WorldTotal() => (await GetAsync("/trash/all", null)).Length;
}
