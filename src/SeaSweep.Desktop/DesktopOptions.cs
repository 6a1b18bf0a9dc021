using System.Globalization;

namespace SeaSweep.Desktop;

/// <summary>A command line the window cannot run; <see cref="Program"/> prints it and exits with 2.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);

/// <summary>
/// What the window was asked to do on its command line. Server and AutoplaySeconds are only
/// stored here; the embedded server and the autoplay bot pick them up.
/// </summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    /// <summary>The largest forced drawing scale: beyond it the off-screen target outgrows what GPUs hold.</summary>
    public const float MaxRenderScale = 4f;

    /// <summary>Quit after this many frames (and use a fixed 1/60 s step, for reproducible pictures).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame's game picture here as PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Write the last frame of the whole window, bars included, here as PNG.</summary>
    public string? WindowScreenshotPath { get; init; }
    /// <summary>The private storage folder; null means the per-user data folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The game server's address (checked to be an absolute http or https URL); null means start the embedded one.</summary>
    public string? Server { get; init; }
    /// <summary>Let the bot play the core loop for this many seconds.</summary>
    public float? AutoplaySeconds { get; init; }
    /// <summary>Seed the game's chance with this, so the run plays the same again; null seeds it from entropy.</summary>
    public int? Seed { get; init; }
    /// <summary>Walk through every screen and write their pictures and tour.json into this folder.</summary>
    public string? TourDirectory { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool ShowHelp { get; init; }
    /// <summary>Print one JSON line of frame figures at exit (see <see cref="FrameStats"/>).</summary>
    public bool FrameStats { get; init; }
    /// <summary>Draw each frame at this many times the window's pixels and shrink it onto the window (1: draw straight to it).</summary>
    public float RenderScale { get; init; } = 1f;

    public const string Usage =
        """
        usage: SeaSweep [options]
          --frames N           quit after N frames (fixed 1/60 s steps)
          --screenshot PATH    write the last frame as PNG
          --window-screenshot PATH
                               write the last frame of the whole window, bars included
          --data DIR           private storage folder (default: the per-user data folder)
          --server URL         game server address (default: start one on loopback)
          --autoplay SECONDS   let the bot play the core loop
          --seed N             seed the game's chance (default: from entropy; the seed is logged)
          --tour DIR           visit every screen, write DIR/ko/NAME.png, DIR/en/NAME.png, DIR/tour.json
          --width W            window width in screen units (default 450; a high-density
                               screen draws it with more pixels)
          --height H           window height in screen units (default 800)
          --frame-stats        print one JSON line of frame figures at exit
          --render-scale K     draw at K times the window's pixels, as a high-density
                               screen would (screenshots come out K times larger; default 1)
          --help               show this text
        """;

    /// <summary>Reads "--name value" and "--name=value" forms; throws <see cref="DesktopOptionsException"/> on anything else.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "--help") { o = o with { ShowHelp = true }; continue; }
            if (arg == "--frame-stats") { o = o with { FrameStats = true }; continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new DesktopOptionsException($"unexpected argument \"{arg}\" (options start with --; see --help)");
            string name, value;
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[2..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                name = arg[2..];
                if (!Known(name)) throw new DesktopOptionsException($"unknown option \"--{name}\" (see --help)");
                if (i + 1 >= args.Count) throw new DesktopOptionsException($"--{name} needs a value");
                value = args[++i];
            }
            if (!Known(name)) throw new DesktopOptionsException($"unknown option \"--{name}\" (see --help)");
            if (!seen.Add(name)) throw new DesktopOptionsException($"--{name} is given twice");
            o = name switch
            {
                "frames" => o with { Frames = PositiveInt(name, value, 1, int.MaxValue) },
                "screenshot" => o with { ScreenshotPath = NonEmpty(name, value) },
                "window-screenshot" => o with { WindowScreenshotPath = NonEmpty(name, value) },
                "data" => o with { DataDirectory = NonEmpty(name, value) },
                "server" => o with { Server = ServerUri(value) },
                "autoplay" => o with { AutoplaySeconds = Seconds(name, value) },
                "seed" => o with { Seed = PositiveInt(name, value, 0, int.MaxValue) },
                "tour" => o with { TourDirectory = NonEmpty(name, value) },
                "width" => o with { Width = PositiveInt(name, value, 90, 16384) },
                "height" => o with { Height = PositiveInt(name, value, 160, 16384) },
                "render-scale" => o with { RenderScale = Scale(name, value) },
                _ => throw new DesktopOptionsException($"unknown option \"--{name}\""),
            };
        }
        if (o.TourDirectory != null && o.AutoplaySeconds != null) throw new DesktopOptionsException("--tour and --autoplay cannot be given together");
        return o;
    }

    private static bool Known(string name) => name is "frames" or "screenshot" or "window-screenshot" or "data" or "server" or "autoplay" or "seed" or "tour" or "width" or "height" or "render-scale";

    private static int PositiveInt(string name, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new DesktopOptionsException($"--{name} needs a whole number, not \"{value}\"");
        if (n < min || n > max) throw new DesktopOptionsException($"--{name} must be between {min} and {max}, not {n}");
        return n;
    }

    private static float Seconds(string name, string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s))
            throw new DesktopOptionsException($"--{name} needs a number of seconds, not \"{value}\"");
        if (s < 0) throw new DesktopOptionsException($"--{name} cannot be negative");
        return s;
    }

    private static float Scale(string name, string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || !float.IsFinite(k))
            throw new DesktopOptionsException($"--{name} needs a number, not \"{value}\"");
        if (k < 1f || k > MaxRenderScale)
            throw new DesktopOptionsException(string.Create(CultureInfo.InvariantCulture, $"--{name} must be between 1 and {MaxRenderScale}, not {value}"));
        return k;
    }

    private static string NonEmpty(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new DesktopOptionsException($"--{name} needs a non-empty value");
        return value;
    }

    private static string ServerUri(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            throw new DesktopOptionsException($"--server needs an http or https address, not \"{value}\"");
        return value.TrimEnd('/');
    }

    /// <summary>The private storage folder: --data, or $XDG_DATA_HOME/SeaSweep (the OS's per-user data folder elsewhere).</summary>
    public string ResolveDataDirectory()
    {
        if (DataDirectory != null) return Path.GetFullPath(DataDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "seasweep-user");
        return Path.Combine(root, "SeaSweep");
    }

    /// <summary>The temporary cache folder's name inside the data folder.</summary>
    public const string CacheFolder = "cache";

    /// <summary>The temporary cache folder, inside the data folder, so the game writes nowhere else.</summary>
    public string ResolveCacheDirectory() => Path.Combine(ResolveDataDirectory(), CacheFolder);
}
