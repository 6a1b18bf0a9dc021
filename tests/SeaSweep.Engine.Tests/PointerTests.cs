/*
 * Checks how mouse and keyboard input reaches interface widgets and 3D objects. Stage sets up a
 * canvas with its own camera, and a crate that the main camera sees under the screen centre. Tests
 * add widgets, change e.Rt.Input and step a frame so the pointer acts on the change. A press goes
 * to the topmost widget that accepts it, and reaches the crate when no widget does. Results are
 * read from the list of clicked button names and from the calls MouseLog records on the crate.
 */
using System.Numerics;

namespace SeaSweep.Engine.Tests;

public class PointerTests
{
    private sealed class MouseLog : Component, IMouseHandler
    {
        public readonly List<string> Calls = new();
        public void OnMouseDown() => Calls.Add("down");
        public void OnMouseDrag() => Calls.Add("drag");
        public void OnMouseUp() => Calls.Add("up");
    }

    /// <summary>
    /// The middle of a 1080 by 1920 screen. Pixel offsets from here match widget positions on the
    /// canvas one to one, so a widget at (0, 600) is pressed at Centre plus (0, 600).
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>Takes the pointer except where a 3D object that takes it lies under the point.</summary>
    private sealed class YieldToObjects : Component, IRaycastFilter
    {
        /// <summary>
        /// Refuses the point when an object lies under it, which lets the press fall through this
        /// widget.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screen) => GameObject.Runtime.Pointer.ObjectUnder(screen) == null;
    }

    /// <summary>A UI camera and canvas over a main camera looking at a clickable crate under the screen centre.</summary>
    private sealed class Stage
    {
        public readonly Canvas Canvas;
        public readonly MouseLog Crate;

