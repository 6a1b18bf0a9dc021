using SeaSweep.Engine;

namespace SeaSweep.Game.Startup;

/// <summary>
/// The login scene's controller. Until sign-in is built it hands over to the sea at once.
/// </summary>
public sealed class Login : Component
{
    public Action? completeLogin;
    public LoginPopUp? loginPopUp;
    public int initCount { get; private set; }

    public void Init()
    {
        initCount++;
        completeLogin?.Invoke();
    }
}
