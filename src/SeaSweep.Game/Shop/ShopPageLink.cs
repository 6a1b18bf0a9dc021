using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Shop;

/// <summary>
/// Opens the shop page of the page strip and goes back to the sea, through the strip's
/// controller, which slides the interface camera.
/// </summary>
public sealed class ShopPageLink : Component
{
    [Needs] public Transform uiCamera = null!;
    /// <summary>The button on the sea that opens the page.</summary>
    [Needs] public Button btnOpen = null!;
    /// <summary>The page's button back to the sea.</summary>
    [Needs] public Button btnClose = null!;
    public float pageX;
    /// <summary>The page strip's controller, which does the slides.</summary>
    [Needs] public ViewController view = null!;
    public int viewButton;

    public bool isOpen { get; private set; }

    public void Open()
    {
        isOpen = true;
        view.OnMenuButton(viewButton);
    }

    public void Close()
    {
        isOpen = false;
        view.OnMenuButton(ViewController.SeaButton);
    }

    // The strip's own buttons and the back key move the camera too: the page is open where the camera is.
    protected override void Update()
    {
        isOpen = MathF.Abs(uiCamera.position.X - pageX) < 0.5f;
    }
}
