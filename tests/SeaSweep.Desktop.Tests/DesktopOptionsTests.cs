/*
 * Pins down how the desktop program's command line becomes a DesktopOptions: the defaults, each
 * accepted form, the refusals with their messages, the folders derived from the data option, and
 * which runs use a fixed time step. Most tests hand an argument array to DesktopOptions.Parse and
 * compare the whole result or the exception's text. One test instead compares the help text with
 * the README's table, so an option added to only one of them fails here. Nothing opens a window,
 * and the tests share no state.
 */
using SeaSweep.Desktop;

namespace SeaSweep.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var o = DesktopOptions.Parse([]);
        // Two separate instances must compare equal here, so the comparison is by value.
        // ReadsEachOption relies on the same thing: an option that changes without being asked to
        // fails the test as well.
        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal(450, o.Width);
        Assert.Equal(800, o.Height);
        Assert.Null(o.Frames);
        Assert.Null(o.Server);
        Assert.Null(o.AutoplaySeconds);
        Assert.Equal(1f, o.RenderScale);
    }

    /// <summary>
    /// Each row pairs the arguments with an object that sets only what they should change; the rest
    /// must stay at its default. Values are accepted after a space or an equals sign. A trailing
    /// slash on the server address is dropped, and "--autoplay 0" gives 0, which is distinct from
    /// the null of a run without the bot.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Valid => new()
    {
        { ["--frames", "120"], new DesktopOptions { Frames = 120 } },
        { ["--frames=5"], new DesktopOptions { Frames = 5 } },
        { ["--frame-stats", "--frames", "3"], new DesktopOptions { FrameStats = true, Frames = 3 } },
        { ["--screenshot", "/tmp/a b.png"], new DesktopOptions { ScreenshotPath = "/tmp/a b.png" } },
        { ["--data", "saves"], new DesktopOptions { DataDirectory = "saves" } },
        { ["--server", "https://sea.example/"], new DesktopOptions { Server = "https://sea.example" } },
        { ["--server=http://127.0.0.1:5080"], new DesktopOptions { Server = "http://127.0.0.1:5080" } },
        { ["--autoplay", "2.5"], new DesktopOptions { AutoplaySeconds = 2.5f } },
        { ["--autoplay", "0"], new DesktopOptions { AutoplaySeconds = 0f } },
        { ["--width", "1280", "--height", "720"], new DesktopOptions { Width = 1280, Height = 720 } },
        { ["--help"], new DesktopOptions { ShowHelp = true } },
        { ["--seed", "42"], new DesktopOptions { Seed = 42 } },
        { ["--seed=0"], new DesktopOptions { Seed = 0 } },
        { ["--tour", "/tmp/tour"], new DesktopOptions { TourDirectory = "/tmp/tour" } },
        { ["--render-scale", "2"], new DesktopOptions { RenderScale = 2f } },
        { ["--render-scale=1.5"], new DesktopOptions { RenderScale = 1.5f } },
        { ["--render-scale", "1"], new DesktopOptions { RenderScale = 1f } },
        { ["--tour", "t", "--data", "d", "--seed", "7"], new DesktopOptions { TourDirectory = "t", DataDirectory = "d", Seed = 7 } },
        {
            ["--frames", "240", "--screenshot", "shot.png", "--data", "d", "--width=500", "--height", "900"],
            new DesktopOptions { Frames = 240, ScreenshotPath = "shot.png", DataDirectory = "d", Width = 500, Height = 900 }
        },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void ReadsEachOption(string[] args, DesktopOptions expected) => Assert.Equal(expected, DesktopOptions.Parse(args));

    /// <summary>
    /// Each row gives the arguments and a fragment the message must contain. An unknown option is
    /// named without its value, so "--fullscreen=1" reports "--fullscreen", while a bare "--"
    /// counts as a stray argument. NaN and Infinity are refused although a float can hold them.
    /// Several range messages are matched only up to their lower bound, so the upper limit can
    /// change without touching these rows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option \"--fullscreen\"")]
    [InlineData(new[] { "--fullscreen=1" }, "unknown option \"--fullscreen\"")]
    [InlineData(new[] { "frames" }, "unexpected argument \"frames\"")]
    [InlineData(new[] { "--" }, "unexpected argument \"--\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be between 1")]
    [InlineData(new[] { "--frames", "-3" }, "--frames must be between 1")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given twice")]
    [InlineData(new[] { "--seed", "-1" }, "--seed must be between 0")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--tour", " " }, "--tour needs a non-empty value")]
    [InlineData(new[] { "--tour", "t", "--autoplay", "5" }, "--tour and --autoplay cannot be given together")]
    [InlineData(new[] { "--width", "20" }, "--width must be between 90")]
    [InlineData(new[] { "--height", "99999" }, "--height must be between 160")]
    [InlineData(new[] { "--autoplay", "-1" }, "--autoplay cannot be negative")]
    [InlineData(new[] { "--autoplay", "NaN" }, "--autoplay needs a number of seconds")]
    [InlineData(new[] { "--autoplay", "soon" }, "--autoplay needs a number of seconds")]
    [InlineData(new[] { "--server", "ftp://sea.example" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "sea.example" }, "--server needs an http or https address")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a non-empty value")]
    [InlineData(new[] { "--data", " " }, "--data needs a non-empty value")]
    [InlineData(new[] { "--render-scale", "0.5" }, "--render-scale must be between 1 and 4, not 0.5")]
    [InlineData(new[] { "--render-scale", "8" }, "--render-scale must be between 1 and 4, not 8")]
    [InlineData(new[] { "--render-scale", "two" }, "--render-scale needs a number")]
    [InlineData(new[] { "--render-scale", "Infinity" }, "--render-scale needs a number")]
    public void RefusesBadCommandLines(string[] args, string message)
    {
        // Assert.Throws accepts this exact type only, so a FormatException or OverflowException
        // escaping from number parsing would fail the test.
        var e = Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void DataFolderComesFromTheOptionWithTheCacheInsideIt()
    {
        var root = Path.Combine(Path.GetTempPath(), "seasweep-opts-" + Guid.NewGuid().ToString("N"));
        var o = new DesktopOptions { DataDirectory = Path.Combine(root, "save") };
        Assert.Equal(Path.Combine(root, "save"), o.ResolveDataDirectory());
        // The cache follows the chosen data folder, so a run with its own --data does not share a
        // cache with the player's usual one.
        Assert.Equal(Path.Combine(root, "save", "cache"), o.ResolveCacheDirectory());
    }

    [Fact]
    public void DefaultDataFolderIsPerUser()
    {
        var o = new DesktopOptions();
        var data = o.ResolveDataDirectory();
        // A rooted path does not depend on the directory the game is started from.
        Assert.True(Path.IsPathRooted(data));
        Assert.Equal("SeaSweep", Path.GetFileName(data));
        Assert.Equal(Path.Combine(data, "cache"), o.ResolveCacheDirectory());
    }

    /// <summary>The options --help prints and the README's table of options name the same ones.</summary>
    [Fact]
    public void TheReadmeListsEveryOptionOfTheHelpText()
    {
        // Collects the option names found in some lines as a set, so repeats count once. The
        // lookbehind refuses a match that begins inside a word or a longer run of hyphens, and
        // hyphens within a name are kept, so "--render-scale" comes out whole.
        static HashSet<string> Options(IEnumerable<string> lines) => lines
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l, @"(?<![\w-])--[a-z][a-z-]*").Select(m => m.Value))
            .ToHashSet();
        // Only lines that begin with an option count, and only their first word, so an option
        // mentioned inside another one's description is not taken for an entry of its own.
        var help = Options(DesktopOptions.Usage.Split('\n').Where(l => l.TrimStart().StartsWith("--", StringComparison.Ordinal)).Select(l => l.TrimStart().Split(' ')[0]));
        var readme = File.ReadAllLines(Path.Combine(PackageTests.RepoRoot(), "README.md"));
        // FindIndex gives -1 when no line matches, which the next assertion turns into a readable
        // failure.
        var start = Array.FindIndex(readme, l => l.StartsWith("| option |", StringComparison.Ordinal));
        Assert.True(start > 0, "the README has no table of options");
        // Skipping two lines passes the heading row and the separator under it, and the table ends
        // at the first line without a leading pipe. Splitting "| --width | ..." puts the empty
        // text before the first pipe at index 0, so the option's cell is at index 1.
        var table = Options(readme.Skip(start + 2).TakeWhile(l => l.StartsWith('|')).Select(l => l.Split('|')[1]));
        // Two empty sets would compare equal, so these two names prove that the help text was
        // really read.
        Assert.Contains("--help", help);
        Assert.Contains("--width", help);
        // Sets have no dependable order, so both are sorted first; a name missing from either side
        // then fails.
        Assert.Equal(help.Order(), table.Order());
        Assert.Contains("screen units", DesktopOptions.Usage);
    }

    /// <summary>Which runs step 1/60 s a frame whatever the clock says: a run that must play the same again.</summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("--autoplay 60", false)]
    [InlineData("--seed 7", false)]
    [InlineData("--autoplay 60 --seed 7", true)]
    [InlineData("--frames 240", true)]
    [InlineData("--tour /tmp/t", true)]
    public void SeededBotsToursAndCountedFramesStepAFixedTime(string args, bool fixedStep) =>
        Assert.Equal(fixedStep, DesktopHost.StepsFixed(DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries))));
}
