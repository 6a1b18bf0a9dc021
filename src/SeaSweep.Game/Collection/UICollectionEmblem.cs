namespace SeaSweep.Game.Collection;

/// <summary>One emblem: its picture and its information box, each shown and hidden by a button.</summary>
public sealed class UICollectionEmblem : Component
{
    [Needs] public GameObject emblem = null!;
    [Needs] public GameObject emblemInfo = null!;

    public void ActiveEmblem() => emblem.SetActive(true);
    public void InactiveEmblem() => emblem.SetActive(false);
    public void ActiveEmblemInfo() => emblemInfo.SetActive(true);
    public void InactiveEmblemInfo() => emblemInfo.SetActive(false);
}
