using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Scalar.AspNetCore;
using SeaSweep.Server.Api;
using SeaSweep.Server.Operations;

namespace SeaSweep.Server;

/// <summary>The request pipeline and the server's routes, one concern a method.</summary>
internal static class ServerEndpoints
{
    /// <summary>The middleware, in order: proxies' headers, the request log, error answers, the console's headers, routing, authentication, limits, authorisation.</summary>
    public static WebApplication UseSeaSweepPipeline(this WebApplication app, SeaSweepOptions settings, bool console)
    {
        if (ForwardedHeaders(settings.Network) is { } forwarded) app.UseForwardedHeaders(forwarded);
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorMiddleware>();
        if (console) Operators.ConsoleSetup.UseHeaders(app);
        app.UseRouting();
        app.UseAuthentication();
        app.UseRateLimiter();
        app.UseAuthorization();
        return app;
    }

    /// <summary>The version check, health, the localisation table, articles' pages and thumbnails.</summary>
    public static IEndpointRouteBuilder MapSeaSweepContent(this IEndpointRouteBuilder app)
    {
        ContentEndpoints.Map(app);
        return app;
    }

    /// <summary>Sign-in with an ID token or the Kakao page, and the development identity provider when it is on.</summary>
    public static IEndpointRouteBuilder MapSeaSweepSignIn(this IEndpointRouteBuilder app, bool devIdentity)
    {
        SignInEndpoints.Map(app, devIdentity);
        return app;
    }

    /// <summary>The game's calls, each behind the bearer token.</summary>
    public static IEndpointRouteBuilder MapSeaSweepGameApi(this IEndpointRouteBuilder app)
    {
        GameEndpoints.Map(app);
        return app;
    }

    /// <summary>The operators' console under /console, when it is on.</summary>
    public static WebApplication MapSeaSweepOperatorsConsole(this WebApplication app, bool enabled)
    {
        if (enabled) Operators.ConsoleSetup.Map(app);
        return app;
    }

    /// <summary>The metrics on the public port, when they are asked for there.</summary>
    public static IEndpointRouteBuilder MapSeaSweepMetrics(this IEndpointRouteBuilder app, MetricsOptions metrics)
    {
        if (metrics is { Enabled: true, OnPublicPort: true })
            app.MapGet(ServerMetrics.Path, async (HttpContext ctx, ServerMetrics metrics) =>
            {
                ctx.Response.ContentType = ServerMetrics.ContentType;
                await metrics.WriteAsync(ctx.Response.Body, ctx.RequestAborted);
            }).WithTags("operations").Produces<string>(StatusCodes.Status200OK, "text/plain");
        return app;
    }

    /// <summary>The OpenAPI document, and its reference page when it is on.</summary>
    public static WebApplication MapSeaSweepOpenApi(this WebApplication app, bool reference)
    {
        app.MapOpenApi(OpenApiDocs.DocumentPath);
        if (reference || app.Environment.IsDevelopment())
            app.MapScalarApiReference(OpenApiDocs.ReferencePath, s => s.WithOpenApiRoutePattern(OpenApiDocs.DocumentPath));
        return app;
    }

    /// <summary>Forwarded headers are believed only from the configured proxies; with none configured they are ignored.</summary>
    private static ForwardedHeadersOptions? ForwardedHeaders(NetworkOptions network)
    {
        if (network.TrustedProxies.Count == 0 && network.TrustedNetworks.Count == 0) return null;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor | Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedProto,
            // Only the hop the trusted proxy added: addresses further left are the client's own claims.
            ForwardLimit = 1,
        };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in network.TrustedProxies) options.KnownProxies.Add(IPAddress.Parse(proxy));
        foreach (var net in network.TrustedNetworks) options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(net));
        return options;
    }
}
