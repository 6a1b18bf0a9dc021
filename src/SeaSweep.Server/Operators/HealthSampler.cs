/*
 * Builds one snapshot of the server's health from a database ping and the process's own metrics.
 * SampleAsync times the ping, has the metrics written as text into memory, and Parse turns that
 * text into samples, which are then summed by name and by route. The request rate needs two
 * readings, so the earlier one is kept in fields behind a lock, shared by callers of the same
 * instance.
 */
using System.Diagnostics;
using System.Globalization;
using SeaSweep.Server.Operations;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators;

internal sealed record RouteFigures(string Route, long Requests, long ClientErrors, long ServerErrors, double MeanMilliseconds);

internal sealed record HealthFigures(
    bool DatabaseUp, double PingMilliseconds, string Provider,
    long Batches, double MeanBatch, double InUse, double PoolLimit,
    long Requests, double RequestsPerSecond, long ClientErrors, long ServerErrors,
    IReadOnlyList<RouteFigures> Routes, DateTime At);

/// <summary>
/// Reads this instance's own metrics (the same registry /metrics serves) for the health page, and
/// keeps the previous reading so a refresh can show the request rate since the last one.
/// </summary>
internal sealed class HealthSampler(ServerMetrics metrics, IGameRepository repo, TimeProvider time)
{
    private readonly Lock gate = new();
    /// <summary>
    /// The baseline for the rate: null until the first sample, then read and replaced only under
    /// gate, together with lastRate.
    /// </summary>
    private (long Timestamp, long Requests)? previous;
    private double lastRate;

    public async Task<HealthFigures> SampleAsync(CancellationToken ct)
    {
        bool up;
        long start = Stopwatch.GetTimestamp();
        try
        {
            up = await repo.PingAsync(ct);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or StorageBusy)
        {
            // These failures are a result to show, so the metrics are still read and the elapsed
            // time still reported. Other exceptions, cancellation among them, go to the caller.
            up = false;
        }
        double ping = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        using var text = new MemoryStream();
        await metrics.WriteAsync(text, ct);
        var samples = Parse(System.Text.Encoding.UTF8.GetString(text.ToArray()));

        long batches = (long)Sum(samples, "seasweep_write_batch_size_count");
        double batchSum = Sum(samples, "seasweep_write_batch_size_sum");
        var routes = new Dictionary<string, (long Requests, long Client, long Server)>(StringComparer.Ordinal);
        foreach (var s in samples.Where(s => s.Name == "seasweep_http_requests_total"))
        {
            // Route is applied here and to the durations below, so both dictionaries share the
            // same keys.
            string route = Route(s.Labels.GetValueOrDefault("route", ""));
            int.TryParse(s.Labels.GetValueOrDefault("code", "0"), NumberStyles.None, CultureInfo.InvariantCulture, out int code);
            var r = routes.GetValueOrDefault(route);
            // A route can have several samples with different labels, so they accumulate: a 404
            // sample worth 3 adds 3 requests and 3 client errors. A code that is not a plain
            // number parses to 0 and counts as a request only.
            routes[route] = (r.Requests + (long)s.Value, r.Client + (code is >= 400 and < 500 ? (long)s.Value : 0), r.Server + (code >= 500 ? (long)s.Value : 0));
        }
        var durations = samples.Where(s => s.Name is "seasweep_http_request_duration_seconds_sum" or "seasweep_http_request_duration_seconds_count")
            .GroupBy(s => Route(s.Labels.GetValueOrDefault("route", "")))
            .ToDictionary(g => g.Key, g => (Sum: g.Where(s => s.Name.EndsWith("_sum", StringComparison.Ordinal)).Sum(s => s.Value),
                Count: g.Where(s => s.Name.EndsWith("_count", StringComparison.Ordinal)).Sum(s => s.Value)));
        var byRoute = routes.Select(r =>
        {
            var d = durations.GetValueOrDefault(r.Key);
            // The sum is in seconds: 1.5 over 30 requests gives 50 ms. A route with no durations
            // gets the default tuple, whose Count of 0 leads to 0.
            return new RouteFigures(r.Key, r.Value.Requests, r.Value.Client, r.Value.Server, d.Count > 0 ? d.Sum / d.Count * 1000 : 0);
        }).OrderByDescending(r => r.Requests).ThenBy(r => r.Route, StringComparer.Ordinal).ToList();
        long requests = byRoute.Sum(r => r.Requests);

        double rate;
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            // The baseline moves only after a full second, so quick or concurrent refreshes reuse
            // the last rate and do not divide by a tiny interval. Going from 1,000 to 1,050
            // requests in 5 s gives 10 a second. The first sample only sets the baseline and
            // reports 0.
            if (previous is { } p && Stopwatch.GetElapsedTime(p.Timestamp, now).TotalSeconds >= 1)
            {
                lastRate = (requests - p.Requests) / Stopwatch.GetElapsedTime(p.Timestamp, now).TotalSeconds;
                previous = (now, requests);
            }
            else previous ??= (now, requests);
            rate = lastRate;
        }

        // The cast requires the repository to be a SqlGameRepository; another implementation
        // throws here.
        return new HealthFigures(up, ping, ((SqlGameRepository)repo).Dialect.Name, batches, batches > 0 ? batchSum / batches : 0,
            Sum(samples, "seasweep_db_connections_in_use"), Sum(samples, "seasweep_db_connections_max"),
            requests, rate, byRoute.Sum(r => r.ClientErrors), byRoute.Sum(r => r.ServerErrors), byRoute, time.GetUtcNow().UtcDateTime);
    }

    /// <summary>Page routes are written without their leading slash; shown like the others.</summary>
    private static string Route(string pattern) => pattern.Length == 0 || pattern[0] == '/' || pattern == "unmatched" ? pattern : "/" + pattern;

    internal sealed record Sample(string Name, Dictionary<string, string> Labels, double Value);

    private static double Sum(IEnumerable<Sample> samples, string name) => samples.Where(s => s.Name == name).Sum(s => s.Value);

    /// <summary>The Prometheus text format's sample lines: name{label="value",...} number.</summary>
    internal static List<Sample> Parse(string exposition)
    {
        var samples = new List<Sample>();
        foreach (string raw in exposition.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int brace = line.IndexOf('{');
            // The value follows the last space, since label values may contain spaces themselves.
            int space = line.LastIndexOf(' ');
            if (space <= 0) continue;
            string name = brace > 0 && brace < space ? line[..brace] : line[..space];
            var labels = new Dictionary<string, string>(StringComparer.Ordinal);
            if (brace > 0 && brace < space)
            {
                // The last brace closes the labels; a route such as /news/{id} has braces of its
                // own.
                int close = line.LastIndexOf('}');
                string inner = line[(brace + 1)..close];
                int i = 0;
                while (i < inner.Length)
                {
                    int eq = inner.IndexOf('=', i);
                    if (eq < 0 || eq + 1 >= inner.Length || inner[eq + 1] != '"') break;
                    string key = inner[i..eq].Trim(',', ' ');
                    var value = new System.Text.StringBuilder();
                    int j = eq + 2;
                    for (; j < inner.Length && inner[j] != '"'; j++)
                    {
                        // The backslash is dropped and the character after it taken as is, so an
                        // escaped quote does not end the value.
                        if (inner[j] == '\\' && j + 1 < inner.Length) j++;
                        value.Append(inner[j]);
                    }
                    labels[key] = value.ToString();
                    // Steps past the closing quote; the comma before the next key is trimmed off
                    // when that key is read.
                    i = j + 1;
                }
            }
            if (double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                samples.Add(new Sample(name, labels, v));
        }
        return samples;
    }
}
