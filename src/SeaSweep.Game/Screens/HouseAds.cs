/*
 * Plays the part of an ad service on the desktop, timed by Time.SinceStart. Load queues an ad with
 * a due time, and Update later marks it loaded or failed. Show puts up the spot, Update refreshes
 * it through TickSpot, and CloseSpot takes it down and reports the outcome to the ad. The banner
 * works by intent: ShowBanner and HideBanner set or clear a placement, and Update builds the
 * picture whenever one is wanted and missing. The component outlives scenes while its pictures do
 * not, so references to them can point to destroyed objects.
 */
using System.Numerics;
using System.Globalization;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The desktop's ads: our own ocean-care spot shown full screen with a five-second countdown
/// (closing it sooner earns nothing) and a banner at the top centre. Loading takes about a
/// second of game time and can be made to fail. Lives across scenes; its pictures are built on
/// the current scene's canvas.
/// </summary>
public sealed class HouseAds : Component, IAdBackend
{
    public const float LoadSeconds = 1f;
    public const float InitSeconds = 0.2f;
    public const float BannerInitSeconds = 0.8f;
    /// <summary>
    /// Keep this a whole number: the countdown tables get one entry per second plus the finished
    /// text, so 5 gives six entries, 0 to 5.
    /// </summary>
    public const float SpotSeconds = 5f;
    public const string OverlayName = "House Ad";
    public const string CloseName = "House Ad Close";
    public const string BannerName = "House Banner";

    /// <summary>Every load fails while set (SEASWEEP_ADS_FAIL=1 sets it at start).</summary>
    public bool FailLoads = AdSettings.LoadsFailFromEnvironment();
    public float ApplicationVolume = 1f;
    public RequestConfiguration Configuration { get; private set; } = new();

    /// <summary>
    /// Runs in step with loadingDone: the same index holds an ad and the time its load ends, so
    /// entries must be added to and removed from both lists together.
    /// </summary>
    private readonly List<RewardedAd> loading = new();
    private readonly List<double> loadingDone = new();
    private Action<InitializationStatus>? initCallback;
    private double initAt;
    /// <summary>
    /// MaxValue means the banner was never initialised, which keeps BannerInitialized false.
    /// </summary>
    private double bannerReadyAt = double.MaxValue;
    /// <summary>
    /// Not null means a banner is wanted, even while none exists, for example just after a scene
    /// change.
    /// </summary>
    private string? bannerPlacement;
    private GameObject? banner;
    private double nextBannerTry;

    /// <summary>
    /// This field, not the overlay, decides whether a spot is running: Show refuses a second one
    /// while it is set.
    /// </summary>
    private RewardedAd? showing;
    private GameObject? overlay;
    private Text? countdown;
    private Text? tip;
    private LocalizeScript? tipScript;
    private Image? spotIcon;
    private Image? progress;
    private double shownAt;
    /// <summary>
    /// The second and language last written to the texts. The value -1 matches no real second, so
    /// the first tick of a spot always writes them.
    /// </summary>
    private int shownSecond = -1;
    private int shownLang = -1;

    // Keys of the spot's and the banner's placed texts in the localisation table.
    public static readonly int[] KeyTips = { LangKey.AdTip1, LangKey.AdTip2, LangKey.AdTip3 };
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// KeyTips. The keys are turned into strings once because LocalizeScript takes its key as text.
    /// </summary>
    private static readonly string[] TipKeys = Array.ConvertAll(KeyTips, k => k.ToString(CultureInfo.InvariantCulture));

    // The countdown is the code's own text (a number of seconds), one per second left, in each language.
    private static readonly string[] CountdownKorean = Countdown("보상 준비 완료! 닫으면 받아요", "보상까지 {0}초");
    private static readonly string[] CountdownEnglish = Countdown("Reward ready! Close to collect", "Reward in {0}s");

