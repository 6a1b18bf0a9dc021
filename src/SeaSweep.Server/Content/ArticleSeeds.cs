using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Content;

internal static class ArticleSeeds
{
    public static IReadOnlyList<ArticleRow> ToRows(IEnumerable<ArticleSeed> seeds)
    {
        var rows = new List<ArticleRow>();
        foreach (var s in seeds)
        {
            if (string.IsNullOrWhiteSpace(s.Key) || s.Language is not (0 or 1) || string.IsNullOrWhiteSpace(s.Title))
                throw new InvalidOperationException($"seed article \"{s.Key}\" needs a Key, a Title and Language 0 or 1");
            string image = s.Thumbnail switch
            {
                "" => "",
                var t when Thumbnails.Exists(t) => $"/article/thumb/{t}.png",
                var t when Uri.TryCreate(t, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) => t,
                var t => throw new InvalidOperationException($"seed article \"{s.Key}\": unknown thumbnail \"{t}\""),
            };
            rows.Add(new ArticleRow
            {
                SeedKey = s.Key,
                Language = s.Language,
                Nickname = s.Nickname,
                Title = s.Title,
                Contents = s.Contents,
                PageLink = s.PageLink,
                ImageUrl = image,
                Published = StoredTime.Instant(s.Date),
            });
        }
        return rows;
    }
}
