namespace SeaSweep.Game.Screens;

/// <summary>A strip of trash item icons with a button that hides them all.</summary>
public sealed class BottomView : Component
{
    [Needs] public GameObject?[] uiTrashitem = Array.Empty<GameObject?>();
    [Needs] public Button button = null!;

    protected override void Start() => button.onClick.AddListener(HideItems);

    public void HideItems()
    {
        foreach (var icon in uiTrashitem) icon?.SetActive(false);
    }
}
