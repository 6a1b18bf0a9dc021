using SeaSweep.Game.Services;

namespace SeaSweep.Game.Shop;

/// <summary>A row of tabs, each showing its own view; the chosen tab takes the bright look.</summary>
public sealed class ShopTabs : Component
{
    [Needs] public Button[] tabs = [];
    [Needs] public GameObject?[] views = [];
    public Sprite? onSprite, offSprite;
    public int selected { get; private set; } = -1;
    public event Action<int>? changed;

    protected override void Awake()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var k = i;
            tabs[i].onClick.AddListener(() =>
            {
                if (k != selected) SoundManager.Instance?.PlayBtnSound();
                Select(k);
            });
        }
        if (selected < 0 && tabs.Length > 0) Select(0);
    }

    public void Select(int k)
    {
        selected = k;
        for (var i = 0; i < views.Length; i++) if (views[i] is { } v && v.activeSelf != (i == k)) v.SetActive(i == k);
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].GetComponent<Image>() is { } img) img.sprite = i == k ? onSprite : offSprite;
        changed?.Invoke(k);
    }
}
