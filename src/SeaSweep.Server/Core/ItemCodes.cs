namespace SeaSweep.Server.Core;

/// <summary>Item, collection and mission codes, and the four equipment slots of the player record.</summary>
internal static class ItemCodes
{
    public const int Length = 4;

    /// <summary>Price kinds of the shop tables: paid in cycle, or handed over without a charge.</summary>
    public const int PaidInCycle = 7000, HandedOver = 7001;

    /// <summary>The skip tickets the player holds; the other codes of its range are packs of them.</summary>
    public const string Ticket = "6700";

    /// <summary>The range of skip-ticket codes: 6700 to 6799.</summary>
    public const int FirstTicketCode = 6700, LastTicketCode = 6799;

    /// <summary>The tickets each pack gives, by pack code.</summary>
    private static readonly Dictionary<string, int> PackTickets = new(StringComparer.Ordinal)
    {
        ["6700"] = 50, ["6701"] = 150, ["6702"] = 350, ["6703"] = 500,
    };

    /// <summary>The equipment slots, by their field and column name.</summary>
    public static readonly IReadOnlyList<string> Slots = ["current_ship", "current_paint", "current_lamp", "current_accessories"];

    /// <summary>Four decimal digits.</summary>
    public static string Check(string field, string code) =>
        code.Length == Length && code.All(char.IsAsciiDigit)
            ? code
            : throw new InputRefused($"field \"{field}\" must be a four-digit code");

    /// <summary>A code of the skip-ticket range (a checked four-digit code).</summary>
    public static bool IsTicketRange(string code) => int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) is >= FirstTicketCode and <= LastTicketCode;

    /// <summary>The tickets a pack gives, or null for a code that is not a pack.</summary>
    public static int? TicketsInPack(string code) => PackTickets.TryGetValue(code, out int n) ? n : null;
}
