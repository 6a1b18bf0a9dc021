using System.Numerics;
namespace SeaSweep.Game.Shop;

/// <summary>
/// Lays the children of a list out in rows of <see cref="columns"/> cells, top down, and tells the
/// scroll view around it how long the list has grown.
/// </summary>
public sealed class ItemGrid : Component
{
    public int columns = 3;
    public Vector2 cell = new(330, 430);
    public float top;
    [Needs] public ScrollRect scroll = null!;
    /// <summary>Shown while the list is empty.</summary>
    [Needs] public GameObject emptyNote = null!;

    public void Arrange()
    {
        var shown = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.gameObject.isDestroyed) continue;
            int row = shown / columns, col = shown % columns;
            float x = (col - (columns - 1) / 2f) * cell.X;
            child.localPosition = new Vector3(x, top - cell.Y / 2 - row * cell.Y, 0);
            shown++;
        }
        emptyNote.SetActive(shown == 0);
        if (scroll != null) scroll.contentLength = (shown + columns - 1) / columns * cell.Y + 40;
    }
}
