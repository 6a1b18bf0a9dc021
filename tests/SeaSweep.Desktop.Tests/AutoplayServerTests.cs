using System.Text.Json;
using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;

namespace SeaSweep.Desktop.Tests;

/// <summary>The bot from the first screen against the real server on loopback, signing in the way a player does.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class AutoplayServerTests
{
    [Fact]
    public void ANewPlayerIsSignedInWalkedToTheSeaAndTheClosingLineReportsWhatTheServerHolds()
    {
        using var game = new LiveGame();
        var bot = new Autoplay(600);

        Assert.True(bot.PlayUntil(game.Runtime, () => bot.Processed >= 1, 200),
            $"scenes {string.Join(" → ", bot.Scenes)}, {bot.Collected} collected from {bot.Throws} throws");
        Assert.Equal(["Boot", "Login", "Title", "Tutorial", "InGame"], bot.Scenes.Distinct());
        // The sign-in went through the Google button, the games-service profile and the server's token.
        Assert.True(File.Exists(Path.Combine(game.DataDir, "access_token.json")));
        Assert.False(string.IsNullOrEmpty(UserInfo.Instance.UserNo));

        var line = JsonDocument.Parse(bot.Report(game.Runtime)).RootElement;
        Assert.Equal(UserInfo.Instance.GetCycle(), line.GetProperty("server_cycle").GetInt32());
        Assert.True(line.GetProperty("cycle_credited").GetInt32() > 0);
        Assert.True(line.GetProperty("server_today_amount").GetInt32() >= line.GetProperty("cycle_credited").GetInt32());
    }
}
