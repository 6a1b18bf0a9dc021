using SeaSweep.Engine;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

public class SceneFlowTests
{
    private static App Boot(GameWorld w)
    {
        w.runtime.scenes.LoadNow(BootScene.Name);
        var app = GameObject.Find(App.ObjectName)!.GetComponent<App>()!;
        // Start marks the root to survive and asks for the login scene, which loads on the next frame.
        w.Frames(3);
        return app;
    }

    [Fact]
    public void The_first_scene_asks_for_sixty_frames_and_goes_through_login_to_the_sea()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        Assert.Equal(60, w.runtime.app.targetFrameRate);
        // The interim login hands over at once.
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
        Assert.Same(app, GameObject.Find(App.ObjectName)!.GetComponent<App>());
    }

    [Theory]
    [InlineData("login")]
    [InlineData("INGAME")]
    [InlineData("Ingame")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Shop")]
    public void Other_names_load_nothing(string? name)
    {
        using var w = new GameWorld();
        var app = Boot(w);
        var marker = GameObject.FindWithTag(InGame.Tag);
        app.ChangeScene(name);
        w.Frames(2);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
        Assert.False(marker!.isDestroyed);
    }

    [Fact]
    public void Each_scene_controller_is_wired_to_the_next_scene()
    {
        using var w = new GameWorld();
        var app = Boot(w);

        app.ChangeScene("Title");
        w.Frames(1);
        Assert.Equal("Title", w.runtime.scenes.activeScene);
        GameObject.FindObjectOfType<TitleMoving>()!.completeLogin!();
        w.Frames(1);
        Assert.Equal("Tutorial", w.runtime.scenes.activeScene);
        GameObject.FindObjectOfType<Tutorial>()!.completeTutorial!();
        w.Frames(1);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
    }

    [Fact]
    public void The_terms_popup_of_the_login_scene_leads_to_the_title()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        app.ChangeScene("Login");
        w.Frames(1);
        var popup = GameObject.FindObjectOfType<LoginPopUp>(includeInactive: true)!;
        Assert.NotNull(popup.OnCompleteLogin);
        w.runtime.scenes.LoadAsync("Login");
        popup.OnCompleteLogin!();
        w.Frames(1);
        Assert.Equal("Title", w.runtime.scenes.activeScene);
    }

    [Fact]
    public void InGame_wires_nothing_and_logging_out_runs_login_again_on_the_new_controller()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        var firstGameRoot = GameObject.FindWithTag(InGame.Tag);
        app.ChangeScene("Login");
        Login? seen = null;
        w.runtime.scenes.sceneLoaded += name => { if (name == "Login") seen = GameObject.FindObjectOfType<Login>(); };
        w.Frames(1);
        Assert.NotNull(seen);
        Assert.Equal(1, seen!.initCount);
        // The same root survived, and the handed-over sea is a new scene.
        Assert.Same(app, GameObject.Find(App.ObjectName)!.GetComponent<App>());
        w.Frames(1);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
        Assert.True(firstGameRoot!.isDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<App>());
    }

    [Fact]
    public void The_buttons_of_title_and_tutorial_raise_their_completion()
    {
        using var w = new GameWorld();
        var app = Boot(w);
        app.ChangeScene("Title");
        w.Frames(1);
        w.Click(GameObject.Find("Next")!.GetComponent<Image>()!);
        w.Frames(1);
        Assert.Equal("Tutorial", w.runtime.scenes.activeScene);
        w.Click(GameObject.Find("Finish")!.GetComponent<Image>()!);
        w.Frames(1);
        Assert.Equal("InGame", w.runtime.scenes.activeScene);
    }
}
