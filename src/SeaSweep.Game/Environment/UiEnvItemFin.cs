using System.Collections;
using System.Globalization;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Environment;

/// <summary>
/// One entry of the sky view's environment panel: how many the player holds, and a press that spends
/// one, reports the new count, plays the effect and locks the entry behind a draining ring.
/// </summary>
public sealed class UiEnvItemFin : Component
{
    // The run's services it works with.
    [Resolved] private CollectionManager server = null!;
    [Resolved] private UserMissionInfo missionCounters = null!;

    public const string Constellation = "6500", CloudsCode = "6501", Dolphin = "6502", PenguinCode = "6503",
        Fish = "6504", ShootingStarsCode = "6505", Birds = "6506";
    public const float ConstellationSeconds = 10f, CloudsCooldown = 40f, DolphinCooldown = 5f, DolphinJumpSeconds = 3.6f,
        FishCooldown = 10f, ShootingStarsCooldown = 4f, BirdsCooldown = 5f;
    public const int DayFromHour = 10, DayUntilHour = 18;
    public const string JumpKey = "Jump";
    public const string IconFolder = "Arts/icon_img/Env_icon/";
    // The ring drains by 0.8 over the cooldown, then empties at the end.
    public const float RingDrain = 0.8f;
    private static readonly WaitForSeconds OneSecond = new(1f);

    public string envItemCode = "";
    [Needs] public Text itemCounttxt = null!;
    /// <summary>The item's name under its picture, in the player's language.</summary>
    [Needs] public Text nameText = null!;
    public int envitemCount;
    [Needs] public Button btn = null!;
    [Needs] public Image image = null!;
    [Needs] public Image imgCoolTime = null!;
    // The effect shown now, if any.
    public GameObject? go;
    // Given by the panel once the entry is made; the book counts some uses.
    public UICollection? uICollection;
    // Taken from the effects when the entry is set up, for the one item that moves each.
    public Clouds? clouds;
    public Fishes? fishes;
    public ShootingStars? shootingStars;
    // How this entry shows its item in use and put away; set once when the entry starts.
    private Action onUse = () => { };
    private Action offUse = () => { };

    /// <summary>The effects, by path (the scene registers them as templates), handed over by the panel.</summary>
    public EnvironmentEffects? effects;

    /// <summary>Hidden for the time of day, decided once when the entry was set up.</summary>
    public bool offeredNow { get; private set; } = true;
    private bool cooling;

    protected override void Start()
    {
        onUse = () => { if (btn != null) btn.interactable = false; };
        offUse = () =>
        {
            if (btn != null) btn.interactable = true;
            if (imgCoolTime != null) imgCoolTime.fillAmount = 0;
        };
    }

    public void Init(EnvItemData data)
    {
        envItemCode = data.index;
        InitCount(0);
        if (image != null) image.sprite = Icon(data.sprite_name) ?? image.sprite;
        if (nameText != null)
        {
            nameText.text = data.name;
            if (data.langIndex_name.Length > 0) nameText.gameObject.AddComponent<LocalizeScript>(l => l.textKey = data.langIndex_name);
        }
        if (envItemCode == CloudsCode) clouds = effects?.Clouds;
        if (envItemCode == Fish) fishes = effects?.Fishes;
        if (envItemCode == ShootingStarsCode) shootingStars = effects?.ShootingStars;
        var hour = Clock.Now.Hour;
        var day = hour >= DayFromHour && hour <= DayUntilHour;
        var hide = day ? envItemCode is Constellation or ShootingStarsCode : envItemCode is CloudsCode or Birds;
        if (hide)
        {
            offeredNow = false;
            gameObject.SetActive(false);
        }
        btn.onClick.AddListener(Use);
    }

    public void InitCount(int count)
    {
        envitemCount = count;
        ShowCount();
    }

    public void BottneAddCount(int count)
    {
        envitemCount += count;
        ShowCount();
    }

