/*
 * Assembles the playable scene: camera, sea, ship effect and counters first, then the InGame
 * object with its hold and respawner. Build links these components to each other, fills the
 * respawner with spawn points and trash templates, and ends by spawning the first batch. The
 * templates wrap builder functions, so a piece's objects are described here but made through
 * Instantiate. Tags matter throughout, since other code finds the pieces and the InGame object by
 * them.
 */
using System.Numerics;
using SeaSweep.Engine;
using SeaSweep.Game.Art;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Scenes;

/// <summary>The sea with the ship, the trash in front of it and the counters on top.</summary>
public static class InGameScene
{
    public const string Name = "InGame";

    public static readonly string[] RegularTrash =
        { "trash_bottle", "trash_can", "trash_bag", "trash_cup", "trash_box", "trash_net", "trash_tyre", "trash_straw", "trash_jug", "trash_buoy" };

    // Ten spawn points spread over the water in front of the ship.
    public static readonly Vector2[] SpawnPoints =
    {
        new(-1.6f, -4.6f), new(0.1f, -5.0f), new(1.7f, -4.2f), new(-0.8f, -3.0f), new(1.0f, -2.4f),
        new(-1.9f, -1.4f), new(0.2f, -0.9f), new(1.8f, -0.2f), new(-1.0f, 0.8f), new(0.9f, 1.6f),
    };

    public static void Build()
    {
        SceneKit.MainCamera();
        OceanSet.Build();
        ShipEffect();
        var canvas = SceneKit.Canvas();
        // The counters are built before the InGame object because it takes the returned Main
        // below.
        var main = Hud(canvas.transform);

        var root = new GameObject("InGame") { tag = InGame.Tag };
        var ingame = root.AddComponent<InGame>();
        var info = root.AddComponent<GarbageInfo>();
        var respawn = root.AddComponent<GarbageRespawn>();
        ingame.garbageInfo = info;
        ingame.garbageRespawn = respawn;
        ingame.main = main;
        info.ingame = ingame;

        // One splash template is shared by the controllers of all the regular pieces.
        var splash = SplashTemplate();
        var pieces = new GameObject("Trash Pieces");
        respawn.trashParent = pieces.transform;
        for (var i = 0; i < SpawnPoints.Length; i++)
        {
            var p = new GameObject($"Spawn {i}", root.transform);
            // The point's Y becomes world z, and the height is fixed just above zero: the first
            // point lands at (-1.6, 0.05, -4.6).
            p.transform.position = new Vector3(SpawnPoints[i].X, 0.05f, SpawnPoints[i].Y);
            respawn.spawnPoints.Add(p.transform);
        }
        for (var i = 0; i < RegularTrash.Length; i++)
            respawn.trashTemplates.Add(TrashTemplate(RegularTrash[i], splash, i));
        // Must come after both loops, because SpawnBatch does nothing while either list is empty.
        // With ten points and ten templates, each model appears once per batch.
        respawn.SpawnBatch();
    }

