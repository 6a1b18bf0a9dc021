using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>Logout from the settings page, on a game started the way a returning player starts it.</summary>
[Collection(SignInCollection.Name)]
public sealed class LogoutTests : IDisposable
{
    private SeaSweep.Game.Tests.Startup.LiveServer? server;

    public void Dispose() => server?.Dispose();

    private void Boot(GameWorld w)
    {
        server = new SeaSweep.Game.Tests.Startup.LiveServer();
        SeaSweep.Game.Net.Url.Name.baseUrl = server.baseUrl;
        var token = server.SignIn("logout-player", "leaver");
        var userNo = server.Info(token).GetProperty("user_no").GetString()!;
        server.Put("/info", token, new() { ["user_no"] = userNo, ["tutorial"] = "1" });
        File.WriteAllText(Path.Combine(w.dataDir, "access_token.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["access_token"] = token, ["expires_date"] = Clock.Now.AddDays(20) }));
        w.runtime.scenes.LoadNow(BootScene.Name);
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == InGameScene.Name, TimeSpan.FromSeconds(30)));
        w.Seconds(1.2f);
    }

    [Fact]
    public void Logout_removes_the_stored_token_and_returns_to_the_login_screen()
    {
        using var w = new GameWorld();
        Boot(w);
        // The sea shows the news banner along its top.
        static bool BannerShown() => SeaSweep.Game.Screens.HouseAds.Current?.BannerObject is { isDestroyed: false, activeInHierarchy: true };
        Assert.True(w.runtime.RunUntil(BannerShown, 300), "the banner shows on the sea");
        var v = GameObject.FindObjectOfType<ViewController>()!;
        w.Click(v.btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var s = GameObject.FindObjectOfType<Setting>()!;
        Assert.True(File.Exists(AccessToken.FilePath));
        w.Click(s.btnLogout!.GetComponent<Widget>()!);
        Assert.False(File.Exists(AccessToken.FilePath));
        Assert.True(w.UntilAnswered(() => w.runtime.scenes.activeScene == "Login", TimeSpan.FromSeconds(30)));
        w.Frames(2);
        // With no token left the login asks the player to sign in again.
        Assert.True(w.UntilAnswered(() => GameObject.FindObjectOfType<Login>() is { loginPopup.activeInHierarchy: true }, TimeSpan.FromSeconds(30)));
        // The banner went with the sea: the login screen shows none, however long it stands.
        w.Seconds(3f);
        Assert.False(BannerShown(), "no banner on the login screen");
        Assert.Null(GameObject.Find(SeaSweep.Game.Screens.HouseAds.BannerName));
    }

    [Fact]
    public void Logout_with_the_server_gone_still_forgets_the_token()
    {
        using var w = new GameWorld();
        Boot(w);
        var s = GameObject.FindObjectOfType<Setting>()!;
        server!.Dispose();
        server = null;
        var logout = s.Logout();
        Assert.False(File.Exists(AccessToken.FilePath));
        Assert.True(w.UntilAnswered(() => logout.IsCompleted, TimeSpan.FromSeconds(30)));
        w.Frames(2);
        Assert.Equal(InGameScene.Name, w.runtime.scenes.activeScene);
    }
}
