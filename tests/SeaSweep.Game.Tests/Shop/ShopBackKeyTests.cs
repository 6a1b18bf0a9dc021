using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Escape on the shop's buy popup: it answers the view that shows, one press one popup, and buys nothing.</summary>
public class ShopBackKeyTests
{
    private static void Escape(GameWorld w)
    {
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(1);
        w.Runtime.Input.ReleaseKey(Key.Escape);
        w.Frames(1);
    }

    [Fact]
    public void EscapeClosesTheOfferTheDoneAndTheFailureViewAndThenTakesTheShopHome()
    {
        using var s = new ShopWorld();
        s.SetCycle(3000);
        s.ShowSection("5001");

        // The offer: closed, nothing bought.
        var offer = s.Open("5001");
        Escape(s.W);
        Assert.True(offer.GameObject.IsDestroyed);
        Assert.Equal(3000, UserInfo.Instance.GetCycle());
        Assert.False(s.Entry("5001").IsPurchased);
        Assert.True(s.Link.IsOpen);

        // Not enough cycle for the next hull: the failure view's OK.
        var failed = s.Open("5002");
        failed.BuyWithCycle();
        s.W.Frames(1);
        Assert.True(ShopWorld.On(failed.Buyfailure));
        Escape(s.W);
        Assert.True(failed.GameObject.IsDestroyed);

        // Bought: the done view's OK; the purchase stands.
        var bought = s.Open("5001");
        bought.BuyWithCycle();
        s.Answered(bought);
        s.W.Frames(1);
        Assert.True(ShopWorld.On(bought.BuyDone));
        Escape(s.W);
        Assert.True(bought.GameObject.IsDestroyed);
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.True(s.Entry("5001").IsPurchased);
        Assert.True(s.Link.IsOpen);

        // Nothing left open on the page: the next press goes back to the sea.
        Escape(s.W);
        s.W.Seconds(0.5f);
        Assert.Equal(0f, GameObject.Find("Canvas")!.GetComponent<Canvas>()!.WorldCamera!.Transform.Position.X, 3);
    }
}
