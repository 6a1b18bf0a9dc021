using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Startup;

namespace SeaSweep.Desktop;

/// <summary>
/// The --autoplay bot: plays through the pointer, as a person would, from the first screen on.
/// A new player signs in with the Google button, accepts the terms, holds each title page's next
/// control until its gauge is full (looking at the nickname popup and giving consent on the way)
/// and leaves the tutorial; then, on the sea, it throws pieces at the ship's bow, opens the
/// machine when the batch is in, takes plain processing or the advertisement (watched to its
/// end), and closes the result. At the end it prints one JSON line with what it did and what the
/// server holds.
/// </summary>
public sealed class Autoplay
{
    /// <summary>How far a throw pulls the piece across the water, in world units.</summary>
    public const float ThrowLength = 4.5f;
    /// <summary>Frames of the pull between the press and the release.</summary>
    public const int ThrowFrames = 7;
    /// <summary>With this long and no piece arriving, the hold is processed as it is.</summary>
    public const float StaleBatchSeconds = 12f;

    /// <summary>One entry of the pointer script: where the pointer is and whether it is held, for a frame or longer.</summary>
    private sealed class Step
    {
        public Vector2? at;
        public bool held;
        public float seconds;
        public Func<bool>? until;
        public float limit;
        public Action? action;
        public float startedAt = -1;
    }

    private readonly float seconds;
    private float elapsed;
    private Vector2 pointer;
    private bool held;
    private readonly Queue<Step> script = new();
    private string phase = "";

    private float googlePressedAt = float.NegativeInfinity;
    private bool nicknameOpened, nicknameChecked, nicknameConfirmTried, consentGiven;

    private GarbageInfo? info;
    private PopupControll? popups;
    private int lastHold;
    private int cycleAtStart = -1;
    private float lastArrivalAt;
    private float adSeenAt = -1;
    private int batchesChosen;
    private readonly Dictionary<GameObject, float> thrownAt = new();

    public int collected { get; private set; }
    public int processed { get; private set; }
    public int adsWatched { get; private set; }
    public int throws { get; private set; }
    /// <summary>The scenes the bot has played in, in order, each named once when it came in.</summary>
    public List<string> scenes { get; } = new();

    public Autoplay(float seconds) { this.seconds = seconds; }

    public static Autoplay? From(DesktopOptions options) => options.AutoplaySeconds is { } s and > 0 ? new Autoplay(s) : null;

    /// <summary>Writes this frame's pointer; called before each engine frame.</summary>
    public void BeforeFrame(Runtime runtime, float dt)
    {
        elapsed += dt;
        if (elapsed >= seconds) runtime.app.Quit();
        var scene = runtime.scenes.activeScene;
        if (scenes.Count == 0 || scenes[^1] != scene) scenes.Add(scene);
        Observe();
        if (script.Count == 0) Plan(runtime, scene);
        Advance();
        runtime.input.SetMouse(pointer, held);
    }

    // ---------- the script ----------

    /// <summary>Moves the script on: a step lasts one frame, a number of seconds, or until its condition holds.</summary>
    private void Advance()
    {
        while (script.Count > 0)
        {
            var s = script.Peek();
            if (s.action != null)
            {
                script.Dequeue();
                s.action();
                continue;
            }
            if (s.startedAt < 0)
            {
                s.startedAt = elapsed;
                if (s.at is { } a) pointer = a;
                held = s.held;
                if (s.until == null && s.seconds <= 0) { script.Dequeue(); return; }
            }
            var done = s.until != null ? s.until() || elapsed - s.startedAt >= s.limit : elapsed - s.startedAt >= s.seconds;
            if (!done) return;
            script.Dequeue();
        }
    }

    private void Frame(Vector2 at, bool down) => script.Enqueue(new Step { at = at, held = down });
    private void Wait(float s) => script.Enqueue(new Step { seconds = s });
    private void WaitUntil(Func<bool> until, float limit) => script.Enqueue(new Step { until = until, limit = limit });
    private void Do(Action action) => script.Enqueue(new Step { action = action });

    private static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    /// <summary>A press and release at the centre of the widget's rectangle.</summary>
    private bool Click(Widget? w)
    {
        if (w?.ScreenRect() is not { } r || r.width <= 0) return false;
        var c = Centre(r);
        Frame(c, false);
        Frame(c, true);
        Frame(c, false);
        return true;
    }

