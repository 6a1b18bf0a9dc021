using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Scenes;

/// <summary>Registers the game's scenes with a runtime and loads the first one, which holds the app root.</summary>
public static class GameBoot
{
    public static void Register(Runtime runtime)
    {
        ProvideServices(runtime);
        Prefabs.Register(runtime.resources);
        Data.ContentResources.Register(runtime.resources);
        Art.Sprites.ItemArt.Register(runtime.resources);
        // The ads the game shows unless a test or a platform sets others: its own, placed on first use.
        runtime.services.Set(new Platform.Ads.DefaultAdBackend(Screens.HouseAds.Ensure));
        runtime.scenes.Register(BootScene.Name, BootScene.Build);
        runtime.scenes.Register("Login", FlowScenes.BuildLogin);
        runtime.scenes.Register("Title", FlowScenes.BuildTitle);
        runtime.scenes.Register("Tutorial", FlowScenes.BuildTutorial);
        runtime.scenes.Register(InGameScene.Name, InGameScene.Build);
    }

    /// <summary>
    /// The run's plain services that components resolve: each is made on first use, by its own
    /// Instance property, so a component's [Resolved] field and a plain class share one.
    /// </summary>
    private static void ProvideServices(Runtime runtime)
    {
        var services = runtime.services;
        services.Provide(() => UserInfo.Instance);
        services.Provide(() => UserMissionInfo.Instance);
        services.Provide(() => DataManager.Instance);
        services.Provide(() => CollectionManager.Instance);
        services.Provide(() => Outbox.Instance);
    }

    public static void Start(Runtime runtime)
    {
        Register(runtime);
        // The running game reports every change of the player record to the server.
        UserInfo.Instance.reports = CollectionManager.Instance;
        runtime.scenes.LoadNow(BootScene.Name);
    }
}
