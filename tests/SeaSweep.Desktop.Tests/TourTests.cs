using SeaSweep.Game.Automation;
using SeaSweep.Game.Data;

namespace SeaSweep.Desktop.Tests;

/// <summary>The screen tour headless, from the first screen, against the real server: every stop reached in both languages.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class TourTests
{
    [Fact]
    public void AFreshPlayerIsWalkedThroughEveryScreenAndEachIsPicturedInKoreanAndEnglish()
    {
        using var game = new LiveGame();
        var tour = new Tour();
        var log = new List<string>();
        tour.Harness.LineLogged += log.Add;

        Assert.True(tour.Harness.Run(game.Runtime, 400), "tour failed: " + tour.Failure + "\n" + string.Join("\n", log.TakeLast(15)));

        var expected = TourStops.All().Select(s => s.Name).ToList();
        // A new player's first run comes first, in the order it is met; later screens follow.
        Assert.Equal(["login", "terms", "title-1", "title-2", "title-3", "nickname", "nickname-empty",
            "tutorial-1", "tutorial-2", "tutorial-3", "tutorial-4", "tutorial-5", "tutorial-6", "tutorial-7", "tutorial-8", "statistics", "statistics-article", "tutorial-9",
            "sea", "machine", "result", "ad"], expected.Take(22));
        Assert.Equal(expected.Count, expected.Distinct().Count());
        Assert.Contains("sky", expected);
        Assert.Equal(["shop", "shop-paints", "shop-lamps", "shop-decor", "shop-nature", "shop-tickets", "buy-preview", "buy-popup", "buy-failure", "buy-done", "buy-done-nature", "inventory", "sea-outfitted"], expected.SkipWhile(n => n != "shop").Take(13));
        // The menus' screens close the walk.
        Assert.Equal(["goal-missing", "goal-reached", "mail-list", "mail-article", "ranking", "page-0", "page-1", "page-3", "page-4",
            "settings", "nickname-change", "language", "quit-question", "link-notice"], expected.TakeLast(14));
        Assert.Equal(["collection", "emblems", "missions", "found-notice", "collection-found", "mission-claim", "mission-complete", "chest", "chest-reward"],
            expected.SkipWhile(n => n != "collection").TakeWhile(n => n != "chest-reward").Append("chest-reward"));
        var taken = tour.Harness.Pictures;
        Assert.Equal(expected.SelectMany(n => new[] { (n, "ko", $"ko/{n}.png"), (n, "en", $"en/{n}.png") }), taken);
        Assert.Empty(tour.Skipped);
        // The walk really played: signed in through the server, the tutorial done, a hold processed.
        Assert.Equal(1, UserInfo.Instance.Tutorial);
        Assert.True(UserInfo.Instance.GetCycle() >= 20);
        Assert.Equal(InGameSceneName, game.Runtime.Scenes.ActiveScene);

        var folder = Path.Combine(game.DataDir, "tour");
        tour.WriteIndex(folder);
        var index = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Tour.IndexFile))).RootElement;
        Assert.Equal(2 * expected.Count, index.GetArrayLength());
        var last = index[index.GetArrayLength() - 1];
        Assert.Equal(expected[^1], last.GetProperty("name").GetString());
        Assert.Equal("en", last.GetProperty("language").GetString());
        Assert.Equal($"en/{expected[^1]}.png", last.GetProperty("file").GetString());
        // The walk ends back on the sea, with the celebration closed and the day's goal reached.
        Assert.Equal(0f, GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!.UICamera!.Transform.Position.X);
        // The quit question was asked and answered with "keep playing".
        Assert.False(game.Runtime.App.QuitRequested);
        Assert.True(UserInfo.Instance.CurrentAmount >= UserInfo.DailyGoal);
        // The walk found a kind, claimed a mission and opened a chest on the way.
        var book = GameObject.FindObjectOfType<SeaSweep.Game.Collection.UICollection>(includeInactive: true)!;
        // The lucky draw finds the first kind not found yet; the walk's own processings may find one more by chance.
        Assert.Contains("3000", book.ArrCollectionCount);
        Assert.True(book.UiTrashList[0].IsRevealed);
        Assert.Equal("1012", book.MissionAds!.MyMissionData!.Index);
        Assert.Equal(1, GameObject.FindObjectOfType<SeaSweep.Game.Screens.PopupController>()!.SkipAdAmount);
    }

    private const string InGameSceneName = SeaSweep.Game.SceneBuilders.InGameScene.Name;

    [Fact]
    public void AScreenThatCannotBeReachedStopsTheTourAndIsNamed()
    {
        using var game = new LiveGame();
        var stops = new List<TourStop>(TourStops.All().Take(1))
        {
            new("mail-list", (h, t) => h.Until("the mail button", () => false, 2f).Picture("mail-list")),
            new("never", (h, t) => h.Picture("never")),
        };
        var tour = new Tour(stops);

        Assert.False(tour.Harness.Run(game.Runtime, 60));
        Assert.StartsWith("mail-list: the mail button did not happen", tour.Failure);
        Assert.Equal(["login", "login"], tour.Harness.Pictures.Select(p => p.name));
    }

    [Fact]
    public void WaitingForTheServerLetsNoGameTimePass()
    {
        using var game = new LiveGame();
        var h = new StepHarness();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        h.Screen("Login").UntilAnswered("the version check", () => GameObject.FindObjectOfType<SeaSweep.Game.Startup.Login>() is { VersionCheck: true });
        var before = game.Runtime.Time.SinceStart;
        Assert.True(h.Run(game.Runtime, 5));
        // The boot frames and the scene load run in zero-length frames: the answer took real time, not game time.
        Assert.True(clock.ElapsedMilliseconds > 0);
        Assert.Equal(before, game.Runtime.Time.SinceStart);
        Assert.Equal(0f, h.Time);
    }
}
