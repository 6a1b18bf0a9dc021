
namespace SeaSweep.Game.Platform.Ads;

/// <summary>The rewarded-ad component: initialise, configure, volume. Callbacks come on the main thread in a frame.</summary>
public static class MobileAds
{
    /// <summary>
    /// The running game's backend: the one a test or a platform set, else the game's own (its house
    /// ads), which the game names when it registers its scenes.
    /// </summary>
    public static IAdBackend Backend
    {
        get
        {
            var services = Runtime.Current.Services;
            var held = services.Find<IAdBackend>();
            if (held == null || held is Component { GameObject.IsDestroyed: true })
            {
                held = services.Find<DefaultAdBackend>()?.Make()
                    ?? throw new InvalidOperationException("No ad backend in this run: the game names its own when it registers its scenes, or set MobileAds.Backend.");
                services.Set(held);
            }
            return held;
        }
        set => Runtime.Current.Services.Set(value);
    }

    public static void Initialize(Action<InitializationStatus> onComplete) => Backend.Initialize(onComplete);
    public static void SetRequestConfiguration(RequestConfiguration configuration) => Backend.SetRequestConfiguration(configuration);
    public static void SetApplicationVolume(float volume) => Backend.SetApplicationVolume(volume);
}

/// <summary>Makes the game's own ad backend, on first use in a run.</summary>
public sealed record DefaultAdBackend(Func<IAdBackend> Make);

/// <summary>One rewarded ad: loading, loaded, showing, then closed with or without the reward.</summary>
public sealed class RewardedAd
{
    public enum State { Created, Loading, Loaded, Failed, Showing, Closed }

    public string AdUnitId { get; }
    public State CurrentState { get; private set; } = State.Created;
    public bool RewardEarned { get; private set; }

    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action? OnAdFailedToLoad;
    public event Action? OnAdLoaded;

    public RewardedAd(string adUnitId) { AdUnitId = adUnitId; }

    public void LoadAd(AdRequest request)
    {
        if (CurrentState != State.Created) return;
        CurrentState = State.Loading;
        MobileAds.Backend.Load(this);
    }

    public bool IsLoaded() => CurrentState == State.Loaded;

    public void Show()
    {
        if (CurrentState != State.Loaded) return;
        CurrentState = State.Showing;
        MobileAds.Backend.Show(this);
    }

    public void MarkLoaded() { if (CurrentState != State.Loading) return; CurrentState = State.Loaded; OnAdLoaded?.Invoke(); }
    public void MarkFailed() { if (CurrentState != State.Loading) return; CurrentState = State.Failed; OnAdFailedToLoad?.Invoke(); }

    public void MarkEarned(Reward reward)
    {
        if (CurrentState != State.Showing || RewardEarned) return;
        RewardEarned = true;
        OnUserEarnedReward?.Invoke(reward);
    }

    public void MarkClosed() { if (CurrentState != State.Showing) return; CurrentState = State.Closed; OnAdClosed?.Invoke(); }
}

/// <summary>The banner network: initialise with a game id, then show a placement at a position.</summary>
public static class Advertisement
{
    public static void Initialize(string gameId, bool testMode) => MobileAds.Backend.InitializeBanner(gameId, testMode);
    public static bool IsInitialized => MobileAds.Backend.BannerInitialized;

    public static class Banner
    {
        public static void SetPosition(BannerPosition p) => Placement.Position = p;
        public static void Show(string placementId) => MobileAds.Backend.ShowBanner(placementId, Placement.Position);
        public static void Hide() => MobileAds.Backend.HideBanner();

        private static BannerPlacement Placement => Runtime.Current.Services.GetOrAdd(() => new BannerPlacement());

        /// <summary>Where the run's banner goes.</summary>
        private sealed class BannerPlacement
        {
            public BannerPosition Position = BannerPosition.TOPCENTER;
        }
    }
}
