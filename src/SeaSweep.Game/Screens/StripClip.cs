namespace SeaSweep.Game.Screens;

/// <summary>
/// Keeps each page of the in-game strip to its own part of the picture. The pages sit side by side
/// one portrait screen (9:16) apart, but a wider picture (up to 10:16) shows a little more than one
/// screen: the page in view takes the whole picture, its background reaching past its edges, and a
/// neighbour shows only beyond that, so nothing of it peeks in at the sides; during a slide the two
/// meet as the camera moves.
/// </summary>
public sealed class StripClip : Component
{
    /// <summary>Half the width of one page, in world units (a 9:16 screen of the interface camera).</summary>
    public const float HalfPage = 5.625f / 2f;

    [Needs] public Camera UiCamera = null!;
    /// <summary>The canvases to keep to their places; when none are named, every top-level canvas of the interface camera (not those riding with it).</summary>
    public Canvas[]? Pages;
    private readonly List<Canvas> canvases = new();

    protected override void Start()
    {
        canvases.Clear();
        if (Pages != null) canvases.AddRange(Pages);
        else
            foreach (var c in GameObject.FindObjectsOfType<Canvas>(includeInactive: true))
                if (c.WorldCamera == UiCamera && c.Transform.Parent == null) canvases.Add(c);
        Apply();
    }

    protected override void Update() => Apply();

    /// <summary>The strip place nearest the camera: the page in view.</summary>
    public static float PageInView(float cameraX)
    {
        var best = ViewController.TargetX(0);
        for (var b = 1; b <= 4; b++)
            if (MathF.Abs(ViewController.TargetX(b) - cameraX) < MathF.Abs(best - cameraX)) best = ViewController.TargetX(b);
        return best;
    }

    /// <summary>The world x a canvas at <paramref name="place"/> may draw in, with the camera at <paramref name="cameraX"/> seeing <paramref name="halfView"/> to each side.</summary>
    public static (float min, float max) Range(float place, float cameraX, float halfView)
    {
        var inView = PageInView(cameraX);
        var reach = HalfPage + MathF.Max(0f, halfView - HalfPage);
        if (MathF.Abs(place - inView) < 1e-3f) return (place - reach, place + reach);
        // A neighbour keeps its own cell, less what the page in view reaches into.
        var min = place - HalfPage;
        var max = place + HalfPage;
        if (place > inView) min = MathF.Max(min, inView + reach);
        else max = MathF.Min(max, inView - reach);
        return (min, MathF.Max(min, max));
    }

    private void Apply()
    {
        if (UiCamera == null) return;
        var camX = UiCamera.Transform.Position.X;
        var halfView = UiCamera.OrthographicSize * UiCamera.Aspect;
        foreach (var c in canvases)
        {
            if (c.GameObject.IsDestroyed) continue;
            var (min, max) = Range(PageInView(c.Transform.Position.X), camX, halfView);
            c.ClipMinX = min;
            c.ClipMaxX = max;
        }
    }
}
