namespace SeaSweep.Server.Core;

/// <summary>Item, collection and mission codes, and the four equipment slots of the player record.</summary>
internal static class ItemCodes
{
    public const int Length = 4;

    /// <summary>The equipment slots, by their field and column name.</summary>
    public static readonly IReadOnlyList<string> Slots = ["current_ship", "current_paint", "current_lamp", "current_accessories"];

    /// <summary>Four decimal digits.</summary>
    public static string Check(string field, string code) =>
        code.Length == Length && code.All(char.IsAsciiDigit)
            ? code
            : throw new InputRefused($"field \"{field}\" must be a four-digit code");
}
