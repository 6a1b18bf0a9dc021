using SeaSweep.Game.Screens;
using SeaSweep.Game.Collection;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;

namespace SeaSweep.Game.Automation;

/// <summary>The tour's stops of the collection book, the missions and the treasure chest.</summary>
public static partial class TourStops
{
    /// <summary>The book, the emblems and the missions as a player first sees them; back on the sea after.</summary>
    private static TourStop[] BookPages() =>
    [
        new("collection", (h, t) => h
            .Click("the book button", () => View()?.Btnlist[1])
            .Until("the collection page", () => OnPage(CollectionPage.PageWorldX))
            .Wait(0.5f)
            .Picture("collection")),

        new("emblems", (h, t) => h
            .Click("the emblems tab", () => BookPage()?.EmblemTab)
            .Until("the emblem page", () => BookPage()?.EmblemView?.ActiveInHierarchy == true)
            .Wait(0.3f)
            .Picture("emblems")),

        new("missions", (h, t) => h
            .Click("the missions tab", () => BookPage()?.MissionTab)
            .Until("the mission page", () => Book()?.MissionCushion?.GameObject.ActiveInHierarchy == true)
            .Wait(0.3f)
            .Picture("missions")
            .Click("the book tab", () => BookPage()?.BookTab)
            .Click("the way home", () => View()?.Btnlist[Screens.ViewController.SeaButton])
            .Until("the sea", () => OnPage(0))),
    ];

    /// <summary>A lucky processing finds a kind, a reached mission is claimed, a chest is opened; back on the sea after.</summary>
    private static TourStop[] BookFinds() =>
    [
        new("found-notice", (h, t) => h
            .OpenMachine(t)
            .Do("a lucky draw", ForceFind)
            .Click("plain processing", () => Popups()?.GoogleAd?.PlainChoice)
            .Until("the found notice", () => Book()?.GetCollectionPopup?.ActiveInHierarchy == true, 20f)
            .Wait(0.6f)
            .Picture("found-notice")
            .Click("the notice's OK", () => BookPage()?.FoundOk)
            .Until("the result popup", () => Popups()?.SecondMachinePopup?.ActiveInHierarchy == true, 20f)
            .CloseResult()),

        new("collection-found", (h, t) => h
            .Click("the book button", () => View()?.Btnlist[1])
            .Until("the collection page", () => OnPage(CollectionPage.PageWorldX))
            .Wait(0.5f)
            .Picture("collection-found")),

        new("mission-claim", (h, t) => h
            .Click("the missions tab", () => BookPage()?.MissionTab)
            .Until("the mission page", () => Book()?.MissionCushion?.GameObject.ActiveInHierarchy == true)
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
                s.Click("the reward", () => Claimable()?.RewardBtn)
                 .Until("the mission notice", () => Popups()?.MissionCompletePopup?.ActiveInHierarchy == true)
                 .Wait(0.6f)
                 .Picture("mission-complete")
                 .Click("the notice's OK", () => BookPage()?.MissionOk)
                 .Until("the notice closed", () => Popups()?.MissionCompletePopup?.ActiveInHierarchy == false);
            })
            .Click("the book tab", () => BookPage()?.BookTab)
            .Click("the way home", () => View()?.Btnlist[Screens.ViewController.SeaButton])
            .Until("the sea", () => OnPage(0))),

        new("chest", (h, t) => h
            // The chest comes up as a lucky batch brings it.
            .Do("a lucky batch", () => Find<TreasureChest>()?.OnTreasure())
            .Until("the chest", () => Find<TreasureChest>()?.TreasureButton?.GameObject.ActiveInHierarchy == true)
            .Wait(1.2f)
            // Two presses on its health bar, which shows them.
            .Click("the chest's health bar", () => Find<TreasureChest>()?.Hp?.Button)
            .Click("the health bar again", () => Find<TreasureChest>()?.Hp?.Button)
            .Wait(0.4f)
            .Picture("chest")),

        new("chest-reward", (h, t) => h
            // One tap opens it.
            .Click("the chest", () => Find<TreasureChest>()?.TreasureButton)
            .Until("the chest's reward", () => Find<TreasureChest>()?.TreasurePopup?.ActiveInHierarchy == true, 5f)
            .Wait(0.5f)
            .Picture("chest-reward")
            .Click("the reward's OK", () => Find<TreasureChest>()?.TreasurePopupOk)
            .Until("the chest gone", () => Find<TreasureChest>()?.Treasure?.ActiveInHierarchy == false)),
    ];

    /// <summary>A processing may find a kind by chance: its notice stands over the result until it is closed.</summary>
    private static void CloseFoundNotice(StepHarness s)
    {
        if (Book()?.GetCollectionPopup?.ActiveInHierarchy != true) return;
        s.Click("the found notice's OK", () => BookPage()?.FoundOk)
         .Until("the found notice closed", () => Book()?.GetCollectionPopup?.ActiveInHierarchy == false);
    }

    private static CollectionPageControls? BookPage() => Find<CollectionPageControls>();
    private static UICollection? Book() => BookPage()?.Book;

    private static bool OnPage(float x) => SceneKit.InterfaceCamera() is { } cam && MathF.Abs(cam.Transform.Position.X - x) < 0.01f;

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
        var next = book.SubCollectionData.FindIndex(d => !book.ArrCollectionCount.Contains(d.Index));
        if (next >= 0) book.NextDraw = next * UICollection.DrawPerKind;
    }
}
