using SeaSweep.Game.Platform;
namespace SeaSweep.Game.Platform.Accounts;

/// <summary>The games-service sign-in: one local player with an id, a name and an ID token.</summary>
public interface IGamesSignIn
{
    void Configure(bool requestIdToken);
    void Initialize(bool debugLog);
    void Activate();
    bool IsAuthenticated { get; }
    /// <summary>An interactive sign-in; the callback runs on the main thread with true on success.</summary>
    void Authenticate(Action<bool> done);
    string PlayerId { get; }
    string UserName { get; }
    /// <summary>Empty until the token is available.</summary>
    string IdToken { get; }
    void SignOut();
}

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>The authentication SDK: a dependency check, its default app, a sign-in with a Google credential.</summary>
public interface IAuthSdk
{
    /// <summary>Completes on a background thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    object DefaultApp { get; }
    Task SignInWithGoogleCredential(string idToken);
}

/// <summary>The push-messaging SDK: the device token and the messages, through events.</summary>
public interface IPushSdk
{
    event EventHandler<string>? TokenReceived;
    event EventHandler<IReadOnlyDictionary<string, string>>? MessageReceived;
}

/// <summary>A sign-in page shown to the player; the page ends by sending the game one message of named texts.</summary>
public interface IWebPage
{
    /// <summary>Delivered on the main thread.</summary>
    event Action<IReadOnlyDictionary<string, string>>? MessageReceived;
    void Create(int x, int y, int width, int height);
    void LoadUrl(string url);
    void Show(bool fade, bool edgeAnimation, float duration);
    void ClearCookies();
    void Remove();
    /// <summary>True from loading the page until it is removed.</summary>
    bool IsOpen { get; }
}

/// <summary>The SDKs of the platform the game runs on, set by the host at start; none in a bare headless run.</summary>
public static class PlatformServices
{
    public static IGamesSignIn? gamesSignIn;
    public static IAuthSdk? auth;
    public static IPushSdk? push;
    public static Func<IWebPage>? webPage;

    public static void Install(IGamesSignIn? signIn, IAuthSdk? authSdk, IPushSdk? pushSdk, Func<IWebPage>? pages)
    {
        gamesSignIn = signIn;
        auth = authSdk;
        push = pushSdk;
        webPage = pages;
    }
}
