using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SeaSweep.Game.Data;

/// <summary>
/// The player record in its three forms, converted here and nowhere else:
/// the server's record (<see cref="UserInfoData"/>), the file "user_data.json" (<see cref="UserData"/>,
/// in the server's shape after a login or the store's own shape after a save) and the store's live
/// fields (<see cref="UserInfo"/>), which go back to the server as text fields. Every counter is a
/// whole number in all three.
/// </summary>
public static class PlayerRecord
{
    public const string FileName = "user_data.json";

    /// <summary>The server's record as the login keeps it: the server's keys and order, dates included, absent texts as null.</summary>
    public static string WriteServerShape(UserInfoData r)
    {
        return Write(w =>
        {
            Text(w, "user_no", r.user_no);
            Text(w, "nickname", r.nickname);
            w.WriteNumber("cycle", r.cycle);
            w.WriteNumber("debris", r.debris);
            w.WriteNumber("message_consent", r.message_consent);
            w.WriteNumber("cushion_count", r.cushion_count);
            w.WriteNumber("ads_count", r.ads_count);
            w.WriteNumber("tutorial", r.tutorial);
            Text(w, "current_ship", r.current_ship);
            Text(w, "current_paint", r.current_paint);
            Text(w, "current_lamp", r.current_lamp);
            Text(w, "current_accessories", r.current_accessories);
            Date(w, "connection_date", r.connection_date);
            Date(w, "unconnection_date", r.unconnection_date);
            w.WriteNumber("country", r.country);
            Date(w, "start_date", r.start_date);
        });
    }

    /// <summary>The store's shape: keys in a fixed order, no dates, absent texts as "".</summary>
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

    /// <summary>
    /// Fills a record from either shape by key; the dates and unknown keys are skipped. Throws
    /// <see cref="JsonException"/> on text that is not a JSON object or a member of the wrong type.
    /// </summary>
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
                case "cushion_count": d.cushion_count = Count(v); break;
                case "ads_count": d.ads_count = Count(v); break;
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

    /// <summary>The store's values of the whole-record report, after the player's number, in the server's field names.</summary>
    public static IEnumerable<KeyValuePair<string, string>> ReportFields(UserInfo s)
    {
        yield return new("cycle", Number(s.GetCycle()));
        yield return new("cushion_count", Number(s.GetCushion()));
        yield return new("ads_count", Number(s.GetAds()));
        yield return new("tutorial", Number(s.tutorial));
        yield return new("current_ship", s.current_ship ?? "");
        yield return new("current_paint", s.current_paint ?? "");
        yield return new("current_lamp", s.current_lamp ?? "");
        yield return new("current_accessories", s.current_accessories ?? "");
    }

    /// <summary>A whole number as the server reads it from a text field: plain decimal.</summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Write(Action<Utf8JsonWriter> body)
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

    private static void Text(Utf8JsonWriter w, string key, string? value)
    {
        if (value == null) w.WriteNull(key); else w.WriteString(key, value);
    }

    private static void Date(Utf8JsonWriter w, string key, DateTime? value)
    {
        if (value is { } at) w.WriteString(key, at); else w.WriteNull(key);
    }

    private static string? Str(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Int(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i
        : throw new JsonException($"expected a whole number, found {v.ValueKind}");

    /// <summary>
    /// The two counters were once kept as floats; a file of that time may hold a value such as
    /// 3.0, which is read as its whole part, as it was always sent to the server.
    /// </summary>
    private static int Count(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new JsonException($"expected a number, found {v.ValueKind}");
        if (v.TryGetInt32(out var i)) return i;
        var d = Math.Truncate(v.GetDouble());
        if (d is < int.MinValue or > int.MaxValue) throw new JsonException($"a counter out of range: {v.GetRawText()}");
        return (int)d;
    }
}
