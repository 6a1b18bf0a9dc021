using System.Numerics;

namespace SeaSweep.Engine.Tests;

/// <summary>The back key presses the topmost marked button that the player could press, and only that.</summary>
public class BackKeyTests
{
    /// <summary>A UI camera looking at the canvas plane, as a scene's interface has it.</summary>
    private sealed class Stage
    {
        public readonly Camera camera;
        public readonly List<string> clicks = new();

        public Stage()
        {
            var uiCam = new GameObject("UI Camera") { layer = GameObject.UiLayer };
            uiCam.transform.position = new Vector3(0, 0, 10);
            camera = uiCam.AddComponent<Camera>();
        }

        public Canvas Canvas(string name, int sorting = 0)
        {
            var go = new GameObject(name) { layer = GameObject.UiLayer };
            go.transform.localScale = new Vector3(1f / SeaSweep.Engine.UI.Canvas.PixelsPerUnit);
            return go.AddComponent<Canvas>(c => { c.worldCamera = camera; c.sortingOrder = sorting; });
        }

        /// <summary>A popup root under the parent with a close button that logs its name.</summary>
        public Button Popup(Transform parent, string name, Vector2? at = null, bool mark = true)
        {
            var root = new GameObject(name, parent);
            root.transform.localPosition = new Vector3(at ?? Vector2.Zero, 0);
            root.AddComponent<Image>(i => i.size = new Vector2(800, 600));
            var close = new GameObject(name + " Close", root.transform);
            close.transform.localPosition = new Vector3(340, 240, 0);
            close.AddComponent<Image>(i => i.size = new Vector2(100, 100));
            var b = close.AddComponent<Button>();
            b.onClick.AddListener(() => { clicks.Add(name); root.SetActive(false); });
            if (mark) BackButton.Mark(b);
            return b;
        }
    }

    /// <summary>Reads the key in Update, where screens of their own read it.</summary>
    private sealed class KeyReader : Component
    {
        public int pressedSeen, heldSeen;
        protected internal override void Update()
        {
            if (Input.backPressed) pressedSeen++;
            if (Input.GetKey(Key.Escape)) heldSeen++;
        }
    }

    private static void Escape(TestEngine e, int heldFrames = 1)
    {
        e.rt.input.PressKey(Key.Escape);
        e.Steps(heldFrames);
        e.rt.input.ReleaseKey(Key.Escape);
        e.Steps(1);
    }

