namespace SeaSweep.Game.Data;

// The records of the content tables in content/Data. Members are matched by exact name;
// a member a record does not list is ignored, a missing one keeps the default.

/// <summary>Base of every table record: its code, the decimal text of a whole number.</summary>
public class RawData
{
    public string index = "";
}

/// <summary>One special trash kind of the collection book (codes 3000 + position).</summary>
public sealed class CollectionData : RawData
{
    public string name = "";
    public string prefab_name = "";
    public string desc = "";
    public string langIndex_name = "";
    public string langIndex_desc = "";
}

/// <summary>One mission; the missions of a chain have consecutive codes.</summary>
public sealed class MissionData : RawData
{
    public string mission_name = "";
    public string mission_desc = "";
    public int mission_amount;
    public int mission_reward;
    public string langIndex_name = "";
    public string langIndex_desc = "";
}

/// <summary>One shop item; its kind follows from the code's range (<see cref="ItemCodes"/>).</summary>
public sealed class ShopItemData : RawData
{
    public string name = "";
    public string sprite_name = "";
    public int kind_of_money;
    public int price;
    public int best_or_sale;
    public int day_and_night;
    public string desc = "";
    public string resources_floder_name = "";
    public string defult_ship_material_name = "";
    public string sailingvessel_ship_material_name = "";
    public string plumpbelly_ship_material_name = "";
    public string eco_ship_material_name = "";
    public string meltingearth_ship_material_name = "";
    public string langIndex_name = "";
    public string langIndex_desc = "";
}

/// <summary>The environment table read on its own by the environment popup (not a <see cref="RawData"/>).</summary>
public sealed class EnvItemData
{
    public string index = "";
    public string name = "";
    public string sprite_name = "";
    public int kind_of_money;
    public int price;
    public int best_or_sale;
    public int dayandnight;
    public string desc = "";
    /// <summary>The localisation key of the name.</summary>
    public string langIndex_name = "";
}

/// <summary>Marks the scene objects that show an item, by the code they show.</summary>
public sealed class ShipInfo : Component { public string index = ""; }
public sealed class ShipBottomInfo : Component { public string index = ""; }
public sealed class LampInfo : Component { public string index = ""; }
public sealed class AccInfo : Component { public string index = ""; }

/// <summary>The code ranges and value codes the game reads from the tables.</summary>
public static class ItemCodes
{
    public const int DefaultShip = 5000, DefaultPaint = 5500, SkipTicket = 6700;
    public const int PaidInCycle = 7000, HandedOver = 7001;
    public const int BadgeNone = 0, BadgeBest = 1, BadgeSale = 2;

    public enum Kind { None, Ship, Paint, Lamp, Accessory, Environment, SkipTicket }

    public static Kind KindOf(string? code)
    {
        if (!int.TryParse(code, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var c)) return Kind.None;
        return c switch
        {
            >= 5000 and <= 5499 => Kind.Ship,
            >= 5500 and <= 5599 => Kind.Paint,
            >= 6000 and <= 6099 => Kind.Lamp,
            >= 6100 and <= 6199 => Kind.Accessory,
            >= 6500 and <= 6599 => Kind.Environment,
            >= 6700 and <= 6799 => Kind.SkipTicket,
            _ => Kind.None,
        };
    }
}
