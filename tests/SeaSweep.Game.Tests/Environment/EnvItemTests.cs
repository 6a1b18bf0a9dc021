/*
 * Checks the sky view's environment panel against a simulated game world whose clock is fixed by
 * each test. Sea builds the world, loads the sea scene, switches the panel on and runs one frame;
 * Entry then picks one entry by its item code. A test gives an entry stock through Init or
 * InitCount, calls Use, and moves simulated time on with Frames or Seconds before it reads counts,
 * locks and spawned objects. Time passes only through those calls. One test also signs in to a
 * live server to see what a use reports.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Net;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Environment;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The sky view's environment panel: counts, spending, cooldowns, day and night offers.</summary>
public class EnvItemTests
{
    /// <summary>
    /// The hour has to be set before the scene loads, because the entries decide what they offer
    /// from the hour at which the panel is built. The caller owns the returned world and must
    /// dispose it, which the tests do with using (w).
    /// </summary>
    private static (GameWorld w, UIEnvPopUp panel) Sea(int hour, int minute = 0)
    {
        var w = new GameWorld(new DateTime(2026, 12, 22, hour, minute, 0));
        w.Load("InGame");
        var panel = GameObject.FindObjectOfType<UIEnvPopUp>(includeInactive: true)!;
        // The panel shows in the sky view; its entries' timed steps run while it shows.
        panel.GameObject.SetActive(true);
        w.Frames(1);
        return (w, panel);
    }

    /// <summary>
    /// Single throws when a code is missing or appears twice, so each lookup also checks that the
    /// code belongs to exactly one entry.
    /// </summary>
    private static UiEnvItemFin Entry(UIEnvPopUp panel, string code) => panel.EnviItems.Single(e => e.EnvItemCode == code);

    /// <summary>
    /// The four times sit on both sides of each change: day runs from 10:00 inclusive to 19:00
    /// exclusive, so 18:59 is day and 19:00 is already night.
    /// </summary>
    [Theory]
    [InlineData(18, 59, true)]
    [InlineData(19, 0, false)]
    [InlineData(9, 59, false)]
    [InlineData(10, 0, true)]
    public void DayItemsAndNightItemsAreOfferedByTheHourThePanelWasBuilt(int hour, int minute, bool day)
    {
        var (w, panel) = Sea(hour, minute);
        using (w)
        {
            // Seven is two day items, two night items and three that are offered at either time.
            // Items that are not offered now stay in the list, so Entry can still find them.
            Assert.Equal(7, panel.EnviItems.Count);
            Assert.Equal(day, Entry(panel, UiEnvItemFin.CloudsCode).OfferedNow);
            Assert.Equal(day, Entry(panel, UiEnvItemFin.Birds).OfferedNow);
            Assert.Equal(!day, Entry(panel, UiEnvItemFin.Constellation).OfferedNow);
            Assert.Equal(!day, Entry(panel, UiEnvItemFin.ShootingStarsCode).OfferedNow);
            foreach (var always in new[] { UiEnvItemFin.Dolphin, UiEnvItemFin.PenguinCode, UiEnvItemFin.Fish })
                Assert.True(Entry(panel, always).OfferedNow);
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(22)]
    public void EveryEntryIsNamedInThePlayersLanguageUnderItsPicture(int hour)
    {
        var (w, panel) = Sea(hour);
        using (w)
        {
            // The test makes its own language manager, with the text table set in the callback
            // that AddComponent receives.
            var manager = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
            var env = DataManager.LoadEnvItems().ToDictionary(d => d.Index);
            foreach (var lang in new[] { 0, 1 })
            {
                manager.SetLangIndex(lang);
                // The frame after the language change lets the labels take the new text before
                // they are read.
                w.Frames(1);
                // Inactive entries are skipped, so the hours 12 and 22 are both needed to measure
                // the day panel and the night panel.
                foreach (var e in panel.EnviItems.Where(e => e.GameObject.ActiveInHierarchy))
                {
                    // The item table holds the language key as text, so it is parsed with the
                    // invariant culture to give the same number on every machine.
                    var key = int.Parse(env[e.EnvItemCode].LangIndexName, System.Globalization.CultureInfo.InvariantCulture);
                    Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Text(key, lang), e.NameText!.Value);
                    Assert.False(string.IsNullOrWhiteSpace(e.NameText.Value));
                    // The name sits inside its entry, under the picture.
                    var (slotMin, slotMax) = e.GetComponent<Widget>()!.WorldCorners();
                    var (nameMin, nameMax) = e.NameText.WorldCorners();
                    Assert.True(nameMin.X >= slotMin.X && nameMax.X <= slotMax.X && nameMin.Y >= slotMin.Y, $"{e.EnvItemCode}: the name inside its entry");
                    // Y grows upwards here: the top of the name may reach the bottom of the
                    // picture, with 0.001 allowed for rounding.
                    Assert.True(nameMax.Y <= e.Image!.WorldCorners().min.Y + 1e-3f, $"{e.EnvItemCode}: the name under the picture");
                }
            }
        }
    }

    [Fact]
    public void TheCountsComeFromTheOwnedItemsAndAPurchaseAddsOneWithoutAReport()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            // Owned items are matched to entries by code. The penguin is not in this list, so its
            // count becomes 0, and the 6700 row adds to none of the counts read below.
            panel.Init(new List<Shop> { new() { ItemCode = "6504", ItemCount = 3 }, new() { ItemCode = "6502", ItemCount = 1 }, new() { ItemCode = "6700", ItemCount = 9 } });
            Assert.Equal(3, Entry(panel, UiEnvItemFin.Fish).EnvitemCount);
            Assert.Equal("3", Entry(panel, UiEnvItemFin.Fish).ItemCounttxt!.Value);
            Assert.Equal(1, Entry(panel, UiEnvItemFin.Dolphin).EnvitemCount);
            Assert.Equal(0, Entry(panel, UiEnvItemFin.PenguinCode).EnvitemCount);
            // The number of open requests is compared before and after, so a purchase that sent a
            // report of its own would show as a difference.
            var before = ServerConnect.InFlight;
            panel.BuyEnvitem("6504");
            Assert.Equal(4, Entry(panel, UiEnvItemFin.Fish).EnvitemCount);
            Assert.Equal(before, ServerConnect.InFlight);
        }
    }

    [Fact]
    public void TheLastItemIsSpentReportedAsZeroOnTheRealServerAndAnEmptyEntryDoesNothing()
    {
        // Sea is not used here because the player must be signed in, and the user info fetched,
        // before the scene loads. The world is disposed at the end of its block, before the
        // server, which lives until the method returns.
        var w = new GameWorld(new DateTime(2026, 12, 22, 12, 0, 0));
        using var server = new LiveServer();
        using (w)
        {
            server.SignIn(w);
            var api = ServerCalls.Instance;
            LiveServer.Wait(w, api.GetUserInfo());
            w.Load("InGame");
            var panel = GameObject.FindObjectOfType<UIEnvPopUp>(includeInactive: true)!;
            panel.GameObject.SetActive(true);
            panel.Init(new List<Shop> { new() { ItemCode = "6504", ItemCount = 1 } });
            var fish = Entry(panel, UiEnvItemFin.Fish);
            var school = GameObject.FindObjectOfType<Fishes>()!;
            fish.Use();
            Assert.Equal(0, fish.EnvitemCount);
            // One use spends one item but puts three fish in the water.
            Assert.Equal(3, school.FishObjects.Count(f => f != null));
            // The report of the use has to finish before the inventory is read back, or the
            // request below could still see the older count.
            server.Settle(w);
            var items = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Item, new FieldMap { { "user_no", api.UserNo! } }));
            Assert.True(ServerJson.TryParse<ShopRes>(items, out var shop));
            Assert.Equal(0, shop.Inventory!.Single(i => i.ItemCode == "6504").ItemCount);

            // Empty now: a press changes nothing and reports nothing (once the cooldown is over).
            w.Seconds(12f);
            fish.Use();
            Assert.Equal(0, fish.EnvitemCount);
            Assert.Equal(0, ServerConnect.InFlight);
        }
    }

    [Fact]
    public void ThePenguinLocksItsEntryFor14SecondsAndTheRingDrainsToAboutASeventh()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            var e = Entry(panel, UiEnvItemFin.PenguinCode);
            e.InitCount(2);
            e.Use();
            Assert.False(e.Btn!.Interactable);
            // This value is read before any frame has run, so Use itself takes the first drain
            // step from the full ring.
            Assert.Equal(1f - UiEnvItemFin.RingDrain / Penguin.Lifetime, e.ImgCoolTime!.FillAmount, 4);
            Assert.NotNull(e.Go);
            // The two waits straddle the 14 second lock: at 13.9 s the entry is still locked with
            // about 1/7 (0.143) of the ring left, and at 14.1 s it is open and the ring has been
            // set straight to 0.
            w.Seconds(13.9f);
            Assert.False(e.Btn.Interactable);
            Assert.InRange(e.ImgCoolTime.FillAmount, 0.13f, 0.16f);
            w.Seconds(0.2f);
            Assert.True(e.Btn.Interactable);
            Assert.Equal(0f, e.ImgCoolTime.FillAmount);
            Assert.True(e.Go!.IsDestroyed, "the penguin is gone after 13.017 s");
        }
    }

    [Fact]
    public void DolphinShootingStarsAndBirdsRaiseTheirMissionCounters()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            // The counters are compared by how much they rise, so whatever they held before the
            // test does not matter.
            var missions = UserMissionInfo.Instance;
            var dolphins = missions.GetMissionDolphinCount();
            var birds = missions.GetMissionBirdsCount();
            Entry(panel, UiEnvItemFin.Dolphin).InitCount(1);
            Entry(panel, UiEnvItemFin.Dolphin).Use();
            // The birds are used in the same moment as the dolphin and still count, so one entry's
            // use does not hold up another's.
            Entry(panel, UiEnvItemFin.Birds).InitCount(1);
            Entry(panel, UiEnvItemFin.Birds).Use();
            Assert.Equal(dolphins + 1, missions.GetMissionDolphinCount());
            Assert.Equal(birds + 1, missions.GetMissionBirdsCount());
            var dolphin = GameObject.FindObjectOfType<DolphinJump>()!;
            Assert.True(dolphin.Animator!.GetBool(UiEnvItemFin.JumpKey));
            w.Seconds(UiEnvItemFin.DolphinJumpSeconds + 0.1f);
            Assert.True(dolphin.GameObject.IsDestroyed || dolphin.Animator.GameObject.IsDestroyed);
        }
        // Shooting stars are a night item, so they get a second world at 22:00, opened after the
        // first is disposed.
        var (night, p2) = Sea(22);
        using (night)
        {
            var meteors = UserMissionInfo.Instance.GetmMissionMeteorCount();
            Entry(p2, UiEnvItemFin.ShootingStarsCode).InitCount(1);
            Entry(p2, UiEnvItemFin.ShootingStarsCode).Use();
            Assert.Equal(meteors + 1, UserMissionInfo.Instance.GetmMissionMeteorCount());
            // The number of stars in a shower is random, so only its range of one to three can be
            // checked.
            Assert.InRange(GameObject.FindObjectsOfType<ShootingStar>().Count, 1, 3);
        }
    }

    [Fact]
    public void HidingThePanelWhileFishSwimRemovesThemAtOnceAndUnlocksTheEntry()
    {
        var (w, panel) = Sea(12);
        using (w)
        {
            var e = Entry(panel, UiEnvItemFin.Fish);
            e.InitCount(1);
            e.Use();
            w.Frames(2);
            Assert.Equal(3, GameObject.FindObjectsOfType<Fish>().Count);
            // Hiding the panel has to clean up by itself: only one frame is run afterwards, so
            // neither the end of the swim nor the end of the cooldown can be what removes the fish
            // and unlocks the entry.
            panel.GameObject.SetActive(false);
            w.Frames(1);
            Assert.Empty(GameObject.FindObjectsOfType<Fish>());
            Assert.True(e.Btn!.Interactable);
        }
    }

    [Fact]
    public void AConstellationShowsForTenSecondsAndTwoNeverShowAtOnce()
    {
        var (w, panel) = Sea(22);
        using (w)
        {
            var e = Entry(panel, UiEnvItemFin.Constellation);
            e.InitCount(2);
            e.Use();
            // The second use comes while the first constellation still shows and must be refused
            // without cost: of two items one is left, not none.
            e.Use();
            Assert.Equal(1, e.EnvitemCount);
            Assert.Single(GameObject.FindObjectsOfType<StarLineRenderer>());
            w.Seconds(UiEnvItemFin.ConstellationSeconds + 0.1f);
            Assert.Empty(GameObject.FindObjectsOfType<StarLineRenderer>());
        }
    }
}
