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
    public string[] FirstMissionSetting = { "1000", "1004", "1006", "1011", "1015", "1016", "1019", "1022" };

    public List<Mission> CompletedMissions = new();
    public List<MissionData> ShownMissions = new();
    public List<MissionData> MissionTable = new();
    public Template? MissionTemplate;
    public Transform? MissionContents;
    /// <summary>Lays a mission slot out once it is made (its place, its chain's icon).</summary>
    public event Action<int, UICollectionMission>? OnMissionSlotCreated;

    public UICollectionMission? MissionCushion, MissionGC, MissionCycle, MissionAds, MissionVIP, MissionDolphin, MissionMeteor, MissionBirds;

    public bool IsMissionBuilt { get; private set; }

    // The progress values last shown, so the bars follow the counters while the scene runs.
    private readonly float[] shown = new float[SlotCount];

    public UICollectionMission? Slot(int i) => i switch
    {
        CushionSlot => MissionCushion, CollectionSlot => MissionGC, CycleSlot => MissionCycle, AdsSlot => MissionAds,
        VipSlot => MissionVIP, DolphinSlot => MissionDolphin, MeteorSlot => MissionMeteor, BirdsSlot => MissionBirds, _ => null,
    };

    /// <summary>The chain a mission code belongs to (its slot), or -1 for a code outside the chains.</summary>
    public int SlotOfCode(int code)
    {
        if (code < FirstMissionCode || code > LastMissionCode) return -1;
        var slot = -1;
        for (var i = 0; i < FirstMissionSetting.Length; i++)
            if (int.TryParse(FirstMissionSetting[i], out var first) && code >= first) slot = i;
        return slot;
    }

    /// <summary>What a chain's bar measures; the special mission has none.</summary>
    public float Progress(int slot) => slot switch
    {
        CushionSlot => player.GetCushion(),
        CollectionSlot => TrashCount,
        CycleSlot => player.TotalAmount,
        AdsSlot => player.GetAds(),
        DolphinSlot => missionCounters.GetMissionDolphinCount(),
        MeteorSlot => missionCounters.GetmMissionMeteorCount(),
        BirdsSlot => missionCounters.GetMissionBirdsCount(),
        _ => 0,
    };

    public void InstantiateMission()
    {
        MissionTable = Table<MissionData>(ContentResources.MissionTable).ToList();
        var slots = new UICollectionMission?[SlotCount];
        for (var i = 0; i < SlotCount && i < FirstMissionSetting.Length; i++)
        {
            if (MissionTemplate == null || MissionContents == null) break;
            var go = GameObject.Instantiate(MissionTemplate, MissionContents);
            var slot = go.GetComponent<UICollectionMission>() ?? go.AddComponent<UICollectionMission>();
            OnMissionSlotCreated?.Invoke(i, slot);
            var first = MissionTable.FirstOrDefault(m => m.Index == FirstMissionSetting[i]);
            if (first != null) slot.Init(first);
            slots[i] = slot;
        }
        MissionCushion = slots[CushionSlot]; MissionGC = slots[CollectionSlot]; MissionCycle = slots[CycleSlot]; MissionAds = slots[AdsSlot];
        MissionVIP = slots[VipSlot]; MissionDolphin = slots[DolphinSlot]; MissionMeteor = slots[MeteorSlot]; MissionBirds = slots[BirdsSlot];
        SetMissionGauges();
        ShownMissions = MissionTable.ToList();
        SetMissionInfo();
        IsMissionBuilt = true;
    }

    public void SetMissionInfo()
    {
        for (var i = 0; i < ShownMissions.Count; i++)
        {
            var record = ShownMissions[i];
            foreach (var done in CompletedMissions)
            {
                if (done.MissionCode != record.Index) continue;
                if (!int.TryParse(record.Index, out var code)) continue;
                var s = SlotOfCode(code);
                var slot = Slot(s);
                if (slot == null) continue;
                if (record.Index == UICollectionMission.OneCountCode)
                {
                    slot.SetOneCountMission();
                    slot.Init(record);
                }
                else if (slot.MissionEnd.Contains(record.Index))
                {
                    slot.LastMissionsInit(record);
                    RefreshSlot(s);
                }
                else if (i + 1 < ShownMissions.Count)
                {
                    slot.Init(ShownMissions[i + 1]);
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
        if (!IsMissionBuilt) return;
        for (var i = 0; i < SlotCount; i++)
        {
            if (i == VipSlot || Slot(i) is not { } s || s.IsFinished) continue;
            if (Progress(i) != shown[i]) RefreshSlot(i);
        }
    }
}
