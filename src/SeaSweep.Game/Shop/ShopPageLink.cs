using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Shop;

/// <summary>
/// Slides the interface camera to the shop page and back to the sea, the way the menu strip
/// moves between its pages (0.2 s, exponential ease-out).
/// </summary>
public sealed class ShopPageLink : Component
{
    public const float SlideSeconds = 0.2f;
    public const float SeaX = 0f;

    public Transform? uiCamera;
    /// <summary>The button on the sea that opens the page.</summary>
    public Button? btnOpen;
    /// <summary>The page's button back to the sea.</summary>
    public Button? btnClose;
    public float pageX;
    /// <summary>Shown while a side page is open, so the sea below takes no presses.</summary>
    public GameObject? shield;

    /// <summary>The page strip's controller, when the shop is one of its pages: it does the slides then.</summary>
    public ViewController? view;
    public int viewButton;

    public bool isOpen { get; private set; }

    public void Open()
    {
        isOpen = true;
        if (view != null) { view.OnMenuButton(viewButton); return; }
        if (uiCamera == null) return;
        shield?.SetActive(true);
        Tweens.MoveX(uiCamera, pageX, SlideSeconds, Ease.OutExpo);
    }

    public void Close()
    {
        isOpen = false;
        if (view != null) { view.OnMenuButton(ViewController.SeaButton); return; }
        if (uiCamera == null) return;
        shield?.SetActive(false);
        Tweens.MoveX(uiCamera, SeaX, SlideSeconds, Ease.OutExpo);
    }

    // The strip's own buttons and the back key move the camera too: the page is open where the camera is.
    protected override void Update()
    {
        if (view != null && uiCamera != null) isOpen = MathF.Abs(uiCamera.position.X - pageX) < 0.5f;
    }
}
