namespace SeaSweep.Game.Collection;

/// <summary>The emblem page's two tabs: each shows one content of the scroll view and hides the other.</summary>
public sealed class ScrollTapSelect : Component
{
    public const string UserContents = "Emblem_Contents_User";
    public const string SeasonContents = "Emblem_Contents_Season";

    // Found by the component itself unless the scene gives one.
    public ScrollRect? Scroll;
    public List<GameObject> ContentSizeFitters = new();
    [Needs] public Button?[] Buttons = new Button?[2];
    /// <summary>Called with the tab chosen (0 or 1), so the tabs can show which one is on.</summary>
    public event Action<int>? OnSelected;

    private bool registered;

    protected override void Start()
    {
        Scroll ??= GetComponent<ScrollRect>();
        if (registered) return;
        registered = true;
        if (Buttons.Length > 0) Buttons[0]?.OnClick.AddListener(() => { Select(UserContents); OnSelected?.Invoke(0); });
        if (Buttons.Length > 1) Buttons[1]?.OnClick.AddListener(() => { Select(SeasonContents); OnSelected?.Invoke(1); });
    }

    public void Select(string contentName)
    {
        foreach (var content in ContentSizeFitters)
        {
            if (content.Name == contentName)
            {
                if (!content.ActiveSelf) content.SetActive(true);
                if (Scroll != null)
                {
                    Scroll.SetScroll(0);
                    Scroll.Content = content.Transform;
                }
            }
            else
            {
                content.SetActive(false);
            }
        }
    }
}
