/*
 * Drives the sea scene with simulated clicks, key presses and stepped time, and checks what the
 * menu strip, the back key and the notices do to the objects on screen. A menu test makes a fresh
 * GameWorld, builds a Loop on it, and only then looks up the ViewController, because the
 * controller is found by searching the scene. What an assertion sees depends on how much time
 * w.Frames and w.Seconds have stepped since the last press, so the waits are written in the
 * controller's own duration constants. The second class needs no sea: it places a few icons and
 * two buttons on a bare canvas and clicks them.
 */
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The page strip, the back key and the daily-goal notices of the sea.</summary>
public class MenuTests
{
    /// <summary>
    /// Searches the live scene, so it must run after the Loop has been built. The ! checks nothing;
    /// a missing controller would only surface as a null reference where the result is first used.
    /// </summary>
    private static ViewController View() => GameObject.FindObjectOfType<ViewController>()!;

    /// <summary>
    /// Reads the world position, not the local one, so objects under different parents can be
    /// compared with the camera.
    /// </summary>
    private static float X(GameObject? go) => go!.Transform.Position.X;

    /// <summary>
    /// Pages stand 5.625 apart with the sea, button 2, at zero: x = (button - 2) * 5.625, so button
    /// 0 gives -11.25 and button 3 gives 5.625. The shield is expected on for the side pages and
    /// off for the sea.
    /// </summary>
    [Theory]
    [InlineData(0, -11.25f, true, 0)]
    [InlineData(1, -5.625f, true, 1)]
    [InlineData(2, 0f, false, 2)]
    [InlineData(3, 5.625f, true, 3)]
    [InlineData(4, 11.25f, true, 4)]
    public void AMenuButtonSlidesCameraBarAndPopupLayerToItsPageAndMarksItself(int button, float x, bool shield, int mark)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        Assert.Equal(0f, X(v.UICamera!.GameObject));
        w.Click(v.Btnlist[button]!.GetComponent<Widget>()!);
        // Read before any further time is stepped: the shield has to change with the press, not
        // when the slide arrives.
        Assert.Equal(shield, v.TrashShield!.ActiveSelf);
        w.Frames(3);
        // Button 2 is left out because the camera is already at 0 and the strict comparison 0 > 0
        // would fail.
        if (x != 0f) Assert.True(MathF.Abs(X(v.UICamera.GameObject)) > MathF.Abs(x) * 0.5f, "the ease-out covers most of the way early");
        // The three frames above already used part of the slide, so one more full duration is
        // certain to outlast it.
        w.Seconds(ViewController.PageSlideSeconds);
        Assert.Equal(x, X(v.UICamera.GameObject), 3);
        Assert.Equal(x, X(v.MenuButton), 3);
        Assert.Equal(x, X(v.MainPopup), 3);
        // Walks the whole array, so a second mark left lit fails as surely as a missing one.
        for (var i = 0; i < v.ButtonMarks.Length; i++) Assert.Equal(i == mark, v.ButtonMarks[i]!.ActiveSelf);
        // The page's own root sits where the camera went.
        if (button != 2)
        {
            // The array is indexed by button number. The empty string only fills place 2, which
            // the condition above keeps from being looked up.
            var page = GameObject.Find(new[] { MenuPages.ShopPageName, MenuPages.CollectionPageName, "", MenuPages.StatisticsPageName, MenuPages.SettingsPageName }[button])!;
            Assert.Equal(x, page.Transform.Position.X, 3);
        }
        // The counters ride along.
        Assert.Equal(x, loop.Main.Transform.Position.X, 3);
    }

    [Fact]
    public void ButtonFiveGoesWhereButtonFourGoesAndShowsTheFirstMark()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        // Calls the handler directly with 5, one past the 0 to 4 that the slide test clicks. The
        // camera must go to the place of button 4, x = 11.25, while mark 0 is lit instead of mark
        // 4.
        v.OnMenuButton(5);
        w.Seconds(ViewController.PageSlideSeconds);
        Assert.Equal(ViewController.TargetX(4), X(v.UICamera!.GameObject), 3);
        Assert.True(v.ButtonMarks[0]!.ActiveSelf);
        // Together with the line above this rules out mark 4 being lit as well.
        Assert.Equal(1, v.ButtonMarks.Count(m => m!.ActiveSelf));
        Assert.True(v.TrashShield!.ActiveSelf);
    }

    [Fact]
    public void StatisticsStartEachTimeThePageComesOnScreenFromTheSeaOrASidePage()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        // Counts how often the event is raised. Sea to 3 makes 1, 3 to 3 leaves 1, 4 and back to 3
        // makes 2, and 2 and back to 3 makes 3.
        var starts = 0;
        v.OnStatisticsOpened += () => starts++;
        Click(w, v, 3);
        Assert.Equal(1, starts);
        // A press on the page already shown fetches nothing.
        Click(w, v, 3);
        Assert.Equal(1, starts);
        Click(w, v, 4);
        Click(w, v, 3);
        Assert.Equal(2, starts);
        Click(w, v, 2);
        Click(w, v, 3);
        Assert.Equal(3, starts);
    }

    /// <summary>
    /// Waits out the slide plus 0.05 s of margin, so the next press starts from a page at rest and
    /// not in the middle of a move.
    /// </summary>
    private static void Click(GameWorld w, ViewController v, int button)
    {
        w.Click(v.Btnlist[button]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
    }

    [Fact]
    public void TheBackKeySlidesASidePageBackFirstAndQuitsOnlyOnceTheSeaIsReached()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        Click(w, v, 0);
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(1);
        // One frame after the key the shield and the mark already belong to the sea, although the
        // camera still has its way to go.
        Assert.False(v.TrashShield!.ActiveSelf);
        Assert.True(v.ButtonMarks[2]!.ActiveSelf);
        Assert.False(w.Runtime.App.QuitRequested);
        // Without the release, the later PressKey would be a key still held and not a new press.
        w.Runtime.Input.ReleaseKey(Key.Escape);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        // Compared without a tolerance: the slide has to end on exactly 0, not merely near it.
        Assert.Equal(0f, X(v.UICamera!.GameObject));
        Assert.Equal(0f, X(v.MenuButton));
        Assert.False(w.Runtime.App.QuitRequested);
        // On the sea the key asks first; the next press quits.
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(1);
        Assert.True(v.IsAskingToQuit);
        Assert.False(w.Runtime.App.QuitRequested);
        w.Runtime.Input.ReleaseKey(Key.Escape);
        // A frame with the key up separates the two presses, so the second counts as the answer to
        // the question.
        w.Frames(1);
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(1);
        Assert.True(w.Runtime.App.QuitRequested);
        Assert.True(v.IsQuit);
    }

    [Fact]
    public void TheBackKeyHeldThroughTheSlideAsksWhenTheSeaIsReachedAndNeverQuitsWhileHeld()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        Click(w, v, 4);
        w.Runtime.Input.PressKey(Key.Escape);
        w.Frames(2);
        // Two frames in, the camera is still sliding, so the question must not have come up yet.
        Assert.False(v.IsAskingToQuit);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.True(v.IsAskingToQuit);
        // Kept down, the key does not answer the question, and a cancel while it is held is not asked again.
        w.Seconds(1f);
        Assert.False(w.Runtime.App.QuitRequested);
        // Cancels with the key still down. The three frames that follow give a held key the chance
        // to raise the question again, which it must not do.
        w.Click(v.BtnKeepPlaying!.GetComponent<Widget>()!);
        w.Frames(3);
        Assert.False(v.IsAskingToQuit);
        w.Runtime.Input.ReleaseKey(Key.Escape);
        w.Frames(1);
        Assert.False(w.Runtime.App.QuitRequested);
    }

    [Fact]
    public void ReachingTheGoalRaisesTheCelebrationOnceAndNothingAfter()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        // Starts ten short of a goal of 2,000, so the 70 collected next crosses it in a single
        // step: 1990 + 70 = 2060.
        UserInfo.Instance.SetTodayAmount(new[] { 1990 });
        var goal = v.TodayGoalPopUp!.Transform;
        UserInfo.Instance.TrashCollect(70);
        // The celebration is not raised by the collecting call itself; it comes only after the
        // notice delay.
        Assert.False(v.TodayClearPopUp!.ActiveSelf);
        w.Seconds(ViewController.NoticeDelaySeconds + 0.05f);
        Assert.True(v.TodayClearPopUp.ActiveSelf);
        // From here the steps follow the notice's timeline: delay, slide in, hold, slide out. Each
        // wait adds to the earlier ones, so changing one shifts the moments checked after it.
        w.Seconds(ViewController.NoticeSlideSeconds);
        Assert.Equal(ViewController.NoticeShownY, goal.Position.Y, 3);
        w.Seconds(ViewController.NoticeHoldSeconds + ViewController.NoticeSlideSeconds);
        Assert.Equal(ViewController.NoticeHiddenY, goal.Position.Y, 3);
        // The celebration stays until closed.
        Assert.True(v.TodayClearPopUp.ActiveSelf);
        w.Click(v.TodayClearPopUp.Transform.Find("Panel")!.Find("OK")!.GameObject.GetComponent<Widget>()!);
        Assert.False(v.TodayClearPopUp.ActiveSelf);

        UserInfo.Instance.TrashCollect(40);
        // The wait ends when a newly started notice would be standing at its shown height. Finding
        // both notices hidden therefore proves that none was started, not that one has already
        // left.
        w.Seconds(ViewController.NoticeDelaySeconds + ViewController.NoticeSlideSeconds + 0.1f);
        Assert.False(v.TodayClearPopUp.ActiveSelf);
        Assert.Equal(ViewController.NoticeHiddenY, goal.Position.Y, 3);
        Assert.Equal(ViewController.NoticeHiddenY, v.TodayElsePopUp!.Transform.Position.Y, 3);
    }

    [Fact]
    public void BelowTheGoalTheNoticeShowsWhatIsLeftAndSlidesInAndOut()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        var notice = v.TodayElsePopUp!.Transform;
        Assert.Equal(ViewController.NoticeHiddenY, notice.Position.Y, 3);
        UserInfo.Instance.TrashCollect(500);
        // 500 of the 2,000 goal leaves 1,500. The text is set by the collecting call, before the
        // notice begins to move.
        Assert.Equal("1,500g", v.ElseText!.Value);
        w.Seconds(ViewController.NoticeDelaySeconds + ViewController.NoticeSlideSeconds + 0.05f);
        Assert.Equal(ViewController.NoticeShownY, notice.Position.Y, 3);
        // It follows the camera onto any page: it is on the layer that rides with it.
        Assert.Equal(X(v.UICamera!.GameObject), notice.Position.X, 3);
        // A full hold and a full slide out bring the notice back to its hidden height.
        w.Seconds(ViewController.NoticeHoldSeconds + ViewController.NoticeSlideSeconds);
        Assert.Equal(ViewController.NoticeHiddenY, notice.Position.Y, 3);
        Assert.False(v.TodayClearPopUp!.ActiveSelf);
    }

    /// <summary>
    /// The credit is twenty times the price: 37 gives 740 and 100 gives 2,000. The shown text adds
    /// thousands separators and a g.
    /// </summary>
    [Theory]
    [InlineData(37, 740, "740g")]
    [InlineData(100, 2000, "2,000g")]
    [InlineData(100000, 2000000, "2,000,000g")]
    public void TrashHandedOverWithAPurchaseIsShownAndThenCounted(int price, int credited, string shown)
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        Assert.Equal(credited, ViewController.CreditedTrash(price));
        // The amount is compared with this starting value, so the test does not rely on the count
        // beginning at zero.
        var before = UserInfo.Instance.CurrentAmount;
        v.StartBuyDebrisNotice(price);
        Assert.Equal(shown, v.TxtBuyDebrisPopUp!.Value);
        // Unlike the daily-goal notices this one starts without the notice delay, so the slide
        // time alone brings it into place.
        w.Seconds(ViewController.NoticeSlideSeconds + 0.05f);
        Assert.Equal(ViewController.NoticeShownY, v.BuyDebrisPopUp!.Transform.Position.Y, 3);
        // With the notice fully shown the trash is still not counted; the credit is added only
        // once the hold is over.
        Assert.Equal(before, UserInfo.Instance.CurrentAmount);
        w.Seconds(ViewController.NoticeHoldSeconds);
        Assert.Equal(before + credited, UserInfo.Instance.CurrentAmount);
    }

    [Fact]
    public void InBothLanguagesTheNoticeNumbersSitUnderTheirCaptionsAndTheMenuFollowsTheLanguage()
    {
        using var w = new GameWorld();
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        new Loop(w);
        var v = View();
        var label = v.Btnlist[0]!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // Returns to language 0 at the end, so switching back is checked as well as switching
        // away.
        foreach (var lang in new[] { 0, 1, 0 })
        {
            m.SetLangIndex(lang);
            w.Frames(1);
            foreach (var amount in new[] { v.ElseText!, v.TxtBuyDebrisPopUp! })
            {
                var caption = amount.Transform.Parent!.Find("Caption")!.GameObject.GetComponent<Text>()!;
                // WorldCorners gives the lowest and the highest corner, and y grows upwards. The
                // caption's bottom is thus its minimum y, and the amount's top, its maximum y,
                // must not rise above it.
                var (cMin, _) = caption.WorldCorners();
                var (_, aMax) = amount.WorldCorners();
                Assert.True(aMax.Y <= cMin.Y, $"{amount.Transform.Parent!.GameObject.Name} in language {lang}: the amount's top {aMax.Y} runs into its caption's bottom {cMin.Y}");
            }
            Assert.Equal(ShippedLang.Text(LangKey.MenuShop, lang), label.Value);
        }
    }

    [Fact]
    public void TheSidePagesAreRootObjectsAtTheirPlacesWithATitle()
    {
        using var w = new GameWorld();
        new Loop(w);
        (string name, int key, float x)[] pages =
        {
            (MenuPages.ShopPageName, LangKey.MenuShop, -11.25f), (MenuPages.CollectionPageName, LangKey.MenuCollection, -5.625f),
            (MenuPages.StatisticsPageName, LangKey.MenuStatistics, 5.625f), (MenuPages.SettingsPageName, LangKey.MenuSettings, 11.25f),
        };
        foreach (var (name, key, x) in pages)
        {
            var page = GameObject.Find(name)!;
            // As root objects the pages keep their own places while the camera and the menu bar
            // slide between them.
            Assert.Null(page.Transform.Parent);
            Assert.Equal(x, page.Transform.Position.X, 3);
            Assert.NotNull(page.GetComponent<Canvas>());
            var title = page.Transform.Find("Title")!.Find("Text")!.GameObject;
            // Compares the text key and not the wording, so the check holds in whichever language
            // is set. The component keeps the key as a string, hence the culture-free conversion.
            Assert.Equal(key.ToString(System.Globalization.CultureInfo.InvariantCulture), title.GetComponent<LocalizeScript>()!.TextKey);
        }
    }

    [Fact]
    public void TheCountersAndMenuBarHideWithTheSeasInterfaceForTheSkyView()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        var sky = GameObject.FindObjectOfType<UiGame>()!;
        var seaInterface = GameObject.Find("Canvas")!;
        sky.OnSkyView();
        w.Frames(2);
        // ActiveInHierarchy also turns false when only a parent is switched off, so the test does
        // not care at which level the hiding is done.
        Assert.False(v.MenuButton!.ActiveInHierarchy);
        Assert.False(loop.Main.GameObject.ActiveInHierarchy);
        sky.OnInGameView();
        // The interface does not return with the call itself. The run stops as soon as the canvas
        // is active, and the limit of 600 makes a canvas that never returns fail here instead of
        // hanging.
        Assert.True(w.Runtime.RunUntil(() => seaInterface.ActiveSelf, 600));
        // One more frame lets the menu bar and the counters follow the canvas.
        w.Frames(1);
        Assert.True(v.MenuButton.ActiveInHierarchy);
        Assert.True(loop.Main.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WhileASidePageIsOpenNoPieceOnTheSeaCanBeTaken()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        var piece = Loop.Pieces().OrderByDescending(p => p.Transform.Position.Z).First();
        // The screen point is taken while the camera is still over the sea, before the slide
        // begins.
        var at = w.ScreenOf(piece.Transform.GetChild(0).Position);
        v.OnMenuButton(1);
        // Mid-slide the sea is still in view, under the shield.
        w.Flick(at, at + new Vector2(0, -400));
        w.Seconds(1.5f);
        // A caught piece would have been destroyed or counted, so both signs are checked after
        // time enough for the flick to have its effect.
        Assert.False(piece.IsDestroyed);
        Assert.Equal(0, loop.Info.GarbageAmount);
    }
}

