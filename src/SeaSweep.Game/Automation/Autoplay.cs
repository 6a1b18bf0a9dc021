using System.Globalization;
using System.Text;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Automation;

/// <summary>
/// The autoplay bot: plays through the pointer, as a person would, from the first screen on.
/// A new player signs in with the Google button, accepts the terms, holds each title page's next
/// control until its gauge is full (looking at the nickname popup and giving consent on the way)
/// and leaves the tutorial; then, on the sea, it throws pieces at the ship's bow, opens the
/// machine when the batch is in, takes plain processing or the advertisement (watched to its
/// end), and closes the result. It plans a few steps at a time on the step harness from what the
/// screen shows; its controls are the fields of the components that own them. At the end it
/// reports one JSON line with what it did and what the server holds.
/// </summary>
public sealed class Autoplay
{
    /// <summary>With this long and no piece arriving, the hold is processed as it is.</summary>
    public const float StaleBatchSeconds = 12f;

    private readonly float seconds;
    private string phase = "";
    private bool nicknameOpened, nicknameChecked, nicknameConfirmTried, consentGiven;

    private GarbageInfo? info;
    private PopupController? popups;
    private int lastHold;
    private int cycleAtStart = -1;
    private float lastArrivalAt;
    private float adSeenAt = -1;
    private int batchesChosen;
    private readonly SeaMoves sea = new();

    public StepHarness Harness { get; } = new();
    public int Collected { get; private set; }
    public int Processed { get; private set; }
    public int AdsWatched { get; private set; }
    public int Throws => sea.Throws;
    /// <summary>The scenes the bot has played in, in order, each named once when it came in.</summary>
    public List<string> Scenes { get; } = new();

    private float Elapsed => Harness.Time;

    public Autoplay(float seconds)
    {
        this.seconds = seconds;
        Harness.PlanWith(Plan);
    }

    /// <summary>Writes this frame's pointer; called before each engine frame. Returns the frame's length (zero while an answer is awaited).</summary>
    public float BeforeFrame(Runtime runtime, float dt)
    {
        if (Elapsed >= seconds) runtime.App.Quit();
        Observe(runtime);
        return Harness.BeforeFrame(runtime, dt);
    }

    /// <summary>Plays headless with a fixed step until the condition holds or the game seconds run out.</summary>
    public bool PlayUntil(Runtime runtime, Func<bool> condition, float seconds, float step = 1f / 60f)
    {
        var start = Elapsed;
        while (!condition())
        {
            if (Elapsed - start > seconds) return false;
            var dt = BeforeFrame(runtime, step);
            if (dt <= 0) runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            runtime.Step(dt);
            Harness.PictureTaken();
        }
        return true;
    }

    private void Phase(string p)
    {
        if (p == phase) return;
        phase = p;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay {Elapsed:F1}s: {p}"));
    }

    private static bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    private void Plan(StepHarness h)
    {
        var runtime = Runtime.Current;
        switch (runtime.Scenes.ActiveScene)
        {
            case "Login": PlanLogin(h); break;
            case "Title": PlanTitle(h); break;
            case "Tutorial": PlanTutorial(h); break;
            case InGameScene.Name: PlanSea(h, runtime); break;
            default: h.Wait(0.2f); break;
        }
    }

    // ---------- sign-in, title, tutorial ----------

    private void PlanLogin(StepHarness h)
    {
        var terms = GameObject.FindObjectOfType<LoginPopUp>(includeInactive: true);
        if (terms?.TermsPopUp is { ActiveInHierarchy: true })
        {
            Phase("terms popup: accept");
            h.Wait(1f);
            if (!h.TryClick(terms.BtnAccept)) h.Wait(0.2f);
            h.Wait(0.5f);
            return;
        }
        var login = GameObject.FindObjectOfType<Login>();
        if (login is { SigningIn: false } && StepHarness.CentreOf(login.BtnGoogleLogin) != null)
        {
            Phase("login: Google button");
            h.Wait(0.6f);
            h.TryClick(login.BtnGoogleLogin);
            // The sign-in is the server's answer: wait for it without letting game time pass.
            h.UntilAnswered("the sign-in", () => login.GameObject.IsDestroyed || !login.SigningIn, required: false);
            h.Wait(0.3f);
            return;
        }
        if (login != null && !login.VersionCheck)
        {
            h.UntilAnswered("the version check", () => login.GameObject.IsDestroyed || login.VersionCheck || Shown(login.GameUpdatePopup), required: false);
            return;
        }
        h.Wait(0.2f);
    }

