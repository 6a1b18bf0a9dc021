using SeaSweep.Game.Art.Models;

namespace SeaSweep.Game.Tests.Art;

/// <summary>
/// Triangles a model may have. Software GL shades every vertex and sets up every triangle on the
/// drawing thread, and at the window's size most models are a few dozen pixels across, so a model
/// that grows past its budget slows every frame it is seen in. The budgets sit a little above what
/// the models have now; raise one only with a look at the picture and the frame figures.
/// </summary>
public class TriangleBudgetTests
{
    static readonly Dictionary<string, int> Budget = new()
    {
        ["ship_5000"] = 4550, ["ship_5001"] = 4500, ["ship_5002"] = 5000, ["ship_5003"] = 4900, ["ship_5004"] = 5850,
        ["ship_deck"] = 1650, ["machine"] = 6600, ["wall_left"] = 3900, ["wall_right"] = 3900,
        ["trash_bottle"] = 400, ["trash_can"] = 500, ["trash_bag"] = 650, ["trash_cup"] = 350, ["trash_box"] = 200,
        ["trash_net"] = 1150, ["trash_tyre"] = 1250, ["trash_straw"] = 650, ["trash_jug"] = 900,
        ["trash_buoy"] = 350, ["special_0"] = 550, ["special_1"] = 1400, ["special_2"] = 700, ["special_3"] = 1300,
        ["special_4"] = 1150, ["special_5"] = 600, ["special_6"] = 1450, ["special_7"] = 1500, ["special_8"] = 700,
        ["special_9"] = 300, ["special_10"] = 1300, ["special_11"] = 1700, ["special_12"] = 400,
        ["special_13"] = 450, ["special_14"] = 750, ["treasure_chest"] = 1450, ["doughnut"] = 700, ["island"] = 2400,
        ["env_dolphin"] = 1400, ["env_penguin"] = 2150, ["env_floe"] = 100, ["env_fish_0"] = 800,
        ["env_fish_1"] = 800, ["env_fish_2"] = 800, ["env_gull"] = 1000, ["env_cloud_0"] = 1300,
        ["env_cloud_1"] = 1550, ["env_cloud_2"] = 1800, ["env_cloud_animal_0"] = 2350, ["env_cloud_animal_1"] = 2200,
        ["env_cloud_animal_2"] = 1500, ["env_cloud_animal_3"] = 1850, ["lamp_6000"] = 700, ["lamp_6001"] = 1000,
        ["lamp_6002"] = 700, ["lamp_6003"] = 550, ["acc_6100"] = 550, ["acc_6101"] = 650, ["acc_6102"] = 550,
        ["acc_6103"] = 550,
    };

    /// <summary>What the sea shows at once: ship, deck, machine with its fullest heap, both walls and the island.</summary>
    const int SeaSetBudget = 19500;

    [Fact]
    public void EveryModelHasABudgetAndKeepsWithinIt()
    {
        var over = new List<string>();
        foreach (var name in ModelBank.Names)
        {
            Assert.True(Budget.TryGetValue(name, out var budget), $"{name} has no triangle budget: give it one here");
            var triangles = ModelBank.Get(name).Parts.Sum(p => p.Mesh.Indices.Length / 3);
            if (triangles > budget) over.Add($"{name}: {triangles} triangles, budget {budget}");
        }
        Assert.True(over.Count == 0, string.Join("; ", over));
        Assert.Empty(Budget.Keys.Except(ModelBank.Names));
    }

    [Fact]
    public void TheSetOnTheSeaKeepsWithinItsBudget()
    {
        int T(string name) => ModelBank.Get(name).Parts.Sum(p => p.Mesh.Indices.Length / 3);
        var machine = ModelBank.Get("machine");
        // The hold shows one heap at a time.
        var heaps = machine.Parts.Where(p => p.Name.StartsWith("heap_")).ToList();
        var machineShown = T("machine") - heaps.Sum(p => p.Mesh.Indices.Length / 3) + heaps.Max(p => p.Mesh.Indices.Length / 3);
        var set = T("ship_5000") + T("ship_deck") + machineShown + T("wall_left") + T("wall_right") + T("island");
        Assert.True(set <= SeaSetBudget, $"the sea's set has {set} triangles, budget {SeaSetBudget}");
    }
}