    [Fact]
    public void One_press_presses_the_marked_button_once_and_is_used_up()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.transform, "mail");
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        // Held for half a second: still one press.
        Escape(e, heldFrames: 30);
        Assert.Equal(["mail"], stage.clicks);
        Assert.Equal(0, reader.pressedSeen);
        Assert.Equal(0, reader.heldSeen);
    }

    [Fact]
    public void With_nothing_marked_the_key_stays_for_the_screens_that_read_it()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.transform, "plain", mark: false);
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);
        Assert.Null(e.rt.backKey.Topmost());

        Escape(e, heldFrames: 3);
        Assert.Empty(stage.clicks);
        Assert.Equal(1, reader.pressedSeen);
        Assert.Equal(3, reader.heldSeen);
    }

    [Fact]
    public void Two_open_popups_close_one_per_press_from_the_top()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.transform, "list");
        stage.Popup(canvas.transform, "article");
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Escape(e);
        Assert.Equal(["article"], stage.clicks);
        Escape(e);
        Assert.Equal(["article", "list"], stage.clicks);
        Assert.Equal(0, reader.pressedSeen);
        // Both gone: the next press is the screen's own again.
        Escape(e);
        Assert.Equal(["article", "list"], stage.clicks);
        Assert.Equal(1, reader.pressedSeen);
    }

    [Fact]
    public void A_child_popup_lies_over_its_parent_and_a_higher_canvas_over_both()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        // Made first but sorted above: the canvas order comes before the hierarchy.
        var notices = stage.Canvas("Notices", sorting: 2);
        var canvas = stage.Canvas("Canvas", sorting: 0);
        var outer = stage.Popup(canvas.transform, "outer");
        stage.Popup(outer.transform.parent!, "inner");
        stage.Popup(notices.transform, "notice");
        e.Steps(1);

        Escape(e);
        Escape(e);
        Escape(e);
        Assert.Equal(["notice", "inner", "outer"], stage.clicks);
    }

    public static TheoryData<string> Unpressable => new() { "hidden", "switched off", "group off", "marker off", "off screen", "widget off", "pointer off" };

    [Theory]
    [MemberData(nameof(Unpressable))]
    public void A_marked_button_the_player_cannot_press_is_passed_over_for_the_one_beneath(string how)
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.transform, "below");
        var top = stage.Popup(canvas.transform, "top", at: how == "off screen" ? new Vector2(1080 * 2, 0) : null);
        switch (how)
        {
            case "hidden": top.gameObject.SetActive(false); break;
            case "switched off": top.interactable = false; break;
            case "group off": top.transform.parent!.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false); break;
            case "marker off": top.GetComponent<BackButton>()!.enabled = false; break;
            case "widget off": top.GetComponent<Image>()!.enabled = false; break;
            case "pointer off": top.transform.parent!.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false); break;
        }
        e.Steps(1);

        Escape(e);
        Assert.Equal(["below"], stage.clicks);
        Assert.True(top.transform.parent!.gameObject.activeSelf, "the passed-over popup stays open");
    }

    [Fact]
    public void A_barrier_takes_the_press_so_nothing_beneath_it_closes()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.transform, "machine");
        var notice = new GameObject("No Connection", canvas.transform);
        notice.AddComponent<BackKeyBarrier>();
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Escape(e);
        Assert.Empty(stage.clicks);
        Assert.Equal(0, reader.pressedSeen);
        Assert.IsType<BackKeyBarrier>(e.rt.backKey.Topmost());

        // A marked button above the barrier still answers; gone, the one below does again.
        stage.Popup(canvas.transform, "over");
        Escape(e);
        Assert.Equal(["over"], stage.clicks);
        notice.SetActive(false);
        Escape(e);
        Assert.Equal(["over", "machine"], stage.clicks);
    }

    [Fact]
    public void A_marker_can_name_a_button_elsewhere_and_the_press_goes_through_the_button()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        var close = stage.Popup(canvas.transform, "sky", mark: false);
        var toggles = 0;
        var layer = new GameObject("Sky UI", canvas.transform);
        layer.AddComponent<BackButton>(b => b.button = close);
        close.onClick.AddListener(() => toggles++);
        e.Steps(1);

        Assert.Same(layer.GetComponent<BackButton>(), e.rt.backKey.Topmost());
        Escape(e);
        Assert.Equal(["sky"], stage.clicks);
        Assert.Equal(1, toggles);
        // The named button is hidden now (its popup closed), so the marker has nothing to press.
        Assert.Null(e.rt.backKey.Topmost());
    }

    [Fact]
    public void A_marker_outside_any_canvas_is_not_pressed()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var loose = new GameObject("Loose");
        var b = loose.AddComponent<Button>();
        var pressed = 0;
        b.onClick.AddListener(() => pressed++);
        BackButton.Mark(b);
        e.Steps(1);
        Escape(e);
        Assert.Equal(0, pressed);
        _ = stage;
    }

    /// <summary>A press and release that both arrive before one frame runs, as a quick tap does.</summary>
    private static void Tap(TestEngine e)
    {
        e.rt.input.PressKey(Key.Escape);
        e.rt.input.ReleaseKey(Key.Escape);
        e.Steps(1);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_reads_as_pressed_and_held_for_exactly_that_frame()
    {
        using var e = new TestEngine();
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Tap(e);
        Assert.Equal((1, 1), (reader.pressedSeen, reader.heldSeen));
        e.Steps(3);
        Assert.Equal((1, 1), (reader.pressedSeen, reader.heldSeen));
        Assert.False(e.rt.input.GetKey(Key.Escape), "let go once its frame is over");

        // Two taps in two frames are two presses; a press held over them stays held.
        Tap(e);
        Tap(e);
        Assert.Equal((3, 3), (reader.pressedSeen, reader.heldSeen));
        e.rt.input.PressKey(Key.Escape);
        e.Steps(2);
        Assert.Equal((4, 5), (reader.pressedSeen, reader.heldSeen));
        e.rt.input.ReleaseKey(Key.Escape);
        e.Steps(1);
        Assert.Equal((4, 5), (reader.pressedSeen, reader.heldSeen));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_presses_the_marked_button()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.transform, "mail");
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Tap(e);
        Assert.Equal(["mail"], stage.clicks);
        Assert.Equal((0, 0), (reader.pressedSeen, reader.heldSeen));
        e.Steps(1);
        Assert.Equal((0, 0), (reader.pressedSeen, reader.heldSeen));
    }
}
