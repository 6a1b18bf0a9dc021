/*
 * Shows one player to an operator and carries out the actions that can be taken on that player.
 * Both handlers start with LoadAsync, which fills the page's properties or leads to a 404. A POST
 * names its action in act; until confirmed is set it changes nothing and, for valid input, renders
 * the page with Ask filled. A confirmed action writes through PlayerService or the store with an
 * audit entry, then redirects to a GET whose done code becomes the notice.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators.Pages;

/// <summary>An action waiting for the operator's confirmation.</summary>
internal sealed record PendingAction(string Act, string Question, string Reason, string Day);

internal sealed class PlayerDetailModel(OperatorStore store, IGameRepository repo, PlayerService players, TimeProvider time) : ConsolePage
{
    public const int MaxReason = 200;

    [FromRoute] public long No { get; set; }

    /// <summary>
    /// Null until LoadAsync has found the player, so nothing may read it, Equipment included,
    /// before that call returns true.
    /// </summary>
    public Player Player { get; private set; } = null!;
    public HiddenRow? Hidden { get; private set; }
    public IReadOnlyList<DayAmount> Days { get; private set; } = [];
    public IReadOnlyList<HeldItem> Items { get; private set; } = [];
    public IReadOnlyList<RecordedCode> Book { get; private set; } = [];
    public IReadOnlyList<RecordedCode> Missions { get; private set; } = [];
    public string NeutralName { get; private set; } = "";
    /// <summary>The equipped item codes, or "none".</summary>
    public string Equipment => new[] { Player.CurrentShip, Player.CurrentPaint, Player.CurrentLamp, Player.CurrentAccessories }
        .Where(c => !string.IsNullOrEmpty(c)).ToList() is { Count: > 0 } codes ? string.Join(" · ", codes) : Text["player.none"];
    public string? Notice { get; private set; }
    public string? Failure { get; private set; }
    public PendingAction? Ask { get; private set; }

    public async Task<IActionResult> OnGetAsync(string? done)
    {
        if (!await LoadAsync()) return NotFound();
        // Just these codes are joined into a text key; any other done value from the query string
        // shows no notice.
        if (done is "rename" or "hide" or "unhide" or "take-back") Notice = Text["player.done." + done];
        else if (done == "nothing") Notice = Text["player.nothing"];
        return Page();
    }

    public async Task<IActionResult> OnPostAsync(string? act, string? reason, string? day, bool confirmed)
    {
        if (!await LoadAsync()) return NotFound();
        var ct = HttpContext.RequestAborted;
        var now = time.GetUtcNow();
        string target = "#" + No;
        // Trimmed before the checks below, so a reason of spaces counts as empty.
        reason = reason?.Trim() ?? "";
        switch (act)
        {
            case "rename":
                if (!confirmed) return Asking(act, Text.Format("player.rename.confirm", Player.Nickname ?? Text["no-nickname"], NeutralName));
                // Tries the candidates in order until one is accepted. The confirmation shows the
                // first candidate, so the name finally stored can be a later one.
                foreach (string name in NeutralNames.For(No, Player.Country))
                {
                    // Through the game's own rules, so the name is stored and compared as any other nickname.
                    var result = await players.ChangeAsync(No, new PlayerChange { Nickname = name }, answering: null, ct);
                    if (result.Outcome != ChangeOutcome.Updated) continue;
                    // Player was loaded before the change, which is where the audit entry gets the
                    // old nickname.
                    await store.AppendAuditAsync(Audit(AuditActions.PlayerRename, target, Player.Nickname ?? "", name), now, ct);
                    return Done("rename");
                }
                // Reached when no candidate was accepted: no audit entry is written, and the page
                // is rendered without a redirect.
                Failure = Text["player.rename.failed"];
                return Page();
            case "hide":
                // Runs ahead of the confirmed test, so the confirming POST is checked as well as
                // the first one. A reason of 200 characters passes, 201 fails.
                if (reason.Length == 0 || reason.Length > MaxReason || reason.Any(char.IsControl))
                {
                    string label = Text["player.hide.reason"];
                    Failure = reason.Length == 0 ? Text.Format("error.required", label)
                        : reason.Length > MaxReason ? Text.Format("error.too-long", label, MaxReason)
                        : Text.Format("error.control", label);
                    return Page();
                }
                if (!confirmed) return Asking(act, Text.Format("player.hide.confirm", reason), reason);
                return Done(await store.HideAsync(No, reason, Audit(AuditActions.PlayerHide, target, "", reason), now, ct) ? "hide" : "nothing");
            case "unhide":
                if (!confirmed) return Asking(act, Text["player.unhide.confirm"]);
                return Done(await store.UnhideAsync(No, Audit(AuditActions.PlayerUnhide, target, Hidden?.Reason ?? "", ""), now, ct) ? "unhide" : "nothing");
            case "take-back":
                // The day must parse exactly and also be among the loaded Days, which supplies the
                // amount for the question. A one-digit month, or a day without a row, ends as
                // "nothing" before any question is asked.
                if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                    || Days.FirstOrDefault(x => x.Day == d) is not { } row)
                    return Done("nothing");
                if (!confirmed) return Asking(act, Text.Format("player.take-back.confirm", Text.Day(d), Text.Grams(row.Amount)), day: Text.Day(d));
                // The audit entry is built from the amount the store hands to the callback, not
                // from row.Amount, which was read earlier. A null result is reported as "nothing".
                long? taken = await store.TakeBackDayAsync(No, d,
                    amount => Audit(AuditActions.DayTakeBack, $"{target} {Text.Day(d)}", amount.ToString(CultureInfo.InvariantCulture), "0"), now, ct);
                return Done(taken is null ? "nothing" : "take-back");
            default:
                return BadRequest();
        }
    }

    private PageResult Asking(string act, string question, string reason = "", string day = "")
    {
        // Keeps the reason and day with the question, because the confirming POST is a new request
        // and must send them again.
        Ask = new PendingAction(act, question, reason, day);
        return Page();
    }

    /// <summary>
    /// Redirecting makes a browser reload repeat the GET, not the action.
    /// </summary>
    private RedirectResult Done(string what) => Redirect($"{ConsoleSetup.Root}/players/{No}?done={what}");

    private async Task<bool> LoadAsync()
    {
        var ct = HttpContext.RequestAborted;
        if (await repo.GetPlayerAsync(No, ct) is not { } player) return false;
        Player = player;
        Hidden = await store.GetHiddenAsync(No, ct);
        // The upper date is tomorrow by UTC, whatever the server's time zone: at 23:30 UTC on the
        // 5th it is the 6th.
        Days = await repo.GetTrashAsync(No, null, DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime).AddDays(1), ct);
        Items = await repo.GetItemsAsync(No, ct);
        Book = await repo.GetCollectionsAsync(No, ct);
        Missions = await repo.GetMissionsAsync(No, ct);
        // First throws on an empty sequence, so NeutralNames.For must yield at least one name for
        // any player shown here.
        NeutralName = NeutralNames.For(No, player.Country).First();
        return true;
    }
}
