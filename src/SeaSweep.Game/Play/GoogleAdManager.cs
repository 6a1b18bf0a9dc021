using SeaSweep.Game.Screens;
using SeaSweep.Game.Data;
using SeaSweep.Game.Platform.Ads;

namespace SeaSweep.Game.Play;

/// <summary>
/// The machine popup's two processing buttons: plain, and the rewarded ad that processes the
/// hold sevenfold once the reward is earned. The reward button is pressable exactly while an
/// ad is loaded.
/// </summary>
public sealed class GoogleAdManager : Component, IProcessingChoices
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    public const float AdVolume = 0.5f;

    public bool IsTestMode = true;
    [Needs] public Button RewardAdsBtn = null!;
    [Needs] public Button FrontAdsBtn = null!;
    [Needs] public GarbageInfo GarbageInfo = null!;
    public Button PlainChoice => FrontAdsBtn;
    public Button AdChoice => RewardAdsBtn;
    public event Action? OnRewardComplete;
    public event Action? OnFrontComplete;
    /// <summary>Raised when an ad is closed before its reward was earned.</summary>
    public event Action? OnClosedEarly;
    // The ad loaded now, if any.
    public RewardedAd? RewardedAd;

    private RequestConfiguration configuration = new();

    protected override void Awake()
    {
        configuration = new RequestConfiguration { TestDeviceIds = new List<string>(AdSettings.TestDeviceIds) };
        MobileAds.Initialize(_ =>
        {
            MobileAds.SetRequestConfiguration(configuration);
            MobileAds.SetApplicationVolume(AdVolume);
        });
    }

    protected override void Start()
    {
        LoadRewardAd();
        RewardAdsBtn.OnClick.AddListener(ShowRewardAd);
        FrontAdsBtn.OnClick.AddListener(FrontProcess);
    }

    protected override void Update()
    {
        if (RewardAdsBtn != null) RewardAdsBtn.Interactable = RewardedAd != null && RewardedAd.IsLoaded();
    }

    private void LoadRewardAd()
    {
        var unit = IsTestMode ? AdSettings.TestRewardedUnit : AdSettings.LiveRewardedUnit;
        var ad = new RewardedAd(unit);
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += () => { if (!ad.RewardEarned) OnClosedEarly?.Invoke(); };
        RewardedAd = ad;
        ad.LoadAd(new AdRequest());
    }

    public void ShowRewardAd()
    {
        var ad = RewardedAd;
        if (ad == null || !ad.IsLoaded()) return;
        ad.Show();
        LoadRewardAd();
    }

    private void HandleUserEarnedReward(Reward reward)
    {
        player.SetAds();
        GarbageInfo.NoSkipTrashProcessReward();
        OnRewardComplete?.Invoke();
    }

    private void FrontProcess()
    {
        GarbageInfo.NoSkipTrashProcessFront();
        OnFrontComplete?.Invoke();
    }
}
