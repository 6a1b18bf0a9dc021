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

/// <summary>
/// The SDKs of the platform the game runs on, installed by the host into the running game when
/// it starts; none in a bare headless run. They belong to the run: a new runtime starts with none.
/// </summary>
public static class PlatformServices
{
    private sealed class Installed
    {
        public IGamesSignIn? GamesSignIn;
        public IAuthSdk? Auth;
        public IPushSdk? Push;
        public Func<IWebPage>? WebPage;
    }

    private static Installed? Current => Runtime.IsRunning ? Runtime.Current.Services.GetOrAdd(() => new Installed()) : null;

    public static IGamesSignIn? GamesSignIn => Current?.GamesSignIn;
    public static IAuthSdk? Auth => Current?.Auth;
    public static IPushSdk? Push => Current?.Push;
    public static Func<IWebPage>? WebPage => Current?.WebPage;

    /// <summary>Installs the SDKs into the running game (nothing happens with no game running).</summary>
    public static void Install(IGamesSignIn? signIn, IAuthSdk? authSdk, IPushSdk? pushSdk, Func<IWebPage>? pages)
    {
        if (Current is not { } c) return;
        c.GamesSignIn = signIn;
        c.Auth = authSdk;
        c.Push = pushSdk;
        c.WebPage = pages;
    }
}
