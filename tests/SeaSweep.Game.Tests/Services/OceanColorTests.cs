/*
 * Checks how the sea's colours, the sky and the light follow the day's amount of trash and the
 * hour. The tests set UserInfo and the clock first and load the in-game scene afterwards, because
 * the look is applied when the scene starts. After that it changes on the minute refresh, on a
 * direct call, or when the server's answer for today's amount arrives. The water surface, the
 * light and the render settings are read back to see which look is in force.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

public class OceanColorTests
{
    private static (OceanColor ocean, WaterSurface water, Light light) Scene(GameWorld w)
    {
        w.Load(InGameScene.Name);
        var ocean = GameObject.FindObjectOfType<OceanColor>()!;
        return (ocean, ocean.WaterSurface!, ocean.Light!);
    }

    /// <summary>
    /// Each 500 of the amount moves the look one step from 4, the murkiest, to 0: 499 gives 4, 500
    /// gives 3, 1499 gives 2, and from 2000 on it stays at 0. Night runs from 19:00 through 6:59,
    /// so the rows sit on both sides of each border.
    /// </summary>
    [Theory]
    [InlineData(499, 18, 59, false, 4)]
    [InlineData(499, 19, 0, true, 4)]
    [InlineData(500, 7, 0, false, 3)]
    [InlineData(999, 6, 59, true, 3)]
    [InlineData(1000, 12, 0, false, 2)]
    [InlineData(1499, 0, 0, true, 2)]
    [InlineData(1500, 23, 59, true, 1)]
    [InlineData(1999, 12, 0, false, 1)]
    [InlineData(2000, 12, 0, false, 0)]
    [InlineData(25000, 3, 0, true, 0)]
    public void TheLookFollowsTheDaysAmountAndTheHour(int amount, int hour, int minute, bool night, int look)
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, hour, minute, 0));
        UserInfo.Instance.CurrentAmount = amount;
        var (ocean, water, light) = Scene(w);
        var expected = (night ? ocean.NightMaterials : ocean.DayMaterials)[look];
        Assert.Equal(expected.DeepColor, water.DeepColor);
        Assert.Equal(expected.Dirt, water.Dirt);
        Assert.Equal(night ? 0f : 1.02f, light.Intensity);
        var sky = night ? ocean.NightMaterial : ocean.DayMaterial;
        Assert.Equal(sky.SkyTop, w.Runtime.Render.SkyTop);
        Assert.Equal(night, w.Runtime.Render.Moon);
    }

    [Fact]
    public void TheLooksRunFromClearToMurky()
    {
        foreach (var looks in new[] { OceanLooks.Day, OceanLooks.Night })
        {
            Assert.Equal(5, looks.Length);
            // The comparison is strict, so two neighbouring looks with equal dirt would fail.
            for (var i = 1; i < 5; i++) Assert.True(looks[i].Dirt > looks[i - 1].Dirt);
            Assert.Equal(0f, looks[0].Dirt);
        }
    }

    [Fact]
    public void ItAppliesAgainOnceAMinuteSoDuskAndACleanerSeaShowWhilePlaying()
    {
        // This clock stands still until Set is called, while Seconds moves game time, so the hour
        // and the refresh interval can be changed separately.
        var clock = new FixedClock(new DateTime(2026, 12, 22, 18, 59, 30));
        using var w = new GameWorld();
        w.Runtime.Clock = clock;
        UserInfo.Instance.CurrentAmount = 480;
        var (ocean, water, light) = Scene(w);
        Assert.Equal(ocean.DayMaterials[4].DeepColor, water.DeepColor);
        clock.Set(new DateTime(2026, 12, 22, 19, 0, 0));
        UserInfo.Instance.CurrentAmount = 520;
        w.Seconds(59f);
        // The clock already says 19:00 and the amount is 520, yet after 59 seconds the day look 4
        // still holds. The next 1.05 seconds pass the minute, and both changes show together as
        // night look 3.
        Assert.Equal(1.02f, light.Intensity);
        Assert.Equal(ocean.DayMaterials[4].DeepColor, water.DeepColor);
        w.Seconds(1.05f);
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(ocean.NightMaterials[3].DeepColor, water.DeepColor);
    }

    [Fact]
    public void ANegativeAmountChangesTheSkyAndLightButKeepsTheSea()
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, 22, 0, 0));
        UserInfo.Instance.CurrentAmount = 2000;
        var (ocean, water, light) = Scene(w);
        // The scene started at night with 2000, which is look 0. With -5 and a morning clock the
        // direct call turns the light and sky to day, while the water keeps the night colour it
        // had.
        UserInfo.Instance.CurrentAmount = -5;
        w.Runtime.Clock = new FixedClock(new DateTime(2026, 12, 22, 10, 0, 0));
        ocean.SetTimeOceanColor();
        Assert.Equal(ocean.NightMaterials[0].DeepColor, water.DeepColor);
        Assert.Equal(1.02f, light.Intensity);
        Assert.False(w.Runtime.Render.Moon);
    }

    [Fact]
    public void TodaysAmountArrivingAfterTheSeaStartedShowsAtOnceNotAMinuteLater()
    {
        using var server = new SeaSweep.Game.Tests.Net.LiveServer();
        // The server counts its own (UTC) day, so the game's clock is today's.
        using var w = new GameWorld(DateTime.UtcNow);
        SeaSweep.Game.Net.Url.Instance.BaseUrl = server.BaseUrl;
        server.SignIn(w, "ocean-player", "Tide");
        var userNo = System.Text.Json.JsonDocument.Parse(SeaSweep.Game.Tests.Net.LiveServer.Wait(w,
            SeaSweep.Game.Net.ServerConnect.Request("GET", SeaSweep.Game.Net.Url.Instance.Info, new SeaSweep.Game.Net.FieldMap()))!)
            .RootElement.GetProperty("userinfo").GetProperty("user_no").GetString()!;
        UserInfo.Instance.UserNo = userNo;
        // The amount is stored on the server under the signed-in player's number before the scene
        // loads, so the later fetch has 1200 to return.
        SeaSweep.Game.Tests.Net.LiveServer.Wait(w, SeaSweep.Game.Net.ServerConnect.Request("POST", SeaSweep.Game.Net.Url.Instance.Trash,
            new SeaSweep.Game.Net.FieldMap { { "user_no", userNo }, { "today_amount", "1200" } }));

        // The sea starts before the login's fetch of today's amount has answered.
        UserInfo.Instance.CurrentAmount = 0;
        var (ocean, water, _) = Scene(w);
        // This test runs at the real time of day, so the expected set is picked with the game's
        // own night rule.
        var looks = OceanColor.IsNight(Clock.Now.Hour) ? ocean.NightMaterials : ocean.DayMaterials;
        Assert.Equal(looks[4].DeepColor, water.DeepColor);
        SeaSweep.Game.Tests.Net.LiveServer.Wait(w, SeaSweep.Game.Net.ServerCalls.Instance.GetDailyTrashAmount());
        Assert.Equal(1200, UserInfo.Instance.CurrentAmount);
        // No game time has passed: the look follows the answer itself.
        Assert.Equal(looks[2].DeepColor, water.DeepColor);
        // 1200 holds two full steps of 500, so the look moves from 4 to 2.
        Assert.Equal(looks[2].Dirt, water.Dirt);
    }
}
