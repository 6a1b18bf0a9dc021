/*
 * Checks the game's own ads, HouseAds behind MobileAds.Backend, from registration through loading
 * and showing to the reward that is paid. The tests that play build a GameWorld and a Loop, let
 * the load time pass in stepped frames, and press the choices of the first machine popup as a
 * player would. Results are read from UserInfo, the popups and HouseAds.Current, so both the
 * amounts and what the player sees are covered.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Services;

public class AdTests
{
    private static Button Reward(Loop loop) => loop.Choice("Reward").GetComponent<Button>()!;

    [Fact]
    public void TheAdsAreTheGamesOwnOnceItsScenesAreRegisteredAndARunWithoutThemSaysSo()
    {
        // This runtime never has the scenes registered, and it is disposed before the second one
        // starts, so the failure is seen without any backend in place.
        using (new Runtime())
        {
            var missing = Assert.Throws<InvalidOperationException>(() => MobileAds.Backend);
            Assert.Contains("No ad backend", missing.Message);
        }

        using var rt = new Runtime();
        SeaSweep.Game.SceneBuilders.GameBoot.Register(rt);
        var own = Assert.IsType<HouseAds>(MobileAds.Backend);
        Assert.Same(own, MobileAds.Backend);
        Assert.Same(own, HouseAds.Current);
        // Gone with its object, the next use places new ones.
        GameObject.Destroy(own.GameObject);
        rt.Step();
        Assert.NotSame(own, MobileAds.Backend);
    }

    [Fact]
    public void TheRewardButtonIsPressableFromTheFirstFrameAfterTheLoadAndOffAgainAfterShowing()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        // Taken right after the Loop is built, as the load time is measured from here. The window
        // below allows about one frame early and three late at 60 frames a second.
        var started = Time.SinceStart;
        Assert.False(Reward(loop).Interactable);
        Assert.True(w.Runtime.RunUntil(() => Reward(loop).Interactable, 200));
        Assert.InRange(Time.SinceStart - started, HouseAds.LoadSeconds - 0.02f, HouseAds.LoadSeconds + 0.05f);
        var ads = HouseAds.Current!;
        Assert.Equal(0.5f, ads.ApplicationVolume);
        Assert.Equal(AdSettings.TestDeviceIds, ads.Configuration.TestDeviceIds);

        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        Assert.True(ads.IsShowing);
        w.Frames(1);
        Assert.False(Reward(loop).Interactable);
        // Nothing closes the ad in this test, so the button's return rests on the next load alone
        // and not on a press of the close button.
        Assert.True(w.Runtime.RunUntil(() => Reward(loop).Interactable, 200));
    }

    /// <summary>
    /// Seven collected pieces are worth 70, and a watched ad multiplies that by seven: 490 goes to
    /// the cycle and the collected amount drops to 0. Closed after 2 seconds, the ad leaves the 70
    /// where they were and the popup open.
    /// </summary>
    [Theory]
    [InlineData(5.1f, true)]
    [InlineData(2f, false)]
    public void AWatchedAdProcessesSevenfoldAndOneClosedEarlyChangesNothing(float watchSeconds, bool earned)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(7);
        // Gives the ad time to load; before that the Reward button is off and a click on it would
        // show nothing.
        w.Seconds(1.2f);
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        w.Seconds(watchSeconds);
        var close = HouseAds.Current!.Overlay!.Transform.Find(HouseAds.CloseName)!.GameObject.GetComponent<Widget>()!;
        w.Click(close);
        Assert.False(HouseAds.Current.IsShowing);
        Assert.Equal(earned ? 1 : 0, UserInfo.Instance.GetAds());
        Assert.Equal(earned ? 490 : 0, UserInfo.Instance.GetCycle());
        Assert.Equal(earned ? 0 : 70, loop.Info.GarbageAmount);
        Assert.Equal(!earned, loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.Equal(earned, loop.Machine.IsProcessing);
        if (!earned)
        {
            // The popup says why nothing came, in place of the factors' note, until it is opened again.
            Assert.True(loop.Shown(loop.Popups.ChoiceNotes.adClosedEarly));
            Assert.False(loop.Shown(loop.Popups.ChoiceNotes.factors));
            w.Click(loop.Popups.FirstMachinePopup!.Transform.Find("Panel")!.Find("Close")!.GameObject.GetComponent<Widget>()!);
            loop.Popups.OpenFirstMachinePopup();
            w.Frames(1);
            Assert.False(loop.Shown(loop.Popups.ChoiceNotes.adClosedEarly));
            Assert.True(loop.Shown(loop.Popups.ChoiceNotes.factors));
            return;
        }
        Assert.False(loop.Shown(loop.Popups.ChoiceNotes.adClosedEarly));
        // The machine is still processing when the ad closes, so the result popup and its 490 can
        // be checked only after this wait.
        w.Seconds(4.1f);
        Assert.True(loop.Shown(loop.Popups.SecondMachinePopup));
        Assert.Equal("490", loop.Main.ResultAdsText!.Value);
    }

    [Fact]
    public void WithFailingLoadsTheRewardButtonStaysOffAndThePlainButtonStillWorks()
    {
        using var w = new GameWorld();
        // Set before the Loop is built, so that the very first load already fails.
        HouseAds.Ensure().FailLoads = true;
        var loop = new Loop(w);
        loop.Collect(2);
        // Well beyond the time a load takes, so the button is off because of the failure and not
        // because the load is still running.
        w.Seconds(3f);
        Assert.False(Reward(loop).Interactable);
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        Assert.False(HouseAds.Current!.IsShowing);
        // The plain choice pays the simple amount, 2 pieces at 10 each, and counts no ad.
        w.Click(loop.Choice("Plain"));
        Assert.Equal(20, UserInfo.Instance.GetCycle());
        Assert.Equal(0, UserInfo.Instance.GetAds());
    }

    [Fact]
    public void TheBannerShowsAtTheTopCentreOnceTheNetworkIsReady()
    {
        using var w = new GameWorld();
        new Loop(w);
        w.Seconds(0.5f);
        // Half a second in, there must be no banner yet; it is expected by one and a half seconds.
        Assert.Null(HouseAds.Current!.BannerObject);
        w.Seconds(1f);
        var banner = HouseAds.Current.BannerObject!;
        Assert.Equal("Canvas", banner.Transform.Parent!.GameObject.Name);
        // Positions are relative to the canvas the banner hangs in: X of 0 is its middle, and a Y
        // above 850 lies near its upper edge.
        Assert.Equal(0f, banner.Transform.LocalPosition.X);
        Assert.True(banner.Transform.LocalPosition.Y > 850);
    }
}
