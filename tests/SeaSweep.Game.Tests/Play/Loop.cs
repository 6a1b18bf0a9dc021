using SeaSweep.Game.Collection;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Play;

/// <summary>The in-game scene with handles on the parts of the core loop.</summary>
public sealed class Loop
{
    public readonly GameWorld W;
    public readonly InGame Ingame;
    public readonly GarbageInfo Info;
    public readonly GarbageRespawn Respawn;
    public readonly MachineController Machine;
    public readonly PopupController Popups;
    public readonly GoogleAdManager Ads;
    public readonly Main Main;

    public Loop(GameWorld world)
    {
        W = world;
        W.Load(InGameScene.Name);
        var root = GameObject.FindWithTag(InGame.ObjectTag)!;
        Ingame = root.GetComponent<InGame>()!;
        Info = root.GetComponent<GarbageInfo>()!;
        Respawn = root.GetComponent<GarbageRespawn>()!;
        Machine = GameObject.FindObjectOfType<MachineController>()!;
        Popups = GameObject.FindObjectOfType<PopupController>()!;
        Ads = GameObject.FindObjectOfType<GoogleAdManager>()!;
        Main = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        Book = GameObject.FindObjectOfType<CollectionBook>()!;
        Collection = Book.UiCollection!;
        // The first batch comes with the book, once the server has answered (at once with no player).
        Assert.True(W.UntilAnswered(() => Book.IsFinished, TimeSpan.FromSeconds(30)), "the collection book's start-up fetch finished");
        // The loading cover takes the pointer for the scene's first second; the loop's tests start at once.
        Popups.LoadingPopup?.SetActive(false);
    }

    public readonly CollectionBook Book;
    public readonly UICollection Collection;

    /// <summary>Pieces collected the way a landed piece reports itself.</summary>
    public void Collect(int pieces) { for (var i = 0; i < pieces; i++) Ingame.CollectPiece(); }

    public Widget Widget(GameObject under, string name)
    {
        foreach (var b in under.GetComponentsInChildren<Widget>(includeInactive: true))
            if (b.GameObject.Name == name) return b;
        throw new InvalidOperationException("no widget " + name);
    }

    public Widget Upcycle => Info.AnimeBtnUpcycle!.GetComponent<Widget>()!;
    public Widget Choice(string name) => Widget(Popups.FirstMachinePopup!, name);
    public bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    public static List<GameObject> Pieces() => GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag);
}
