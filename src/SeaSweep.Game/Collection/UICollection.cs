using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Collection;

/// <summary>
/// The collection book: fifteen slots built from the found kinds the server lists, the chance of a
/// special kind after each processing of the hold, and (in its other file) the mission page.
/// Until the book is built its draw finds nothing, so an early processing goes on untouched.
/// </summary>
public partial class UICollection : Component
{
    // The run's services it works with.
    [Resolved] private CollectionManager server = null!;
    [Resolved] private UserInfo player = null!;
    [Resolved] private UserMissionInfo missionCounters = null!;

    /// <summary>The object holding the book carries this tag; the mission slots find it by it.</summary>
    public const string Tag = "Mission";
    public const int CodeBase = 3000;
    /// <summary>One draw in 50000; below 1500 a kind is picked, 100 numbers each (15 kinds, 0.2 % apiece).</summary>
    public const int DrawRange = 50000, DrawFinds = 1500, DrawPerKind = 100;
    public const string PopupIconName = "get_special_trash_pop_icon";

    public List<Net.Collection> collections = new();
    public List<CollectionData> subCollectionDatas = new();
    public List<UICollectionTrash> uiTrashList = new();
    public List<string> arrCollectionCount = new();
    public float trashCount;
    [Needs] public Template collectionTemplate = null!;
    [Needs] public Transform collectionContents = null!;
    [Needs] public GameObject getCollectionPopup = null!;
    /// <summary>The found kind's name in the popup.</summary>
    [Needs] public Text getCollectionName = null!;
    /// <summary>Each kind's picture by its <c>prefab_name</c>.</summary>
    public Func<string, Sprite?>? trash2d;
    /// <summary>Each found kind's name as the book is built: the spawner adds it to the trash that comes.</summary>
    public event Action<string>? FoundKindListed;
    /// <summary>Raised once the book is built, found kinds and all: the first batch of trash comes then.</summary>
    public event Action? Built;
    /// <summary>"found / all" above the slots.</summary>
    [Needs] public Text foundCountText = null!;
    /// <summary>Lays a slot out once it is made (its place in the list, its look).</summary>
    public event Action<int, UICollectionTrash>? onTrashSlotCreated;

    public event Action<List<Net.Collection>>? GetCollection;
    public event Action<List<Mission>>? GetMission;

    public bool isCollectionBuilt { get; private set; }

    /// <summary>
    /// What the next draw gives instead of chance, once (the screen tour's lucky find). The random
    /// service itself cannot be set for it: the particles of the scene draw from it every frame.
    /// </summary>
    internal int? nextDraw;

    /// <summary>The found kinds have come (the book builds itself from them first, then any other listener hears them).</summary>
    public void HandCollection(List<Net.Collection> found) => GetCollection?.Invoke(found);

    /// <summary>The completed missions have come.</summary>
    public void HandMissions(List<Mission> completed) => GetMission?.Invoke(completed);

    // Made as soon as the book exists, so they are there before any answer can arrive.
    protected override void Awake()
    {
        GetCollection += list =>
        {
            collections = list;
            InstantiateCollection();
        };
        GetMission += list =>
        {
            missions = list;
            missionCounters.LoadUserMission();
            InstantiateMission();
        };
    }

    /// <summary>The table once per run: the loader appends on every call, and a second copy would double the book.</summary>
    internal static IEnumerable<T> Table<T>(string path) where T : RawData
    {
        if (!DataManager.Instance.GetDatas<T>().Any()) DataManager.Instance.LoadData<T>(path);
        return DataManager.Instance.GetDatas<T>();
    }

    public void InstantiateCollection()
    {
        var records = Table<CollectionData>(ContentResources.CollectionTable).ToList();
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var slot = NewTrashSlot(i);
            subCollectionDatas.Add(record);
            slot?.SetSilhouetteSprite(record.prefab_name);
            foreach (var found in collections)
            {
                if (found.trash_code != record.index) continue;
                trashCount += 1;
                slot?.Init(record);
                arrCollectionCount.Add(record.index);
                FoundKindListed?.Invoke(record.name);
            }
            if (slot != null) uiTrashList.Add(slot);
        }
        isCollectionBuilt = true;
        ShowFoundCount();
        Built?.Invoke();
    }

    private UICollectionTrash? NewTrashSlot(int i)
    {
        if (collectionTemplate == null || collectionContents == null) return null;
        var go = GameObject.Instantiate(collectionTemplate, collectionContents);
        var slot = go.GetComponent<UICollectionTrash>() ?? go.AddComponent<UICollectionTrash>();
        onTrashSlotCreated?.Invoke(i, slot);
        return slot;
    }

    /// <summary>The chance of a special kind, once per processing of the hold.</summary>
    public virtual void GetCollectionRandom()
    {
        var r = Rng.Range(0, DrawRange);
        if (nextDraw is { } set) { r = set; nextDraw = null; }
        if (r >= DrawFinds) return;
        var k = r / DrawPerKind;
        // Not built yet, or a table shorter than the draw: nothing found, the processing goes on.
        if (k >= subCollectionDatas.Count) return;
        var record = subCollectionDatas[k];
        if (arrCollectionCount.Contains(record.index)) return;
        if (!int.TryParse(record.index, NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return;
        var place = code % CodeBase;
        if (place >= uiTrashList.Count) return;
        server.PostCollection(record.index);
        uiTrashList[place].Init(record);
        arrCollectionCount.Add(record.index);
        ShowFoundCount();
        if (getCollectionPopup != null)
        {
            getCollectionPopup.SetActive(true);
            foreach (var image in getCollectionPopup.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.gameObject.name == PopupIconName) image.sprite = trash2d?.Invoke(record.prefab_name);
            UICollectionTrash.SetText(getCollectionName, record.langIndex_name, record.name);
        }
    }

    public void CloseCollectionFoundPopup() => getCollectionPopup.SetActive(false);

    public float GetTrashCount() => trashCount;

    private void ShowFoundCount()
    {
        if (foundCountText == null) return;
        foundCountText.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", uiTrashList.Count(s => s.isRevealed), uiTrashList.Count);
    }
}
