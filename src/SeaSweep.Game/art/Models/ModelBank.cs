using System.Collections.Concurrent;
using SeaSweep.Engine;

namespace SeaSweep.Game.Art;

/// <summary>
/// Every procedural model of the game by name. Models are built on first use and then shared:
/// the renderer keys its GPU copies by mesh instance, so handing out the same instance matters.
/// </summary>
public static class ModelBank
{
    static readonly (string name, Func<Model> make)[] table =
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
    };

    static readonly Dictionary<string, Func<Model>> byName = table.ToDictionary(t => t.name, t => t.make);
    static readonly ConcurrentDictionary<string, Lazy<Model>> cache = new();

    /// <summary>All model names, in a stable order (ships, deck and machine, walls, trash, specials, props).</summary>
    public static IReadOnlyList<string> Names { get; } = table.Select(t => t.name).ToArray();

    public static bool Has(string name) => byName.ContainsKey(name);

    /// <summary>The model of that name; throws <see cref="KeyNotFoundException"/> naming the unknown model.</summary>
    public static Model Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!byName.TryGetValue(name, out var make))
            throw new KeyNotFoundException($"ModelBank has no model named \"{name}\". Known models: {string.Join(", ", Names)}.");
        return cache.GetOrAdd(name, _ => new Lazy<Model>(make)).Value;
    }
}
