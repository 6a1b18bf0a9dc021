using SeaSweep.Game.Environment;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Automation;

public static partial class TourStops
{
    // The items the tour gives the player so every effect can be used, and how long each runs
    // before its picture (the fish leap at 7.7 s; the clouds take a while to drift in).
    private const int TourItemCount = 3;

    /// <summary>The stops that show the sky view, so frame figures can be given for it on its own.</summary>
    private static readonly Lazy<HashSet<string>> SkyViewStops = new(() => SkyView().Select(s => s.Name).ToHashSet());

    public static bool IsSkyViewStop(string name) => SkyViewStops.Value.Contains(name);

    private static IEnumerable<TourStop> SkyView() =>
    [
        new("sky", (h, t) => h
            .Click("the sky-view button", () => Sky()?.BtnOnSkyView)
            .Until("the sky view", () => Sky()?.Envitem?.ActiveInHierarchy == true, 10f)
            .Wait(0.6f)
            .Picture("sky")),

        new("env-panel", (h, t) => h
            .Do("give the player a few of every environment item", () =>
            {
                foreach (var e in Panel()?.EnviItems ?? [])
                {
                    ServerCalls.Instance.PostCountItemCode(e.EnvItemCode, TourItemCount);
                    e.InitCount(TourItemCount);
                }
            })
            .Wait(0.4f)
            .Picture("env-panel")),

        Effect("dolphin", UiEnvItemFin.Dolphin, 1.3f),
        Effect("penguin", UiEnvItemFin.PenguinCode, 2.6f),

        new("env-cooldown", (h, t) => h.Wait(2f).Picture("env-cooldown")),

        Effect("fishes", UiEnvItemFin.Fish, 8.1f),
        Effect("birds", UiEnvItemFin.Birds, 2.4f),
        Effect("clouds", UiEnvItemFin.CloudsCode, 14f),
        Effect("shooting-stars", UiEnvItemFin.ShootingStarsCode, 0.45f),
        Effect("constellation", UiEnvItemFin.Constellation, 2.8f),

        new("photo", (h, t) => h
            .Click("the camera button", () => Sky()?.BtnSkyViewScreenShot)
            .Until("the photo", () => Sky()?.UiScreenPopup?.ActiveInHierarchy == true, 10f)
            .Wait(0.4f)
            .Picture("photo")),

        new("share-notice", (h, t) => h
            .Click("the photo's share button", () => Sky()?.BtnSharePhoto)
            // Headless there is no share sheet to answer; in the window the notice says where the picture went.
            .Until("the share notice", () => Sky()?.UiScreenPopup?.GetComponent<ShareButton>()?.Notice is { LastKey: >= 0 }, 10f, required: false)
            .Wait(0.3f)
            .Picture("share-notice")
            .Click("the photo's background", () => Sky()?.BtnBg)
            .Until("the photo closed", () => Sky()?.UiScreenPopup?.ActiveInHierarchy == false)
            .Click("the back-to-sea button", () => Sky()?.BtnOnInGameView)
            .Until("the game view", () => Sky()?.Canvas?.ActiveInHierarchy == true, 10f)
            .Wait(UiGame.EndSkyViewDelay)),
    ];

    /// <summary>
    /// One effect in full motion. An item on offer at this hour is pressed in the panel; one that the
    /// clock keeps off the panel (a night item by day) is started as its entry would, so the tour
    /// shows every effect whatever the hour.
    /// </summary>
    private static TourStop Effect(string name, string code, float seconds) => new(name, (h, t) => h
        .Then(s =>
        {
            var entry = Panel()?.EnviItems.FirstOrDefault(e => e.EnvItemCode == code);
            if (entry is { OfferedNow: true }) s.Click($"the {name} entry", () => entry.Btn);
            else s.Do($"start the {name} as its entry would", () => StartOffHours(code));
        })
        .Wait(seconds)
        .Picture(name));

    private static void StartOffHours(string code)
    {
        var effects = Find<EnvironmentEffects>();
        switch (code)
        {
            case UiEnvItemFin.CloudsCode: Find<Clouds>(true)?.StartMoving(); break;
            case UiEnvItemFin.Birds: effects?.Show(EnvironmentEffects.BirdsPath); break;
            case UiEnvItemFin.ShootingStarsCode: Find<ShootingStars>(true)?.StartFalling(); break;
            case UiEnvItemFin.Constellation:
                if (effects?.Show(EnvironmentEffects.ConstellationPaths[0]) is { } c) GameObject.Destroy(c, UiEnvItemFin.ConstellationSeconds);
                break;
        }
    }

    private static UiGame? Sky() => Find<UiGame>();
    private static UIEnvPopUp? Panel() => Find<UIEnvPopUp>(true);
}
