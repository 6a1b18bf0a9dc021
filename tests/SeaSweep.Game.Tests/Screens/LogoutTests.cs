/*
 * Starts the game with a valid stored token against a live test server and then logs out from the
 * sea. Boot prepares the account, the token file and the scene, and has to run first in each test.
 * One test logs out by the button and follows the player to the login screen; the other takes the
 * server away first and checks that the token is forgotten all the same.
 */
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>Logout from the settings page, on a game started the way a returning player starts it.</summary>
[Collection(SignInCollection.Name)]
public sealed class LogoutTests : IDisposable
{
    /// <summary>
    /// Set by Boot and released in Dispose. It goes back to null when a test has already shut the
    /// server down, so it is not disposed twice.
    /// </summary>
    private SeaSweep.Game.Tests.Startup.LiveServer? server;

    public void Dispose() => server?.Dispose();

    private void Boot(GameWorld w)
    {
        server = new SeaSweep.Game.Tests.Startup.LiveServer();
        // The address, the account and the token file must all be in place before the boot scene
        // loads, since that scene signs in with them.
        SeaSweep.Game.Net.Url.Instance.BaseUrl = server.BaseUrl;
        var token = server.SignIn("logout-player", "leaver");
        var userNo = server.Info(token).GetProperty("user_no").GetString()!;
        server.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = "1" });
        // The expiry lies 20 days after the game clock's present time, so the token still counts
        // as valid at boot.
        File.WriteAllText(Path.Combine(w.DataDir, "access_token.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["access_token"] = token, ["expires_date"] = Clock.Now.AddDays(20) }));
        w.Runtime.Scenes.LoadNow(BootScene.Name);
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == InGameScene.Name, TimeSpan.FromSeconds(30)));
        w.Seconds(1.2f);
    }

    [Fact]
    public void LogoutRemovesTheStoredTokenAndReturnsToTheLoginScreen()
    {
        using var w = new GameWorld();
        Boot(w);
        // The sea shows the news banner along its top.
        static bool BannerShown() => SeaSweep.Game.Screens.HouseAds.Current?.BannerObject is { IsDestroyed: false, ActiveInHierarchy: true };
        Assert.True(w.Runtime.RunUntil(BannerShown, 300), "the banner shows on the sea");
        var v = GameObject.FindObjectOfType<ViewController>()!;
        w.Click(v.Btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var s = GameObject.FindObjectOfType<Setting>()!;
        Assert.True(File.Exists(AccessToken.FilePath));
        w.Click(s.BtnLogout!.GetComponent<Widget>()!);
        // Checked straight after the press, before waiting for the login scene: the file's removal
        // must not depend on that change.
        Assert.False(File.Exists(AccessToken.FilePath));
        Assert.True(w.UntilAnswered(() => w.Runtime.Scenes.ActiveScene == "Login", TimeSpan.FromSeconds(30)));
        w.Frames(2);
        // With no token left the login asks the player to sign in again.
        Assert.True(w.UntilAnswered(() => GameObject.FindObjectOfType<Login>() is { LoginPopup.ActiveInHierarchy: true }, TimeSpan.FromSeconds(30)));
        // The banner went with the sea: the login screen shows none, however long it stands.
        w.Seconds(3f);
        Assert.False(BannerShown(), "no banner on the login screen");
        // BannerShown looks only at HouseAds.Current; searching by name also catches a banner
        // object left behind without being current.
        Assert.Null(GameObject.Find(SeaSweep.Game.Screens.HouseAds.BannerName));
    }

    [Fact]
    public void LogoutWithTheServerGoneStillForgetsTheToken()
    {
        using var w = new GameWorld();
        Boot(w);
        var s = GameObject.FindObjectOfType<Setting>()!;
        server!.Dispose();
        server = null;
        // Called directly rather than through the button, so that the test holds the task and can
        // wait for it to finish. The token must be gone as soon as the call returns, before the
        // failed request is over.
        var logout = s.Logout();
        Assert.False(File.Exists(AccessToken.FilePath));
        Assert.True(w.UntilAnswered(() => logout.IsCompleted, TimeSpan.FromSeconds(30)));
        w.Frames(2);
        // Without an answer from the server the scene does not change, although the token is
        // already deleted.
        Assert.Equal(InGameScene.Name, w.Runtime.Scenes.ActiveScene);
    }
}
