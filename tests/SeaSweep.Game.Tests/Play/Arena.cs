/*
 * Builds a small scene with camera, sea, ship and hold in a world the caller owns, so that pieces
 * can be thrown from chosen spots. The constructor registers the scene and loads it, which fills
 * Ingame and Main; tests then add pieces with Piece and read collections from CollectedAtFrame.
 */
using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Play;

/// <summary>The sea with the ship and walls, the scene root and hold, and pieces placed by the test.</summary>
public sealed class Arena
{
    public readonly GameWorld World;
    /// <summary>
    /// Null until world.Load runs the scene builder inside the constructor.
    /// </summary>
    public InGame Ingame = null!;
    public Main Main = null!;
    /// <summary>
    /// One frame number for each TrashCollect event, so tests can check both how many and when.
    /// </summary>
    public readonly List<int> CollectedAtFrame = new();
    private readonly Template splash;

    public Arena(GameWorld world, string shipTag = "Ship")
    {
        this.World = world;
        splash = InGameScene.SplashTemplate();
        world.Runtime.Scenes.Register("Arena", () =>
        {
            SceneKit.MainCamera();
            OceanSet.Build(shipTag: shipTag);
            new GameObject("Ship Particle") { Tag = "ShipParticle" }.AddComponent<ParticleSystem>();
            var root = new GameObject("InGame") { Tag = InGame.ObjectTag };
            Ingame = root.AddComponent<InGame>();
            var info = root.AddComponent<GarbageInfo>();
            Main = new GameObject("Main") { Tag = Main.ObjectTag }.AddComponent<Main>(m => m.TrashText = new GameObject("t").AddComponent<Text>());
            Ingame.Attach(info, Main, respawn: null);
        });
        world.Load("Arena");
        Ingame.TrashCollect += () => CollectedAtFrame.Add(Time.FrameCount);
    }

    public GarbageController Piece(Vector3 at, string? tag = null, float scale = 1f, Tutorial? tutorial = null)
    {
        var t = InGameScene.TrashTemplate("trash_bottle", splash, 0, tag);
        var piece = GameObject.Instantiate(t);
        piece.Transform.Position = at;
        // The controller and rigidbody sit on child 0, so the scale goes there, and the returned
        // controller belongs to the child, not the root.
        var body = piece.Transform.GetChild(0);
        body.LocalScale = new Vector3(scale);
        var g = body.GameObject.GetComponent<GarbageController>()!;
        // Set before the frame below, so the piece already has its tutorial when that frame runs.
        if (tutorial != null) g.Tutorial = tutorial;
        World.Frames(1);
        return g;
    }

    public static Rigidbody Body(GarbageController g) => g.GetComponent<Rigidbody>()!;
}
