namespace SeaSweep.Server.Api;

/// <summary>
/// A refusal the game shows as a notice, not as a failed connection: HTTP 200 whose body carries a
/// non-200 status (a taken nickname, a mission already completed, a balance short of a price). It
/// documents nothing of its own: the route's success answer owns the 200 in the API document, and the
/// field descriptions say which statuses the body may carry.
/// </summary>
internal sealed class CalmRefusal<T>(T value) : IResult, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<T>
{
    public T Value { get; } = value;

    object? IValueHttpResult.Value => Value;

    public int? StatusCode => StatusCodes.Status200OK;

    public Task ExecuteAsync(HttpContext httpContext) => TypedResults.Ok(Value).ExecuteAsync(httpContext);
}

internal static class CalmRefusal
{
    public static CalmRefusal<T> Of<T>(T value) => new(value);
}
