/*
 * Builds the stops that walk the shop from its opening to the outfitted ship at sea. They form one
 * chain: each section is pictured, a purchase is previewed, one fails on an emptied balance, five
 * succeed on a granted one, and the four outfit items are then fitted in the inventory. Stops rely
 * on the open popup, balance or purchases left by earlier ones, so their order matters. The small
 * lookups at the end are called from within the steps, so each finds the screen as it is at that
 * moment.
 */
using SeaSweep.Game.Screens;
using SeaSweep.Game.Data;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Automation;

public static partial class TourStops
{
    /// <summary>The cycle the tour gives the player before the purchases that must succeed.</summary>
    private const int TourCycle = 40000;

    /// <summary>What the tour fits: a hull, a paint, a lamp and an accessory other than the defaults.</summary>
    private static readonly (string code, int itemTab)[] TourOutfit = [("5003", 0), ("5505", 1), ("6001", 2), ("6103", 3)];

    /// <summary>
    /// The position is also the tab's index: entry 4, "shop-nature", is pictured after pressing tab
    /// 4. Entry 0 is taken as the shop opens, without a press, so the names must keep the order of
    /// the tabs.
    /// </summary>
    private static readonly string[] SectionPictures = ["shop", "shop-paints", "shop-lamps", "shop-decor", "shop-nature", "shop-tickets"];

    private static IEnumerable<TourStop> ShopStops()
    {
        var stops = new List<TourStop>
        {
            new("shop", (h, t) => h
                .Click("the shop button", () => Link()?.BtnOpen)
                .Until("the shop page", () => Link() is { IsOpen: true } && ShopOnPage() is { Built: true } && UiCameraAt(ShopPage.PageX))
                .Wait(0.4f)
                .Picture("shop")),
        };
        for (var i = 1; i < SectionPictures.Length; i++)
        {
            // The steps run after the loop has ended and a for loop has a single variable, so
            // without this copy they would all read i as 6, past the last picture.
            var k = i;
            stops.Add(new(SectionPictures[k], (h, t) => h
                .Click($"the {SectionPictures[k]} tab", () => Sections()?.Tabs[k])
                .Until("the section", () => Sections()?.Selected == k)
                .Wait(0.3f)
                .Picture(SectionPictures[k])));
        }
        // Opens the dolphin's popup only to picture its preview, then closes it without buying;
        // the purchase itself comes in a later stop.
        stops.Add(new("buy-preview", (h, t) => h
            .Click("the nature tab", () => Sections()?.Tabs[4])
            .Click("the price of the dolphin", () => Entry("6502")?.BtnCycle)
            .Until("the dolphin's popup", () => ShopOnPage()?.LastPopUp is { Record.Index: "6502", BuyPopUp.ActiveInHierarchy: true })
            .Click("the preview", () => ShopOnPage()?.LastPopUp?.PreviewBtn?.GetComponent<Button>())
            .Wait(0.45f)
            .Picture("buy-preview")
            .Click("the popup's close", () => ShopOnPage()?.LastPopUp?.Close)
            .Until("the popup closed", () => ShopOnPage()?.LastPopUp is null or { GameObject.IsDestroyed: true })));
        // Adding the negated balance empties it: with 1200 cycle, -1200 is added. The popup is
        // left open on purpose, since the next stop presses its buy button.
        stops.Add(new("buy-popup", (h, t) => h
            .Click("the hulls tab", () => Sections()?.Tabs[0])
            .Do("spend the cycle so the hull is out of reach", () => UserInfo.Instance.AddCycle(-UserInfo.Instance.GetCycle()))
            .Click("the price of the plump-belly hull", () => Entry("5002")?.BtnCycle)
            .Until("the buy popup", () => ShopOnPage()?.LastPopUp is { BuyPopUp.ActiveInHierarchy: true })
            .Wait(0.4f)
            .Picture("buy-popup")));
        // Needs the popup and the empty balance of the previous stop; the failure view is what the
        // press is expected to bring.
        stops.Add(new("buy-failure", (h, t) => h
            .Click("the buy button", () => ShopOnPage()?.LastPopUp?.BtnBuy)
            .Until("the failure view", () => ShopOnPage()?.LastPopUp is { Buyfailure.ActiveInHierarchy: true })
            .Wait(0.3f)
            .Picture("buy-failure")
            .Click("the failure's OK", () => ShopOnPage()?.LastPopUp?.BtnBuyfailure)
            .Until("the popup closed", () => ShopOnPage()?.LastPopUp is null or { GameObject.IsDestroyed: true })));
        // This single grant pays for the four outfit items here and the dolphin in the next stop,
        // so it must cover all five prices. The lamp is bought with Buy alone because its done
        // view has to stay open for the picture.
        stops.Add(new("buy-done", (h, t) => h
            .Do("give the player cycle to spend", () => UserInfo.Instance.AddCycle(TourCycle))
            .Click("the lamps tab", () => Sections()?.Tabs[2])
            .Then(s => Buy(s, "6001"))
            .Wait(0.3f)
            .Picture("buy-done")
            .Click("the done view's OK", () => ShopOnPage()?.LastPopUp?.BtnBuyDone)
            .Until("the popup closed", () => ShopOnPage()?.LastPopUp is null or { GameObject.IsDestroyed: true })
            .Click("the hulls tab", () => Sections()?.Tabs[0])
            .Then(s => BuyAndClose(s, "5003"))
            .Click("the paints tab", () => Sections()?.Tabs[1])
            .Then(s => BuyAndClose(s, "5505"))
            .Click("the decor tab", () => Sections()?.Tabs[3])
            .Then(s => BuyAndClose(s, "6103"))));
        // Spends what the previous stop's purchases left of the granted cycle.
        stops.Add(new("buy-done-nature", (h, t) => h
            .Click("the nature tab", () => Sections()?.Tabs[4])
            .Then(s => Buy(s, "6502"))
            .Wait(0.3f)
            .Picture("buy-done-nature")
            .Click("the done view's OK", () => ShopOnPage()?.LastPopUp?.BtnBuyDone)
            .Until("the popup closed", () => ShopOnPage()?.LastPopUp is null or { GameObject.IsDestroyed: true })));
        // Fits what buy-done bought, then returns the page to its collection half.
        stops.Add(new("inventory", (h, t) => h
            .Click("the book button", () => View()?.Btnlist[1])
            .Until("the book page", () => OnPage(CollectionPage.PageWorldX))
            .Click("the my-items half", () => BookPage()?.ItemHalf)
            .Until("the items", () => BookPage()?.ItemView?.ActiveInHierarchy == true)
            .Then(s =>
            {
                // Reversed, so the accessory on tab 3 goes first and the hull on tab 0 last, which
                // leaves the hulls tab open for the picture.
                foreach (var (code, tab) in TourOutfit.Reverse())
                {
                    s.Click("an item tab", () => ItemSections()?.Tabs[tab])
                     .Click("the entry of " + code, () => Fitting(code)?.BtnSelect)
                     .Until(code + " fitted", () => Fitting(code)?.Fitted == true);
                }
            })
            .Wait(0.3f)
            .Picture("inventory")
            .Click("the book half", () => BookPage()?.CollectionHalf)));
        stops.Add(new("sea-outfitted", (h, t) => h
            .Click("the way home", () => View()?.Btnlist[Screens.ViewController.SeaButton])
            .Until("the sea", () => OnPage(0) && UiCameraAt(0))
            .Wait(1f)
            .Picture("sea-outfitted")));
        return stops;
    }

