/*
 * Searches players by the trimmed query, cut to 40 characters, passing MaxResults as the limit; a
 * blank query runs no search and leaves Results null.
 */
namespace SeaSweep.Server.Operators.Pages;

internal sealed class PlayersIndexModel(OperatorStore store) : ConsolePage
{
    public const int MaxResults = 50;

    public string? Q { get; private set; }
    public IReadOnlyList<PlayerSummary>? Results { get; private set; }

    public async Task OnGetAsync(string? q)
    {
        Q = q?.Trim();
        if (Q is { Length: > 0 } query)
            Results = await store.FindPlayersAsync(query.Length > 40 ? query[..40] : query, MaxResults, HttpContext.RequestAborted);
    }
}
