/*
 * Runs the packaging script once for three platforms into a temporary folder, then checks what it
 * made: file lists, program headers, archives, icons and, for Linux, a real start of the game.
 * xUnit builds the PackagedBuilds fixture before the tests and hands the same one to each of them.
 * On a system other than Linux the fixture only records a reason, and the tests skip on it; a
 * script that fails throws instead, so the tests fail. The static helpers RepoRoot and Run serve
 * both the fixture and the tests. Some tests write homes and a screenshot into the shared folder,
 * which the fixture deletes at the end.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Xml.Linq;
using SeaSweep.Game.Art.Fonts;
using SkiaSharp;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// The packaging script's builds, made once for the tests of this class: the Linux build in full,
/// Windows and one macOS build for their layout (the other macOS build differs only in its CPU).
/// </summary>
public sealed class PackagedBuilds : IDisposable
{
    /// <summary>
    /// These names go to the script as arguments and come back as the folder suffixes that Folder
    /// looks for, so the names the tests use must be among them.
    /// </summary>
    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64"];

    public string Dist { get; } = "";
    /// <summary>
    /// Null when the builds were made, otherwise the reason the tests give for skipping.
    /// </summary>
    public string? Failure { get; }

    public PackagedBuilds()
    {
        if (!OperatingSystem.IsLinux()) { Failure = "the builds are made on Linux"; return; }
        Dist = Directory.CreateTempSubdirectory("seasweep-package-").FullName;
        // The script learns its output folder through SEASWEEP_DIST, the same folder that Folder
        // searches later.
        var (built, log) = PackageTests.Run("bash", [Path.Combine(PackageTests.RepoRoot(), "scripts", "package.sh"), .. Platforms], TimeSpan.FromMinutes(12),
            new Dictionary<string, string> { ["SEASWEEP_DIST"] = Dist });
        if (built != 0) throw new InvalidOperationException("package.sh failed: " + log);
    }

    /// <summary>
    /// The star stands for whatever the script puts between the name and the platform. Only
    /// directories are matched, so the archives beside them do not count, and Single throws when
    /// there is no match or more than one.
    /// </summary>
    public string Folder(string platform) => Directory.GetDirectories(Dist, "SeaSweep-*-" + platform).Single();

    public void Dispose()
    {
        // Nothing was created when the constructor returned early, so there is nothing to delete.
        if (Dist.Length == 0) return;
        try { Directory.Delete(Dist, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The downloadable builds: each one's layout as its system expects it, and the Linux one started with no .NET and no system fonts.</summary>
public class PackageTests(PackagedBuilds builds) : IClassFixture<PackagedBuilds>
{
    /// <summary>
    /// Climbs from the test binaries' folder until one holds SeaSweep.slnx. Above the file system's
    /// root the parent is null, which ends the loop and throws.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SeaSweep.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard error first and standard
    /// output after it. A non-zero exit is left to the caller to judge; only running past the limit
    /// throws, after the whole process tree is killed.
    /// </summary>
    internal static (int exit, string output) Run(string program, IEnumerable<string> args, TimeSpan limit, IDictionary<string, string>? env = null, bool cleanEnvironment = false)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Clearing comes before the given variables are set, so the child sees those alone.
        // Without it they are added to the inherited ones or replace them.
        if (cleanEnvironment) psi.Environment.Clear();
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs, because a long build log could fill an
        // unread pipe and stall it until the limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {limit}: {stderr.Result}");
        }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>
    /// Must come first in a test: without builds, Folder has no directory to search.
    /// </summary>
    private void SkipUnlessBuilt() => Skip.If(builds.Failure != null, builds.Failure);

    /// <summary>What every build shares: the fonts inside the game, their licence beside it, no debug symbols, no other system's files.</summary>
    [SkippableTheory]
    [InlineData("linux-x64", "lib", new[] { ".dylib", ".exe" })]
    [InlineData("win-x64", "", new[] { ".so", ".dylib" })]
    [InlineData("osx-arm64", "SeaSweep.app/Contents/MacOS", new[] { ".so", ".exe" })]
    public void EveryBuildCarriesTheFontsAndOnlyItsOwnSystemsFiles(string platform, string programFolder, string[] foreign)
    {
        SkipUnlessBuilt();
        var top = builds.Folder(platform);
        var files = Directory.GetFiles(top, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(files, f => foreign.Any(ext => f.EndsWith(ext, StringComparison.OrdinalIgnoreCase)));
        // Names that must not be shipped: a separate server program and a .cmd launcher.
        Assert.DoesNotContain(files, f => Path.GetFileName(f) is "SeaSweep.Server" or "SeaSweep.Server.exe" or "SeaSweep.cmd");
        var program = Path.Combine(top, programFolder);
        // The fonts are looked for as resources inside the game's own library, so loose font files
        // in the folder would not satisfy this.
        var resources = BinaryHeaders.ManifestResources(Path.Combine(program, "SeaSweep.Game.dll"));
        Assert.All(ShippedFonts.All, font => Assert.Contains("Content/Fonts/" + font, resources));
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(program, "NanumFonts-OFL.txt")));
    }

    [SkippableFact]
    public void TheWindowsBuildIsAZipWithAWindowedSeaSweepExeWithIconAndVersion()
    {
        SkipUnlessBuilt();
        var top = builds.Folder("win-x64");
        var exe = Path.Combine(top, "SeaSweep.exe");
        Assert.True(File.Exists(exe), "SeaSweep.exe is missing");
        Assert.False(File.Exists(Path.Combine(top, "SeaSweep.Desktop.exe")), "the program is there twice");
        // The subsystem in the program's header decides whether Windows opens a console with it;
        // the GUI value means it does not.
        var (subsystem, resources) = BinaryHeaders.WindowsProgram(exe);
        Assert.Equal(BinaryHeaders.WindowsGui, subsystem);
        Assert.Contains(BinaryHeaders.IconResource, resources);
        Assert.Contains(BinaryHeaders.IconGroupResource, resources);
        Assert.Contains(BinaryHeaders.VersionResource, resources);
        // The product version may carry build details after a plus sign, so 1.2.3+abc is compared
        // as 1.2.3.
        Assert.Equal(DesktopHost.AppVersion(), BinaryHeaders.VersionString(exe, "ProductVersion")?.Split('+')[0]);
        Assert.Equal("SeaSweep", BinaryHeaders.VersionString(exe, "ProductName"));
        // The native libraries for the window, the drawing and SQLite, and the .NET runtime
        // itself, which lets the game start where .NET is not installed.
        Assert.All(new[] { "raylib.dll", "libSkiaSharp.dll", "e_sqlite3.dll", "coreclr.dll" }, f => Assert.True(File.Exists(Path.Combine(top, f)), f + " is missing"));

        using var zip = ZipFile.OpenRead(top + ".zip");
        var name = Path.GetFileName(top);
        Assert.Contains(zip.Entries, e => e.FullName == name + "/SeaSweep.exe");
        // One common top folder means that unpacking does not scatter files.
        Assert.All(zip.Entries, e => Assert.StartsWith(name + "/", e.FullName));
        Assert.DoesNotContain(zip.Entries, e => e.FullName.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));
    }

    [SkippableFact]
    public void TheMacosBuildIsAZippedSignedAppBundleWithItsIcon()
    {
        SkipUnlessBuilt();
        var contents = Path.Combine(builds.Folder("osx-arm64"), "SeaSweep.app", "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary is a flat list in which each key element is followed by its value, so
        // a key found at index 4 has its value at index 5.
        string Value(string key) => (string)keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(DesktopHost.AppVersion(), Value("CFBundleShortVersionString"));
        // PkgInfo is the four-character package type followed by a four-character creator code,
        // here the question marks that mean none.
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));

        var program = Path.Combine(contents, "MacOS", Value("CFBundleExecutable"));
        var (cpus, signed, needed) = BinaryHeaders.MachO(program);
        // The program must hold the arm64 code alone, while the libraries below may hold other
        // CPUs as well.
        Assert.Equal([BinaryHeaders.MachOArm64], cpus);
        Assert.True(signed, "the program is not signed: Apple silicon refuses to run it");
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "SeaSweep.Desktop.dll")), "the game is not beside its program");
        foreach (var lib in Directory.GetFiles(Path.Combine(contents, "MacOS"), "*.dylib"))
        {
            var (libCpus, libSigned, libNeeds) = BinaryHeaders.MachO(lib);
            Assert.Contains(BinaryHeaders.MachOArm64, libCpus);
            Assert.True(libSigned, Path.GetFileName(lib) + " is not signed");
            // Raises the program's own minimum to the highest any library asks for: 11.0 and then
            // 12.0 leave 12.0, which the plist's value must reach.
            if (libNeeds > needed) needed = libNeeds;
        }
        // The bundle asks for the newest macOS any of its files was built for, so an older one refuses it with a clear word.
        Assert.True(Version.Parse(Value("LSMinimumSystemVersion")) >= needed, $"the bundle says macOS {Value("LSMinimumSystemVersion")}, its libraries need {needed}");
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")), "the window library is missing");

        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", Value("CFBundleIconFile") + ".icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // An icns file opens with four letters and then its whole length as a big-endian number,
        // so a truncated file fails here.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Assert.True(icns.AsSpan().IndexOf("ic10"u8) > 0, "the icon set lacks its 1024-pixel picture");

        using var zip = ZipFile.OpenRead(builds.Folder("osx-arm64") + ".zip");
        var entry = zip.GetEntry("SeaSweep.app/Contents/MacOS/SeaSweep");
        Assert.NotNull(entry);
        // The upper 16 bits hold the Unix file mode, and the mask is octal 111, the execute bits
        // of owner, group and others. Mode 755 leaves 111 and passes; 644 leaves 0 and fails.
        Assert.True(((entry.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the program loses its execute bit in the zip");
        // Unlike the Windows zip, the archive has the bundle itself at its top, with no versioned
        // folder around it.
        Assert.All(zip.Entries, e => Assert.StartsWith("SeaSweep.app/", e.FullName));
    }

    [SkippableFact]
    public void TheLinuxBuildHasADesktopEntryAnIconAndItsRuntimeInLib()
    {
        SkipUnlessBuilt();
        var top = builds.Folder("linux-x64");
        Assert.True(File.Exists(top + ".tar.gz"), "the archive is missing");
        // The ELF program lies in lib, while the SeaSweep at the top level is what a player
        // starts, so the execute bit is checked there.
        Assert.True(BinaryHeaders.IsElf(Path.Combine(top, "lib", "SeaSweep")), "lib/SeaSweep is not the program");
        Assert.All(new[] { "libraylib.so", "libcoreclr.so", "libSkiaSharp.so", "libe_sqlite3.so" }, f => Assert.True(File.Exists(Path.Combine(top, "lib", f)), f + " is missing"));
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(Path.Combine(top, "SeaSweep")).HasFlag(UnixFileMode.UserExecute));
        // The top level is what a player reads: a handful of files, the runtime out of the way.
        Assert.True(Directory.GetFileSystemEntries(top).Length <= 8, "the folder's top level is crowded: " + string.Join(", ", Directory.GetFileSystemEntries(top).Select(Path.GetFileName)));

        var entry = File.ReadAllLines(Path.Combine(top, "seasweep.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=SeaSweep", entry);
        // Exactly one Icon line is expected. The range cuts off its prefix, and what remains, with
        // .png added, names a picture in the top folder.
        var icon = entry.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
        using var png = SKBitmap.Decode(Path.Combine(top, icon + ".png"));
        Assert.NotNull(png);
        Assert.Equal((256, 256), (png.Width, png.Height));

        // The menu entry's installer points the entry at this folder.
        var home = Path.Combine(builds.Dist, "home-entry");
        // HOME points into the shared temporary folder, and XDG_DATA_HOME is overridden so that
        // the machine's own setting cannot send the entry elsewhere. The files are then expected
        // under .local/share of that home.
        var (exit, output) = Run("sh", [Path.Combine(top, "install-desktop-entry.sh")], TimeSpan.FromSeconds(30),
            new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" });
        Assert.True(exit == 0, output);
        var installed = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "seasweep.desktop"));
        // The entry must hold the full path of this folder's launcher, in quotes so that a path
        // with spaces still works.
        Assert.Contains($"Exec=\"{Path.Combine(top, "SeaSweep")}\"", installed);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "seasweep.png")));
    }

    /// <summary>
    /// Started from its archive's folder in a mount namespace where the system's font folders are
    /// empty, with no dotnet on PATH and a home of its own: it draws the Korean login screen and
    /// writes nothing outside its data folder.
    /// </summary>
    [SkippableFact]
    public void TheLinuxBuildPlaysWithNoDotnetAndNoSystemFontsAndWritesOnlyItsDataFolder()
    {
        SkipUnlessBuilt();
        Skip.If(!File.Exists("/usr/bin/xvfb-run"), "xvfb-run is not installed (Debian package xvfb)");
        // Tries the harmless program true in a new mount namespace first, so a machine that
        // forbids it skips the test rather than failing it.
        Skip.If(Run("unshare", ["-m", "true"], TimeSpan.FromSeconds(10)).exit != 0, "no mount namespace can be made here (needs root)");
        var top = builds.Folder("linux-x64");
        var home = Path.Combine(builds.Dist, "home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(builds.Dist, "login.png");
        // Covers each font folder that exists with an empty file system. The mounts are made
        // inside the new namespace, so the rest of the machine keeps its fonts.
        var hide = string.Join("; ", new[] { "/usr/share/fonts", "/usr/local/share/fonts" }.Where(Directory.Exists).Select(d => $"mount -t tmpfs none {d}"));
        // Exit code 97 is this script's own sign that fonts were still visible. The two arguments
        // after the script text become $0, the launcher, and $1, the screenshot's path; exec lets
        // the exit code of xvfb-run come through as the script's own.
        var script = $"{hide}; [ -z \"$(ls -A /usr/share/fonts)\" ] || exit 97; " +
                     "exec xvfb-run -a -s '-screen 0 1280x1024x24' \"$0\" --frames 90 --screenshot \"$1\"";
        // The environment starts empty, and DOTNET_ROOT names a folder that does not exist, so an
        // installed .NET cannot help. LANG asks for Korean, which the saved LangIndex confirms
        // below. Mesa's shader cache is off because it could write into the home and upset the
        // check for stray files.
        var (exit, err) = Run("unshare", ["-m", "sh", "-c", script, Path.Combine(top, "SeaSweep"), shot], TimeSpan.FromMinutes(3),
            new Dictionary<string, string>
            {
                ["PATH"] = "/usr/bin:/bin", ["HOME"] = home, ["LANG"] = "ko_KR.UTF-8", ["DOTNET_ROOT"] = "/nonexistent",
                ["MESA_SHADER_CACHE_DISABLE"] = "true",
            }, cleanEnvironment: true);
        // Tested before the general exit check, so that a failed mount is not reported as a
        // failure of the game.
        Assert.True(exit != 97, "the system fonts were not hidden");
        Assert.True(exit == 0, $"the packaged game exited with {exit}: {err}");
        Assert.DoesNotContain("could not be loaded", err);
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        var colours = new HashSet<uint>();
        // Looks at every third pixel in each direction, about a ninth of the picture. A blank or
        // plain screen has few distinct colours and stays below the limit.
        for (var y = 0; y < bmp.Height; y += 3)
        for (var x = 0; x < bmp.Width; x += 3)
            colours.Add((uint)bmp.GetPixel(x, y));
        Assert.True(colours.Count > 1500, $"only {colours.Count} distinct colours: not the login screen");

        // Everything the game wrote is in its data folder (the sound system's client keeps its own
        // runtime link under .config/pulse, which is not the game's).
        var data = Path.Combine(home, ".local", "share", "SeaSweep");
        // No --data option was passed, so the game had to choose this folder from HOME by itself.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the default data folder was not used");
        Assert.Contains("\"LangIndex\":0", File.ReadAllText(Path.Combine(data, "prefs.json")));   // the Korean screen was the one drawn
        // Key files here show that the embedded server ran and kept its keys inside the data
        // folder.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "server", "data-protection-keys")));
        // Lists what lies under the home outside the two allowed folders. The slash after each
        // prefix keeps a sibling such as SeaSweep2 from passing as the data folder.
        var outside = Directory.GetFiles(home, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(data + "/", StringComparison.Ordinal) && !f.StartsWith(Path.Combine(home, ".config", "pulse") + "/", StringComparison.Ordinal))
            .ToArray();
        Assert.True(outside.Length == 0, "written outside the data folder: " + string.Join(", ", outside));
    }
}
