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
    [Resolved] private ServerCalls server = null!;
    [Resolved] private UserInfo player = null!;
    [Resolved] private UserMissionInfo missionCounters = null!;

    /// <summary>The object holding the book carries this tag; the mission slots find it by it.</summary>
    public const string ObjectTag = "Mission";
    public const int CodeBase = 3000;
    /// <summary>One draw in 50000; below 1500 a kind is picked, 100 numbers each (15 kinds, 0.2 % apiece).</summary>
    public const int DrawRange = 50000, DrawFinds = 1500, DrawPerKind = 100;
    public const string PopupIconName = "get_special_trash_pop_icon";

    public List<Net.Collection> Collections = new();
    public List<CollectionData> SubCollectionData = new();
    public List<UICollectionTrash> UiTrashList = new();
    public List<string> ArrCollectionCount = new();
    public float TrashCount;
    [Needs] public Template CollectionTemplate = null!;
    [Needs] public Transform CollectionContents = null!;
    [Needs] public GameObject GetCollectionPopup = null!;
    /// <summary>The found kind's name in the popup.</summary>
    [Needs] public Text GetCollectionName = null!;
    /// <summary>Each kind's picture by its <c>prefab_name</c>.</summary>
    public Func<string, Sprite?>? Trash2d;
    /// <summary>Each found kind's name as the book is built: the spawner adds it to the trash that comes.</summary>
    public event Action<string>? FoundKindListed;
    /// <summary>Raised once the book is built, found kinds and all: the first batch of trash comes then.</summary>
    public event Action? Built;
    /// <summary>"found / all" above the slots.</summary>
    [Needs] public Text FoundCountText = null!;
    /// <summary>Lays a slot out once it is made (its place in the list, its look).</summary>
    public event Action<int, UICollectionTrash>? OnTrashSlotCreated;

    public event Action<List<Net.Collection>>? GetCollection;
    public event Action<List<Mission>>? GetMission;

    public bool IsCollectionBuilt { get; private set; }

    /// <summary>
    /// What the next draw gives instead of chance, once (the screen tour's lucky find). The random
    /// service itself cannot be set for it: the particles of the scene draw from it every frame.
    /// </summary>
    internal int? NextDraw;

    /// <summary>The found kinds have come (the book builds itself from them first, then any other listener hears them).</summary>
    public void HandCollection(List<Net.Collection> found) => GetCollection?.Invoke(found);

    /// <summary>The completed missions have come.</summary>
    public void HandMissions(List<Mission> completed) => GetMission?.Invoke(completed);

    // Made as soon as the book exists, so they are there before any answer can arrive.
    protected override void Awake()
    {
        GetCollection += list =>
        {
            Collections = list;
            InstantiateCollection();
        };
        GetMission += list =>
        {
            CompletedMissions = list;
            missionCounters.LoadUserMission();
            InstantiateMission();
        };
    }

    /// <summary>The table once per run: the loader appends on every call, and a second copy would double the book.</summary>
    internal static IEnumerable<T> Table<T>(string path) where T : RawData
    {
        if (!DataManager.Instance.GetData<T>().Any()) DataManager.Instance.LoadData<T>(path);
        return DataManager.Instance.GetData<T>();
    }

    public void InstantiateCollection()
    {
        var records = Table<CollectionData>(ContentResources.CollectionTable).ToList();
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var slot = NewTrashSlot(i);
            SubCollectionData.Add(record);
            slot?.SetSilhouetteSprite(record.PrefabName);
            foreach (var found in Collections)
            {
                if (found.TrashCode != record.Index) continue;
                TrashCount += 1;
                slot?.Init(record);
                ArrCollectionCount.Add(record.Index);
                FoundKindListed?.Invoke(record.Name);
            }
            if (slot != null) UiTrashList.Add(slot);
        }
        IsCollectionBuilt = true;
        ShowFoundCount();
        Built?.Invoke();
    }

    private UICollectionTrash? NewTrashSlot(int i)
    {
        if (CollectionTemplate == null || CollectionContents == null) return null;
        var go = GameObject.Instantiate(CollectionTemplate, CollectionContents);
        var slot = go.GetComponent<UICollectionTrash>() ?? go.AddComponent<UICollectionTrash>();
        OnTrashSlotCreated?.Invoke(i, slot);
        return slot;
    }

    /// <summary>The chance of a special kind, once per processing of the hold.</summary>
    public virtual void GetCollectionRandom()
    {
        var r = Rng.Range(0, DrawRange);
        if (NextDraw is { } set) { r = set; NextDraw = null; }
        if (r >= DrawFinds) return;
        var k = r / DrawPerKind;
        // Not built yet, or a table shorter than the draw: nothing found, the processing goes on.
        if (k >= SubCollectionData.Count) return;
        var record = SubCollectionData[k];
        if (ArrCollectionCount.Contains(record.Index)) return;
        if (!int.TryParse(record.Index, NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return;
        var place = code % CodeBase;
        if (place >= UiTrashList.Count) return;
        server.PostCollection(record.Index);
        UiTrashList[place].Init(record);
        ArrCollectionCount.Add(record.Index);
        ShowFoundCount();
        if (GetCollectionPopup != null)
        {
            GetCollectionPopup.SetActive(true);
            foreach (var image in GetCollectionPopup.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.GameObject.Name == PopupIconName) image.Sprite = Trash2d?.Invoke(record.PrefabName);
            UICollectionTrash.SetText(GetCollectionName, record.LangIndexName, record.Name);
        }
    }

    public void CloseCollectionFoundPopup() => GetCollectionPopup.SetActive(false);

    public float GetTrashCount() => TrashCount;

    private void ShowFoundCount()
    {
        if (FoundCountText == null) return;
        FoundCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", UiTrashList.Count(s => s.IsRevealed), UiTrashList.Count);
    }
}
