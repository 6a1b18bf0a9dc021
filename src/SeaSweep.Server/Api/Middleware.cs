/*
 * Wraps the request pipeline in two layers: one times and logs a request, the other turns
 * exceptions and bare 404 or 405 results into JSON error answers. Inner code refuses by throwing,
 * and ErrorMiddleware picks the HTTP status from the exception type. It can do so only while the
 * response has not started; later exceptions travel on outward, except a cancellation by the
 * client. RequestLogMiddleware reads the status after the inner pipeline has finished, so it sees
 * a refusal's final status only when ErrorMiddleware runs inside it.
 */
using System.Diagnostics;
using SeaSweep.Server.Core;
using SeaSweep.Server.Operations;

namespace SeaSweep.Server.Api;

/// <summary>
/// Counts every request by route pattern in the metrics and, when the setting asks for it, writes one
/// structured line per request: method, path (never the query or headers), status, time, player.
/// </summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log, SeaSweepOptions options, ServerMetrics metrics)
{
    private readonly bool logRequests = options.Logging.Requests;

    public async Task InvokeAsync(HttpContext ctx)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            // Runs when the inner pipeline throws as well, so failed requests are also counted.
            var elapsed = Stopwatch.GetElapsedTime(start);
            // The pattern rather than the path labels the metric, which keeps the label values
            // down to the mapped routes plus "unmatched". It is read after next because routing
            // may set the endpoint further in.
            string route = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
            metrics.Request(route, ctx.Request.Method, ctx.Response.StatusCode, elapsed.TotalSeconds);
            if (logRequests && log.IsEnabled(LogLevel.Information))
                LogRequest(log, ctx.Request.Method, ctx.Request.Path.Value ?? "", ctx.Response.StatusCode,
                    elapsed.TotalMilliseconds, ctx.User.FindFirst("sub")?.Value ?? "-");
        }
    }

    /// <summary>
    /// Placeholders are matched to parameters by name. The player is a string because "-" stands in
    /// when the request has no "sub" claim.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} answered {StatusCode} in {ElapsedMs:0.00} ms for player {UserNo}")]
    private static partial void LogRequest(ILogger logger, string method, string path, int statusCode, double elapsedMs, string userNo);
}

/// <summary>Turns refusals and failures into JSON answers whose "status" member matches the HTTP status.</summary>
internal sealed partial class ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        // A missing Content-Length is null and compares false, so a chunked body passes here and
        // RequestFields.ReadAsync counts its bytes instead. A declared 16384 passes, 16385 is
        // refused.
        if (ctx.Request.ContentLength is > RequestFields.MaxBodyBytes)
        {
            // A declared length above 1 MiB is answered without reading the body.
            if (ctx.Request.ContentLength <= RequestFields.MaxDrainBytes) await RequestFields.DrainAsync(ctx.Request);
            await ApiHelpers.WriteErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, "request body is larger than 16 KiB");
            return;
        }
        try
        {
            await next(ctx);
            // Gives a body to a 404 or 405 that came back empty, such as a POST to a GET-only
            // route; an answer with its own content type or length is left alone. The "or" joins
            // the two status codes only, so the other conditions guard both.
            if (!ctx.Response.HasStarted && ctx.Response.ContentLength is null && ctx.Response.ContentType is null
                && ctx.Response.StatusCode is StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed)
                await ApiHelpers.WriteErrorAsync(ctx, ctx.Response.StatusCode,
                    ctx.Response.StatusCode == StatusCodes.Status404NotFound ? "no such endpoint" : "method not allowed");
        }
        catch (ApiException e) when (!ctx.Response.HasStarted)
        {
            // The message reaches the client verbatim, so code that throws ApiException must word
            // it for outsiders.
            await ApiHelpers.WriteErrorAsync(ctx, e.StatusCode, e.Message);
        }
        catch (InputRefused e) when (!ctx.Response.HasStarted)
        {
            await ApiHelpers.WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, e.Message);
        }
        catch (TooMuchTooSoon e) when (!ctx.Response.HasStarted)
        {
            // Set before the body is written, because headers are locked once the response starts.
            ctx.Response.Headers.RetryAfter = e.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiHelpers.WriteErrorAsync(ctx, StatusCodes.Status429TooManyRequests, e.Message);
        }
        catch (UnknownPlayer e) when (!ctx.Response.HasStarted)
        {
            await ApiHelpers.WriteErrorAsync(ctx, StatusCodes.Status401Unauthorized, e.Message);
        }
        catch (AnswerReplayed replay) when (!ctx.Response.HasStarted)
        {
            // The first answer of this request key, as it went out; nothing was applied again.
            ctx.Response.StatusCode = replay.Answer.Status;
            // Lets the client tell a repeated answer from a first one.
            ctx.Response.Headers[RequestKeys.ReplayedHeader] = "true";
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(replay.Answer.Body, ctx.RequestAborted);
        }
        catch (StorageBusy) when (!ctx.Response.HasStarted)
        {
            ctx.Response.Headers.RetryAfter = StorageBusy.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiHelpers.WriteErrorAsync(ctx, StatusCodes.Status503ServiceUnavailable, "the server is busy, try again shortly");
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            // Only the status comes from the exception; its message is not sent.
            await ApiHelpers.WriteErrorAsync(ctx, e.StatusCode, "bad request");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (!ctx.Response.HasStarted)
        {
            // Reached by types not caught above, including a cancellation that the client did not
            // cause. The client gets a fixed text while the details go to the log.
            LogFailure(log, ctx.Request.Method, ctx.Request.Path.Value ?? "", e.GetType().Name, e.Message);
            await ApiHelpers.WriteErrorAsync(ctx, StatusCodes.Status500InternalServerError, "internal error");
        }
    }

    // The exception's type and message only: stack data and request contents stay out of the log.
    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} {Path} failed: {ExceptionType}: {ExceptionMessage}")]
    private static partial void LogFailure(ILogger logger, string method, string path, string exceptionType, string exceptionMessage);
}
