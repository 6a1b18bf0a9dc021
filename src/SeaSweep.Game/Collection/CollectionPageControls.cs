namespace SeaSweep.Game.Collection;

/// <summary>The collection page's own controls, on the page's root: its halves and the book's three tabs (the strip's menu bar leads there and back).</summary>
public sealed class CollectionPageControls : Component
{
    public Button? BookTab, EmblemTab, MissionTab;
    /// <summary>The switch between the page's halves: the book and the player's items.</summary>
    public Button? CollectionHalf, ItemHalf;
    public GameObject? BookView, EmblemView, MissionView, ItemView;
    [Needs] public UICollection Book = null!;
    [Needs] public ScrollTapSelect EmblemTabs = null!;
    /// <summary>The confirm buttons of the found notice and of the mission notice (when the page built it).</summary>
    public Button? FoundOk, MissionOk;
}
