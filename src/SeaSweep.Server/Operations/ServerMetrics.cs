using Prometheus;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operations;

/// <summary>
/// This instance's metrics in the Prometheus format: requests and their latency by route, the size of
/// each committed write batch, and database connections in use. Each server has its own registry,
/// so several servers in one process (tests, benchmarks) never mix their figures.
/// </summary>
internal sealed class ServerMetrics
{
    public const string Path = "/metrics";
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    private readonly Counter requests;
    private readonly Histogram duration;
    private readonly Histogram batchSize;
    private readonly Gauge connectionsInUse;
    private readonly Gauge connectionLimit;

    public ServerMetrics()
    {
        Registry = Prometheus.Metrics.NewCustomRegistry();
        var factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        requests = factory.CreateCounter("seasweep_http_requests_total", "Requests answered, by route pattern, method and status.",
            new CounterConfiguration { LabelNames = ["route", "method", "code"] });
        duration = factory.CreateHistogram("seasweep_http_request_duration_seconds", "Time from the request's arrival to its answer, by route pattern and method.",
            new HistogramConfiguration
            {
                LabelNames = ["route", "method"],
                Buckets = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5],
            });
        batchSize = factory.CreateHistogram("seasweep_write_batch_size", "Writes committed together in one transaction.",
            new HistogramConfiguration { Buckets = [1, 2, 4, 8, 16, 32, 64, WriteBatcher.MaxBatch] });
        connectionsInUse = factory.CreateGauge("seasweep_db_connections_in_use", "Database connections this instance holds open (readers and writers).");
        connectionLimit = factory.CreateGauge("seasweep_db_connections_max", "The most database connections this instance may hold (0: not bounded by the driver).");
    }

    public CollectorRegistry Registry { get; }

    public void Request(string route, string method, int status, double seconds)
    {
        requests.WithLabels(route, method, StatusText(status)).Inc();
        duration.WithLabels(route, method).Observe(seconds);
    }

    public void BatchCommitted(int size) => batchSize.Observe(size);

    /// <summary>Reads the pool's use just before each scrape.</summary>
    public void WatchPool(Func<int> inUse, int limit)
    {
        connectionLimit.Set(limit);
        Registry.AddBeforeCollectCallback(() => connectionsInUse.Set(inUse()));
    }

    public Task WriteAsync(Stream body, CancellationToken ct) => Registry.CollectAndExportAsTextAsync(body, ct);

    private static string StatusText(int status) => status switch
    {
        200 => "200", 400 => "400", 401 => "401", 403 => "403", 404 => "404", 413 => "413", 429 => "429", 500 => "500", 503 => "503",
        _ => status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
