using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// The bot headless, at the window's default picture of 450 x 800, on the game's own scenes: it
/// only writes the pointer, so whatever it achieves it achieved through presses and drags.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class AutoplayTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string dataDir;
    private readonly Runtime runtime;
    private readonly Autoplay bot = new(600);

    public AutoplayTests()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "seasweep-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        runtime = new Runtime(new AppState { persistentDataPath = dataDir, temporaryCachePath = Path.Combine(dataDir, "cache") });
        runtime.screen.width = 450;
        runtime.screen.height = 800;
        runtime.random.Seed(11);
        GameBoot.Register(runtime);
    }

    public void Dispose()
    {
        runtime.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private bool PlayUntil(Func<bool> condition, float seconds) => bot.PlayUntil(runtime, condition, seconds, Step);

    [Fact]
    public void On_the_sea_it_throws_most_of_a_batch_into_the_ship_and_processes_it()
    {
        runtime.scenes.LoadNow(InGameScene.Name);
        runtime.Step(Step);
        var info = GameObject.FindObjectOfType<GarbageInfo>()!;
        var cycle = UserInfo.Instance.GetCycle();

        Assert.True(PlayUntil(() => bot.collected >= 8, 40), $"only {bot.collected} of ten pieces in 40 s from {bot.throws} throws");
        Assert.True(bot.throws <= bot.collected + 4, $"{bot.throws} throws for {bot.collected} pieces");

        Assert.True(PlayUntil(() => bot.processed >= 1, 30), $"the hold of {info.garbageAmount} was not processed");
        Assert.True(UserInfo.Instance.GetCycle() - cycle >= 80);
        var popups = GameObject.FindObjectOfType<PopupController>()!;
        // The result is closed and the next batch floats in.
        Assert.True(PlayUntil(() => popups.secondMachinePopup is { activeSelf: false } && GameObject.FindGameObjectsWithTag("Trash").Count == 10, 10));
    }

    [Fact]
    public void On_the_title_it_holds_each_next_control_until_its_gauge_is_full_and_gives_consent()
    {
        runtime.scenes.LoadNow("Title");
        runtime.Step(Step);
        var title = GameObject.FindObjectOfType<TitleMoving>()!;
        var done = false;
        title.completeLogin += () => done = true;

        Assert.True(PlayUntil(() => done, 25), $"gauges at {title.imgs[0].fillAmount}, {title.imgs[1].fillAmount}, {title.imgs[2].fillAmount}");
        Assert.All(title.imgs, g => Assert.Equal(1f, g.fillAmount));
        Assert.True(title.check!.gameObject.activeSelf);
        Assert.False(title.popupNicknameChange!.activeSelf);
    }

    [Fact]
    public void In_the_tutorial_it_goes_through_every_step_and_presses_finish()
    {
        runtime.scenes.LoadNow("Tutorial");
        runtime.Step(Step);
        var tutorial = GameObject.FindObjectOfType<Tutorial>()!;
        // The press ends the tutorial: the flag is set at once, the hand-over follows the server's grants.
        Assert.True(PlayUntil(() => SeaSweep.Game.Data.UserInfo.Instance.tutorial == 1, 90), $"stopped at step count {tutorial.count}");
        Assert.Equal(1, tutorial.threeStepCount);
        Assert.False(tutorial.switchBtn!.activeSelf);
        Assert.Equal(Tutorial.StatPageX, tutorial.UICamera!.transform.position.X, 3);
    }

    [Fact]
    public void The_closing_line_says_unknown_for_the_server_figures_without_a_server()
    {
        runtime.scenes.LoadNow("Tutorial");
        PlayUntil(() => false, 0.5f);
        var line = bot.Report(runtime);
        Assert.Contains("\"server_cycle\":null", line);
        Assert.Contains("\"server_today_amount\":null", line);
        Assert.Contains("\"scenes\":[\"Tutorial\"]", line);
    }
}
