using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Shop;

/// <summary>
/// Opens the shop page of the page strip and goes back to the sea, through the strip's
/// controller, which slides the interface camera.
/// </summary>
public sealed class ShopPageLink : Component
{
    [Needs] public Transform UiCamera = null!;
    /// <summary>The button on the sea that opens the page.</summary>
    [Needs] public Button BtnOpen = null!;
    /// <summary>The page's button back to the sea.</summary>
    [Needs] public Button BtnClose = null!;
    public float PageX;
    /// <summary>The page strip's controller, which does the slides.</summary>
    [Needs] public ViewController View = null!;
    public int ViewButton;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        View.OnMenuButton(ViewButton);
    }

    public void Close()
    {
        IsOpen = false;
        View.OnMenuButton(ViewController.SeaButton);
    }

    // The strip's own buttons and the back key move the camera too: the page is open where the camera is.
    protected override void Update()
    {
        IsOpen = MathF.Abs(UiCamera.Position.X - PageX) < 0.5f;
    }
}
