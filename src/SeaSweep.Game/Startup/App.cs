using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Startup;

/// <summary>
/// The one object that lives for the whole run. It fixes the frame rate, loads the first
/// scene and wires each scene controller's completion callback, so the order of scenes is
/// decided here and nowhere else.
/// </summary>
public sealed class App : Component
{
    public const string ObjectName = "App";
    private bool launched;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        // The settings page's sign-out asks it for the login scene.
        Runtime.Current.Services.Set(this);
    }

    protected override void Start()
    {
        if (launched) return;
        launched = true;
        GameObject.DontDestroyOnLoad(GameObject);
        ChangeScene("Login");
    }

    public void ChangeScene(string? type)
    {
        switch (type)
        {
            case "Login":
                SceneManager.LoadSceneAsync("Login", () =>
                {
                    var login = GameObject.FindObjectOfType<Login>();
                    var popup = GameObject.FindObjectOfType<LoginPopUp>(includeInactive: true);
                    if (login != null) login.CompleteLogin += () => ChangeScene("InGame");
                    if (popup != null) popup.OnCompleteLogin += () => ChangeScene("Title");
                    login?.Init();
                });
                break;
            case "Title":
                SceneManager.LoadSceneAsync("Title", () =>
                {
                    var title = GameObject.FindObjectOfType<TitleMoving>();
                    if (title != null) title.CompleteLogin += () => ChangeScene("Tutorial");
                });
                break;
            case "Tutorial":
                SceneManager.LoadSceneAsync("Tutorial", () =>
                {
                    var tutorial = GameObject.FindObjectOfType<Tutorial>();
                    if (tutorial != null) tutorial.CompleteTutorial += () => ChangeScene("InGame");
                });
                break;
            case "InGame":
                SceneManager.LoadSceneAsync("InGame", () =>
                {
                    var setting = GameObject.FindObjectOfType<Setting>(includeInactive: true);
                    if (setting != null) setting.LoggedOut += () => ChangeScene("Login");
                });
                break;
            // Any other name, in any other letter case, loads nothing.
        }
    }
}
