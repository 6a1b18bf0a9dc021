/*
 * Serves the calls that need no signed-in player, each answering from options, the database, a
 * content file or a generated image. Map binds each route to its handler and documents the answers
 * that the handler's type cannot express. Handlers return their error answers as results with the
 * real HTTP status, unlike the game calls' calm refusals, which travel under HTTP 200.
 */
using System.Net;
using Microsoft.AspNetCore.Http.HttpResults;
using SeaSweep.Server.Content;
using SeaSweep.Server.Core;
using static SeaSweep.Server.Api.ApiHelpers;

namespace SeaSweep.Server.Api;

/// <summary>Calls without a player: version, health, the localisation table, article pages and thumbnails.</summary>
internal static class ContentEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var content = app.MapGroup("").WithTags("content");
        content.MapGet("/version", (SeaSweepOptions options) => TypedResults.Ok(new VersionRes(200, options.AppVersion)));
        // A database that does not answer is told with the same record, under 503.
        content.MapGet("/health", Health).Produces<HealthRes>(StatusCodes.Status503ServiceUnavailable, "application/json");
        // Documented lists only the statuses given here, so a new error answer in one of these
        // handlers must be added to its route too.
        content.MapGet("/lang/export", LangExport)
            .Documented<string>("text/tab-separated-values", StatusCodes.Status400BadRequest, StatusCodes.Status404NotFound);
        content.MapGet("/article/thumb/{style}.png", Thumbnail).Documented<byte[]>("image/png", StatusCodes.Status404NotFound);
        // The long constraint keeps text that is not a number from matching this route, so
        // ArticlePage is not called for it.
        content.MapGet("/article/page/{no:long}", ArticlePage).Documented<string>("text/html", StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// A ping that returns false and a listed storage exception both end at the 503 below. Other
    /// exceptions, such as a cancelled request, pass through.
    /// </summary>
    private static async Task<Results<Ok<HealthRes>, JsonHttpResult<HealthRes>>> Health(IGameRepository repo, CancellationToken ct)
    {
        try
        {
            if (await repo.PingAsync(ct)) return TypedResults.Ok(new HealthRes(200, "ok"));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or StorageBusy)
        {
        }
        return TypedResults.Json(new HealthRes(503, "unavailable"), statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<IResult> LangExport(HttpContext ctx, ServerPaths paths)
    {
        // A missing format reads as empty text and is refused; the comparison is case-sensitive,
        // so "TSV" is refused too.
        string format = ctx.Request.Query["format"].ToString();
        if (format != "tsv") return Error(StatusCodes.Status400BadRequest, "format must be tsv");
        string? table = await LangTable.ReadAsync(paths.ContentFolder, ctx.RequestAborted);
        if (table is null) return Error(StatusCodes.Status404NotFound, "no localisation table");
        return Results.Text(table, "text/tab-separated-values; charset=utf-8");
    }

    private static IResult Thumbnail(string style, HttpContext ctx)
    {
        // The check comes before the cache header, so a 404 is not marked cacheable for a day
        // (86400 seconds).
        if (!Thumbnails.Exists(style)) return Error(StatusCodes.Status404NotFound, "no such thumbnail");
        ctx.Response.Headers.CacheControl = "public, max-age=86400";
        return Results.Bytes(Thumbnails.Png(style), "image/png");
    }

    private static async Task<IResult> ArticlePage(long no, ArticleService articles, CancellationToken ct)
    {
        var view = await articles.GetAsync(no, ct);
        if (view is null) return Error(StatusCodes.Status404NotFound, "no such article");
        var a = view.Article;
        // Language 0 is marked Korean and every other value English.
        string lang = a.Language == 0 ? "ko" : "en";
        string image = view.ImageUrl.Length > 0 ? $"<img src=\"{WebUtility.HtmlEncode(view.ImageUrl)}\" alt=\"\">" : "";
        // Each non-empty line becomes a paragraph: "a\n\nb" gives two, without an empty one
        // between. Encoding happens per line, after the split, so the p tags stay markup while the
        // article's own characters show as text.
        string paragraphs = string.Concat(a.Contents.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => $"<p>{WebUtility.HtmlEncode(p)}</p>"));
        string date = UtcTime(a.Published).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // A single brace opens an interpolation in this string, so the braces of the style rules
        // are inserted as values.
        string html = $"""
            <!DOCTYPE html>
            <html lang="{lang}"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{WebUtility.HtmlEncode(a.Title)}</title>
            <style>
              body {"{"} font-family: sans-serif; margin: 0; background: #eef6fb; color: #17324d; {"}"}
              article {"{"} max-width: 720px; margin: 0 auto; padding: 24px; {"}"}
              img {"{"} width: 100%; border-radius: 12px; {"}"}
              .by {"{"} color: #50708f; {"}"}
            </style></head>
            <body><article>{image}<h1>{WebUtility.HtmlEncode(a.Title)}</h1>
            <p class="by">{WebUtility.HtmlEncode(a.Nickname)} · {date}</p>{paragraphs}</article></body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8");
    }
}
