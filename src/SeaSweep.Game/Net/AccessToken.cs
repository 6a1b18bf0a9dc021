using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

/// <summary>The bearer token and its expiry, as kept in "access_token.json".</summary>
public sealed class AccessToken
{
    [System.Text.Json.Serialization.JsonPropertyName("access_token")] public string? Token;
    [System.Text.Json.Serialization.JsonPropertyName("expires_date")] public DateTime ExpiresDate;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static string FilePath => Application.PersistentDataPath + "/access_token.json";

    /// <summary>The stored token, or null when there is none or the file cannot be read.</summary>
    public static AccessToken? Read()
    {
        try
        {
            var t = JsonSerializer.Deserialize<AccessToken>(File.ReadAllText(FilePath), Json);
            return t is { Token.Length: > 0 } ? t : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.Log("access_token.json could not be read (" + e.GetType().Name + "); signing in again");
            return null;
        }
    }

    /// <summary>Written whole or not at all, readable by this user only: it is a bearer secret.</summary>
    public void Write()
    {
        var path = FilePath;
        SafeFile.WriteAllText(path, JsonSerializer.Serialize(this, Json));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
