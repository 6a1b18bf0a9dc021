/*
 * Runs short StepHarness scripts against a fresh GameWorld and reads the outcome from the frame
 * counter, the game clock, the harness's failure text and its log. A script is built by chaining
 * steps such as Wait, Until, Do and Click, and Run then plays them, returning false once a step
 * fails. The picture test drives the frames by hand instead, and the planner test lets a callback
 * add steps while RunUntil is going. The button tests need a camera and a canvas in the world
 * before a press can land.
 */
using System.Numerics;
using SeaSweep.Game.Automation;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Automation;

/// <summary>The step harness on a real scene: waits in game time, failures named, presses through the pointer, answers without game time.</summary>
public sealed class StepHarnessTests
{
    /// <summary>
    /// Builds into the scene of the current GameWorld, so a test must create its world first. The
    /// callers then run one frame before they press.
    /// </summary>
    private static Button MakeButton(Action onClick)
    {
        SceneKit.MainCamera();
        var canvas = SceneKit.Canvas().Transform;
        return Ui.Button(canvas, "Press", new Vector2(0, 0), new Vector2(400, 160), "go", onClick);
    }

    /// <summary>
    /// Frames are 1/60 s long, so 0.5 s takes 30 of them. A wait of zero still costs one frame, the
    /// same as a wait of exactly one frame's length.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    public void AWaitLastsItsGameSecondsInFramesAndNeverLessThanOne(float seconds, int frames)
    {
        using var w = new GameWorld();
        var h = new StepHarness().Wait(seconds);
        var before = w.Runtime.Time.FrameCount;
        Assert.True(h.Run(w.Runtime));
        Assert.Equal(frames, w.Runtime.Time.FrameCount - before);
    }

    [Fact]
    public void ARequiredWaitThatTimesOutStopsTheScriptNamingItsSection()
    {
        using var w = new GameWorld();
        var ran = false;
        var h = new StepHarness { Section = "mail-list" };
        // The condition can't come true, so the step after it shows whether the script went on
        // past the timeout.
        h.Until("the mail", () => false, 1f).Do("after", () => ran = true);
        Assert.False(h.Run(w.Runtime));
        Assert.Equal("mail-list: the mail did not happen within 1 s", h.Failure);
        Assert.False(ran);
        // The clock stops close to the 1 s limit. The upper bound leaves room for three frames of
        // 1/60 s.
        Assert.InRange(w.Runtime.Time.SinceStart, 0.99, 1.05);
    }

    [Fact]
    public void AWaitThatIsNotRequiredGoesOn()
    {
        using var w = new GameWorld();
        var ran = false;
        var h = new StepHarness().Until("nothing", () => false, 0.5f, required: false).Do("after", () => ran = true);
        Assert.True(h.Run(w.Runtime));
        Assert.True(ran);
    }

    [Fact]
    public void AClickPressesTheControlThroughThePointerOnce()
    {
        using var w = new GameWorld();
        var presses = 0;
        var button = MakeButton(() => presses++);
        w.Frames(1);
        Assert.True(new StepHarness().Click("the button", () => button).Run(w.Runtime));
        Assert.Equal(1, presses);
        // A click has to let go of the mouse as well, or the next press in the same world would
        // begin with the button already held.
        Assert.False(w.Runtime.Input.MouseHeld);
    }

    [Fact]
    public void AControlThatCannotBePressedFailsTheClickAndNothingIsPressed()
    {
        using var w = new GameWorld();
        var presses = 0;
        var button = MakeButton(() => presses++);
        // The button is still there to be found, so the failure comes from pressing it and not
        // from looking for it.
        button.Interactable = false;
        w.Frames(1);
        var h = new StepHarness { Section = "shop" };
        Assert.False(h.Click("the buy button", () => button).Run(w.Runtime));
        Assert.StartsWith("shop: press the buy button", h.Failure);
        Assert.Equal(0, presses);
    }

    [Fact]
    public void WaitingForAnAnswerLetsNoGameTimePassHoweverLongItTakes()
    {
        using var w = new GameWorld();
        // The outside answer itself takes real time, as a server's does.
#pragma warning disable RS0030
        var answer = Task.Delay(150);
#pragma warning restore RS0030
        // Time and frame count are taken together, because the proof is that one stands still
        // while the other moves on.
        var before = (w.Runtime.Time.SinceStart, w.Runtime.Time.FrameCount);
        Assert.True(new StepHarness().UntilAnswered("the answer", () => answer.IsCompleted).Run(w.Runtime));
        Assert.True(answer.IsCompleted);
        Assert.Equal(before.SinceStart, w.Runtime.Time.SinceStart);
        Assert.True(w.Runtime.Time.FrameCount > before.FrameCount);   // frames ran, of zero length
    }

    [Fact]
    public void PicturesAreTakenInEachLanguageAndTheLanguageShownComesBack()
    {
        using var w = new GameWorld();
        w.Load("Login");
        var lang = SeaSweep.Game.Settings.LangManager.GetInstance!;
        lang.SetLangIndex(1);
        var seen = new List<int>();
        var h = new StepHarness { PictureLanguages = [(0, "ko"), (1, "en")] };
        h.Picture("login");
        // Each round keeps a fixed order: BeforeFrame sets the frame's length and any picture due,
        // Step runs the frame, and PictureTaken lets the script move on. The language is read
        // right after BeforeFrame, when it must already be the one for the due picture.
        while (!h.Finished)
        {
            var dt = h.BeforeFrame(w.Runtime, GameWorld.Step);
            if (h.PictureDue != null) seen.Add(lang.CurLangIndex);
            w.Runtime.Step(dt);
            h.PictureTaken();
        }
        Assert.Equal([0, 1], seen);
        Assert.Equal([("login", "ko", "ko/login.png"), ("login", "en", "en/login.png")], h.Pictures);
        Assert.Equal(1, lang.CurLangIndex);
    }

    [Fact]
    public void ThePlannerPlansUntilItAddsNothingAndASecondPlannerIsRefused()
    {
        using var w = new GameWorld();
        var h = new StepHarness();
        var planned = 0;
        // The counter goes up on every call, even one that adds nothing. Calls one to three add
        // "step 1" to "step 3"; the fourth adds none and leaves planned at 4, which meets the
        // RunUntil condition below.
        h.PlanWith(s => { if (planned++ < 3) s.Do("step " + planned, () => { }); });
        var e = Assert.Throws<InvalidOperationException>(() => h.PlanWith(_ => { }));
        Assert.Contains("planner", e.Message);

        var lines = new List<string>();
        var echoed = new List<string>();
        h.LineLogged += lines.Add;
        h.LineLogged += echoed.Add;
        h.RunUntil(w.Runtime, () => planned > 3, 1f);

        // The refused second planner has left the first in place, since its three steps still run
        // and are logged in order.
        Assert.Equal(["step 1", "step 2", "step 3"], lines);
        Assert.Equal(lines, echoed);
    }
}
