using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;

namespace SeaSweep.Game.Tests.Collection;

public class CollectionBookTests
{
    [Fact]
    public void With_nothing_found_every_slot_is_a_silhouette_and_the_sea_still_fills()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        Assert.Equal(15, s.book.uiTrashList.Count);
        Assert.Equal(0, s.book.trashCount);
        Assert.Equal(s.regularPool, s.respawn.trash.Count);
        Assert.Equal(10, GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count);
        for (var i = 0; i < 15; i++)
        {
            var slot = s.book.uiTrashList[i];
            Assert.False(slot.isRevealed);
            Assert.Equal($"special_{i}_sil", slot.trashImage!.sprite!.name);
            Assert.True(slot.unknownMark!.activeSelf);
        }
        Assert.Equal("0 / 15", s.book.foundCountText!.text);
    }

    [Fact]
    public void Found_kinds_are_revealed_counted_and_join_the_pool_once_per_listing()
    {
        using var w = new GameWorld();
        // 3005 listed twice: one slot shown, counted twice, in the pool twice.
        var s = new BookScene(w, found: ["3000", "3005", "3005", "9999"]);
        Assert.Equal(3, s.book.trashCount);
        Assert.Equal(3, s.book.GetTrashCount());
        Assert.Equal(s.regularPool + 3, s.respawn.trash.Count);
        Assert.Equal(2, s.respawn.trash.Skip(s.regularPool).Count(t => t.name == "special_5"));
        Assert.Contains(s.respawn.trash, t => t.name == "special_0");
        var socks = s.book.uiTrashList[0];
        Assert.True(socks.isRevealed);
        Assert.Equal("special_0", socks.trashImage!.sprite!.name);
        Assert.Equal("양말", socks.trashName!.text);
        Assert.False(socks.unknownMark!.activeSelf);
        Assert.False(s.book.uiTrashList[1].isRevealed);
        Assert.Equal(["3000", "3005", "3005"], s.book.arrCollectionCount);
        Assert.Equal("2 / 15", s.book.foundCountText!.text);
    }

    public static TheoryData<int, int?> Draws => new()
    {
        { 0, 0 }, { 99, 0 }, { 100, 1 }, { 700, 7 }, { 1499, 14 }, { 1500, null }, { 49999, null },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_draw_picks_a_kind_by_hundreds_below_1500_and_nothing_above(int r, int? place)
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        s.ForceDraw(r);
        s.book.GetCollectionRandom();
        for (var i = 0; i < 15; i++) Assert.Equal(i == place, s.book.uiTrashList[i].isRevealed);
        Assert.Equal(place != null, s.Shown(s.book.getCollectionPopup));
        Assert.Equal(place == null ? 0 : 1, s.book.arrCollectionCount.Count);
        if (place is { } k)
        {
            var icon = s.book.getCollectionPopup!.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.gameObject.name == UICollection.PopupIconName);
            Assert.Equal($"special_{k}", icon.sprite!.name);
            Assert.Equal(s.book.subCollectionDatas[k].name, s.book.getCollectionName!.text);
        }
    }

    [Fact]
    public void A_set_next_draw_is_used_once_and_then_chance_again()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        s.book.nextDraw = 1100;
        s.book.GetCollectionRandom();
        Assert.True(s.book.uiTrashList[11].isRevealed);
        Assert.Null(s.book.nextDraw);
        s.ForceDraw(20000);
        s.book.GetCollectionRandom();
        Assert.Single(s.book.arrCollectionCount);
    }

    [Fact]
    public void A_new_find_joins_the_next_pool_never_the_current_one_and_leaves_the_count()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        s.ForceDraw(1250);
        s.book.GetCollectionRandom();
        Assert.True(s.book.uiTrashList[12].isRevealed);
        Assert.Equal(s.regularPool, s.respawn.trash.Count);
        Assert.Equal(0, s.book.trashCount);
        Assert.Equal("1 / 15", s.book.foundCountText!.text);
    }

    [Fact]
    public void Drawing_a_kind_already_found_changes_nothing_and_shows_no_popup()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: ["3004"]);
        s.ForceDraw(450);
        s.book.GetCollectionRandom();
        Assert.False(s.Shown(s.book.getCollectionPopup));
        Assert.Equal(["3004"], s.book.arrCollectionCount);
        Assert.Equal(0, ServerConnect.InFlight);
    }

    [Fact]
    public void A_draw_before_the_book_is_built_finds_nothing_and_the_processing_goes_on()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: null, buildMissions: false);
        var info = GameObject.FindObjectOfType<GarbageInfo>()!;
        info.garbageAmount = 30;
        s.ForceDraw(0);
        info.NoSkipTrashProcess_Front();
        Assert.Empty(s.book.uiTrashList);
        Assert.False(s.Shown(s.book.getCollectionPopup));
        Assert.Equal(0, info.garbageAmount);
        Assert.Equal(30, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void Every_processing_draws_once_whichever_way_it_went()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        var info = GameObject.FindObjectOfType<GarbageInfo>()!;
        // Pieces are still afloat, so processing spawns nothing and the first forced value is the draw.
        s.ForceDraw(300);
        info.NoSkipTrashProcess_Front();
        s.ForceDraw(800);
        info.NoSkipTrashProcess_Reward();
        s.ForceDraw(1400);
        info.SkipTrashProcess();
        Assert.Equal(["3003", "3008", "3014"], s.book.arrCollectionCount);
    }

    [Fact]
    public void The_found_popup_closes_and_a_loaded_table_is_not_doubled_when_the_scene_is_built_again()
    {
        using var w = new GameWorld();
        var s = new BookScene(w, found: []);
        s.ForceDraw(0);
        s.book.GetCollectionRandom();
        s.book.CloseCollectionFoundPopup();
        Assert.False(s.Shown(s.book.getCollectionPopup));
        var again = new BookScene(w, found: ["3001"]);
        Assert.Equal(15, again.book.uiTrashList.Count);
        Assert.Equal(25, again.book.missionDatas.Count);
        Assert.True(again.book.uiTrashList[1].isRevealed);
    }

    [Fact]
    public void Emblem_tabs_keep_exactly_one_content_shown_however_often_they_are_pressed()
    {
        using var w = new GameWorld();
        _ = new Play.Loop(w);
        var page = GameObject.Find(Scenes.CollectionPage.PageName)!;
        page.GetComponent<SeaSweep.Game.Shop.Inventory>()!.ButtonClick("emblem_button");
        w.Frames(1);
        var tabs = page.GetComponentInChildren<ScrollTapSelect>()!;
        var scroll = tabs.scroll!;
        foreach (var press in new[] { 1, 1, 0, 1, 0, 0, 1 })
        {
            tabs.buttons[press]!.onClick.Invoke();
            Assert.Single(tabs.contentSizeFitters, c => c.activeSelf);
            var name = press == 0 ? ScrollTapSelect.UserContents : ScrollTapSelect.SeasonContents;
            Assert.Equal(name, tabs.contentSizeFitters.Single(c => c.activeSelf).name);
            Assert.Same(tabs.contentSizeFitters.Single(c => c.activeSelf).transform, scroll.content);
        }
        var emblem = GameObject.FindObjectOfType<UICollectionEmblem>()!;
        // Pressing the emblem opens its story in the picture's place; pressing the story closes it.
        emblem.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(emblem.emblemInfo!.activeSelf);
        Assert.False(emblem.emblem!.activeSelf);
        emblem.emblemInfo.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(emblem.emblemInfo.activeSelf);
        Assert.True(emblem.emblem.activeSelf);
        emblem.ActiveEmblemInfo();
        Assert.True(emblem.emblemInfo!.activeSelf);
        emblem.InactiveEmblemInfo();
        Assert.False(emblem.emblemInfo.activeSelf);
        emblem.InactiveEmblem();
        Assert.False(emblem.emblem!.activeSelf);
        emblem.ActiveEmblem();
        Assert.True(emblem.emblem.activeSelf);
    }

    [Fact]
    public void A_scroll_view_select_starts_on_its_first_content()
    {
        using var w = new GameWorld();
        var root = new GameObject("View");
        var scroll = root.AddComponent<ScrollRect>();
        var a = new GameObject("A", root.transform);
        var b = new GameObject("B", root.transform);
        scroll.content = b.transform;
        var select = root.AddComponent<ScrollViewSelect>(v => v.contentSizeFitters = [a, b]);
        a.SetActive(false);
        w.Frames(1);
        Assert.True(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Same(a.transform, scroll.content);
        select.contentSizeFitters.Clear();
        select.ChangeContents();
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void The_menu_bars_book_button_slides_to_the_collection_page_and_the_back_key_slides_home()
    {
        using var w = new GameWorld();
        var loop = new Play.Loop(w);
        var camera = GameObject.Find("UI Camera")!.transform;
        var page = GameObject.Find(Scenes.CollectionPage.PageName)!;
        Assert.Equal(Scenes.CollectionPage.PageWorldX, page.transform.position.X, 3);
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!;
        w.Click(view.btnlist[1]!.GetComponent<Widget>()!);
        w.Seconds(0.4f);
        Assert.Equal(Scenes.CollectionPage.PageWorldX, camera.position.X, 3);
        w.runtime.input.PressKey(Key.Escape);
        w.Frames(1);
        w.runtime.input.ReleaseKey(Key.Escape);
        w.Seconds(0.4f);
        Assert.Equal(0f, camera.position.X, 3);
        _ = loop;
    }

    [Fact]
    public void A_handler_that_fails_stops_the_fetch_before_the_next_step()
    {
        using var w = new GameWorld();
        w.runtime.scenes.LoadNow(Scenes.InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        var items = 0;
        loader.uiCollection!.GetCollection += _ => throw new InvalidDataException("a broken table");
        loader.HandItemsTo(_ => items++);
        w.Frames(3);
        Assert.True(loader.fetch!.IsCompletedSuccessfully);
        Assert.Equal(0, loader.stepsDone);
        Assert.Equal(0, items);
        Assert.Null(loader.uiCollection.missionCushion);
    }

    [Fact]
    public void The_owned_items_reach_the_environment_panel_and_its_summons_reach_the_mission_page()
    {
        using var w = new GameWorld();
        var loop = new Play.Loop(w);
        var env = GameObject.FindObjectOfType<SeaSweep.Game.Environment.UIEnvPopUp>(includeInactive: true)!;
        Assert.Same(loop.collection, env.uICollection);
        Assert.True(env.built);
        loop.book.HandItems([new SeaSweep.Game.Net.Shop { item_code = "6700", item_count = 5 }, new SeaSweep.Game.Net.Shop { item_code = "6500", item_count = 2 }]);
        Assert.Equal(5, loop.popups.skipAdAmount);
        Assert.Contains(env.items, i => i.item_code == "6500" && i.item_count == 2);
        UserMissionInfo.Instance.SetMissionDolphinCount();
        env.uICollection!.SetDolphinAmount();
        Assert.Equal("1 / 1", loop.collection.missionDolphin!.goalAmount!.text);
    }

    [Fact]
    public void On_the_strips_page_the_book_keeps_between_its_title_and_its_menu_bar()
    {
        using var w = new GameWorld();
        var canvas = new GameObject("Canvas");
        var page = new GameObject(Scenes.CollectionPage.PageName);
        page.AddComponent<Canvas>();
        page.transform.localScale = new System.Numerics.Vector3(1f / Canvas.PixelsPerUnit);
        var background = page.AddComponent<Image>();
        background.color = Color.Hex("#E3F4D6");
        var popups = new GameObject("PopUp").AddComponent<SeaSweep.Game.Screens.PopupController>();
        var respawn = new GameObject("Respawn").AddComponent<GarbageRespawn>();
        var outfit = Scenes.ShipOutfitSet.Build(new GameObject("Ship"));
        var parts = Scenes.CollectionPage.Build(page, canvas.transform, popups, respawn, outfit);
        Assert.Null(page.transform.Find("Title"));
        Assert.Same(background, page.GetComponent<Image>());
        Assert.Equal(Color.Hex("#E3F4D6"), background.color);
        // The strip's content area: below its title at 540, above its menu bar at -790, on both halves.
        var views = new[] { page.transform, parts.tabs[0].transform.parent!, parts.bookView.transform, parts.emblemView.transform, parts.missionView.transform, parts.itemView.transform };
        var checkedParts = 0;
        foreach (var widget in page.GetComponentsInChildren<Widget>(includeInactive: true))
        {
            var parent = widget.gameObject.transform.parent;
            if (widget.gameObject == page || !views.Contains(parent) || widget.gameObject.name.EndsWith("Popup", StringComparison.Ordinal)) continue;
            checkedParts++;
            var (min, max) = widget.WorldCorners();
            var top = (max.Y - page.transform.position.Y) * Canvas.PixelsPerUnit;
            var bottom = (min.Y - page.transform.position.Y) * Canvas.PixelsPerUnit;
            Assert.True(top <= 541 && bottom >= -791, $"{widget.gameObject.name} spans {bottom:0} to {top:0}");
        }
        Assert.True(checkedParts >= 14, $"only {checkedParts} parts checked");
        Assert.NotNull(parts.book.missionTemplate);
    }
}
