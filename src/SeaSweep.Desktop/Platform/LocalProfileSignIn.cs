/*
 * Authenticate drives the whole sign-in: it loads or makes the profile, asks the server for an ID
 * token when one is wanted, stores the outcome, and reports it once through the callback.
 * PlayerId, UserName and IdToken only read what the last run left behind, and the first two stay
 * empty until IsAuthenticated is true. Configure has to come before Authenticate, because the run
 * reads its setting. Expected file and network failures end as a false result plus a debug log
 * line.
 */
using SeaSweep.Game.Platform.Accounts;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Desktop.Platform;

/// <summary>
/// The games-service sign-in on a computer: one local profile kept in the data folder, signed in
/// through the game server's development identity provider, which issues the ID token that
/// "/google/login" verifies like any other.
/// </summary>
public sealed class LocalProfileSignIn : IGamesSignIn
{
    public const string FileName = "games_profile.json";

    private sealed class Profile
    {
        [System.Text.Json.Serialization.JsonPropertyName("player_id")] public string PlayerId = "";
        [System.Text.Json.Serialization.JsonPropertyName("name")] public string Name = "";
    }

    /// <summary>
    /// One client serves all instances; running past its timeout surfaces as TaskCanceledException,
    /// which FetchIdToken turns into null.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };
    /// <summary>
    /// Profile holds public fields, which System.Text.Json skips unless IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private readonly string folder;
    private Profile? profile;
    private bool wantIdToken = true, debug;
    /// <summary>
    /// Volatile because Authenticate may write it on a pool thread while the game reads IdToken on
    /// another.
    /// </summary>
    private volatile string idToken = "";

    /// <param name="folder">the folder the profile lives in; the app's private folder on the desktop.</param>
    public LocalProfileSignIn(string folder) { this.folder = folder; }

    public void Configure(bool requestIdToken) => wantIdToken = requestIdToken;
    public void Initialize(bool debugLog) => debug = debugLog;
    public void Activate() { }

    public bool IsAuthenticated { get; private set; }
    /// <summary>
    /// IsAuthenticated turns true only after Authenticate has set profile, so profile is not null
    /// here.
    /// </summary>
    public string PlayerId => IsAuthenticated ? profile!.PlayerId : "";
    public string UserName => IsAuthenticated ? profile!.Name : "";
    public string IdToken => idToken;

    private string ProfilePath => Path.Combine(folder, FileName);

    public void Authenticate(Action<bool> done)
    {
        // Captured before the first await: after ConfigureAwait(false) the code may run on a pool
        // thread, where the caller's context is no longer current.
        var main = SynchronizationContext.Current;
        _ = Run();

        async Task Run()
        {
            var ok = false;
            try
            {
                profile = LoadOrCreateProfile();
                var token = wantIdToken ? await FetchIdToken(profile).ConfigureAwait(false) ?? "" : "";
                // Asked for an ID token and given none (the identity provider is off or away): the
                // sign-in failed, and says so, rather than succeeding with a token that never comes.
                ok = !wantIdToken || token.Length > 0;
                // A run that got no token also clears the token of an earlier sign-in.
                idToken = token;
                IsAuthenticated = ok;
            }
            catch (IOException e) { Log("local profile not usable: " + e.Message); }
            catch (UnauthorizedAccessException e) { Log("local profile not usable: " + e.Message); }
            // With no context at the call, done runs directly on whichever thread finished the
            // work.
            if (main != null) main.Post(_ => done(ok), null); else done(ok);
        }
    }

    /// <summary>
    /// The profile file stays, so the next Authenticate signs in the same player.
    /// </summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        idToken = "";
    }

    private Profile LoadOrCreateProfile()
    {
        if (File.Exists(ProfilePath))
        {
            try
            {
                var p = JsonSerializer.Deserialize<Profile>(File.ReadAllText(ProfilePath), Json);
                // Both values must be non-empty; a file that parses but lacks one is replaced like
                // a broken one, which gives the player a new id.
                if (p is { PlayerId.Length: > 0, Name.Length: > 0 }) return p;
            }
            catch (JsonException) { }
            Log("games_profile.json was not readable; a new local profile is made");
        }
        // Twelve random bytes become 24 hex digits, so PlayerId has 30 characters with its prefix.
        // The upper bound of GetInt32 is exclusive, so names end in 1000 to 9999.
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
        var made = new Profile
        {
            PlayerId = "local-" + id,
            Name = "Sailor" + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture),
        };
        SafeFile.WriteAllText(ProfilePath, JsonSerializer.Serialize(made, Json));
        return made;
    }

    /// <summary>
    /// Returns null for a refusal, a timeout or an unusable answer, which Authenticate treats as a
    /// failed sign-in.
    /// </summary>
    private async Task<string?> FetchIdToken(Profile p)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["player_id"] = p.PlayerId, ["name"] = p.Name });
        try
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var res = await Http.PostAsync(Url.Instance.BaseUrl + "/dev/identity/token", content).ConfigureAwait(false);
            if (!res.IsSuccessStatusCode)
            {
                Log("the identity provider refused the local profile: " + (int)res.StatusCode);
                return null;
            }
            using var doc = JsonDocument.Parse(await res.Content.ReadAsStringAsync().ConfigureAwait(false));
            // A root that is not an object, or an id_token that is not a string, throws
            // InvalidOperationException, hence its place in the filter below.
            return doc.RootElement.TryGetProperty("id_token", out var t) ? t.GetString() : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or UriFormatException)
        {
            Log("no ID token for the local profile: " + e.GetType().Name);
            return null;
        }
    }

    private void Log(string line) { if (debug) GameLog.Log("[games sign-in] " + line); }
}
