using System.Globalization;
using SeaSweep.Game.Platform.Share;

namespace SeaSweep.Desktop.Platform;

/// <summary>
/// The desktop's share sheet: a shared picture is saved in the player's pictures folder, and the
/// text and link go to the clipboard, from where the player pastes them anywhere.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string Folder = "SeaSweep";

    private readonly Action<string> clipboard;
    private readonly Func<string> picturesFolder;
    private readonly Func<DateTime> now;

    public DesktopShareSheet(Action<string> clipboard, Func<string>? picturesFolder = null, Func<DateTime>? now = null)
    {
        this.clipboard = clipboard;
        this.picturesFolder = picturesFolder ?? (() => PicturesFolder(Environment.GetEnvironmentVariable));
        this.now = now ?? (() => DateTime.Now);
    }

    public ShareOutcome Share(ShareRequest request)
    {
        var words = string.Join(" ", new[] { request.Text, request.Url }.Where(s => !string.IsNullOrWhiteSpace(s)));
        // The words go to the clipboard whatever becomes of the picture.
        if (words.Length > 0) clipboard(words);
        if (request.FilePath == null) return new ShareOutcome(true, null, null);
        try
        {
            var folder = Path.Combine(picturesFolder(), Folder);
            Directory.CreateDirectory(folder);
            var target = FreeName(folder, "SeaSweep-" + now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            File.Copy(request.FilePath, target, overwrite: false);
            return new ShareOutcome(true, target, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ShareOutcome(false, null, e.Message);
        }
    }

    /// <summary>A name not yet taken: the stem, then "-2", "-3" and so on.</summary>
    private static string FreeName(string folder, string stem)
    {
        var path = Path.Combine(folder, stem + ".png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    /// <summary>
    /// The player's pictures folder: on Linux the XDG pictures directory (the environment, then
    /// xdg-user-dirs' user-dirs.dirs), on Windows and macOS the system's own.
    /// </summary>
    public static string PicturesFolder(Func<string, string?> env)
    {
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (env("XDG_PICTURES_DIR") is { Length: > 0 } direct) return Expand(direct, home);
            var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } listed) return listed;
            return Path.Combine(home, "Pictures");
        }
        var system = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return system.Length > 0 ? system : Path.Combine(home, "Pictures");
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file ("$HOME/Pictures" and the like), or null.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        if (!File.Exists(file)) return null;
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            return value.Length > 0 ? Expand(value, home) : null;
        }
        return null;
    }

    private static string Expand(string value, string home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
        else if (value.StartsWith("~/", StringComparison.Ordinal)) value = Path.Combine(home, value[2..]);
        return Path.GetFullPath(value);
    }
}
