using System.Text;

namespace SeaSweep.Server.Content;

/// <summary>The localisation table served as tab-separated text.</summary>
internal static class LangTable
{
    /// <summary>
    /// The client splits rows at line feeds only and rejects a table whose last row is short, so carriage
    /// returns, a byte-order mark and trailing line ends that an editor may add are removed here.
    /// </summary>
    public static string Normalise(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        text = text.Replace("\r\n", "\n", StringComparison.Ordinal);
        return text.TrimEnd('\n', '\r');
    }

    public static async Task<string?> ReadAsync(string contentFolder, CancellationToken ct)
    {
        string path = Path.Combine(contentFolder, "lang.tsv");
        if (!File.Exists(path)) return null;
        return Normalise(await File.ReadAllTextAsync(path, Encoding.UTF8, ct));
    }
}
