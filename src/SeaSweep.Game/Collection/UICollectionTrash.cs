using SeaSweep.Game.Data;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Collection;

/// <summary>One slot of the book: a silhouette until the kind is found, then its picture, name and description.</summary>
public sealed class UICollectionTrash : Component
{
    public const string SilhouetteSuffix = "sil";

    [Needs] public Text TrashName = null!;
    [Needs] public Text TrashDesc = null!;
    [Needs] public Image TrashImage = null!;
    /// <summary>Looks up the silhouettes by name.</summary>
    public Func<string, Sprite?>? Trash2d;
    /// <summary>Looks up the revealed pictures by name.</summary>
    public Func<string, Sprite?>? TrashSilhouette;
    /// <summary>Shown while the kind is unknown (the question mark and the "not found yet" line).</summary>
    [Needs] public GameObject UnknownMark = null!;
    /// <summary>Shown once the kind is found (the card's bright face).</summary>
    [Needs] public GameObject FoundMark = null!;
    public CollectionData? CollectionData;

    public bool IsRevealed => CollectionData != null;

    public static string SilhouetteName(string prefabName) => string.Format("{0}_{1}", prefabName, SilhouetteSuffix);

    public void SetSilhouetteSprite(string prefabName)
    {
        // A missing sprite leaves the image empty.
        if (TrashImage != null) TrashImage.Sprite = Trash2d?.Invoke(SilhouetteName(prefabName));
    }

    public void Init(CollectionData data)
    {
        CollectionData = data;
        SetText(TrashName, data.LangIndexName, data.Name);
        SetText(TrashDesc, data.LangIndexDesc, data.Desc);
        if (TrashImage != null) TrashImage.Sprite = TrashSilhouette?.Invoke(data.PrefabName);
        UnknownMark.SetActive(false);
        FoundMark.SetActive(true);
    }

    /// <summary>The text from the table by the record's key (following the language), the record's own Korean text until then.</summary>
    internal static void SetText(Text? text, string key, string fallback)
    {
        if (text == null) return;
        var l = text.GameObject.GetComponent<LocalizeScript>() ?? text.GameObject.AddComponent<LocalizeScript>();
        l.TextKey = key;
        text.Value = LocalizeScript.Localize(key) ?? fallback;
        if (text.Value.Length == 0) text.Value = fallback;
    }
}