public class ViewStripTests
{
    [Fact]
    public void TheBottomViewsButtonHidesEveryTrashIconAndTheTopViewsDoesNothing()
    {
        using var w = new GameWorld();
        var canvas = SeaSweep.Game.Screens.SceneKit.Canvas();
        var icons = Enumerable.Range(0, 3).Select(i => SeaSweep.Game.Screens.Ui.Icon(canvas.Transform, "Item " + i, new Vector2(i * 150, 0), 100, "icon_trash").GameObject).ToArray();
        // Both buttons get empty click actions, so if the icons vanish it is the view component's
        // doing.
        var bottomButton = SeaSweep.Game.Screens.Ui.Button(canvas.Transform, "Hide", new Vector2(0, -400), new Vector2(300, 120), "", () => { });
        var topButton = SeaSweep.Game.Screens.Ui.Button(canvas.Transform, "Top", new Vector2(0, 600), new Vector2(300, 120), "", () => { });
        new GameObject("Bottom").AddComponent<BottomView>(b => { b.UiTrashitem = icons; b.Button = bottomButton; });
        new GameObject("Top").AddComponent<TopView>(t => t.Button = topButton);
        w.Frames(1);
        // The top button is pressed while the icons are still visible; after the bottom one has
        // hidden them, a wrong effect could no longer be seen.
        w.Click(topButton.GetComponent<Widget>()!);
        Assert.All(icons, i => Assert.True(i.ActiveSelf));
        w.Click(bottomButton.GetComponent<Widget>()!);
        Assert.All(icons, i => Assert.False(i.ActiveSelf));
    }
}
