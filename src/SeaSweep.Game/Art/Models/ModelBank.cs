/*
 * Maps model names to builder functions and hands out one shared Model per name. Get looks the
 * name up in ByName, which is made from Table, then takes or creates a Lazy in Cache whose first
 * read runs the builder. Names and Has answer from the same table data and build nothing. The
 * static members initialise from top to bottom, so Table has to stay above the ones derived from
 * it.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Collections.Concurrent;

namespace SeaSweep.Game.Art.Models;

/// <summary>
/// Every procedural model of the game by name. Models are built on first use and then shared:
/// the renderer keys its GPU copies by mesh instance, so handing out the same instance matters.
/// </summary>
public static class ModelBank
{
    /// <summary>
    /// Filling this array stores delegates and runs no builder, though reading RareFindModels.All
    /// does initialise that class. Builders that take arguments are wrapped in lambdas: both walls
    /// share one method and differ in name and in the -1 or 1 passed.
    /// </summary>
    static readonly (string name, Func<Model> make)[] Table =
    {
        ("ship_5000", ShipModels.Basic5000),
        ("ship_5001", ShipModels.Sailing5001),
        ("ship_5002", ShipModels.Plump5002),
        ("ship_5003", ShipModels.Eco5003),
        ("ship_5004", ShipModels.Earth5004),
        ("ship_deck", DeckModels.Deck),
        ("machine", DeckModels.Machine),
        ("wall_left", () => DeckModels.Wall("wall_left", -1)),
        ("wall_right", () => DeckModels.Wall("wall_right", 1)),
        ("trash_bottle", TrashModels.Bottle),
        ("trash_can", TrashModels.Can),
        ("trash_bag", TrashModels.Bag),
        ("trash_cup", TrashModels.Cup),
        ("trash_box", TrashModels.Box),
        ("trash_net", TrashModels.Net),
        ("trash_tyre", TrashModels.Tyre),
        ("trash_straw", TrashModels.Straw),
        ("trash_jug", TrashModels.Jug),
        ("trash_buoy", TrashModels.Buoy),
        ("special_0", RareFindModels.All[0]),
        ("special_1", RareFindModels.All[1]),
        ("special_2", RareFindModels.All[2]),
        ("special_3", RareFindModels.All[3]),
        ("special_4", RareFindModels.All[4]),
        ("special_5", RareFindModels.All[5]),
        ("special_6", RareFindModels.All[6]),
        ("special_7", RareFindModels.All[7]),
        ("special_8", RareFindModels.All[8]),
        ("special_9", RareFindModels.All[9]),
        ("special_10", RareFindModels.All[10]),
        ("special_11", RareFindModels.All[11]),
        ("special_12", RareFindModels.All[12]),
        ("special_13", RareFindModels.All[13]),
        ("special_14", RareFindModels.All[14]),
        ("treasure_chest", PropModels.Chest),
        ("doughnut", PropModels.Doughnut),
        ("island", PropModels.Island),
        ("env_dolphin", EnvModels.Dolphin),
        ("env_penguin", EnvModels.Penguin),
        ("env_floe", EnvModels.Floe),
        ("env_fish_0", () => EnvModels.Fish("env_fish_0", Kit.Orange, Kit.White)),
        ("env_fish_1", () => EnvModels.Fish("env_fish_1", Kit.Yellow, Kit.Blue)),
        ("env_fish_2", () => EnvModels.Fish("env_fish_2", Kit.Pink, Kit.Purple)),
        ("env_gull", EnvModels.Gull),
        ("env_cloud_0", () => EnvModels.Cloud(0)),
        ("env_cloud_1", () => EnvModels.Cloud(1)),
        ("env_cloud_2", () => EnvModels.Cloud(2)),
        ("env_cloud_animal_0", () => EnvModels.AnimalCloud(0)),
        ("env_cloud_animal_1", () => EnvModels.AnimalCloud(1)),
        ("env_cloud_animal_2", () => EnvModels.AnimalCloud(2)),
        ("env_cloud_animal_3", () => EnvModels.AnimalCloud(3)),
        ("lamp_6000", PropModels.Lantern),
        ("lamp_6001", PropModels.StringLights),
        ("lamp_6002", PropModels.Searchlight),
        ("lamp_6003", PropModels.StarLamp),
        ("acc_6100", PropModels.Flag),
        ("acc_6101", PropModels.Lifebuoy),
        ("acc_6102", PropModels.PottedPlant),
        ("acc_6103", PropModels.Lighthouse),
    };

    /// <summary>
    /// ToDictionary throws on a repeated key, so two rows with the same name would make the first
    /// use of this class fail.
    /// </summary>
    static readonly Dictionary<string, Func<Model>> ByName = Table.ToDictionary(t => t.name, t => t.make);
    /// <summary>
    /// Entries appear on first request. A Lazy made this way also remembers an exception, so a
    /// builder that throws once rethrows the same error on later calls for that name.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<Model>> Cache = new();

    /// <summary>All model names, in a stable order (ships, deck and machine, walls, trash, specials, props).</summary>
    public static IReadOnlyList<string> Names { get; } = Table.Select(t => t.name).ToArray();

    /// <summary>
    /// Matching is exact and case-sensitive, and a null name throws instead of returning false.
    /// </summary>
    public static bool Has(string name) => ByName.ContainsKey(name);

    /// <summary>The model of that name; throws <see cref="KeyNotFoundException"/> naming the unknown model.</summary>
    public static Model Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The name is checked before the cache is touched, so unknown names leave no entry behind.
        if (!ByName.TryGetValue(name, out var make))
            throw new KeyNotFoundException($"ModelBank has no model named \"{name}\". Known models: {string.Join(", ", Names)}.");
        // Two threads may both create a Lazy here, but GetOrAdd returns the single stored one to
        // both, and that one runs the builder once. Caching the Model directly could build it
        // twice.
        return Cache.GetOrAdd(name, _ => new Lazy<Model>(make)).Value;
    }
}