        /// <summary>
        /// Creates its objects in the running engine, so the TestEngine has to exist first.
        /// </summary>
        public Stage()
        {
            var uiCam = new GameObject("UI Camera") { Layer = GameObject.UiLayer };
            uiCam.Transform.Position = new Vector3(0, 0, 10);
            var cam = uiCam.AddComponent<Camera>();
            var canvasGo = new GameObject("Canvas") { Layer = GameObject.UiLayer };
            // Scaling down by PixelsPerUnit lets widgets be placed and sized in pixels while the
            // camera works in world units.
            canvasGo.Transform.LocalScale = new Vector3(1f / Canvas.PixelsPerUnit);
            Canvas = canvasGo.AddComponent<Canvas>(c => c.WorldCamera = cam);

            var main = new GameObject("Main Camera") { Tag = "MainCamera" };
            // The main camera and crate stand 100 units to the side of the canvas, but each camera
            // faces its own target, so the screen centre falls on both the canvas centre and the
            // crate.
            main.Transform.Position = new Vector3(100, 0, 10);
            main.AddComponent<Camera>();
            var crateGo = new GameObject("crate");
            crateGo.Transform.Position = new Vector3(100, 0, 0);
            crateGo.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 4, 4));
            Crate = crateGo.AddComponent<MouseLog>();
        }

        /// <summary>
        /// Without a parent the widget goes straight onto the canvas; the position is relative to
        /// whichever parent is used. The Image is what makes it catch the pointer, and a widget
        /// created later lies above its earlier siblings.
        /// </summary>
        public GameObject Widget(string name, Vector2 at, Vector2 size, Transform? parent = null)
        {
            var go = new GameObject(name, parent ?? Canvas.Transform);
            go.Transform.LocalPosition = new Vector3(at, 0);
            go.AddComponent<Image>(i => i.Size = size);
            return go;
        }

        /// <summary>
        /// Each click appends the button's name, so one shared list shows both which buttons were
        /// clicked and in what order.
        /// </summary>
        public Button Button(string name, Vector2 at, Vector2 size, List<string> clicks, Transform? parent = null)
        {
            var b = Widget(name, at, size, parent).AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the pointer handles them as two separate
    /// events. Extra held frames go in between.
    /// </summary>
    private static void Click(TestEngine e, Vector2 at, int heldFrames = 0)
    {
        e.Rt.Input.SetMouse(at, true);
        e.Steps(1);
        for (var i = 0; i < heldFrames; i++) e.Steps(1);
        e.Rt.Input.SetMouse(at, false);
        e.Steps(1);
    }

    [Fact]
    public void APressOverAButtonClicksItOnReleaseAndStopsThere()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var button = stage.Button("ok", Vector2.Zero, new Vector2(300, 150), clicks);

        e.Rt.Input.SetMouse(Centre, true);
        e.Steps(1);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        e.Steps(2);
        Assert.Empty(clicks);
        // The button reaches 150 to each side and 75 up and down, so an offset of (100, 50) is
        // still on it.
        e.Rt.Input.SetMouse(Centre + new Vector2(100, 50), false); // still on the button
        e.Steps(1);

        Assert.Equal(["ok"], clicks);
        Assert.False(button.IsPressed);
        Assert.Empty(stage.Crate.Calls);
        // Idle frames after the release must not repeat the click.
        e.Steps(3);
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void AClickedButtonIsTheSelectedControlWhileItsHandlersRun()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var seen = new List<string?>();
        var left = stage.Widget("button_inven", new Vector2(-300, 0), new Vector2(200, 150)).AddComponent<Button>();
        var right = stage.Widget("button_item", new Vector2(300, 0), new Vector2(200, 150)).AddComponent<Button>();
        // One handler for both, telling them apart by the selected control.
        void Shared() => seen.Add(e.Rt.Pointer.Selected?.Name);
        left.OnClick.AddListener(Shared);
        right.OnClick.AddListener(Shared);

        // Each handler call must see the button just clicked, so the selection has to be set
        // before OnClick is raised.
        Click(e, Centre + new Vector2(300, 0));
        Click(e, Centre + new Vector2(-300, 0));
        Assert.Equal(["button_item", "button_inven"], seen);
        // A press on nothing clears the selection; a disabled button neither clicks nor takes it.
        Click(e, Centre + new Vector2(0, 600));
        Assert.Null(e.Rt.Pointer.Selected);
        right.Interactable = false;
        Click(e, Centre + new Vector2(300, 0));
        // The count is still 2, so the disabled button raised no click.
        Assert.Equal(2, seen.Count);
        Assert.Null(e.Rt.Pointer.Selected);
    }

    [Fact]
    public void ReleasingOffTheButtonDoesNotClick()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        stage.Button("ok", Vector2.Zero, new Vector2(300, 150), clicks);
        e.Rt.Input.SetMouse(Centre, true);
        e.Steps(1);
        // 400 pixels away is far outside the button's half height of 75. The button took the
        // press, so the crate hears nothing of the release either.
        e.Rt.Input.SetMouse(Centre + new Vector2(0, 400), false);
        e.Steps(1);
        Assert.Empty(clicks);
        Assert.Empty(stage.Crate.Calls);
    }

    [Fact]
    public void APressOnEmptyInterfaceReachesThe3DObject()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        // Placed well away from the press, so the canvas holds a widget but none under the
        // pointer.
        stage.Button("elsewhere", new Vector2(0, 600), new Vector2(300, 150), clicks);

        e.Rt.Input.SetMouse(Centre, true);
        e.Steps(1);
        Assert.Equal(["down"], stage.Crate.Calls);
        // The first pass repeats the position of the press and still yields a drag: drags are
        // counted per held frame, not per movement. Four passes give four drags.
        for (var i = 0; i < 4; i++)
        {
            e.Rt.Input.SetMouse(Centre + new Vector2(i * 10, 0), true);
            e.Steps(1);
        }
        e.Rt.Input.SetMouse(Centre + new Vector2(40, 0), false);
        e.Steps(1);
        Assert.Equal(["down", "drag", "drag", "drag", "drag", "up"], stage.Crate.Calls);
        Assert.Empty(clicks);
        e.Steps(2);
        Assert.Equal(6, stage.Crate.Calls.Count);
    }

    [Fact]
    public void APressOutsideEveryColliderReachesNothing()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        // Far out towards a corner, past the crate and with no widget there.
        Click(e, new Vector2(1000, 1800));
        Assert.Empty(stage.Crate.Calls);
    }

    /// <summary>
    /// In the last row the group stops the press although its controls are off, so neither the
    /// crate nor the button gets it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]  // the group lets the pointer through
    [InlineData(true, true, false, true)]   // the group blocks: a click
    [InlineData(true, false, false, false)] // blocks, but its controls are off
    public void ACanvasGroupDecidesWhetherThePressPasses(bool blocksRaycasts, bool interactable, bool reaches3D, bool clicks)
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clickLog = new List<string>();
        // The panel covers the whole screen, so the crate can be reached only if the group lets
        // the press through.
        var panel = stage.Widget("panel", Vector2.Zero, new Vector2(1080, 1920));
        panel.AddComponent<CanvasGroup>(g => { g.BlocksRaycasts = blocksRaycasts; g.Interactable = interactable; });
        // A child of the panel, so the group's settings reach it through its parent.
        stage.Button("inner", Vector2.Zero, new Vector2(300, 150), clickLog, panel.Transform);

        Click(e, Centre);
        Assert.Equal(reaches3D, stage.Crate.Calls.Count > 0);
        Assert.Equal(clicks, clickLog.Count == 1);
    }

    [Fact]
    public void AWidgetWithoutRaycastTargetLetsThePressThrough()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var label = new GameObject("label", stage.Canvas.Transform);
        // Large enough to cover the centre. A Text, unlike the Image on other widgets, does not
        // catch the pointer by default.
        label.AddComponent<Text>(t => { t.Size = new Vector2(1000, 1000); t.Value = "Hello"; });
        Click(e, Centre);
        Assert.Equal(["down", "up"], stage.Crate.Calls);
    }

    [Fact]
    public void ANonInteractableButtonDoesNothingAndStillCoversTheScene()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var button = stage.Button("off", Vector2.Zero, new Vector2(300, 150), clicks);
        // Disabling stops the click but not the covering: the press is still swallowed, so the
        // crate stays silent.
        button.Interactable = false;
        e.Rt.Input.SetMouse(Centre, true);
        e.Steps(1);
        Assert.False(button.IsPressed);
        e.Rt.Input.SetMouse(Centre, false);
        e.Steps(1);
        Assert.Empty(clicks);
        Assert.Empty(stage.Crate.Calls);
    }

    [Fact]
    public void AHiddenButtonIsNotHit()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var button = stage.Button("hidden", Vector2.Zero, new Vector2(300, 150), clicks);
        // Unlike a disabled button, an inactive one covers nothing, and the press reaches the
        // crate.
        button.GameObject.SetActive(false);
        Click(e, Centre);
        Assert.Empty(clicks);
        Assert.Equal(["down", "up"], stage.Crate.Calls);
    }

    [Fact]
    public void TheWheelScrollsTheListUnderThePointerWithinItsLimits()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var listGo = stage.Widget("list", Vector2.Zero, new Vector2(400, 600));
        var content = new GameObject("content", listGo.Transform).Transform;
        // The content is 1500 long in a view 600 high, so the scroll position runs from 0 to 900.
        var list = listGo.AddComponent<ScrollRect>(r => { r.Content = content; r.ContentLength = 1500; });
        // Rows are 150 apart. Row 2 sits at -50 and spans -120 to 20, so the screen centre lies on
        // a row and the wheel has to find the list through its children.
        for (var i = 0; i < 10; i++) stage.Button("row" + i, new Vector2(0, 250 - i * 150), new Vector2(380, 140), clicks, content);
        var other = stage.Widget("other list", new Vector2(400, 0), new Vector2(300, 600));
        var otherList = other.AddComponent<ScrollRect>(r => { r.Content = new GameObject("c", other.Transform).Transform; r.ContentLength = 2000; });

        // Moves the pointer without pressing, turns the wheel and runs one frame. Negative notches
        // scroll towards the end and raise Scroll.
        void Wheel(Vector2 at, float notches) { e.Rt.Input.MousePosition = at; e.Rt.Input.Wheel(notches); e.Steps(1); }

        Wheel(Centre, -1);                          // over a row: the row's list moves one step down
        Assert.Equal(ScrollRect.WheelStep, list.Scroll);
        Assert.Equal(ScrollRect.WheelStep, content.LocalPosition.Y);
        Assert.Equal(0, otherList.Scroll);
        e.Steps(2);                                 // a notch counts once
        Assert.Equal(ScrollRect.WheelStep, list.Scroll);

        Wheel(Centre, -20);                         // no further than the end of the content
        Assert.Equal(900, list.Scroll);
        Assert.Equal(900, content.LocalPosition.Y, 3);
        Wheel(Centre, 30);                          // and back no further than the start
        Assert.Equal(0, list.Scroll);
        Assert.Equal(0, content.LocalPosition.Y, 3);

        Wheel(Centre + new Vector2(400, 0), -2);    // the list beside it
        Assert.Equal(2 * ScrollRect.WheelStep, otherList.Scroll);
        Assert.Equal(0, list.Scroll);
        // The first list spans -200 to 200 and the second 250 to 550, so -400 lies over neither.
        Wheel(Centre + new Vector2(-400, 0), -2);   // over no list: nothing moves
        Assert.Equal(0, list.Scroll);
        Assert.Equal(2 * ScrollRect.WheelStep, otherList.Scroll);
        // The rows are buttons, yet turning the wheel over them must not count as a click.
        Assert.Empty(clicks);
    }

    [Fact]
    public void TheTopmostWidgetWins()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        // This one spans -200 to 200 and the next -100 to 300. The centre lies on both, while -150
        // lies on this one alone.
        stage.Button("below", Vector2.Zero, new Vector2(400, 400), clicks);
        stage.Button("above", new Vector2(100, 0), new Vector2(400, 400), clicks);

        Click(e, Centre);                       // both overlap here
        Click(e, Centre + new Vector2(-150, 0)); // only the lower one
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void ALaterSortingOrderWinsOverTheHierarchy()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var popupGo = new GameObject("Popup Canvas");
        popupGo.Transform.LocalScale = new Vector3(1f / Canvas.PixelsPerUnit);
        // It shares the page's camera, so the sorting order decides between the canvases. By
        // creation order alone the later page button would win.
        popupGo.AddComponent<Canvas>(c => { c.WorldCamera = stage.Canvas.WorldCamera; c.SortingOrder = 10; });
        stage.Button("popup", Vector2.Zero, new Vector2(300, 150), clicks, popupGo.Transform);
        stage.Button("page", Vector2.Zero, new Vector2(300, 150), clicks); // created later, lower order
        Click(e, Centre);
        Assert.Equal(["popup"], clicks);
    }

    [Fact]
    public void ASelectedInputFieldReceivesTypedText()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var go = stage.Widget("nickname", Vector2.Zero, new Vector2(600, 120));
        var field = go.AddComponent<InputField>(f => f.CharacterLimit = 8);
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // Typed with nothing selected, so it is dropped, not stored: the first change reported
        // after focusing is just "Sea".
        e.Rt.Input.Type("ignored");
        e.Steps(1);
        Assert.Equal("", field.Text);

        Click(e, Centre);
        Assert.True(field.IsFocused);
        Assert.Same(go, e.Rt.Pointer.Selected);
        e.Rt.Input.Type("Sea");
        e.Steps(1);
        // "Sea" leaves room for five more characters, so "Sweep" goes in and "er!" is lost. The
        // cut text arrives as a single change.
        e.Rt.Input.Type("Sweeper!");
        e.Steps(1);
        Assert.Equal("SeaSweep", field.Text);
        e.Rt.Input.PressKey(Key.Backspace);
        e.Steps(1);
        Assert.Equal("SeaSwee", field.Text);
        // Enter raises OnEndEdit with the final text and drops the focus, without reporting
        // another change.
        e.Rt.Input.PressKey(Key.Enter);
        e.Steps(1);

        Assert.Equal(["Sea", "SeaSweep", "SeaSwee"], changes); // cut at the limit of 8
        Assert.Equal(["SeaSwee"], ended);
        Assert.False(field.IsFocused);
        e.Rt.Input.Type("more");
        e.Steps(1);
        Assert.Equal("SeaSwee", field.Text);
        Assert.Empty(stage.Crate.Calls);
    }

    [Fact]
    public void PressingElsewhereDropsTheSelection()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var go = stage.Widget("nickname", new Vector2(0, 600), new Vector2(600, 120));
        var field = go.AddComponent<InputField>();
        Click(e, Centre + new Vector2(0, 600));
        Assert.True(field.IsFocused);
        // This press lands on the crate, not on a widget, and still takes the focus away from the
        // field.
        Click(e, Centre);
        Assert.False(field.IsFocused);
        e.Rt.Input.Type("x");
        e.Steps(1);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void AWidgetThatDeclinesAPointLetsThePressThroughToWhatLiesUnderIt()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var clicks = new List<string>();
        var under = stage.Button("under", Vector2.Zero, new Vector2(900, 900), clicks);
        // Same size and place as the button before it, but created later, so it lies on top.
        var over = stage.Button("over", Vector2.Zero, new Vector2(900, 900), clicks);
        var filter = over.GameObject.AddComponent<YieldToObjects>();
        // With the lower button out of the way, the first clicks are between the covering widget
        // and the crate alone.
        under.GameObject.SetActive(false);

        // The crate lies under the centre: the covering widget gives the press to it.
        Click(e, Centre);
        Assert.Empty(clicks);
        Assert.Equal(["down", "up"], stage.Crate.Calls);
        // Away from the crate the widget takes it.
        Click(e, Centre + new Vector2(0, 420));
        // 420 pixels up is inside the widget's half height of 450 but clear of the crate, so its
        // filter accepts the point.
        Assert.Equal(["over"], clicks);
        // Declined, the press goes on to the widget below before any object.
        under.GameObject.SetActive(true);
        Click(e, Centre);
        Assert.Equal(["over", "under"], clicks);
        // Still the down and up of the first click: the lower button took this press before it
        // could reach the crate.
        Assert.Equal(2, stage.Crate.Calls.Count);
        // A filter switched off has no say.
        filter.Enabled = false;
        // The crate is still under the centre, but with the filter disabled the upper button takes
        // the press again.
        Click(e, Centre);
        Assert.Equal(["over", "under", "over"], clicks);
    }
}
