using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Tests;

/// <summary>Each run owns its state: a run that follows another in the same process sees nothing of it.</summary>
public class RunTests
{
    [Fact]
    public void A_second_run_after_the_first_sees_none_of_its_state()
    {
        var languageCalls = 0;
        var first = new GameWorld();
        var firstServices = first.runtime.services;
        using (first)
        {
            first.Load(InGameScene.Name);
            new GameObject("SoundManager").AddComponent<SoundManager>();
            new GameObject("LangManager").AddComponent<LangManager>(m => m.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
            LangManager.LocalizeChanged += () => languageCalls++;
            UserInfo.Instance.SetUserData(new UserData { user_no = "9", cycle = 500, tutorial = 1 });
            UserInfo.Instance.TrashCollect(2500);
            UserMissionInfo.Instance.LoadUserMission();
            UserMissionInfo.Instance.SetMissionDolphinCount();
            DataManager.Instance.LoadData<ShopItemData>(ContentResources.ShipTable);
            CollectionManager.Instance.user_no = "9";
            HouseAds.Ensure();
            GameLinks.langTableUrl = "http://127.0.0.1:9/first";
            GameLog.Log("a line of the first run");
            ServerConnect.AccessToken = "first-token";
            Url.Name.baseUrl = "http://127.0.0.1:9";
            // Nothing listens there: this run is offline, and a report waits in its outbox.
            var failed = ServerConnect.Request("GET", Url.Name.Version);
            Assert.True(first.UntilAnswered(() => failed.IsCompleted, TimeSpan.FromSeconds(20)));
            Assert.False(ServerConnect.LinkUp);
            ServerConnect.Channel.ShowUnconnectedPopup();
            Assert.True(ServerConnect.openPopup);
            LangManager.GetInstance!.SetLangIndex(1);
            Assert.Equal(1, languageCalls);
            Assert.NotNull(SoundManager.Instance);
        }
        Assert.Equal(0, firstServices.Count);
        Assert.False(Runtime.IsRunning);

        using var second = new GameWorld();
        Assert.Null(UserInfo.Instance.user_no);
        Assert.Equal((0, 0, 0, 1), (UserInfo.Instance.GetCycle(), UserInfo.Instance.current_amount, UserInfo.Instance.tutorial, UserInfo.Instance.isTodaySet ? 1 : 0));
        Assert.Null(UserMissionInfo.Instance.userMissionInfoData);
        Assert.Equal(0, UserMissionInfo.Instance.GetMissionDolphinCount());
        Assert.Empty(DataManager.Instance.list);
        Assert.Null(CollectionManager.Instance.user_no);
        Assert.Null(HouseAds.Current);
        Assert.Null(SoundManager.Instance);
        Assert.Null(LangManager.GetInstance);
        Assert.Equal("", GameLinks.langTableUrl);
        Assert.DoesNotContain("a line of the first run", GameLog.Recent());
        Assert.Equal("", ServerConnect.AccessToken);
        Assert.False(ServerConnect.openPopup);
        Assert.True(ServerConnect.LinkUp);
        Assert.Equal(0, ServerConnect.InFlight);
        Assert.Equal("", Url.Name.baseUrl);

        // The first run's language listener is gone with it.
        new GameObject("LangManager").AddComponent<LangManager>(m => m.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        LangManager.GetInstance!.SetLangIndex(0);
        Assert.Equal(1, languageCalls);
    }

    [Fact]
    public void Disposing_a_run_leaves_no_runtime_and_no_service_behind()
    {
        var w = new GameWorld();
        w.Load(InGameScene.Name);
        _ = UserInfo.Instance;
        _ = ServerConnect.Channel;
        Assert.True(w.runtime.services.Count >= 2);
        w.Dispose();
        Assert.Equal(0, w.runtime.services.Count);
        Assert.Throws<InvalidOperationException>(() => UserInfo.Instance);
        Assert.Throws<InvalidOperationException>(() => ServerConnect.AccessToken);
    }
}
