
namespace SeaSweep.Game.Play;

/// <summary>
/// The treasure chest that now and then floats up with a batch. Bringing it up is still to
/// come; until then a lucky draw shows nothing.
/// </summary>
public class TresureChest : Component
{
    /// <summary>The chest in the sea; while it shows, no second chest is brought up.</summary>
    public GameObject? tresure;

    public virtual void OnTresure() { }
}
