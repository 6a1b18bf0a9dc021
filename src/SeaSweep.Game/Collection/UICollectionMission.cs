using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Collection;

/// <summary>
/// One mission slot: the chain's current mission, its bar and goal text, and the reward button
/// that pays once the bar is full and moves the slot on to the chain's next mission.
/// </summary>
public sealed class UICollectionMission : Component
{
    // The run's services it works with.
    [Resolved] private ServerCalls server = null!;

    public const string OneCountCode = "1015";

    /// <summary>The one-count missions (complete only when the server lists them).</summary>
    public string[] MissionSetting = { OneCountCode };
    /// <summary>The codes that end a chain.</summary>
    public string[] MissionEnd = { "1003", "1005", "1010", "1014", "1015", "1018", "1021", "1024" };

    public float CurrentMissionAmount;
    public float OneCountMission;
    [Needs] public Button RewardBtn = null!;
    [Needs] public Text MissionName = null!;
    [Needs] public Text MissionDesc = null!;
    [Needs] public Text? GoalAmount;
    [Needs] public Text RewardAmount = null!;
    public int MaxMissionAmount;
    [Needs] public Image Gauge = null!;
    [Needs] public GameObject MissionComplete = null!;
    public MissionData? MyMissionData;
    public UICollection? UiCollection;
    // Found by the component itself unless the scene gives one.
    public PopupController? PopupController;

    /// <summary>The reward button's face and its two looks: waiting for the goal, ready to claim.</summary>
    [Needs] public Image RewardFace = null!;
    public Sprite? WaitingLook, ReadyLook;
    /// <summary>The "claim" caption, shown only while the reward can be taken.</summary>
    [Needs] public GameObject ClaimLabel = null!;

    /// <summary>Told which mission was just paid, before the notice opens (the notice shows its reward).</summary>
    public event Action<MissionData>? OnRewarded;

    private bool soundAttached;

    public bool IsFinished => MissionComplete is { ActiveSelf: true };
    public bool IsClaimable => Gauge != null && Gauge.FillAmount == 1f && !IsFinished;

    protected override void Awake() => AttachSound();

    private void AttachSound()
    {
        if (soundAttached || RewardBtn == null) return;
        soundAttached = true;
        RewardBtn.OnClick.AddListener(() => SoundManager.Instance?.PlayBtnSound());
    }

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string General(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public void Init(MissionData record)
    {
        AttachSound();
        MyMissionData = record;
        UICollectionTrash.SetText(MissionName, record.LangIndexName, record.MissionName);
        UICollectionTrash.SetText(MissionDesc, record.LangIndexDesc, record.MissionDesc);
        if (RewardAmount != null) RewardAmount.Value = Whole(record.MissionReward);
        if (GoalAmount != null) GoalAmount.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", General(CurrentMissionAmount), record.MissionAmount);
        if (MissionSetting.Contains(record.Index))
        {
            GoalAmount?.GameObject.SetActive(false);
            SetBar(OneCountMission);
            if (Gauge != null && Gauge.FillAmount == 1f) MissionComplete.SetActive(true);
        }
        MaxMissionAmount = record.MissionAmount;
        UiCollection ??= GameObject.FindWithTag(UICollection.ObjectTag)?.GetComponent<UICollection>();
        PopupController ??= GameObject.FindWithTag("PopUp")?.GetComponent<PopupController>();
        ShowClaim();
    }

    public void MissionAmount(float value)
    {
        SetBar(MaxMissionAmount > 0 ? Math.Clamp(value / MaxMissionAmount, 0f, 1f) : 1f);
        if (GoalAmount != null) GoalAmount.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", General(value), MaxMissionAmount);
    }

    public void LastMissionsInit(MissionData record)
    {
        if (!MissionEnd.Contains(record.Index)) return;
        MyMissionData = record;
        UICollectionTrash.SetText(MissionName, record.LangIndexName, record.MissionName);
        UICollectionTrash.SetText(MissionDesc, record.LangIndexDesc, record.MissionDesc);
        if (RewardAmount != null) RewardAmount.Value = Whole(record.MissionReward);
        MaxMissionAmount = record.MissionAmount;
        if (GoalAmount != null) GoalAmount.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", record.MissionAmount, record.MissionAmount);
        SetBar(1f);
        MissionComplete.SetActive(true);
        ShowClaim();
    }

    public void SetOneCountMission() => OneCountMission = 1;

    /// <summary>True from the press until the server's answer to the claim: a second press claims nothing more.</summary>
    public bool Claiming { get; private set; }

    public void RewardMission()
    {
        if (Gauge == null || Gauge.FillAmount != 1f || MyMissionData == null) return;
        // The completion mark sits over the button; a press that still reaches it pays nothing again.
        if (IsFinished || Claiming) return;
        // The server pays the reward; without it nothing is paid, and the sign says why.
        if (!ServerConnect.LinkUp) { ServerConnect.Channel.SayLinkNeeded(LangKey.MissionNeedsLink); return; }
        _ = Claim(MyMissionData);
    }

    /// <summary>
    /// One exchange: the server records the mission as completed and pays its reward together, and
    /// the notice shows the reward only after that answer. A mission the server already had as
    /// completed moves the slot on and pays nothing.
    /// </summary>
    private async Task Claim(MissionData current)
    {
        Claiming = true;
        if (RewardBtn != null) RewardBtn.Interactable = false;
        MissionClaimRes? res;
        try { res = await server.ClaimMission(current.Index); }
        finally
        {
            Claiming = false;
            if (RewardBtn != null) RewardBtn.Interactable = true;
        }
        if (GameObject.IsDestroyed || MyMissionData != current) return;
        if (res == null)
        {
            GameLog.Log("[missions] the claim of " + current.Index + " was refused");
            return;
        }
        if (res.Status == 200)
        {
            OnRewarded?.Invoke(current);
            PopupController?.OpenMissionCompletePopUp();
        }
        else if (res.Status != MissionClaimRes.AlreadyCompleted) return;
        Advance(current);
    }

    /// <summary>The slot after its mission was taken: the chain's next mission, or the completion mark on the last.</summary>
    private void Advance(MissionData current)
    {
        if (MissionEnd.Contains(current.Index))
        {
            MissionComplete.SetActive(true);
            ShowClaim();
            return;
        }
        if (!int.TryParse(current.Index, NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return;
        var nextCode = (code + 1).ToString(CultureInfo.InvariantCulture);
        var table = UiCollection?.ShownMissions is { Count: > 0 } d ? d : UICollection.Table<MissionData>(ContentResources.MissionTable).ToList();
        var next = table.FirstOrDefault(m => m.Index == nextCode);
        if (next == null) return;
        Init(next);
        if (UiCollection != null) UiCollection.RefreshSlot(this);
        else MissionAmount(CurrentMissionAmount);
        ShowClaim();
    }

    private void SetBar(float v)
    {
        if (Gauge != null) Gauge.FillAmount = v;
        ShowClaim();
    }

    /// <summary>The button looks ready exactly when a press would pay.</summary>
    private void ShowClaim()
    {
        var ready = IsClaimable;
        if (RewardFace != null && (ready ? ReadyLook : WaitingLook) is { } look) RewardFace.Sprite = look;
        ClaimLabel.SetActive(ready);
    }
}
