namespace SeaSweep.Game.Screens;

/// <summary>
/// Keeps a camera's picture at most 10 wide for 16 high: on a wider screen the viewport narrows and
/// centres, and the bars left and right are cleared to black before the camera draws.
/// </summary>
public sealed class CameraSetting : Component
{
    public const float PictureAspect = 0.625f;

    protected override void Start() => Apply(GetComponent<Camera>(), Screen.Width, Screen.Height);

    /// <summary>The viewport for a screen of that size: full when narrower than 10:16, else a centred 10:16 band.</summary>
    public static Rect Viewport(float width, float height)
    {
        var a = width / height / PictureAspect;
        return a < 1 ? new Rect(0, 0, 1, 1) : new Rect((1 - 1 / a) * 0.5f, 0, 1 / a, 1);
    }

    public static void Apply(Camera? cam, float width, float height)
    {
        if (cam == null || width <= 0 || height <= 0) return;
        var a = width / height / PictureAspect;
        if (a < 1) return;
        cam.Rect = Viewport(width, height);
        cam.BackgroundColor = Color.Black;
    }
}
