using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace SeaSweep.Server.Core;

/// <summary>
/// The Unicode data the nickname skeleton is made of, read once from the embedded NicknameData.txt
/// (written by scripts/make-nickname-data.py from ICU's spoof checker and Unicode's data files). The
/// data travels with the server instead of coming from the platform's ICU, so the game's embedded
/// server on Windows or macOS stores the very skeletons a Linux server does.
/// </summary>
internal sealed class NicknameData
{
    public const string ResourceName = "SeaSweep.Server.Core.NicknameData.txt";

    /// <summary>Script codes that belong to no one script (ISO 15924 Zyyy and Zinh).</summary>
    public const string Common = "Zyyy", Inherited = "Zinh";

    private static readonly Lazy<NicknameData> Loaded = new(Load);

    /// <summary>The data; immutable, shared by every server in the process.</summary>
    public static NicknameData Instance => Loaded.Value;

    private readonly FrozenDictionary<int, string> fold;
    private readonly FrozenDictionary<int, string> confusable;
    private readonly (int Start, int End)[] ignorable;
    private readonly (int Start, int End, string Script)[] scripts;
    private readonly (int Start, int End, string[] Scripts)[] extensions;

    private NicknameData(Dictionary<int, string> fold, Dictionary<int, string> confusable, List<(int, int)> ignorable,
        List<(int, int, string)> scripts, List<(int, int, string[])> extensions)
    {
        this.fold = fold.ToFrozenDictionary();
        this.confusable = confusable.ToFrozenDictionary();
        this.ignorable = [.. ignorable];
        this.scripts = [.. scripts];
        this.extensions = [.. extensions];
    }

    public int ConfusableCount => confusable.Count;

    /// <summary>Full case folding (statuses C and F of CaseFolding.txt).</summary>
    public string? Fold(int codePoint) => fold.GetValueOrDefault(codePoint);

    /// <summary>The prototype a character is confusable with, or null when it is its own.</summary>
    public string? Prototype(int codePoint) => confusable.GetValueOrDefault(codePoint);

    public bool IsDefaultIgnorable(int codePoint) => Find(ignorable, codePoint, r => r.Start, r => r.End) >= 0;

    /// <summary>The scripts a character is used with: its Script_Extensions, else its Script (Zzzz when unassigned).</summary>
    public IReadOnlyList<string> ScriptsOf(int codePoint)
    {
        int e = Find(extensions, codePoint, r => r.Start, r => r.End);
        if (e >= 0) return extensions[e].Scripts;
        int s = Find(scripts, codePoint, r => r.Start, r => r.End);
        return s >= 0 ? [scripts[s].Script] : ["Zzzz"];
    }

    private static int Find<T>(T[] ranges, int codePoint, Func<T, int> start, Func<T, int> end)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codePoint < start(ranges[mid])) hi = mid - 1;
            else if (codePoint > end(ranges[mid])) lo = mid + 1;
            else return mid;
        }
        return -1;
    }

    private static NicknameData Load()
    {
        using var stream = typeof(NicknameData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the embedded resource {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var fold = new Dictionary<int, string>();
        var confusable = new Dictionary<int, string>();
        var ignorable = new List<(int, int)>();
        var scripts = new List<(int, int, string)>();
        var extensions = new List<(int, int, string[])>();
        string section = "";
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[') { section = line; continue; }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (section)
            {
                case "[fold]": fold[Hex(parts[0])] = Text(parts.AsSpan(1)); break;
                case "[confusable]": confusable[Hex(parts[0])] = Text(parts.AsSpan(1)); break;
                case "[ignorable]": ignorable.Add(Range(parts[0])); break;
                case "[script]": { var (a, b) = Range(parts[0]); scripts.Add((a, b, parts[1])); break; }
                case "[extensions]": { var (a, b) = Range(parts[0]); extensions.Add((a, b, parts[1..])); break; }
            }
        }
        if (confusable.Count == 0 || scripts.Count == 0 || fold.Count == 0)
            throw new InvalidOperationException($"the embedded resource {ResourceName} holds no data");
        return new NicknameData(fold, confusable, ignorable, scripts, extensions);
    }

    private static int Hex(string text) => int.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static (int, int) Range(string text)
    {
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        return dots < 0 ? (Hex(text), Hex(text)) : (Hex(text[..dots]), Hex(text[(dots + 2)..]));
    }

    private static string Text(ReadOnlySpan<string> codePoints)
    {
        var sb = new StringBuilder();
        foreach (var cp in codePoints) sb.Append(char.ConvertFromUtf32(Hex(cp)));
        return sb.ToString();
    }
}
