using System.Globalization;
using Microsoft.IdentityModel.JsonWebTokens;

namespace SeaSweep.Server.Api;

internal static class ApiHelpers
{
    public static readonly Res Ok = new(200);

    /// <summary>The signed-in player (the token's subject).</summary>
    public static long Player(HttpContext ctx)
    {
        string? sub = ctx.User.FindFirst(JwtRegisteredClaimNames.Sub)?.Value;
        return long.TryParse(sub, NumberStyles.None, CultureInfo.InvariantCulture, out long userNo)
            ? userNo
            : throw ApiException.Unauthorized("the token names no player");
    }

    /// <summary>The signed-in player, after checking that a "user_no" field names the same one.</summary>
    public static long Player(HttpContext ctx, RequestFields fields, bool userNoRequired)
    {
        long userNo = Player(ctx);
        string? claimed = userNoRequired ? fields.Required("user_no") : fields.Optional("user_no");
        if (claimed is not null && claimed != userNo.ToString(CultureInfo.InvariantCulture))
            throw ApiException.Forbidden("user_no is not the signed-in player");
        return userNo;
    }

    public static int Clamp(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    public static string BaseUrl(HttpRequest request, SeaSweepOptions options) =>
        string.IsNullOrWhiteSpace(options.PublicBaseUrl)
            ? $"{request.Scheme}://{request.Host.Value}"
            : options.PublicBaseUrl.TrimEnd('/');

    /// <summary>Links stored as a path are served by this server; anything else is used as written.</summary>
    public static string Absolute(string link, string baseUrl) =>
        link.StartsWith('/') ? baseUrl + link : link;

    public static IResult Error(int status, string message) => Results.Json(new ErrorRes(status, message), statusCode: status);

    public static async Task WriteErrorAsync(HttpContext ctx, int status, string message)
    {
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsJsonAsync(new ErrorRes(status, message), ApiJsonContext.Default.ErrorRes, cancellationToken: ctx.RequestAborted);
    }
}
