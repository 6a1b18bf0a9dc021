namespace SeaSweep.Game.Shop;

/// <summary>The tab buttons that switch between the collection's views and the item view, by the pressed button's name.</summary>
public sealed class Inventory : Component
{
    public GameObject? firstBtnOn, secondBtnOn, secondButtons, collectView, itemView;
    [Needs] public GameObject?[] viewControll = new GameObject?[3];
    [Needs] public GameObject?[] switchOnText = new GameObject?[3];
    [Needs] public GameObject?[] switchOffText = new GameObject?[3];
    // Optional: a shared scroll view whose content follows the tab (the page's views scroll on their own).
    public Transform?[] contents = new Transform?[2];
    public ScrollRect? scroll;

    /// <summary>Acts on the currently selected control's name.</summary>
    public void ButtonClick() => ButtonClick(Runtime.Current.pointer.selected?.name ?? "");

    public void ButtonClick(string name)
    {
        switch (name)
        {
            case "button_inven":
                Show(secondButtons, true); Show(collectView, true); Show(itemView, false); Show(firstBtnOn, true); Show(secondBtnOn, false);
                break;
            case "button_item":
                Show(secondButtons, false); Show(collectView, false); Show(itemView, true); Show(secondBtnOn, true); Show(firstBtnOn, false);
                break;
            case "trash_button":
                if (scroll != null) scroll.content = contents[0];
                SelectLabel(0); View(0);
                break;
            case "emblem_button":
                SelectLabel(1); View(1);
                break;
            case "mission_button":
                if (scroll != null) scroll.content = contents[1];
                SelectLabel(2); View(2);
                break;
        }
    }

    public void BannerAdSetActive() => ButtonClick("trash_button");

    private void SelectLabel(int k)
    {
        for (var i = 0; i < switchOnText.Length; i++)
        {
            Show(switchOnText[i], i == k);
            if (i < switchOffText.Length) Show(switchOffText[i], i != k);
        }
    }

    private void View(int k) { for (var i = 0; i < viewControll.Length; i++) Show(viewControll[i], i == k); }

    private static void Show(GameObject? go, bool on) { if (go != null && go.activeSelf != on) go.SetActive(on); }
}
