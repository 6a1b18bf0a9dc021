using SeaSweep.Game.Collection;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Collection;

/// <summary>
/// The in-game scene with the book handed the server's lists directly (the loader held back), so a
/// test chooses what the player has found and completed.
/// </summary>
public sealed class BookScene
{
    public readonly GameWorld W;
    public readonly UICollection Book;
    public readonly GarbageRespawn Respawn;
    public readonly PopupController Popups;
    public readonly int RegularPool;

    public BookScene(GameWorld world, IEnumerable<string>? found = null, IEnumerable<string>? completed = null, bool buildMissions = true)
    {
        W = world;
        W.Runtime.Scenes.LoadNow(InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        loader.GameObject.SetActive(false);
        Book = loader.UiCollection!;
        Respawn = GameObject.FindObjectOfType<GarbageRespawn>()!;
        Popups = GameObject.FindObjectOfType<PopupController>()!;
        RegularPool = Respawn.Trash.Count;
        if (found != null) Book.HandCollection(found.Select(c => new SeaSweep.Game.Net.Collection { TrashCode = c }).ToList());
        if (buildMissions) Book.HandMissions((completed ?? []).Select(c => new Mission { MissionCode = c }).ToList());
        W.Frames(1);
    }

    /// <summary>The next chance draw gives exactly <paramref name="r"/> of 0 to 49999.</summary>
    public void ForceDraw(int r) => W.Runtime.Random.Force((r + 0.5) / UICollection.DrawRange);

    public bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };
}
