using System.Globalization;
using System.Text;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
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

    public StepHarness harness { get; } = new();
    public int collected { get; private set; }
    public int processed { get; private set; }
    public int adsWatched { get; private set; }
    public int throws => sea.throws;
    /// <summary>The scenes the bot has played in, in order, each named once when it came in.</summary>
    public List<string> scenes { get; } = new();

    private float elapsed => harness.time;

    public Autoplay(float seconds)
    {
        this.seconds = seconds;
        harness.PlanWith(Plan);
    }

    /// <summary>Writes this frame's pointer; called before each engine frame. Returns the frame's length (zero while an answer is awaited).</summary>
    public float BeforeFrame(Runtime runtime, float dt)
    {
        if (elapsed >= seconds) runtime.app.Quit();
        Observe(runtime);
        return harness.BeforeFrame(runtime, dt);
    }

    /// <summary>Plays headless with a fixed step until the condition holds or the game seconds run out.</summary>
    public bool PlayUntil(Runtime runtime, Func<bool> condition, float seconds, float step = 1f / 60f)
    {
        var start = elapsed;
        while (!condition())
        {
            if (elapsed - start > seconds) return false;
            var dt = BeforeFrame(runtime, step);
            if (dt <= 0) runtime.mainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            runtime.Step(dt);
            harness.PictureTaken();
        }
        return true;
    }

    private void Phase(string p)
    {
        if (p == phase) return;
        phase = p;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay {elapsed:F1}s: {p}"));
    }

    private static bool Shown(GameObject? go) => go is { activeInHierarchy: true };

    private void Plan(StepHarness h)
    {
        var runtime = Runtime.Current;
        switch (runtime.scenes.activeScene)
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
        if (terms?.termsPopUp is { activeInHierarchy: true })
        {
            Phase("terms popup: accept");
            h.Wait(1f);
            if (!h.TryClick(terms.btnAccept)) h.Wait(0.2f);
            h.Wait(0.5f);
            return;
        }
        var login = GameObject.FindObjectOfType<Login>();
        if (login is { signingIn: false } && StepHarness.CentreOf(login.btnGoogleLogin) != null)
        {
            Phase("login: Google button");
            h.Wait(0.6f);
            h.TryClick(login.btnGoogleLogin);
            // The sign-in is the server's answer: wait for it without letting game time pass.
            h.UntilAnswered("the sign-in", () => login.gameObject.isDestroyed || !login.signingIn, required: false);
            h.Wait(0.3f);
            return;
        }
        if (login != null && !login.versionCheck)
        {
            h.UntilAnswered("the version check", () => login.gameObject.isDestroyed || login.versionCheck || Shown(login.gameUpdatePopup), required: false);
            return;
        }
        h.Wait(0.2f);
    }

    private void PlanTitle(StepHarness h)
    {
        var title = GameObject.FindObjectOfType<TitleMoving>();
        if (title == null) { h.Wait(0.2f); return; }
        if (title.popupNicknameChange is { activeInHierarchy: true } popup)
        {
            PlanNickname(h, title, popup);
            return;
        }
        var page = -1;
        for (var i = 0; i < title.titles.Length; i++)
            if (title.titles[i] is { activeSelf: true }) { page = i; break; }
        if (page < 0) { h.Wait(0.2f); return; }
        if (page == 2 && !nicknameOpened)
        {
            nicknameOpened = true;
            Phase("title page 3: nickname");
            h.Wait(0.6f);
            if (!h.TryClick(title.btnNicknameOpen)) h.Wait(0.1f);
            h.Wait(0.4f);
            return;
        }
        if (page == 2 && !consentGiven)
        {
            consentGiven = true;
            if (title.check is { } mark && !mark.gameObject.activeSelf)
            {
                Phase("title page 3: consent");
                h.TryClick(title.checkSwitch);
                h.Wait(0.5f);
                return;
            }
        }
        var gauge = title.imgs[page];
        Phase($"title page {page + 1}: holding next");
        h.Wait(0.5f);
        if (!h.TryHold(NextControl(title, page), () => gauge == null || gauge.fillAmount >= 1f, 5f)) h.Wait(0.2f);
        h.Wait(0.3f);
    }

    /// <summary>A title page's next control: the gauge is its first child.</summary>
    public static Component? NextControl(TitleMoving title, int page) =>
        title.imgs[page]?.transform.parent?.gameObject.GetComponent<Widget>();

    /// <summary>Checks the proposed nickname; takes it when the screen allows, closes the popup otherwise.</summary>
    private void PlanNickname(StepHarness h, TitleMoving title, GameObject popup)
    {
        var change = title.btnNicknamechange;
        if (!nicknameChecked && title.btnNicknameCheck != null)
        {
            nicknameChecked = true;
            Phase("nickname popup: check");
            h.Wait(0.8f);
            var notice = title.popupTxtNotice;
            if (h.TryClick(title.btnNicknameCheck))
                h.UntilAnswered("the nickname check", () => (notice != null && notice.text.Length > 0) || change is { interactable: true }, required: false);
            h.Wait(0.8f);
            return;
        }
        if (!nicknameConfirmTried && change is { interactable: true })
        {
            nicknameConfirmTried = true;
            Phase("nickname popup: confirm");
            if (h.TryClick(change)) h.UntilAnswered("the nickname change", () => !popup.activeInHierarchy, 5f, required: false);
            h.Wait(0.3f);
            return;
        }
        Phase("nickname popup: skip");
        if (!h.TryClick(title.btnNicknameClose)) h.Wait(0.2f);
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
        if (tutorial == null || tutorial.ending || Shown(tutorial.loadingPopup)) { h.Wait(0.2f); return; }
        if (Shown(tutorial.grantFailedPopup))
        {
            Phase("tutorial: try the gifts again");
            h.Wait(1.5f);
            if (!h.TryClick(tutorial.btnRetry)) h.Wait(0.2f);
            h.Wait(1f);
            return;
        }
        if (StepHarness.CentreOf(tutorial.btnFinish) != null && tutorial.btnFinish is { interactable: true })
        {
            Phase("tutorial: finish");
            h.Wait(1f);
            if (!h.TryClick(tutorial.btnFinish)) { h.Wait(0.2f); return; }
            // The starting ship and paint are granted by the server before the hand-over.
            h.UntilAnswered("the starting grants", () => tutorial.gameObject.isDestroyed || runtime.scenes.isLoading || Shown(tutorial.grantFailedPopup), required: false);
            h.Wait(0.5f);
            return;
        }
        if (tutorial.trash is { activeInHierarchy: true, isDestroyed: false } piece && SeaMoves.Controller(piece) is { isDrag: false })
        {
            Phase("tutorial: practice throw");
            h.Wait(0.8f);
            if (!sea.Throw(h, runtime, new[] { piece })) h.Wait(0.3f);
            h.Wait(0.8f);
            return;
        }
        if (tutorial.switchBtn is { activeInHierarchy: true } sw && sw.GetComponent<Button>() is { interactable: true } switchButton)
        {
            Phase("tutorial: deck switch");
            h.Wait(0.8f);
            if (!h.TryClick(switchButton)) h.Wait(0.2f);
            h.Wait(0.8f);
            return;
        }
        if (tutorial.sixSubButton is { interactable: true, gameObject.activeInHierarchy: true } plain)
        {
            Phase("tutorial: plain choice");
            h.Wait(1f);
            if (!h.TryClick(plain)) h.Wait(0.2f);
            h.Wait(0.6f);
            return;
        }
        for (var i = 0; i < tutorial.stepButtons.Length; i++)
        {
            if (tutorial.stepButtons[i] is not { interactable: true, gameObject.activeInHierarchy: true } next) continue;
            if (next.GetComponent<Image>() is not { raycastTarget: true }) continue;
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
        var scene = runtime.scenes.activeScene;
        if (scenes.Count == 0 || scenes[^1] != scene) scenes.Add(scene);
        if (info is not { gameObject.isDestroyed: false })
        {
            info = GameObject.FindObjectOfType<GarbageInfo>();
            popups = GameObject.FindObjectOfType<PopupController>();
            if (info != null && cycleAtStart < 0) cycleAtStart = UserInfo.Instance.GetCycle();
            lastHold = info?.garbageAmount ?? 0;
            lastArrivalAt = elapsed;
            return;
        }
        Ledger();
        var hold = info.garbageAmount;
        if (hold > lastHold)
        {
            collected += (hold - lastHold) / GarbageInfo.PieceAmount;
            lastArrivalAt = elapsed;
        }
        else if (hold == 0 && lastHold > 0) processed++;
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
            $"autoplay ledger: cycle {u.GetCycle()}, trash {u.total_amount}, cushions {u.GetCushion()}, ads {u.GetAds()}");
        if (line == lastLedger) return;
        lastLedger = line;
        Console.Error.WriteLine(line);
    }

    private void PlanSea(StepHarness h, Runtime runtime)
    {
        if (info == null || popups == null) { h.Wait(0.2f); return; }
        if (HouseAds.Current is { isShowing: true } ads)
        {
            if (adSeenAt < 0) adSeenAt = elapsed;
            Phase("ad spot: watching");
            // Watched to the end of the countdown, then closed.
            var left = HouseAds.SpotSeconds + 0.5f - (elapsed - adSeenAt);
            if (left > 0) { h.Wait(left); return; }
            h.Do("", () => { if (ads.isShowing) adsWatched++; });
            if (!h.TryClick(ads.CloseButton)) h.Wait(0.2f);
            h.Wait(0.3f);
            return;
        }
        adSeenAt = -1;
        if (Shown(popups.secondMachinePopup) || Shown(popups.skipMachinePopup))
        {
            var ok = Shown(popups.secondMachinePopup) ? popups.btnResultOk : popups.btnSkipResultOk;
            Phase("result popup: OK");
            h.Wait(1.2f);
            if (!h.TryClick(ok)) h.Wait(0.2f);
            h.Wait(0.3f);
            return;
        }
        if (Shown(popups.firstMachinePopup))
        {
            var reward = popups.googleAd?.RewardAdsBtn;
            var plain = popups.googleAd?.FrontAdsBtn;
            // Plain first; from the second batch on, the advertisement whenever one is loaded.
            var takeAd = batchesChosen % 2 == 1 && StepHarness.CentreOf(reward) != null;
            Phase(takeAd ? "machine popup: advertisement" : "machine popup: plain");
            h.Wait(1f);
            h.Do("", () => batchesChosen++);
            if (!h.TryClick(takeAd ? reward : plain)) h.Wait(0.2f);
            h.Wait(0.5f);
            return;
        }
        if (popups.machine is { isProcessing: true })
        {
            Phase("machine running");
            h.Wait(0.2f);
            return;
        }

        var pieces = GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag).Count;
        var afloat = SeaMoves.Afloat();
        var upcycle = info.animeBtnUpcycle;
        var batchIn = pieces == 0 || info.garbageAmount >= 100 || (afloat > 0 && elapsed - lastArrivalAt > StaleBatchSeconds);
        if (info.garbageAmount > 0 && batchIn && upcycle is { gameObject.activeInHierarchy: true })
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
        for (var i = 0; i < scenes.Count; i++) sb.Append(i == 0 ? "\"" : ",\"").Append(scenes[i]).Append('"');
        sb.Append(']');
        sb.Append(",\"throws\":").Append(throws);
        sb.Append(",\"collected\":").Append(collected);
        sb.Append(",\"processed\":").Append(processed);
        sb.Append(",\"ads_watched\":").Append(adsWatched);
        sb.Append(",\"cycle_credited\":").Append(credited);
        sb.Append(",\"hold\":").Append(info is { gameObject.isDestroyed: false } ? info.garbageAmount : 0);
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
        var user = UserInfo.Instance.user_no;
        if (string.IsNullOrEmpty(ServerConnect.AccessToken) || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(Url.Name.baseUrl)) return (null, null);
        // The figures must include every report the run sent.
        StepHarness.PumpUntil(runtime, () => ServerConnect.InFlight == 0, 10f);
        var info = ServerConnect.Request("GET", Url.Name.Info);
        var day = Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var trash = ServerConnect.Request("GET", Url.Name.Trash, new FieldMap { { "user_no", user }, { "search_day", day } });
        if (!StepHarness.PumpUntil(runtime, () => info.IsCompleted && trash.IsCompleted, 10f)) return (null, null);
        int? cycle = null, today = null;
        if (ServerJson.TryParse<UserInfoRes>(info.Result, out var ui) && ui.userinfo != null) cycle = ui.userinfo.cycle;
        if (ServerJson.TryParse<TrashRes>(trash.Result, out var tr))
        {
            var sum = 0;
            foreach (var t in tr.trash_amount_array ?? new List<Trash>()) sum += t.today_amount;
            today = sum;
        }
        return (cycle, today);
    }
}