    /// <summary>
    /// Leaves the done view open for the caller to picture or close. The item's tab must be open
    /// and the balance sufficient beforehand. Comparing the popup's index with the code keeps a
    /// popup for another item from passing.
    /// </summary>
    private static void Buy(StepHarness s, string code) => s
        .Click("the price of " + code, () => Entry(code)?.BtnCycle)
        .Until("the buy popup of " + code, () => ShopOnPage()?.LastPopUp is { Record.Index: var c, BuyPopUp.ActiveInHierarchy: true } && c == code)
        .Click("the buy button", () => ShopOnPage()?.LastPopUp?.BtnBuy)
        .Until(code + " bought", () => ShopOnPage()?.LastPopUp is { BuyDone.ActiveInHierarchy: true });

    /// <summary>
    /// For purchases without a picture; waiting for the popup to go keeps it out of the way of the
    /// next tab press.
    /// </summary>
    private static void BuyAndClose(StepHarness s, string code)
    {
        Buy(s, code);
        s.Click("the done view's OK", () => ShopOnPage()?.LastPopUp?.BtnBuyDone)
         .Until("the popup closed", () => ShopOnPage()?.LastPopUp is null or { GameObject.IsDestroyed: true });
    }

    private static UIShopPage? ShopOnPage() => Find<UIShopPage>(true);
    private static ShopPageLink? Link() => Find<ShopPageLink>(true);
    private static UiShopItem? Entry(string code) => ShopOnPage()?.Entries.FirstOrDefault(e => e.Index == code);
    /// <summary>
    /// Null until the inventory holds an entry with this code; entries without item data are passed
    /// over.
    /// </summary>
    private static UIInventory? Fitting(string code) => Find<UIItem>(true)?.UIInventoryItems.FirstOrDefault(e => e.ShopItemData?.Index == code);
    private static ShopTabs? Sections() => ShopOnPage()?.Sections;
    private static ShopTabs? ItemSections() => Find<UIItem>(true)?.GetComponent<ShopTabs>();

    /// <summary>
    /// The tolerance makes a sliding camera count only on arrival: for x = 0, a position of 0.005
    /// passes and 0.02 does not. Without a camera the answer is false.
    /// </summary>
    private static bool UiCameraAt(float x) =>
        SceneKit.InterfaceCamera() is { } cam && MathF.Abs(cam.Transform.Position.X - x) < 0.01f;
}