    /// <summary>
    /// Index equals seconds left: entry 0 is the finished text, entry 3 in English is "Reward in
    /// 3s". Making them in advance avoids formatting a string during the spot.
    /// </summary>
    private static string[] Countdown(string done, string format)
    {
        var texts = new string[(int)SpotSeconds + 1];
        texts[0] = done;
        for (var i = 1; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return texts;
    }

    /// <summary>
    /// Expects 0 to SpotSeconds; anything else is outside the tables and throws. TickSpot clamps
    /// before calling.
    /// </summary>
    public static string CountdownText(int secondsLeft) =>
        Lang.Pick(CountdownKorean[secondsLeft], CountdownEnglish[secondsLeft]);

    /// <summary>The running game's house ads, placed on first use.</summary>
    public static HouseAds Ensure()
    {
        // Needs a running game. The new object is kept across scene loads and registered as a
        // service, which is how Current finds it on the next call.
        if (Current is { } held) return held;
        var go = new GameObject("House Ads");
        GameObject.DontDestroyOnLoad(go);
        var made = go.AddComponent<HouseAds>();
        Runtime.Current.Services.Set(made);
        return made;
    }

    /// <summary>
    /// Null when no game runs, when nothing was registered or when the registered object was
    /// destroyed; in the last two cases Ensure makes a new one.
    /// </summary>
    public static HouseAds? Current =>
        Runtime.IsRunning && Runtime.Current.Services.Find<HouseAds>() is { GameObject.IsDestroyed: false } ads ? ads : null;

    public bool IsShowing => showing != null;
    public GameObject? Overlay => overlay;
    /// <summary>The spot's close control, while the spot shows.</summary>
    public Button? CloseButton { get; private set; }
    /// <summary>
    /// Can refer to a banner that went away with its scene, until KeepBanner replaces it, so check
    /// IsDestroyed before use.
    /// </summary>
    public GameObject? BannerObject => banner;

    // ---- rewarded ads ----

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        // The answer comes from a later Update, never from within this call. One callback is held,
        // so a second call before it fires replaces it and restarts the wait.
        initCallback = onComplete;
        initAt = Time.SinceStart + InitSeconds;
    }

    public void SetRequestConfiguration(RequestConfiguration c) => Configuration = c;
    public void SetApplicationVolume(float volume) => ApplicationVolume = Math.Clamp(volume, 0f, 1f);

    public void Load(RewardedAd ad)
    {
        loading.Add(ad);
        loadingDone.Add(Time.SinceStart + LoadSeconds);
    }

    public void Show(RewardedAd ad)
    {
        // A spot is already running: the newcomer is closed at once without a reward, and the
        // running one is left alone.
        if (showing != null) { ad.MarkClosed(); return; }
        showing = ad;
        shownAt = Time.SinceStart;
        shownSecond = -1;
        BuildOverlay();
    }

    /// <summary>The close control of the spot: before the countdown ends it earns nothing.</summary>
    public void CloseSpot()
    {
        var ad = showing;
        if (ad == null) return;
        // The small tolerance absorbs rounding in the clock: closing after 4.9999 seconds still
        // counts as watched, closing after 4.9 does not.
        var watched = Time.SinceStart - shownAt >= SpotSeconds - 1e-4;
        // Cleared before the ad is told anything, so a handler that shows the next ad from its
        // callback is not refused.
        showing = null;
        if (overlay != null) GameObject.Destroy(overlay);
        overlay = null; CloseButton = null; countdown = null; tip = null; tipScript = null; spotIcon = null; progress = null;
        // The reward is reported before the close, so whoever handles the close already knows
        // whether it was earned.
        if (watched) ad.MarkEarned(new Reward());
        ad.MarkClosed();
    }

    // ---- banner ----

    public void InitializeBanner(string gameId, bool testMode)
    {
        // Only the first call starts the wait; later calls neither restart nor extend it.
        if (bannerReadyAt == double.MaxValue) bannerReadyAt = Time.SinceStart + BannerInitSeconds;
    }

    public bool BannerInitialized => Time.SinceStart >= bannerReadyAt;

    public void ShowBanner(string placementId, BannerPosition position)
    {
        bannerPlacement = placementId;
        // Lifts the half-second pause between attempts, so the banner is tried at the next Update.
        nextBannerTry = 0;
    }

    public void HideBanner()
    {
        // Clearing the placement is what keeps Update from building the banner again after it is
        // destroyed.
        bannerPlacement = null;
        if (banner is { IsDestroyed: false }) GameObject.Destroy(banner);
        banner = null;
    }

