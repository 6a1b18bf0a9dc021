using System.Globalization;
using System.Text.Json;

namespace SeaSweep.Game.Data;

/// <summary>The stored form of the three local mission counters.</summary>
public sealed class UserMissionInfoData
{
    [System.Text.Json.Serialization.JsonPropertyName("missionDolphinCount")] public int MissionDolphinCount;
    [System.Text.Json.Serialization.JsonPropertyName("missionMeteorCount")] public int MissionMeteorCount;
    [System.Text.Json.Serialization.JsonPropertyName("missionBirdsCount")] public int MissionBirdsCount;
}

/// <summary>
/// The dolphin, shooting-star and birds counters, kept on this computer in
/// "user_mission_data.json" (they are not an account's, they are the device's).
/// </summary>
public sealed class UserMissionInfo
{
    /// <summary>The running game's one UserMissionInfo, made on first use; a new run starts with a new one.</summary>
    public static UserMissionInfo Instance => Runtime.Current.Services.GetOrAdd(() => new UserMissionInfo());

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public UserMissionInfoData? UserMissionInfoData;
    private int missionDolphinCount;
    private int missionMeteorCount;
    private int missionBirdsCount;

    private static string StorePath => string.Format(CultureInfo.InvariantCulture, "{0}/user_mission_data.json", Application.PersistentDataPath);
    public string FilePath => StorePath;

    public void LoadUserMission()
    {
        if (!File.Exists(StorePath))
        {
            UserMissionInfoData = new UserMissionInfoData();
            SafeFile.WriteAllText(StorePath, JsonSerializer.Serialize(UserMissionInfoData, Json));
            return;
        }
        var text = File.ReadAllText(StorePath);
        UserMissionInfoData? data;
        try { data = JsonSerializer.Deserialize<UserMissionInfoData>(text, Json); }
        catch (JsonException) { data = null; }
        if (data == null)
        {
            // A broken file must not end the collection book's build for good: keep it for a look, start again from zero.
            var stamp = string.Format(CultureInfo.InvariantCulture, "{0}.broken-{1:yyyyMMddHHmmss}", StorePath, Clock.UtcNow);
            var aside = stamp;
            // A copy kept earlier in the same second stays too.
            for (var n = 2; File.Exists(aside); n++) aside = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", stamp, n);
            File.Move(StorePath, aside, overwrite: false);
            GameLog.Log($"user_mission_data.json was not readable; kept as {Path.GetFileName(aside)}, mission counts start from zero");
            data = new UserMissionInfoData();
            SafeFile.WriteAllText(StorePath, JsonSerializer.Serialize(data, Json));
        }
        UserMissionInfoData = data;
        missionDolphinCount = data.MissionDolphinCount;
        missionMeteorCount = data.MissionMeteorCount;
        missionBirdsCount = data.MissionBirdsCount;
    }

    // Before the first load there is no record yet: the count rises in memory and the record
    // is made from the live counts, so nothing raised early is lost at the next save.
    private UserMissionInfoData Record => UserMissionInfoData ??= new UserMissionInfoData
    {
        MissionDolphinCount = missionDolphinCount,
        MissionMeteorCount = missionMeteorCount,
        MissionBirdsCount = missionBirdsCount,
    };

    public void SetMissionDolphinCount()
    {
        var r = Record;
        missionDolphinCount++;
        r.MissionDolphinCount++;
        SaveUserMission();
    }

    public void SetmMissionMeteorCount()
    {
        var r = Record;
        missionMeteorCount++;
        r.MissionMeteorCount++;
        SaveUserMission();
    }

    public void SetMissionBirdsCount()
    {
        var r = Record;
        missionBirdsCount++;
        r.MissionBirdsCount++;
        SaveUserMission();
    }

    public void SaveUserMission()
    {
        if (!File.Exists(StorePath) || UserMissionInfoData == null) return;
        var json = JsonSerializer.Serialize(UserMissionInfoData, Json);
        GameLog.Log(json);
        SafeFile.WriteAllText(StorePath, json);
    }

    public int GetMissionDolphinCount() => missionDolphinCount;
    public int GetmMissionMeteorCount() => missionMeteorCount;
    public int GetMissionBirdsCount() => missionBirdsCount;
}