    private void ShowCount()
    {
        if (itemCounttxt != null) itemCounttxt.text = envitemCount.ToString("#,0", CultureInfo.InvariantCulture);
    }

    public void Use()
    {
        if (cooling) return;
        if (envitemCount <= 0)
        {
            GameLog.Log("아이템이 없습니다");
            return;
        }
        envitemCount--;
        ShowCount();
        server.PutCountItemCoud(envItemCode, envitemCount);
        SoundManager.Instance?.PlayBtnSound();
        switch (envItemCode)
        {
            case Fish:
                CoolDown(FishCooldown);
                fishes?.StartSwimming();
                break;
            case ShootingStarsCode:
                CoolDown(ShootingStarsCooldown);
                missionCounters.SetmMissionMeteorCount();
                uICollection?.SetMeteorAmount();
                shootingStars?.StartFalling();
                break;
            case Birds:
                Show(EnvironmentEffects.BirdsPath);
                CoolDown(BirdsCooldown);
                missionCounters.SetMissionBirdsCount();
                uICollection?.SetBirdsAmount();
                break;
            case Constellation:
                go = Show(EnvironmentEffects.ConstellationPaths[Rng.Range(0, EnvironmentEffects.ConstellationPaths.Length)]);
                if (go != null) GameObject.Destroy(go, ConstellationSeconds);
                CoolDown(ConstellationSeconds);
                break;
            case CloudsCode:
                CoolDown(CloudsCooldown);
                clouds?.StartMoving();
                break;
            case Dolphin:
                var dolphin = Show(EnvironmentEffects.DolphinPath);
                CoolDown(DolphinCooldown);
                if (dolphin != null) StartCoroutine(Jump(dolphin));
                missionCounters.SetMissionDolphinCount();
                uICollection?.SetDolphinAmount();
                break;
            case PenguinCode:
                go = Show(EnvironmentEffects.PenguinPath);
                if (go != null) GameObject.Destroy(go, Penguin.Lifetime);
                CoolDown(Penguin.Lifetime);
                break;
        }
    }

    private GameObject? Show(string path) => effects?.Show(path);

    /// <summary>The item's icon by its path, or the game's own sprite of that name.</summary>
    public static Sprite? Icon(string spriteName) =>
        Resources.Load<Sprite>(IconFolder + spriteName) ?? (SpriteBank.Names.Contains(spriteName) ? SpriteBank.Get(spriteName) : null);

    private IEnumerator Jump(GameObject dolphin)
    {
        var ani = dolphin.GetComponentInChildren<Animator>();
        ani?.SetBool(JumpKey, true);
        yield return new WaitForSeconds(DolphinJumpSeconds);
        ani?.SetBool(JumpKey, false);
        if (!dolphin.isDestroyed) GameObject.Destroy(dolphin);
    }

    public void CoolDown(float seconds) => StartCoroutine(CoolTime(seconds));

    private IEnumerator CoolTime(float seconds)
    {
        cooling = true;
        onUse();
        if (imgCoolTime != null) imgCoolTime.fillAmount = 1;
        var timer = seconds;
        while (true)
        {
            if (timer <= 0)
            {
                offUse();
                cooling = false;
                yield break;
            }
            timer -= 1;
            if (imgCoolTime != null) imgCoolTime.fillAmount -= RingDrain / seconds;
            yield return OneSecond;
        }
    }

    /// <summary>The panel was hidden: every effect of this entry goes home and its timed steps stop.</summary>
    protected override void OnDisable()
    {
        StopAllCoroutines();
        cooling = false;
        offUse();
        if (envItemCode == CloudsCode) clouds?.Reset();
        if (envItemCode == Fish) fishes?.Reset();
        if (envItemCode == ShootingStarsCode) shootingStars?.Reset();
        if (go != null && !go.isDestroyed) GameObject.Destroy(go);
        go = null;
    }
}
