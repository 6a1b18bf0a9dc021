using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

/// <summary>
/// Every report the game makes waits here, in "outbox.json" in the data folder, from before it is
/// sent until the server has acknowledged it: a lost connection, a server restart or the game
/// itself stopping mid-send loses nothing. Reports leave in order, one at a time, each with the
/// Idempotency-Key it was given when it was made, so a retry of a report whose answer was lost is
/// applied once. A report that fails is tried again after a growing, jittered wait on the game's
/// clock (or the server's Retry-After); a 401 renews the token first; a refusal that can never
/// succeed is set aside in "outbox_set_aside.json" with a log line instead of blocking the rest.
/// Absolute values (PUT) still waiting merge into the latest; deltas go one by one.
/// </summary>
public sealed class Outbox : IDisposable
{
    public const string FileName = "outbox.json";
    public const string SetAsideFileName = "outbox_set_aside.json";
    /// <summary>The first wait after a failure; each further failure doubles it, up to the longest.</summary>
    public const double FirstRetrySeconds = 1;
    public const double LongestRetrySeconds = 30;
    /// <summary>A Retry-After longer than this is waited only this long: the server may be back sooner.</summary>
    public const double LongestRetryAfterSeconds = 300;

    /// <summary>Routes whose answer changes values that absolute reports also carry (cycle, counts held).</summary>
    public const string PurchasePath = "/purchase", MissionClaimPath = "/mission/claim";

    /// <summary>The running game's outbox, made on first use, with what the last run left in the data folder.</summary>
    public static Outbox Instance => Runtime.Current.Services.GetOrAdd(() => new Outbox(Runtime.Current));

    public sealed class Entry
    {
        [System.Text.Json.Serialization.JsonPropertyName("id")] public long Id { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("key")] public string Key { get; set; } = "";
        [System.Text.Json.Serialization.JsonPropertyName("method")] public string Method { get; set; } = "";
        /// <summary>The route without the server's address, which can change between runs.</summary>
        [System.Text.Json.Serialization.JsonPropertyName("path")] public string Path { get; set; } = "";
        [System.Text.Json.Serialization.JsonPropertyName("fields")] public List<KeyValuePair<string, string>> Fields { get; set; } = new();
        /// <summary>For a purchase or claim: the local "cycle" when it was made, so its answer's balance can be taken in, even in a later run.</summary>
        [System.Text.Json.Serialization.JsonPropertyName("cycleWhenMade")] public int? CycleWhenMade { get; set; }

        /// <summary>Sent at least once (here or in an earlier run): it may have landed, so it is never merged into.</summary>
        [System.Text.Json.Serialization.JsonPropertyName("tried")] internal bool Tried;

        public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
    }

