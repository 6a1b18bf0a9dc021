
namespace SeaSweep.Game.Play;

/// <summary>
/// Brings a batch of trash onto the water, one piece per spawn point, from a pool of regular
/// kinds plus the special kinds the player owns; now and then the treasure chest comes up too.
/// </summary>
public sealed class GarbageRespawn : Component
{
    public const string TrashTag = "Trash";
    public const int ChestChanceBelow = 3;

    /// <summary>The special kinds, by their place in <see cref="CollectionTrash"/>.</summary>
    public static readonly string[] CollectionNames =
    {
        "양말", "짝짝이 이어폰", "클린킹", "핸드폰 충전기", "돌핀 도넛", "HerSea's", "애플폰", "TW비통",
        "일회용마스크", "에너지드링크", "농구화", "고블린 인형", "이온 음료", "별다방컵", "코로나 백신통",
    };

    [Needs] public Transform[] RespawnPosition = Array.Empty<Transform>();
    public List<Template> Trash = new();
    public List<Template?> CollectionTrash = new();
    [Needs] public TreasureChest TreasureChest = null!;

    public void FindTrash()
    {
        if (GameObject.FindWithTag(TrashTag) != null) return;
        if (Trash.Count > 0)
        {
            foreach (var point in RespawnPosition)
            {
                var template = Trash[Rng.Range(0, Trash.Count)];
                // Built under the spawn point, so the template's own placement is relative to it.
                GameObject.Instantiate(template, point);
            }
        }
        var draw = Rng.Range(0, 100);
        if (draw < ChestChanceBelow && TreasureChest != null && !(TreasureChest.Treasure?.ActiveSelf ?? false))
            TreasureChest.OnTreasure();
    }

    public void SetTrashCollection(string itemName)
    {
        for (var i = 0; i < CollectionNames.Length; i++)
        {
            if (CollectionNames[i] != itemName) continue;
            // A position the scene left empty adds nothing.
            if (i < CollectionTrash.Count && CollectionTrash[i] is { } template) Trash.Add(template);
        }
    }
}
