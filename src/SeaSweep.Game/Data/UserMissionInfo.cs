using System.Globalization;
using System.Text.Json;

namespace SeaSweep.Game.Data;

/// <summary>The stored form of the three local mission counters.</summary>
public sealed class UserMissionInfoData
{
    public int missionDolphinCount;
    public int missionMeteorCount;
    public int missionBirdsCount;
}

/// <summary>
/// The dolphin, shooting-star and birds counters, kept on this computer in
/// "user_mission_data.json" (they are not an account's, they are the device's).
/// </summary>
public sealed class UserMissionInfo
{
    /// <summary>The running game's one UserMissionInfo, made on first use; a new run starts with a new one.</summary>
    public static UserMissionInfo Instance => Runtime.Current.services.GetOrAdd(() => new UserMissionInfo());

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public UserMissionInfoData? userMissionInfoData;
    private int missionDolphinCount;
    private int missionMeteorCount;
    private int missionBirdsCount;

    private static string path => string.Format(CultureInfo.InvariantCulture, "{0}/user_mission_data.json", Application.persistentDataPath);
    public string FilePath => path;

    public void LoadUserMission()
    {
        if (!File.Exists(path))
        {
            userMissionInfoData = new UserMissionInfoData();
            SafeFile.WriteAllText(path, JsonSerializer.Serialize(userMissionInfoData, Json));
            return;
        }
        var text = File.ReadAllText(path);
        UserMissionInfoData? data;
        try { data = JsonSerializer.Deserialize<UserMissionInfoData>(text, Json); }
        catch (JsonException) { data = null; }
        if (data == null)
        {
            // A broken file must not end the collection book's build for good: keep it for a look, start again from zero.
            var stamp = string.Format(CultureInfo.InvariantCulture, "{0}.broken-{1:yyyyMMddHHmmss}", path, Clock.UtcNow);
            var aside = stamp;
            // A copy kept earlier in the same second stays too.
            for (var n = 2; File.Exists(aside); n++) aside = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", stamp, n);
            File.Move(path, aside, overwrite: false);
            GameLog.Log($"user_mission_data.json was not readable; kept as {Path.GetFileName(aside)}, mission counts start from zero");
            data = new UserMissionInfoData();
            SafeFile.WriteAllText(path, JsonSerializer.Serialize(data, Json));
        }
        userMissionInfoData = data;
        missionDolphinCount = data.missionDolphinCount;
        missionMeteorCount = data.missionMeteorCount;
        missionBirdsCount = data.missionBirdsCount;
    }

    // Before the first load there is no record yet: the count rises in memory and the record
    // is made from the live counts, so nothing raised early is lost at the next save.
    private UserMissionInfoData Record => userMissionInfoData ??= new UserMissionInfoData
    {
        missionDolphinCount = missionDolphinCount,
        missionMeteorCount = missionMeteorCount,
        missionBirdsCount = missionBirdsCount,
    };

    public void SetMissionDolphinCount()
    {
        var r = Record;
        missionDolphinCount++;
        r.missionDolphinCount++;
        SaveUserMission();
    }

    public void SetmMissionMeteorCount()
    {
        var r = Record;
        missionMeteorCount++;
        r.missionMeteorCount++;
        SaveUserMission();
    }

    public void SetMissionBirdsCount()
    {
        var r = Record;
        missionBirdsCount++;
        r.missionBirdsCount++;
        SaveUserMission();
    }

    public void SaveUserMission()
    {
        if (!File.Exists(path) || userMissionInfoData == null) return;
        var json = JsonSerializer.Serialize(userMissionInfoData, Json);
        GameLog.Log(json);
        SafeFile.WriteAllText(path, json);
    }

    public int GetMissionDolphinCount() => missionDolphinCount;
    public int GetmMissionMeteorCount() => missionMeteorCount;
    public int GetMissionBirdsCount() => missionBirdsCount;
}
