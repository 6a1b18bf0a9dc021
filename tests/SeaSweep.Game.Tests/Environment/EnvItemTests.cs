using SeaSweep.Game.Data;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Net;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Environment;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The sky view's environment panel: counts, spending, cooldowns, day and night offers.</summary>
public class EnvItemTests
{
    private static (GameWorld w, UIEnvPopUp panel) Sea(int hour, int minute = 0)
    {
        var w = new GameWorld(new DateTime(2026, 12, 22, hour, minute, 0));
        w.Load("InGame");
        var panel = GameObject.FindObjectOfType<UIEnvPopUp>(includeInactive: true)!;
        // The panel shows in the sky view; its entries' timed steps run while it shows.
        panel.gameObject.SetActive(true);
        w.Frames(1);
        return (w, panel);
    }

    private static UiEnvItemFin Entry(UIEnvPopUp panel, string code) => panel.enviItems.Single(e => e.envItemCode == code);

    [Theory]
    [InlineData(18, 59, true)]
    [InlineData(19, 0, false)]
    [InlineData(9, 59, false)]
    [InlineData(10, 0, true)]
    public void Day_items_and_night_items_are_offered_by_the_hour_the_panel_was_built(int hour, int minute, bool day)
    {
        var (w, panel) = Sea(hour, minute);
        using (w)
        {
            Assert.Equal(7, panel.enviItems.Count);
            Assert.Equal(day, Entry(panel, UiEnvItemFin.CloudsCode).offeredNow);
            Assert.Equal(day, Entry(panel, UiEnvItemFin.Birds).offeredNow);
            Assert.Equal(!day, Entry(panel, UiEnvItemFin.Constellation).offeredNow);
            Assert.Equal(!day, Entry(panel, UiEnvItemFin.ShootingStarsCode).offeredNow);
            foreach (var always in new[] { UiEnvItemFin.Dolphin, UiEnvItemFin.PenguinCode, UiEnvItemFin.Fish })
                Assert.True(Entry(panel, always).offeredNow);
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(22)]
    public void Every_entry_is_named_in_the_players_language_under_its_picture(int hour)
    {
        var (w, panel) = Sea(hour);
        using (w)
        {
            var manager = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
            var env = DataManager.LoadEnvItems().ToDictionary(d => d.index);
            foreach (var lang in new[] { 0, 1 })
            {
                manager.SetLangIndex(lang);
                w.Frames(1);
                foreach (var e in panel.enviItems.Where(e => e.gameObject.activeInHierarchy))
                {
                    var key = int.Parse(env[e.envItemCode].langIndex_name, System.Globalization.CultureInfo.InvariantCulture);
                    Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Text(key, lang), e.nameText!.text);
                    Assert.False(string.IsNullOrWhiteSpace(e.nameText.text));
                    // The name sits inside its entry, under the picture.
                    var (slotMin, slotMax) = e.GetComponent<Widget>()!.WorldCorners();
                    var (nameMin, nameMax) = e.nameText.WorldCorners();
                    Assert.True(nameMin.X >= slotMin.X && nameMax.X <= slotMax.X && nameMin.Y >= slotMin.Y, $"{e.envItemCode}: the name inside its entry");
                    Assert.True(nameMax.Y <= e.image!.WorldCorners().min.Y + 1e-3f, $"{e.envItemCode}: the name under the picture");
                }
            }
        }
    }

