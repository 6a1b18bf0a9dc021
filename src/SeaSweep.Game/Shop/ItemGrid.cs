using System.Numerics;
namespace SeaSweep.Game.Shop;

/// <summary>
/// Lays the children of a list out in rows of <see cref="Columns"/> cells, top down, and tells the
/// scroll view around it how long the list has grown.
/// </summary>
public sealed class ItemGrid : Component
{
    public int Columns = 3;
    public Vector2 Cell = new(330, 430);
    public float Top;
    [Needs] public ScrollRect Scroll = null!;
    /// <summary>Shown while the list is empty.</summary>
    [Needs] public GameObject EmptyNote = null!;

    public void Arrange()
    {
        var shown = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.IsDestroyed) continue;
            int row = shown / Columns, col = shown % Columns;
            float x = (col - (Columns - 1) / 2f) * Cell.X;
            child.LocalPosition = new Vector3(x, Top - Cell.Y / 2 - row * Cell.Y, 0);
            shown++;
        }
        EmptyNote.SetActive(shown == 0);
        if (Scroll != null) Scroll.ContentLength = (shown + Columns - 1) / Columns * Cell.Y + 40;
    }
}
