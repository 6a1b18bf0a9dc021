/*
 * Creates, edits, previews, retires and restores one news article; without a number in the route
 * it works on a new one. Each handler either redirects after a change or fills Draft and ends in
 * Shown, which builds the preview the page needs. Saving validates the draft, stores it with its
 * audit line and redirects to the article's page. State is worked out from the stored row on each
 * request, not from the posted form.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators.Pages;

/// <summary>The article as the game's mailbox and statistics box would show it.</summary>
internal sealed record ArticlePreview(ConsoleText Text, ArticleRow Article, string Thumbnail, string Date);

internal sealed class NewsEditModel(OperatorStore store, PublicAddress address, TimeProvider time) : ConsolePage
{
    /// <summary>
    /// Bound on posts only, the framework's default, so OnGetAsync fills it itself.
    /// </summary>
    [BindProperty] public ArticleDraft Draft { get; set; } = new();
    [FromRoute] public long? No { get; set; }

    public List<string> Problems { get; private set; } = [];
    public string? Notice { get; private set; }
    /// <summary>
    /// "retired", "scheduled" or "live" for a stored article; null for a new one.
    /// </summary>
    public string? State { get; private set; }
    /// <summary>"retire" or "restore" while that asks for a confirmation.</summary>
    public string? Confirm { get; private set; }
    /// <summary>
    /// Set by Shown, so a handler that renders the page must end there.
    /// </summary>
    public ArticlePreview Preview { get; private set; } = null!;

    /// <param name="from">an article to write again in the other language: the same picture, link and time, to translate</param>
    public async Task<IActionResult> OnGetAsync(bool saved = false, long? from = null)
    {
        // Ignored when the route names an article. An unknown source number falls through to a
        // blank draft.
        if (No is null && from is { } source && await store.GetArticleAsync(source, HttpContext.RequestAborted) is { } original)
        {
            Draft = ArticleDraft.From(original);
            // Language 0 turns into 1, anything else into 0. The author is then replaced by the
            // blank draft's author for the new language.
            Draft.Language = original.Language == 0 ? 1 : 0;
            Draft.Author = ArticleDraft.Blank(time.GetUtcNow(), Draft.Language == 0).Author;
            return Shown();
        }
        if (No is { } no)
        {
            var row = await store.GetArticleAsync(no, HttpContext.RequestAborted);
            if (row is null) return NotFound();
            Draft = ArticleDraft.From(row);
            SetState(row);
            if (saved) Notice = Text["news.saved"];
        }
        else Draft = ArticleDraft.Blank(time.GetUtcNow(), Text.Korean);
        return Shown();
    }

    public async Task<IActionResult> OnPostPreviewAsync()
    {
        // Stores nothing; the problems are listed beside the preview, which is shown even when
        // there are some.
        if (!await LoadStateAsync()) return NotFound();
        Problems = Draft.Problems(Text);
        return Shown();
    }

    public async Task<IActionResult> OnPostSaveAsync()
    {
        // The stored row is read before the change: it proves the article exists and gives the
        // audit line its "before" text.
        var before = No is { } n ? await store.GetArticleAsync(n, HttpContext.RequestAborted) : null;
        if (No is not null && before is null) return NotFound();
        if (before is not null) SetState(before);
        Problems = Draft.Problems(Text);
        if (Problems.Count > 0) return Shown();
        var now = time.GetUtcNow();
        var row = Draft.ToRow(No ?? 0);
        if (before is null)
        {
            // The number exists only after the insert, so the audit entry is built by a function
            // that receives it.
            long created = await store.CreateArticleAsync(row, no => Audit(AuditActions.ArticleCreate, "#" + no, "", ArticleDraft.Describe(row)), now, HttpContext.RequestAborted);
            // Redirecting means that reloading the page does not post the article a second time.
            return Redirect($"{ConsoleSetup.Root}/news/edit/{created}?saved=true");
        }
        await store.UpdateArticleAsync(row, Audit(AuditActions.ArticleEdit, "#" + before.No, ArticleDraft.Describe(before), ArticleDraft.Describe(row)), now, HttpContext.RequestAborted);
        return Redirect($"{ConsoleSetup.Root}/news/edit/{before.No}?saved=true");
    }

    public Task<IActionResult> OnPostRetireAsync(bool confirmed) => SetRetiredAsync(true, confirmed);

    public Task<IActionResult> OnPostRestoreAsync(bool confirmed) => SetRetiredAsync(false, confirmed);

    private async Task<IActionResult> SetRetiredAsync(bool retire, bool confirmed)
    {
        if (No is not { } no || await store.GetArticleAsync(no, HttpContext.RequestAborted) is not { } row) return NotFound();
        // The first post changes nothing and shows the page with the question; a form that omits
        // confirmed binds false and lands here too. The draft is taken from the stored row, so
        // unsaved typing is not carried along.
        if (!confirmed)
        {
            Draft = ArticleDraft.From(row);
            SetState(row);
            Confirm = retire ? "retire" : "restore";
            return Shown();
        }
        await store.SetRetiredAsync(no, retire, Audit(retire ? AuditActions.ArticleRetire : AuditActions.ArticleRestore, "#" + no,
            ArticleDraft.Describe(row), retire ? "retired" : "live"), time.GetUtcNow(), HttpContext.RequestAborted);
        return Redirect($"{ConsoleSetup.Root}/news/edit/{no}?saved=true");
    }

    /// <summary>
    /// False only when the route names an article that does not exist; a new article has no state
    /// to load and passes.
    /// </summary>
    private async Task<bool> LoadStateAsync()
    {
        if (No is not { } no) return true;
        var row = await store.GetArticleAsync(no, HttpContext.RequestAborted);
        if (row is null) return false;
        SetState(row);
        return true;
    }

    /// <summary>
    /// Retired is tested first, so a retired article with a future time shows as "retired", not
    /// "scheduled".
    /// </summary>
    private void SetState(ArticleRow row) =>
        State = row.Retired != 0 ? "retired" : row.Published > StoredTime.Instant(time.GetUtcNow()) ? "scheduled" : "live";

    /// <summary>
    /// Draft must be set before this is called, as the preview is made from it.
    /// </summary>
    private PageResult Shown()
    {
        // The preview shows what is typed, even before it is valid; every text goes out escaped.
        var row = new ArticleRow
        {
            Language = Draft.Language is 0 or 1 ? Draft.Language : 0,
            Nickname = Draft.Author ?? "",
            Title = Draft.Title ?? "",
            Contents = Draft.Contents ?? "",
        };
        // A missing or refused image link gives an empty thumbnail, so address.Absolute gets only
        // links that passed IsLink.
        string thumb = ArticleDraft.IsLink(Draft.ImageUrl, thumbnail: true) && !string.IsNullOrEmpty(Draft.ImageUrl) ? address.Absolute(Draft.ImageUrl) : "";
        // Empty while the typed time cannot be read as a date.
        string date = Draft.PublishedAt()?.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) ?? "";
        Preview = new ArticlePreview(Text, row, thumb, date);
        return Page();
    }
}
