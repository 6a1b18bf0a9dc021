/*
 * Covers the collection book from its loaded lists to what the player sees: slots, found count,
 * chance draws, trash pool, tabs and page layout. Most tests go through BookScene, which keeps the
 * loader from running and hands the lists over directly, so the found kinds are known from the
 * start. A draw turns a random number into a place in the book, reveals that slot and shows a
 * popup, while the trash pool changes only when a list is handed over. The later tests use the
 * Loop scene, the real loader or a page built by hand.
 */
using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;

namespace SeaSweep.Game.Tests.Collection;

public class CollectionBookTests
{
    [Fact]
    public void WithNothingFoundEverySlotIsASilhouetteAndTheSeaStillFills()
    {
        using var w = new GameWorld();
        // An empty list is not the same as null here: it still builds the fifteen slots, while
        // null would hand nothing over and leave the book unbuilt.
        var s = new BookScene(w, found: []);
        Assert.Equal(15, s.Book.UiTrashList.Count);
        Assert.Equal(0, s.Book.TrashCount);
        Assert.Equal(s.RegularPool, s.Respawn.Trash.Count);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
        for (var i = 0; i < 15; i++)
        {
            var slot = s.Book.UiTrashList[i];
            Assert.False(slot.IsRevealed);
            Assert.Equal($"special_{i}_sil", slot.TrashImage!.Sprite!.Name);
            Assert.True(slot.UnknownMark!.ActiveSelf);
        }
        Assert.Equal("0 / 15", s.Book.FoundCountText!.Value);
    }

    [Fact]
    public void FoundKindsAreRevealedCountedAndJoinThePoolOncePerListing()
    {
        using var w = new GameWorld();
        // 3005 listed twice: one slot shown, counted twice, in the pool twice.
        var s = new BookScene(w, found: ["3000", "3005", "3005", "9999"]);
        // 9999 is not a kind in the book and is left out, so the four listed codes count as three.
        Assert.Equal(3, s.Book.TrashCount);
        Assert.Equal(3, s.Book.GetTrashCount());
        Assert.Equal(s.RegularPool + 3, s.Respawn.Trash.Count);
        // Found kinds are added after the regular ones, so skipping RegularPool entries leaves
        // only those the book put in.
        Assert.Equal(2, s.Respawn.Trash.Skip(s.RegularPool).Count(t => t.Name == "special_5"));
        Assert.Contains(s.Respawn.Trash, t => t.Name == "special_0");
        var socks = s.Book.UiTrashList[0];
        Assert.True(socks.IsRevealed);
        Assert.Equal("special_0", socks.TrashImage!.Sprite!.Name);
        Assert.Equal("양말", socks.TrashName!.Value);
        Assert.False(socks.UnknownMark!.ActiveSelf);
        Assert.False(s.Book.UiTrashList[1].IsRevealed);
        Assert.Equal(["3000", "3005", "3005"], s.Book.ArrCollectionCount);
        // The text counts revealed slots, not listings, so the doubled 3005 counts once here.
        Assert.Equal("2 / 15", s.Book.FoundCountText!.Value);
    }