    private sealed class SetAside
    {
        [System.Text.Json.Serialization.JsonPropertyName("entry")] public Entry Entry { get; set; } = new();
        [System.Text.Json.Serialization.JsonPropertyName("status")] public int Status { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("answer")] public string? Answer { get; set; }
        [System.Text.Json.Serialization.JsonPropertyName("when")] public DateTime When { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    private readonly Runtime runtime;
    private readonly string folder;
    private readonly List<Entry> entries = new();
    private readonly Dictionary<long, TaskCompletionSource<Answer>> waiters = new();
    private readonly List<TaskCompletionSource<bool>> settleWaiters = new();
    private long nextId = 1;
    private bool sending;
    private double nextAttemptAt;
    private bool disposed;
    private long renewedFor;

    /// <summary>Failures in a row of the report at the head; the wait before the next try grows with it.</summary>
    public int Failures { get; private set; }
    /// <summary>Game time of every attempt this run, oldest first (the tests and the fault suite read it).</summary>
    public readonly List<double> AttemptTimes = new();

    private RequestChannel Channel => runtime.Services.GetOrAdd(() => new RequestChannel(runtime.MainThread, () => runtime.Clock.UtcNow));
    public string FilePath => Path.Combine(folder, FileName);
    public string SetAsidePath => Path.Combine(folder, SetAsideFileName);

    private Outbox(Runtime runtime)
    {
        this.runtime = runtime;
        folder = runtime.App.PersistentDataPath;
        Load();
        Channel.LinkChanged += up => { if (up) nextAttemptAt = 0; };
        // The outbox is driven by the frames, in every scene.
        var pump = new GameObject("Outbox");
        GameObject.DontDestroyOnLoad(pump);
        pump.AddComponent<OutboxPump>();
    }

    /// <summary>True while the head is out and its answer not yet handled.</summary>
    public bool IsSending => sending;

    /// <summary>Reports still waiting for the server's acknowledgement.</summary>
    public int Count => entries.Count;
    public IReadOnlyList<Entry> Waiting => entries;

    /// <summary>True when the reports can go somewhere: a server address is set.</summary>
    public bool CanSend => !string.IsNullOrEmpty(Url.Instance.BaseUrl);

    /// <summary>A report that needs no answer. PUTs of absolute values merge into a waiting one of the same fields.</summary>
    public void Add(string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var path = PathOf(url);
        if (method == "PUT" && Merge(path, fields)) return;
        Append(method, path, fields);
    }

    /// <summary>
    /// A write whose answer the caller needs (a purchase, a mission claim): kept and retried like any
    /// report, after every report already waiting; the task ends with the server's answer, or with a
    /// refusal that was set aside. It does not end while the server cannot be reached.
    /// </summary>
    public Task<Answer> Exchange(string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var entry = Append(method, PathOf(url), fields, UserInfo.Instance.GetCycle());
        var done = new TaskCompletionSource<Answer>();
        waiters[entry.Id] = done;
        return done.Task;
    }

    /// <summary>
    /// Ends when nothing is waiting (true) or when a try found no server (false): the login sends what
    /// waits before it reads the server's record, and plays on the local record if it cannot.
    /// </summary>
    public Task<bool> Settled()
    {
        if (entries.Count == 0) return Task.FromResult(true);
        if (!CanSend) return Task.FromResult(false);
        var done = new TaskCompletionSource<bool>();
        settleWaiters.Add(done);
        return done.Task;
    }

    private static string PathOf(string url)
    {
        var base_ = Url.Instance.BaseUrl;
        if (base_.Length > 0 && url.StartsWith(base_, StringComparison.Ordinal)) return url[base_.Length..];
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
    }

    private Entry Append(string method, string path, IReadOnlyList<KeyValuePair<string, string>> fields, int? cycleWhenMade = null)
    {
        var entry = new Entry { Id = nextId++, Key = Guid.NewGuid().ToString("N"), Method = method, Path = path, Fields = fields.ToList(), CycleWhenMade = cycleWhenMade };
        entries.Add(entry);
        Save();
        return entry;
    }

    // Fields that name what a report is about rather than carry a value.
    private static bool Names(string field) => field is "user_no" or "item_code";

    /// <summary>True when the report changes what absolute reports carry, so nothing may merge across it.</summary>
    private static bool Changes(Entry e) => e.Path is PurchasePath or MissionClaimPath || (e.Method == "POST" && e.Path == "/item");

    private bool Merge(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var values = fields.Where(f => !Names(f.Key)).Select(f => f.Key).ToHashSet();
        var subject = fields.Where(f => Names(f.Key)).ToList();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            // A report that may have landed stands as it was sent; one that changes these values is a wall.
            if (e.Tried || Changes(e)) return false;
            if (e.Method != "PUT" || e.Path != path) continue;
            var sameSubject = e.Fields.Where(f => Names(f.Key)).SequenceEqual(subject);
            var theirs = e.Fields.Where(f => !Names(f.Key)).Select(f => f.Key).ToHashSet();
            if (sameSubject && theirs.SetEquals(values))
            {
                // Keeps its key: it was never sent, so the key has never been seen.
                e.Fields = fields.ToList();
                Save();
                return true;
            }
            // A report of some of the same values stands between: the order decides, nothing merges.
            if (sameSubject && theirs.Overlaps(values)) return false;
        }
        return false;
    }

