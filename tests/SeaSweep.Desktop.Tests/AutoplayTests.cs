/*
 * Plays the game's scenes with the bot and no window, and checks what it gets done on the sea, the
 * title and the tutorial, and what its closing report holds. xUnit builds a new instance for each
 * test, so the constructor gives every test its own data folder, runtime and bot, and Dispose
 * takes them down. A test loads one scene and then lets PlayUntil advance the game until a
 * condition holds or the time given runs out. UserInfo.Instance and the GameObject lookups are
 * static, and the collection keeps its tests from running in parallel over them.
 */
using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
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
        // The GUID gives each test an empty folder, so no saved progress from an earlier run can
        // change where the bot starts.
        dataDir = Path.Combine(Path.GetTempPath(), "seasweep-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        runtime = new Runtime(new AppState { PersistentDataPath = dataDir, TemporaryCachePath = Path.Combine(dataDir, "cache") });
        runtime.Screen.Width = 450;
        runtime.Screen.Height = 800;
        // With a fixed seed the draws from this generator repeat from run to run, so the limits on
        // throws and time below do not depend on luck.
        runtime.Random.Seed(11);
        GameBoot.Register(runtime);
    }

    public void Dispose()
    {
        runtime.Dispose();
        // The runtime is disposed before its folder is deleted. An IOException, such as a file
        // still held open, only leaves the temporary folder behind instead of failing a test that
        // passed.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private bool PlayUntil(Func<bool> condition, float seconds) => bot.PlayUntil(runtime, condition, seconds, Step);

    [Fact]
    public void OnTheSeaItThrowsMostOfABatchIntoTheShipAndProcessesIt()
    {
        runtime.Scenes.LoadNow(InGameScene.Name);
        runtime.Step(Step);
        var info = GameObject.FindObjectOfType<GarbageInfo>()!;
        var cycle = UserInfo.Instance.GetCycle();

        Assert.True(PlayUntil(() => bot.Collected >= 8, 40), $"only {bot.Collected} of ten pieces in 40 s from {bot.Throws} throws");
        // Four throws may miss: with 8 pieces collected, 12 throws pass and 13 fail.
        Assert.True(bot.Throws <= bot.Collected + 4, $"{bot.Throws} throws for {bot.Collected} pieces");

        Assert.True(PlayUntil(() => bot.Processed >= 1, 30), $"the hold of {info.GarbageAmount} was not processed");
        Assert.True(UserInfo.Instance.GetCycle() - cycle >= 80);
        var popups = GameObject.FindObjectOfType<PopupController>()!;
        // The result is closed and the next batch floats in.
        Assert.True(PlayUntil(() => popups.SecondMachinePopup is { ActiveSelf: false } && GameObject.FindGameObjectsWithTag("Trash").Count == 10, 10));
    }

    [Fact]
    public void OnTheTitleItHoldsEachNextControlUntilItsGaugeIsFullAndGivesConsent()
    {
        runtime.Scenes.LoadNow("Title");
        runtime.Step(Step);
        var title = GameObject.FindObjectOfType<TitleMoving>()!;
        var done = false;
        title.CompleteLogin += () => done = true;

        Assert.True(PlayUntil(() => done, 25), $"gauges at {title.Imgs[0].FillAmount}, {title.Imgs[1].FillAmount}, {title.Imgs[2].FillAmount}");
        Assert.All(title.Imgs, g => Assert.Equal(1f, g.FillAmount));
        Assert.True(title.Check!.GameObject.ActiveSelf);
        Assert.False(title.PopupNicknameChange!.ActiveSelf);
    }

    [Fact]
    public void InTheTutorialItGoesThroughEveryStepAndPressesFinish()
    {
        runtime.Scenes.LoadNow("Tutorial");
        runtime.Step(Step);
        var tutorial = GameObject.FindObjectOfType<Tutorial>()!;
        // The press ends the tutorial: the flag is set at once, the hand-over follows the server's grants.
        Assert.True(PlayUntil(() => SeaSweep.Game.Data.UserInfo.Instance.Tutorial == 1, 90), $"stopped at step count {tutorial.Count}");
        Assert.Equal(1, tutorial.ThreeStepCount);
        Assert.False(tutorial.SwitchBtn!.ActiveSelf);
        Assert.Equal(Tutorial.StatPageX, tutorial.UICamera!.Transform.Position.X, 3);
    }

    [Fact]
    public void TheClosingLineSaysUnknownForTheServerFiguresWithoutAServer()
    {
        runtime.Scenes.LoadNow("Tutorial");
        // The condition never holds, so the bot plays out the whole half second and has a scene to
        // report.
        PlayUntil(() => false, 0.5f);
        var line = bot.Report(runtime);
        Assert.Contains("\"server_cycle\":null", line);
        Assert.Contains("\"server_today_amount\":null", line);
        Assert.Contains("\"scenes\":[\"Tutorial\"]", line);
    }
}
