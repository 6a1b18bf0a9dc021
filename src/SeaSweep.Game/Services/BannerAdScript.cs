using System.Collections;
using SeaSweep.Game.Platform.Ads;

namespace SeaSweep.Game.Services;

/// <summary>The banner at the top centre, shown once the ad network is ready.</summary>
public sealed class BannerAdScript : Component
{
    public string gameId = AdSettings.BannerGameId;
    public string surfacingId = "Banner_Android";
    public bool testMode = true;

    protected override void Start()
    {
        Advertisement.Initialize(gameId, testMode);
        Advertisement.Banner.SetPosition(BannerPosition.TOP_CENTER);
        StartCoroutine(ShowBannerWhenInitialized());
    }

    private IEnumerator ShowBannerWhenInitialized()
    {
        while (!Advertisement.isInitialized) yield return new WaitForSeconds(0.5f);
        Advertisement.Banner.Show(surfacingId);
    }
}
