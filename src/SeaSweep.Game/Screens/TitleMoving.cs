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
    [Needs] public GameObject[] titles = new GameObject[3];
    [Needs] public Image[] imgs = new Image[3];
    [Needs] public Image check = null!;
    [Needs] public Button checkSwitch = null!;
    public bool bol;
    public new string name = "";
    [Needs] public GameObject popupNicknameChange = null!;
    [Needs] public InputField popupInputField = null!;
    [Needs] public Button btnNicknameCheck = null!;
    [Needs] public Button? btnNicknamechange;
    [Needs] public Text popupTxtNotice = null!;
    /// <summary>The page-3 button that opens the nickname popup, and the popup's close control.</summary>
    public Button? btnNicknameOpen, btnNicknameClose;
    public event Action? completeLogin;

    /// <summary>The title is done: whoever runs the scenes moves on.</summary>
    internal void HandOverToNextScene() => completeLogin?.Invoke();

    private const float FillPerSecond = 0.5f;
    private bool finished;

    protected override void Start()
    {
        if (btnNicknamechange != null) btnNicknamechange.interactable = false;
        if (popupInputField != null)
        {
            popupInputField.text = UserInfo.Instance.nickname ?? "";
            popupInputField.onValueChanged.AddListener(_ => ResetNicknameCheck());
        }
        btnNicknameCheck.onClick.AddListener(() => _ = NicknameCheck());
        btnNicknamechange?.onClick.AddListener(() => _ = NicknameChange());
        // Pressed before a check let the name through: say what to do first.
        btnNicknamechange?.onUnavailableClick.AddListener(() => Notice(LangKey.NicknameCheckFirst, good: false));
        checkSwitch.onClick.AddListener(SwitchCheck);
        LangManager.LocalizeChanged += RetextNotice;
    }

    protected override void OnDestroy() => LangManager.LocalizeChanged -= RetextNotice;

    /// <summary>The notice shown, as a table key, so a change of language says it again in the new one.</summary>
    private int? noticeKey;

    /// <summary>The press of a next control: the gauge is its first child.</summary>
    public void PointDown()
    {
        var selected = Runtime.Current.pointer.selected;
        if (selected == null || selected.transform.childCount == 0) return;
        name = selected.transform.GetChild(0).gameObject.name;
        bol = true;
    }

    public void PointUp() => bol = false;

    protected override void Update()
    {
        if (!bol || finished) return;
        var step = Time.deltaTime * FillPerSecond;
        switch (name)
        {
            case "title01_next_amount": Fill(0, step); break;
            case "title02_next_amount": Fill(1, step); break;
            case "title03_next_amount":
                if (Fill(2, step))
                {
                    finished = true;
                    SetMessageConsent(check != null && check.gameObject.activeSelf ? "1" : "0");
                    HandOverToNextScene();
                }
                break;
        }
    }

    private bool Fill(int i, float step)
    {
        var gauge = imgs[i];
        if (gauge == null) return false;
        gauge.fillAmount = Math.Min(1f, gauge.fillAmount + step);
        if (gauge.fillAmount < 1f) return false;
        if (i < 2) titles[i]?.SetActive(false);
        return true;
    }

    public void SwitchCheck()
    {
        if (check == null) return;
        check.gameObject.SetActive(!check.gameObject.activeSelf);
    }

    private void Notice(int key, bool good)
    {
        if (popupTxtNotice == null || Lang.CurrentIndex is not (0 or 1)) return;
        noticeKey = key;
        popupTxtNotice.text = ShippedLang.Text(key, Lang.CurrentIndex);
        popupTxtNotice.color = good ? NicknameRequests.GoodColour : NicknameRequests.ProblemColour;
    }

    private void RetextNotice()
    {
        if (noticeKey is { } key && popupTxtNotice != null && Lang.CurrentIndex is 0 or 1) popupTxtNotice.text = ShippedLang.Text(key, Lang.CurrentIndex);
    }

    private void ResetNicknameCheck()
    {
        if (btnNicknamechange != null) btnNicknamechange.interactable = false;
        noticeKey = null;
        if (popupTxtNotice != null) popupTxtNotice.text = "";
    }

    public async Task NicknameCheck()
    {
        var result = await NicknameRequests.Check(this, popupInputField);
        if (NicknameRequests.Notice(result) is not { } notice) return;
        Notice(notice.Key, notice.Good);
        if (result == NicknameRequests.CheckResult.Available && btnNicknamechange != null) btnNicknamechange.interactable = true;
    }

    public async Task NicknameChange()
    {
        var typed = popupInputField.text ?? "";
        var result = await NicknameRequests.Change(this, typed);
        if (result == NicknameRequests.ChangeResult.None) return;
        if (result != NicknameRequests.ChangeResult.Accepted)
        {
            // Refused after all (taken meanwhile, or not allowed): said calmly, and the name is checked again.
            Notice(NicknameRequests.Notice(result), good: false);
            if (btnNicknamechange != null) btnNicknamechange.interactable = false;
            return;
        }
        UserInfo.Instance.nickname = typed;
        popupNicknameChange.SetActive(false);
        if (popupTxtNotice != null) popupTxtNotice.text = "";
    }

    public void OpenNicknamePopup() => popupNicknameChange.SetActive(true);
    public void CloseNicknamePopup() => popupNicknameChange.SetActive(false);

    public void SetMessageConsent(string count)
    {
        _ = Send();

        async Task Send()
        {
            var text = await ServerConnect.Request("PUT", Url.Name.InfoFCM, new FieldMap
            {
                { "user_no", UserInfo.Instance.user_no ?? "" }, { "message_consent", count },
            });
            if (!ServerJson.TryParse<Res>(text, out _)) return;
            UserInfo.Instance.message_consent = int.Parse(count, CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>A next control of a title page: pressing selects it and starts the gauge, releasing stops it.</summary>
public sealed class TitleNextControl : Component, IPointerDownHandler, IPointerUpHandler
{
    [Needs] public TitleMoving title = null!;

    public void OnPointerDown(PointerEventData e)
    {
        Runtime.Current.pointer.selected = gameObject;
        title.PointDown();
    }

    public void OnPointerUp(PointerEventData e) => title.PointUp();
}
