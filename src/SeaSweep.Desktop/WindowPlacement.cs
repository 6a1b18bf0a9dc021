using System.Globalization;
using System.Text.Json;

namespace SeaSweep.Desktop;

/// <summary>
/// Where the window was and how large, kept in the data folder (window.json) so the next start
/// opens it there. Written through SafeFile, so a crash mid-write leaves the old file; a missing,
/// broken or implausible file is ignored and the default size is used.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    /// <summary>Larger than any screen: a file saying more is not believed.</summary>
    public const int MaxSide = 16384;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The remembered placement, or null when there is none worth using (the reason goes to the log).</summary>
    public static WindowPlacement? Load(string dataFolder)
    {
        var path = PathIn(dataFolder);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
            if (!p.Plausible) { Console.Error.WriteLine($"{path}: a window of {p.Width} x {p.Height} at {p.X},{p.Y} is not used"); return null; }
            return p;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path} is not a window placement, the default is used: {e.Message}");
            return null;
        }
    }

    public bool Plausible => Width >= MinWidth && Height >= MinHeight && Width <= MaxSide && Height <= MaxSide
        && Math.Abs(X) <= MaxSide && Math.Abs(Y) <= MaxSide;

    /// <summary>The open window's placement; null while it fills the screen or is minimised (then the last one is kept).</summary>
    public static WindowPlacement? OfWindow()
    {
        if (Raylib_cs.Raylib.IsWindowFullscreen() || Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)
            || Raylib_cs.Raylib.IsWindowMinimized()) return null;
        var at = Raylib_cs.Raylib.GetWindowPosition();
        var p = new WindowPlacement((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        return p.Plausible ? p : null;
    }

    /// <summary>Keeps the open window's placement for the next start; a failed write is logged and loses nothing else.</summary>
    public static void Remember(string dataFolder)
    {
        if (OfWindow() is { } p) p.TrySave(dataFolder);
    }

    /// <summary>Writes this placement; a failed write is logged and loses nothing else.</summary>
    public void TrySave(string dataFolder)
    {
        try { Save(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the window's size and place were not kept: " + e.Message);
        }
    }

    public void Save(string dataFolder)
    {
        var json = string.Create(CultureInfo.InvariantCulture, $$"""{"x":{{X}},"y":{{Y}},"width":{{Width}},"height":{{Height}}}""");
        SafeFile.WriteAllText(PathIn(dataFolder), json + "\n");
    }
}

/// <summary>
/// Writes the window's placement soon after it changes, not only at a clean exit, so a crash or a
/// killed game still opens where the player left it. A move or resize is written once the window
/// has kept still for <see cref="SettleSeconds"/>, so a drag writes one file, not one a frame.
/// </summary>
public sealed class WindowPlacementSaver
{
    public const double SettleSeconds = 0.5;

    private readonly Action<WindowPlacement> save;
    private (int x, int y, int w, int h) saved, seen;
    private bool hasSaved, hasSeen;
    private double seenSince;

    /// <param name="start">the placement the window opened with (already on disk, or the default); no write for it.</param>
    public WindowPlacementSaver(Action<WindowPlacement> save, WindowPlacement? start = null)
    {
        this.save = save;
        if (start != null) { saved = (start.X, start.Y, start.Width, start.Height); hasSaved = true; }
    }

    /// <summary>The window now (once a frame), at <paramref name="now"/> seconds; <paramref name="usable"/> is false while it fills the screen or is minimised.</summary>
    public void Observe(int x, int y, int width, int height, bool usable, double now)
    {
        if (!usable) return;
        var p = (x, y, width, height);
        if (!hasSeen || p != seen) { seen = p; seenSince = now; hasSeen = true; return; }
        if (hasSaved && p == saved) return;
        if (now - seenSince < SettleSeconds) return;
        var placement = new WindowPlacement(x, y, width, height);
        // Not believed at the next start either: not worth a write.
        if (!placement.Plausible) { saved = p; hasSaved = true; return; }
        saved = p;
        hasSaved = true;
        save(placement);
    }
}
