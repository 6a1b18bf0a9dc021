using System.Text.Json;

namespace SeaSweep.Server.Core;

/// <summary>
/// The codes of the game's collection and mission tables, read from the same JSON files the game
/// ships (linked into the server's build), so a code outside the tables is refused.
/// </summary>
internal sealed class GameTables
{
    public const string CollectionFile = "collection_data.json";
    public const string MissionFile = "mission_data.json";

    private readonly HashSet<string> collections;
    private readonly HashSet<string> missions;

    public GameTables(IEnumerable<string> collectionCodes, IEnumerable<string> missionCodes)
    {
        collections = new HashSet<string>(collectionCodes, StringComparer.Ordinal);
        missions = new HashSet<string>(missionCodes, StringComparer.Ordinal);
    }

    public bool IsCollection(string code) => collections.Contains(code);

    public bool IsMission(string code) => missions.Contains(code);

    public static GameTables Load(string folder) =>
        new(ReadCodes(Path.Combine(folder, CollectionFile)), ReadCodes(Path.Combine(folder, MissionFile)));

    private static List<string> ReadCodes(string path)
    {
        if (!File.Exists(path)) throw new InvalidOperationException($"the game table {path} is missing");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var codes = new List<string>();
        foreach (var row in doc.RootElement.EnumerateArray())
            codes.Add(ItemCodes.Check("index", row.GetProperty("index").GetString() ?? ""));
        if (codes.Count == 0) throw new InvalidOperationException($"the game table {path} is empty");
        return codes;
    }
}
