namespace SeaSweep.Game.Shop;

/// <summary>Spawns a preview of an item under a point, and clears the previews again; both bound to buttons.</summary>
public sealed class PopupCreateItem : Component
{
    [Needs] public Transform SpawnPoint = null!;
    [Needs] public Template PreviewTemplate = null!;

    public void CreatePreview()
    {
        if (!GameObject.ActiveInHierarchy || SpawnPoint == null || PreviewTemplate == null) return;
        if (Runtime.Current.Pointer.Selected is not { } selected || selected.Name != PreviewTemplate.Name) return;
        GameObject.Instantiate(PreviewTemplate, SpawnPoint);
    }

    public void ClearPreviews()
    {
        if (SpawnPoint == null) return;
        foreach (var col in SpawnPoint.GameObject.GetComponentsInChildren<SphereCollider>(includeInactive: true))
            if (col.GameObject != SpawnPoint.GameObject) GameObject.Destroy(col.GameObject);
    }
}
