using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SeaSweep.Game.Data;

/// <summary>
/// Reads and writes "user_data.json". The store writes its own shape (no dates, texts never
/// null); the login writes the server's record as it came. Reading goes by key, skips the
/// dates and unknown keys, and takes whole JSON numbers for the two float counters.
/// </summary>
public static class UserDataFile
{
    public const string FileName = "user_data.json";

    /// <summary>The store's shape: keys in a fixed order, absent texts as "".</summary>
    public static string WriteStoreShape(UserData d)
    {
        return Write(w =>
        {
            w.WriteString("user_no", d.user_no ?? "");
            w.WriteString("nickname", d.nickname ?? "");
            w.WriteNumber("cycle", d.cycle);
            w.WriteNumber("debris", d.debris);
            w.WriteNumber("tutorial", d.tutorial);
            w.WriteNumber("current_amount", d.current_amount);
            w.WriteNumber("cushion_count", d.cushion_count);
            w.WriteNumber("ads_count", d.ads_count);
            w.WriteNumber("message_consent", d.message_consent);
            w.WriteString("current_ship", d.current_ship ?? "");
            w.WriteString("current_paint", d.current_paint ?? "");
            w.WriteString("current_lamp", d.current_lamp ?? "");
            w.WriteString("current_accessories", d.current_accessories ?? "");
            w.WriteNumber("country", d.country);
        });
    }

    internal static string Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Fills a record from either shape; throws <see cref="JsonException"/> on text that is not a JSON object.</summary>
    public static UserData Read(string json)
    {
        try { return ReadRecord(json); }
        // A text member escaping half of a surrogate pair is broken JSON text too, not a different failure.
        catch (InvalidOperationException e) { throw new JsonException("the player record holds text that is not valid UTF-16", e); }
    }

    private static UserData ReadRecord(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the player record is not a JSON object");
        var d = new UserData();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "user_no": d.user_no = Str(v); break;
                case "nickname": d.nickname = Str(v); break;
                case "cycle": d.cycle = Int(v); break;
                case "debris": d.debris = Int(v); break;
                case "tutorial": d.tutorial = Int(v); break;
                case "current_amount": d.current_amount = Int(v); break;
                case "cushion_count": d.cushion_count = Float(v); break;
                case "ads_count": d.ads_count = Float(v); break;
                case "message_consent": d.message_consent = Int(v); break;
                case "current_ship": d.current_ship = Str(v); break;
                case "current_paint": d.current_paint = Str(v); break;
                case "current_lamp": d.current_lamp = Str(v); break;
                case "current_accessories": d.current_accessories = Str(v); break;
                case "country": d.country = Int(v); break;
                // The dates and any other key are not read back.
            }
        }
        return d;
    }

    private static string? Str(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Int(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i
        : throw new JsonException($"expected a whole number, found {v.ValueKind}");

    private static float Float(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new JsonException($"expected a number, found {v.ValueKind}");

    /// <summary>A float counter as the server wants it: the decimal text of its whole value.</summary>
    public static string WholeText(float value) => ((long)Math.Truncate(value)).ToString(CultureInfo.InvariantCulture);
}
