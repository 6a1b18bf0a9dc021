/*
 * Turns a proven or, in development, a self-declared identity into an access token of this server.
 * Both sign-in routes end the same way: AccountService.SignInAsync yields the player number for a
 * provider and subject, and AccessTokens.Issue makes the token for that number. GoogleLogin first
 * has the ID token verified and answers in JSON. The Kakao route shows a form by GET, and its POST
 * sends the browser to the game's loopback listener with the token in the query. The /dev/identity
 * routes issue ID tokens and publish the matching key.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http.HttpResults;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.WebUtilities;
using SeaSweep.Server.Auth;
using SeaSweep.Server.Core;
using static SeaSweep.Server.Api.ApiHelpers;

namespace SeaSweep.Server.Api;

/// <summary>Sign-in: ID-token login, the development identity provider and the Kakao sign-in page.</summary>
internal static partial class SignInEndpoints
{
    /// <summary>
    /// The provider half of the identity that KakaoSubmit signs in, with the account name as
    /// subject. With another value, the same account name would be a different identity to
    /// SignInAsync.
    /// </summary>
    public const string KakaoDevProvider = "kakao-dev";
    /// <summary>
    /// The form's maxlength and the message in KakaoSubmit repeat this number as literal text, so
    /// change them together.
    /// </summary>
    private const int MaxNameLength = 64;
    private const int MaxStateLength = 512;

    /// <summary>
    /// The Kakao routes are mapped in any case and answer 503 while options.DevIdentity.Enabled is
    /// false; the /dev/identity routes do not exist at all unless devIdentity is true.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, bool devIdentity)
    {
        var signIn = app.MapGroup("").WithTags("sign-in");
        // These arise in different places: 400 from field checks, 401 from a rejected ID token,
        // 413 from the body limit, 429 from the limiter and 503 from StorageBusy.
        int[] refusals = [StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status413PayloadTooLarge,
            StatusCodes.Status429TooManyRequests, StatusCodes.Status503ServiceUnavailable];
        signIn.MapGet("/google/login", GoogleLogin).RequireRateLimiting(RateLimits.SignIn)
            .AnonymousFields(
                FieldsExtensions.Text("access_token", "ID token of the identity provider"),
                FieldsExtensions.Text("user_no", "the games-service player id (a hint only; the ID token names the player)", false),
                FieldsExtensions.Text("nickname", "name for a new player, used when allowed and free", false))
            .AlsoRefuses(refusals);
        // The GET only renders a form and uses up no sign-in permit; the POST, which issues a
        // token, does.
        signIn.MapGet("/kakao/login", KakaoPage).Documented<string>("text/html", StatusCodes.Status400BadRequest, StatusCodes.Status503ServiceUnavailable);
        signIn.MapPost("/kakao/login", KakaoSubmit).RequireRateLimiting(RateLimits.SignIn)
            .Documented<string>("text/html", StatusCodes.Status302Found, StatusCodes.Status400BadRequest, StatusCodes.Status411LengthRequired,
                StatusCodes.Status429TooManyRequests, StatusCodes.Status503ServiceUnavailable);
        if (!devIdentity) return;
        var dev = app.MapGroup("/dev/identity").WithTags("development identity provider");
        dev.MapPost("/token", DevToken).RequireRateLimiting(RateLimits.SignIn)
            .AnonymousFields(FieldsExtensions.Text("player_id", "local profile id"), FieldsExtensions.Text("name", "local profile name"))
            .AlsoRefuses(StatusCodes.Status400BadRequest, StatusCodes.Status429TooManyRequests);
        dev.MapGet("/.well-known/openid-configuration", DevDiscovery).Documented<Dictionary<string, object>>("application/json");
        // DevDiscovery spells this path out in jwks_uri, so a renamed route must be changed there
        // as well.
        dev.MapGet("/jwks", DevKeys).Documented<Dictionary<string, object>>("application/json");
    }

    /// <summary>
    /// The request's "access_token" holds the identity provider's ID token, while the answer's
    /// "access_token" is this server's own. The logger is typed to IdTokenVerifier because a static
    /// class cannot be a type argument.
    /// </summary>
    private static async Task<Ok<AccessTokenRes>> GoogleLogin(RequestFields fields, IdTokenVerifier verifier, AccountService accounts,
        AccessTokens tokens, ILogger<IdTokenVerifier> log, CancellationToken ct)
    {
        // Read raw, unlike the token: control characters must not fail the sign-in here but are
        // left to the nickname rules.
        string idToken = fields.Required("access_token");
        // "user_no" here is the games-service player id: a hint only, the verified token names the player.
        string? nickname = fields.Raw("nickname");
        // Null is the verifier's way of saying that the token was rejected; it becomes a 401.
        var identity = await verifier.VerifyAsync(idToken, ct);
        if (identity is null)
        {
            LogRejectedIdToken(log);
            throw ApiException.Unauthorized("the ID token is not valid");
        }
        // A nickname sent by the client wins over the name in the ID token, which is used only
        // when the field is absent.
        long userNo = await accounts.SignInAsync(identity.Provider, identity.Subject, nickname ?? identity.Name, ct);
        LogSignedIn(log, identity.Provider, userNo);
        var (token, expires) = tokens.Issue(userNo);
        return TypedResults.Ok(new AccessTokenRes(200, token, expires));
    }

    /// <summary>
    /// Signs a token for whatever player_id the caller names, without asking for proof; it is
    /// reachable only when Map was given devIdentity.
    /// </summary>
    private static Ok<IdTokenRes> DevToken(RequestFields fields, DevIdentityProvider dev)
    {
        string playerId = CheckName("player_id", fields.Required("player_id"));
        string name = CheckName("name", fields.Required("name"));
        return TypedResults.Ok(new IdTokenRes(200, dev.IssueIdToken(playerId, name)));
    }

    /// <summary>
    /// The keys are the member names that OpenID Connect discovery prescribes. The key address is
    /// built from the configured public base address, so that must be reachable for whoever
    /// verifies the tokens.
    /// </summary>
    private static IResult DevDiscovery(DevIdentityProvider dev, PublicAddress address) =>
        Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = dev.Issuer,
            ["jwks_uri"] = address.BaseUrl + "/dev/identity/jwks",
            ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
            ["subject_types_supported"] = new[] { "public" },
        });

    private static IResult DevKeys(DevIdentityProvider dev)
    {
        // The lower-case names below are those of a JWK set and must stay as they are; kid lets a
        // verifier choose the key that signed a token.
        var k = dev.PublicJwk;
        return Results.Json(new { keys = new[] { new { kty = "RSA", use = "sig", alg = "RS256", kid = k.Kid, n = k.N, e = k.E } } });
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji outside the basic plane takes two of the 64.
    /// </summary>
    private static string CheckName(string field, string value)
    {
        if (value.Length is 0 or > MaxNameLength || value.Any(char.IsControl))
            throw ApiException.BadInput($"field \"{field}\" must be 1 to {MaxNameLength} characters without control characters");
        return value;
    }

    // The page may hand the token only to a loopback listener of the game (RFC 8252, section 7.3).
    [GeneratedRegex(@"^http://(127\.0\.0\.1|localhost):([0-9]{1,5})(/[^#\s]*)?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LoopbackRedirect();

    internal static bool IsAllowedRedirect(string? redirectUri)
    {
        if (redirectUri is null) return false;
        var match = LoopbackRedirect().Match(redirectUri);
        // Five digits can still be too large: 99999 matches the pattern but fails the range.
        if (!match.Success || !int.TryParse(match.Groups[2].Value, out int port) || port is < 1 or > 65535) return false;
        // Parses the address a second time with Uri and demands the same scheme, port and a
        // loopback host, so text that the pattern and the parser read differently is refused.
        return Uri.TryCreate(redirectUri, UriKind.Absolute, out var uri)
               && uri.Scheme == Uri.UriSchemeHttp
               && uri.Port == port
               && uri.UserInfo.Length == 0
               && (uri.Host == "127.0.0.1" || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Checks redirect and state before showing the form; a refusal gets a page without a form, so
    /// a bad address is not carried on to the POST.
    /// </summary>
    private static IResult KakaoPage(HttpContext ctx, SeaSweepOptions options)
    {
        // Null when the parameter is missing, which IsAllowedRedirect refuses; a missing state
        // becomes an empty string and is accepted.
        string? redirect = ctx.Request.Query["redirect_uri"];
        string state = ctx.Request.Query["state"].ToString();
        if (!options.DevIdentity.Enabled)
            return Page(StatusCodes.Status503ServiceUnavailable, "Kakao sign-in is not configured on this server.", null);
        if (!IsAllowedRedirect(redirect))
            return Page(StatusCodes.Status400BadRequest, "redirect_uri must be http://127.0.0.1:PORT/... or http://localhost:PORT/...", null);
        if (state.Length > MaxStateLength)
            return Page(StatusCodes.Status400BadRequest, "state is too long", null);
        return Page(StatusCodes.Status200OK, null, (redirect!, state));
    }

    /// <summary>
    /// Repeats the checks of KakaoPage because the hidden fields come back from the client and may
    /// differ from what the page held.
    /// </summary>
    private static async Task<IResult> KakaoSubmit(HttpContext ctx, SeaSweepOptions options, AccountService accounts,
        AccessTokens tokens, ILogger<IdTokenVerifier> log)
    {
        if (!options.DevIdentity.Enabled)
            return Page(StatusCodes.Status503ServiceUnavailable, "Kakao sign-in is not configured on this server.", null);
        if (!ctx.Request.HasFormContentType)
            return Page(StatusCodes.Status400BadRequest, "expected a form", null);
        // Browsers send forms with a length; the 16 KiB check on it runs before any endpoint.
        if (ctx.Request.ContentLength is null)
            return Page(StatusCodes.Status411LengthRequired, "the form needs a Content-Length", null);
        IFormCollection form;
        try
        {
            // Read errors are caught here so that the browser gets an HTML page; left alone, they
            // would reach ErrorMiddleware and be answered in JSON.
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            return Page(e.StatusCode, "the form could not be read", null);
        }
        catch (InvalidDataException)
        {
            return Page(StatusCodes.Status400BadRequest, "the form could not be read", null);
        }
        string? redirect = form["redirect_uri"];
        string state = form["state"].ToString();
        // Trimmed before use as subject, so " ann " and "ann" are the same account.
        string account = form["account"].ToString().Trim();
        if (!IsAllowedRedirect(redirect) || state.Length > MaxStateLength)
            return Page(StatusCodes.Status400BadRequest, "redirect_uri must be http://127.0.0.1:PORT/... or http://localhost:PORT/...", null);
        // The only refusal that shows the form again: redirect and state have passed by now, so
        // the user can simply retry.
        if (account.Length is 0 or > MaxNameLength || account.Any(char.IsControl))
            return Page(StatusCodes.Status400BadRequest, "Enter an account name of 1 to 64 characters.", (redirect!, state));

        // The account name serves both as the subject and as the proposed nickname.
        long userNo = await accounts.SignInAsync(KakaoDevProvider, account, account, ctx.RequestAborted);
        LogSignedIn(log, KakaoDevProvider, userNo);
        var (token, _) = tokens.Issue(userNo);
        // AddQueryString escapes the values and keeps an existing query: /cb?x=1 becomes
        // /cb?x=1&access_token=... The state returns unchanged so that the game can match the
        // answer to its request, and expires_in carries LifetimeDays without conversion.
        string target = QueryHelpers.AddQueryString(redirect!, new Dictionary<string, string?>
        {
            ["access_token"] = token,
            ["expires_in"] = tokens.LifetimeDays.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["state"] = state,
        });
        // Set by hand: the framework's redirect result logs its destination, which here holds the token.
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers.Location = target;
        // Sets the status only, leaving the Location header above in place for the browser to
        // follow.
        return Results.StatusCode(StatusCodes.Status302Found);
    }

    /// <summary>
    /// A null message leaves out the notice and a null form leaves out the form, so one template
    /// serves the sign-in page and the refusals.
    /// </summary>
    private static IResult Page(int status, string? message, (string Redirect, string State)? form)
    {
        // Redirect and state come from the request and land in attributes, so they must be
        // encoded; do the same with any new value put into the page.
        var h = HtmlEncoder.Default;
        // The form's action must match the POST route in Map.
        string body = form is { } f
            ? $"""
              <form method="post" action="/kakao/login">
                <p>Local account (development)</p>
                <input type="hidden" name="redirect_uri" value="{h.Encode(f.Redirect)}">
                <input type="hidden" name="state" value="{h.Encode(f.State)}">
                <label>Account name <input name="account" maxlength="64" required autofocus></label>
                <button type="submit">Sign in</button>
              </form>
              """
            : "";
        string notice = message is null ? "" : $"<p class=\"notice\">{h.Encode(message)}</p>";
        // A single brace would open an interpolation, so the CSS braces are inserted as strings.
        // The notice and body go in as they are, since their parts were encoded above.
        string html = $"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>SeaSweep sign-in</title>
            <style>
              body {"{"} font-family: sans-serif; background: #0b4f8a; color: #fff; display: flex; justify-content: center; padding-top: 12vh; {"}"}
              main {"{"} background: #1f74b8; border-radius: 16px; padding: 24px 32px; max-width: 360px; {"}"}
              input, button {"{"} font-size: 1rem; padding: 8px; border-radius: 8px; border: none; margin-top: 8px; {"}"}
              button {"{"} background: #ffd54a; color: #333; display: block; width: 100%; {"}"}
              .notice {"{"} background: #ffe1e1; color: #801010; padding: 8px; border-radius: 8px; {"}"}
            </style></head>
            <body><main><h1>SeaSweep</h1>{notice}{body}</main></body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>
    /// Placeholders are matched by name, so the parameter order may differ from the message. The
    /// player number is logged, not the subject or the token.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Player {UserNo} signed in through {Provider}")]
    private static partial void LogSignedIn(ILogger logger, string provider, long userNo);

    /// <summary>
    /// Takes no arguments, so nothing of the rejected token can reach the log.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Sign-in refused: ID token not valid")]
    private static partial void LogRejectedIdToken(ILogger logger);
}
