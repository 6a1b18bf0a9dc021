using SeaSweep.Engine;

namespace SeaSweep.Game.Screens;

/// <summary>The tutorial's controller; reports when the player has ended the tutorial.</summary>
public sealed class Tutorial : Component
{
    public Action? completeTutorial;
    public int threeStepCount { get; private set; }

    /// <summary>The tutorial piece has been collected by the practice ship.</summary>
    public void ActiveThreeStep() => threeStepCount++;

    public void Finish() => completeTutorial?.Invoke();
}
