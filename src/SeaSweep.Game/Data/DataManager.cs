using System.Text.Json;

namespace SeaSweep.Game.Data;

/// <summary>
/// Loads the content tables on request into one shared list and hands out the records of one
/// type. Every call appends: screens that load a table each time they are built see it again.
/// </summary>
public sealed class DataManager
{
    /// <summary>The running game's one DataManager, made on first use; a new run starts with a new one.</summary>
    public static DataManager Instance => Runtime.Current.Services.GetOrAdd(() => new DataManager());

    public readonly List<RawData> List = new();

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Appends the records of the table at <paramref name="path"/> in file order.</summary>
    /// <exception cref="InvalidDataException">the table is missing or is not a JSON array of <typeparamref name="T"/>.</exception>
    public void LoadData<T>(string path) where T : RawData
    {
        var asset = Resources.Load<TextAsset>(path) ?? throw new InvalidDataException($"no table at \"{path}\"");
        if (string.IsNullOrWhiteSpace(asset.Text)) return;
        T[]? rows;
        try { rows = JsonSerializer.Deserialize<T[]>(asset.Text, Json); }
        catch (JsonException e) { throw new InvalidDataException($"table \"{path}\" is not a JSON array of {typeof(T).Name}: {e.Message}", e); }
        if (rows == null) return;
        List.AddRange(rows);
    }

    /// <summary>Every loaded record of type <typeparamref name="T"/>, in load order, read lazily.</summary>
    public IEnumerable<T> GetData<T>() where T : RawData => List.OfType<T>();

    /// <summary>The environment table read directly as its own record type.</summary>
    public static EnvItemData[] LoadEnvItems(string path = ContentResources.EnvTable)
    {
        var asset = Resources.Load<TextAsset>(path) ?? throw new InvalidDataException($"no table at \"{path}\"");
        try { return JsonSerializer.Deserialize<EnvItemData[]>(asset.Text, Json) ?? []; }
        catch (JsonException e) { throw new InvalidDataException($"table \"{path}\" is not a JSON array of {nameof(EnvItemData)}: {e.Message}", e); }
    }
}
