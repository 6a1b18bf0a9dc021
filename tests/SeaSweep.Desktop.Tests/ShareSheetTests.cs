/*
 * Runs DesktopShareSheet inside a temporary folder, with the clipboard and the pictures folder
 * handed in as delegates so the results can be read back. xUnit builds a new instance for each
 * test, so the constructor and Dispose give each one a folder of its own. The last test leaves the
 * sheet aside and checks only how the pictures folder is chosen.
 */
using SeaSweep.Desktop.Platform;
using SeaSweep.Game.Platform.Share;

namespace SeaSweep.Desktop.Tests;

public sealed class ShareSheetTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "seasweep-share-" + Guid.NewGuid().ToString("N"));

    public ShareSheetTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the same bytes to the same path on each call, so a later call can also serve as the
    /// expected content.
    /// </summary>
    private string Picture()
    {
        var p = Path.Combine(dir, "shared3.png");
        File.WriteAllBytes(p, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        return p;
    }

    [Fact]
    public void APictureIsSavedInThePicturesFolderUnderAFreeNameAndTheWordsGoToTheClipboard()
    {
        var clip = new List<string>();
        var pictures = Path.Combine(dir, "Pictures");
        // The clock is fixed, so both shares ask for the name 20261223-093005; the second finds it
        // taken and gets "-2".
        var sheet = new DesktopShareSheet(clip.Add, () => pictures, () => new DateTime(2026, 12, 23, 9, 30, 5));
        var first = sheet.Share(new ShareRequest("Let's clean the sea", "https://example.org/s", Picture()));
        var second = sheet.Share(new ShareRequest(null, null, Picture()));
        Assert.True(first.Ok);
        Assert.Equal(Path.Combine(pictures, "SeaSweep", "SeaSweep-20261223-093005.png"), first.SavedTo);
        Assert.Equal(Path.Combine(pictures, "SeaSweep", "SeaSweep-20261223-093005-2.png"), second.SavedTo);
        Assert.Equal(File.ReadAllBytes(Picture()), File.ReadAllBytes(first.SavedTo!));
        // The second share had neither words nor link, so it adds no clipboard entry.
        Assert.Equal(new[] { "Let's clean the sea https://example.org/s" }, clip);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedAndTheWordsAreStillCopied()
    {
        var clip = new List<string>();
        // A plain file at this path makes creating a folder there fail, without relying on the
        // user's permissions.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var sheet = new DesktopShareSheet(clip.Add, () => blocked);
        var outcome = sheet.Share(new ShareRequest("words", "https://example.org", Picture()));
        Assert.False(outcome.Ok);
        Assert.Null(outcome.SavedTo);
        Assert.False(string.IsNullOrEmpty(outcome.Error));
        Assert.Equal(new[] { "words https://example.org" }, clip);
    }

    [Fact]
    public void TextAloneOnlyGoesToTheClipboard()
    {
        var clip = new List<string>();
        // The folder delegate throws, so a successful outcome without an error shows that no
        // folder was asked for.
        var outcome = new DesktopShareSheet(clip.Add, () => throw new InvalidOperationException("no folder needed")).Share(new ShareRequest("hi", "https://example.org", null));
        Assert.Equal(new ShareOutcome(true, null, null), outcome);
        Assert.Equal(new[] { "hi https://example.org" }, clip);
    }

    [Fact]
    public void ThePicturesFolderComesFromXdgThenUserDirsThenHome()
    {
        // The XDG rules concern Linux, so on other systems the test ends here.
        if (!OperatingSystem.IsLinux()) return;
        var home = Path.Combine(dir, "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // The lambdas read this dictionary at call time. Sources are added from weakest to
        // strongest: HOME alone gives Pictures, the user-dirs file then gives Bilder, and the
        // environment variable finally wins over the file.
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        Assert.Equal(Path.Combine(home, "Pictures"), DesktopShareSheet.PicturesFolder(k => env.GetValueOrDefault(k)));
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder"), DesktopShareSheet.PicturesFolder(k => env.GetValueOrDefault(k)));
        env["XDG_PICTURES_DIR"] = Path.Combine(dir, "elsewhere");
        Assert.Equal(Path.Combine(dir, "elsewhere"), DesktopShareSheet.PicturesFolder(k => env.GetValueOrDefault(k)));
    }
}
