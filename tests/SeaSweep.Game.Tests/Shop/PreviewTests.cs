/*
 * Checks the hopping preview the buy popup shows for environment items, first through clicks in a
 * full ShopWorld and then on a hand-built PopupCreateItem. A press spawns a copy under the spawn
 * point, a new press replaces it, and it disappears once its arcs are done. The hand-built case
 * covers the spawner's own conditions: which control is selected, whether the popup is active, and
 * what clearing may remove.
 */
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>The buy popup's preview of an environment item: spawned by its control, one at a time, gone after its leaps.</summary>
public class PreviewTests
{
    /// <summary>
    /// Hidden previews are included, so a leftover that was merely switched off would still be
    /// counted.
    /// </summary>
    private static List<PreviewHop> Previews(UIBuyPopUp popup) =>
        popup.GameObject.GetComponent<PopupCreateItem>()!.SpawnPoint!.GameObject.GetComponentsInChildren<PreviewHop>(includeInactive: true).ToList();

    [Fact]
    public void AnEnvironmentItemsPreviewLeapsOncePerPressAndThenIsGone()
    {
        using var s = new ShopWorld();
        s.ShowSection("6502");
        var popup = s.Open("6502");
        Assert.True(ShopWorld.On(popup.PreviewBtn));
        var button = popup.PreviewBtn!.GetComponent<Image>()!;
        s.W.Click(button);
        s.W.Frames(1);
        var first = Assert.Single(Previews(popup));
        // It shows the item's own picture, moving along its arc.
        Assert.Same(popup.IconItem!.Sprite, first.GameObject.GetComponent<Image>()!.Sprite);
        var start = first.Transform.LocalPosition;
        s.W.Seconds(0.3f);
        Assert.NotEqual(start, first.Transform.LocalPosition);

        // A second press starts it over: still one preview.
        s.W.Click(button);
        s.W.Frames(1);
        var second = Assert.Single(Previews(popup));
        Assert.NotSame(first, second);
        Assert.True(first.GameObject.IsDestroyed);
        // The full run is the time of one arc times the number of arcs, with 0.1 seconds to spare.
        s.W.Seconds(PreviewHop.ArcSeconds * PreviewHop.Arcs + 0.1f);
        Assert.Empty(Previews(popup));
        // Watching it bought nothing.
        Assert.True(ShopWorld.On(popup.BuyPopUp));
    }

    [Fact]
    public void OnlyEnvironmentItemsOfferAPreview()
    {
        using var s = new ShopWorld();
        foreach (var code in new[] { "5001", "5502", "6001", "6101", "6701" })
            Assert.False(ShopWorld.On(s.Open(code).PreviewBtn), code);
    }

    [Fact]
    public void TheSpawnerAnswersOnlyItsOwnControlAndClearsOnlyItsPreviews()
    {
        using var w = new GameWorld();
        var root = new GameObject("popup");
        var point = new GameObject("point", root.Transform);
        var keep = new GameObject("label", point.Transform);
        var spawner = root.AddComponent<PopupCreateItem>(c =>
        {
            c.SpawnPoint = point.Transform;
            c.PreviewTemplate = new Template(ShopPage.PreviewName, parent =>
            {
                var go = new GameObject(ShopPage.PreviewName, parent);
                go.AddComponent<SphereCollider>(m => m.Enabled = false);
                return go;
            });
        });
        // The template puts this collider on what it makes and the label has none, so it serves as
        // the marker of a preview.
        int Spawned() => point.GetComponentsInChildren<SphereCollider>(includeInactive: true).Count(c => !c.GameObject.IsDestroyed);

        w.Runtime.Pointer.Selected = new GameObject("some other button");
        spawner.CreatePreview();
        Assert.Equal(0, Spawned());
        // CreatePreview goes by the selected object's name, so a different object with the right
        // name is enough. Called directly twice it adds two, because replacing the old preview is
        // not its job.
        w.Runtime.Pointer.Selected = new GameObject(ShopPage.PreviewName);
        spawner.CreatePreview();
        spawner.CreatePreview();
        Assert.Equal(2, Spawned());
        // With the popup inactive a call spawns nothing, so the count stays at 2.
        root.SetActive(false);
        spawner.CreatePreview();
        Assert.Equal(2, Spawned());
        root.SetActive(true);

        spawner.ClearPreviews();
        w.Frames(1);
        Assert.Equal(0, Spawned());
        Assert.False(keep.IsDestroyed);
        Assert.False(point.IsDestroyed);
    }
}
