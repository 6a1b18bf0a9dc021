/*
 * Checks where the game takes its outside addresses from: the settings file shipped with the
 * build, overridden by a file in the world's data folder. The tests write that file after creating
 * the world, which owns the folder, and before the first address is read. A value that cannot be
 * used leaves the shipped one in force.
 */
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Settings;

/// <summary>The outside addresses are settings: the build's file, and a file in the data folder over it.</summary>
public sealed class GameLinksTests
{
    /// <summary>
    /// The expected address is read from the shipped file itself, so changing that file does not
    /// break the tests.
    /// </summary>
    private static string Shipped(string name) =>
        JsonDocument.Parse(ContentResources.ReadShipped(GameLinks.ShippedFile)).RootElement.GetProperty(name).GetString()!;

    [Fact]
    public void WithoutAFileInTheDataFolderTheBuildsSettingsHold()
    {
        using var w = new GameWorld();
        Assert.StartsWith("https://", Shipped("store"));
        Assert.Equal(Shipped("store"), GameLinks.StoreUrl);
        Assert.Equal("", GameLinks.LangTableUrl);
    }

    [Fact]
    public void ALinksFileInTheDataFolderChangesTheStorePageTheUpdatePopupOpens()
    {
        using var w = new GameWorld();
        File.WriteAllText(Path.Combine(w.DataDir, GameLinks.FileName), """{"store":"https://store.example/seasweep","lang_table":"https://sheet.example/export?format=tsv"}""");
        var login = new GameObject("Login").AddComponent<Login>();
        login.OpenPlayStore();
        // The popup's button is followed to the addresses the platform was asked to open, which
        // shows that the override reaches the caller.
        Assert.Equal(["https://store.example/seasweep"], w.Runtime.App.OpenedUrls);
        Assert.Equal("https://sheet.example/export?format=tsv", GameLinks.LangTableAddress);
    }

    /// <summary>
    /// An empty address falls back with no log line demanded, so its row passes null. The last two
    /// rows differ in kind: one is cut-off JSON, the other is valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("""{"store":"javascript:alert(1)"}""", "is not an http or https address")]
    [InlineData("""{"store":"/etc/passwd"}""", "is not an http or https address")]
    [InlineData("""{"store":""}""", null)]
    [InlineData("""{"store":""", "is not a JSON object")]
    [InlineData("""["https://store.example"]""", "is not a JSON object")]
    public void ABadSettingIsRefusedWithALogLineAndTheBuildsAddressStays(string file, string? logged)
    {
        using var w = new GameWorld();
        GameLog.Clear();
        File.WriteAllText(Path.Combine(w.DataDir, GameLinks.FileName), file);
        Assert.Equal(Shipped("store"), GameLinks.StoreUrl);
        // The log is searched only after StoreUrl has been read, and the line must name the file
        // as well as the reason.
        if (logged != null) Assert.Contains(GameLog.Recent(), l => l.Contains(logged) && l.Contains(GameLinks.FileName));
    }

    [Fact]
    public void EachRunReadsItsOwnDataFolder()
    {
        using (var w = new GameWorld())
        {
            File.WriteAllText(Path.Combine(w.DataDir, GameLinks.FileName), """{"store":"https://one.example"}""");
            Assert.Equal("https://one.example", GameLinks.StoreUrl);
        }
        // The second world has its own data folder without a links file, so an address remembered
        // from the first would show here.
        using var next = new GameWorld();
        Assert.Equal(Shipped("store"), GameLinks.StoreUrl);
    }
}
