using System.Text.Json;
using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;

namespace SeaSweep.Desktop.Tests;

/// <summary>The bot from the first screen against the real server on loopback, signing in the way a player does.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class AutoplayServerTests
{
    [Fact]
    public void A_new_player_is_signed_in_walked_to_the_sea_and_the_closing_line_reports_what_the_server_holds()
    {
        using var game = new LiveGame();
        var bot = new Autoplay(600);

        Assert.True(bot.PlayUntil(game.runtime, () => bot.processed >= 1, 200),
            $"scenes {string.Join(" → ", bot.scenes)}, {bot.collected} collected from {bot.throws} throws");
        Assert.Equal(["Boot", "Login", "Title", "Tutorial", "InGame"], bot.scenes.Distinct());
        // The sign-in went through the Google button, the games-service profile and the server's token.
        Assert.True(File.Exists(Path.Combine(game.dataDir, "access_token.json")));
        Assert.False(string.IsNullOrEmpty(UserInfo.Instance.user_no));

        var line = JsonDocument.Parse(bot.Report(game.runtime)).RootElement;
        Assert.Equal(UserInfo.Instance.GetCycle(), line.GetProperty("server_cycle").GetInt32());
        Assert.True(line.GetProperty("cycle_credited").GetInt32() > 0);
        Assert.True(line.GetProperty("server_today_amount").GetInt32() >= line.GetProperty("cycle_credited").GetInt32());
    }
}
