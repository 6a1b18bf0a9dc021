using SeaSweep.Game.Screens;
using SeaSweep.Game.Data;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Automation;

public static partial class TourStops
{
    /// <summary>The cycle the tour gives the player before the purchases that must succeed.</summary>
    private const int TourCycle = 40000;

    /// <summary>What the tour fits: a hull, a paint, a lamp and an accessory other than the defaults.</summary>
    private static readonly (string code, int itemTab)[] TourOutfit = [("5003", 0), ("5505", 1), ("6001", 2), ("6103", 3)];

    private static readonly string[] SectionPictures = ["shop", "shop-paints", "shop-lamps", "shop-decor", "shop-nature", "shop-tickets"];

    private static IEnumerable<TourStop> ShopStops()
    {
        var stops = new List<TourStop>
        {
            new("shop", (h, t) => h
                .Click("the shop button", () => Link()?.btnOpen)
                .Until("the shop page", () => Link() is { isOpen: true } && ShopOnPage() is { built: true } && UiCameraAt(ShopPage.PageX))
                .Wait(0.4f)
                .Picture("shop")),
        };
        for (var i = 1; i < SectionPictures.Length; i++)
        {
            var k = i;
            stops.Add(new(SectionPictures[k], (h, t) => h
                .Click($"the {SectionPictures[k]} tab", () => Sections()?.tabs[k])
                .Until("the section", () => Sections()?.selected == k)
                .Wait(0.3f)
                .Picture(SectionPictures[k])));
        }
        stops.Add(new("buy-preview", (h, t) => h
            .Click("the nature tab", () => Sections()?.tabs[4])
            .Click("the price of the dolphin", () => Entry("6502")?.btnCycle)
            .Until("the dolphin's popup", () => ShopOnPage()?.lastPopUp is { record.index: "6502", buyPopUp.activeInHierarchy: true })
            .Click("the preview", () => ShopOnPage()?.lastPopUp?.previewBtn?.GetComponent<Button>())
            .Wait(0.45f)
            .Picture("buy-preview")
            .Click("the popup's close", () => ShopOnPage()?.lastPopUp?.close)
            .Until("the popup closed", () => ShopOnPage()?.lastPopUp is null or { gameObject.isDestroyed: true })));
        stops.Add(new("buy-popup", (h, t) => h
            .Click("the hulls tab", () => Sections()?.tabs[0])
            .Do("spend the cycle so the hull is out of reach", () => UserInfo.Instance.AddCycle(-UserInfo.Instance.GetCycle()))
            .Click("the price of the plump-belly hull", () => Entry("5002")?.btnCycle)
            .Until("the buy popup", () => ShopOnPage()?.lastPopUp is { buyPopUp.activeInHierarchy: true })
            .Wait(0.4f)
            .Picture("buy-popup")));
        stops.Add(new("buy-failure", (h, t) => h
            .Click("the buy button", () => ShopOnPage()?.lastPopUp?.btnBuy)
            .Until("the failure view", () => ShopOnPage()?.lastPopUp is { buyfailure.activeInHierarchy: true })
            .Wait(0.3f)
            .Picture("buy-failure")
            .Click("the failure's OK", () => ShopOnPage()?.lastPopUp?.btnBuyfailure)
            .Until("the popup closed", () => ShopOnPage()?.lastPopUp is null or { gameObject.isDestroyed: true })));
        stops.Add(new("buy-done", (h, t) => h
            .Do("give the player cycle to spend", () => UserInfo.Instance.AddCycle(TourCycle))
            .Click("the lamps tab", () => Sections()?.tabs[2])
            .Then(s => Buy(s, "6001"))
            .Wait(0.3f)
            .Picture("buy-done")
            .Click("the done view's OK", () => ShopOnPage()?.lastPopUp?.btnBuyDone)
            .Until("the popup closed", () => ShopOnPage()?.lastPopUp is null or { gameObject.isDestroyed: true })
            .Click("the hulls tab", () => Sections()?.tabs[0])
            .Then(s => BuyAndClose(s, "5003"))
            .Click("the paints tab", () => Sections()?.tabs[1])
            .Then(s => BuyAndClose(s, "5505"))
            .Click("the decor tab", () => Sections()?.tabs[3])
            .Then(s => BuyAndClose(s, "6103"))));
        stops.Add(new("buy-done-nature", (h, t) => h
            .Click("the nature tab", () => Sections()?.tabs[4])
            .Then(s => Buy(s, "6502"))
            .Wait(0.3f)
            .Picture("buy-done-nature")
            .Click("the done view's OK", () => ShopOnPage()?.lastPopUp?.btnBuyDone)
            .Until("the popup closed", () => ShopOnPage()?.lastPopUp is null or { gameObject.isDestroyed: true })));
        stops.Add(new("inventory", (h, t) => h
            .Click("the book button", () => View()?.btnlist[1])
            .Until("the book page", () => OnPage(CollectionPage.PageWorldX))
            .Click("the my-items half", () => BookPage()?.itemHalf)
            .Until("the items", () => BookPage()?.itemView?.activeInHierarchy == true)
            .Then(s =>
            {
                foreach (var (code, tab) in TourOutfit.Reverse())
                {
                    s.Click("an item tab", () => ItemSections()?.tabs[tab])
                     .Click("the entry of " + code, () => Fitting(code)?.btnSelect)
                     .Until(code + " fitted", () => Fitting(code)?.fitted == true);
                }
            })
            .Wait(0.3f)
            .Picture("inventory")
            .Click("the book half", () => BookPage()?.collectionHalf)));
        stops.Add(new("sea-outfitted", (h, t) => h
            .Click("the way home", () => View()?.btnlist[Screens.ViewController.SeaButton])
            .Until("the sea", () => OnPage(0) && UiCameraAt(0))
            .Wait(1f)
            .Picture("sea-outfitted")));
        return stops;
    }

    private static void Buy(StepHarness s, string code) => s
        .Click("the price of " + code, () => Entry(code)?.btnCycle)
        .Until("the buy popup of " + code, () => ShopOnPage()?.lastPopUp is { record.index: var c, buyPopUp.activeInHierarchy: true } && c == code)
        .Click("the buy button", () => ShopOnPage()?.lastPopUp?.btnBuy)
        .Until(code + " bought", () => ShopOnPage()?.lastPopUp is { buyDone.activeInHierarchy: true });

    private static void BuyAndClose(StepHarness s, string code)
    {
        Buy(s, code);
        s.Click("the done view's OK", () => ShopOnPage()?.lastPopUp?.btnBuyDone)
         .Until("the popup closed", () => ShopOnPage()?.lastPopUp is null or { gameObject.isDestroyed: true });
    }

    private static UIShopPage? ShopOnPage() => Find<UIShopPage>(true);
    private static ShopPageLink? Link() => Find<ShopPageLink>(true);
    private static UiShopItem? Entry(string code) => ShopOnPage()?.entries.FirstOrDefault(e => e.index == code);
    private static UIInventory? Fitting(string code) => Find<UIItem>(true)?.uIInventoryItems.FirstOrDefault(e => e.shopItemData?.index == code);
    private static ShopTabs? Sections() => ShopOnPage()?.sections;
    private static ShopTabs? ItemSections() => Find<UIItem>(true)?.GetComponent<ShopTabs>();

    private static bool UiCameraAt(float x) =>
        SceneKit.InterfaceCamera() is { } cam && MathF.Abs(cam.transform.position.X - x) < 0.01f;
}
