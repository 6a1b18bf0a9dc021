/*
 * Loads the article rows on GET and labels each one against the injected clock, where a retirement
 * outranks a publish time that is still ahead.
 */
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators.Pages;

internal sealed class NewsIndexModel(OperatorStore store, TimeProvider time) : ConsolePage
{
    public IReadOnlyList<ArticleRow> Articles { get; private set; } = [];

    public async Task OnGetAsync() => Articles = await store.ListArticlesAsync(HttpContext.RequestAborted);

    /// <summary>live, scheduled or retired, as the game sees it now.</summary>
    public string State(ArticleRow a) =>
        a.Retired != 0 ? "retired" : a.Published > StoredTime.Instant(time.GetUtcNow()) ? "scheduled" : "live";
}
