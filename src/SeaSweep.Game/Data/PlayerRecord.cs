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
            Text(w, "user_no", r.UserNo);
            Text(w, "nickname", r.Nickname);
            w.WriteNumber("cycle", r.Cycle);
            w.WriteNumber("debris", r.Debris);
            w.WriteNumber("message_consent", r.MessageConsent);
            w.WriteNumber("cushion_count", r.CushionCount);
            w.WriteNumber("ads_count", r.AdsCount);
            w.WriteNumber("tutorial", r.Tutorial);
            Text(w, "current_ship", r.CurrentShip);
            Text(w, "current_paint", r.CurrentPaint);
            Text(w, "current_lamp", r.CurrentLamp);
            Text(w, "current_accessories", r.CurrentAccessories);
            Date(w, "connection_date", r.ConnectionDate);
            Date(w, "unconnection_date", r.UnconnectionDate);
            w.WriteNumber("country", r.Country);
            Date(w, "start_date", r.StartDate);
        });
    }

    /// <summary>The store's shape: keys in a fixed order, no dates, absent texts as "".</summary>
    public static string WriteStoreShape(UserData d)
    {
        return Write(w =>
        {
            w.WriteString("user_no", d.UserNo ?? "");
            w.WriteString("nickname", d.Nickname ?? "");
            w.WriteNumber("cycle", d.Cycle);
            w.WriteNumber("debris", d.Debris);
            w.WriteNumber("tutorial", d.Tutorial);
            w.WriteNumber("current_amount", d.CurrentAmount);
            w.WriteNumber("cushion_count", d.CushionCount);
            w.WriteNumber("ads_count", d.AdsCount);
            w.WriteNumber("message_consent", d.MessageConsent);
            w.WriteString("current_ship", d.CurrentShip ?? "");
            w.WriteString("current_paint", d.CurrentPaint ?? "");
            w.WriteString("current_lamp", d.CurrentLamp ?? "");
            w.WriteString("current_accessories", d.CurrentAccessories ?? "");
            w.WriteNumber("country", d.Country);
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
                case "user_no": d.UserNo = Str(v); break;
                case "nickname": d.Nickname = Str(v); break;
                case "cycle": d.Cycle = Int(v); break;
                case "debris": d.Debris = Int(v); break;
                case "tutorial": d.Tutorial = Int(v); break;
                case "current_amount": d.CurrentAmount = Int(v); break;
                case "cushion_count": d.CushionCount = Count(v); break;
                case "ads_count": d.AdsCount = Count(v); break;
                case "message_consent": d.MessageConsent = Int(v); break;
                case "current_ship": d.CurrentShip = Str(v); break;
                case "current_paint": d.CurrentPaint = Str(v); break;
                case "current_lamp": d.CurrentLamp = Str(v); break;
                case "current_accessories": d.CurrentAccessories = Str(v); break;
                case "country": d.Country = Int(v); break;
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
        yield return new("tutorial", Number(s.Tutorial));
        yield return new("current_ship", s.CurrentShip ?? "");
        yield return new("current_paint", s.CurrentPaint ?? "");
        yield return new("current_lamp", s.CurrentLamp ?? "");
        yield return new("current_accessories", s.CurrentAccessories ?? "");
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
