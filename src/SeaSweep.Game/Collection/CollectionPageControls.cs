namespace SeaSweep.Game.Collection;

/// <summary>The collection page's own controls, on the page's root: its three tabs and the way there and back.</summary>
public sealed class CollectionPageControls : Component
{
    public Button? openButton;
    public Button? backButton;
    public Button? bookTab, emblemTab, missionTab;
    public GameObject? bookView, emblemView, missionView;
    public UICollection? book;
    public ScrollTapSelect? emblemTabs;
}
