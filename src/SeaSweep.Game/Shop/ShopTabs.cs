/*
 * Pressing a tab or calling Select turns on the view at that index, turns the others off and swaps
 * the tab sprites, then raises Changed. Awake wires the buttons and picks tab 0 if nothing is
 * selected yet.
 */
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Shop;

/// <summary>A row of tabs, each showing its own view; the chosen tab takes the bright look.</summary>
public sealed class ShopTabs : Component
{
    [Needs] public Button[] Tabs = [];
    [Needs] public GameObject?[] Views = [];
    public Sprite? OnSprite, OffSprite;
    public int Selected { get; private set; } = -1;
    public event Action<int>? Changed;

    protected override void Awake()
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared, so every press would
            // otherwise select Tabs.Length.
            var k = i;
            Tabs[i].OnClick.AddListener(() =>
            {
                if (k != Selected) SoundManager.Instance?.PlayBtnSound();
                Select(k);
            });
        }
        if (Selected < 0 && Tabs.Length > 0) Select(0);
    }

    public void Select(int k)
    {
        Selected = k;
        for (var i = 0; i < Views.Length; i++) if (Views[i] is { } v && v.ActiveSelf != (i == k)) v.SetActive(i == k);
        for (var i = 0; i < Tabs.Length; i++)
            if (Tabs[i].GetComponent<Image>() is { } img) img.Sprite = i == k ? OnSprite : OffSprite;
        Changed?.Invoke(k);
    }
}
