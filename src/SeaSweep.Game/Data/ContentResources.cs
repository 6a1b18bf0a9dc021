
/*
 * Maps the extensionless resource paths that callers pass to DataManager onto files embedded in
 * this assembly. Register hands the store one loader for each pair in Files, and each loader reads
 * its text through ReadShipped when it is invoked.
 */
namespace SeaSweep.Game.Data;

/// <summary>Registers the text resources shipped in Content/ (the tables and the starting language table).</summary>
public static class ContentResources
{
    public const string CollectionTable = "Data/collection_data";
    public const string MissionTable = "Data/mission_data";
    public const string ShipTable = "Data/item_ship_data";
    public const string PaintTable = "Data/item_paint_data";
    public const string LampTable = "Data/item_lamp_data";
    public const string AccessoriesTable = "Data/item_accessories_data";
    public const string EnvTable = "Data/item_env_data";
    public const string SkipAdTable = "Data/item_skipad_data";
    public const string LangTable = "Lang/lang";

    /// <summary>The six item tables in the order the shop loads them.</summary>
    public static readonly string[] ItemTables = [ShipTable, PaintTable, LampTable, AccessoriesTable, EnvTable, SkipAdTable];

    /// <summary>
    /// A path constant without a row here is never registered by Register, so a new table needs
    /// both.
    /// </summary>
    private static readonly (string path, string file)[] Files =
    [
        (CollectionTable, "Data/collection_data.json"),
        (MissionTable, "Data/mission_data.json"),
        (ShipTable, "Data/item_ship_data.json"),
        (PaintTable, "Data/item_paint_data.json"),
        (LampTable, "Data/item_lamp_data.json"),
        (AccessoriesTable, "Data/item_accessories_data.json"),
        (EnvTable, "Data/item_env_data.json"),
        (SkipAdTable, "Data/item_skipad_data.json"),
        (LangTable, "Lang/lang.tsv"),
    ];

    public static void Register(ResourceStore store)
    {
        // Each lambda captures its own file, and a missing one throws when its loader runs, not
        // during registration.
        foreach (var (path, file) in Files)
            store.RegisterLazy(path, () => new TextAsset(ReadShipped(file)));
    }

    /// <summary>The text of a file shipped in Content/, by its path there.</summary>
    public static string ReadShipped(string file)
    {
        var asm = typeof(ContentResources).Assembly;
        // The embedded name must match exactly, slashes and case included:
        // "Data/mission_data.json" is looked up as "Content/Data/mission_data.json". An unknown
        // name gives null, turned here into an exception naming the file.
        using var s = asm.GetManifestResourceStream("Content/" + file)
            ?? throw new FileNotFoundException($"Content/{file} is not shipped with the game");
        // Decodes as UTF-8 unless a byte order mark says otherwise.
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
