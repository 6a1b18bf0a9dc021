using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Architecture;

/// <summary>
/// The game's folders stand in one order, lowest first, and a folder uses only folders below it:
/// so there are no cycles, and a change in a low folder never needs one in a high one. Measured on
/// the compiled game (what the code really names), not on its <c>using</c> lines.
/// </summary>
public class FolderDependencyTests
{
    private const string GameRoot = "SeaSweep.Game";

    /// <summary>Lowest first. ARCHITECTURE.md ("The order of the folders") says why each stands where it does.</summary>
    public static readonly string[] Order =
    [
        "Rules", "Data", "Art", "Platform", "Net", "Services", "Settings", "Screens", "Collection", "Play",
        "Environment", "Shop", "Stats", "Startup", "SceneBuilders", "Automation",
    ];

    /// <summary>The plain rules, the player record and the server link: they know nothing of what is drawn.</summary>
    private static readonly Dictionary<string, string[]> FoundationMayUse = new()
    {
        ["Rules"] = [],
        ["Data"] = ["Rules"],
        ["Net"] = ["Rules", "Data"],
    };

    /// <summary>Uses that still point up the order, each one to be cut; once one is cut it leaves this list.</summary>
    private static readonly (string From, string To)[] StillUp =
    [
    ];

    private static readonly Lazy<FolderGraph> Game = new(() => FolderGraph.Of(typeof(App).Assembly, GameRoot));

    [Fact]
    public void TheFoldersHaveNoCycle()
    {
        var graph = Game.Value.Without(StillUp);
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0,
            "The game's folders use each other in a cycle; cut one use of each (see ARCHITECTURE.md, \"The order of the folders\"):\n"
            + string.Join("\n", cycles.Select(graph.Describe)) + "\nEvery folder's uses:\n" + graph.Describe());
    }

    [Fact]
    public void EveryFolderStandsInTheOrderAndUsesOnlyFoldersBelowIt()
    {
        var graph = Game.Value;
        var unplaced = graph.Folders.Except(Order).ToList();
        Assert.True(unplaced.Count == 0, "Folders with no place in the order (add each to Order and to ARCHITECTURE.md): " + string.Join(", ", unplaced));

        var upward = graph.Edges
            .Where(edge => Array.IndexOf(Order, edge.To) > Array.IndexOf(Order, edge.From) && !StillUp.Contains((edge.From, edge.To)))
            .OrderBy(edge => edge.From, StringComparer.Ordinal).ThenBy(edge => edge.To, StringComparer.Ordinal)
            .ToList();
        Assert.True(upward.Count == 0, "Uses that point up the folder order:\n" + string.Join("\n", upward.Select(Evidence)));
    }

    [Fact]
    public void EveryUseStillToCutIsStillThereAndPointsUp()
    {
        var cut = StillUp.Where(use => !Game.Value.HasEdge(use.From, use.To)).ToList();
        Assert.True(cut.Count == 0, "These uses are gone; take them off the list of uses still to cut: " + string.Join(", ", cut.Select(use => $"{use.From} → {use.To}")));
        var down = StillUp.Where(use => Array.IndexOf(Order, use.To) < Array.IndexOf(Order, use.From)).ToList();
        Assert.True(down.Count == 0, "These uses point down the order and need no place on the list: " + string.Join(", ", down.Select(use => $"{use.From} → {use.To}")));
    }

    [Fact]
    public void OnlyTheSceneBuildersUseTheAutomation()
    {
        var users = Game.Value.Edges.Where(edge => edge.To == "Automation" && edge.From != "SceneBuilders").ToList();
        Assert.True(users.Count == 0, "The bot, the tour and the step harness drive the game from outside:\n" + string.Join("\n", users.Select(Evidence)));
    }

    [Fact]
    public void TheRulesThePlayerRecordAndTheServerLinkUseNoViewFolder()
    {
        var graph = Game.Value.Without(StillUp);
        var wrong = FoundationMayUse
            .SelectMany(rule => graph.Uses(rule.Key).Except(rule.Value).Select(to => graph.Edge(rule.Key, to)!))
            .ToList();
        Assert.True(wrong.Count == 0, "Rules, Data and Net are below everything that is drawn:\n" + string.Join("\n", wrong.Select(Evidence)));
    }

    [Fact]
    public void TheReaderFindsUsesInBodiesLambdasAndBaseTypesAndNamesTheCycle()
    {
        var graph = FolderGraph.Of(typeof(FolderDependencyTests).Assembly, "SeaSweep.Game.Tests.Architecture.Sample");

        Assert.Equal(["Deck", "Hull", "Mast"], graph.Folders);
        Assert.Equal(new FolderEdge("Hull", "Deck", "Hull.Keel", "Deck.Plank"), graph.Edge("Hull", "Deck"));
        // The lambda's compiler-made class is told as the type that wrote it.
        Assert.Equal(new FolderEdge("Deck", "Hull", "Deck.Plank", "Hull.Keel"), graph.Edge("Deck", "Hull"));
        Assert.Equal(new FolderEdge("Mast", "Deck", "Mast.Spar", "Deck.Plank"), graph.Edge("Mast", "Deck"));
        // A constant is copied into the code that reads it: no use is left to see.
        Assert.False(graph.HasEdge("Mast", "Hull"));

        var cycle = Assert.Single(graph.Cycles());
        Assert.Equal(["Deck", "Hull", "Deck"], cycle);
        Assert.Equal("Deck → Hull → Deck\n    Deck → Hull (Deck.Plank uses Hull.Keel)\n    Hull → Deck (Hull.Keel uses Deck.Plank)",
            graph.Describe(cycle));
        Assert.Empty(graph.Without([("Hull", "Deck")]).Cycles());
    }

    private static string Evidence(FolderEdge edge)
    {
        var more = Game.Value.Evidence(edge.From, edge.To).Count - 1;
        return more > 0 ? $"{edge}, and {more} more" : edge.ToString();
    }
}
