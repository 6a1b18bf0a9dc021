using System.Text.Json;

namespace SeaSweep.Server.Core;

/// <summary>One row of a shop table: what the server charges for an item.</summary>
internal sealed record ShopItem(string Code, int KindOfMoney, int Price);

/// <summary>
/// The game's collection, mission and shop tables, read from the same JSON files the game ships
/// (linked into the server's build): a code outside them is refused, and prices and rewards are
/// the server's own copy, never the client's word.
/// </summary>
internal sealed class GameTables
{
    public const string CollectionFile = "collection_data.json";
    public const string MissionFile = "mission_data.json";

    /// <summary>The shop tables, in the order the shop lists them.</summary>
    public static readonly IReadOnlyList<string> ShopFiles =
    [
        "item_ship_data.json", "item_paint_data.json", "item_lamp_data.json",
        "item_accessories_data.json", "item_env_data.json", "item_skipad_data.json",
    ];

    private readonly HashSet<string> collections;
    private readonly Dictionary<string, int> missionRewards;
    private readonly Dictionary<string, ShopItem> items;

    public GameTables(IEnumerable<string> collectionCodes, IReadOnlyDictionary<string, int> missionRewards, IEnumerable<ShopItem> shopItems)
    {
        collections = new HashSet<string>(collectionCodes, StringComparer.Ordinal);
        this.missionRewards = new Dictionary<string, int>(missionRewards, StringComparer.Ordinal);
        items = new Dictionary<string, ShopItem>(StringComparer.Ordinal);
        foreach (var item in shopItems)
            if (!items.TryAdd(item.Code, item)) throw new InvalidOperationException($"item code {item.Code} is in two shop tables");
    }

    public bool IsCollection(string code) => collections.Contains(code);

    public bool IsMission(string code) => missionRewards.ContainsKey(code);

    /// <summary>The cycle a mission pays, or null for a code in no mission table.</summary>
    public int? MissionReward(string code) => missionRewards.TryGetValue(code, out int reward) ? reward : null;

    public bool IsItem(string code) => items.ContainsKey(code);

    /// <summary>The shop row of an item, or null for a code in no shop table.</summary>
    public ShopItem? Item(string code) => items.GetValueOrDefault(code);

    public static GameTables Load(string folder)
    {
        var collectionCodes = ReadRows(Path.Combine(folder, CollectionFile)).Select(r => r.Code).ToList();
        var missions = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (code, row) in ReadRows(Path.Combine(folder, MissionFile)))
            if (!missions.TryAdd(code, Number(row, "mission_reward"))) throw new InvalidOperationException($"mission code {code} is listed twice");
        var shop = ShopFiles.SelectMany(file => ReadRows(Path.Combine(folder, file)))
            .Select(r => new ShopItem(r.Code, Number(r.Row, "kind_of_money"), Number(r.Row, "price")));
        return new GameTables(collectionCodes, missions, shop);
    }

    private static List<(string Code, JsonElement Row)> ReadRows(string path)
    {
        if (!File.Exists(path)) throw new InvalidOperationException($"the game table {path} is missing");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var rows = new List<(string, JsonElement)>();
        foreach (var row in doc.RootElement.EnumerateArray())
            rows.Add((ItemCodes.Check("index", row.GetProperty("index").GetString() ?? ""), row.Clone()));
        if (rows.Count == 0) throw new InvalidOperationException($"the game table {path} is empty");
        return rows;
    }

    // A member the row leaves out counts as 0, as the game reads it.
    private static int Number(JsonElement row, string member) =>
        row.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt32() : 0;
}
