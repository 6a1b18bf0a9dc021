using SeaSweep.Engine;

namespace SeaSweep.Game.Startup;

/// <summary>The terms popup of the login scene; accepting it goes on to the title.</summary>
public sealed class LoginPopUp : Component
{
    public Action? OnCompleteLogin;
    public GameObject? panel;

    public void Open() => (panel ?? gameObject).SetActive(true);

    public void Accept()
    {
        (panel ?? gameObject).SetActive(false);
        OnCompleteLogin?.Invoke();
    }
}
