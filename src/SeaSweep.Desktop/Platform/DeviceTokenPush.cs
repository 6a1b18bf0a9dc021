using SeaSweep.Game.Platform.Accounts;
using System.Security.Cryptography;
using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Desktop.Platform;

/// <summary>
/// The push SDK on a computer: a device token made once and kept in the data folder, handed to each
/// new listener of the token event (as the phone's SDK reports its token after start). No messages arrive.
/// </summary>
public sealed class DeviceTokenPush : IPushSdk
{
    public const string FileName = "push_token.json";
    private sealed class Stored { [System.Text.Json.Serialization.JsonPropertyName("token")] public string Token = ""; }
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly string folder;
    private EventHandler<string>? tokenReceived;

    // The game's main thread, where the token is delivered (the listener may subscribe from another thread).
    private readonly MainThreadContext? main;

    public DeviceTokenPush(string folder)
    {
        this.folder = folder;
        main = Runtime.IsRunning ? Runtime.Current.MainThread : null;
    }

    public event EventHandler<string>? TokenReceived
    {
        add
        {
            tokenReceived += value;
            if (value == null) return;
            var token = Token();
            if (main != null) main.Post(_ => value(this, token), null); else value(this, token);
        }
        remove => tokenReceived -= value;
    }

    public event EventHandler<IReadOnlyDictionary<string, string>>? MessageReceived { add { } remove { } }

    /// <summary>The device's token, made on first use.</summary>
    public string Token()
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            try
            {
                if (JsonSerializer.Deserialize<Stored>(File.ReadAllText(path), Json) is { Token.Length: > 0 } s) return s.Token;
            }
            catch (JsonException) { }
            GameLog.Log("push_token.json was not readable; a new device token is made");
        }
        var made = new Stored { Token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_') };
        SafeFile.WriteAllText(path, JsonSerializer.Serialize(made, Json));
        return made.Token;
    }
}
