/*
 * Turns article seeds into NewsArticle records in input order, throwing at the first bad seed so
 * that no partial list is returned.
 */
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Content;

internal static class ArticleSeeds
{
    public static IReadOnlyList<NewsArticle> ToArticles(IEnumerable<ArticleSeed> seeds)
    {
        var articles = new List<NewsArticle>();
        foreach (var s in seeds)
        {
            if (string.IsNullOrWhiteSpace(s.Key) || s.Language is not (0 or 1) || string.IsNullOrWhiteSpace(s.Title))
                throw new InvalidOperationException($"seed article \"{s.Key}\" needs a Key, a Title and Language 0 or 1");
            // Arms are tried in order: "waves" is a known style and becomes
            // "/article/thumb/waves.png", an http or https address is kept as written, and an
            // empty value means no image. The scheme test matters because other absolute URIs,
            // such as file ones, parse too; they fall through to the exception.
            string image = s.Thumbnail switch
            {
                "" => "",
                var t when Thumbnails.Exists(t) => $"/article/thumb/{t}.png",
                var t when Uri.TryCreate(t, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) => t,
                var t => throw new InvalidOperationException($"seed article \"{s.Key}\": unknown thumbnail \"{t}\""),
            };
            articles.Add(new NewsArticle
            {
                SeedKey = s.Key,
                Language = s.Language,
                Nickname = s.Nickname,
                Title = s.Title,
                Contents = s.Contents,
                PageLink = s.PageLink,
                ImageUrl = image,
                Published = s.Date,
            });
        }
        return articles;
    }
}
