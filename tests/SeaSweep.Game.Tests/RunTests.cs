/*
 * Proves that static-looking state such as UserInfo.Instance and ServerConnect.AccessToken belongs
 * to the running GameWorld and ends with it. The first test fills many services, settings and
 * listeners in one world, disposes it, and then reads the same members in a second world,
 * expecting starting values. The second test checks the gap between runs, where no service may be
 * reached. Only one world is alive at a time in these tests, so a new one is created after the
 * last is disposed.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Tests;

/// <summary>Each run owns its state: a run that follows another in the same process sees nothing of it.</summary>
public class RunTests
{
    [Fact]
    public void ASecondRunAfterTheFirstSeesNoneOfItsState()
    {
        var languageCalls = 0;
        var first = new GameWorld();
        // Kept in a local so that the count can still be read once the run is over.
        var firstServices = first.Runtime.Services;
        using (first)
        {
            first.Load(InGameScene.Name);
            new GameObject("SoundManager").AddComponent<SoundManager>();
            new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
            LangManager.LocalizeChanged += () => languageCalls++;
            UserInfo.Instance.SetUserData(new UserData { UserNo = "9", Cycle = 500, Tutorial = 1 });
            UserInfo.Instance.TrashCollect(2500);
            UserMissionInfo.Instance.LoadUserMission();
            UserMissionInfo.Instance.SetMissionDolphinCount();
            DataManager.Instance.LoadData<ShopItemData>(ContentResources.ShipTable);
            ServerCalls.Instance.UserNo = "9";
            HouseAds.Ensure();
            GameLinks.LangTableUrl = "http://127.0.0.1:9/first";
            GameLog.Log("a line of the first run");
            ServerConnect.AccessToken = "first-token";
            Url.Instance.BaseUrl = "http://127.0.0.1:9";
            // Nothing listens there: this run is offline, and a report waits in its outbox.
            var failed = ServerConnect.Request("GET", Url.Instance.Version);
            // The failed request has to finish first, because it is what turns LinkUp off; the
            // second run must then start with LinkUp on.
            Assert.True(first.UntilAnswered(() => failed.IsCompleted, TimeSpan.FromSeconds(20)));
            Assert.False(ServerConnect.LinkUp);
            ServerConnect.Channel.ShowUnconnectedPopup();
            Assert.True(ServerConnect.OpenPopup);
            LangManager.GetInstance!.SetLangIndex(1);
            // One language change, one call. The same count is checked again at the end, when
            // another run changes the language.
            Assert.Equal(1, languageCalls);
            Assert.NotNull(SoundManager.Instance);
        }
        // Disposing empties the service registry itself, so the old run keeps no services alive
        // through it.
        Assert.Equal(0, firstServices.Count);
        Assert.False(Runtime.IsRunning);

        using var second = new GameWorld();
        Assert.Null(UserInfo.Instance.UserNo);
        // The flag is folded into the tuple as a number: a new run has no cycles, amount or
        // tutorial step, but IsTodaySet is true.
        Assert.Equal((0, 0, 0, 1), (UserInfo.Instance.GetCycle(), UserInfo.Instance.CurrentAmount, UserInfo.Instance.Tutorial, UserInfo.Instance.IsTodaySet ? 1 : 0));
        Assert.Null(UserMissionInfo.Instance.UserMissionInfoData);
        Assert.Equal(0, UserMissionInfo.Instance.GetMissionDolphinCount());
        Assert.Empty(DataManager.Instance.List);
        Assert.Null(ServerCalls.Instance.UserNo);
        Assert.Null(HouseAds.Current);
        Assert.Null(SoundManager.Instance);
        Assert.Null(LangManager.GetInstance);
        Assert.Equal("", GameLinks.LangTableUrl);
        Assert.DoesNotContain("a line of the first run", GameLog.Recent());
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.False(ServerConnect.OpenPopup);
        Assert.True(ServerConnect.LinkUp);
        Assert.Equal(0, ServerConnect.InFlight);
        Assert.Equal("", Url.Instance.BaseUrl);

        // The first run's language listener is gone with it.
        new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        LangManager.GetInstance!.SetLangIndex(0);
        // Still 1 from the first run: had its handler survived, the change just made could have
        // raised the count.
        Assert.Equal(1, languageCalls);
    }

    [Fact]
    public void DisposingARunLeavesNoRuntimeAndNoServiceBehind()
    {
        var w = new GameWorld();
        w.Load(InGameScene.Name);
        // These reads put both services in use, so the count checked before disposal is not
        // trivially zero.
        _ = UserInfo.Instance;
        _ = ServerConnect.Channel;
        Assert.True(w.Runtime.Services.Count >= 2);
        w.Dispose();
        Assert.Equal(0, w.Runtime.Services.Count);
        // With no run alive the accessors throw; they do not quietly create a service that would
        // outlive its run.
        Assert.Throws<InvalidOperationException>(() => UserInfo.Instance);
        Assert.Throws<InvalidOperationException>(() => ServerConnect.AccessToken);
    }
}
