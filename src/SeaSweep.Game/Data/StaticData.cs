namespace SeaSweep.Game.Data;

// The records of the content tables in content/Data. Members are matched by exact name;
// a member a record does not list is ignored, a missing one keeps the default.

/// <summary>Base of every table record: its code, the decimal text of a whole number.</summary>
public class RawData
{
    [System.Text.Json.Serialization.JsonPropertyName("index")] public string Index = "";
}

/// <summary>One special trash kind of the collection book (codes 3000 + position).</summary>
public sealed class CollectionData : RawData
{
    [System.Text.Json.Serialization.JsonPropertyName("name")] public string Name = "";
    [System.Text.Json.Serialization.JsonPropertyName("prefab_name")] public string PrefabName = "";
    [System.Text.Json.Serialization.JsonPropertyName("desc")] public string Desc = "";
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_name")] public string LangIndexName = "";
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_desc")] public string LangIndexDesc = "";
}

/// <summary>One mission; the missions of a chain have consecutive codes.</summary>
public sealed class MissionData : RawData
{
    [System.Text.Json.Serialization.JsonPropertyName("mission_name")] public string MissionName = "";
    [System.Text.Json.Serialization.JsonPropertyName("mission_desc")] public string MissionDesc = "";
    [System.Text.Json.Serialization.JsonPropertyName("mission_amount")] public int MissionAmount;
    [System.Text.Json.Serialization.JsonPropertyName("mission_reward")] public int MissionReward;
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_name")] public string LangIndexName = "";
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_desc")] public string LangIndexDesc = "";
}

/// <summary>One shop item; its kind follows from the code's range (<see cref="ItemCodes"/>).</summary>
public sealed class ShopItemData : RawData
{
    [System.Text.Json.Serialization.JsonPropertyName("name")] public string Name = "";
    [System.Text.Json.Serialization.JsonPropertyName("sprite_name")] public string SpriteName = "";
    [System.Text.Json.Serialization.JsonPropertyName("kind_of_money")] public int KindOfMoney;
    [System.Text.Json.Serialization.JsonPropertyName("price")] public int Price;
    [System.Text.Json.Serialization.JsonPropertyName("best_or_sale")] public int BestOrSale;
    [System.Text.Json.Serialization.JsonPropertyName("day_and_night")] public int DayAndNight;
    [System.Text.Json.Serialization.JsonPropertyName("desc")] public string Desc = "";
    [System.Text.Json.Serialization.JsonPropertyName("resources_floder_name")] public string ResourcesFolderName = "";
    [System.Text.Json.Serialization.JsonPropertyName("defult_ship_material_name")] public string DefaultShipMaterialName = "";
    [System.Text.Json.Serialization.JsonPropertyName("sailingvessel_ship_material_name")] public string SailingvesselShipMaterialName = "";
    [System.Text.Json.Serialization.JsonPropertyName("plumpbelly_ship_material_name")] public string PlumpbellyShipMaterialName = "";
    [System.Text.Json.Serialization.JsonPropertyName("eco_ship_material_name")] public string EcoShipMaterialName = "";
    [System.Text.Json.Serialization.JsonPropertyName("meltingearth_ship_material_name")] public string MeltingearthShipMaterialName = "";
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_name")] public string LangIndexName = "";
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_desc")] public string LangIndexDesc = "";
}

/// <summary>The environment table read on its own by the environment popup (not a <see cref="RawData"/>).</summary>
public sealed class EnvItemData
{
    [System.Text.Json.Serialization.JsonPropertyName("index")] public string Index = "";
    [System.Text.Json.Serialization.JsonPropertyName("name")] public string Name = "";
    [System.Text.Json.Serialization.JsonPropertyName("sprite_name")] public string SpriteName = "";
    [System.Text.Json.Serialization.JsonPropertyName("kind_of_money")] public int KindOfMoney;
    [System.Text.Json.Serialization.JsonPropertyName("price")] public int Price;
    [System.Text.Json.Serialization.JsonPropertyName("best_or_sale")] public int BestOrSale;
    [System.Text.Json.Serialization.JsonPropertyName("dayandnight")] public int Dayandnight;
    [System.Text.Json.Serialization.JsonPropertyName("desc")] public string Desc = "";
    /// <summary>The localisation key of the name.</summary>
    [System.Text.Json.Serialization.JsonPropertyName("langIndex_name")] public string LangIndexName = "";
}

/// <summary>Marks the scene objects that show an item, by the code they show.</summary>
public sealed class ShipInfo : Component { public string Index = ""; }
public sealed class ShipBottomInfo : Component { public string Index = ""; }
public sealed class LampInfo : Component { public string Index = ""; }
public sealed class AccInfo : Component { public string Index = ""; }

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
