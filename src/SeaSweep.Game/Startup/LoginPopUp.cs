using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Startup;

/// <summary>The terms popup of the login scene; accepting it tells the server and goes on to the title.</summary>
public sealed class LoginPopUp : Component
{
    // The run's services it works with.
    [Resolved] private ServerCalls server = null!;

    public event Action? OnCompleteLogin;
    // Optional: the terms popup and its buttons; without them the sign-in goes on.
    public GameObject? TermsPopUp;
    public GameObject? KorTermsTxtPopUp, USATermsTxtPopUp;
    /// <summary>The accept button, bound to <see cref="CloseTermsPopUp"/>.</summary>
    public Button? BtnAccept;

    protected override void Start()
    {
        ApplyLanguage();
        LangManager.LocalizeChanged += ApplyLanguage;
    }

    protected override void OnDestroy() => LangManager.LocalizeChanged -= ApplyLanguage;

    private void ApplyLanguage()
    {
        // One copy at a time: after a language change the other copy would lie over it.
        var index = Lang.CurrentIndex;
        if (index is not (0 or 1)) return;
        USATermsTxtPopUp?.SetActive(index == 1);
        KorTermsTxtPopUp?.SetActive(index == 0);
    }

    public void OpenLogin() => TermsPopUp?.SetActive(true);

    public void CloseTermsPopUp()
    {
        server.PutAcceptTerms();
        TermsPopUp?.SetActive(false);
        HandOverToNextScene();
    }

    /// <summary>The terms are accepted: whoever runs the scenes moves on.</summary>
    internal void HandOverToNextScene() => OnCompleteLogin?.Invoke();
}
