using SeaSweep.Game.Scenes;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>The buy popup's preview of an environment item: spawned by its control, one at a time, gone after its leaps.</summary>
public class PreviewTests
{
    private static List<PreviewHop> Previews(UIBuyPopUp popup) =>
        popup.gameObject.GetComponent<PopupCreateItem>()!.spawnPoint!.gameObject.GetComponentsInChildren<PreviewHop>(includeInactive: true).ToList();

    [Fact]
    public void An_environment_items_preview_leaps_once_per_press_and_then_is_gone()
    {
        using var s = new ShopWorld();
        s.ShowSection("6502");
        var popup = s.Open("6502");
        Assert.True(ShopWorld.On(popup.previewBtn));
        var button = popup.previewBtn!.GetComponent<Image>()!;
        s.w.Click(button);
        s.w.Frames(1);
        var first = Assert.Single(Previews(popup));
        // It shows the item's own picture, moving along its arc.
        Assert.Same(popup.IconItem!.sprite, first.gameObject.GetComponent<Image>()!.sprite);
        var start = first.transform.localPosition;
        s.w.Seconds(0.3f);
        Assert.NotEqual(start, first.transform.localPosition);

        // A second press starts it over: still one preview.
        s.w.Click(button);
        s.w.Frames(1);
        var second = Assert.Single(Previews(popup));
        Assert.NotSame(first, second);
        Assert.True(first.gameObject.isDestroyed);
        s.w.Seconds(PreviewHop.ArcSeconds * PreviewHop.Arcs + 0.1f);
        Assert.Empty(Previews(popup));
        // Watching it bought nothing.
        Assert.True(ShopWorld.On(popup.buyPopUp));
    }

    [Fact]
    public void Only_environment_items_offer_a_preview()
    {
        using var s = new ShopWorld();
        foreach (var code in new[] { "5001", "5502", "6001", "6101", "6701" })
            Assert.False(ShopWorld.On(s.Open(code).previewBtn), code);
    }

    [Fact]
    public void The_spawner_answers_only_its_own_control_and_clears_only_its_previews()
    {
        using var w = new GameWorld();
        var root = new GameObject("popup");
        var point = new GameObject("point", root.transform);
        var keep = new GameObject("label", point.transform);
        var spawner = root.AddComponent<PopupCreateItem>(c =>
        {
            c.spawnPoint = point.transform;
            c.previewTemplate = new Template(ShopPage.PreviewName, parent =>
            {
                var go = new GameObject(ShopPage.PreviewName, parent);
                go.AddComponent<SphereCollider>(m => m.enabled = false);
                return go;
            });
        });
        int Spawned() => point.GetComponentsInChildren<SphereCollider>(includeInactive: true).Count(c => !c.gameObject.isDestroyed);

        w.runtime.pointer.selected = new GameObject("some other button");
        spawner.CreatePreview();
        Assert.Equal(0, Spawned());
        w.runtime.pointer.selected = new GameObject(ShopPage.PreviewName);
        spawner.CreatePreview();
        spawner.CreatePreview();
        Assert.Equal(2, Spawned());
        root.SetActive(false);
        spawner.CreatePreview();
        Assert.Equal(2, Spawned());
        root.SetActive(true);

        spawner.ClearPreviews();
        w.Frames(1);
        Assert.Equal(0, Spawned());
        Assert.False(keep.isDestroyed);
        Assert.False(point.isDestroyed);
    }
}