    /// <summary>Presses the widget and keeps it held until the condition holds (or the limit passes), then lets go.</summary>
    private bool Hold(Widget? w, Func<bool> until, float limit)
    {
        if (w?.ScreenRect() is not { } r || r.width <= 0) return false;
        var c = Centre(r);
        Frame(c, false);
        script.Enqueue(new Step { at = c, held = true, until = until, limit = limit });
        Frame(c, false);
        return true;
    }

    private void Phase(string p)
    {
        if (p == phase) return;
        phase = p;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay {elapsed:F1}s: {p}"));
    }

    private static bool Shown(GameObject? go) => go is { activeInHierarchy: true };

    /// <summary>The widget of the active, pressable button of that name under the root.</summary>
    private static Widget? FindButton(GameObject? root, string name)
    {
        if (root == null) return null;
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name && b.interactable && b.gameObject.activeInHierarchy) return b.GetComponent<Widget>();
        return null;
    }

    private void Plan(Runtime runtime, string scene)
    {
        switch (scene)
        {
            case "Login": PlanLogin(); break;
            case "Title": PlanTitle(); break;
            case "Tutorial": PlanTutorial(); break;
            case InGameScene.Name: PlanSea(runtime); break;
            default: Wait(0.2f); break;
        }
    }

    // ---------- sign-in, title, tutorial ----------

    private void PlanLogin()
    {
        var terms = GameObject.FindObjectOfType<LoginPopUp>(includeInactive: true);
        if (terms?.termsPopUp is { activeInHierarchy: true } popup)
        {
            Phase("terms popup: accept");
            Wait(1f);
            if (!Click(FindButton(popup, "Accept"))) Wait(0.2f);
            Wait(0.5f);
            return;
        }
        var login = GameObject.FindObjectOfType<Login>();
        if (login is { signingIn: false } && login.btnGoogleLogin is { interactable: true, gameObject.activeInHierarchy: true } google
            && elapsed - googlePressedAt > 10f)
        {
            Phase("login: Google button");
            Wait(0.6f);
            googlePressedAt = elapsed;
            Click(google.GetComponent<Widget>());
            Wait(0.5f);
            return;
        }
        Wait(0.2f);
    }

    private void PlanTitle()
    {
        var title = GameObject.FindObjectOfType<TitleMoving>();
        if (title == null) { Wait(0.2f); return; }
        if (title.popupNicknameChange is { activeInHierarchy: true } popup)
        {
            PlanNickname(title, popup);
            return;
        }
        var page = -1;
        for (var i = 0; i < title.titles.Length; i++)
            if (title.titles[i] is { activeSelf: true }) { page = i; break; }
        if (page < 0) { Wait(0.2f); return; }
        var root = title.titles[page];
        if (page == 2 && !nicknameOpened)
        {
            nicknameOpened = true;
            Phase("title page 3: nickname");
            Wait(0.6f);
            if (!Click(FindButton(root, "Nickname"))) Wait(0.1f);
            Wait(0.4f);
            return;
        }
        if (page == 2 && !consentGiven)
        {
            consentGiven = true;
            if (title.check is { } mark && !mark.gameObject.activeSelf)
            {
                Phase("title page 3: consent");
                Click(title.checkSwitch?.GetComponent<Widget>());
                Wait(0.5f);
                return;
            }
        }
        var gauge = title.imgs[page];
        var next = root.transform.Find("Next")?.gameObject.GetComponent<Widget>();
        Phase($"title page {page + 1}: holding next");
        Wait(0.5f);
        if (!Hold(next, () => gauge == null || gauge.fillAmount >= 1f, 5f)) Wait(0.2f);
        Wait(0.3f);
    }

    /// <summary>Checks the proposed nickname; takes it when the screen allows, closes the popup otherwise.</summary>
    private void PlanNickname(TitleMoving title, GameObject popup)
    {
        var change = title.btnNicknamechange;
        if (!nicknameChecked && title.btnNicknameCheck != null)
        {
            nicknameChecked = true;
            Phase("nickname popup: check");
            Wait(0.8f);
            var notice = title.popupTxtNotice;
            if (Click(title.btnNicknameCheck.GetComponent<Widget>()))
                WaitUntil(() => (notice != null && notice.text.Length > 0) || change is { interactable: true }, 5f);
            Wait(0.8f);
            return;
        }
        if (!nicknameConfirmTried && change is { interactable: true })
        {
            nicknameConfirmTried = true;
            Phase("nickname popup: confirm");
            if (Click(change.GetComponent<Widget>())) WaitUntil(() => !popup.activeInHierarchy, 5f);
            Wait(0.3f);
            return;
        }
        Phase("nickname popup: skip");
        if (!Click(FindButton(popup, "Close"))) Wait(0.2f);
        Wait(0.4f);
    }

    private void PlanTutorial()
    {
        var finish = GameObject.Find("Finish");
        if (finish == null || !finish.activeInHierarchy) { Wait(0.2f); return; }
        Phase("tutorial: finish");
        Wait(1f);
        if (!Click(finish.GetComponent<Widget>())) Wait(0.2f);
        Wait(1f);
    }

    // ---------- the sea ----------

    private void Observe()
    {
        if (info is not { gameObject.isDestroyed: false })
        {
            info = GameObject.FindObjectOfType<GarbageInfo>();
            popups = GameObject.FindObjectOfType<PopupControll>();
            if (info != null && cycleAtStart < 0) cycleAtStart = UserInfo.Instance.GetCycle();
            lastHold = info?.garbageAmount ?? 0;
            lastArrivalAt = elapsed;
            return;
        }
        var hold = info.garbageAmount;
        if (hold > lastHold)
        {
            collected += (hold - lastHold) / GarbageInfo.PieceAmount;
            lastArrivalAt = elapsed;
        }
        else if (hold == 0 && lastHold > 0) processed++;
        lastHold = hold;
    }

    private void PlanSea(Runtime runtime)
    {
        if (info == null || popups == null) { Wait(0.2f); return; }
        if (HouseAds.Current is { isShowing: true } ads)
        {
            if (adSeenAt < 0) adSeenAt = elapsed;
            Phase("ad spot: watching");
            // Watched to the end of the countdown, then closed.
            var close = ads.Overlay?.transform.Find(HouseAds.CloseName)?.gameObject.GetComponent<Widget>();
            var left = HouseAds.SpotSeconds + 0.5f - (elapsed - adSeenAt);
            if (left > 0) { Wait(left); return; }
            Do(() => { if (ads.isShowing) adsWatched++; });
            if (!Click(close)) Wait(0.2f);
            Wait(0.3f);
            return;
        }
        adSeenAt = -1;
        if (Shown(popups.secondMachinePopup) || Shown(popups.skipMachinePopup))
        {
            var popup = Shown(popups.secondMachinePopup) ? popups.secondMachinePopup : popups.skipMachinePopup;
            Phase("result popup: OK");
            Wait(1.2f);
            if (!Click(FindButton(popup, "OK"))) Wait(0.2f);
            Wait(0.3f);
            return;
        }
        if (Shown(popups.fristMachinePopup))
        {
            var first = popups.fristMachinePopup;
            var reward = FindButton(first, "Reward");
            var plain = FindButton(first, "Plain");
            // Plain first; from the second batch on, the advertisement whenever one is loaded.
            var takeAd = batchesChosen % 2 == 1 && reward != null;
            Phase(takeAd ? "machine popup: advertisement" : "machine popup: plain");
            Wait(1f);
            Do(() => batchesChosen++);
            if (!Click(takeAd ? reward : plain)) Wait(0.2f);
            Wait(0.5f);
            return;
        }
        if (popups.machine is { isProcessing: true })
        {
            Phase("machine running");
            Wait(0.2f);
            return;
        }

        var pieces = GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag);
        var afloat = 0;
        foreach (var p in pieces)
            if (Controller(p) is { isDrag: false }) afloat++;
        var upcycle = info.animeBtnUpcycle;
        var batchIn = pieces.Count == 0 || info.garbageAmount >= 100 || (afloat > 0 && elapsed - lastArrivalAt > StaleBatchSeconds);
        if (info.garbageAmount > 0 && batchIn && upcycle is { gameObject.activeInHierarchy: true })
        {
            Phase("upcycle button");
            Wait(0.5f);
            if (!Click(upcycle.GetComponent<Widget>())) Wait(0.2f);
            Wait(0.3f);
            return;
        }
        if (afloat > 0 && Throw(runtime, pieces)) return;
        Wait(0.15f);
    }

    private static GarbageController? Controller(GameObject piece) =>
        piece.transform.childCount > 0 ? piece.transform.GetChild(0).gameObject.GetComponent<GarbageController>() : null;

    /// <summary>
    /// Presses a resting piece where no control covers it, the one nearest the ship first, and
    /// pulls it towards the bow over a few frames before letting go.
    /// </summary>
    private bool Throw(Runtime runtime, List<GameObject> pieces)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        GameObject? best = null;
        Vector2 press = default;
        var bestZ = float.NegativeInfinity;
        foreach (var p in pieces)
        {
            if (Controller(p) is not { isDrag: false } g) continue;
            if (g.trashRigidbody is { } rb && rb.velocity.Length() > 1.5f) continue;
            if (thrownAt.TryGetValue(p, out var t) && elapsed - t < 1.5f) continue;
            var at = g.transform.position;
            if (at.Z <= bestZ || PressPoint(runtime, cam, at) is not { } point) continue;
            best = p;
            bestZ = at.Z;
            press = point;
        }
        if (best == null) return false;
        thrownAt[best] = elapsed;
        var from = Controller(best)!.transform.position;
        var bow = new Vector3(from.X * 0.4f, from.Y, OceanSet.ShipFrontZ + 1.2f);
        var dir = Vector3.Normalize(bow - from);
        var a = press;
        // The camera is orthographic: a pull along the water is the same shift on the picture wherever it starts.
        var s0 = cam.WorldToScreenPoint(from);
        var s1 = cam.WorldToScreenPoint(from + dir * ThrowLength);
        var b = a + new Vector2(s1.X - s0.X, s1.Y - s0.Y);
        Phase("throwing");
        throws++;
        Frame(a, false);
        Frame(a, true);
        for (var i = 1; i <= ThrowFrames; i++) Frame(Vector2.Lerp(a, b, i / (float)ThrowFrames), true);
        Frame(b, false);
        Wait(0.35f);
        return true;
    }

    /// <summary>A point on the picture over the piece that no control takes, or none.</summary>
    private static Vector2? PressPoint(Runtime runtime, Camera cam, Vector3 at)
    {
        // The centre first, then a little further from the ship (up the screen), then to the sides.
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, new(0, 0, -0.25f), new(0.2f, 0, 0), new(-0.2f, 0, 0)];
        foreach (var o in offsets)
        {
            var s = cam.WorldToScreenPoint(at + o);
            var p = new Vector2(s.X, s.Y);
            if (p.X < 2 || p.Y < 2 || p.X > Screen.width - 2 || p.Y > Screen.height - 2) continue;
            if (runtime.pointer.HitWidget(p) == null) return p;
        }
        return null;
    }

    /// <summary>The closing line: what the bot did, and "cycle" and today's amount as the server holds them (null when unknown).</summary>
    public string Report()
    {
        // The run's values are read here, on its main thread; the figures are fetched off it.
        var ask = (user: UserInfo.Instance.user_no, token: ServerConnect.AccessToken, info: Url.Name.Info, trash: Url.Name.Trash, known: Url.Name.baseUrl.Length > 0);
        var (serverCycle, serverToday) = Task.Run(() => ServerFigures(ask.user, ask.token, ask.known ? ask.info : "", ask.trash)).GetAwaiter().GetResult();
        var credited = cycleAtStart < 0 ? 0 : UserInfo.Instance.GetCycle() - cycleAtStart;
        var sb = new StringBuilder();
        sb.Append("{\"autoplay_seconds\":").Append(Num(seconds));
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

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static async Task<(int? cycle, int? today)> ServerFigures(string? user, string token, string infoUrl, string trashUrl)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(infoUrl)) return (null, null);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        int? cycle = null, today = null;
        try
        {
            var info = await Get(http, token, infoUrl, "{}");
            if (ServerJson.TryParse<UserInfoRes>(info, out var ui) && ui.userinfo != null) cycle = ui.userinfo.cycle;
            var day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var trash = await Get(http, token, trashUrl, $"{{\"user_no\":\"{user}\",\"search_day\":\"{day}\"}}");
            if (ServerJson.TryParse<TrashRes>(trash, out var tr))
            {
                var sum = 0;
                foreach (var t in tr.trash_amount_array ?? new List<Trash>()) sum += t.today_amount;
                today = sum;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // The server went away: the figures stay unknown.
        }
        return (cycle, today);
    }

    private static async Task<string?> Get(HttpClient http, string token, string url, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : null;
    }
}
