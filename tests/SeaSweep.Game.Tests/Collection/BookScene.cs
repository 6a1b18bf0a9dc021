using SeaSweep.Game.Collection;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Collection;

/// <summary>
/// The in-game scene with the book handed the server's lists directly (the loader held back), so a
/// test chooses what the player has found and completed.
/// </summary>
public sealed class BookScene
{
    public readonly GameWorld w;
    public readonly UICollection book;
    public readonly GarbageRespawn respawn;
    public readonly PopupController popups;
    public readonly int regularPool;

    public BookScene(GameWorld world, IEnumerable<string>? found = null, IEnumerable<string>? completed = null, bool buildMissions = true)
    {
        w = world;
        w.runtime.scenes.LoadNow(InGameScene.Name);
        var loader = GameObject.FindObjectOfType<CollectionBook>()!;
        loader.gameObject.SetActive(false);
        book = loader.uiCollection!;
        respawn = GameObject.FindObjectOfType<GarbageRespawn>()!;
        popups = GameObject.FindObjectOfType<PopupController>()!;
        regularPool = respawn.trash.Count;
        if (found != null) book.HandCollection(found.Select(c => new SeaSweep.Game.Net.Collection { trash_code = c }).ToList());
        if (buildMissions) book.HandMissions((completed ?? []).Select(c => new Mission { mission_code = c }).ToList());
        w.Frames(1);
    }

    /// <summary>The next chance draw gives exactly <paramref name="r"/> of 0 to 49999.</summary>
    public void ForceDraw(int r) => w.runtime.random.Force((r + 0.5) / UICollection.DrawRange);

    public bool Shown(GameObject? go) => go is { activeInHierarchy: true };
}
