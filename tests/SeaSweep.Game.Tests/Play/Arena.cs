using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Play;

/// <summary>The sea with the ship and walls, the scene root and hold, and pieces placed by the test.</summary>
public sealed class Arena
{
    public readonly GameWorld world;
    public InGame ingame = null!;
    public Main main = null!;
    public readonly List<int> collectedAtFrame = new();
    private readonly Template splash;

    public Arena(GameWorld world, string shipTag = "Ship")
    {
        this.world = world;
        splash = InGameScene.SplashTemplate();
        world.runtime.scenes.Register("Arena", () =>
        {
            SceneKit.MainCamera();
            OceanSet.Build(shipTag: shipTag);
            new GameObject("Ship Particle") { tag = "ShipParticle" }.AddComponent<ParticleSystem>();
            var root = new GameObject("InGame") { tag = InGame.Tag };
            ingame = root.AddComponent<InGame>();
            var info = root.AddComponent<GarbageInfo>();
            main = new GameObject("Main") { tag = Main.Tag }.AddComponent<Main>(m => m.trashText = new GameObject("t").AddComponent<Text>());
            ingame.Attach(info, main, respawn: null);
        });
        world.Load("Arena");
        ingame.TrashCollect += () => collectedAtFrame.Add(Time.frameCount);
    }

    public GarbageController Piece(Vector3 at, string? tag = null, float scale = 1f, Tutorial? tutorial = null)
    {
        var t = InGameScene.TrashTemplate("trash_bottle", splash, 0, tag);
        var piece = GameObject.Instantiate(t);
        piece.transform.position = at;
        var body = piece.transform.GetChild(0);
        body.localScale = new Vector3(scale);
        var g = body.gameObject.GetComponent<GarbageController>()!;
        if (tutorial != null) g.tutorial = tutorial;
        world.Frames(1);
        return g;
    }

    public static Rigidbody Body(GarbageController g) => g.GetComponent<Rigidbody>()!;
}
