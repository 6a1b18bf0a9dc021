namespace SeaSweep.Game.Play;

/// <summary>
/// The chest's tap area gives way to trash: where a piece lies under the pointer the press goes to
/// the piece, so trash floating by the chest can always be taken.
/// </summary>
public sealed class ChestTapArea : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screen) => Runtime.Current.pointer.ObjectUnder(screen) == null;
}
