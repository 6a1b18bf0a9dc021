using SeaSweep.Game.Screens;
using SeaSweep.Game.Stats;

namespace SeaSweep.Game.Automation;

public static partial class TourStops
{
    /// <summary>From the throwing panels to the final button; the statistics page is met in step 8.</summary>
    private static IEnumerable<TourStop> TutorialSteps() =>
    [
        new("tutorial-2", firstRun: true, steps: (h, t) => h
            .Until("the throwing panels", () => Tut()?.stepButtons[1]?.gameObject.activeInHierarchy == true)
            .Wait(0.4f)
            .Picture("tutorial-2")
            .Then(s => Presses(s, "the throwing panels' next button", 1, 7))),

        new("tutorial-3", firstRun: true, steps: (h, t) => h
            .Until("the practice piece", () => Tut()?.trash?.activeInHierarchy == true)
            .Wait(0.6f)
            .Picture("tutorial-3")
            .Then(s => ThrowPractice(s, t, 20f))),

        new("tutorial-4", firstRun: true, steps: (h, t) => h
            .Until("the deck switch", () => Tut()?.switchBtn?.activeInHierarchy == true)
            .Wait(0.6f)
            .Picture("tutorial-4")
            .Click("the deck switch", () => Tut()?.switchBtn?.GetComponent<Button>())
            .Until("the deck raised", () => Tut() is { switchBtn.activeSelf: false, stepButtons: [_, _, _, _, { interactable: true }, ..] })
            .Wait(0.4f)
            .Click("the machine step's next button", () => Tut()?.stepButtons[4])),

        new("tutorial-5", firstRun: true, steps: (h, t) => h
            .Until("the machine panel", () => Tut()?.step5[1]?.activeInHierarchy == true)
            .Wait(0.4f)
            .Picture("tutorial-5")
            .Click("the machine step's next button", () => Tut()?.stepButtons[4])),

        new("tutorial-6", firstRun: true, steps: (h, t) => h
            .Until("the machine popup's copy", () => Tut()?.tutorialPop?.firstMachinePopup?.activeInHierarchy == true)
            .Wait(0.5f)
            .Picture("tutorial-6")
            .Click("the choices' next button", () => Tut()?.stepButtons[5])
            .Until("the plain choice", () => Tut()?.sixSubButton is { interactable: true })
            .Wait(0.3f)
            .Click("the plain choice", () => Tut()?.sixSubButton)),

        new("tutorial-7", firstRun: true, steps: (h, t) => h
            .Until("the result's copy", () => Tut()?.tutorialPop?.secondMachinePopup?.activeInHierarchy == true)
            .Wait(0.5f)
            .Picture("tutorial-7")
            .Then(s => Presses(s, "the result's next button", 6, 5))),

        new("tutorial-8", firstRun: true, steps: (h, t) => h
            .Until("the statistics page", () => Tut()?.stepButtons[7]?.gameObject.activeInHierarchy == true)
            .UntilAnswered("the statistics", () => Stats() is { worldFilled: > 0, dailyFilled: > 0, totalFilled: > 0 })
            .Wait(0.4f)
            .Picture("tutorial-8")
            .Click("the statistics step's next button", () => Tut()?.stepButtons[7])),

        new("statistics", firstRun: true, steps: (h, t) => h
            .Wait(0.5f)
            .Picture("statistics")
            .Click("the statistics step's next button", () => Tut()?.stepButtons[7])),

        new("statistics-article", firstRun: true, steps: (h, t) => h
            .UntilAnswered("an article with its picture", () => Stats() is { articleImg.sprite: not null, articleCo: not null })
            .Wait(0.5f)
            .Picture("statistics-article")
            .Click("the statistics step's next button", () => Tut()?.stepButtons[7])),

        new("tutorial-9", firstRun: true, steps: (h, t) => h
            .Until("the last step", () => Tut()?.stepButtons[8]?.gameObject.activeInHierarchy == true)
            .Wait(0.6f)
            .Click("the last step's next button", () => Tut()?.stepButtons[8])
            .Until("the final button", () => StepHarness.CentreOf(Tut()?.btnFinish) != null)
            .Wait(0.4f)
            .Picture("tutorial-9")
            .Click("the finish button", () => Tut()?.btnFinish)),
    ];

    private static Tutorial? Tut() => Find<Tutorial>();
    private static Statistics? Stats() => Find<Statistics>();

    /// <summary>Presses a step button the given number of times, each once it can be pressed.</summary>
    private static void Presses(StepHarness h, string what, int button, int times)
    {
        for (var i = 0; i < times; i++)
            h.Until(what, () => StepHarness.CentreOf(Tut()?.stepButtons[button]) != null)
             .Wait(0.3f)
             .Click(what, () => Tut()?.stepButtons[button]);
    }

    /// <summary>Throws the practice piece at the practice ship until the ship has taken it.</summary>
    private static void ThrowPractice(StepHarness h, Tour t, float seconds)
    {
        var until = h.time + seconds;
        void Next(StepHarness s)
        {
            if (Tut() is { threeStepCount: > 0 }) return;
            if (s.time > until) { s.Fail("the practice piece did not reach the ship within " + seconds + " s of throwing"); return; }
            var piece = Tut()?.trash;
            if (piece is not { isDestroyed: false, activeInHierarchy: true } || !t.sea.Throw(s, Runtime.Current, new[] { piece })) s.Wait(0.2f);
            else s.Wait(0.8f);
            s.Then(Next);
        }
        h.Then(Next);
    }
}
