using SeaSweep.Game.Collection;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Play;

/// <summary>The in-game scene with handles on the parts of the core loop.</summary>
public sealed class Loop
{
    public readonly GameWorld w;
    public readonly InGame ingame;
    public readonly GarbageInfo info;
    public readonly GarbageRespawn respawn;
    public readonly MachineController machine;
    public readonly PopupController popups;
    public readonly GoogleAdManager ads;
    public readonly Main main;

    public Loop(GameWorld world)
    {
        w = world;
        w.Load(InGameScene.Name);
        var root = GameObject.FindWithTag(InGame.Tag)!;
        ingame = root.GetComponent<InGame>()!;
        info = root.GetComponent<GarbageInfo>()!;
        respawn = root.GetComponent<GarbageRespawn>()!;
        machine = GameObject.FindObjectOfType<MachineController>()!;
        popups = GameObject.FindObjectOfType<PopupController>()!;
        ads = GameObject.FindObjectOfType<GoogleAdManager>()!;
        main = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        book = GameObject.FindObjectOfType<CollectionBook>()!;
        collection = book.uiCollection!;
        // The first batch comes with the book, once the server has answered (at once with no player).
        Assert.True(w.UntilAnswered(() => book.isFinished, TimeSpan.FromSeconds(30)), "the collection book's start-up fetch finished");
        // The loading cover takes the pointer for the scene's first second; the loop's tests start at once.
        popups.loadingPopup?.SetActive(false);
    }

    public readonly CollectionBook book;
    public readonly UICollection collection;

    /// <summary>Pieces collected the way a landed piece reports itself.</summary>
    public void Collect(int pieces) { for (var i = 0; i < pieces; i++) ingame.CollectPiece(); }

    public Widget Widget(GameObject under, string name)
    {
        foreach (var b in under.GetComponentsInChildren<Widget>(includeInactive: true))
            if (b.gameObject.name == name) return b;
        throw new InvalidOperationException("no widget " + name);
    }

    public Widget Upcycle => info.animeBtnUpcycle!.GetComponent<Widget>()!;
    public Widget Choice(string name) => Widget(popups.firstMachinePopup!, name);
    public bool Shown(GameObject? go) => go is { activeInHierarchy: true };

    public static List<GameObject> Pieces() => GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag);
}
