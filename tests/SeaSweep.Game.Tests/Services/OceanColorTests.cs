using SeaSweep.Game.Data;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

public class OceanColorTests
{
    private static (OceanColor ocean, WaterSurface water, Light light) Scene(GameWorld w)
    {
        w.Load(InGameScene.Name);
        var ocean = GameObject.FindObjectOfType<OceanColor>()!;
        return (ocean, ocean.lender!, ocean.light!);
    }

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
    public void The_look_follows_the_days_amount_and_the_hour(int amount, int hour, int minute, bool night, int look)
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, hour, minute, 0));
        UserInfo.Instance.current_amount = amount;
        var (ocean, water, light) = Scene(w);
        var expected = (night ? ocean.nightMaterials : ocean.dayMaterials)[look];
        Assert.Equal(expected.deepColor, water.deepColor);
        Assert.Equal(expected.dirt, water.dirt);
        Assert.Equal(night ? 0f : 1.02f, light.intensity);
        var sky = night ? ocean.nightMaterial : ocean.dayMaterial;
        Assert.Equal(sky.skyTop, w.runtime.render.skyTop);
        Assert.Equal(night, w.runtime.render.moon);
    }

    [Fact]
    public void The_looks_run_from_clear_to_murky()
    {
        foreach (var looks in new[] { OceanLooks.Day, OceanLooks.Night })
        {
            Assert.Equal(5, looks.Length);
            for (var i = 1; i < 5; i++) Assert.True(looks[i].dirt > looks[i - 1].dirt);
            Assert.Equal(0f, looks[0].dirt);
        }
    }

    [Fact]
    public void It_applies_again_once_a_minute_so_dusk_and_a_cleaner_sea_show_while_playing()
    {
        var clock = new FixedClock(new DateTime(2026, 12, 22, 18, 59, 30));
        using var w = new GameWorld();
        w.runtime.clock = clock;
        UserInfo.Instance.current_amount = 480;
        var (ocean, water, light) = Scene(w);
        Assert.Equal(ocean.dayMaterials[4].deepColor, water.deepColor);
        clock.Set(new DateTime(2026, 12, 22, 19, 0, 0));
        UserInfo.Instance.current_amount = 520;
        w.Seconds(59f);
        Assert.Equal(1.02f, light.intensity);
        Assert.Equal(ocean.dayMaterials[4].deepColor, water.deepColor);
        w.Seconds(1.05f);
        Assert.Equal(0f, light.intensity);
        Assert.Equal(ocean.nightMaterials[3].deepColor, water.deepColor);
    }

    [Fact]
    public void A_negative_amount_changes_the_sky_and_light_but_keeps_the_sea()
    {
        using var w = new GameWorld(new DateTime(2026, 12, 22, 22, 0, 0));
        UserInfo.Instance.current_amount = 2000;
        var (ocean, water, light) = Scene(w);
        UserInfo.Instance.current_amount = -5;
        w.runtime.clock = new FixedClock(new DateTime(2026, 12, 22, 10, 0, 0));
        ocean.SetTimeOceanColor();
        Assert.Equal(ocean.nightMaterials[0].deepColor, water.deepColor);
        Assert.Equal(1.02f, light.intensity);
        Assert.False(w.runtime.render.moon);
    }

    [Fact]
    public void Todays_amount_arriving_after_the_sea_started_shows_at_once_not_a_minute_later()
    {
        using var server = new SeaSweep.Game.Tests.Net.LiveServer();
        // The server counts its own (UTC) day, so the game's clock is today's.
        using var w = new GameWorld(DateTime.UtcNow);
        SeaSweep.Game.Net.Url.Name.baseUrl = server.baseUrl;
        server.SignIn(w, "ocean-player", "Tide");
        var userNo = System.Text.Json.JsonDocument.Parse(SeaSweep.Game.Tests.Net.LiveServer.Wait(w,
            SeaSweep.Game.Net.ServerConnect.Request("GET", SeaSweep.Game.Net.Url.Name.Info, new SeaSweep.Game.Net.FieldMap()))!)
            .RootElement.GetProperty("userinfo").GetProperty("user_no").GetString()!;
        UserInfo.Instance.user_no = userNo;
        SeaSweep.Game.Tests.Net.LiveServer.Wait(w, SeaSweep.Game.Net.ServerConnect.Request("POST", SeaSweep.Game.Net.Url.Name.Trash,
            new SeaSweep.Game.Net.FieldMap { { "user_no", userNo }, { "today_amount", "1200" } }));

        // The sea starts before the login's fetch of today's amount has answered.
        UserInfo.Instance.current_amount = 0;
        var (ocean, water, _) = Scene(w);
        var looks = OceanColor.IsNight(Clock.Now.Hour) ? ocean.nightMaterials : ocean.dayMaterials;
        Assert.Equal(looks[4].deepColor, water.deepColor);
        SeaSweep.Game.Tests.Net.LiveServer.Wait(w, SeaSweep.Game.Net.CollectionManager.Instance.GetDailyTrashAmount());
        Assert.Equal(1200, UserInfo.Instance.current_amount);
        // No game time has passed: the look follows the answer itself.
        Assert.Equal(looks[2].deepColor, water.deepColor);
        Assert.Equal(looks[2].dirt, water.dirt);
    }
}
