using SeaSweep.Game.Platform.Accounts;
namespace SeaSweep.Desktop.Platform;

/// <summary>The authentication SDK on a computer: nothing to install, so its check reports all dependencies available.</summary>
public sealed class LocalAuthSdk : IAuthSdk
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);
    public object DefaultApp { get; } = new();
    public Task SignInWithGoogleCredential(string idToken) => Task.CompletedTask;
}
