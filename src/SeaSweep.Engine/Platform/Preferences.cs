/*
 * Loads the preferences on first use and then answers reads from memory, while each SetInt writes
 * the whole set back to disk. PlayerPrefs forwards to the instance held by the current Runtime.
 */
using System.Text.Json;

namespace SeaSweep.Engine.Platform;

/// <summary>Integer preferences, kept in a small JSON file in the private folder.</summary>
public sealed class Preferences
{
    private readonly AppState app;
    private Dictionary<string, int>? values;

    internal Preferences(AppState app) { this.app = app; }

    private string FilePath => Path.Combine(app.PersistentDataPath, "prefs.json");

    private Dictionary<string, int> Values
    {
        get
        {
            if (values != null) return values;
            // A missing file, a JSON null or unparsable text all end in an empty set, so GetInt
            // returns its fallback. After unparsable text, the next SetInt replaces the file.
            values = new Dictionary<string, int>();
            try
            {
                if (File.Exists(FilePath))
                    values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath)) ?? values;
            }
            catch (JsonException) { values = new Dictionary<string, int>(); }
            return values;
        }
    }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        // Going through Values loads the stored keys first, so writing one key keeps the others.
        Values[key] = value;
        SafeFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values));
    }
}

public static class PlayerPrefs
{
    public static bool HasKey(string key) => Runtime.Current.Prefs.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => Runtime.Current.Prefs.GetInt(key, fallback);
    public static void SetInt(string key, int value) => Runtime.Current.Prefs.SetInt(key, value);
}