    private void PlanTitle(StepHarness h)
    {
        var title = GameObject.FindObjectOfType<TitleMoving>();
        if (title == null) { h.Wait(0.2f); return; }
        if (title.PopupNicknameChange is { ActiveInHierarchy: true } popup)
        {
            PlanNickname(h, title, popup);
            return;
        }
        var page = -1;
        for (var i = 0; i < title.Titles.Length; i++)
            if (title.Titles[i] is { ActiveSelf: true }) { page = i; break; }
        if (page < 0) { h.Wait(0.2f); return; }
        if (page == 2 && !nicknameOpened)
        {
            nicknameOpened = true;
            Phase("title page 3: nickname");
            h.Wait(0.6f);
            if (!h.TryClick(title.BtnNicknameOpen)) h.Wait(0.1f);
            h.Wait(0.4f);
            return;
        }
        if (page == 2 && !consentGiven)
        {
            consentGiven = true;
            if (title.Check is { } mark && !mark.GameObject.ActiveSelf)
            {
                Phase("title page 3: consent");
                h.TryClick(title.CheckSwitch);
                h.Wait(0.5f);
                return;
            }
        }
        var gauge = title.Imgs[page];
        Phase($"title page {page + 1}: holding next");
        h.Wait(0.5f);
        if (!h.TryHold(NextControl(title, page), () => gauge == null || gauge.FillAmount >= 1f, 5f)) h.Wait(0.2f);
        h.Wait(0.3f);
    }

    /// <summary>A title page's next control: the gauge is its first child.</summary>
    public static Component? NextControl(TitleMoving title, int page) =>
        title.Imgs[page]?.Transform.Parent?.GameObject.GetComponent<Widget>();

    /// <summary>Checks the proposed nickname; takes it when the screen allows, closes the popup otherwise.</summary>
    private void PlanNickname(StepHarness h, TitleMoving title, GameObject popup)
    {
        var change = title.BtnNicknamechange;
        if (!nicknameChecked && title.BtnNicknameCheck != null)
        {
            nicknameChecked = true;
            Phase("nickname popup: check");
            h.Wait(0.8f);
            var notice = title.PopupTxtNotice;
            if (h.TryClick(title.BtnNicknameCheck))
                h.UntilAnswered("the nickname check", () => (notice != null && notice.Value.Length > 0) || change is { Interactable: true }, required: false);
            h.Wait(0.8f);
            return;
        }
        if (!nicknameConfirmTried && change is { Interactable: true })
        {
            nicknameConfirmTried = true;
            Phase("nickname popup: confirm");
            if (h.TryClick(change)) h.UntilAnswered("the nickname change", () => !popup.ActiveInHierarchy, 5f, required: false);
            h.Wait(0.3f);
            return;
        }
        Phase("nickname popup: skip");
        if (!h.TryClick(title.BtnNicknameClose)) h.Wait(0.2f);
        h.Wait(0.4f);
    }

