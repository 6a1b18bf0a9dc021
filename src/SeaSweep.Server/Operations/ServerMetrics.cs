using Prometheus;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operations;

/// <summary>
/// This instance's metrics in the Prometheus format: requests and their latency by route, the size of
/// each committed write batch, database connections in use and the waits for one, and the runtime's
/// figures (process CPU and memory, garbage collections and their pauses, the thread pool). Each
/// server has its own registry, so several servers in one process (tests, benchmarks) never mix the
/// figures that are theirs; the runtime's are the process's.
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
    private readonly Histogram poolWait;
    private readonly Counter poolTimeouts;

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
        poolWait = factory.CreateHistogram("seasweep_db_pool_wait_seconds", "Time a request waited for a database connection (opening it included).",
            new HistogramConfiguration { Buckets = [0.0001, 0.0005, 0.001, 0.005, 0.01, 0.05, 0.1, 0.5, 1, 2.5, 5] });
        poolTimeouts = factory.CreateCounter("seasweep_db_pool_timeouts_total", "Requests that got no database connection within Database:PoolWaitSeconds (answered 503).");
        WatchRuntime(factory);
    }

    /// <summary>Process CPU, memory and threads (prometheus-net's process_* and dotnet_* series), GC pauses and the thread pool.</summary>
    private void WatchRuntime(MetricFactory factory)
    {
        DotNetStats.Register(Registry);
        var allocated = factory.CreateGauge("seasweep_gc_allocated_bytes", "Bytes allocated on the managed heap since the process started.");
        var paused = factory.CreateGauge("seasweep_gc_pause_seconds", "Time the process has spent paused for garbage collections.");
        var heap = factory.CreateGauge("seasweep_gc_heap_bytes", "Managed heap size after the last collection.");
        var threads = factory.CreateGauge("seasweep_threadpool_threads", "Thread-pool threads.");
        var queued = factory.CreateGauge("seasweep_threadpool_queue_length", "Work items waiting for a thread-pool thread.");
        var completed = factory.CreateGauge("seasweep_threadpool_completed_items", "Work items the thread pool has completed since the process started.");
        Registry.AddBeforeCollectCallback(() =>
        {
            allocated.Set(GC.GetTotalAllocatedBytes());
            paused.Set(GC.GetTotalPauseDuration().TotalSeconds);
            heap.Set(GC.GetGCMemoryInfo().HeapSizeBytes);
            threads.Set(ThreadPool.ThreadCount);
            queued.Set(ThreadPool.PendingWorkItemCount);
            completed.Set(ThreadPool.CompletedWorkItemCount);
        });
    }

    /// <summary>A wait for a database connection: how long, and whether it ran out.</summary>
    public void ConnectionWaited(double seconds, bool gaveUp)
    {
        poolWait.Observe(seconds);
        if (gaveUp) poolTimeouts.Inc();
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
