/*
 * Checks PlayerRecord's reading, its two written shapes and its report fields against exact JSON
 * text and values. ServerJson turns the Login sample into the wire record, and one test carries
 * that record through a file, the UserInfo store, the report and a save, comparing values on the
 * way. That test creates a GameWorld before it touches UserInfo.Instance; the others work on text
 * and plain records alone. Reflection holds the wire and file records to the same members and
 * types, and text that is no record must end in a JsonException.
 */
using System.Reflection;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Tests.Data;

/// <summary>The player record's three forms (server, file, store) and the one place that converts them.</summary>
public class PlayerRecordTests
{
    /// <summary>
    /// Key order, the unescaped nickname and the explicit nulls all matter, because
    /// WriteServerShape must give back this very string. The lamp is null while the other three
    /// items are set, so one record covers both cases.
    /// </summary>
    private const string Login = "{\"user_no\":\"42\",\"nickname\":\"바다\",\"cycle\":1500,\"debris\":3,\"message_consent\":1,\"cushion_count\":4,\"ads_count\":2,\"tutorial\":1,\"current_ship\":\"5001\",\"current_paint\":\"5502\",\"current_lamp\":null,\"current_accessories\":\"6102\",\"connection_date\":\"2026-12-21T09:00:00Z\",\"unconnection_date\":null,\"country\":1,\"start_date\":\"2026-01-01T00:00:00Z\"}";

    [Fact]
    public void TheServerShapeReadsBackByKeyWithDatesAndUnknownKeysSkipped()
    {
        // Differs from Login by more nulls and a trailing "extra" object, which makes the reader
        // skip a nested value and not just a plain one.
        const string login = "{\"user_no\":\"42\",\"nickname\":null,\"cycle\":1500,\"debris\":3,\"message_consent\":1,\"cushion_count\":4,\"ads_count\":2,\"tutorial\":1,\"current_ship\":\"5001\",\"current_paint\":null,\"current_lamp\":null,\"current_accessories\":null,\"connection_date\":\"2026-12-21T09:00:00Z\",\"unconnection_date\":null,\"country\":1,\"start_date\":\"2026-01-01T00:00:00Z\",\"extra\":{\"a\":1}}";
        var d = PlayerRecord.Read(login);
        Assert.Equal("42", d.UserNo);
        Assert.Null(d.Nickname);
        Assert.Equal(1500, d.Cycle);
        Assert.Equal(4, d.CushionCount);
        Assert.Equal(2, d.AdsCount);
        Assert.Equal("5001", d.CurrentShip);
        Assert.Equal(1, d.Country);
        // Both dates have values in the text above, so null here shows that reading drops them.
        Assert.Null(d.ConnectionDate);
        Assert.Null(d.StartDate);
        // The server text has no current_amount key, and an absent number reads as 0.
        Assert.Equal(0, d.CurrentAmount);
    }

    [Fact]
    public void TheStoreShapeRoundTrips()
    {
        var d = new UserData { UserNo = "9", Nickname = "Sea", Cycle = 12, Debris = 1, Tutorial = 1, CurrentAmount = 340, CushionCount = 5, AdsCount = 7, MessageConsent = 1, CurrentShip = "5002", CurrentPaint = "5501", Country = 1 };
        var back = PlayerRecord.Read(PlayerRecord.WriteStoreShape(d));
        // Absent texts come back as empty texts.
        d.CurrentLamp = "";
        // The record is changed to match what comes back: null goes out as "", and "" is read as
        // "". Equivalent then compares member by member, so a member lost on the way shows up.
        d.CurrentAccessories = "";
        Assert.Equivalent(d, back);
    }

    [Fact]
    public void TheServersRecordWrittenByTheLoginIsTheAnswerAsItCame()
    {
        Assert.True(ServerJson.TryParse<UserInfoData>(Login, out var wire));
        Assert.Equal(Login, PlayerRecord.WriteServerShape(wire));
        // And the same text as the answer's own reader would write.
        Assert.Equal(ServerJson.Write(wire), PlayerRecord.WriteServerShape(wire));
    }

