namespace SeaSweep.Game.Collection;

/// <summary>The collection page's own controls, on the page's root: its halves and the book's three tabs (the strip's menu bar leads there and back).</summary>
public sealed class CollectionPageControls : Component
{
    public Button? bookTab, emblemTab, missionTab;
    /// <summary>The switch between the page's halves: the book and the player's items.</summary>
    public Button? collectionHalf, itemHalf;
    public GameObject? bookView, emblemView, missionView, itemView;
    [Needs] public UICollection book = null!;
    [Needs] public ScrollTapSelect emblemTabs = null!;
    /// <summary>The confirm buttons of the found notice and of the mission notice (when the page built it).</summary>
    public Button? foundOk, missionOk;
}
