using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using SeaSweep.Engine;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;

namespace SeaSweep.Desktop;

/// <summary>
/// The --autoplay bot: plays the core loop through the pointer, as a person would. It throws
/// pieces at the ship, opens the machine when the sea is clear or the hold is full, takes the
/// advertisement when one is loaded and plain processing otherwise, and closes the popups. At
/// the end it prints one JSON line with what it did and what the server holds.
/// </summary>
public sealed class Autoplay
{
    private readonly float seconds;
    private float elapsed;
    private int wait;
    private Vector2 pointer;
    private bool held;
    private readonly Queue<(Vector2 at, bool held)> script = new();

    private GarbageInfo? info;
    private PopupControll? popups;
    private int lastHold;
    private int cycleAtStart = -1;

    public int collected { get; private set; }
    public int processed { get; private set; }
    public int adsWatched { get; private set; }

    public Autoplay(float seconds) { this.seconds = seconds; }

    public static Autoplay? From(DesktopOptions options) => options.AutoplaySeconds is { } s and > 0 ? new Autoplay(s) : null;

    /// <summary>Writes this frame's pointer; called before each engine frame.</summary>
    public void BeforeFrame(Runtime runtime, float dt)
    {
        elapsed += dt;
        if (elapsed >= seconds) runtime.app.Quit();
        Observe();
        if (script.Count == 0 && --wait <= 0) Plan();
        if (script.Count > 0)
        {
            var (at, h) = script.Dequeue();
            pointer = at;
            held = h;
        }
        runtime.input.SetMouse(pointer, held);
    }

    private void Observe()
    {
        if (info is not { gameObject.isDestroyed: false })
        {
            info = GameObject.FindObjectOfType<GarbageInfo>();
            popups = GameObject.FindObjectOfType<PopupControll>();
            if (info != null && cycleAtStart < 0) cycleAtStart = UserInfo.Instance.GetCycle();
            lastHold = info?.garbageAmount ?? 0;
            return;
        }
        var hold = info.garbageAmount;
        if (hold > lastHold) collected += (hold - lastHold) / GarbageInfo.PieceAmount;
        else if (hold == 0 && lastHold > 0) processed++;
        lastHold = hold;
    }

    private void Plan()
    {
        wait = 10;
        if (info == null || popups == null) return;
        if (HouseAds.Current is { isShowing: true } ads)
        {
            // Watch the spot to its end, then close it.
            if (ads.Overlay?.transform.Find(HouseAds.CloseName)?.gameObject.GetComponent<Widget>() is { } close)
            {
                wait = (int)(HouseAds.SpotSeconds * 60) + 20;
                Click(close, delayFrames: wait);
                wait = 0;
            }
            return;
        }
        if (Shown(popups.secondMachinePopup) || Shown(popups.skipMachinePopup))
        {
            var popup = Shown(popups.secondMachinePopup) ? popups.secondMachinePopup! : popups.skipMachinePopup!;
            if (FindButton(popup, "OK") is { } ok) Click(ok, delayFrames: 50);
            return;
        }
        if (Shown(popups.fristMachinePopup))
        {
            var reward = FindButton(popups.fristMachinePopup!, "Reward");
            var plain = FindButton(popups.fristMachinePopup!, "Plain");
            var choice = reward != null && reward.GetComponent<Button>()!.interactable ? reward : plain;
            if (choice == reward) adsWatched++;
            if (choice != null) Click(choice, delayFrames: 40);
            return;
        }
        if (popups.machine is { isProcessing: true }) return;
        var pieces = GameObject.FindGameObjectsWithTag(GarbageRespawn.TrashTag);
        var upcycle = info.animeBtnUpcycle;
        if ((pieces.Count == 0 || info.garbageAmount >= 100) && upcycle is { gameObject.activeInHierarchy: true })
        {
            if (upcycle.GetComponent<Widget>() is { } w) Click(w, delayFrames: 20);
            return;
        }
        if (pieces.Count > 0) Throw(pieces);
    }

    private static bool Shown(GameObject? go) => go is { activeInHierarchy: true };

    private static Widget? FindButton(GameObject popup, string name)
    {
        foreach (var b in popup.GetComponentsInChildren<Button>())
            if (b.gameObject.name == name) return b.GetComponent<Widget>();
        return null;
    }

    /// <summary>Presses the piece nearest the ship and drags it straight at the bow.</summary>
    private void Throw(List<GameObject> pieces)
    {
        var cam = Camera.main;
        if (cam == null) return;
        GameObject? best = null;
        foreach (var p in pieces)
        {
            if (p.transform.childCount == 0 || p.transform.GetChild(0).gameObject.GetComponent<GarbageController>() is not { isDrag: false }) continue;
            if (best == null || p.transform.GetChild(0).position.Z > best.transform.GetChild(0).position.Z) best = p;
        }
        if (best == null) return;
        var at = best.transform.GetChild(0).position;
        var from = cam.WorldToScreenPoint(at);
        // A quick pull straight down the screen, towards the bow, a fifth of the picture long.
        var a = new Vector2(from.X, from.Y);
        var b = new Vector2(from.X + (Screen.width * 0.5f - from.X) * 0.15f, from.Y - Screen.height * 0.2f);
        script.Enqueue((a, false));
        script.Enqueue((a, true));
        for (var i = 1; i <= 8; i++) script.Enqueue((Vector2.Lerp(a, b, i / 8f), true));
        script.Enqueue((b, false));
        wait = 45;
    }

    private void Click(Widget w, int delayFrames)
    {
        if (w.ScreenRect() is not { } r) return;
        var c = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        for (var i = 0; i < delayFrames; i++) script.Enqueue((pointer, false));
        script.Enqueue((c, false));
        script.Enqueue((c, true));
        script.Enqueue((c, false));
    }

    /// <summary>The closing line: what the bot did, and "cycle" and today's amount as the server holds them (null when unknown).</summary>
    public string Report()
    {
        var (serverCycle, serverToday) = Task.Run(ServerFigures).GetAwaiter().GetResult();
        var credited = cycleAtStart < 0 ? 0 : UserInfo.Instance.GetCycle() - cycleAtStart;
        var sb = new StringBuilder();
        sb.Append("{\"autoplay_seconds\":").Append(Num(seconds));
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

    private static async Task<(int? cycle, int? today)> ServerFigures()
    {
        var user = UserInfo.Instance.user_no;
        if (string.IsNullOrEmpty(ServerConnect.AccessToken) || string.IsNullOrEmpty(user) || string.IsNullOrEmpty(Url.Name.baseUrl)) return (null, null);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        int? cycle = null, today = null;
        try
        {
            var info = await Get(http, Url.Name.Info, "{}");
            if (ServerJson.TryParse<UserInfoRes>(info, out var ui) && ui.userinfo != null) cycle = ui.userinfo.cycle;
            var day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var trash = await Get(http, Url.Name.Trash, $"{{\"user_no\":\"{user}\",\"search_day\":\"{day}\"}}");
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

    private static async Task<string?> Get(HttpClient http, string url, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServerConnect.AccessToken);
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : null;
    }
}
