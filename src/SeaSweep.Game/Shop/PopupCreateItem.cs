namespace SeaSweep.Game.Shop;

/// <summary>Spawns a preview of an item under a point, and clears the previews again; both bound to buttons.</summary>
public sealed class PopupCreateItem : Component
{
    [Needs] public Transform spawnPoint = null!;
    [Needs] public Template previewTemplate = null!;

    public void CreatePreview()
    {
        if (!gameObject.activeInHierarchy || spawnPoint == null || previewTemplate == null) return;
        if (Runtime.Current.pointer.selected is not { } selected || selected.name != previewTemplate.name) return;
        GameObject.Instantiate(previewTemplate, spawnPoint);
    }

    public void ClearPreviews()
    {
        if (spawnPoint == null) return;
        foreach (var col in spawnPoint.gameObject.GetComponentsInChildren<SphereCollider>(includeInactive: true))
            if (col.gameObject != spawnPoint.gameObject) GameObject.Destroy(col.gameObject);
    }
}
