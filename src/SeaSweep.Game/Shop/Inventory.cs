namespace SeaSweep.Game.Shop;

/// <summary>The tab buttons that switch between the collection's views and the item view, by the pressed button's name.</summary>
public sealed class Inventory : Component
{
    public GameObject? FirstBtnOn, SecondBtnOn, SecondButtons, CollectView, ItemView;
    [Needs] public GameObject?[] ViewControl = new GameObject?[3];
    [Needs] public GameObject?[] SwitchOnText = new GameObject?[3];
    [Needs] public GameObject?[] SwitchOffText = new GameObject?[3];
    // Optional: a shared scroll view whose content follows the tab (the page's views scroll on their own).
    public Transform?[] Contents = new Transform?[2];
    public ScrollRect? Scroll;

    /// <summary>Acts on the currently selected control's name.</summary>
    public void ButtonClick() => ButtonClick(Runtime.Current.Pointer.Selected?.Name ?? "");

    public void ButtonClick(string name)
    {
        switch (name)
        {
            case "button_inven":
                Show(SecondButtons, true); Show(CollectView, true); Show(ItemView, false); Show(FirstBtnOn, true); Show(SecondBtnOn, false);
                break;
            case "button_item":
                Show(SecondButtons, false); Show(CollectView, false); Show(ItemView, true); Show(SecondBtnOn, true); Show(FirstBtnOn, false);
                break;
            case "trash_button":
                if (Scroll != null) Scroll.Content = Contents[0];
                SelectLabel(0); View(0);
                break;
            case "emblem_button":
                SelectLabel(1); View(1);
                break;
            case "mission_button":
                if (Scroll != null) Scroll.Content = Contents[1];
                SelectLabel(2); View(2);
                break;
        }
    }

    public void BannerAdSetActive() => ButtonClick("trash_button");

    private void SelectLabel(int k)
    {
        for (var i = 0; i < SwitchOnText.Length; i++)
        {
            Show(SwitchOnText[i], i == k);
            if (i < SwitchOffText.Length) Show(SwitchOffText[i], i != k);
        }
    }

    private void View(int k) { for (var i = 0; i < ViewControl.Length; i++) Show(ViewControl[i], i == k); }

    private static void Show(GameObject? go, bool on) { if (go != null && go.ActiveSelf != on) go.SetActive(on); }
}
