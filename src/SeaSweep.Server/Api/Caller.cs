using System.Globalization;
using Microsoft.IdentityModel.JsonWebTokens;

namespace SeaSweep.Server.Api;

/// <summary>
/// The signed-in player of a game call and the request's fields, bound as a handler parameter: the
/// body is read, and a "user_no" field is checked against the token's subject, in this one place.
/// Whether the call must name the player is the endpoint's <see cref="FieldsMetadata"/>.
/// </summary>
internal sealed class Caller
{
    public const string UserNoField = "user_no";

    private Caller(long userNo, RequestFields fields)
    {
        UserNo = userNo;
        Fields = fields;
    }

    public long UserNo { get; }
    public RequestFields Fields { get; }

    public static async ValueTask<Caller?> BindAsync(HttpContext ctx)
    {
        var fields = await RequestFields.ReadOnceAsync(ctx);
        string? sub = ctx.User.FindFirst(JwtRegisteredClaimNames.Sub)?.Value;
        if (!long.TryParse(sub, NumberStyles.None, CultureInfo.InvariantCulture, out long userNo))
            throw ApiException.Unauthorized("the token names no player");
        bool required = ctx.GetEndpoint()?.Metadata.GetMetadata<FieldsMetadata>()?.UserNoRequired ?? true;
        string? claimed = required ? fields.Required(UserNoField) : fields.Optional(UserNoField);
        if (claimed is not null && claimed != userNo.ToString(CultureInfo.InvariantCulture))
            throw ApiException.Forbidden("user_no is not the signed-in player");
        return new Caller(userNo, fields);
    }
}
