using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>Goes through the tutorial as a player does: clicks on what is shown, one flick of the practice piece.</summary>
public static class TutorialWalk
{
    public static void Press(GameWorld w, Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.GameObject.ActiveInHierarchy, $"{b.GameObject.Name} is shown");
        w.Click(b.GetComponent<Widget>()!);
        w.Frames(2);
    }

    /// <summary>Throws the practice piece at the practice ship and waits until it has been taken in.</summary>
    public static void ThrowPiece(GameWorld w, Tutorial t)
    {
        var piece = t.Trash!.GetComponentInChildren<GarbageController>()!;
        var at = w.ScreenOf(piece.Transform.Position);
        w.Flick(at, at + new Vector2(0, -400));
        Assert.True(w.Runtime.RunUntil(() => piece.GameObject.IsDestroyed, 600), "the practice piece reached the ship");
    }

    /// <summary>Steps 1 and 2: four presses for the welcome, seven for the throwing panels.</summary>
    public static void ToThePiece(GameWorld w, Tutorial t)
    {
        for (var i = 0; i < 4; i++) Press(w, t.StepButtons[0]);
        for (var i = 0; i < 7; i++) Press(w, t.StepButtons[1]);
    }

    /// <summary>Up to the moment the final button shows, the camera on the statistics page and the page lifted away.</summary>
    public static void ToTheEnd(GameWorld w, Tutorial t)
    {
        ToThePiece(w, t);
        ThrowPiece(w, t);
        Press(w, t.SwitchBtn!.GetComponent<Button>());
        w.Seconds(0.6f);
        Press(w, t.StepButtons[4]);
        Press(w, t.StepButtons[4]);
        Press(w, t.StepButtons[5]);
        Press(w, t.SixSubButton);
        for (var i = 0; i < 5; i++) Press(w, t.StepButtons[6]);
        w.Seconds(0.3f);
        for (var i = 0; i < 3; i++) Press(w, t.StepButtons[7]);
        w.Seconds(0.6f);
        Press(w, t.StepButtons[8]);
    }

    public static Button Finish(Tutorial t) => t.Step9[1]!.Transform.Find("Finish")!.GameObject.GetComponent<Button>()!;
}
