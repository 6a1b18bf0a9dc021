using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The page strip, the back key and the daily-goal notices of the sea.</summary>
public class MenuTests
{
    private static ViewController View() => GameObject.FindObjectOfType<ViewController>()!;

    private static float X(GameObject? go) => go!.transform.position.X;

    [Theory]
    [InlineData(0, -11.25f, true, 0)]
    [InlineData(1, -5.625f, true, 1)]
    [InlineData(2, 0f, false, 2)]
    [InlineData(3, 5.625f, true, 3)]
    [InlineData(4, 11.25f, true, 4)]
    public void A_menu_button_slides_camera_bar_and_popup_layer_to_its_page_and_marks_itself(int button, float x, bool shield, int mark)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        Assert.Equal(0f, X(v.UICamera!.gameObject));
        w.Click(v.btnlist[button]!.GetComponent<Widget>()!);
        Assert.Equal(shield, v.trashShield!.activeSelf);
        w.Frames(3);
        if (x != 0f) Assert.True(MathF.Abs(X(v.UICamera.gameObject)) > MathF.Abs(x) * 0.5f, "the ease-out covers most of the way early");
        w.Seconds(ViewController.PageSlideSeconds);
        Assert.Equal(x, X(v.UICamera.gameObject), 3);
        Assert.Equal(x, X(v.menuButton), 3);
        Assert.Equal(x, X(v.mainPopup), 3);
        for (var i = 0; i < v.buttonMarks.Length; i++) Assert.Equal(i == mark, v.buttonMarks[i]!.activeSelf);
        // The page's own root sits where the camera went.
        if (button != 2)
        {
            var page = GameObject.Find(new[] { MenuPages.ShopPageName, MenuPages.CollectionPageName, "", MenuPages.StatisticsPageName, MenuPages.SettingsPageName }[button])!;
            Assert.Equal(x, page.transform.position.X, 3);
        }
        // The counters ride along.
        Assert.Equal(x, loop.main.transform.position.X, 3);
    }

    [Fact]
    public void Button_five_goes_where_button_four_goes_and_shows_the_first_mark()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        v.OnMenuButton(5);
        w.Seconds(ViewController.PageSlideSeconds);
        Assert.Equal(ViewController.TargetX(4), X(v.UICamera!.gameObject), 3);
        Assert.True(v.buttonMarks[0]!.activeSelf);
        Assert.Equal(1, v.buttonMarks.Count(m => m!.activeSelf));
        Assert.True(v.trashShield!.activeSelf);
    }

    [Fact]
    public void Statistics_start_each_time_the_page_comes_on_screen_from_the_sea_or_a_side_page()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        var starts = 0;
        v.onStatisticsOpened += () => starts++;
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

    private static void Click(GameWorld w, ViewController v, int button)
    {
        w.Click(v.btnlist[button]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
    }

    [Fact]
    public void The_back_key_slides_a_side_page_back_first_and_quits_only_once_the_sea_is_reached()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        Click(w, v, 0);
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        Assert.False(v.trashShield!.activeSelf);
        Assert.True(v.buttonMarks[2]!.activeSelf);
        Assert.False(w.runtime.app.quitRequested);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.Equal(0f, X(v.UICamera!.gameObject));
        Assert.Equal(0f, X(v.menuButton));
        Assert.False(w.runtime.app.quitRequested);
        // On the sea the key asks first; the next press quits.
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        Assert.True(v.isAskingToQuit);
        Assert.False(w.runtime.app.quitRequested);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Frames(1);
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        Assert.True(w.runtime.app.quitRequested);
        Assert.True(v.isQuit);
    }

    [Fact]
    public void The_back_key_held_through_the_slide_asks_when_the_sea_is_reached_and_never_quits_while_held()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        Click(w, v, 4);
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(2);
        Assert.False(v.isAskingToQuit);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        Assert.True(v.isAskingToQuit);
        // Kept down, the key does not answer the question, and a cancel while it is held is not asked again.
        w.Seconds(1f);
        Assert.False(w.runtime.app.quitRequested);
        w.Click(v.btnKeepPlaying!.GetComponent<Widget>()!);
        w.Frames(3);
        Assert.False(v.isAskingToQuit);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Frames(1);
        Assert.False(w.runtime.app.quitRequested);
    }

    [Fact]
    public void Reaching_the_goal_raises_the_celebration_once_and_nothing_after()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        UserInfo.Instance.SetTodayAmount(new[] { 1990 });
        var goal = v.todayGoalPopUp!.transform;
        UserInfo.Instance.TrashCollect(70);
        Assert.False(v.todayClearPopUp!.activeSelf);
        w.Seconds(ViewController.NoticeDelaySeconds + 0.05f);
        Assert.True(v.todayClearPopUp.activeSelf);
        w.Seconds(ViewController.NoticeSlideSeconds);
        Assert.Equal(ViewController.NoticeShownY, goal.position.Y, 3);
        w.Seconds(ViewController.NoticeHoldSeconds + ViewController.NoticeSlideSeconds);
        Assert.Equal(ViewController.NoticeHiddenY, goal.position.Y, 3);
        // The celebration stays until closed.
        Assert.True(v.todayClearPopUp.activeSelf);
        w.Click(v.todayClearPopUp.transform.Find("Panel")!.Find("OK")!.gameObject.GetComponent<Widget>()!);
        Assert.False(v.todayClearPopUp.activeSelf);

        UserInfo.Instance.TrashCollect(40);
        w.Seconds(ViewController.NoticeDelaySeconds + ViewController.NoticeSlideSeconds + 0.1f);
        Assert.False(v.todayClearPopUp.activeSelf);
        Assert.Equal(ViewController.NoticeHiddenY, goal.position.Y, 3);
        Assert.Equal(ViewController.NoticeHiddenY, v.todayElsePopUp!.transform.position.Y, 3);
    }

    [Fact]
    public void Below_the_goal_the_notice_shows_what_is_left_and_slides_in_and_out()
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        var notice = v.todayElsePopUp!.transform;
        Assert.Equal(ViewController.NoticeHiddenY, notice.position.Y, 3);
        UserInfo.Instance.TrashCollect(500);
        Assert.Equal("1,500g", v.elseText!.text);
        w.Seconds(ViewController.NoticeDelaySeconds + ViewController.NoticeSlideSeconds + 0.05f);
        Assert.Equal(ViewController.NoticeShownY, notice.position.Y, 3);
        // It follows the camera onto any page: it is on the layer that rides with it.
        Assert.Equal(X(v.UICamera!.gameObject), notice.position.X, 3);
        w.Seconds(ViewController.NoticeHoldSeconds + ViewController.NoticeSlideSeconds);
        Assert.Equal(ViewController.NoticeHiddenY, notice.position.Y, 3);
        Assert.False(v.todayClearPopUp!.activeSelf);
    }

    [Theory]
    [InlineData(37, 740, "740g")]
    [InlineData(100, 2000, "2,000g")]
    [InlineData(100000, 2000000, "2,000,000g")]
    public void Trash_handed_over_with_a_purchase_is_shown_and_then_counted(int price, int credited, string shown)
    {
        using var w = new GameWorld();
        new Loop(w);
        var v = View();
        Assert.Equal(credited, ViewController.CreditedTrash(price));
        var before = UserInfo.Instance.current_amount;
        v.StartBuyDebrisNotice(price);
        Assert.Equal(shown, v.txtBuyDebrisPopUp!.text);
        w.Seconds(ViewController.NoticeSlideSeconds + 0.05f);
        Assert.Equal(ViewController.NoticeShownY, v.buyDeriesPopUp!.transform.position.Y, 3);
        Assert.Equal(before, UserInfo.Instance.current_amount);
        w.Seconds(ViewController.NoticeHoldSeconds);
        Assert.Equal(before + credited, UserInfo.Instance.current_amount);
    }

    [Fact]
    public void In_both_languages_the_notice_numbers_sit_under_their_captions_and_the_menu_follows_the_language()
    {
        using var w = new GameWorld();
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        new Loop(w);
        var v = View();
        var label = v.btnlist[0]!.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        foreach (var lang in new[] { 0, 1, 0 })
        {
            m.SetLangIndex(lang);
            w.Frames(1);
            foreach (var amount in new[] { v.elseText!, v.txtBuyDebrisPopUp! })
            {
                var caption = amount.transform.parent!.Find("Caption")!.gameObject.GetComponent<Text>()!;
                var (cMin, _) = caption.WorldCorners();
                var (_, aMax) = amount.WorldCorners();
                Assert.True(aMax.Y <= cMin.Y, $"{amount.transform.parent!.gameObject.name} in language {lang}: the amount's top {aMax.Y} runs into its caption's bottom {cMin.Y}");
            }
            Assert.Equal(ShippedLang.Text(LangKey.MenuShop, lang), label.text);
        }
    }

    [Fact]
    public void The_side_pages_are_root_objects_at_their_places_with_a_title()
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
            Assert.Null(page.transform.parent);
            Assert.Equal(x, page.transform.position.X, 3);
            Assert.NotNull(page.GetComponent<Canvas>());
            var title = page.transform.Find("Title")!.Find("Text")!.gameObject;
            Assert.Equal(key.ToString(System.Globalization.CultureInfo.InvariantCulture), title.GetComponent<LocalizeScript>()!.textKey);
        }
    }

    [Fact]
    public void The_counters_and_menu_bar_hide_with_the_seas_interface_for_the_sky_view()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        var sky = GameObject.FindObjectOfType<UiGame>()!;
        var seaInterface = GameObject.Find("Canvas")!;
        sky.OnSkyView();
        w.Frames(2);
        Assert.False(v.menuButton!.activeInHierarchy);
        Assert.False(loop.main.gameObject.activeInHierarchy);
        sky.OnInGameView();
        Assert.True(w.runtime.RunUntil(() => seaInterface.activeSelf, 600));
        w.Frames(1);
        Assert.True(v.menuButton.activeInHierarchy);
        Assert.True(loop.main.gameObject.activeInHierarchy);
    }

    [Fact]
    public void While_a_side_page_is_open_no_piece_on_the_sea_can_be_taken()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var v = View();
        var piece = Loop.Pieces().OrderByDescending(p => p.transform.position.Z).First();
        var at = w.ScreenOf(piece.transform.GetChild(0).position);
        v.OnMenuButton(1);
        // Mid-slide the sea is still in view, under the shield.
        w.Flick(at, at + new Vector2(0, -400));
        w.Seconds(1.5f);
        Assert.False(piece.isDestroyed);
        Assert.Equal(0, loop.info.garbageAmount);
    }
}

