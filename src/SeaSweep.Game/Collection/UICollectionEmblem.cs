namespace SeaSweep.Game.Collection;

/// <summary>One emblem: its picture and its information box, each shown and hidden by a button.</summary>
public sealed class UICollectionEmblem : Component
{
    [Needs] public GameObject Emblem = null!;
    [Needs] public GameObject EmblemInfo = null!;

    public void ActiveEmblem() => Emblem.SetActive(true);
    public void InactiveEmblem() => Emblem.SetActive(false);
    public void ActiveEmblemInfo() => EmblemInfo.SetActive(true);
    public void InactiveEmblemInfo() => EmblemInfo.SetActive(false);
}
