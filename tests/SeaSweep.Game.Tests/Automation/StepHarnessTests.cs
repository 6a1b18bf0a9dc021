using System.Numerics;
using SeaSweep.Game.Automation;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Automation;

/// <summary>The step harness on a real scene: waits in game time, failures named, presses through the pointer, answers without game time.</summary>
public sealed class StepHarnessTests
{
    private static Button MakeButton(Action onClick)
    {
        SceneKit.MainCamera();
        var canvas = SceneKit.Canvas().transform;
        return Ui.Button(canvas, "Press", new Vector2(0, 0), new Vector2(400, 160), "go", onClick);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    public void A_wait_lasts_its_game_seconds_in_frames_and_never_less_than_one(float seconds, int frames)
    {
        using var w = new GameWorld();
        var h = new StepHarness().Wait(seconds);
        var before = w.runtime.time.frameCount;
        Assert.True(h.Run(w.runtime));
        Assert.Equal(frames, w.runtime.time.frameCount - before);
    }

    [Fact]
    public void A_required_wait_that_times_out_stops_the_script_naming_its_section()
    {
        using var w = new GameWorld();
        var ran = false;
        var h = new StepHarness { section = "mail-list" };
        h.Until("the mail", () => false, 1f).Do("after", () => ran = true);
        Assert.False(h.Run(w.runtime));
        Assert.Equal("mail-list: the mail did not happen within 1 s", h.failure);
        Assert.False(ran);
        Assert.InRange(w.runtime.time.time, 0.99, 1.05);
    }

    [Fact]
    public void A_wait_that_is_not_required_goes_on()
    {
        using var w = new GameWorld();
        var ran = false;
        var h = new StepHarness().Until("nothing", () => false, 0.5f, required: false).Do("after", () => ran = true);
        Assert.True(h.Run(w.runtime));
        Assert.True(ran);
    }

    [Fact]
    public void A_click_presses_the_control_through_the_pointer_once()
    {
        using var w = new GameWorld();
        var presses = 0;
        var button = MakeButton(() => presses++);
        w.Frames(1);
        Assert.True(new StepHarness().Click("the button", () => button).Run(w.runtime));
        Assert.Equal(1, presses);
        Assert.False(w.runtime.input.mouseHeld);
    }

    [Fact]
    public void A_control_that_cannot_be_pressed_fails_the_click_and_nothing_is_pressed()
    {
        using var w = new GameWorld();
        var presses = 0;
        var button = MakeButton(() => presses++);
        button.interactable = false;
        w.Frames(1);
        var h = new StepHarness { section = "shop" };
        Assert.False(h.Click("the buy button", () => button).Run(w.runtime));
        Assert.StartsWith("shop: press the buy button", h.failure);
        Assert.Equal(0, presses);
    }

    [Fact]
    public void Waiting_for_an_answer_lets_no_game_time_pass_however_long_it_takes()
    {
        using var w = new GameWorld();
        // The outside answer itself takes real time, as a server's does.
#pragma warning disable RS0030
        var answer = Task.Delay(150);
#pragma warning restore RS0030
        var before = (w.runtime.time.time, w.runtime.time.frameCount);
        Assert.True(new StepHarness().UntilAnswered("the answer", () => answer.IsCompleted).Run(w.runtime));
        Assert.True(answer.IsCompleted);
        Assert.Equal(before.time, w.runtime.time.time);
        Assert.True(w.runtime.time.frameCount > before.frameCount);   // frames ran, of zero length
    }

    [Fact]
    public void Pictures_are_taken_in_each_language_and_the_language_shown_comes_back()
    {
        using var w = new GameWorld();
        w.Load("Login");
        var lang = SeaSweep.Game.Settings.LangManager.GetInstance!;
        lang.SetLangIndex(1);
        var seen = new List<int>();
        var h = new StepHarness { pictureLanguages = [(0, "ko"), (1, "en")] };
        h.Picture("login");
        while (!h.finished)
        {
            var dt = h.BeforeFrame(w.runtime, GameWorld.Step);
            if (h.pictureDue != null) seen.Add(lang.curLangIndex);
            w.runtime.Step(dt);
            h.PictureTaken();
        }
        Assert.Equal([0, 1], seen);
        Assert.Equal([("login", "ko", "ko/login.png"), ("login", "en", "en/login.png")], h.pictures);
        Assert.Equal(1, lang.curLangIndex);
    }

    [Fact]
    public void The_planner_plans_until_it_adds_nothing_and_a_second_planner_is_refused()
    {
        using var w = new GameWorld();
        var h = new StepHarness();
        var planned = 0;
        h.PlanWith(s => { if (planned++ < 3) s.Do("step " + planned, () => { }); });
        var e = Assert.Throws<InvalidOperationException>(() => h.PlanWith(_ => { }));
        Assert.Contains("planner", e.Message);

        var lines = new List<string>();
        var echoed = new List<string>();
        h.log += lines.Add;
        h.log += echoed.Add;
        h.RunUntil(w.runtime, () => planned > 3, 1f);

        Assert.Equal(["step 1", "step 2", "step 3"], lines);
        Assert.Equal(lines, echoed);
    }
}
