using System.Numerics;

namespace SeaSweep.Engine.Tests;

public class PointerTests
{
    private sealed class MouseLog : Component, IMouseHandler
    {
        public readonly List<string> calls = new();
        public void OnMouseDown() => calls.Add("down");
        public void OnMouseDrag() => calls.Add("drag");
        public void OnMouseUp() => calls.Add("up");
    }

    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>Takes the pointer except where a 3D object that takes it lies under the point.</summary>
    private sealed class YieldToObjects : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screen) => gameObject.runtime.pointer.ObjectUnder(screen) == null;
    }

    /// <summary>A UI camera and canvas over a main camera looking at a clickable crate under the screen centre.</summary>
    private sealed class Stage
    {
        public readonly Canvas canvas;
        public readonly MouseLog crate;

        public Stage()
        {
            var uiCam = new GameObject("UI Camera") { layer = GameObject.UiLayer };
            uiCam.transform.position = new Vector3(0, 0, 10);
            var cam = uiCam.AddComponent<Camera>();
            var canvasGo = new GameObject("Canvas") { layer = GameObject.UiLayer };
            canvasGo.transform.localScale = new Vector3(1f / Canvas.PixelsPerUnit);
            canvas = canvasGo.AddComponent<Canvas>(c => c.worldCamera = cam);

            var main = new GameObject("Main Camera") { tag = "MainCamera" };
            main.transform.position = new Vector3(100, 0, 10);
            main.AddComponent<Camera>();
            var crateGo = new GameObject("crate");
            crateGo.transform.position = new Vector3(100, 0, 0);
            crateGo.AddComponent<BoxCollider>(b => b.size = new Vector3(4, 4, 4));
            crate = crateGo.AddComponent<MouseLog>();
        }

        public GameObject Widget(string name, Vector2 at, Vector2 size, Transform? parent = null)
        {
            var go = new GameObject(name, parent ?? canvas.transform);
            go.transform.localPosition = new Vector3(at, 0);
            go.AddComponent<Image>(i => i.size = size);
            return go;
        }

        public Button Button(string name, Vector2 at, Vector2 size, List<string> clicks, Transform? parent = null)
        {
            var b = Widget(name, at, size, parent).AddComponent<Button>();
            b.onClick.AddListener(() => clicks.Add(name));
            return b;
        }
    }

    private static void Click(TestEngine e, Vector2 at, int heldFrames = 0)
    {
        e.rt.input.SetMouse(at, true);
        e.Steps(1);
        for (var i = 0; i < heldFrames; i++) e.Steps(1);
        e.rt.input.SetMouse(at, false);
        e.Steps(1);
    }

    [Fact]
    public void A_press_over_a_button_clicks_it_on_release_and_stops_there()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var button = stage.Button("ok", Vector2.Zero, new Vector2(300, 150), clicks);

        e.rt.input.SetMouse(Centre, true);
        e.Steps(1);
        Assert.True(button.isPressed);
        Assert.Empty(clicks);
        e.Steps(2);
        Assert.Empty(clicks);
        e.rt.input.SetMouse(Centre + new Vector2(100, 50), false); // still on the button
        e.Steps(1);

        Assert.Equal(["ok"], clicks);
        Assert.False(button.isPressed);
        Assert.Empty(stage.crate.calls);
        e.Steps(3);
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void A_clicked_button_is_the_selected_control_while_its_handlers_run()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var seen = new List<string?>();
        var left = stage.Widget("button_inven", new Vector2(-300, 0), new Vector2(200, 150)).AddComponent<Button>();
        var right = stage.Widget("button_item", new Vector2(300, 0), new Vector2(200, 150)).AddComponent<Button>();
        // One handler for both, telling them apart by the selected control.
        void Shared() => seen.Add(e.rt.pointer.selected?.name);
        left.onClick.AddListener(Shared);
        right.onClick.AddListener(Shared);

        Click(e, Centre + new Vector2(300, 0));
        Click(e, Centre + new Vector2(-300, 0));
        Assert.Equal(["button_item", "button_inven"], seen);
        // A press on nothing clears the selection; a disabled button neither clicks nor takes it.
        Click(e, Centre + new Vector2(0, 600));
        Assert.Null(e.rt.pointer.selected);
        right.interactable = false;
        Click(e, Centre + new Vector2(300, 0));
        Assert.Equal(2, seen.Count);
        Assert.Null(e.rt.pointer.selected);
    }

    [Fact]
    public void Releasing_off_the_button_does_not_click()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        stage.Button("ok", Vector2.Zero, new Vector2(300, 150), clicks);
        e.rt.input.SetMouse(Centre, true);
        e.Steps(1);
        e.rt.input.SetMouse(Centre + new Vector2(0, 400), false);
        e.Steps(1);
        Assert.Empty(clicks);
        Assert.Empty(stage.crate.calls);
    }

    [Fact]
    public void A_press_on_empty_interface_reaches_the_3D_object()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        stage.Button("elsewhere", new Vector2(0, 600), new Vector2(300, 150), clicks);

        e.rt.input.SetMouse(Centre, true);
        e.Steps(1);
        Assert.Equal(["down"], stage.crate.calls);
        for (var i = 0; i < 4; i++)
        {
            e.rt.input.SetMouse(Centre + new Vector2(i * 10, 0), true);
            e.Steps(1);
        }
        e.rt.input.SetMouse(Centre + new Vector2(40, 0), false);
        e.Steps(1);
        Assert.Equal(["down", "drag", "drag", "drag", "drag", "up"], stage.crate.calls);
        Assert.Empty(clicks);
        e.Steps(2);
        Assert.Equal(6, stage.crate.calls.Count);
    }

    [Fact]
    public void A_press_outside_every_collider_reaches_nothing()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        Click(e, new Vector2(1000, 1800));
        Assert.Empty(stage.crate.calls);
    }

    [Theory]
    [InlineData(false, true, true, false)]  // the group lets the pointer through
    [InlineData(true, true, false, true)]   // the group blocks: a click
    [InlineData(true, false, false, false)] // blocks, but its controls are off
    public void A_canvas_group_decides_whether_the_press_passes(bool blocksRaycasts, bool interactable, bool reaches3D, bool clicks)
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clickLog = new List<string>();
        var panel = stage.Widget("panel", Vector2.Zero, new Vector2(1080, 1920));
        panel.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = blocksRaycasts; g.interactable = interactable; });
        stage.Button("inner", Vector2.Zero, new Vector2(300, 150), clickLog, panel.transform);

        Click(e, Centre);
        Assert.Equal(reaches3D, stage.crate.calls.Count > 0);
        Assert.Equal(clicks, clickLog.Count == 1);
    }

    [Fact]
    public void A_widget_without_raycast_target_lets_the_press_through()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var label = new GameObject("label", stage.canvas.transform);
        label.AddComponent<Text>(t => { t.size = new Vector2(1000, 1000); t.text = "Hello"; });
        Click(e, Centre);
        Assert.Equal(["down", "up"], stage.crate.calls);
    }

    [Fact]
    public void A_non_interactable_button_does_nothing_and_still_covers_the_scene()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var button = stage.Button("off", Vector2.Zero, new Vector2(300, 150), clicks);
        button.interactable = false;
        e.rt.input.SetMouse(Centre, true);
        e.Steps(1);
        Assert.False(button.isPressed);
        e.rt.input.SetMouse(Centre, false);
        e.Steps(1);
        Assert.Empty(clicks);
        Assert.Empty(stage.crate.calls);
    }

    [Fact]
    public void A_hidden_button_is_not_hit()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var button = stage.Button("hidden", Vector2.Zero, new Vector2(300, 150), clicks);
        button.gameObject.SetActive(false);
        Click(e, Centre);
        Assert.Empty(clicks);
        Assert.Equal(["down", "up"], stage.crate.calls);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_within_its_limits()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var listGo = stage.Widget("list", Vector2.Zero, new Vector2(400, 600));
        var content = new GameObject("content", listGo.transform).transform;
        var list = listGo.AddComponent<ScrollRect>(r => { r.content = content; r.contentLength = 1500; });
        for (var i = 0; i < 10; i++) stage.Button("row" + i, new Vector2(0, 250 - i * 150), new Vector2(380, 140), clicks, content);
        var other = stage.Widget("other list", new Vector2(400, 0), new Vector2(300, 600));
        var otherList = other.AddComponent<ScrollRect>(r => { r.content = new GameObject("c", other.transform).transform; r.contentLength = 2000; });

        void Wheel(Vector2 at, float notches) { e.rt.input.mousePosition = at; e.rt.input.Wheel(notches); e.Steps(1); }

        Wheel(Centre, -1);                          // over a row: the row's list moves one step down
        Assert.Equal(ScrollRect.WheelStep, list.scroll);
        Assert.Equal(ScrollRect.WheelStep, content.localPosition.Y);
        Assert.Equal(0, otherList.scroll);
        e.Steps(2);                                 // a notch counts once
        Assert.Equal(ScrollRect.WheelStep, list.scroll);

        Wheel(Centre, -20);                         // no further than the end of the content
        Assert.Equal(900, list.scroll);
        Assert.Equal(900, content.localPosition.Y, 3);
        Wheel(Centre, 30);                          // and back no further than the start
        Assert.Equal(0, list.scroll);
        Assert.Equal(0, content.localPosition.Y, 3);

        Wheel(Centre + new Vector2(400, 0), -2);    // the list beside it
        Assert.Equal(2 * ScrollRect.WheelStep, otherList.scroll);
        Assert.Equal(0, list.scroll);
        Wheel(Centre + new Vector2(-400, 0), -2);   // over no list: nothing moves
        Assert.Equal(0, list.scroll);
        Assert.Equal(2 * ScrollRect.WheelStep, otherList.scroll);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_topmost_widget_wins()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        stage.Button("below", Vector2.Zero, new Vector2(400, 400), clicks);
        stage.Button("above", new Vector2(100, 0), new Vector2(400, 400), clicks);

        Click(e, Centre);                       // both overlap here
        Click(e, Centre + new Vector2(-150, 0)); // only the lower one
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_later_sorting_order_wins_over_the_hierarchy()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var popupGo = new GameObject("Popup Canvas");
        popupGo.transform.localScale = new Vector3(1f / Canvas.PixelsPerUnit);
        popupGo.AddComponent<Canvas>(c => { c.worldCamera = stage.canvas.worldCamera; c.sortingOrder = 10; });
        stage.Button("popup", Vector2.Zero, new Vector2(300, 150), clicks, popupGo.transform);
        stage.Button("page", Vector2.Zero, new Vector2(300, 150), clicks); // created later, lower order
        Click(e, Centre);
        Assert.Equal(["popup"], clicks);
    }

    [Fact]
    public void A_selected_input_field_receives_typed_text()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var go = stage.Widget("nickname", Vector2.Zero, new Vector2(600, 120));
        var field = go.AddComponent<InputField>(f => f.characterLimit = 8);
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        e.rt.input.Type("ignored");
        e.Steps(1);
        Assert.Equal("", field.text);

        Click(e, Centre);
        Assert.True(field.isFocused);
        Assert.Same(go, e.rt.pointer.selected);
        e.rt.input.Type("Sea");
        e.Steps(1);
        e.rt.input.Type("Sweeper!");
        e.Steps(1);
        Assert.Equal("SeaSweep", field.text);
        e.rt.input.PressKey(Key.Backspace);
        e.Steps(1);
        Assert.Equal("SeaSwee", field.text);
        e.rt.input.PressKey(Key.Enter);
        e.Steps(1);

        Assert.Equal(["Sea", "SeaSweep", "SeaSwee"], changes); // cut at the limit of 8
        Assert.Equal(["SeaSwee"], ended);
        Assert.False(field.isFocused);
        e.rt.input.Type("more");
        e.Steps(1);
        Assert.Equal("SeaSwee", field.text);
        Assert.Empty(stage.crate.calls);
    }

    [Fact]
    public void Pressing_elsewhere_drops_the_selection()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var go = stage.Widget("nickname", new Vector2(0, 600), new Vector2(600, 120));
        var field = go.AddComponent<InputField>();
        Click(e, Centre + new Vector2(0, 600));
        Assert.True(field.isFocused);
        Click(e, Centre);
        Assert.False(field.isFocused);
        e.rt.input.Type("x");
        e.Steps(1);
        Assert.Equal("", field.text);
    }

    [Fact]
    public void A_widget_that_declines_a_point_lets_the_press_through_to_what_lies_under_it()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var under = stage.Button("under", Vector2.Zero, new Vector2(900, 900), clicks);
        var over = stage.Button("over", Vector2.Zero, new Vector2(900, 900), clicks);
        var filter = over.gameObject.AddComponent<YieldToObjects>();
        under.gameObject.SetActive(false);

        // The crate lies under the centre: the covering widget gives the press to it.
        Click(e, Centre);
        Assert.Empty(clicks);
        Assert.Equal(["down", "up"], stage.crate.calls);
        // Away from the crate the widget takes it.
        Click(e, Centre + new Vector2(0, 420));
        Assert.Equal(["over"], clicks);
        // Declined, the press goes on to the widget below before any object.
        under.gameObject.SetActive(true);
        Click(e, Centre);
        Assert.Equal(["over", "under"], clicks);
        Assert.Equal(2, stage.crate.calls.Count);
        // A filter switched off has no say.
        filter.enabled = false;
        Click(e, Centre);
        Assert.Equal(["over", "under", "over"], clicks);
    }
}
