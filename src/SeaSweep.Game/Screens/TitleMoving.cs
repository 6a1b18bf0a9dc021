using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The three title pages with their hold-to-fill gauges, the nickname popup and the push-message
/// consent; when the last gauge is full the consent is sent and the scene hands over.
/// </summary>
public sealed class TitleMoving : Component
{
    // The run's player record.
    [Resolved] private UserInfo player = null!;

    [Needs] public GameObject[] Titles = new GameObject[3];
    [Needs] public Image[] Imgs = new Image[3];
    [Needs] public Image Check = null!;
    [Needs] public Button CheckSwitch = null!;
    public bool ConsentChecked;
    public string Nickname = "";
    [Needs] public GameObject PopupNicknameChange = null!;
    [Needs] public InputField PopupInputField = null!;
    [Needs] public Button BtnNicknameCheck = null!;
    [Needs] public Button? BtnNicknamechange;
    [Needs] public Text PopupTxtNotice = null!;
    /// <summary>The page-3 button that opens the nickname popup, and the popup's close control.</summary>
    public Button? BtnNicknameOpen, BtnNicknameClose;
    public event Action? CompleteLogin;

    /// <summary>The title is done: whoever runs the scenes moves on.</summary>
    internal void HandOverToNextScene() => CompleteLogin?.Invoke();

    private const float FillPerSecond = 0.5f;
    private bool finished;

    protected override void Start()
    {
        if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;
        if (PopupInputField != null)
        {
            PopupInputField.Text = player.Nickname ?? "";
            PopupInputField.OnValueChanged.AddListener(_ => ResetNicknameCheck());
        }
        BtnNicknameCheck.OnClick.AddListener(() => _ = NicknameCheck());
        BtnNicknamechange?.OnClick.AddListener(() => _ = NicknameChange());
        // Pressed before a check let the name through: say what to do first.
        BtnNicknamechange?.OnUnavailableClick.AddListener(() => Notice(LangKey.NicknameCheckFirst, good: false));
        CheckSwitch.OnClick.AddListener(SwitchCheck);
        LangManager.LocalizeChanged += RetextNotice;
    }

    protected override void OnDestroy() => LangManager.LocalizeChanged -= RetextNotice;

    /// <summary>The notice shown, as a table key, so a change of language says it again in the new one.</summary>
    private int? noticeKey;

    /// <summary>The press of a next control: the gauge is its first child.</summary>
    public void PointDown()
    {
        var selected = Runtime.Current.Pointer.Selected;
        if (selected == null || selected.Transform.ChildCount == 0) return;
        Nickname = selected.Transform.GetChild(0).GameObject.Name;
        ConsentChecked = true;
    }

    public void PointUp() => ConsentChecked = false;

    protected override void Update()
    {
        if (!ConsentChecked || finished) return;
        var step = Time.DeltaTime * FillPerSecond;
        switch (Nickname)
        {
            case "title01_next_amount": Fill(0, step); break;
            case "title02_next_amount": Fill(1, step); break;
            case "title03_next_amount":
                if (Fill(2, step))
                {
                    finished = true;
                    SetMessageConsent(Check != null && Check.GameObject.ActiveSelf ? "1" : "0");
                    HandOverToNextScene();
                }
                break;
        }
    }

    private bool Fill(int i, float step)
    {
        var gauge = Imgs[i];
        if (gauge == null) return false;
        gauge.FillAmount = Math.Min(1f, gauge.FillAmount + step);
        if (gauge.FillAmount < 1f) return false;
        if (i < 2) Titles[i]?.SetActive(false);
        return true;
    }

    public void SwitchCheck()
    {
        if (Check == null) return;
        Check.GameObject.SetActive(!Check.GameObject.ActiveSelf);
    }

    private void Notice(int key, bool good)
    {
        if (PopupTxtNotice == null || Lang.CurrentIndex is not (0 or 1)) return;
        noticeKey = key;
        PopupTxtNotice.Value = ShippedLang.Text(key, Lang.CurrentIndex);
        PopupTxtNotice.Color = good ? NicknameRequests.GoodColour : NicknameRequests.ProblemColour;
    }

    private void RetextNotice()
    {
        if (noticeKey is { } key && PopupTxtNotice != null && Lang.CurrentIndex is 0 or 1) PopupTxtNotice.Value = ShippedLang.Text(key, Lang.CurrentIndex);
    }

    private void ResetNicknameCheck()
    {
        if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;
        noticeKey = null;
        if (PopupTxtNotice != null) PopupTxtNotice.Value = "";
    }

    public async Task NicknameCheck()
    {
        var result = await NicknameRequests.Check(this, PopupInputField);
        if (NicknameRequests.Notice(result) is not { } notice) return;
        Notice(notice.Key, notice.Good);
        if (result == NicknameRequests.CheckResult.Available && BtnNicknamechange != null) BtnNicknamechange.Interactable = true;
    }

    public async Task NicknameChange()
    {
        var typed = PopupInputField.Text ?? "";
        var result = await NicknameRequests.Change(this, typed);
        if (result == NicknameRequests.ChangeResult.None) return;
        if (result != NicknameRequests.ChangeResult.Accepted)
        {
            // Refused after all (taken meanwhile, or not allowed): said calmly, and the name is checked again.
            Notice(NicknameRequests.Notice(result), good: false);
            if (BtnNicknamechange != null) BtnNicknamechange.Interactable = false;
            return;
        }
        player.Nickname = typed;
        PopupNicknameChange.SetActive(false);
        if (PopupTxtNotice != null) PopupTxtNotice.Value = "";
    }

    public void OpenNicknamePopup() => PopupNicknameChange.SetActive(true);
    public void CloseNicknamePopup() => PopupNicknameChange.SetActive(false);

    public void SetMessageConsent(string count)
    {
        _ = Send();

        async Task Send()
        {
            var text = await ServerConnect.Request("PUT", Url.Instance.InfoFCM, new FieldMap
            {
                { "user_no", player.UserNo ?? "" }, { "message_consent", count },
            });
            if (!ServerJson.TryParse<Res>(text, out _)) return;
            player.MessageConsent = int.Parse(count, CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>A next control of a title page: pressing selects it and starts the gauge, releasing stops it.</summary>
public sealed class TitleNextControl : Component, IPointerDownHandler, IPointerUpHandler
{
    [Needs] public TitleMoving Title = null!;

    public void OnPointerDown(PointerEventData e)
    {
        Runtime.Current.Pointer.Selected = GameObject;
        Title.PointDown();
    }

    public void OnPointerUp(PointerEventData e) => Title.PointUp();
}
