using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Collection;

/// <summary>The mission page: eight slots, one per chain, moved past what the server lists as completed.</summary>
public partial class UICollection
{
    public const int SlotCount = 8;
    public const int CushionSlot = 0, CollectionSlot = 1, CycleSlot = 2, AdsSlot = 3, VipSlot = 4, DolphinSlot = 5, MeteorSlot = 6, BirdsSlot = 7;
    public const int FirstMissionCode = 1000, LastMissionCode = 1024;

    /// <summary>The first mission of each chain, in slot order.</summary>
    public string[] firstMissionSetting = { "1000", "1004", "1006", "1011", "1015", "1016", "1019", "1022" };

    public List<Mission> missions = new();
    public List<MissionData> missionDatas = new();
    public List<MissionData> missionData = new();
    public Template? missionTemplate;
    public Transform? missionContents;
    /// <summary>Lays a mission slot out once it is made (its place, its chain's icon).</summary>
    public event Action<int, UICollectionMission>? onMissionSlotCreated;

    public UICollectionMission? missionCushion, missionGC, missionCycle, missionAds, missionVIP, missionDolphin, missionMeteor, missionBirds;

    public bool isMissionBuilt { get; private set; }

    // The progress values last shown, so the bars follow the counters while the scene runs.
    private readonly float[] shown = new float[SlotCount];

    public UICollectionMission? Slot(int i) => i switch
    {
        CushionSlot => missionCushion, CollectionSlot => missionGC, CycleSlot => missionCycle, AdsSlot => missionAds,
        VipSlot => missionVIP, DolphinSlot => missionDolphin, MeteorSlot => missionMeteor, BirdsSlot => missionBirds, _ => null,
    };

    /// <summary>The chain a mission code belongs to (its slot), or -1 for a code outside the chains.</summary>
    public int SlotOfCode(int code)
    {
        if (code < FirstMissionCode || code > LastMissionCode) return -1;
        var slot = -1;
        for (var i = 0; i < firstMissionSetting.Length; i++)
            if (int.TryParse(firstMissionSetting[i], out var first) && code >= first) slot = i;
        return slot;
    }

    /// <summary>What a chain's bar measures; the special mission has none.</summary>
    public float Progress(int slot) => slot switch
    {
        CushionSlot => player.GetCushion(),
        CollectionSlot => trashCount,
        CycleSlot => player.total_amount,
        AdsSlot => player.GetAds(),
        DolphinSlot => missionCounters.GetMissionDolphinCount(),
        MeteorSlot => missionCounters.GetmMissionMeteorCount(),
        BirdsSlot => missionCounters.GetMissionBirdsCount(),
        _ => 0,
    };

    public void InstantiateMission()
    {
        missionData = Table<MissionData>(ContentResources.MissionTable).ToList();
        var slots = new UICollectionMission?[SlotCount];
        for (var i = 0; i < SlotCount && i < firstMissionSetting.Length; i++)
        {
            if (missionTemplate == null || missionContents == null) break;
            var go = GameObject.Instantiate(missionTemplate, missionContents);
            var slot = go.GetComponent<UICollectionMission>() ?? go.AddComponent<UICollectionMission>();
            onMissionSlotCreated?.Invoke(i, slot);
            var first = missionData.FirstOrDefault(m => m.index == firstMissionSetting[i]);
            if (first != null) slot.Init(first);
            slots[i] = slot;
        }
        missionCushion = slots[CushionSlot]; missionGC = slots[CollectionSlot]; missionCycle = slots[CycleSlot]; missionAds = slots[AdsSlot];
        missionVIP = slots[VipSlot]; missionDolphin = slots[DolphinSlot]; missionMeteor = slots[MeteorSlot]; missionBirds = slots[BirdsSlot];
        SetMissionGauges();
        missionDatas = missionData.ToList();
        SetMissionInfo();
        isMissionBuilt = true;
    }

    public void SetMissionInfo()
    {
        for (var i = 0; i < missionDatas.Count; i++)
        {
            var record = missionDatas[i];
            foreach (var done in missions)
            {
                if (done.mission_code != record.index) continue;
                if (!int.TryParse(record.index, out var code)) continue;
                var s = SlotOfCode(code);
                var slot = Slot(s);
                if (slot == null) continue;
                if (record.index == UICollectionMission.OneCountCode)
                {
                    slot.SetOneCountMission();
                    slot.Init(record);
                }
                else if (slot.missionEnd.Contains(record.index))
                {
                    slot.LastMissionsInit(record);
                    RefreshSlot(s);
                }
                else if (i + 1 < missionDatas.Count)
                {
                    slot.Init(missionDatas[i + 1]);
                    RefreshSlot(s);
                }
            }
        }
    }

    public void SetMissionGauges()
    {
        SetAdsGauge();
        SetCushionGauge();
        SetCollectionGauge();
        SetTrashAmount();
        SetDolphinAmount();
        SetMeteorAmount();
        SetBirdsAmount();
    }

    public void SetCushionGauge() => RefreshSlot(CushionSlot);
    public void SetCollectionGauge() => RefreshSlot(CollectionSlot);
    public void SetTrashAmount() => RefreshSlot(CycleSlot);
    public void SetAdsGauge() => RefreshSlot(AdsSlot);
    public void SetDolphinAmount() => RefreshSlot(DolphinSlot);
    public void SetMeteorAmount() => RefreshSlot(MeteorSlot);
    public void SetBirdsAmount() => RefreshSlot(BirdsSlot);

    /// <summary>A slot's bar and goal text from its chain's progress value (the special mission has none).</summary>
    public void RefreshSlot(int slot)
    {
        if (slot == VipSlot || Slot(slot) is not { } s) return;
        var v = Progress(slot);
        shown[slot] = v;
        s.MissionAmount(v);
    }

    /// <summary>The slot a mission slot sits in, for refreshing it after a claim.</summary>
    public void RefreshSlot(UICollectionMission slot)
    {
        for (var i = 0; i < SlotCount; i++)
            if (ReferenceEquals(Slot(i), slot)) RefreshSlot(i);
    }

    protected override void Update()
    {
        // Cushions, trash and advertisements are counted while the scene runs; the bars follow.
        if (!isMissionBuilt) return;
        for (var i = 0; i < SlotCount; i++)
        {
            if (i == VipSlot || Slot(i) is not { } s || s.IsFinished) continue;
            if (Progress(i) != shown[i]) RefreshSlot(i);
        }
    }
}
