namespace SeaSweep.Game.Collection;

/// <summary>The emblem page's two tabs: each shows one content of the scroll view and hides the other.</summary>
public sealed class ScrollTapSelect : Component
{
    public const string UserContents = "Emblem_Contents_User";
    public const string SeasonContents = "Emblem_Contents_Season";

    // Found by the component itself unless the scene gives one.
    public ScrollRect? scroll;
    public List<GameObject> contentSizeFitters = new();
    [Needs] public Button?[] buttons = new Button?[2];
    /// <summary>Called with the tab chosen (0 or 1), so the tabs can show which one is on.</summary>
    public event Action<int>? onSelected;

    private bool registered;

    protected override void Start()
    {
        scroll ??= GetComponent<ScrollRect>();
        if (registered) return;
        registered = true;
        if (buttons.Length > 0) buttons[0]?.onClick.AddListener(() => { Select(UserContents); onSelected?.Invoke(0); });
        if (buttons.Length > 1) buttons[1]?.onClick.AddListener(() => { Select(SeasonContents); onSelected?.Invoke(1); });
    }

    public void Select(string contentName)
    {
        foreach (var content in contentSizeFitters)
        {
            if (content.name == contentName)
            {
                if (!content.activeSelf) content.SetActive(true);
                if (scroll != null)
                {
                    scroll.SetScroll(0);
                    scroll.content = content.transform;
                }
            }
            else
            {
                content.SetActive(false);
            }
        }
    }
}