    /// <summary>
    /// Walks the tutorial as a new player does: the final button once it shows, the practice piece
    /// thrown at the ship, the deck switch, the plain choice in the machine's copy, and otherwise
    /// the step button that is up.
    /// </summary>
    private void PlanTutorial(StepHarness h)
    {
        var runtime = Runtime.Current;
        var tutorial = GameObject.FindObjectOfType<Tutorial>();
        if (tutorial == null || tutorial.Ending || Shown(tutorial.LoadingPopup)) { h.Wait(0.2f); return; }
        if (Shown(tutorial.GrantFailedPopup))
        {
            Phase("tutorial: try the gifts again");
            h.Wait(1.5f);
            if (!h.TryClick(tutorial.BtnRetry)) h.Wait(0.2f);
            h.Wait(1f);
            return;
        }
        if (StepHarness.CentreOf(tutorial.BtnFinish) != null && tutorial.BtnFinish is { Interactable: true })
        {
            Phase("tutorial: finish");
            h.Wait(1f);
            if (!h.TryClick(tutorial.BtnFinish)) { h.Wait(0.2f); return; }
            // The starting ship and paint are granted by the server before the hand-over.
            h.UntilAnswered("the starting grants", () => tutorial.GameObject.IsDestroyed || runtime.Scenes.IsLoading || Shown(tutorial.GrantFailedPopup), required: false);
            h.Wait(0.5f);
            return;
        }
        if (tutorial.Trash is { ActiveInHierarchy: true, IsDestroyed: false } piece && SeaMoves.Controller(piece) is { IsDrag: false })
        {
            Phase("tutorial: practice throw");
            h.Wait(0.8f);
            if (!sea.Throw(h, runtime, new[] { piece })) h.Wait(0.3f);
            h.Wait(0.8f);
            return;
        }
        if (tutorial.SwitchBtn is { ActiveInHierarchy: true } sw && sw.GetComponent<Button>() is { Interactable: true } switchButton)
        {
            Phase("tutorial: deck switch");
            h.Wait(0.8f);
            if (!h.TryClick(switchButton)) h.Wait(0.2f);
            h.Wait(0.8f);
            return;
        }
        if (tutorial.SixSubButton is { Interactable: true, GameObject.ActiveInHierarchy: true } plain)
        {
            Phase("tutorial: plain choice");
            h.Wait(1f);
            if (!h.TryClick(plain)) h.Wait(0.2f);
            h.Wait(0.6f);
            return;
        }
        for (var i = 0; i < tutorial.StepButtons.Length; i++)
        {
            if (tutorial.StepButtons[i] is not { Interactable: true, GameObject.ActiveInHierarchy: true } next) continue;
            if (next.GetComponent<Image>() is not { RaycastTarget: true }) continue;
            Phase($"tutorial: step {i + 1}");
            h.Wait(0.9f);
            if (!h.TryClick(next)) h.Wait(0.2f);
            h.Wait(0.3f);
            return;
        }
        h.Wait(0.2f);
    }

    // ---------- the sea ----------

