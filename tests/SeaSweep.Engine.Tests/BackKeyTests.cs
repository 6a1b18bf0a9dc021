/*
 * Feeds a simulated Escape key to a TestEngine and checks which marked button is clicked, and what
 * a component reading the same key in Update still gets to see. Stage builds the camera, canvases
 * and popups; a popup's close button logs its name in Clicks and hides the popup, so the click log
 * also tells the order in which popups closed. KeyReader counts the frames that saw the key, which
 * shows whether a press was used up. The tests create the engine first, then the objects, and run
 * one frame before the key goes down.
 */
using System.Numerics;

namespace SeaSweep.Engine.Tests;

/// <summary>The back key presses the topmost marked button that the player could press, and only that.</summary>
public class BackKeyTests
{
    /// <summary>A UI camera looking at the canvas plane, as a scene's interface has it.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// Handed to every canvas of this stage as its WorldCamera.
        /// </summary>
        public readonly Camera Camera;
        /// <summary>
        /// Popup names in the order their close buttons were clicked, so both count and order can
        /// be asserted.
        /// </summary>
        public readonly List<string> Clicks = new();

        public Stage()
        {
            var uiCam = new GameObject("UI Camera") { Layer = GameObject.UiLayer };
            // An unrotated camera looks along -z, so from z = 10 it faces the canvas plane at z =
            // 0.
            uiCam.Transform.Position = new Vector3(0, 0, 10);
            Camera = uiCam.AddComponent<Camera>();
        }

        public Canvas Canvas(string name, int sorting = 0)
        {
            var go = new GameObject(name) { Layer = GameObject.UiLayer };
            // Canvas children are laid out in pixels; this scale shrinks them to world units. The
            // type needs its full name here because inside Stage the simple name Canvas means this
            // method.
            go.Transform.LocalScale = new Vector3(1f / SeaSweep.Engine.UI.Canvas.PixelsPerUnit);
            return go.AddComponent<Canvas>(c => { c.WorldCamera = Camera; c.SortingOrder = sorting; });
        }