    /// <summary>
    /// Moves a number that waiting absolute reports carry (cycle, a count held) by <paramref name="by"/>:
    /// they were made before the server's answer to a purchase or claim changed the value under them.
    /// </summary>
    public void Shift(string path, string field, int by, string? itemCode = null)
    {
        if (by == 0) return;
        var changed = false;
        foreach (var e in entries)
        {
            if (e.Method != "PUT" || e.Path != path) continue;
            if (itemCode != null && e.Field("item_code") != itemCode) continue;
            for (var i = 0; i < e.Fields.Count; i++)
            {
                if (e.Fields[i].Key != field || !int.TryParse(e.Fields[i].Value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v)) continue;
                e.Fields[i] = new KeyValuePair<string, string>(field, PlayerRecord.Number(v + by));
                changed = true;
            }
        }
        if (changed) Save();
    }

    // ---------- sending ----------

    /// <summary>Called every frame: sends the head when it is due and nothing else is out.</summary>
    public void Tick()
    {
        if (disposed || sending || entries.Count == 0 || !CanSend || Channel.IsEnded) return;
        var now = runtime.Time.SinceStart;
        if (now < nextAttemptAt) return;
        _ = SendHead(entries[0], now);
    }

    private async Task SendHead(Entry head, double now)
    {
        sending = true;
        try
        {
            head.Tried = true;
            AttemptTimes.Add(now);
            var answer = await Channel.Send(head.Method, Url.Instance.BaseUrl + head.Path, head.Fields, head.Key, Channel.ReportTimeout);
            if (disposed || Channel.IsEnded) return;
            // A refused token is renewed once per report; with the new one the same report goes again at once.
            if (answer.Status == 401 && renewedFor != head.Id && await TokenRenewal.Renew())
            {
                renewedFor = head.Id;
                return;
            }
            Settle(head, answer);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never let one report's fault stop every later one: it is tried again later.
            GameLog.Log("[outbox] report to " + head.Path + " failed: " + e.Message);
            Retry(null);
        }
        finally { sending = false; }
    }

    private void Settle(Entry head, Answer answer)
    {
        if (answer.IsSuccess)
        {
            Failures = 0;
            Remove(head, answer);
            if (entries.Count == 0) EndSettleWaits(true);
            return;
        }
        var code = answer.Status;
        if (code == 0 || code == 401 || code == 408 || code == 429 || code >= 500)
        {
            if (code == 401) GameLog.Log("[outbox] the server refused the token and it could not be renewed; reports wait for the next sign-in");
            Retry(answer.RetryAfter);
            EndSettleWaits(false);
            return;
        }
        // Any other refusal (bad input, not this player's, no such route) would be refused forever.
        GameLog.Log($"[outbox] {head.Method} {head.Path} refused with {code}; set aside in {SetAsideFileName}: {answer.Body}");
        KeepAside(head, answer);
        Failures = 0;
        Remove(head, answer);
        if (entries.Count == 0) EndSettleWaits(true);
    }

    private void Retry(TimeSpan? retryAfter)
    {
        Failures++;
        double wait;
        if (retryAfter is { } ra) wait = Math.Min(ra.TotalSeconds, LongestRetryAfterSeconds);
        else
        {
            var ceiling = Math.Min(LongestRetrySeconds, FirstRetrySeconds * Math.Pow(2, Failures - 1));
            // Equal jitter: at least half the wait, so many games that lost the server together do not return together.
            wait = ceiling / 2 + ceiling / 2 * runtime.Random.NextFraction();
        }
        nextAttemptAt = runtime.Time.SinceStart + wait;
    }

