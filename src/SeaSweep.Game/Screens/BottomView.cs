namespace SeaSweep.Game.Screens;

/// <summary>A strip of trash item icons with a button that hides them all.</summary>
public sealed class BottomView : Component
{
    [Needs] public GameObject?[] UiTrashitem = Array.Empty<GameObject?>();
    [Needs] public Button Button = null!;

    protected override void Start() => Button.OnClick.AddListener(HideItems);

    public void HideItems()
    {
        foreach (var icon in UiTrashitem) icon?.SetActive(false);
    }
}
