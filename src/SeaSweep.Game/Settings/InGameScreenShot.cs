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

    [Needs] public Button BtnInGameScreenShot = null!;
    [Needs] public Image Flash = null!;
    [Needs] public Camera?[] ScreenShotCamera = new Camera?[CameraCount];
    [Needs] public GameObject UIScreenShotPopUp = null!;
    public Image? ExportTexture, SaveShareTexture;
    [Needs] public GameObject Canvas = null!;
    [Needs] public Button BtnClose = null!;
    public Sprite? Sprite;

    /// <summary>The camera the last photo was taken with.</summary>
    public int LastCamera { get; private set; } = -1;
    private int photos;

    protected override void Start()
    {
        BtnInGameScreenShot.OnClick.AddListener(TakePhoto);
        BtnClose.OnClick.AddListener(Close);
    }

    public void TakePhoto() => StartCoroutine(Photo());

    private IEnumerator Photo()
    {
        yield return new WaitForSeconds(StepSeconds);
        Flash.GameObject.SetActive(true);
        yield return new WaitForSeconds(StepSeconds);
        Flash.GameObject.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        var index = Rng.Range(0, CameraCount);
        var cam = ScreenShotCamera[index];
        if (cam == null) yield break;
        LastCamera = index;
        var r = cam.PixelRect;
        cam.RenderOnce(Math.Max(1, (int)r.Width), Math.Max(1, (int)r.Height), Show);
    }

    /// <summary>The rendered picture: into both images of the popup, which shows while the interface hides.</summary>
    public void Show(RgbImage image)
    {
        if (GameObject.IsDestroyed) return;
        Sprite = PhotoSprite.FromPhoto(image, $"photo_{++photos}");
        if (ExportTexture != null) ExportTexture.Sprite = Sprite;
        if (SaveShareTexture != null) SaveShareTexture.Sprite = Sprite;
        UIScreenShotPopUp.SetActive(true);
        Canvas.SetActive(false);
    }

    public void Close()
    {
        Canvas.SetActive(true);
        UIScreenShotPopUp.SetActive(false);
    }
}
