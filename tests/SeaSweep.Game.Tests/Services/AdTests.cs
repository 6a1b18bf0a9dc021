using SeaSweep.Game.Data;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Services;

public class AdTests
{
    private static Button Reward(Loop loop) => loop.Choice("Reward").GetComponent<Button>()!;

    [Fact]
    public void The_ads_are_the_games_own_once_its_scenes_are_registered_and_a_run_without_them_says_so()
    {
        using (new Runtime())
        {
            var missing = Assert.Throws<InvalidOperationException>(() => MobileAds.Backend);
            Assert.Contains("No ad backend", missing.Message);
        }

        using var rt = new Runtime();
        SeaSweep.Game.Scenes.GameBoot.Register(rt);
        var own = Assert.IsType<HouseAds>(MobileAds.Backend);
        Assert.Same(own, MobileAds.Backend);
        Assert.Same(own, HouseAds.Current);
        // Gone with its object, the next use places new ones.
        GameObject.Destroy(own.gameObject);
        rt.Step();
        Assert.NotSame(own, MobileAds.Backend);
    }

    [Fact]
    public void The_reward_button_is_pressable_from_the_first_frame_after_the_load_and_off_again_after_showing()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var started = Time.time;
        Assert.False(Reward(loop).interactable);
        Assert.True(w.runtime.RunUntil(() => Reward(loop).interactable, 200));
        Assert.InRange(Time.time - started, HouseAds.LoadSeconds - 0.02f, HouseAds.LoadSeconds + 0.05f);
        var ads = HouseAds.Current!;
        Assert.Equal(0.5f, ads.applicationVolume);
        Assert.Equal(AdSettings.TestDeviceIds, ads.configuration.TestDeviceIds);

        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        Assert.True(ads.isShowing);
        w.Frames(1);
        Assert.False(Reward(loop).interactable);
        Assert.True(w.runtime.RunUntil(() => Reward(loop).interactable, 200));
    }

    [Theory]
    [InlineData(5.1f, true)]
    [InlineData(2f, false)]
    public void A_watched_ad_processes_sevenfold_and_one_closed_early_changes_nothing(float watchSeconds, bool earned)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(7);
        w.Seconds(1.2f);
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        w.Seconds(watchSeconds);
        var close = HouseAds.Current!.Overlay!.transform.Find(HouseAds.CloseName)!.gameObject.GetComponent<Widget>()!;
        w.Click(close);
        Assert.False(HouseAds.Current.isShowing);
        Assert.Equal(earned ? 1 : 0, UserInfo.Instance.GetAds());
        Assert.Equal(earned ? 490 : 0, UserInfo.Instance.GetCycle());
        Assert.Equal(earned ? 0 : 70, loop.info.garbageAmount);
        Assert.Equal(!earned, loop.Shown(loop.popups.firstMachinePopup));
        Assert.Equal(earned, loop.machine.isProcessing);
        if (!earned)
        {
            // The popup says why nothing came, in place of the factors' note, until it is opened again.
            Assert.True(loop.Shown(loop.popups.choiceNotes.adClosedEarly));
            Assert.False(loop.Shown(loop.popups.choiceNotes.factors));
            w.Click(loop.popups.firstMachinePopup!.transform.Find("Panel")!.Find("Close")!.gameObject.GetComponent<Widget>()!);
            loop.popups.OpenFirstMachinePopup();
            w.Frames(1);
            Assert.False(loop.Shown(loop.popups.choiceNotes.adClosedEarly));
            Assert.True(loop.Shown(loop.popups.choiceNotes.factors));
            return;
        }
        Assert.False(loop.Shown(loop.popups.choiceNotes.adClosedEarly));
        w.Seconds(4.1f);
        Assert.True(loop.Shown(loop.popups.secondMachinePopup));
        Assert.Equal("490", loop.main.resultAdsText!.text);
    }

    [Fact]
    public void With_failing_loads_the_reward_button_stays_off_and_the_plain_button_still_works()
    {
        using var w = new GameWorld();
        HouseAds.Ensure().failLoads = true;
        var loop = new Loop(w);
        loop.Collect(2);
        w.Seconds(3f);
        Assert.False(Reward(loop).interactable);
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        Assert.False(HouseAds.Current!.isShowing);
        w.Click(loop.Choice("Plain"));
        Assert.Equal(20, UserInfo.Instance.GetCycle());
        Assert.Equal(0, UserInfo.Instance.GetAds());
    }

    [Fact]
    public void The_banner_shows_at_the_top_centre_once_the_network_is_ready()
    {
        using var w = new GameWorld();
        new Loop(w);
        w.Seconds(0.5f);
        Assert.Null(HouseAds.Current!.BannerObject);
        w.Seconds(1f);
        var banner = HouseAds.Current.BannerObject!;
        Assert.Equal("Canvas", banner.transform.parent!.gameObject.name);
        Assert.Equal(0f, banner.transform.localPosition.X);
        Assert.True(banner.transform.localPosition.Y > 850);
    }
}