    private void Observe(Runtime runtime)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (Scenes.Count == 0 || Scenes[^1] != scene) Scenes.Add(scene);
        if (info is not { GameObject.IsDestroyed: false })
        {
            info = GameObject.FindObjectOfType<GarbageInfo>();
            popups = GameObject.FindObjectOfType<PopupController>();
            if (info != null && cycleAtStart < 0) cycleAtStart = UserInfo.Instance.GetCycle();
            lastHold = info?.GarbageAmount ?? 0;
            lastArrivalAt = Elapsed;
            return;
        }
        Ledger();
        var hold = info.GarbageAmount;
        if (hold > lastHold)
        {
            Collected += (hold - lastHold) / GarbageInfo.PieceAmount;
            lastArrivalAt = Elapsed;
        }
        else if (hold == 0 && lastHold > 0) Processed++;
        lastHold = hold;
    }

    private string lastLedger = "";

    /// <summary>
    /// A line whenever the player's record changes on the sea, written a frame after the change (so
    /// after the report of it was kept): what a run had earned by the time it died.
    /// </summary>
    private void Ledger()
    {
        // The first line waits for the start's answers (the record, the day's and all-time amounts), so it
        // says what the run starts from and not what it had before they came.
        if (lastLedger.Length == 0 && ServerConnect.InFlight > 0) return;
        var u = UserInfo.Instance;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"autoplay ledger: cycle {u.GetCycle()}, trash {u.TotalAmount}, cushions {u.GetCushion()}, ads {u.GetAds()}");
        if (line == lastLedger) return;
        lastLedger = line;
        Console.Error.WriteLine(line);
    }

    private void PlanSea(StepHarness h, Runtime runtime)
    {
        if (info == null || popups == null) { h.Wait(0.2f); return; }
        if (HouseAds.Current is { IsShowing: true } ads)
        {
            if (adSeenAt < 0) adSeenAt = Elapsed;
            Phase("ad spot: watching");
            // Watched to the end of the countdown, then closed.
            var left = HouseAds.SpotSeconds + 0.5f - (Elapsed - adSeenAt);
            if (left > 0) { h.Wait(left); return; }
            h.Do("", () => { if (ads.IsShowing) AdsWatched++; });
            if (!h.TryClick(ads.CloseButton)) h.Wait(0.2f);
            h.Wait(0.3f);
            return;
        }
        adSeenAt = -1;
        if (Shown(popups.SecondMachinePopup) || Shown(popups.SkipMachinePopup))
        {
            var ok = Shown(popups.SecondMachinePopup) ? popups.BtnResultOk : popups.BtnSkipResultOk;
            Phase("result popup: OK");
            h.Wait(1.2f);
            if (!h.TryClick(ok)) h.Wait(0.2f);
            h.Wait(0.3f);
            return;
        }
        if (Shown(popups.FirstMachinePopup))
        {
            var reward = popups.GoogleAd?.AdChoice;
            var plain = popups.GoogleAd?.PlainChoice;
            // Plain first; from the second batch on, the advertisement whenever one is loaded.
            var takeAd = batchesChosen % 2 == 1 && StepHarness.CentreOf(reward) != null;
            Phase(takeAd ? "machine popup: advertisement" : "machine popup: plain");
            h.Wait(1f);
            h.Do("", () => batchesChosen++);
            if (!h.TryClick(takeAd ? reward : plain)) h.Wait(0.2f);
            h.Wait(0.5f);
            return;
        }
        if (popups.Machine is { IsProcessing: true })
        {
            Phase("machine running");
            h.Wait(0.2f);
            return;
        }

        var pieces = GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count;
        var afloat = SeaMoves.Afloat();
        var upcycle = info.AnimeBtnUpcycle;
        var batchIn = pieces == 0 || info.GarbageAmount >= 100 || (afloat > 0 && Elapsed - lastArrivalAt > StaleBatchSeconds);
        if (info.GarbageAmount > 0 && batchIn && upcycle is { GameObject.ActiveInHierarchy: true })
        {
            Phase("upcycle button");
            h.Wait(0.5f);
            if (!h.TryClick(upcycle)) h.Wait(0.2f);
            h.Wait(0.3f);
            return;
        }
        if (afloat > 0)
        {
            Phase("throwing");
            if (sea.Throw(h, runtime)) return;
        }
        h.Wait(0.15f);
    }

    // ---------- the closing line ----------

    /// <summary>The closing line: what the bot did, and "cycle" and today's amount as the server holds them (null when unknown).</summary>
    public string Report(Runtime runtime)
    {
        var (serverCycle, serverToday) = ServerFigures(runtime);
        var credited = cycleAtStart < 0 ? 0 : UserInfo.Instance.GetCycle() - cycleAtStart;
        var sb = new StringBuilder();
        sb.Append("{\"autoplay_seconds\":").Append(seconds.ToString("0.##", CultureInfo.InvariantCulture));
        sb.Append(",\"scenes\":[");
        for (var i = 0; i < Scenes.Count; i++) sb.Append(i == 0 ? "\"" : ",\"").Append(Scenes[i]).Append('"');
        sb.Append(']');
        sb.Append(",\"throws\":").Append(Throws);
        sb.Append(",\"collected\":").Append(Collected);
        sb.Append(",\"processed\":").Append(Processed);
        sb.Append(",\"ads_watched\":").Append(AdsWatched);
        sb.Append(",\"cycle_credited\":").Append(credited);
        sb.Append(",\"hold\":").Append(info is { GameObject.IsDestroyed: false } ? info.GarbageAmount : 0);
        sb.Append(",\"server_cycle\":").Append(serverCycle?.ToString(CultureInfo.InvariantCulture) ?? "null");
        sb.Append(",\"server_today_amount\":").Append(serverToday?.ToString(CultureInfo.InvariantCulture) ?? "null");
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// "cycle" and today's amount as the server holds them, asked through the game's own request
    /// channel once every report has landed; null when there is no signed-in player or no answer.
    /// </summary>
    public static (int? cycle, int? today) ServerFigures(Runtime runtime)
    {
        var user = UserInfo.Instance.UserNo;
        if (string.IsNullOrEmpty(ServerConnect.AccessToken) || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(Url.Instance.BaseUrl)) return (null, null);
        // The figures must include every report the run sent.
        StepHarness.PumpUntil(runtime, () => ServerConnect.InFlight == 0, 10f);
        var info = ServerConnect.Request("GET", Url.Instance.Info);
        var day = Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var trash = ServerConnect.Request("GET", Url.Instance.Trash, new FieldMap { { "user_no", user }, { "search_day", day } });
        if (!StepHarness.PumpUntil(runtime, () => info.IsCompleted && trash.IsCompleted, 10f)) return (null, null);
        int? cycle = null, today = null;
        if (ServerJson.TryParse<UserInfoRes>(info.Result, out var ui) && ui.Userinfo != null) cycle = ui.Userinfo.Cycle;
        if (ServerJson.TryParse<TrashRes>(trash.Result, out var tr))
        {
            var sum = 0;
            foreach (var t in tr.TrashAmountArray ?? new List<Trash>()) sum += t.TodayAmount;
            today = sum;
        }
        return (cycle, today);
    }
}
