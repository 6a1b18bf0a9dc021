namespace SeaSweep.Server.Api;

internal static class ApiHelpers
{
    /// <summary>The answer of a call that tells nothing but success.</summary>
    public static readonly Res Succeeded = new(200);

    /// <summary>The statuses every game call can answer besides 200: bad input, no or a bad token, another player's user_no, a body over 16 KiB, a busy database.</summary>
    private static readonly int[] GameErrors =
    [
        StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status403Forbidden,
        StatusCodes.Status413PayloadTooLarge, StatusCodes.Status503ServiceUnavailable,
    ];

    /// <summary>An instant as the wire carries it: a UTC time.</summary>
    public static DateTime UtcTime(DateTimeOffset at) => at.UtcDateTime;

    /// <summary>A day as the wire carries it: its first instant, UTC.</summary>
    public static DateTime UtcMidnight(DateOnly day) => day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);

    public static int Clamp(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    public static IResult Error(int status, string message) => Results.Json(new ErrorRes(status, message), statusCode: status);

    public static async Task WriteErrorAsync(HttpContext ctx, int status, string message)
    {
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsJsonAsync(new ErrorRes(status, message), ApiJsonContext.Default.ErrorRes, cancellationToken: ctx.RequestAborted);
    }

    /// <summary>
    /// Documents the error answers every game call can give. They come from the pipeline (the token,
    /// the body limit, the fields, the database), not from a handler, so the group states them once;
    /// each handler's return type documents its HTTP 200.
    /// </summary>
    public static RouteGroupBuilder RefusesLikeEveryGameCall(this RouteGroupBuilder group)
    {
        foreach (int status in GameErrors) group.WithMetadata(ErrorAnswer(status));
        return group;
    }

    /// <summary>Documents further error answers of one call (a rate limit, a limit of the rules).</summary>
    public static RouteHandlerBuilder AlsoRefuses(this RouteHandlerBuilder route, params int[] statuses)
    {
        foreach (int status in statuses) route.WithMetadata(ErrorAnswer(status));
        return route;
    }

    private static ProducesResponseTypeMetadata ErrorAnswer(int status) => new(status, typeof(ErrorRes), ["application/json"]);

    /// <summary>Documents an answer that its handler's type cannot (a page, a file, a table), and its error statuses exactly as listed.</summary>
    public static RouteHandlerBuilder Documented<T>(this RouteHandlerBuilder route, string contentType, params int[] errors)
    {
        route.Produces<T>(StatusCodes.Status200OK, contentType);
        foreach (int status in errors) route.Produces<ErrorRes>(status, "application/json");
        return route;
    }
}
