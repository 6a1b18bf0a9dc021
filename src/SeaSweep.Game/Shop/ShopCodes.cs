using SeaSweep.Game.Screens;
using System.Globalization;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Shop;

/// <summary>The shop's own code ranges: which list an item goes to and where its icon lives.</summary>
public static class ShopCodes
{
    public enum Section { None = -1, Ship, Paint, Lamp, Accessory, Environment, SkipTicket }

    /// <summary>Below this code an item is a ship part: owned once, marked as owned, never bought twice.</summary>
    public const int FirstCountedItem = 6500;
    /// <summary>Up to this code an owned item shows the owned mark in the shop.</summary>
    public const int LastMarkedCode = 6499;
    public const int FirstTicketPack = 6700;

    public static int Code(string? code) =>
        int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : -1;

    /// <summary>The shop section of a code; the default hull 5000 and paint 5500 have none.</summary>
    public static Section SectionOf(string? code) => Code(code) switch
    {
        >= 5001 and <= 5499 => Section.Ship,
        >= 5501 and <= 5599 => Section.Paint,
        >= 6000 and <= 6099 => Section.Lamp,
        >= 6100 and <= 6199 => Section.Accessory,
        >= 6500 and <= 6599 => Section.Environment,
        >= 6700 and <= 6799 => Section.SkipTicket,
        _ => Section.None,
    };

    /// <summary>The icon folder of a code's kind (hull 5000 and paint 5500 included, for the inventory).</summary>
    public static string? IconFolder(string? code) => ItemCodes.KindOf(code) switch
    {
        ItemCodes.Kind.Ship => ItemArt.ShipIcons,
        ItemCodes.Kind.Paint => ItemArt.PaintIcons,
        ItemCodes.Kind.Lamp => ItemArt.LampIcons,
        ItemCodes.Kind.Accessory => ItemArt.AccIcons,
        ItemCodes.Kind.Environment => ItemArt.EnvIcons,
        ItemCodes.Kind.SkipTicket => ItemArt.TicketIcons,
        _ => null,
    };

    public static Sprite? Icon(ShopItemData r) => IconFolder(r.Index) is { } folder ? Resources.Load<Sprite>(folder + r.SpriteName) : null;

    /// <summary>Numbers on the shop's screens: with thousands separators.</summary>
    public static string Amount(int v) => Amounts.Grouped(v);
}
