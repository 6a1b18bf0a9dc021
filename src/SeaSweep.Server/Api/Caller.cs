using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Api;

/// <summary>Marks a write that takes a request key (the Idempotency-Key header).</summary>
internal sealed class AcceptsRequestKey
{
    public static readonly AcceptsRequestKey Instance = new();
}

internal static class RequestKeyExtensions
{
    /// <summary>The write applies once per request key; the caller binding and the API document read it.</summary>
    public static RouteHandlerBuilder TakesRequestKey(this RouteHandlerBuilder route) => route.WithMetadata(AcceptsRequestKey.Instance);
}

/// <summary>
/// The signed-in player of a game call and the request's fields, bound as a handler parameter: the
/// body is read, and a "user_no" field is checked against the token's subject, in this one place.
/// Whether the call must name the player is the endpoint's <see cref="FieldsMetadata"/>. The request
/// key of a write is checked here and travels with the write (<see cref="Answering{TOutcome}"/>).
/// </summary>
internal sealed class Caller
{
    public const string UserNoField = "user_no";

    private readonly JsonSerializerOptions json;

    private Caller(long userNo, RequestFields fields, string? requestKey, JsonSerializerOptions json)
    {
        UserNo = userNo;
        Fields = fields;
        RequestKey = requestKey;
        this.json = json;
    }

    public long UserNo { get; }
    public RequestFields Fields { get; }

    /// <summary>The request's Idempotency-Key, or null when it sent none.</summary>
    public string? RequestKey { get; }

    /// <summary>
    /// How the handler answers each outcome, to be kept with the write under the request key (HTTP
    /// 200 with that body); null when the request has no key.
    /// </summary>
    public Answering<TOutcome>? Answering<TOutcome>(Func<TOutcome, object> body) =>
        RequestKey is null ? null : new Answering<TOutcome>(UserNo, RequestKey, outcome =>
        {
            var answer = body(outcome);
            return new StoredAnswer(StatusCodes.Status200OK, JsonSerializer.Serialize(answer, answer.GetType(), json));
        });

    /// <summary>As <see cref="Answering{TOutcome}(Func{TOutcome, object})"/>, for a handler that answers with a typed result of HTTP 200: its body is kept.</summary>
    public Answering<TOutcome>? Answering<TOutcome>(Func<TOutcome, IResult> answer) => Answering<TOutcome>(outcome =>
    {
        var result = answer(outcome);
        if (result is INestedHttpResult nested) result = nested.Result;
        return result is IValueHttpResult { Value: { } value } and IStatusCodeHttpResult { StatusCode: StatusCodes.Status200OK }
            ? value
            : throw new InvalidOperationException($"a kept answer is HTTP 200 with a body, not {result.GetType().Name}");
    });

    public static async ValueTask<Caller?> BindAsync(HttpContext ctx)
    {
        var fields = await RequestFields.ReadOnceAsync(ctx);
        string? sub = ctx.User.FindFirst(JwtRegisteredClaimNames.Sub)?.Value;
        if (!long.TryParse(sub, NumberStyles.None, CultureInfo.InvariantCulture, out long userNo))
            throw ApiException.Unauthorized("the token names no player");
        var metadata = ctx.GetEndpoint()?.Metadata;
        bool required = metadata?.GetMetadata<FieldsMetadata>()?.UserNoRequired ?? true;
        string? claimed = required ? fields.Required(UserNoField) : fields.Optional(UserNoField);
        if (claimed is not null && claimed != userNo.ToString(CultureInfo.InvariantCulture))
            throw ApiException.Forbidden("user_no is not the signed-in player");

        string? requestKey = null;
        if (metadata?.GetMetadata<AcceptsRequestKey>() is not null && ctx.Request.Headers.TryGetValue(RequestKeys.Header, out var values))
        {
            if (values.Count != 1 || values[0] is not { } key || !RequestKeys.IsWellFormed(key))
                throw ApiException.BadInput($"{RequestKeys.Header} must be 1 to {RequestKeys.MaxLength} characters of A-Z, a-z, 0-9, _ and -");
            // The write claims the key in its own transaction: a key answered before ends there, with that answer.
            await ctx.RequestServices.GetRequiredService<RequestKeys>().PruneIfDueAsync(ctx.RequestAborted);
            requestKey = key;
        }
        var json = ctx.RequestServices.GetRequiredService<IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions>>().Value.SerializerOptions;
        return new Caller(userNo, fields, requestKey, json);
    }
}