    [Fact]
    public void ServerRecordToFileToStoreToFileAndReportKeepsEveryValue()
    {
        using var w = new GameWorld();
        Assert.True(ServerJson.TryParse<UserInfoData>(Login, out var wire));
        var store = UserInfo.Instance;
        var reports = new RecordingReports(store);
        store.Reports = reports;
        // The file has to exist before the save further down: SaveUserData without a file writes a
        // bare record holding little more than the tutorial flag, and the comparison at the end
        // would fail.
        File.WriteAllText(store.FilePath, PlayerRecord.WriteServerShape(wire));
        store.SetUserData(PlayerRecord.Read(File.ReadAllText(store.FilePath)));

        Assert.Equal((wire.UserNo, wire.Nickname, wire.Cycle, wire.Debris, wire.Tutorial, wire.Country, wire.MessageConsent),
            (store.UserNo, store.Nickname, store.GetCycle(), store.GetDebris(), store.Tutorial, store.Country, store.MessageConsent));
        Assert.Equal((wire.CushionCount, wire.AdsCount), (store.GetCushion(), store.GetAds()));
        Assert.Equal((wire.CurrentShip, wire.CurrentPaint, wire.CurrentLamp, wire.CurrentAccessories),
            (store.CurrentShip, store.CurrentPaint, store.CurrentLamp, store.CurrentAccessories));

        // The report of the whole record carries the server's own values back, in its field names.
        var fields = PlayerRecord.ReportFields(store).ToDictionary(f => f.Key, f => f.Value);
        // The order is checked too, and debris, nickname, country and consent are not among the
        // reported fields.
        Assert.Equal(["cycle", "cushion_count", "ads_count", "tutorial", "current_ship", "current_paint", "current_lamp", "current_accessories"], fields.Keys);
        // The lamp is null in the store but goes out as "", while numbers travel as whole text
        // such as "1500".
        Assert.Equal(["1500", "4", "2", "1", "5001", "5502", "", "6102"], fields.Values);

        // Saved in the store's shape and read again: the same record, counters still whole.
        store.SaveUserData();
        var saved = PlayerRecord.Read(File.ReadAllText(store.FilePath));
        var expected = PlayerRecord.Read(Login);
        expected.CurrentLamp = "";       // the store's shape writes an absent text as ""
        Assert.Equivalent(expected, saved);
        // A counter written as 4.0 would read back equal, so the raw text is checked as well.
        Assert.Contains("\"cushion_count\":4,\"ads_count\":2,", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void TheServerRecordAndTheFileRecordHoldEachSharedMemberInTheSameType()
    {
        // Looks at public instance fields; a member turned into a property would drop out of the
        // comparison.
        static Dictionary<string, Type> Members(Type t) =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType);
        var wire = Members(typeof(UserInfoData));
        var file = Members(typeof(UserData));
        // Names are sorted, so declaration order is free here. CurrentAmount is exempt because the
        // wire record has no such member.
        Assert.Equal(wire.Keys.Order(), file.Keys.Where(k => k != "CurrentAmount").Order());
        foreach (var (name, type) in wire) Assert.True(file[name] == type, $"{name}: {type.Name} on the wire, {file[name].Name} in the file");
        // Every member the server sends is written by the login, in the server's order.
        Assert.True(ServerJson.TryParse<UserInfoData>(Login, out var r));
        using var doc = JsonDocument.Parse(PlayerRecord.WriteServerShape(r));
        var wireNames = typeof(UserInfoData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetCustomAttribute<System.Text.Json.Serialization.JsonPropertyNameAttribute>()?.Name ?? f.Name);
        // Unlike the name check above, this one depends on order: a field added or moved in
        // UserInfoData needs the same change in WriteServerShape.
        Assert.Equal(wireNames, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    // Written by the builds that kept the two counters as floats: whole values, perhaps with a fraction part.
    [InlineData("{\"user_no\":\"7\",\"nickname\":\"Sea\",\"cycle\":300,\"debris\":0,\"tutorial\":1,\"current_amount\":120,\"cushion_count\":3,\"ads_count\":1,\"message_consent\":0,\"current_ship\":\"5001\",\"current_paint\":\"\",\"current_lamp\":\"\",\"current_accessories\":\"\",\"country\":0}", 3, 1)]
    [InlineData("{\"user_no\":\"7\",\"cycle\":300,\"cushion_count\":3.0,\"ads_count\":1.0}", 3, 1)]
    [InlineData("{\"user_no\":\"7\",\"cycle\":300,\"cushion_count\":12.9,\"ads_count\":0}", 12, 0)]
    public void AFileOfTheEarlierFloatCountersStillLoads(string file, int cushions, int ads)
    {
        var d = PlayerRecord.Read(file);
        Assert.Equal(("7", 300), (d.UserNo, d.Cycle));
        // The fraction is cut off, not rounded: 12.9 loads as 12, and 3.0 as 3.
        Assert.Equal((cushions, ads), (d.CushionCount, d.AdsCount));
    }

    /// <summary>
    /// Covers a wrong root, broken syntax, text in place of a number and numbers that do not fit. A
    /// fraction is refused for cycle although the two counters accept one, and 1e12 is beyond the
    /// range of an int.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("{\"cycle\":\"many\"}")]
    [InlineData("{\"cycle\":1.5}")]
    [InlineData("{\"cushion_count\":\"3\"}")]
    [InlineData("{\"ads_count\":1e12}")]
    public void TextThatIsNotARecordIsRefused(string text)
    {
        // ThrowsAny also accepts subclasses, which the JSON parser throws for broken syntax.
        Assert.ThrowsAny<JsonException>(() => PlayerRecord.Read(text));
    }
}
