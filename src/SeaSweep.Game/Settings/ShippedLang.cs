using SeaSweep.Game.Data;

namespace SeaSweep.Game.Settings;

/// <summary>
/// The table shipped with the game, for texts placed before any manager exists (a scene loaded on
/// its own) and for texts that stay in one language, such as each language's copy of the terms.
/// </summary>
public static class ShippedLang
{
    // The shipped file is the same for every run of the process, and nothing writes to the parsed table.
    private static readonly Lazy<List<Lang>> Table =
        new(() => LangManager.Parse(ContentResources.ReadShipped("Lang/lang.tsv")) ?? new List<Lang>());

    public static string Text(int key, int langIndex) =>
        LangManager.Lookup(Table.Value, key.ToString(System.Globalization.CultureInfo.InvariantCulture), langIndex) ?? "";

    /// <summary>The text of a key for a scene being built: from the manager when there is one, else shipped.</summary>
    public static string Placed(int key) =>
        LangManager.GetInstance?.Text(key.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? Text(key, Lang.CurrentIndex);
}
