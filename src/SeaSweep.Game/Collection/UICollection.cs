
namespace SeaSweep.Game.Collection;

/// <summary>
/// The collection book. Until the book is built its chance draw finds nothing, so processing the
/// hold goes on untouched.
/// </summary>
public class UICollection : Component
{
    /// <summary>The chance of a special kind after each processing of the hold.</summary>
    public virtual void GetCollectionRandom() { }

    /// <summary>A dolphin, a shooting-star shower or a flock was summoned: the matching mission slot refreshes.</summary>
    public virtual void SetDolphinAmount() { }
    public virtual void SetMeteorAmount() { }
    public virtual void SetBirdsAmount() { }
}
