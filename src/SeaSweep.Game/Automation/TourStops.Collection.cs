using SeaSweep.Game.Screens;
using SeaSweep.Game.Collection;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;

namespace SeaSweep.Game.Automation;

/// <summary>The tour's stops of the collection book, the missions and the treasure chest.</summary>
public static partial class TourStops
{
    /// <summary>The book, the emblems and the missions as a player first sees them; back on the sea after.</summary>
    private static TourStop[] BookPages() =>
    [
        new("collection", (h, t) => h
            .Click("the book button", () => View()?.btnlist[1])
            .Until("the collection page", () => OnPage(CollectionPage.PageWorldX))
            .Wait(0.5f)
            .Picture("collection")),

        new("emblems", (h, t) => h
            .Click("the emblems tab", () => BookPage()?.emblemTab)
            .Until("the emblem page", () => BookPage()?.emblemView?.activeInHierarchy == true)
            .Wait(0.3f)
            .Picture("emblems")),

        new("missions", (h, t) => h
            .Click("the missions tab", () => BookPage()?.missionTab)
            .Until("the mission page", () => Book()?.missionCushion?.gameObject.activeInHierarchy == true)
            .Wait(0.3f)
            .Picture("missions")
            .Click("the book tab", () => BookPage()?.bookTab)
            .Click("the way home", () => View()?.btnlist[Screens.ViewController.SeaButton])
            .Until("the sea", () => OnPage(0))),
    ];

    /// <summary>A lucky processing finds a kind, a reached mission is claimed, a chest is opened; back on the sea after.</summary>
    private static TourStop[] BookFinds() =>
    [
        new("found-notice", (h, t) => h
            .Then(s => t.sea.ThrowUntil(s, Runtime.Current, "a piece in the hold", () => Info()?.garbageAmount >= GarbageInfo.PieceAmount, 60f))
            .Wait(0.5f)
            .Click("the upcycle button", () => Info()?.animeBtnUpcycle)
            .Until("the machine popup", () => Popups()?.firstMachinePopup?.activeInHierarchy == true)
            .Do("a lucky draw", ForceFind)
            .Click("plain processing", () => Popups()?.googleAd?.FrontAdsBtn)
            .Until("the found notice", () => Book()?.getCollectionPopup?.activeInHierarchy == true, 20f)
            .Wait(0.6f)
            .Picture("found-notice")
            .Click("the notice's OK", () => BookPage()?.foundOk)
            .Until("the result popup", () => Popups()?.secondMachinePopup?.activeInHierarchy == true, 20f)
            .Click("the result's OK", () => Popups()?.btnResultOk)
            .Until("the result closed", () => Popups()?.secondMachinePopup?.activeInHierarchy == false)),

        new("collection-found", (h, t) => h
            .Click("the book button", () => View()?.btnlist[1])
            .Until("the collection page", () => OnPage(CollectionPage.PageWorldX))
            .Wait(0.5f)
            .Picture("collection-found")),

        new("mission-claim", (h, t) => h
            .Click("the missions tab", () => BookPage()?.missionTab)
            .Until("the mission page", () => Book()?.missionCushion?.gameObject.activeInHierarchy == true)
            .Then(s =>
            {
                // The advertisement watched on the way here has reached the first advertisement mission.
                if (Claimable() == null) { t.Skip(s, "no mission is reached yet"); return; }
                s.Wait(0.3f).Picture("mission-claim");
            })),

        new("mission-complete", (h, t) => h
            .Then(s =>
            {
                if (Claimable() == null) { t.Skip(s, "no mission to claim"); return; }
                s.Click("the reward", () => Claimable()?.rewardBtn)
                 .Until("the mission notice", () => Popups()?.missionCompletePopup?.activeInHierarchy == true)
                 .Wait(0.6f)
                 .Picture("mission-complete")
                 .Click("the notice's OK", () => BookPage()?.missionOk)
                 .Until("the notice closed", () => Popups()?.missionCompletePopup?.activeInHierarchy == false);
            })
            .Click("the book tab", () => BookPage()?.bookTab)
            .Click("the way home", () => View()?.btnlist[Screens.ViewController.SeaButton])
            .Until("the sea", () => OnPage(0))),

        new("chest", (h, t) => h
            // The chest comes up as a lucky batch brings it.
            .Do("a lucky batch", () => Find<TreasureChest>()?.OnTreasure())
            .Until("the chest", () => Find<TreasureChest>()?.tresureButton?.gameObject.activeInHierarchy == true)
            .Wait(1.2f)
            // Two presses on its health bar, which shows them.
            .Click("the chest's health bar", () => Find<TreasureChest>()?.hp?.button)
            .Click("the health bar again", () => Find<TreasureChest>()?.hp?.button)
            .Wait(0.4f)
            .Picture("chest")),

        new("chest-reward", (h, t) => h
            // One tap opens it.
            .Click("the chest", () => Find<TreasureChest>()?.tresureButton)
            .Until("the chest's reward", () => Find<TreasureChest>()?.tresurePopup?.activeInHierarchy == true, 5f)
            .Wait(0.5f)
            .Picture("chest-reward")
            .Click("the reward's OK", () => Find<TreasureChest>()?.tresurePopupOk)
            .Until("the chest gone", () => Find<TreasureChest>()?.tresure?.activeInHierarchy == false)),
    ];

    /// <summary>A processing may find a kind by chance: its notice stands over the result until it is closed.</summary>
    private static void CloseFoundNotice(StepHarness s)
    {
        if (Book()?.getCollectionPopup?.activeInHierarchy != true) return;
        s.Click("the found notice's OK", () => BookPage()?.foundOk)
         .Until("the found notice closed", () => Book()?.getCollectionPopup?.activeInHierarchy == false);
    }

    private static CollectionPageControls? BookPage() => Find<CollectionPageControls>();
    private static UICollection? Book() => BookPage()?.book;

    private static bool OnPage(float x) => SceneKit.InterfaceCamera() is { } cam && MathF.Abs(cam.transform.position.X - x) < 0.01f;

    private static UICollectionMission? Claimable()
    {
        if (Book() is not { } book) return null;
        for (var i = 0; i < UICollection.SlotCount; i++)
            if (book.Slot(i) is { IsClaimable: true } slot) return slot;
        return null;
    }

    /// <summary>The coming chance draw finds the first kind not found yet.</summary>
    private static void ForceFind()
    {
        if (Book() is not { } book) return;
        var next = book.subCollectionDatas.FindIndex(d => !book.arrCollectionCount.Contains(d.index));
        if (next >= 0) book.nextDraw = next * UICollection.DrawPerKind;
    }
}