    /// <summary>
    /// Pairs of a drawn number and the place it gives, which is the number divided by 100 and
    /// rounded down: 99 gives 0, 700 gives 7, 1499 gives 14. From 1500 up there is no find, so a
    /// draw out of 50000 succeeds 3 times in 100, or 0.2 in 100 for each kind.
    /// </summary>
    public static TheoryData<int, int?> Draws => new()
    {
        { 0, 0 }, { 99, 0 }, { 100, 1 }, { 700, 7 }, { 1499, 14 }, { 1500, null }, { 49999, null },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheDrawPicksAKindByHundredsBelow1500AndNothingAbove(int r, int? place)
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        // The forced value sits half a step above the number: 700 becomes 700.5 / 50000 = 0.01401,
        // which scales back to 700.5 and is cut to 700. The half keeps float rounding from tipping
        // it into the number next to it.
        s.ForceDraw(r);
        s.Book.GetCollectionRandom();
        // When place is null the comparison is false for every i, so this one line also checks
        // that a miss reveals nothing.
        for (var i = 0; i < 15; i++) Assert.Equal(i == place, s.Book.UiTrashList[i].IsRevealed);
        Assert.Equal(place != null, s.Shown(s.Book.GetCollectionPopup));
        Assert.Equal(place == null ? 0 : 1, s.Book.ArrCollectionCount.Count);
        if (place is { } k)
        {
            // The search takes in inactive children, and Single fails the test if the popup has no
            // icon of that name or more than one.
            var icon = s.Book.GetCollectionPopup!.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.GameObject.Name == UICollection.PopupIconName);
            Assert.Equal($"special_{k}", icon.Sprite!.Name);
            Assert.Equal(s.Book.SubCollectionData[k].Name, s.Book.GetCollectionName!.Value);
        }
    }

    [Fact]
    public void ASetNextDrawIsUsedOnceAndThenChanceAgain()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        // 1100 falls in the hundred for place 11. The value is cleared once used, so the draw
        // after it goes back to the random source.
        s.Book.NextDraw = 1100;
        s.Book.GetCollectionRandom();
        Assert.True(s.Book.UiTrashList[11].IsRevealed);
        Assert.Null(s.Book.NextDraw);
        // 20000 lies above the 1500 limit, so this draw misses and the list keeps its one entry.
        s.ForceDraw(20000);
        s.Book.GetCollectionRandom();
        Assert.Single(s.Book.ArrCollectionCount);
    }

    [Fact]
    public void ANewFindJoinsTheNextPoolNeverTheCurrentOneAndLeavesTheCount()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        s.ForceDraw(1250);
        s.Book.GetCollectionRandom();
        Assert.True(s.Book.UiTrashList[12].IsRevealed);
        // 1250 reveals place 12 and raises the found text at once, but the pool and TrashCount
        // still hold what the server's list gave them.
        Assert.Equal(s.RegularPool, s.Respawn.Trash.Count);
        Assert.Equal(0, s.Book.TrashCount);
        Assert.Equal("1 / 15", s.Book.FoundCountText!.Value);
    }

    [Fact]
    public void DrawingAKindAlreadyFoundChangesNothingAndShowsNoPopup()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: ["3004"]);
        // 450 falls on place 4, the kind 3004 that the player already has.
        s.ForceDraw(450);
        s.Book.GetCollectionRandom();
        Assert.False(s.Shown(s.Book.GetCollectionPopup));
        Assert.Equal(["3004"], s.Book.ArrCollectionCount);
        // No request is on its way, so a repeated kind is not reported to the server again.
        Assert.Equal(0, ServerConnect.InFlight);
    }

    [Fact]
    public void ADrawBeforeTheBookIsBuiltFindsNothingAndTheProcessingGoesOn()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: null, buildMissions: false);
        var info = GameObject.FindObjectOfType<GarbageInfo>()!;
        info.GarbageAmount = 30;
        // Zero would find the first kind in a built book, so finding nothing here comes from the
        // missing slots and not from a missed draw.
        s.ForceDraw(0);
        info.NoSkipTrashProcessFront();
        Assert.Empty(s.Book.UiTrashList);
        Assert.False(s.Shown(s.Book.GetCollectionPopup));
        // The processing must finish in spite of the empty book: the 30 pieces of garbage are used
        // up and turn into 30 cycle.
        Assert.Equal(0, info.GarbageAmount);
        Assert.Equal(30, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void EveryProcessingDrawsOnceWhicheverWayItWent()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        var info = GameObject.FindObjectOfType<GarbageInfo>()!;
        // Pieces are still afloat, so processing spawns nothing and the first forced value is the draw.
        s.ForceDraw(300);
        info.NoSkipTrashProcessFront();
        s.ForceDraw(800);
        info.NoSkipTrashProcessReward();
        s.ForceDraw(1400);
        info.SkipTrashProcess();
        // 300, 800 and 1400 give places 3, 8 and 14, and a kind's code is 3000 plus its place. The
        // list keeps the order in which they were found.
        Assert.Equal(["3003", "3008", "3014"], s.Book.ArrCollectionCount);
    }

    [Fact]
    public void TheFoundPopupClosesAndALoadedTableIsNotDoubledWhenTheSceneIsBuiltAgain()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        s.ForceDraw(0);
        s.Book.GetCollectionRandom();
        s.Book.CloseCollectionFoundPopup();
        Assert.False(s.Shown(s.Book.GetCollectionPopup));
        // Loads the scene a second time in the same world. The counts of 15 and 25 below would
        // double if the tables were added to what was already loaded.
        var again = new BookScene(w, found: ["3001"]);
        Assert.Equal(15, again.Book.UiTrashList.Count);
        Assert.Equal(25, again.Book.ShownMissions.Count);
        Assert.True(again.Book.UiTrashList[1].IsRevealed);
    }

    [Fact]
    public void EmblemTabsKeepExactlyOneContentShownHoweverOftenTheyArePressed()
    {
        using var w = new GameWorld();
        _ = new Play.Loop(w);
        var page = GameObject.Find(SceneBuilders.CollectionPage.PageName)!;
        // The emblem page has to be opened first, because the search for its tabs below passes
        // over inactive objects.
        page.GetComponent<SeaSweep.Game.Shop.Inventory>()!.ButtonClick("emblem_button");
        w.Frames(1);
        var tabs = page.GetComponentInChildren<ScrollTapSelect>()!;
        var scroll = tabs.Scroll!;
        // The order holds repeats, 1 after 1 and 0 after 0, so that pressing the tab already open
        // is shown not to close it.
        foreach (var press in new[] { 1, 1, 0, 1, 0, 0, 1 })
        {
            tabs.Buttons[press]!.OnClick.Invoke();
            Assert.Single(tabs.ContentSizeFitters, c => c.ActiveSelf);
            var name = press == 0 ? ScrollTapSelect.UserContents : ScrollTapSelect.SeasonContents;
            Assert.Equal(name, tabs.ContentSizeFitters.Single(c => c.ActiveSelf).Name);
            // The scroll area must follow the tab, or it would go on scrolling the hidden content.
            Assert.Same(tabs.ContentSizeFitters.Single(c => c.ActiveSelf).Transform, scroll.Content);
        }
        var emblem = GameObject.FindObjectOfType<UICollectionEmblem>()!;
        // Pressing the emblem opens its story in the picture's place; pressing the story closes it.
        emblem.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(emblem.EmblemInfo!.ActiveSelf);
        Assert.False(emblem.Emblem!.ActiveSelf);
        emblem.EmblemInfo.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(emblem.EmblemInfo.ActiveSelf);
        Assert.True(emblem.Emblem.ActiveSelf);
        // The same changes by direct call, without the buttons, and then the picture hidden and
        // shown by itself.
        emblem.ActiveEmblemInfo();
        Assert.True(emblem.EmblemInfo!.ActiveSelf);
        emblem.InactiveEmblemInfo();
        Assert.False(emblem.EmblemInfo.ActiveSelf);
        emblem.InactiveEmblem();
        Assert.False(emblem.Emblem!.ActiveSelf);
        emblem.ActiveEmblem();
        Assert.True(emblem.Emblem.ActiveSelf);
    }

    [Fact]
    public void AScrollViewSelectStartsOnItsFirstContent()
    {
        using var w = new GameWorld();
        var root = new GameObject("View");
        var scroll = root.AddComponent<ScrollRect>();
        var a = new GameObject("A", root.Transform);
        var b = new GameObject("B", root.Transform);
        scroll.Content = b.Transform;
        var select = root.AddComponent<ScrollViewSelect>(v => v.ContentSizeFitters = [a, b]);
        // Starts from the opposite of what is wanted, with A off and the scroll area on B, so the
        // checks pass only if the first frame puts both right.
        a.SetActive(false);
        w.Frames(1);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Same(a.Transform, scroll.Content);
        select.ContentSizeFitters.Clear();
        // With no contents to choose from, the call must neither throw nor change what is shown.
        select.ChangeContents();
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void TheMenuBarsBookButtonSlidesToTheCollectionPageAndTheBackKeySlidesHome()
    {
        using var w = new GameWorld();
        var loop = new Play.Loop(w);
        var camera = GameObject.Find("UI Camera")!.Transform;
        var page = GameObject.Find(SceneBuilders.CollectionPage.PageName)!;
        Assert.Equal(SceneBuilders.CollectionPage.PageWorldX, page.Transform.Position.X, 3);
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!;
        w.Click(view.Btnlist[1]!.GetComponent<Widget>()!);
        // Gives the slide time to end. It is the UI camera that moves to the page, so the camera's
        // position is what gets checked.
        w.Seconds(0.4f);
        Assert.Equal(SceneBuilders.CollectionPage.PageWorldX, camera.Position.X, 3);
        w.Runtime.Input.PressKey(Key.Escape);
        // The key is held for one whole frame, so that the frame's input check can see it before
        // it is let go.
        w.Frames(1);
        w.Runtime.Input.ReleaseKey(Key.Escape);
        w.Seconds(0.4f);
        Assert.Equal(0f, camera.Position.X, 3);
        _ = loop;
    }

    [Fact]
    public void AHandlerThatFailsStopsTheFetchBeforeTheNextStep()
    {
        using var w = new GameWorld();
        w.Runtime.Scenes.LoadNow(SceneBuilders.InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        var items = 0;
        // The handlers must be attached before the first frame runs, since the loader does its
        // fetching in the frames that follow.
        loader.UiCollection!.GetCollection += _ => throw new InvalidDataException("a broken table");
        loader.HandItemsTo(_ => items++);
        w.Frames(3);
        // The exception stays inside the fetch: its task ends without a fault, no step counts as
        // done, and neither the items nor the missions are handed on.
        Assert.True(loader.Fetch!.IsCompletedSuccessfully);
        Assert.Equal(0, loader.StepsDone);
        Assert.Equal(0, items);
        Assert.Null(loader.UiCollection.MissionCushion);
    }

    [Fact]
    public void TheOwnedItemsReachTheEnvironmentPanelAndItsSummonsReachTheMissionPage()
    {
        using var w = new GameWorld();
        var loop = new Play.Loop(w);
        // The panel is closed at this point, so the search has to take in inactive objects.
        var env = GameObject.FindObjectOfType<SeaSweep.Game.Environment.UIEnvPopUp>(includeInactive: true)!;
        Assert.Same(loop.Collection, env.UICollection);
        Assert.True(env.Built);
        // One list serves two places: the count of 6700 becomes the skip tickets, and 6500 shows
        // up among the environment panel's items.
        loop.Book.HandItems([new SeaSweep.Game.Net.Shop { ItemCode = "6700", ItemCount = 5 }, new SeaSweep.Game.Net.Shop { ItemCode = "6500", ItemCount = 2 }]);
        Assert.Equal(5, loop.Popups.SkipAdAmount);
        Assert.Contains(env.Items, i => i.ItemCode == "6500" && i.ItemCount == 2);
        // The count is kept in UserMissionInfo, and SetDolphinAmount only brings the page's text
        // up to date from it, so the count has to be raised first.
        UserMissionInfo.Instance.SetMissionDolphinCount();
        env.UICollection!.SetDolphinAmount();
        Assert.Equal("1 / 1", loop.Collection.MissionDolphin!.GoalAmount!.Value);
    }

    [Fact]
    public void OnTheStripsPageTheBookKeepsBetweenItsTitleAndItsMenuBar()
    {
        using var w = new GameWorld();
        var canvas = new GameObject("Canvas");
        var page = new GameObject(SceneBuilders.CollectionPage.PageName);
        page.AddComponent<Canvas>();
        // At this scale one page unit is one pixel on the canvas. The world corners measured below
        // are multiplied by PixelsPerUnit to get back to those pixels.
        page.Transform.LocalScale = new System.Numerics.Vector3(1f / Canvas.PixelsPerUnit);
        var background = page.AddComponent<Image>();
        background.Color = Color.Hex("#E3F4D6");
        var popups = new GameObject("PopUp").AddComponent<SeaSweep.Game.Screens.PopupController>();
        var respawn = new GameObject("Respawn").AddComponent<GarbageRespawn>();
        var outfit = SceneBuilders.ShipOutfitSet.Build(new GameObject("Ship"));
        var parts = SceneBuilders.CollectionPage.Build(page, canvas.Transform, popups, respawn, outfit);
        // Build must respect what the page already has: it adds no title of its own and leaves the
        // background image and its colour alone.
        Assert.Null(page.Transform.Find("Title"));
        Assert.Same(background, page.GetComponent<Image>());
        Assert.Equal(Color.Hex("#E3F4D6"), background.Color);
        // The strip's content area: below its title at 540, above its menu bar at -790, on both halves.
        var views = new[] { page.Transform, parts.Tabs[0].Transform.Parent!, parts.BookView.Transform, parts.EmblemView.Transform, parts.MissionView.Transform, parts.ItemView.Transform };
        var checkedParts = 0;
        foreach (var widget in page.GetComponentsInChildren<Widget>(includeInactive: true))
        {
            var parent = widget.GameObject.Transform.Parent;
            // Only parts sitting directly under one of the views are measured. The page itself
            // reaches past the content area, and popups are left out by their name's ending.
            if (widget.GameObject == page || !views.Contains(parent) || widget.GameObject.Name.EndsWith("Popup", StringComparison.Ordinal)) continue;
            checkedParts++;
            var (min, max) = widget.WorldCorners();
            var top = (max.Y - page.Transform.Position.Y) * Canvas.PixelsPerUnit;
            var bottom = (min.Y - page.Transform.Position.Y) * Canvas.PixelsPerUnit;
            // One pixel of slack on each side of 540 and -790 takes up float rounding.
            Assert.True(top <= 541 && bottom >= -791, $"{widget.GameObject.Name} spans {bottom:0} to {top:0}");
        }
        // Guards the loop itself: if names or parents changed so that the filter skipped
        // everything, the test would otherwise pass without measuring a thing.
        Assert.True(checkedParts >= 14, $"only {checkedParts} parts checked");
        Assert.NotNull(parts.Book.MissionTemplate);
    }
}
