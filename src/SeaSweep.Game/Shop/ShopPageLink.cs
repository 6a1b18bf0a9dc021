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

    public bool isOpen { get; private set; }

    public void Open()
    {
        if (uiCamera == null) return;
        isOpen = true;
        shield?.SetActive(true);
        Tweens.MoveX(uiCamera, pageX, SlideSeconds, Ease.OutExpo);
    }

    public void Close()
    {
        if (uiCamera == null) return;
        isOpen = false;
        shield?.SetActive(false);
        Tweens.MoveX(uiCamera, SeaX, SlideSeconds, Ease.OutExpo);
    }
}
