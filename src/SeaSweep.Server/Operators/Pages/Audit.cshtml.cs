/*
 * Shows one page of the audit log, newest first.
 */
namespace SeaSweep.Server.Operators.Pages;

internal sealed class AuditModel(OperatorStore store) : ConsolePage
{
    public const int PerPage = 50;

    public IReadOnlyList<AuditRow> Rows { get; private set; } = [];
    public int PageNumber { get; private set; } = 1;
    public int Pages { get; private set; } = 1;

    public async Task OnGetAsync(int page = 1)
    {
        var ct = HttpContext.RequestAborted;
        long count = await store.CountAuditAsync(ct);
        // Rounds up: 101 lines make (101 + 49) / 50 = 3 pages. An empty log still has one, which
        // keeps the range for Clamp valid.
        Pages = (int)Math.Max(1, (count + PerPage - 1) / PerPage);
        PageNumber = Math.Clamp(page, 1, Pages);
        Rows = await store.GetAuditAsync(PerPage, (PageNumber - 1) * PerPage, ct);
    }
}
