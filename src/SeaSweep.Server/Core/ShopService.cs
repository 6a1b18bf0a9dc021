
namespace SeaSweep.Server.Core;

internal enum PurchaseOutcome { Bought, NotEnoughCycle }

/// <summary>A purchase's answer: the balance after it, and the item whose count changed with its count held.</summary>
internal sealed record PurchaseResult(PurchaseOutcome Outcome, long Cycle, string ItemCode, long ItemCount);

/// <summary>
/// Purchases in the shop: the price and its kind come from the server's copy of the shop tables, and
/// the charge and the item are stored together or not at all.
/// </summary>
internal sealed class ShopService(IGameRepository repo, GameTables tables, TimeProvider time)
{
    public async Task<PurchaseResult> BuyAsync(long userNo, string code, Answering<PurchaseResult>? answering, CancellationToken ct)
    {
        var item = tables.Item(ItemCodes.Check("item_code", code))
            ?? throw new InputRefused($"item_code {code} is in no shop table");
        long price = item.KindOfMoney switch
        {
            ItemCodes.PaidInCycle => item.Price,
            ItemCodes.HandedOver => 0,
            _ => throw new InputRefused($"item_code {code} has no price kind the shop knows"),
        };
        if (price < 0) throw new InputRefused($"item_code {code} has no valid price");
        // Tickets are held under one code; a pack adds its tickets there.
        var (heldCode, count) = ItemCodes.IsTicketRange(code)
            ? (ItemCodes.Ticket, ItemCodes.TicketsInPack(code) ?? throw new InputRefused($"item_code {code} is not a ticket pack"))
            : (code, 1);
        PurchaseResult Bought(PurchaseRow row) => row.Outcome switch
        {
            PurchaseWrite.Bought => new PurchaseResult(PurchaseOutcome.Bought, row.Cycle, heldCode, row.ItemCount),
            PurchaseWrite.NotEnoughCycle => new PurchaseResult(PurchaseOutcome.NotEnoughCycle, row.Cycle, heldCode, 0),
            PurchaseWrite.Overflow => throw new InputRefused("item_count would exceed a 32-bit integer"),
            _ => throw new UnknownPlayer(),
        };
        var now = time.GetUtcNow();
        return Bought(await repo.PurchaseAsync(userNo, price, heldCode, count, now, answering?.Through<PurchaseRow>(Bought, now), ct));
    }
}
