
namespace SeaSweep.Server.Core;

/// <summary>An article with its links made absolute.</summary>
internal sealed record ArticleView(NewsArticle Article, string PageLink, string ImageUrl);

/// <summary>The news articles, in the player's language.</summary>
internal sealed class ArticleService(IGameRepository repo, PlayerService players, PublicAddress address, TimeProvider time)
{
    public const string PagePath = "/article/page/";

    public async Task<IReadOnlyList<ArticleView>> ForPlayerAsync(long userNo, CancellationToken ct)
    {
        var player = await players.GetAsync(userNo, ct);
        // Articles follow the player's language, so a language switch fetches the other list.
        var rows = await repo.GetArticlesAsync((int)player.Country, ct);
        return rows.Where(IsLive).Select(View).ToList();
    }

    public async Task<ArticleView?> GetAsync(long no, CancellationToken ct) =>
        await repo.GetArticleAsync(no, ct) is { } row && IsLive(row) ? View(row) : null;

    /// <summary>Published (its date has come) and not retired: an article scheduled by an operator waits for its date.</summary>
    public bool IsLive(NewsArticle a) => !a.Retired && a.Published <= time.GetUtcNow();

    private ArticleView View(NewsArticle a) => new(a,
        address.Absolute(a.PageLink.Length > 0 ? a.PageLink : PagePath + a.No),
        a.ImageUrl.Length > 0 ? address.Absolute(a.ImageUrl) : "");
}
