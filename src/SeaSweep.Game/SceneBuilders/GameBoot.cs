using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>Registers the game's scenes with a runtime and loads the first one, which holds the app root.</summary>
public static class GameBoot
{
    public static void Register(Runtime runtime)
    {
        ProvideServices(runtime);
        Prefabs.Register(runtime.Resources);
        Data.ContentResources.Register(runtime.Resources);
        Art.Sprites.ItemArt.Register(runtime.Resources);
        // The ads the game shows unless a test or a platform sets others: its own, placed on first use.
        runtime.Services.Set(new Platform.Ads.DefaultAdBackend(Screens.HouseAds.Ensure));
        runtime.Scenes.Register(BootScene.Name, BootScene.Build);
        runtime.Scenes.Register("Login", FlowScenes.BuildLogin);
        runtime.Scenes.Register("Title", FlowScenes.BuildTitle);
        runtime.Scenes.Register("Tutorial", FlowScenes.BuildTutorial);
        runtime.Scenes.Register(InGameScene.Name, InGameScene.Build);
    }

    /// <summary>
    /// The run's plain services that components resolve: each is made on first use, by its own
    /// Instance property, so a component's [Resolved] field and a plain class share one.
    /// </summary>
    private static void ProvideServices(Runtime runtime)
    {
        var services = runtime.Services;
        services.Provide(() => UserInfo.Instance);
        services.Provide(() => UserMissionInfo.Instance);
        services.Provide(() => DataManager.Instance);
        services.Provide(() => ServerCalls.Instance);
        services.Provide(() => Outbox.Instance);
    }

    public static void Start(Runtime runtime)
    {
        Register(runtime);
        // The running game reports every change of the player record to the server.
        UserInfo.Instance.Reports = ServerCalls.Instance;
        runtime.Scenes.LoadNow(BootScene.Name);
    }
}
