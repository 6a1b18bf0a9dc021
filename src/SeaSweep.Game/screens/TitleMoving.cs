using SeaSweep.Engine;

namespace SeaSweep.Game.Screens;

/// <summary>The title pages' controller; reports when the last page has run.</summary>
public sealed class TitleMoving : Component
{
    public Action? completeLogin;

    public void Finish() => completeLogin?.Invoke();
}
