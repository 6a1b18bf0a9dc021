using SeaSweep.Game.Platform;
using SeaSweep.Game.Platform.Accounts;

namespace SeaSweep.Desktop.Platform;

/// <summary>
/// The desktop forms of the phone's SDKs: a local profile signed in through the server's development
/// identity provider, a device push token kept in the data folder, and sign-in pages in the system
/// browser that end at a loopback address the game listens on.
/// </summary>
public static class DesktopPlatform
{
    /// <summary>Installs them into the running game.</summary>
    /// <param name="dataFolder">the game's private data folder, where the profile and the device token are kept.</param>
    /// <param name="openBrowser">opens a sign-in page's address in the system browser, or shows it when none opens.</param>
    public static void Install(string dataFolder, Action<string> openBrowser) =>
        PlatformServices.Install(
            new LocalProfileSignIn(dataFolder),
            new LocalAuthSdk(),
            new DeviceTokenPush(dataFolder),
            () => new LoopbackWebPage(openBrowser));
}
