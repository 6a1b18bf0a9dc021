using System.Collections;
using System.Numerics;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The sky view's buttons and the picture: up into the sky (the interface hides), a photo with a flash
/// shown in a popup to share, and back down to the game. Objects that must hide while the player looks
/// at the sky listen to <see cref="StartSkyView"/> and <see cref="EndSkyView"/>.
/// </summary>
public sealed class UiGame : Component
{
    public const float EndSkyViewDelay = 2f;
    public const float FlashStepSeconds = 0.2f;
    public static readonly Vector3 EnvBarShown = Vector3.Zero;
    public static readonly Vector3 EnvBarHidden = new(0, -194, 0);

    public Button? btnOnSkyView, btnOnInGameView, btnSkyViewScreenShot, btnBg;
    [Needs] public GameObject skyViewScreenShotBg = null!;
    [Needs] public GameObject Canvas = null!;
    [Needs] public GameObject removeTrash = null!;
    [Needs] public GameObject envitem = null!;
    [Needs] public DollyCamera dollyCamera = null!;
    [Needs] public Image flash = null!;
    [Needs] public Camera? ScreenShotCamera;
    public Sprite? mySprite;
    public Image? iScreenshot, saveShareTextura;
    [Needs] public GameObject UiScreenPopup = null!;
    /// <summary>The photo popup's share control (the share itself is the popup's <c>ShareButton</c>).</summary>
    [Needs] public Button btnSharePhoto = null!;
    /// <summary>
    /// Shown from the sky-view button until the game view is back: the back key stops here, so it
    /// never reaches the sea (which would quit) while the camera travels; the way down lies above it.
    /// </summary>
    [Needs] public GameObject backKeyHold = null!;

    /// <summary>Raised when the sky view starts, and 2 s after the player heads back.</summary>
    public event Action StartSkyView = () => { };
    public event Action EndSkyView = () => { };

    /// <summary>True from the sky-view button until the game view is back.</summary>
    public bool inSkyView { get; private set; }
    public int pictureCount { get; private set; }

    private static SoundManager? Sound => SoundManager.Instance;

    protected override void Start()
    {
        btnOnSkyView?.onClick.AddListener(OnSkyView);
        btnOnInGameView?.onClick.AddListener(OnInGameView);
        btnSkyViewScreenShot?.onClick.AddListener(OnScreenShot);
        btnBg?.onClick.AddListener(ClosePicture);
        if (dollyCamera != null)
        {
            dollyCamera.onSkyview += SkyViewReached;
            dollyCamera.onInGameview += GameViewReached;
        }
    }

    public void OnSkyView()
    {
        if (inSkyView) return;
        inSkyView = true;
        dollyCamera.OnSkyView();
        Sound?.PlayBtnSound();
        Canvas.SetActive(false);
        removeTrash.SetActive(false);
        backKeyHold.SetActive(true);
        StartSkyView();
    }

    private void SkyViewReached()
    {
        btnSkyViewScreenShot?.gameObject.SetActive(true);
        btnOnInGameView?.gameObject.SetActive(true);
        if (envitem != null)
        {
            envitem.transform.localPosition = EnvBarShown;
            envitem.SetActive(true);
        }
        skyViewScreenShotBg.SetActive(true);
    }

    public void OnInGameView()
    {
        btnSkyViewScreenShot?.gameObject.SetActive(false);
        btnOnInGameView?.gameObject.SetActive(false);
        skyViewScreenShotBg.SetActive(false);
        if (envitem != null)
        {
            envitem.SetActive(false);
            envitem.transform.localPosition = EnvBarHidden;
        }
        Sound?.PlayBtnCloseSound();
        StartCoroutine(RaiseEndSkyView());
        dollyCamera.OnInGameView();
    }

    private IEnumerator RaiseEndSkyView()
    {
        yield return new WaitForSeconds(EndSkyViewDelay);
        EndSkyView();
    }

    private void GameViewReached()
    {
        btnSkyViewScreenShot?.gameObject.SetActive(false);
        btnOnInGameView?.gameObject.SetActive(false);
        Canvas.SetActive(true);
        removeTrash.SetActive(true);
        backKeyHold.SetActive(false);
        inSkyView = false;
    }

    public void OnScreenShot()
    {
        Sound?.PlayBtnScreenShot();
        StartCoroutine(TakePicture());
    }

    private IEnumerator TakePicture()
    {
        if (envitem != null) envitem.transform.localPosition = EnvBarHidden;
        yield return new WaitForSeconds(FlashStepSeconds);
        flash.gameObject.SetActive(true);
        yield return new WaitForSeconds(FlashStepSeconds);
        flash.gameObject.SetActive(false);
        yield return new WaitForSeconds(FlashStepSeconds);
        yield return WaitForEndOfFrame.Instance;
        if (ScreenShotCamera == null) yield break;
        var r = ScreenShotCamera.pixelRect;
        int w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        ScreenShotCamera.RenderOnce(w, h, ShowPicture);
    }

    /// <summary>The picture arrives from the renderer (after the frame): shown in the popup and kept for sharing.</summary>
    public void ShowPicture(RgbImage image)
    {
        if (gameObject.isDestroyed) return;
        mySprite = PhotoSprite.FromPhoto(image, $"photo_{++pictureCount}");
        if (iScreenshot != null) iScreenshot.sprite = mySprite;
        if (saveShareTextura != null) saveShareTextura.sprite = mySprite;
        UiScreenPopup.SetActive(true);
        btnBg?.gameObject.SetActive(true);
    }

    public void ClosePicture()
    {
        btnBg?.gameObject.SetActive(false);
        UiScreenPopup.SetActive(false);
        if (envitem != null) envitem.transform.localPosition = EnvBarShown;
        Sound?.PlayBtnCloseSound();
    }
}