    protected override void Update()
    {
        var now = Time.SinceStart;
        if (initCallback != null && now >= initAt)
        {
            var cb = initCallback;
            // Cleared before the call, so the callback runs once and may itself call Initialize
            // again.
            initCallback = null;
            cb(new InitializationStatus());
        }
        // Goes backwards because entries are removed on the way. An ad is taken out before its
        // callback runs, and a Load made from that callback is appended behind the current
        // position, so it waits for a later frame. Ads due in the same frame are reported last
        // queued first.
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            if (now < loadingDone[i] - 1e-4) continue;
            var ad = loading[i];
            loading.RemoveAt(i);
            loadingDone.RemoveAt(i);
            // FailLoads is read when the load ends, so switching it also affects loads already
            // under way.
            if (FailLoads) ad.MarkFailed(); else ad.MarkLoaded();
        }
        if (showing != null) TickSpot(now);
        if (bannerPlacement != null) KeepBanner(now);
    }

    private void TickSpot(double now)
    {
        // Rounds up, so a second stays on screen until it has fully passed: after 1.2 seconds 3.8
        // remain and 4 is shown. The tolerance is the one CloseSpot uses, so the finished text
        // appears just when closing earns the reward.
        var left = (int)Math.Ceiling(SpotSeconds - (now - shownAt) - 1e-4);
        left = Math.Clamp(left, 0, (int)SpotSeconds);
        if (progress != null) progress.FillAmount = Math.Clamp((float)((now - shownAt) / SpotSeconds), 0f, 1f);
        if (spotIcon != null)
        {
            // A gentle pulse between 0.94 and 1.06 of full size, about 1.26 seconds per beat.
            var k = 1f + 0.06f * MathF.Sin((float)(now - shownAt) * 5f);
            spotIcon.Transform.LocalScale = new Vector3(k, k, 1);
        }
        // A language change re-texts the countdown at once, not at the next second.
        var lang = Lang.CurrentIndex;
        if (left == shownSecond && lang == shownLang) return;
        shownSecond = left;
        shownLang = lang;
        if (countdown != null) countdown.Value = CountdownText(left);
        if (tipScript != null)
        {
            // Spreads the three tips evenly over the six countdown values by integer division: 5
            // and 4 give tip 0 (3 / 6 = 0), 3 and 2 give tip 1 (9 / 6 = 1), 1 and 0 give tip 2 (15
            // / 6 = 2).
            tipScript.TextKey = TipKeys[Math.Min(TipKeys.Length - 1, ((int)SpotSeconds - left) * TipKeys.Length / ((int)SpotSeconds + 1))];
            tipScript.LocalizeChanged();
        }
    }

    private void KeepBanner(double now)
    {
        if (banner is { IsDestroyed: false }) return;
        // A new scene brought a new canvas: put the banner back on it, but not every frame.
        if (now < nextBannerTry) return;
        // Set before looking for a canvas, so a scene without one is also asked only twice a
        // second.
        nextBannerTry = now + 0.5;
        var canvas = SceneKit.InterfaceCanvas();
        if (canvas == null) return;
        banner = BuildBanner(canvas.Transform);
    }

    private static GameObject BuildBanner(Transform canvas)
    {
        var panel = Ui.Panel(canvas, BannerName, new Vector2(0, 905), new Vector2(1000, 108), "panel_dark");
        panel.RaycastTarget = false;
        panel.Color = Color.White.WithAlpha(0.92f);
        Ui.Icon(panel.Transform, "Icon", new Vector2(-430, 0), 80, "icon_upcycle");
        var t = Placed(panel.Transform, "Text", new Vector2(10, 0), new Vector2(760, 80), LangKey.AdBanner, 36, Color.White, TextAnchor.MiddleLeft);
        t.Shadow = Color.Black.WithAlpha(0.3f);
        AdBadge(panel.Transform, new Vector2(430, 0), 0.8f);
        return panel.GameObject;
    }

    private void BuildOverlay()
    {
        var canvas = SceneKit.InterfaceCanvas();
        if (canvas == null) return;
        var cam = canvas.WorldCamera;
        // Converts the camera's world x into canvas pixels, so the spot is centred on what the
        // camera shows even when it has moved sideways. Without a camera it stays at the canvas
        // centre.
        var x = cam != null ? cam.Transform.Position.X * SeaSweep.Engine.UI.Canvas.PixelsPerUnit : 0f;
        var root = Ui.Node(canvas.Transform, OverlayName, new Vector2(x, 0));
        var bg = root.AddComponent<Image>();
        // Larger than the card and left as a raycast target, so presses beside the card do not
        // reach the game underneath.
        bg.Size = new Vector2(1400, 2200);
        bg.Color = Color.Hex("#0B5C8C");
        bg.GradientBottom = Color.Hex("#06223A");
        var card = Ui.Panel(root.Transform, "Card", new Vector2(0, 60), new Vector2(900, 1180));
        Placed(card.Transform, "Heading", new Vector2(0, 470), new Vector2(800, 90), LangKey.AdHeading, 64, bold: true);
        Placed(card.Transform, "Sub", new Vector2(0, 390), new Vector2(800, 60), LangKey.AdSub, 36, Ui.Teal);
        var glow = Ui.Icon(card.Transform, "Glow", new Vector2(0, 120), 420, "particle_soft");
        glow.Color = Color.Hex("#7CF3E1").WithAlpha(0.6f);
        spotIcon = Ui.Icon(card.Transform, "Spot", new Vector2(0, 120), 330, "icon_upcycle");
        tip = Placed(card.Transform, "Tip", new Vector2(0, -170), new Vector2(800, 140), KeyTips[0], 46, bold: true);
        // Placed attaches this script to the label; TickSpot changes its key to swap tips, so the
        // tip follows the current language.
        tipScript = tip.GetComponent<LocalizeScript>();
        var bar = Ui.Panel(card.Transform, "Count", new Vector2(0, -430), new Vector2(640, 110), "panel_dark");
        bar.RaycastTarget = false;
        progress = Ui.Panel(bar.Transform, "Progress", Vector2.Zero, new Vector2(616, 86), "", Ui.Teal);
        progress.CornerRadius = 43;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;
        progress.RaycastTarget = false;
        // A plain label without a key, because TickSpot writes a new text to it each second and
        // after a language change.
        countdown = Ui.Label(bar.Transform, "Text", Vector2.Zero, new Vector2(600, 90), CountdownText((int)SpotSeconds), 42, Color.White, bold: true);
        countdown.Shadow = Color.Black.WithAlpha(0.35f);
        // Available from the first moment; CloseSpot, not the button, decides whether the reward
        // is due.
        var close = Ui.Button(root.Transform, CloseName, new Vector2(420, 820), new Vector2(120, 120), "", CloseSpot, "button_gray");
        Ui.Icon(close.Transform, "X", Vector2.Zero, 84, "icon_close");
        BackButton.Mark(close);
        AdBadge(root.Transform, new Vector2(-400, 820), 1.3f);
        overlay = root;
        CloseButton = close;
    }

    /// <summary>The small "AD" pill of the spot and the banner.</summary>
    private static void AdBadge(Transform parent, Vector2 position, float scale)
    {
        // Scale multiplies size, corner and font alike, so the pill keeps its shape: 1.3 gives
        // 124.8 by 62.4 with a 36.4 font.
        var pill = Ui.Panel(parent, "AdTag", position, new Vector2(96, 48) * scale, "", Color.Hex("#FFE27A"));
        pill.CornerRadius = 24 * scale;
        pill.RaycastTarget = false;
        Ui.Label(pill.Transform, "Text", new Vector2(0, 1), new Vector2(90, 44) * scale, ShippedLang.Placed(LangKey.AdTag), 28 * scale, Ui.Ink, bold: true)
            .GameObject.AddComponent<LocalizeScript>(l => l.TextKey = LangKey.AdTag.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Makes a label that starts with the shipped text for the key and carries a LocalizeScript
    /// with the same key, so it can be re-texted when the language changes.
    /// </summary>
    private static Text Placed(Transform parent, string name, Vector2 position, Vector2 size, int key, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Ui.Label(parent, name, position, size, ShippedLang.Placed(key), fontSize, color, align, bold);
        t.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = key.ToString(CultureInfo.InvariantCulture));
        return t;
    }
}
