using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Automation;

public static partial class TourStops
{
    /// <summary>Where the tour sends the game while it shows the server gone: a loopback port nothing listens on.</summary>
    private const string NoServer = "http://127.0.0.1:9";

    /// <summary>
    /// The server gone mid-play: the sign on the sea, the shop saying a purchase needs the link;
    /// then the server back, the reports sent and the sign gone. Starts and ends on the sea.
    /// </summary>
    private static IEnumerable<TourStop> OfflineStops()
    {
        var server = "";
        return
        [
            new("offline", (h, t) => h
                // A report still on its way would be answered after the server went away and raise the link again.
                .UntilAnswered("the reports sent", () => ServerConnect.InFlight == 0)
                .Do("the server goes away", () =>
                {
                    server = Url.Name.baseUrl;
                    Url.Name.baseUrl = NoServer;
                    _ = ServerConnect.Request("GET", Url.Name.Version);
                })
                .UntilAnswered("the link down", () => !ServerConnect.LinkUp)
                .Until("the offline sign", () => Find<OfflineSign>(true)?.IsShowing == true)
                .Wait(0.4f)
                .Picture("offline")),

            new("mission-offline", (h, t) => h
                .Click("the book button", () => View()?.btnlist[1])
                .Until("the book page", () => OnPage(Scenes.CollectionPage.PageWorldX))
                .Click("the missions tab", () => BookPage()?.missionTab)
                .Until("the mission page", () => Book()?.missionCushion?.gameObject.activeInHierarchy == true)
                .Then(s =>
                {
                    if (Claimable() == null) { t.Skip(s, "no mission is reached yet"); return; }
                    s.Click("the reward", () => Claimable()?.rewardBtn)
                     .Until("the sign says why", () => Find<OfflineSign>(true)?.lineKey == LangKey.MissionNeedsLink)
                     .Wait(0.3f)
                     .Picture("mission-offline");
                })
                .Click("the book tab", () => BookPage()?.bookTab)
                .Click("the way home", () => View()?.btnlist[ViewController.SeaButton])
                .Until("the sea", () => OnPage(0))),

            new("shop-offline", (h, t) => h
                .Click("the shop button", () => Link()?.btnOpen)
                .Until("the shop page", () => Link() is { isOpen: true } && UiCameraAt(Scenes.ShopPage.PageX))
                .Click("the hulls tab", () => Sections()?.tabs[0])
                .Click("the price of the plump-belly hull", () => Entry("5002")?.btnCycle)
                .Until("the buy popup", () => ShopOnPage()?.lastPopUp is { record.index: "5002", buyPopUp.activeInHierarchy: true })
                .Click("the buy button", () => ShopOnPage()?.lastPopUp?.btnBuy)
                .Until("the shop says it needs the link", () => ShopOnPage()?.lastPopUp is { unavailable.activeInHierarchy: true })
                .Wait(0.3f)
                .Picture("shop-offline")
                .Click("the view's OK", () => ShopOnPage()?.lastPopUp?.btnUnavailable)
                .Until("the popup closed", () => ShopOnPage()?.lastPopUp is null or { gameObject.isDestroyed: true })
                .Click("the way home", () => View()?.btnlist[ViewController.SeaButton] ?? Link()?.btnClose)
                .Until("the sea", () => OnPage(0) && UiCameraAt(0))
                .Do("the server is back", () =>
                {
                    Url.Name.baseUrl = server;
                    _ = ServerConnect.Request("GET", Url.Name.Version);
                })
                .UntilAnswered("the link back and the reports sent", () => ServerConnect.LinkUp && Outbox.Instance.Count == 0)
                .Until("the sign gone", () => Find<OfflineSign>(true)?.IsShowing == false)),
        ];
    }
}
