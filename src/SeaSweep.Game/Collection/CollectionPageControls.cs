namespace SeaSweep.Game.Collection;

/// <summary>The collection page's own controls, on the page's root: its halves, the book's three tabs and the way there and back.</summary>
public sealed class CollectionPageControls : Component
{
    public Button? openButton;
    public Button? backButton;
    public Button? bookTab, emblemTab, missionTab;
    /// <summary>The switch between the page's halves: the book and the player's items.</summary>
    public Button? collectionHalf, itemHalf;
    public GameObject? bookView, emblemView, missionView, itemView;
    public UICollection? book;
    public ScrollTapSelect? emblemTabs;
    /// <summary>The confirm buttons of the found notice and of the mission notice (when the page built it).</summary>
    public Button? foundOk, missionOk;
}