    private void Remove(Entry head, Answer answer)
    {
        entries.Remove(head);
        if (answer.IsSuccess && head.CycleWhenMade is { } before && BalanceIn(answer.Body) is { } balance)
            TakeServerCycle(balance, before);
        Save();
        if (waiters.Remove(head.Id, out var waiter)) waiter.TrySetResult(answer);
    }

    /// <summary>The "cycle" member of a purchase's or claim's answer (every outcome carries the balance).</summary>
    private static int? BalanceIn(string? body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body ?? "");
            return doc.RootElement.TryGetProperty("cycle", out var c) && c.TryGetInt32(out var v) ? v : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// The server's balance after a purchase or claim becomes the local one, with what was earned
    /// here meanwhile kept: the local balance and the cycle reports still waiting (made without the
    /// server's change) move by the same amount. Also for one made in an earlier run.
    /// </summary>
    private void TakeServerCycle(int serverCycle, int cycleWhenMade)
    {
        var by = serverCycle - cycleWhenMade;
        UserInfo.Instance.ShiftCycle(by);
        Shift("/info", "cycle", by);
    }

    private void EndSettleWaits(bool drained)
    {
        if (settleWaiters.Count == 0) return;
        var all = settleWaiters.ToList();
        settleWaiters.Clear();
        foreach (var w in all) w.TrySetResult(drained);
    }

    // ---------- the files ----------

    private void Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path), Json) ?? new();
            foreach (var e in loaded.Where(e => e.Key.Length > 0 && e.Method.Length > 0))
            {
                // Sent before the last run ended, perhaps: never merged into.
                e.Tried = true;
                entries.Add(e);
            }
            nextId = entries.Count == 0 ? 1 : entries.Max(e => e.Id) + 1;
            if (entries.Count > 0) GameLog.Log($"[outbox] {entries.Count} report(s) from the last run still to send");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Kept for a person to look at; the game starts with an empty outbox rather than not at all.
            var broken = path + ".unreadable";
            try { File.Move(path, broken, overwrite: true); } catch (IOException) { }
            GameLog.Log("[outbox] " + FileName + " could not be read (" + e.GetType().Name + "); kept as " + Path.GetFileName(broken));
        }
    }

    private void Save()
    {
        if (disposed) return;
        try { SafeFile.WriteAllText(FilePath, JsonSerializer.Serialize(entries, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Log("[outbox] " + FileName + " could not be written: " + e.Message);
        }
    }

    private void KeepAside(Entry entry, Answer answer)
    {
        var list = new List<SetAside>();
        try
        {
            if (File.Exists(SetAsidePath)) list = JsonSerializer.Deserialize<List<SetAside>>(File.ReadAllText(SetAsidePath), Json) ?? new();
        }
        catch (JsonException) { }
        list.Add(new SetAside { Entry = entry, Status = answer.Status, Answer = answer.Body, When = runtime.Clock.UtcNow });
        try { SafeFile.WriteAllText(SetAsidePath, JsonSerializer.Serialize(list, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.Log("[outbox] " + SetAsideFileName + " could not be written: " + e.Message); }
    }

    /// <summary>The reports that were set aside, oldest first: (method, path, status).</summary>
    public IReadOnlyList<(string method, string path, int status)> SetAsideReports()
    {
        if (!File.Exists(SetAsidePath)) return Array.Empty<(string, string, int)>();
        var list = JsonSerializer.Deserialize<List<SetAside>>(File.ReadAllText(SetAsidePath), Json) ?? new();
        return list.Select(s => (s.Entry.Method, s.Entry.Path, s.Status)).ToList();
    }

    public void Dispose() => disposed = true;
}

/// <summary>Drives the outbox once a frame, in every scene.</summary>
public sealed class OutboxPump : Component
{
    protected override void Update() => Outbox.Instance.Tick();
}
