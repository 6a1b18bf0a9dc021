using System.Collections;

namespace SeaSweep.Game.Settings;

/// <summary>
/// The in-game photo: after a short flash the scene is rendered through one of four photo cameras,
/// chosen at random, and shown in the photo popup while the rest of the interface hides.
/// </summary>
public sealed class InGameScreenShot : Component
{
    public const float StepSeconds = 0.2f;
    public const int CameraCount = 4;

    [Needs] public Button btnInGameScreenShot = null!;
    [Needs] public Image flash = null!;
    [Needs] public Camera?[] screenShotCamera = new Camera?[CameraCount];
    [Needs] public GameObject uIScreenShotPopUp = null!;
    public Image? exportTextura, saveShareTextura;
    [Needs] public GameObject canvas = null!;
    [Needs] public Button btnClose = null!;
    public Sprite? sprite;

    /// <summary>The camera the last photo was taken with.</summary>
    public int lastCamera { get; private set; } = -1;
    private int photos;

    protected override void Start()
    {
        btnInGameScreenShot.onClick.AddListener(TakePhoto);
        btnClose.onClick.AddListener(Close);
    }

    public void TakePhoto() => StartCoroutine(Photo());

    private IEnumerator Photo()
    {
        yield return new WaitForSeconds(StepSeconds);
        flash.gameObject.SetActive(true);
        yield return new WaitForSeconds(StepSeconds);
        flash.gameObject.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        var index = Rng.Range(0, CameraCount);
        var cam = screenShotCamera[index];
        if (cam == null) yield break;
        lastCamera = index;
        var r = cam.pixelRect;
        cam.RenderOnce(Math.Max(1, (int)r.width), Math.Max(1, (int)r.height), Show);
    }

    /// <summary>The rendered picture: into both images of the popup, which shows while the interface hides.</summary>
    public void Show(RgbImage image)
    {
        if (gameObject.isDestroyed) return;
        sprite = PhotoSprite.FromPhoto(image, $"photo_{++photos}");
        if (exportTextura != null) exportTextura.sprite = sprite;
        if (saveShareTextura != null) saveShareTextura.sprite = sprite;
        uIScreenShotPopUp.SetActive(true);
        canvas.SetActive(false);
    }

    public void Close()
    {
        canvas.SetActive(true);
        uIScreenShotPopUp.SetActive(false);
    }
}
