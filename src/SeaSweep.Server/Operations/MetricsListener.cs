/*
 * Runs a second, minimal web application inside the server's process, whose one route writes out
 * the current figures of ServerMetrics. StartAsync builds it, binds it and only then fills
 * BaseUrl. StopAsync and DisposeAsync work on the same app field and do nothing while it is null,
 * so both may be called without a start.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace SeaSweep.Server.Operations;

/// <summary>
/// /metrics on its own address (a port that only the monitoring network reaches), started and
/// stopped with the server. It serves nothing else.
/// </summary>
internal sealed class MetricsListener(ServerMetrics metrics, IPEndPoint endPoint) : IHostedService, IAsyncDisposable
{
    private WebApplication? app;

    /// <summary>Scheme, host and port of the listener once started.</summary>
    public string? BaseUrl { get; private set; }

    public async Task StartAsync(CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // With no providers left, this inner application's own log messages go nowhere.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(endPoint);
        });
        app = builder.Build();
        app.MapGet(ServerMetrics.Path, async ctx =>
        {
            ctx.Response.ContentType = ServerMetrics.ContentType;
            await metrics.WriteAsync(ctx.Response.Body, ctx.RequestAborted);
        });
        await StartupFailure.OpeningAsync($"the metrics listener on {endPoint} (SeaSweep:Metrics:Listen)", () => app.StartAsync(ct));
        // Read back from the server after the start, because a port of 0 in endPoint is replaced
        // by the real one only when the socket is bound.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task StopAsync(CancellationToken ct)
    {
        if (app is not null) await app.StopAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
        // Cleared so that a repeated dispose or a late StopAsync finds nothing to act on.
        app = null;
    }
}
