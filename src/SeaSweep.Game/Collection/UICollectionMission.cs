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
    [Resolved] private CollectionManager server = null!;

    public const string OneCountCode = "1015";

    /// <summary>The one-count missions (complete only when the server lists them).</summary>
    public string[] missionSetting = { OneCountCode };
    /// <summary>The codes that end a chain.</summary>
    public string[] missionEnd = { "1003", "1005", "1010", "1014", "1015", "1018", "1021", "1024" };

    public float currentMissionAmount;
    public float oneCountMission;
    [Needs] public Button rewardBtn = null!;
    [Needs] public Text missionName = null!;
    [Needs] public Text missionDesc = null!;
    [Needs] public Text? goalAmount;
    [Needs] public Text rewardAmount = null!;
    public int maxMissionAmount;
    [Needs] public Image gauge = null!;
    [Needs] public GameObject missionComplete = null!;
    public MissionData? myMissionData;
    public UICollection? uiCollection;
    // Found by the component itself unless the scene gives one.
    public PopupController? popupController;

    /// <summary>The reward button's face and its two looks: waiting for the goal, ready to claim.</summary>
    [Needs] public Image rewardFace = null!;
    public Sprite? waitingLook, readyLook;
    /// <summary>The "claim" caption, shown only while the reward can be taken.</summary>
    [Needs] public GameObject claimLabel = null!;

    /// <summary>Told which mission was just paid, before the notice opens (the notice shows its reward).</summary>
    public event Action<MissionData>? onRewarded;

    private bool soundAttached;

    public bool IsFinished => missionComplete is { activeSelf: true };
    public bool IsClaimable => gauge != null && gauge.fillAmount == 1f && !IsFinished;

    protected override void Awake() => AttachSound();

    private void AttachSound()
    {
        if (soundAttached || rewardBtn == null) return;
        soundAttached = true;
        rewardBtn.onClick.AddListener(() => SoundManager.Instance?.PlayBtnSound());
    }

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string General(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public void Init(MissionData record)
    {
        AttachSound();
        myMissionData = record;
        UICollectionTrash.SetText(missionName, record.langIndex_name, record.mission_name);
        UICollectionTrash.SetText(missionDesc, record.langIndex_desc, record.mission_desc);
        if (rewardAmount != null) rewardAmount.text = Whole(record.mission_reward);
        if (goalAmount != null) goalAmount.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", General(currentMissionAmount), record.mission_amount);
        if (missionSetting.Contains(record.index))
        {
            goalAmount?.gameObject.SetActive(false);
            SetBar(oneCountMission);
            if (gauge != null && gauge.fillAmount == 1f) missionComplete.SetActive(true);
        }
        maxMissionAmount = record.mission_amount;
        uiCollection ??= GameObject.FindWithTag(UICollection.Tag)?.GetComponent<UICollection>();
        popupController ??= GameObject.FindWithTag("PopUp")?.GetComponent<PopupController>();
        ShowClaim();
    }

    public void MissionAmount(float value)
    {
        SetBar(maxMissionAmount > 0 ? Math.Clamp(value / maxMissionAmount, 0f, 1f) : 1f);
        if (goalAmount != null) goalAmount.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", General(value), maxMissionAmount);
    }

    public void LastMissionsInit(MissionData record)
    {
        if (!missionEnd.Contains(record.index)) return;
        myMissionData = record;
        UICollectionTrash.SetText(missionName, record.langIndex_name, record.mission_name);
        UICollectionTrash.SetText(missionDesc, record.langIndex_desc, record.mission_desc);
        if (rewardAmount != null) rewardAmount.text = Whole(record.mission_reward);
        maxMissionAmount = record.mission_amount;
        if (goalAmount != null) goalAmount.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", record.mission_amount, record.mission_amount);
        SetBar(1f);
        missionComplete.SetActive(true);
        ShowClaim();
    }

    public void SetOneCountMission() => oneCountMission = 1;

    /// <summary>True from the press until the server's answer to the claim: a second press claims nothing more.</summary>
    public bool claiming { get; private set; }

    public void RewardMission()
    {
        if (gauge == null || gauge.fillAmount != 1f || myMissionData == null) return;
        // The completion mark sits over the button; a press that still reaches it pays nothing again.
        if (IsFinished || claiming) return;
        // The server pays the reward; without it nothing is paid, and the sign says why.
        if (!ServerConnect.LinkUp) { ServerConnect.Channel.SayLinkNeeded(LangKey.MissionNeedsLink); return; }
        _ = Claim(myMissionData);
    }

    /// <summary>
    /// One exchange: the server records the mission as completed and pays its reward together, and
    /// the notice shows the reward only after that answer. A mission the server already had as
    /// completed moves the slot on and pays nothing.
    /// </summary>
    private async Task Claim(MissionData current)
    {
        claiming = true;
        if (rewardBtn != null) rewardBtn.interactable = false;
        MissionClaimRes? res;
        try { res = await server.ClaimMission(current.index); }
        finally
        {
            claiming = false;
            if (rewardBtn != null) rewardBtn.interactable = true;
        }
        if (gameObject.isDestroyed || myMissionData != current) return;
        if (res == null)
        {
            GameLog.Log("[missions] the claim of " + current.index + " was refused");
            return;
        }
        if (res.status == 200)
        {
            onRewarded?.Invoke(current);
            popupController?.OpenMissionCompletePopUp();
        }
        else if (res.status != MissionClaimRes.AlreadyCompleted) return;
        Advance(current);
    }

    /// <summary>The slot after its mission was taken: the chain's next mission, or the completion mark on the last.</summary>
    private void Advance(MissionData current)
    {
        if (missionEnd.Contains(current.index))
        {
            missionComplete.SetActive(true);
            ShowClaim();
            return;
        }
        if (!int.TryParse(current.index, NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return;
        var nextCode = (code + 1).ToString(CultureInfo.InvariantCulture);
        var table = uiCollection?.missionDatas is { Count: > 0 } d ? d : UICollection.Table<MissionData>(ContentResources.MissionTable).ToList();
        var next = table.FirstOrDefault(m => m.index == nextCode);
        if (next == null) return;
        Init(next);
        if (uiCollection != null) uiCollection.RefreshSlot(this);
        else MissionAmount(currentMissionAmount);
        ShowClaim();
    }

    private void SetBar(float v)
    {
        if (gauge != null) gauge.fillAmount = v;
        ShowClaim();
    }

    /// <summary>The button looks ready exactly when a press would pay.</summary>
    private void ShowClaim()
    {
        var ready = IsClaimable;
        if (rewardFace != null && (ready ? readyLook : waitingLook) is { } look) rewardFace.sprite = look;
        claimLabel.SetActive(ready);
    }
}
