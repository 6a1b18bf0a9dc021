using System.Numerics;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The sea every scene shows: water, sky, sun, the ship at the near edge and the side walls
/// of the play area. The ship's models are built bow towards +z, so the ship turns round to
/// face the trash, which floats towards -z.
/// </summary>
public static class OceanSet
{
    public const float WallX = 2.6f;
    public const float ShipFrontZ = 5.6f;
    public const float ShipLift = 0.5f;

    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public static Model? TryModel(string name) => ModelBank.Has(name) ? ModelBank.Get(name) : null;

    public static GameObject Sea()
    {
        var sea = new GameObject("Sea") { Tag = "Plane" };
        sea.Transform.Position = new Vector3(0, 0, 2.6f);
        sea.AddComponent<PlaneCollider>();
        var water = sea.AddComponent<WaterSurface>();
        water.Size = new Vector2(34, 20.6f);
        return sea;
    }

    public static Light Sun()
    {
        var go = new GameObject("Directional Light");
        go.Transform.LocalRotation = Transform.Euler(new Vector3(-48, -35, 0));
        var light = go.AddComponent<Light>();
        light.Intensity = 1.02f;
        light.Color = Color.Hex("#FFF3DC");
        return light;
    }

    public static GameObject Ship(string? hull = "ship_5000", bool collider = true, string tag = "Ship")
    {
        var ship = new GameObject("Ship");
        ship.Transform.LocalRotation = Turned;
        // The hull's waterline sits half a unit below its deck.
        ship.Transform.Position = new Vector3(0, ShipLift, 0);
        if (collider)
        {
            // The hull's footprint on the water, axis-aligned in the world; its bow edge is what pieces touch.
            var hit = new GameObject("Ship Hitbox") { Tag = tag };
            hit.Transform.Position = new Vector3(0, 0, ShipFrontZ + 4.9f / 2);
            var box = hit.AddComponent<BoxCollider>();
            box.Size = new Vector3(4.4f, 2f, 4.9f);
            box.Bounciness = 0.1f;
        }
        // Without a hull name the caller fits the hull models itself (the in-game ship).
        if (hull != null) AddModel(ship.Transform, "Hull", hull);
        var deck = AddModel(ship.Transform, "Deck", "ship_deck");
        deck.Tag = "Deck";
        var machine = AddModel(ship.Transform, "Machine", "machine");
        machine.Tag = "Machine";
        // The hold starts empty: the heaps show as it fills.
        foreach (var heap in new[] { "heap_small", "heap_middle", "heap_full" }) machine.GetComponent<MeshRenderer>()!.HiddenParts.Add(heap);
        return ship;
    }

    public static GameObject AddModel(Transform parent, string name, string model)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Model = TryModel(model);
        return go;
    }

    public static void Walls()
    {
        foreach (var side in new[] { -1, 1 })
        {
            var wall = new GameObject(side < 0 ? "Wall Left" : "Wall Right") { Tag = "Wall" };
            wall.Transform.Position = new Vector3(side * WallX, 0, 0);
            var box = wall.AddComponent<BoxCollider>();
            // Thick enough that no throw passes through in one physics step.
            box.Size = new Vector3(1.2f, 0.8f, 14f);
            box.Center = new Vector3(side * 0.6f, 0, -0.5f);
            box.Bounciness = 0.7f;
            // The pier models run along x = ±2.65 in the ship's frame, which is turned round here.
            var look = new GameObject("Look", wall.Transform);
            look.Transform.LocalPosition = new Vector3(-side * WallX, 0, 0);
            look.Transform.LocalRotation = Turned;
            look.AddComponent<MeshRenderer>().Model = TryModel(side < 0 ? "wall_right" : "wall_left");
        }
    }

    public static void Horizon()
    {
        var island = new GameObject("Island");
        // Far off on the horizon, past the end of the play area.
        island.Transform.Position = new Vector3(-2.2f, 0, -9.2f);
        island.Transform.LocalScale = new Vector3(0.32f);
        island.AddComponent<MeshRenderer>().Model = TryModel("island");
    }

    /// <summary>Sea, light, walls and ship: the whole set.</summary>
    public static GameObject Build(string? hull = "ship_5000", string shipTag = "Ship") => Build(out _, hull, shipTag);

    /// <param name="sun">the scene's light, for what turns it down at night.</param>
    public static GameObject Build(out Light sun, string? hull = "ship_5000", string shipTag = "Ship")
    {
        Sea();
        sun = Sun();
        Walls();
        Horizon();
        return Ship(hull, collider: true, shipTag);
    }
}
