using System.Collections;
using SeaSweep.Game.Platform.Share;
using SkiaSharp;

namespace SeaSweep.Game.Settings;

/// <summary>
/// Shares what is on screen: a rectangle of the picture copied into a PNG in the temporary cache
/// folder and handed to the share sheet, or the invitation text with the link.
/// </summary>
public sealed class ShareButton : Component
{
    public const string PhotoFile = "shared.png";
    public const string StatPageFile = "shared3.png";

    /// <summary>The rectangle of the photo share.</summary>
    public Widget? RectT;
    /// <summary>
    /// The photo itself: while it holds a picture, the photo share sends that picture as it was
    /// taken (the scene's pixels, its own aspect) instead of reading its frame back from the screen.
    /// </summary>
    public Image? Photo;
    /// <summary>The rectangle of the statistics page's share.</summary>
    public Widget? RectT2;
    public int Width, Height, WidthT2, HeightT2;
    /// <summary>The statistics page's share button, hidden while its own picture is taken.</summary>
    public GameObject? StatShareBtn;
    public string ShareMessage = "";
    /// <summary>Tells the player where the picture went, or why it did not.</summary>
    [Needs] public ShareNotice Notice = null!;
    /// <summary>Found in the scene when not set.</summary>
    public IShareSheet? GivenSheet;

    protected override void Start()
    {
        (Width, Height) = Size(RectT);
        (WidthT2, HeightT2) = Size(RectT2);
    }

    /// <summary>The rectangle's size in picture pixels, rounded half to even.</summary>
    private static (int, int) Size(Widget? w) => w?.ScreenRect() is { } r
        ? ((int)Math.Round(r.Width, MidpointRounding.ToEven), (int)Math.Round(r.Height, MidpointRounding.ToEven))
        : (0, 0);

    public void ClickShareScreenShatButton() => StartCoroutine(TakeSSAndShare());
    public void ClickShareSatPageScreenShotButton() => StartCoroutine(SatPageTakeSSAndShare());
    public void ClickShareTextUrlButton() => StartCoroutine(ShareTextUrl());
    public void ClickShareSatPageUrlButton() => StartCoroutine(SatPageShareTextUrl());

    public IEnumerator TakeSSAndShare() =>
        Photo?.Sprite is { } picture ? SharePicture(picture, PhotoFile) : Capture(RectT, Width, Height, PhotoFile, hide: null);

    private IEnumerator SharePicture(Sprite picture, string file)
    {
        yield return WaitForEndOfFrame.Instance;
        Save(file, Encode(picture.Width, picture.Height, picture.Rgba, 4));
    }
    public IEnumerator SatPageTakeSSAndShare() => Capture(RectT2, WidthT2, HeightT2, StatPageFile, hide: StatShareBtn);

    private IEnumerator Capture(Widget? rect, int w, int h, string file, GameObject? hide)
    {
        if (rect == null || w <= 0 || h <= 0) yield break;
        hide?.SetActive(false);
        // The frame in which the button is gone has to be drawn before it is read.
        yield return WaitForEndOfFrame.Instance;
        var centre = rect.ScreenRect() is { } r ? (x: r.X + r.Width / 2, y: r.Y + r.Height / 2) : (x: 0f, y: 0f);
        RgbImage? picture = null;
        var read = false;
        Runtime.Current.Screen.ReadPixels((int)centre.x - w / 2, (int)centre.y - h / 2, w, h, image => { picture = image; read = true; });
        yield return new WaitUntil(() => read);
        try
        {
            if (picture == null)
            {
                Notice.Show(LangKey.ShareFailed, "—");
                yield break;
            }
            Save(file, EncodePng(picture));
        }
        finally
        {
            hide?.SetActive(true);
        }
    }

    /// <summary>Writes the picture to the cache folder and hands it to the share sheet.</summary>
    private void Save(string file, byte[] png)
    {
        var path = Path.Combine(Application.TemporaryCachePath, file);
        try { SafeFile.WriteAllBytes(path, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is handed on when the file could not be written.
            Notice.Show(LangKey.ShareFailed, e.Message);
            return;
        }
        Report(Sheet()?.Share(new ShareRequest(null, null, path)), copiedWords: false);
    }

    public IEnumerator ShareTextUrl()
    {
        ShareMessage = ShippedLang.Placed(LangKey.ShareMessage);
        yield return WaitForEndOfFrame.Instance;
        Report(Sheet()?.Share(new ShareRequest(ShareMessage, GameLinks.ShareLink, null)), copiedWords: true);
    }

    public IEnumerator SatPageShareTextUrl() => ShareTextUrl();

    private IShareSheet? Sheet() => GivenSheet ?? Runtime.Current.Services.Find<ShareLayer>()?.Sheet;

    /// <summary>Says what was done: the picture saved, the words copied, or both.</summary>
    private void Report(ShareOutcome? outcome, bool copiedWords)
    {
        if (Notice == null || outcome == null) return;
        if (!outcome.Ok) Notice.Show(LangKey.ShareFailed, outcome.Error ?? "");
        else if (outcome.SavedTo != null) Notice.Show(copiedWords ? LangKey.ShareSaved : LangKey.SharePictureSaved, outcome.SavedTo);
        else Notice.Show(LangKey.ShareCopied, "");
    }

    /// <summary>RGB rows top to bottom as an opaque PNG.</summary>
    public static byte[] EncodePng(RgbImage image) => Encode(image.Width, image.Height, image.Rgb, 3);

    /// <summary>Rows top to bottom of 3 (RGB) or 4 (RGBA) bytes a pixel, as an opaque PNG.</summary>
    private static byte[] Encode(int width, int height, byte[] pixels, int bytesPerPixel)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < width * height; i++, j += bytesPerPixel)
        {
            rgba[i * 4] = pixels[j];
            rgba[i * 4 + 1] = pixels[j + 1];
            rgba[i * 4 + 2] = pixels[j + 2];
            rgba[i * 4 + 3] = 255;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var sk = SKImage.FromPixelCopy(info, rgba, width * 4) ?? throw new InvalidOperationException("could not wrap the picture");
        using var data = sk.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("could not encode the picture");
        return data.ToArray();
    }
}