        /// <summary>A popup root under the parent with a close button that logs its name.</summary>
        public Button Popup(Transform parent, string name, Vector2? at = null, bool mark = true)
        {
            var root = new GameObject(name, parent);
            // Without a position the popup sits at the canvas centre.
            root.Transform.LocalPosition = new Vector3(at ?? Vector2.Zero, 0);
            root.AddComponent<Image>(i => i.Size = new Vector2(800, 600));
            var close = new GameObject(name + " Close", root.Transform);
            // The centre at (340, 240) falls within the panel, whose half extents are 400 by 300.
            close.Transform.LocalPosition = new Vector3(340, 240, 0);
            close.AddComponent<Image>(i => i.Size = new Vector2(100, 100));
            var b = close.AddComponent<Button>();
            // Hiding the root takes the button out of the running, so the next press can reach
            // what lies beneath. A click that did not hide it would be logged again on the
            // following press.
            b.OnClick.AddListener(() => { Clicks.Add(name); root.SetActive(false); });
            // With mark false the button still answers clicks but the back key does not know it.
            if (mark) BackButton.Mark(b);
            return b;
        }
    }

    /// <summary>Reads the key in Update, where screens of their own read it.</summary>
    private sealed class KeyReader : Component
    {
        /// <summary>
        /// PressedSeen counts frames in which the press was new, HeldSeen frames in which the key
        /// was down at all.
        /// </summary>
        public int PressedSeen, HeldSeen;
        protected internal override void Update()
        {
            if (Input.BackPressed) PressedSeen++;
            if (Input.GetKey(Key.Escape)) HeldSeen++;
        }
    }

    /// <summary>
    /// Runs heldFrames frames with the key down, then one more after the release, so the next call
    /// starts from a key that is up. With heldFrames 3 that is four frames, and a reader sees the
    /// key held in three of them.
    /// </summary>
    private static void Escape(TestEngine e, int heldFrames = 1)
    {
        e.Rt.Input.PressKey(Key.Escape);
        e.Steps(heldFrames);
        e.Rt.Input.ReleaseKey(Key.Escape);
        e.Steps(1);
    }

    [Fact]
    public void OnePressPressesTheMarkedButtonOnceAndIsUsedUp()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.Transform, "mail");
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        // Held for half a second: still one press.
        Escape(e, heldFrames: 30);
        Assert.Equal(["mail"], stage.Clicks);
        // The whole hold is used up, not just its first frame: Update ran in 31 frames and saw
        // neither a press nor a held key.
        Assert.Equal(0, reader.PressedSeen);
        Assert.Equal(0, reader.HeldSeen);
    }

    [Fact]
    public void WithNothingMarkedTheKeyStaysForTheScreensThatReadIt()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.Transform, "plain", mark: false);
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);
        // Topmost gives null when no marker can answer, and in that case the key is left to the
        // components.
        Assert.Null(e.Rt.BackKey.Topmost());

        Escape(e, heldFrames: 3);
        Assert.Empty(stage.Clicks);
        Assert.Equal(1, reader.PressedSeen);
        // Three held frames count; the frame after the release does not.
        Assert.Equal(3, reader.HeldSeen);
    }

    [Fact]
    public void TwoOpenPopupsCloseOnePerPressFromTheTop()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.Transform, "list");
        // A later sibling lies over an earlier one, so "article" is on top.
        stage.Popup(canvas.Transform, "article");
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Escape(e);
        Assert.Equal(["article"], stage.Clicks);
        Escape(e);
        Assert.Equal(["article", "list"], stage.Clicks);
        Assert.Equal(0, reader.PressedSeen);
        // Both gone: the next press is the screen's own again.
        Escape(e);
        Assert.Equal(["article", "list"], stage.Clicks);
        Assert.Equal(1, reader.PressedSeen);
    }

    [Fact]
    public void AChildPopupLiesOverItsParentAndAHigherCanvasOverBoth()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        // Made first but sorted above: the canvas order comes before the hierarchy.
        var notices = stage.Canvas("Notices", sorting: 2);
        var canvas = stage.Canvas("Canvas", sorting: 0);
        var outer = stage.Popup(canvas.Transform, "outer");
        // Popup returns the close button, so its parent is the root of "outer". The new popup
        // becomes a child of that root, placed after the close button.
        stage.Popup(outer.Transform.Parent!, "inner");
        stage.Popup(notices.Transform, "notice");
        e.Steps(1);

        Escape(e);
        Escape(e);
        Escape(e);
        // Each press hides one root: "notice" wins by its canvas order, then "inner" by depth in
        // the hierarchy, and only then is "outer" reached.
        Assert.Equal(["notice", "inner", "outer"], stage.Clicks);
    }

    /// <summary>
    /// Each name picks one way to make the upper button unpressable. "off screen" has no case in
    /// the switch, since it is applied when the popup is placed.
    /// </summary>
    public static TheoryData<string> Unpressable => new() { "hidden", "switched off", "group off", "marker off", "off screen", "widget off", "pointer off" };

    [Theory]
    [MemberData(nameof(Unpressable))]
    public void AMarkedButtonThePlayerCannotPressIsPassedOverForTheOneBeneath(string how)
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.Transform, "below");
        // An offset of 2160 pixels is two screen widths of 1080, far past the edge at 540 from the
        // centre.
        var top = stage.Popup(canvas.Transform, "top", at: how == "off screen" ? new Vector2(1080 * 2, 0) : null);
        switch (how)
        {
            // Hides only the close button. Its popup root stays active, which the last assertion
            // relies on.
            case "hidden": top.GameObject.SetActive(false); break;
            case "switched off": top.Interactable = false; break;
            // The group sits on the popup root, so the button is switched off through its parent
            // and its own Interactable stays as it was.
            case "group off": top.Transform.Parent!.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false); break;
            case "marker off": top.GetComponent<BackButton>()!.Enabled = false; break;
            case "widget off": top.GetComponent<Image>()!.Enabled = false; break;
            case "pointer off": top.Transform.Parent!.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false); break;
        }
        e.Steps(1);

        Escape(e);
        Assert.Equal(["below"], stage.Clicks);
        // The root would be inactive had its button been clicked as well.
        Assert.True(top.Transform.Parent!.GameObject.ActiveSelf, "the passed-over popup stays open");
    }

    [Fact]
    public void ABarrierTakesThePressSoNothingBeneathItCloses()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.Transform, "machine");
        var notice = new GameObject("No Connection", canvas.Transform);
        // Made after "machine" under the same canvas, so the barrier lies over it.
        notice.AddComponent<BackKeyBarrier>();
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Escape(e);
        Assert.Empty(stage.Clicks);
        // No button was clicked, yet the press is used up and does not fall through to the screen.
        Assert.Equal(0, reader.PressedSeen);
        Assert.IsType<BackKeyBarrier>(e.Rt.BackKey.Topmost());

        // A marked button above the barrier still answers; gone, the one below does again.
        stage.Popup(canvas.Transform, "over");
        Escape(e);
        Assert.Equal(["over"], stage.Clicks);
        notice.SetActive(false);
        Escape(e);
        Assert.Equal(["over", "machine"], stage.Clicks);
    }

    [Fact]
    public void AMarkerCanNameAButtonElsewhereAndThePressGoesThroughTheButton()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        var close = stage.Popup(canvas.Transform, "sky", mark: false);
        // A second listener on the same button shows that the press raises its OnClick and does
        // not merely close the popup.
        var toggles = 0;
        var layer = new GameObject("Sky UI", canvas.Transform);
        // The marker sits on an object with no button of its own and points to the unmarked close
        // button.
        layer.AddComponent<BackButton>(b => b.Button = close);
        close.OnClick.AddListener(() => toggles++);
        e.Steps(1);

        // Topmost returns the marker itself, not the button it names.
        Assert.Same(layer.GetComponent<BackButton>(), e.Rt.BackKey.Topmost());
        Escape(e);
        Assert.Equal(["sky"], stage.Clicks);
        Assert.Equal(1, toggles);
        // The named button is hidden now (its popup closed), so the marker has nothing to press.
        Assert.Null(e.Rt.BackKey.Topmost());
    }

    [Fact]
    public void AMarkerOutsideAnyCanvasIsNotPressed()
    {
        using var e = new TestEngine();
        // The stage supplies a UI camera but no canvas is made, so the missing canvas is what sets
        // this button apart.
        var stage = new Stage();
        var loose = new GameObject("Loose");
        var b = loose.AddComponent<Button>();
        var pressed = 0;
        b.OnClick.AddListener(() => pressed++);
        BackButton.Mark(b);
        e.Steps(1);
        Escape(e);
        Assert.Equal(0, pressed);
        _ = stage;
    }

    /// <summary>A press and release that both arrive before one frame runs, as a quick tap does.</summary>
    private static void Tap(TestEngine e)
    {
        e.Rt.Input.PressKey(Key.Escape);
        e.Rt.Input.ReleaseKey(Key.Escape);
        e.Steps(1);
    }

    [Fact]
    public void ATapShorterThanAFrameReadsAsPressedAndHeldForExactlyThatFrame()
    {
        using var e = new TestEngine();
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Tap(e);
        // Press and release came before the frame, yet that frame still reports one new press and
        // one held frame.
        Assert.Equal((1, 1), (reader.PressedSeen, reader.HeldSeen));
        e.Steps(3);
        Assert.Equal((1, 1), (reader.PressedSeen, reader.HeldSeen));
        Assert.False(e.Rt.Input.GetKey(Key.Escape), "let go once its frame is over");

        // Two taps in two frames are two presses; a press held over them stays held.
        Tap(e);
        Tap(e);
        Assert.Equal((3, 3), (reader.PressedSeen, reader.HeldSeen));
        e.Rt.Input.PressKey(Key.Escape);
        e.Steps(2);
        // One press held for two frames adds one to the first count and two to the second: 3 + 1 =
        // 4 and 3 + 2 = 5.
        Assert.Equal((4, 5), (reader.PressedSeen, reader.HeldSeen));
        e.Rt.Input.ReleaseKey(Key.Escape);
        e.Steps(1);
        Assert.Equal((4, 5), (reader.PressedSeen, reader.HeldSeen));
    }

    [Fact]
    public void ATapShorterThanAFramePressesTheMarkedButton()
    {
        using var e = new TestEngine();
        var stage = new Stage();
        var canvas = stage.Canvas("Canvas");
        stage.Popup(canvas.Transform, "mail");
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        e.Steps(1);

        Tap(e);
        Assert.Equal(["mail"], stage.Clicks);
        Assert.Equal((0, 0), (reader.PressedSeen, reader.HeldSeen));
        // One more frame shows that the used-up tap does not surface late.
        e.Steps(1);
        Assert.Equal((0, 0), (reader.PressedSeen, reader.HeldSeen));
    }
}
