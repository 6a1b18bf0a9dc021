namespace SeaSweep.Game.Platform.Ads;

/// <summary>What the ad component is told before it loads anything.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; init; } = new();
}

/// <summary>A default ad request; the house ads need nothing more.</summary>
public sealed class AdRequest
{
}

public sealed class Reward
{
    public string Type { get; init; } = "cycle";
    public double Amount { get; init; } = 1;
}

public sealed class InitializationStatus
{
    public bool Ready { get; init; } = true;
}

public enum BannerPosition { TOPCENTER, BOTTOMCENTER }

/// <summary>Ad identifiers of the build. The test unit is the ad component's published sample unit.</summary>
public static class AdSettings
{
    public const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";
    // Read once from the process's environment; nothing changes them while it runs.
    public static readonly string LiveRewardedUnit = System.Environment.GetEnvironmentVariable("SEASWEEP_AD_UNIT") ?? "seasweep-rewarded-live";
    public static readonly IReadOnlyList<string> TestDeviceIds = [System.Environment.GetEnvironmentVariable("SEASWEEP_AD_TEST_DEVICE") ?? "SEASWEEP-DESKTOP"];
    public static readonly string BannerGameId = System.Environment.GetEnvironmentVariable("SEASWEEP_AD_GAME_ID") ?? "seasweep-house";

    /// <summary>SEASWEEP_ADS_FAIL=1 makes every load fail, so the game can be seen without ads.</summary>
    public static bool LoadsFailFromEnvironment() => System.Environment.GetEnvironmentVariable("SEASWEEP_ADS_FAIL") == "1";
}

/// <summary>Whatever serves the ads: the house ads on the desktop, a scripted one in tests.</summary>
public interface IAdBackend
{
    void Initialize(Action<InitializationStatus> onComplete);
    void SetRequestConfiguration(RequestConfiguration configuration);
    void SetApplicationVolume(float volume);
    /// <summary>Starts loading; later the backend calls <see cref="RewardedAd.MarkLoaded"/> or <see cref="RewardedAd.MarkFailed"/>.</summary>
    void Load(RewardedAd ad);
    /// <summary>Shows a loaded ad; later the backend calls <see cref="RewardedAd.MarkEarned"/> (or not) and <see cref="RewardedAd.MarkClosed"/>.</summary>
    void Show(RewardedAd ad);

    void InitializeBanner(string gameId, bool testMode);
    bool BannerInitialized { get; }
    void ShowBanner(string placementId, BannerPosition position);
    /// <summary>Takes the banner away until it is shown again.</summary>
    void HideBanner();
}
