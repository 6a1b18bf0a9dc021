using SeaSweep.Game.Data;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Collection;

/// <summary>One slot of the book: a silhouette until the kind is found, then its picture, name and description.</summary>
public sealed class UICollectionTrash : Component
{
    public const string SilhouetteSuffix = "sil";

    [Needs] public Text trashName = null!;
    [Needs] public Text trashDesc = null!;
    [Needs] public Image trashImage = null!;
    /// <summary>Looks up the silhouettes by name.</summary>
    public Func<string, Sprite?>? trash2d;
    /// <summary>Looks up the revealed pictures by name.</summary>
    public Func<string, Sprite?>? trashSilhouette;
    /// <summary>Shown while the kind is unknown (the question mark and the "not found yet" line).</summary>
    [Needs] public GameObject unknownMark = null!;
    /// <summary>Shown once the kind is found (the card's bright face).</summary>
    [Needs] public GameObject foundMark = null!;
    public CollectionData? collectionData;

    public bool isRevealed => collectionData != null;

    public static string SilhouetteName(string prefabName) => string.Format("{0}_{1}", prefabName, SilhouetteSuffix);

    public void SetSilhouetteSprite(string prefabName)
    {
        // A missing sprite leaves the image empty.
        if (trashImage != null) trashImage.sprite = trash2d?.Invoke(SilhouetteName(prefabName));
    }

    public void Init(CollectionData data)
    {
        collectionData = data;
        SetText(trashName, data.langIndex_name, data.name);
        SetText(trashDesc, data.langIndex_desc, data.desc);
        if (trashImage != null) trashImage.sprite = trashSilhouette?.Invoke(data.prefab_name);
        unknownMark.SetActive(false);
        foundMark.SetActive(true);
    }

    /// <summary>The text from the table by the record's key (following the language), the record's own Korean text until then.</summary>
    internal static void SetText(Text? text, string key, string fallback)
    {
        if (text == null) return;
        var l = text.gameObject.GetComponent<LocalizeScript>() ?? text.gameObject.AddComponent<LocalizeScript>();
        l.textKey = key;
        text.text = LocalizeScript.Localize(key) ?? fallback;
        if (text.text.Length == 0) text.text = fallback;
    }
}