public class ViewStripTests
{
    [Fact]
    public void The_bottom_views_button_hides_every_trash_icon_and_the_top_views_does_nothing()
    {
        using var w = new GameWorld();
        var canvas = SeaSweep.Game.Screens.SceneKit.Canvas();
        var icons = Enumerable.Range(0, 3).Select(i => SeaSweep.Game.Screens.Ui.Icon(canvas.transform, "Item " + i, new Vector2(i * 150, 0), 100, "icon_trash").gameObject).ToArray();
        var bottomButton = SeaSweep.Game.Screens.Ui.Button(canvas.transform, "Hide", new Vector2(0, -400), new Vector2(300, 120), "", () => { });
        var topButton = SeaSweep.Game.Screens.Ui.Button(canvas.transform, "Top", new Vector2(0, 600), new Vector2(300, 120), "", () => { });
        new GameObject("Bottom").AddComponent<BottomView>(b => { b.uiTrashitem = icons; b.button = bottomButton; });
        new GameObject("Top").AddComponent<TopView>(t => t.button = topButton);
        w.Frames(1);
        w.Click(topButton.GetComponent<Widget>()!);
        Assert.All(icons, i => Assert.True(i.activeSelf));
        w.Click(bottomButton.GetComponent<Widget>()!);
        Assert.All(icons, i => Assert.False(i.activeSelf));
    }
}
