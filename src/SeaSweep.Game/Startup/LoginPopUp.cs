using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Startup;

/// <summary>The terms popup of the login scene; accepting it tells the server and goes on to the title.</summary>
public sealed class LoginPopUp : Component
{
    public Action? OnCompleteLogin;
    public GameObject? termsPopUp;
    public GameObject? korTermsTxtPopUp, USATermsTxtPopUp;
    /// <summary>The accept button, bound to <see cref="CloseTermsPopUp"/>.</summary>
    public Button? btnAccept;

    protected override void Start()
    {
        ApplyLanguage();
        LangManager.LocalizeChanged += ApplyLanguage;
    }

    protected override void OnDestroy() => LangManager.LocalizeChanged -= ApplyLanguage;

    private void ApplyLanguage()
    {
        var index = Lang.CurrentIndex;
        if (index == 1) USATermsTxtPopUp?.SetActive(true);
        else if (index == 0) korTermsTxtPopUp?.SetActive(true);
    }

    public void OpenLogin() => termsPopUp?.SetActive(true);

    public void CloseTermsPopUp()
    {
        CollectionManager.Instance.PutAcceptTerms();
        termsPopUp?.SetActive(false);
        OnCompleteLogin?.Invoke();
    }
}
