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
    [Resolved] private ServerCalls server = null!;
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

    public string EnvItemCode = "";
    [Needs] public Text ItemCounttxt = null!;
    /// <summary>The item's name under its picture, in the player's language.</summary>
    [Needs] public Text NameText = null!;
    public int EnvitemCount;
    [Needs] public Button Btn = null!;
    [Needs] public Image Image = null!;
    [Needs] public Image ImgCoolTime = null!;
    // The effect shown now, if any.
    public GameObject? Go;
    // Given by the panel once the entry is made; the book counts some uses.
    public UICollection? UICollection;
    // Taken from the effects when the entry is set up, for the one item that moves each.
    public Clouds? Clouds;
    public Fishes? Fishes;
    public ShootingStars? ShootingStars;
    // How this entry shows its item in use and put away; set once when the entry starts.
    private Action onUse = () => { };
    private Action offUse = () => { };

    /// <summary>The effects, by path (the scene registers them as templates), handed over by the panel.</summary>
    public EnvironmentEffects? Effects;

    /// <summary>Hidden for the time of day, decided once when the entry was set up.</summary>
    public bool OfferedNow { get; private set; } = true;
    private bool cooling;

    protected override void Start()
    {
        onUse = () => { if (Btn != null) Btn.Interactable = false; };
        offUse = () =>
        {
            if (Btn != null) Btn.Interactable = true;
            if (ImgCoolTime != null) ImgCoolTime.FillAmount = 0;
        };
    }

    public void Init(EnvItemData data)
    {
        EnvItemCode = data.Index;
        InitCount(0);
        if (Image != null) Image.Sprite = Icon(data.SpriteName) ?? Image.Sprite;
        if (NameText != null)
        {
            NameText.Value = data.Name;
            if (data.LangIndexName.Length > 0) NameText.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = data.LangIndexName);
        }
        if (EnvItemCode == CloudsCode) Clouds = Effects?.Clouds;
        if (EnvItemCode == Fish) Fishes = Effects?.Fishes;
        if (EnvItemCode == ShootingStarsCode) ShootingStars = Effects?.ShootingStars;
        var hour = Clock.Now.Hour;
        var day = hour >= DayFromHour && hour <= DayUntilHour;
        var hide = day ? EnvItemCode is Constellation or ShootingStarsCode : EnvItemCode is CloudsCode or Birds;
        if (hide)
        {
            OfferedNow = false;
            GameObject.SetActive(false);
        }
        Btn.OnClick.AddListener(Use);
    }

    public void InitCount(int count)
    {
        EnvitemCount = count;
        ShowCount();
    }

    public void BottneAddCount(int count)
    {
        EnvitemCount += count;
        ShowCount();
    }

    private void ShowCount()
    {
        if (ItemCounttxt != null) ItemCounttxt.Value = EnvitemCount.ToString("#,0", CultureInfo.InvariantCulture);
    }

    public void Use()
    {
        if (cooling) return;
        if (EnvitemCount <= 0)
        {
            GameLog.Log("아이템이 없습니다");
            return;
        }
        EnvitemCount--;
        ShowCount();
        server.PutItemCount(EnvItemCode, EnvitemCount);
        SoundManager.Instance?.PlayBtnSound();
        switch (EnvItemCode)
        {
            case Fish:
                CoolDown(FishCooldown);
                Fishes?.StartSwimming();
                break;
            case ShootingStarsCode:
                CoolDown(ShootingStarsCooldown);
                missionCounters.SetmMissionMeteorCount();
                UICollection?.SetMeteorAmount();
                ShootingStars?.StartFalling();
                break;
            case Birds:
                Show(EnvironmentEffects.BirdsPath);
                CoolDown(BirdsCooldown);
                missionCounters.SetMissionBirdsCount();
                UICollection?.SetBirdsAmount();
                break;
            case Constellation:
                Go = Show(EnvironmentEffects.ConstellationPaths[Rng.Range(0, EnvironmentEffects.ConstellationPaths.Length)]);
                if (Go != null) GameObject.Destroy(Go, ConstellationSeconds);
                CoolDown(ConstellationSeconds);
                break;
            case CloudsCode:
                CoolDown(CloudsCooldown);
                Clouds?.StartMoving();
                break;
            case Dolphin:
                var dolphin = Show(EnvironmentEffects.DolphinPath);
                CoolDown(DolphinCooldown);
                if (dolphin != null) StartCoroutine(Jump(dolphin));
                missionCounters.SetMissionDolphinCount();
                UICollection?.SetDolphinAmount();
                break;
            case PenguinCode:
                Go = Show(EnvironmentEffects.PenguinPath);
                if (Go != null) GameObject.Destroy(Go, Penguin.Lifetime);
                CoolDown(Penguin.Lifetime);
                break;
        }
    }

    private GameObject? Show(string path) => Effects?.Show(path);

    /// <summary>The item's icon by its path, or the game's own sprite of that name.</summary>
    public static Sprite? Icon(string spriteName) =>
        Resources.Load<Sprite>(IconFolder + spriteName) ?? (SpriteBank.Names.Contains(spriteName) ? SpriteBank.Get(spriteName) : null);

    private IEnumerator Jump(GameObject dolphin)
    {
        var ani = dolphin.GetComponentInChildren<Animator>();
        ani?.SetBool(JumpKey, true);
        yield return new WaitForSeconds(DolphinJumpSeconds);
        ani?.SetBool(JumpKey, false);
        if (!dolphin.IsDestroyed) GameObject.Destroy(dolphin);
    }

    public void CoolDown(float seconds) => StartCoroutine(CoolTime(seconds));

    private IEnumerator CoolTime(float seconds)
    {
        cooling = true;
        onUse();
        if (ImgCoolTime != null) ImgCoolTime.FillAmount = 1;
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
            if (ImgCoolTime != null) ImgCoolTime.FillAmount -= RingDrain / seconds;
            yield return OneSecond;
        }
    }

    /// <summary>The panel was hidden: every effect of this entry goes home and its timed steps stop.</summary>
    protected override void OnDisable()
    {
        StopAllCoroutines();
        cooling = false;
        offUse();
        if (EnvItemCode == CloudsCode) Clouds?.Reset();
        if (EnvItemCode == Fish) Fishes?.Reset();
        if (EnvItemCode == ShootingStarsCode) ShootingStars?.Reset();
        if (Go != null && !Go.IsDestroyed) GameObject.Destroy(Go);
        Go = null;
    }
}