    [Fact]
    public void The_counts_come_from_the_owned_items_and_a_purchase_adds_one_without_a_report()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            panel.Init(new List<Shop> { new() { item_code = "6504", item_count = 3 }, new() { item_code = "6502", item_count = 1 }, new() { item_code = "6700", item_count = 9 } });
            Assert.Equal(3, Entry(panel, UiEnvItemFin.Fish).envitemCount);
            Assert.Equal("3", Entry(panel, UiEnvItemFin.Fish).itemCounttxt!.text);
            Assert.Equal(1, Entry(panel, UiEnvItemFin.Dolphin).envitemCount);
            Assert.Equal(0, Entry(panel, UiEnvItemFin.PenguinCode).envitemCount);
            var before = ServerConnect.InFlight;
            panel.BuyEnvitem("6504");
            Assert.Equal(4, Entry(panel, UiEnvItemFin.Fish).envitemCount);
            Assert.Equal(before, ServerConnect.InFlight);
        }
    }

    [Fact]
    public void The_last_item_is_spent_reported_as_zero_on_the_real_server_and_an_empty_entry_does_nothing()
    {
        var w = new GameWorld(new DateTime(2026, 12, 22, 12, 0, 0));
        using var server = new LiveServer();
        using (w)
        {
            server.SignIn(w);
            var api = CollectionManager.Instance;
            LiveServer.Wait(w, api.GetUserInfo());
            w.Load("InGame");
            var panel = GameObject.FindObjectOfType<UIEnvPopUp>(includeInactive: true)!;
            panel.gameObject.SetActive(true);
            panel.Init(new List<Shop> { new() { item_code = "6504", item_count = 1 } });
            var fish = Entry(panel, UiEnvItemFin.Fish);
            var school = GameObject.FindObjectOfType<Fishes>()!;
            fish.Use();
            Assert.Equal(0, fish.envitemCount);
            Assert.Equal(3, school.fishes.Count(f => f != null));
            server.Settle(w);
            var items = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Item, new FieldMap { { "user_no", api.user_no! } }));
            Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
            Assert.Equal(0, shop.inventory!.Single(i => i.item_code == "6504").item_count);

            // Empty now: a press changes nothing and reports nothing (once the cooldown is over).
            w.Seconds(12f);
            fish.Use();
            Assert.Equal(0, fish.envitemCount);
            Assert.Equal(0, ServerConnect.InFlight);
        }
    }

    [Fact]
    public void The_penguin_locks_its_entry_for_14_seconds_and_the_ring_drains_to_about_a_seventh()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            var e = Entry(panel, UiEnvItemFin.PenguinCode);
            e.InitCount(2);
            e.Use();
            Assert.False(e.btn!.interactable);
            Assert.Equal(1f - UiEnvItemFin.RingDrain / Penguin.Lifetime, e.imgCoolTime!.fillAmount, 4);
            Assert.NotNull(e.go);
            w.Seconds(13.9f);
            Assert.False(e.btn.interactable);
            Assert.InRange(e.imgCoolTime.fillAmount, 0.13f, 0.16f);
            w.Seconds(0.2f);
            Assert.True(e.btn.interactable);
            Assert.Equal(0f, e.imgCoolTime.fillAmount);
            Assert.True(e.go!.isDestroyed, "the penguin is gone after 13.017 s");
        }
    }

    [Fact]
    public void Dolphin_shooting_stars_and_birds_raise_their_mission_counters()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            var missions = UserMissionInfo.Instance;
            var dolphins = missions.GetMissionDolphinCount();
            var birds = missions.GetMissionBirdsCount();
            Entry(panel, UiEnvItemFin.Dolphin).InitCount(1);
            Entry(panel, UiEnvItemFin.Dolphin).Use();
            Entry(panel, UiEnvItemFin.Birds).InitCount(1);
            Entry(panel, UiEnvItemFin.Birds).Use();
            Assert.Equal(dolphins + 1, missions.GetMissionDolphinCount());
            Assert.Equal(birds + 1, missions.GetMissionBirdsCount());
            var dolphin = GameObject.FindObjectOfType<DolphinJump>()!;
            Assert.True(dolphin.animator!.GetBool(UiEnvItemFin.JumpKey));
            w.Seconds(UiEnvItemFin.DolphinJumpSeconds + 0.1f);
            Assert.True(dolphin.gameObject.isDestroyed || dolphin.animator.gameObject.isDestroyed);
        }
        var (night, p2) = Sea(22);
        using (night)
        {
            var meteors = UserMissionInfo.Instance.GetmMissionMeteorCount();
            Entry(p2, UiEnvItemFin.ShootingStarsCode).InitCount(1);
            Entry(p2, UiEnvItemFin.ShootingStarsCode).Use();
            Assert.Equal(meteors + 1, UserMissionInfo.Instance.GetmMissionMeteorCount());
            Assert.InRange(GameObject.FindObjectsOfType<ShootingStar>().Count, 1, 3);
        }
    }

    [Fact]
    public void Hiding_the_panel_while_fish_swim_removes_them_at_once_and_unlocks_the_entry()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            var e = Entry(panel, UiEnvItemFin.Fish);
            e.InitCount(1);
            e.Use();
            w.Frames(2);
            Assert.Equal(3, GameObject.FindObjectsOfType<Fish>().Count);
            panel.gameObject.SetActive(false);
            w.Frames(1);
            Assert.Empty(GameObject.FindObjectsOfType<Fish>());
            Assert.True(e.btn!.interactable);
        }
    }

    [Fact]
    public void A_constellation_shows_for_ten_seconds_and_two_never_show_at_once()
    {
        var (w, panel) = Sea(22);
        using (w)
        {
            var e = Entry(panel, UiEnvItemFin.Constellation);
            e.InitCount(2);
            e.Use();
            e.Use();
            Assert.Equal(1, e.envitemCount);
            Assert.Single(GameObject.FindObjectsOfType<StarLineRenderer>());
            w.Seconds(UiEnvItemFin.ConstellationSeconds + 0.1f);
            Assert.Empty(GameObject.FindObjectsOfType<StarLineRenderer>());
        }
    }
}
