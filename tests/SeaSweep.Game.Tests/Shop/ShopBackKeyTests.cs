using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Escape on the shop's buy popup: it answers the view that shows, one press one popup, and buys nothing.</summary>
public class ShopBackKeyTests
{
    private static void Escape(GameWorld w)
    {
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Frames(1);
    }

    [Fact]
    public void Escape_closes_the_offer_the_done_and_the_failure_view_and_then_takes_the_shop_home()
    {
        using var s = new ShopWorld();
        s.SetCycle(3000);
        s.ShowSection("5001");

        // The offer: closed, nothing bought.
        var offer = s.Open("5001");
        Escape(s.w);
        Assert.True(offer.gameObject.isDestroyed);
        Assert.Equal(3000, UserInfo.Instance.GetCycle());
        Assert.False(s.Entry("5001").IsPurchased);
        Assert.True(s.link.isOpen);

        // Not enough cycle for the next hull: the failure view's OK.
        var failed = s.Open("5002");
        failed.BuyWithCycle();
        s.w.Frames(1);
        Assert.True(ShopWorld.On(failed.buyfailure));
        Escape(s.w);
        Assert.True(failed.gameObject.isDestroyed);

        // Bought: the done view's OK; the purchase stands.
        var bought = s.Open("5001");
        bought.BuyWithCycle();
        s.Answered(bought);
        s.w.Frames(1);
        Assert.True(ShopWorld.On(bought.buyDone));
        Escape(s.w);
        Assert.True(bought.gameObject.isDestroyed);
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.True(s.Entry("5001").IsPurchased);
        Assert.True(s.link.isOpen);

        // Nothing left open on the page: the next press goes back to the sea.
        Escape(s.w);
        s.w.Seconds(0.5f);
        Assert.Equal(0f, GameObject.Find("Canvas")!.GetComponent<Canvas>()!.worldCamera!.transform.position.X, 3);
    }
}
