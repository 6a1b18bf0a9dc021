/*
 * Builds three linked stops that show the game without its server and then reconnect it. The first
 * swaps the base address for a dead one and waits for the link to drop. The second tries to claim
 * a mission reward and the third tries to buy a hull, each picturing the refusal. The last steps
 * put the address back and wait for the link, an empty outbox and a hidden sign. The stops must
 * run in this order, because the last restores what the first saved.
 */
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
        // Captured by the first and last stops alike: filled when the server goes away and read
        // when it returns, so both closures must come from the same call of this method.
        var server = "";
        return
        [
            new("offline", (h, t) => h
                // A report still on its way would be answered after the server went away and raise the link again.
                .UntilAnswered("the reports sent", () => ServerConnect.InFlight == 0)
                .Do("the server goes away", () =>
                {
                    // The address has to be saved before it is overwritten; the other way round,
                    // the dead address would be saved and later "restored", leaving the game
                    // offline.
                    server = Url.Instance.BaseUrl;
                    Url.Instance.BaseUrl = NoServer;
                    // The answer is discarded; the next step watches LinkUp instead, which this
                    // request to the dead address gives cause to fall.
                    _ = ServerConnect.Request("GET", Url.Instance.Version);
                })
                .UntilAnswered("the link down", () => !ServerConnect.LinkUp)
                .Until("the offline sign", () => Find<OfflineSign>(true)?.IsShowing == true)
                .Wait(0.4f)
                .Picture("offline")),

            new("mission-offline", (h, t) => h
                .Click("the book button", () => View()?.Btnlist[1])
                .Until("the book page", () => OnPage(SceneBuilders.CollectionPage.PageWorldX))
                .Click("the missions tab", () => BookPage()?.MissionTab)
                .Until("the mission page", () => Book()?.MissionCushion?.GameObject.ActiveInHierarchy == true)
                .Then(s =>
                {
                    // Skipping leaves out only the claim and its picture; the clicks after this
                    // block still lead back to the sea, where the next stop begins.
                    if (Claimable() == null) { t.Skip(s, "no mission is reached yet"); return; }
                    // The sign already shows since the previous stop, so the wait tests its line
                    // rather than its visibility.
                    s.Click("the reward", () => Claimable()?.RewardBtn)
                     .Until("the sign says why", () => Find<OfflineSign>(true)?.LineKey == LangKey.MissionNeedsLink)
                     .Wait(0.3f)
                     .Picture("mission-offline");
                })
                .Click("the book tab", () => BookPage()?.BookTab)
                .Click("the way home", () => View()?.Btnlist[ViewController.SeaButton])
                .Until("the sea", () => OnPage(0))),

            new("shop-offline", (h, t) => h
                .Click("the shop button", () => Link()?.BtnOpen)
                .Until("the shop page", () => Link() is { IsOpen: true } && UiCameraAt(SceneBuilders.ShopPage.PageX))
                .Click("the hulls tab", () => Sections()?.Tabs[0])
                .Click("the price of the plump-belly hull", () => Entry("5002")?.BtnCycle)
                .Until("the buy popup", () => ShopOnPage()?.LastPopUp is { Record.Index: "5002", BuyPopUp.ActiveInHierarchy: true })
                .Click("the buy button", () => ShopOnPage()?.LastPopUp?.BtnBuy)
                .Until("the shop says it needs the link", () => ShopOnPage()?.LastPopUp is { Unavailable.ActiveInHierarchy: true })
                .Wait(0.3f)
                .Picture("shop-offline")
                .Click("the view's OK", () => ShopOnPage()?.LastPopUp?.BtnUnavailable)
                .Until("the popup closed", () => ShopOnPage()?.LastPopUp is null or { GameObject.IsDestroyed: true })
                .Click("the way home", () => View()?.Btnlist[ViewController.SeaButton] ?? Link()?.BtnClose)
                .Until("the sea", () => OnPage(0) && UiCameraAt(0))
                .Do("the server is back", () =>
                {
                    // Restored before the request below, which would otherwise go to the dead
                    // address again.
                    Url.Instance.BaseUrl = server;
                    _ = ServerConnect.Request("GET", Url.Instance.Version);
                })
                .UntilAnswered("the link back and the reports sent", () => ServerConnect.LinkUp && Outbox.Instance.Count == 0)
                .Until("the sign gone", () => Find<OfflineSign>(true)?.IsShowing == false)),
        ];
    }
}
