
/*
 * Checks that preferences and SafeFile writes reach the disk whole, using real files in temporary
 * folders. Preference tests dispose one runtime and open another on the same folder, so the values
 * read back must come from the file. Tests that make their own folder delete it in a finally
 * block, because a TestEngine removes only a folder it created itself.
 */
namespace SeaSweep.Engine.Tests;

public class StorageTests
{
    [Fact]
    public void PreferencesSurviveANewRuntimeOnTheSameFolder()
    {
        var dir = TestEngine.NewTempDir();
        try
        {
            using (var e = new TestEngine(dir))
            {
                Assert.False(PlayerPrefs.HasKey("bgm"));
                Assert.Equal(-1, PlayerPrefs.GetInt("bgm", -1));
                PlayerPrefs.SetInt("bgm", 0);
                PlayerPrefs.SetInt("lang", 2);
                // The same key is written twice; the later value, 1, is the one expected after
                // reopening.
                PlayerPrefs.SetInt("lang", 1);
                PlayerPrefs.SetInt("best", int.MinValue);
            }
            using (var e = new TestEngine(dir))
            {
                Assert.True(PlayerPrefs.HasKey("bgm"));
                Assert.Equal(0, PlayerPrefs.GetInt("bgm", -1));
                Assert.Equal(1, PlayerPrefs.GetInt("lang"));
                Assert.Equal(int.MinValue, PlayerPrefs.GetInt("best"));
                // Keys are case-sensitive, so "Lang" is not the stored "lang".
                Assert.False(PlayerPrefs.HasKey("Lang"));
            }
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The rows cover text that is not valid JSON, a root that is not an object, and values that
    /// are not a 32-bit integer: 99999999999 exceeds 2147483647. Each must read as a missing key,
    /// giving the caller's default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{\"bgm\": \"loud\"}")]
    [InlineData("{\"bgm\": 1.5}")]
    [InlineData("{\"bgm\": 99999999999}")]
    public void ACorruptPreferencesFileReadsAsEmptyAndIsReplacedOnTheNextWrite(string content)
    {
        using var e = new TestEngine();
        File.WriteAllText(Path.Combine(e.DataDir, "prefs.json"), content);
        Assert.False(PlayerPrefs.HasKey("bgm"));
        Assert.Equal(7, PlayerPrefs.GetInt("bgm", 7));

        PlayerPrefs.SetInt("sfx", 1);
        // Disposes only the runtime, since disposing the engine would delete the folder the next
        // one needs. The engine disposes the same runtime again at the end, so a second Dispose
        // has to be harmless.
        e.Rt.Dispose();
        using var again = new TestEngine(e.DataDir);
        Assert.Equal(1, PlayerPrefs.GetInt("sfx"));
        Assert.False(PlayerPrefs.HasKey("bgm"));
    }

    [Fact]
    public void SafeFileReplacesAnExistingFileWholeAndLeavesNoTemporaryFile()
    {
        var dir = TestEngine.NewTempDir();
        try
        {
            var path = Path.Combine(dir, "record.json");
            // Far longer than its replacement, so any old text left behind the new would fail the
            // comparison.
            File.WriteAllText(path, new string('x', 10_000));
            SafeFile.WriteAllText(path, "{\"level\":3}");
            Assert.Equal("{\"level\":3}", File.ReadAllText(path));
            SafeFile.WriteAllText(path, "한글 기록");
            Assert.Equal("한글 기록", File.ReadAllText(path));
            Assert.Equal([path], Directory.GetFiles(dir));
            // The UTF-8 mark begins with 0xEF, while this text begins with 0xED, so the check can
            // tell them apart.
            Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]); // no byte order mark
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void SafeFileCreatesMissingFolders()
    {
        var dir = TestEngine.NewTempDir();
        try
        {
            // Neither "a" nor "b" exists yet, so more than one level has to be created.
            var path = Path.Combine(dir, "a", "b", "c.txt");
            SafeFile.WriteAllText(path, "hello");
            Assert.Equal("hello", File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFailedWriteLeavesTheOldContentAndNoTemporaryFile()
    {
        var dir = TestEngine.NewTempDir();
        try
        {
            // The target is a folder with a file in it: the final rename fails after the temporary file is written.
            var target = Path.Combine(dir, "save");
            Directory.CreateDirectory(target);
            File.WriteAllText(Path.Combine(target, "inside.txt"), "old");

            Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllText(target, "new"));
            Assert.Equal("old", File.ReadAllText(Path.Combine(target, "inside.txt")));
            // Lists only files directly in the folder, so the target folder is not counted but a
            // temporary file left beside it would be.
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