    /// <summary>
    /// A piece: the spawned object (tag "Trash", which the hold counts), its physics body, and
    /// the rocking model inside. A tutorial piece or a floating ring carries its tag on the body.
    /// </summary>
    public static Template TrashTemplate(string model, Template splash, int seed, string? bodyTag = null)
    {
        return new Template(model, parent =>
        {
            // Only a piece without a bodyTag carries "Trash" on its root, so a specially tagged
            // one is left out of GarbageRespawn.PiecesLeft.
            var piece = new GameObject(model, parent) { tag = bodyTag == null ? "Trash" : "Untagged" };
            var body = new GameObject("Body", piece.transform) { tag = bodyTag ?? "Untagged" };
            // The angle is in radians and follows from the seed alone: seed 1 turns the body 1.9,
            // about 109 degrees. Pieces from one template thus start with the same heading.
            body.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, seed * 1.9f);
            var rb = body.AddComponent<Rigidbody>();
            rb.drag = 0.9f;
            rb.angularDrag = 2f;
            rb.mass = 1f;
            var col = body.AddComponent<SphereCollider>();
            col.radius = 0.35f;
            col.bounciness = 0.65f;
            body.AddComponent<GarbageController>(g => g.wall = splash);
            // The model hangs on a child of its own, so the bobbing component is attached apart
            // from the object that holds the rigidbody and collider.
            var look = new GameObject("Look", body.transform);
            // When no model is found under the given name, the bottle is tried in its place.
            look.AddComponent<MeshRenderer>().model = OceanSet.TryModel(model) ?? OceanSet.TryModel("trash_bottle");
            look.AddComponent<FloatingBob>(b => b.phase = seed * 0.9f);
            return piece;
        });
    }

    public static Template SplashTemplate() => new("Splash", parent =>
    {
        var go = new GameObject("Splash", parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burst = 18;
        ps.lifetime = 0.55f;
        ps.speed = 2.4f;
        ps.spread = 0.7f;
        ps.startSize = 0.16f;
        ps.endSize = 0.04f;
        ps.gravity = new Vector3(0, -7, 0);
        ps.startColor = Color.Hex("#F4FDFF");
        // The end colour has zero alpha, so drops fade out over their lifetime instead of
        // vanishing abruptly.
        ps.endColor = Color.Hex("#9EE6FF").WithAlpha(0);
        ps.sprite = Ui.TrySprite("particle_drop");
        ps.additive = false;
        return go;
    });

    /// <summary>The ship's collection effect at the bow (tag "ShipParticle").</summary>
    private static void ShipEffect()
    {
        var go = new GameObject("Ship Particle") { tag = "ShipParticle" };
        // Placed relative to OceanSet.ShipFrontZ, so the effect follows if the ship's front is
        // moved there.
        go.transform.position = new Vector3(0, 0.6f, OceanSet.ShipFrontZ + 0.9f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burst = 6;
        ps.rate = 30;
        ps.duration = 0.15f;
        ps.lifetime = 0.7f;
        ps.speed = 1.6f;
        ps.spread = 0.9f;
        ps.startSize = 0.22f;
        ps.endSize = 0.02f;
        ps.gravity = new Vector3(0, -1.5f, 0);
        ps.startColor = Color.Hex("#FFF6B0");
        ps.endColor = Color.Hex("#7CF3E1").WithAlpha(0);
        ps.sprite = Ui.TrySprite("particle_sparkle");
        ps.maxParticles = 120;
    }

    /// <summary>The three counters at the top: the hold, "cycle" and "debris".</summary>
    private static Main Hud(Transform canvas)
    {
        var bar = Ui.Node(canvas, "Main", new Vector2(0, 850));
        bar.tag = Main.Tag;
        Text Counter(string name, float x, float width, string icon)
        {
            var panel = Ui.Panel(bar.transform, name, new Vector2(x, 0), new Vector2(width, 112), "panel_dark");
            panel.raycastTarget = false;
            // Offsets are from the panel's centre: at width 380 the icon sits at -190 + 56 = -134,
            // and the number is shifted right to make room for it.
            Ui.Icon(panel.transform, "Icon", new Vector2(-width / 2 + 56, 0), 96, icon);
            var t = Ui.Label(panel.transform, "Value", new Vector2(34, 0), new Vector2(width - 120, 90), "0", 50, Color.white, TextAnchor.MiddleCenter, bold: true);
            t.shadow = Color.black.WithAlpha(0.35f);
            return t;
        }
        // x is a panel's centre, so position and width must be changed together: Hold spans -490
        // to -110, Cycle -55 to 275 and Debris 285 to 505, which leaves just 10 between the last
        // two.
        var trash = Counter("Hold", -300, 380, "icon_trash");
        var cycle = Counter("Cycle", 110, 330, "icon_cycle");
        var debris = Counter("Debris", 395, 220, "icon_debris");
        return bar.AddComponent<Main>(m =>
        {
            m.trashText = trash;
            m.cycleText = cycle;
            m.debrisText = debris;
        });
    }
}
