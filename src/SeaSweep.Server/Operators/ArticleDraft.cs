/*
 * Carries an article between its stored row and the console's form. From or Blank fills a draft,
 * the form's values are held as typed, Problems checks them, and ToRow turns them into a row.
 * ToRow relies on Problems having returned an empty list, since it uses the author, title,
 * contents and parsed time without checking them for null. Times are UTC throughout.
 */
using System.Globalization;
using SeaSweep.Server.Content;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators;

/// <summary>An article as the console's form holds it, with the rules that bound what may be stored.</summary>
internal sealed class ArticleDraft
{
    /// <summary>
    /// The limits are compared with string.Length, which counts UTF-16 units, so an emoji outside
    /// the basic plane uses at least two of them.
    /// </summary>
    public const int MaxTitle = 80;
    public const int MaxText = 1000;
    public const int MaxAuthor = 16;
    public const int MaxLink = 500;
    /// <summary>
    /// Carries no seconds: a row published at 10:15:42 is shown as 10:15, and storing the draft
    /// unchanged makes it 10:15:00.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-ddTHH:mm";

    /// <summary>
    /// 0 is Korean and 1 is English; Problems refuses other values.
    /// </summary>
    public int Language { get; set; }
    public string? Author { get; set; }
    public string? Title { get; set; }
    public string? Contents { get; set; }
    public string? ImageUrl { get; set; }
    public string? PageLink { get; set; }
    /// <summary>UTC, as a datetime-local field gives it (yyyy-MM-ddTHH:mm).</summary>
    public string? Published { get; set; }

    public static ArticleDraft From(ArticleRow row) => new()
    {
        Language = (int)row.Language,
        Author = row.Nickname,
        Title = row.Title,
        Contents = row.Contents,
        ImageUrl = row.ImageUrl,
        PageLink = row.PageLink,
        Published = StoredTime.Instant(row.Published).ToString(TimeFormat, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Title and Contents stay null, so a blank draft has problems until both are filled in.
    /// </summary>
    public static ArticleDraft Blank(DateTimeOffset now, bool korean) => new()
    {
        Language = korean ? 0 : 1,
        Author = korean ? "씨스윕 편집부" : "SeaSweep Desk",
        Published = now.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
    };

    /// <summary>The problems, in the console's words; none means the draft can be stored.</summary>
    public List<string> Problems(ConsoleText text)
    {
        var problems = new List<string>();
        // One field can add several problems, so the operator sees them together and not one per
        // attempt.
        void Text(string? value, string label, int max, bool required, bool multiline)
        {
            string v = value ?? "";
            if (required && string.IsNullOrWhiteSpace(v)) problems.Add(text.Format("error.required", text[label]));
            // Measured before ToRow trims and shortens line ends: 980 characters with 15 line ends
            // sent as \r\n count as 1010 and are refused, though 995 would be stored.
            if (v.Length > max) problems.Add(text.Format("error.too-long", text[label], max));
            // Line ends and tabs pass in multiline fields only; other control characters are
            // refused in both kinds.
            if (v.Any(c => char.IsControl(c) && !(multiline && c is '\n' or '\r' or '\t'))) problems.Add(text.Format("error.control", text[label]));
        }
        Text(Author, "news.author", MaxAuthor, true, false);
        Text(Title, "news.headline", MaxTitle, true, false);
        Text(Contents, "news.text", MaxText, true, true);
        Text(ImageUrl, "news.thumbnail", MaxLink, false, false);
        Text(PageLink, "news.link", MaxLink, false, false);
        if (!IsLink(ImageUrl, thumbnail: true)) problems.Add(text.Format("error.url", text["news.thumbnail"]));
        if (!IsLink(PageLink, thumbnail: false)) problems.Add(text.Format("error.url", text["news.link"]));
        if (PublishedAt() is null) problems.Add(text.Format("error.time", text["news.published"]));
        if (Language is not (0 or 1)) problems.Add(text.Format("error.required", text["news.language"]));
        return problems;
    }

    /// <summary>Empty, an absolute http(s) address, or (thumbnails) one of the server's own pictures.</summary>
    public static bool IsLink(string? link, bool thumbnail)
    {
        if (string.IsNullOrEmpty(link)) return true;
        // For "/article/thumb/reef.png" the name looked up is "reef". Prefix and suffix cannot
        // overlap, so the shortest match, "/article/thumb/.png", gives an empty name and not a
        // range error.
        if (thumbnail && link.StartsWith("/article/thumb/", StringComparison.Ordinal) && link.EndsWith(".png", StringComparison.Ordinal))
            return Thumbnails.Exists(link["/article/thumb/".Length..^".png".Length]);
        return Uri.TryCreate(link, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
               && !string.IsNullOrEmpty(u.Host) && !link.Any(char.IsWhiteSpace);
    }

    /// <summary>
    /// Null when the text is missing or in neither form. The two styles read the text as UTC and
    /// keep it so, whatever the server's time zone; without AdjustToUniversal the result would be
    /// local time, which the zero offset rejects wherever local time differs from UTC.
    /// </summary>
    public DateTimeOffset? PublishedAt() =>
        DateTime.TryParseExact(Published, [TimeFormat, "yyyy-MM-ddTHH:mm:ss"], CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? new DateTimeOffset(t, TimeSpan.Zero) : null;

    /// <summary>The row to store (call only when there are no problems). Line ends are kept as \n.</summary>
    public ArticleRow ToRow(long no = 0) => new()
    {
        No = no,
        Language = Language,
        Nickname = Author!.Trim(),
        Title = Title!.Trim(),
        Contents = Contents!.Replace("\r\n", "\n").Replace('\r', '\n').Trim(),
        ImageUrl = ImageUrl?.Trim() ?? "",
        PageLink = PageLink?.Trim() ?? "",
        Published = StoredTime.Instant(PublishedAt()!.Value),
    };

    /// <summary>The article as the audit log shows it, before and after.</summary>
    public static string Describe(ArticleRow a) =>
        $"[{(a.Language == 0 ? "ko" : "en")}] {a.Title} | {a.Nickname} | {StoredTime.Instant(a.Published).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} | " +
        $"{a.ImageUrl} | {a.PageLink} | {a.Contents}";
}
