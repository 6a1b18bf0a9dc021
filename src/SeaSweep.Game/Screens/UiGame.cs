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

    public Button? BtnOnSkyView, BtnOnInGameView, BtnSkyViewScreenShot, BtnBg;
    [Needs] public GameObject SkyViewScreenShotBg = null!;
    [Needs] public GameObject Canvas = null!;
    [Needs] public GameObject RemoveTrash = null!;
    [Needs] public GameObject Envitem = null!;
    [Needs] public DollyCamera DollyCamera = null!;
    [Needs] public Image Flash = null!;
    [Needs] public Camera? ScreenShotCamera;
    public Sprite? MySprite;
    public Image? IScreenshot, SaveShareTexture;
    [Needs] public GameObject UiScreenPopup = null!;
    /// <summary>The photo popup's share control (the share itself is the popup's <c>ShareButton</c>).</summary>
    [Needs] public Button BtnSharePhoto = null!;
    /// <summary>
    /// Shown from the sky-view button until the game view is back: the back key stops here, so it
    /// never reaches the sea (which would quit) while the camera travels; the way down lies above it.
    /// </summary>
    [Needs] public GameObject BackKeyHold = null!;

    /// <summary>Raised when the sky view starts, and 2 s after the player heads back.</summary>
    public event Action StartSkyView = () => { };
    public event Action EndSkyView = () => { };

    /// <summary>True from the sky-view button until the game view is back.</summary>
    public bool InSkyView { get; private set; }
    public int PictureCount { get; private set; }

    private static SoundManager? Sound => SoundManager.Instance;

    protected override void Start()
    {
        BtnOnSkyView?.OnClick.AddListener(OnSkyView);
        BtnOnInGameView?.OnClick.AddListener(OnInGameView);
        BtnSkyViewScreenShot?.OnClick.AddListener(OnScreenShot);
        BtnBg?.OnClick.AddListener(ClosePicture);
        if (DollyCamera != null)
        {
            DollyCamera.OnSkyview += SkyViewReached;
            DollyCamera.OnInGameview += GameViewReached;
        }
    }

    public void OnSkyView()
    {
        if (InSkyView) return;
        InSkyView = true;
        DollyCamera.OnSkyView();
        Sound?.PlayBtnSound();
        Canvas.SetActive(false);
        RemoveTrash.SetActive(false);
        BackKeyHold.SetActive(true);
        StartSkyView();
    }

    private void SkyViewReached()
    {
        BtnSkyViewScreenShot?.GameObject.SetActive(true);
        BtnOnInGameView?.GameObject.SetActive(true);
        if (Envitem != null)
        {
            Envitem.Transform.LocalPosition = EnvBarShown;
            Envitem.SetActive(true);
        }
        SkyViewScreenShotBg.SetActive(true);
    }

    public void OnInGameView()
    {
        BtnSkyViewScreenShot?.GameObject.SetActive(false);
        BtnOnInGameView?.GameObject.SetActive(false);
        SkyViewScreenShotBg.SetActive(false);
        if (Envitem != null)
        {
            Envitem.SetActive(false);
            Envitem.Transform.LocalPosition = EnvBarHidden;
        }
        Sound?.PlayBtnCloseSound();
        StartCoroutine(RaiseEndSkyView());
        DollyCamera.OnInGameView();
    }

    private IEnumerator RaiseEndSkyView()
    {
        yield return new WaitForSeconds(EndSkyViewDelay);
        EndSkyView();
    }

    private void GameViewReached()
    {
        BtnSkyViewScreenShot?.GameObject.SetActive(false);
        BtnOnInGameView?.GameObject.SetActive(false);
        Canvas.SetActive(true);
        RemoveTrash.SetActive(true);
        BackKeyHold.SetActive(false);
        InSkyView = false;
    }

    public void OnScreenShot()
    {
        Sound?.PlayBtnScreenShot();
        StartCoroutine(TakePicture());
    }

    private IEnumerator TakePicture()
    {
        if (Envitem != null) Envitem.Transform.LocalPosition = EnvBarHidden;
        yield return new WaitForSeconds(FlashStepSeconds);
        Flash.GameObject.SetActive(true);
        yield return new WaitForSeconds(FlashStepSeconds);
        Flash.GameObject.SetActive(false);
        yield return new WaitForSeconds(FlashStepSeconds);
        yield return WaitForEndOfFrame.Instance;
        if (ScreenShotCamera == null) yield break;
        var r = ScreenShotCamera.PixelRect;
        int w = Math.Max(1, (int)r.Width), h = Math.Max(1, (int)r.Height);
        ScreenShotCamera.RenderOnce(w, h, ShowPicture);
    }

    /// <summary>The picture arrives from the renderer (after the frame): shown in the popup and kept for sharing.</summary>
    public void ShowPicture(RgbImage image)
    {
        if (GameObject.IsDestroyed) return;
        MySprite = PhotoSprite.FromPhoto(image, $"photo_{++PictureCount}");
        if (IScreenshot != null) IScreenshot.Sprite = MySprite;
        if (SaveShareTexture != null) SaveShareTexture.Sprite = MySprite;
        UiScreenPopup.SetActive(true);
        BtnBg?.GameObject.SetActive(true);
    }

    public void ClosePicture()
    {
        BtnBg?.GameObject.SetActive(false);
        UiScreenPopup.SetActive(false);
        if (Envitem != null) Envitem.Transform.LocalPosition = EnvBarShown;
        Sound?.PlayBtnCloseSound();
    }
}
