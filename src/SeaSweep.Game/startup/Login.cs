using SeaSweep.Engine;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Startup;

/// <summary>
/// The login scene's controller. Until sign-in is built it hands over at once: a player
/// whose record says the tutorial is done goes to the sea, a new one to the terms popup.
/// </summary>
public sealed class Login : Component
{
    public Action? completeLogin;
    public LoginPopUp? loginPopUp;
    public int initCount { get; private set; }

    public void Init()
    {
        initCount++;
        if (UserInfo.Instance.tutorial != 0 || loginPopUp == null) completeLogin?.Invoke();
        else loginPopUp.Open();
    }
}
