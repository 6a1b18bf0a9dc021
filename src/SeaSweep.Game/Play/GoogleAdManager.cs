using SeaSweep.Game.Data;
using SeaSweep.Game.Platform.Ads;

namespace SeaSweep.Game.Play;

/// <summary>
/// The machine popup's two processing buttons: plain, and the rewarded ad that processes the
/// hold sevenfold once the reward is earned. The reward button is pressable exactly while an
/// ad is loaded.
/// </summary>
public sealed class GoogleAdManager : Component
{
    // The run's services it works with.
    [Resolved] private UserInfo player = null!;

    public const float AdVolume = 0.5f;

    public bool isTestMode = true;
    [Needs] public Button RewardAdsBtn = null!;
    [Needs] public Button FrontAdsBtn = null!;
    [Needs] public GarbageInfo garbageInfo = null!;
    public event Action? onRewardCompelte;
    public event Action? onFrontComplete;
    /// <summary>Raised when an ad is closed before its reward was earned.</summary>
    public event Action? onClosedEarly;
    // The ad loaded now, if any.
    public RewardedAd? rewardedAd;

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
        RewardAdsBtn.onClick.AddListener(ShowRewardAd);
        FrontAdsBtn.onClick.AddListener(FrontProcess);
    }

    protected override void Update()
    {
        if (RewardAdsBtn != null) RewardAdsBtn.interactable = rewardedAd != null && rewardedAd.IsLoaded();
    }

    private void LoadRewardAd()
    {
        var unit = isTestMode ? AdSettings.TestRewardedUnit : AdSettings.LiveRewardedUnit;
        var ad = new RewardedAd(unit);
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += () => { if (!ad.rewardEarned) onClosedEarly?.Invoke(); };
        rewardedAd = ad;
        ad.LoadAd(new AdRequest());
    }

    public void ShowRewardAd()
    {
        var ad = rewardedAd;
        if (ad == null || !ad.IsLoaded()) return;
        ad.Show();
        LoadRewardAd();
    }

    private void HandleUserEarnedReward(Reward reward)
    {
        player.SetAds();
        garbageInfo.NoSkipTrashProcess_Reward();
        onRewardCompelte?.Invoke();
    }

    private void FrontProcess()
    {
        garbageInfo.NoSkipTrashProcess_Front();
        onFrontComplete?.Invoke();
    }
}
