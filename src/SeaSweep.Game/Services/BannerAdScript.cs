using System.Collections;
using SeaSweep.Game.Platform.Ads;

namespace SeaSweep.Game.Services;

/// <summary>
/// The banner at the top centre of the sea, shown once the ad network is ready and taken away with
/// the sea's scene, so the login screen after a logout shows none.
/// </summary>
public sealed class BannerAdScript : Component
{
    public string GameId = AdSettings.BannerGameId;
    public string SurfacingId = "Banner_Android";
    public bool TestMode = true;

    protected override void Start()
    {
        Advertisement.Initialize(GameId, TestMode);
        Advertisement.Banner.SetPosition(BannerPosition.TOPCENTER);
        StartCoroutine(ShowBannerWhenInitialized());
    }

    protected override void OnDestroy() => Advertisement.Banner.Hide();

    private IEnumerator ShowBannerWhenInitialized()
    {
        while (!Advertisement.IsInitialized) yield return new WaitForSeconds(0.5f);
        Advertisement.Banner.Show(SurfacingId);
    }
}
