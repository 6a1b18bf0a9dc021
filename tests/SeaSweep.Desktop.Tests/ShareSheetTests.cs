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

    private string Picture()
    {
        var p = Path.Combine(dir, "shared3.png");
        File.WriteAllBytes(p, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        return p;
    }

    [Fact]
    public void A_picture_is_saved_in_the_pictures_folder_under_a_free_name_and_the_words_go_to_the_clipboard()
    {
        var clip = new List<string>();
        var pictures = Path.Combine(dir, "Pictures");
        var sheet = new DesktopShareSheet(clip.Add, () => pictures, () => new DateTime(2026, 12, 23, 9, 30, 5));
        var first = sheet.Share(new ShareRequest("Let's clean the sea", "https://example.org/s", Picture()));
        var second = sheet.Share(new ShareRequest(null, null, Picture()));
        Assert.True(first.ok);
        Assert.Equal(Path.Combine(pictures, "SeaSweep", "SeaSweep-20261223-093005.png"), first.savedTo);
        Assert.Equal(Path.Combine(pictures, "SeaSweep", "SeaSweep-20261223-093005-2.png"), second.savedTo);
        Assert.Equal(File.ReadAllBytes(Picture()), File.ReadAllBytes(first.savedTo!));
        Assert.Equal(new[] { "Let's clean the sea https://example.org/s" }, clip);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_the_words_are_still_copied()
    {
        var clip = new List<string>();
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var sheet = new DesktopShareSheet(clip.Add, () => blocked);
        var outcome = sheet.Share(new ShareRequest("words", "https://example.org", Picture()));
        Assert.False(outcome.ok);
        Assert.Null(outcome.savedTo);
        Assert.False(string.IsNullOrEmpty(outcome.error));
        Assert.Equal(new[] { "words https://example.org" }, clip);
    }

    [Fact]
    public void Text_alone_only_goes_to_the_clipboard()
    {
        var clip = new List<string>();
        var outcome = new DesktopShareSheet(clip.Add, () => throw new InvalidOperationException("no folder needed")).Share(new ShareRequest("hi", "https://example.org", null));
        Assert.Equal(new ShareOutcome(true, null, null), outcome);
        Assert.Equal(new[] { "hi https://example.org" }, clip);
    }

    [Fact]
    public void The_pictures_folder_comes_from_xdg_then_user_dirs_then_home()
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Path.Combine(dir, "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        Assert.Equal(Path.Combine(home, "Pictures"), DesktopShareSheet.PicturesFolder(k => env.GetValueOrDefault(k)));
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder"), DesktopShareSheet.PicturesFolder(k => env.GetValueOrDefault(k)));
        env["XDG_PICTURES_DIR"] = Path.Combine(dir, "elsewhere");
        Assert.Equal(Path.Combine(dir, "elsewhere"), DesktopShareSheet.PicturesFolder(k => env.GetValueOrDefault(k)));
    }
}
