namespace SeaSweep.Game.Play;

/// <summary>
/// A control over the sea that gives way to trash (the chest's tap area, its health bar): where a
/// piece lies under the pointer the press goes to the piece, so trash floating by can always be taken.
/// </summary>
public sealed class GivesWayToTrash : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screen) => Runtime.Current.Pointer.ObjectUnder(screen) == null;
}
