/*
 * Picks the interface font by trying sources in order until one yields an existing .ttf or .otf
 * file. Find chains the attempts, Existing checks each candidate, and FontConfig asks the
 * command-line tools through Run. Run turns a missing tool, a timeout or an error code into null,
 * which simply moves the chain on to the next source.
 */
using System.Diagnostics;

namespace SeaSweep.Desktop.Text;

/// <summary>Finds a TrueType font that has Hangul: Nanum Gothic where Debian puts it, else fontconfig, else DejaVu.</summary>
public static class FontLocator
{
    private const string NanumDir = "/usr/share/fonts/truetype/nanum";

    /// <summary>
    /// Both parts are null when no font was found; bold alone is null when only a regular face was.
    /// </summary>
    public static (string? regular, string? bold) Find()
    {
        // Each ?? runs its right side only after a null, so no process is started when the first
        // file exists.
        var regular = Existing(Path.Combine(NanumDir, "NanumGothic.ttf"))
            ?? Existing(FontConfig("-f", "%{file}", "NanumGothic:lang=ko"), requireKorean: true)
            ?? Existing(FirstLine(FontConfig("-f", "%{file}\n", ":lang=ko", listInstead: true)))
            ?? Existing("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")
            ?? Existing(FontConfig("-f", "%{file}", "sans-serif"));
        if (regular == null) return (null, null);
        // fc-match answers with its nearest font even without a true bold, so an answer equal to
        // the regular file is refused.
        var bold = Existing(BoldSibling(regular))
            ?? Existing(FontConfig("-f", "%{file}", Path.GetFileNameWithoutExtension(regular) + ":bold"), mustDifferFrom: regular);
        return (regular, bold);
    }

    /// <summary>"NanumGothic.ttf" → "NanumGothicBold.ttf"; "DejaVuSans.ttf" → "DejaVuSans-Bold.ttf".</summary>
    public static string? BoldSibling(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? "";
        var name = Path.GetFileNameWithoutExtension(regular);
        var ext = Path.GetExtension(regular);
        // The third form turns "X-Regular" into "X-Bold". A name without "Regular" comes back
        // unchanged, which the comparison below rejects.
        foreach (var candidate in new[] { name + "Bold" + ext, name + "-Bold" + ext, name.Replace("Regular", "Bold") + ext })
        {
            var p = Path.Combine(dir, candidate);
            if (p != regular && File.Exists(p)) return p;
        }
        return null;
    }

    private static string? Existing(string? path, bool requireKorean = false, string? mustDifferFrom = null)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // Tool output may end in a line break, which would make File.Exists fail.
        path = path.Trim();
        if (!File.Exists(path) || path == mustDifferFrom) return null;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf")) return null;
        // Looks for "ko" as a whole entry in a list such as "en|ko". If fc-query gives no answer,
        // the font is accepted unchecked.
        if (requireKorean && Run("fc-query", "-f", "%{lang}", path) is { } langs && !langs.Split('|').Contains("ko")) return null;
        return path;
    }

    /// <summary>
    /// Takes only .ttf lines, so .otf files in the listing are passed over.
    /// </summary>
    private static string? FirstLine(string? text) => text?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(l => l.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// fc-list wants the pattern before the format option.
    /// </summary>
    private static string? FontConfig(string flag, string format, string pattern, bool listInstead = false) =>
        listInstead ? Run("fc-list", pattern, flag, format) : Run("fc-match", flag, format, pattern);

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Passed one by one, so patterns and paths need no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Read before waiting: a tool that fills the output pipe would otherwise never exit.
            var output = p.StandardOutput.ReadToEnd();
            // The process may end between the timeout and Kill, which then throws; that case is
            // ignored.
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Reached, for example, when the tool is not installed.
            return null;
        }
    }
}
