using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Settings;

/// <summary>The outside addresses are settings: the build's file, and a file in the data folder over it.</summary>
public sealed class GameLinksTests
{
    private static string Shipped(string name) =>
        JsonDocument.Parse(ContentResources.ReadShipped(GameLinks.ShippedFile)).RootElement.GetProperty(name).GetString()!;

    [Fact]
    public void Without_a_file_in_the_data_folder_the_builds_settings_hold()
    {
        using var w = new GameWorld();
        Assert.StartsWith("https://", Shipped("store"));
        Assert.Equal(Shipped("store"), GameLinks.storeUrl);
        Assert.Equal("", GameLinks.langTableUrl);
    }

    [Fact]
    public void A_links_file_in_the_data_folder_changes_the_store_page_the_update_popup_opens()
    {
        using var w = new GameWorld();
        File.WriteAllText(Path.Combine(w.dataDir, GameLinks.FileName), """{"store":"https://store.example/seasweep","lang_table":"https://sheet.example/export?format=tsv"}""");
        var login = new GameObject("Login").AddComponent<Login>();
        login.OpenPlayStore();
        Assert.Equal(["https://store.example/seasweep"], w.runtime.app.openedUrls);
        Assert.Equal("https://sheet.example/export?format=tsv", GameLinks.LangTableAddress);
    }

    [Theory]
    [InlineData("""{"store":"javascript:alert(1)"}""", "is not an http or https address")]
    [InlineData("""{"store":"/etc/passwd"}""", "is not an http or https address")]
    [InlineData("""{"store":""}""", null)]
    [InlineData("""{"store":""", "is not a JSON object")]
    [InlineData("""["https://store.example"]""", "is not a JSON object")]
    public void A_bad_setting_is_refused_with_a_log_line_and_the_builds_address_stays(string file, string? logged)
    {
        using var w = new GameWorld();
        GameLog.Clear();
        File.WriteAllText(Path.Combine(w.dataDir, GameLinks.FileName), file);
        Assert.Equal(Shipped("store"), GameLinks.storeUrl);
        if (logged != null) Assert.Contains(GameLog.Recent(), l => l.Contains(logged) && l.Contains(GameLinks.FileName));
    }

    [Fact]
    public void Each_run_reads_its_own_data_folder()
    {
        using (var w = new GameWorld())
        {
            File.WriteAllText(Path.Combine(w.dataDir, GameLinks.FileName), """{"store":"https://one.example"}""");
            Assert.Equal("https://one.example", GameLinks.storeUrl);
        }
        using var next = new GameWorld();
        Assert.Equal(Shipped("store"), GameLinks.storeUrl);
    }
}
