using System.Reflection;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Tests.Data;

/// <summary>The player record's three forms (server, file, store) and the one place that converts them.</summary>
public class PlayerRecordTests
{
    private const string Login = "{\"user_no\":\"42\",\"nickname\":\"바다\",\"cycle\":1500,\"debris\":3,\"message_consent\":1,\"cushion_count\":4,\"ads_count\":2,\"tutorial\":1,\"current_ship\":\"5001\",\"current_paint\":\"5502\",\"current_lamp\":null,\"current_accessories\":\"6102\",\"connection_date\":\"2026-12-21T09:00:00Z\",\"unconnection_date\":null,\"country\":1,\"start_date\":\"2026-01-01T00:00:00Z\"}";

    [Fact]
    public void The_server_shape_reads_back_by_key_with_dates_and_unknown_keys_skipped()
    {
        const string login = "{\"user_no\":\"42\",\"nickname\":null,\"cycle\":1500,\"debris\":3,\"message_consent\":1,\"cushion_count\":4,\"ads_count\":2,\"tutorial\":1,\"current_ship\":\"5001\",\"current_paint\":null,\"current_lamp\":null,\"current_accessories\":null,\"connection_date\":\"2026-12-21T09:00:00Z\",\"unconnection_date\":null,\"country\":1,\"start_date\":\"2026-01-01T00:00:00Z\",\"extra\":{\"a\":1}}";
        var d = PlayerRecord.Read(login);
        Assert.Equal("42", d.user_no);
        Assert.Null(d.nickname);
        Assert.Equal(1500, d.cycle);
        Assert.Equal(4, d.cushion_count);
        Assert.Equal(2, d.ads_count);
        Assert.Equal("5001", d.current_ship);
        Assert.Equal(1, d.country);
        Assert.Null(d.connection_date);
        Assert.Null(d.start_date);
        Assert.Equal(0, d.current_amount);
    }

    [Fact]
    public void The_store_shape_round_trips()
    {
        var d = new UserData { user_no = "9", nickname = "Sea", cycle = 12, debris = 1, tutorial = 1, current_amount = 340, cushion_count = 5, ads_count = 7, message_consent = 1, current_ship = "5002", current_paint = "5501", country = 1 };
        var back = PlayerRecord.Read(PlayerRecord.WriteStoreShape(d));
        // Absent texts come back as empty texts.
        d.current_lamp = "";
        d.current_accessories = "";
        Assert.Equivalent(d, back);
    }

    [Fact]
    public void The_servers_record_written_by_the_login_is_the_answer_as_it_came()
    {
        Assert.True(ServerJson.TryParse<UserInfoData>(Login, out var wire));
        Assert.Equal(Login, PlayerRecord.WriteServerShape(wire));
        // And the same text as the answer's own reader would write.
        Assert.Equal(ServerJson.Write(wire), PlayerRecord.WriteServerShape(wire));
    }

    [Fact]
    public void Server_record_to_file_to_store_to_file_and_report_keeps_every_value()
    {
        using var w = new GameWorld();
        Assert.True(ServerJson.TryParse<UserInfoData>(Login, out var wire));
        var store = UserInfo.Instance;
        var reports = new RecordingReports(store);
        store.reports = reports;
        File.WriteAllText(store.FilePath, PlayerRecord.WriteServerShape(wire));
        store.SetUserData(PlayerRecord.Read(File.ReadAllText(store.FilePath)));

        Assert.Equal((wire.user_no, wire.nickname, wire.cycle, wire.debris, wire.tutorial, wire.country, wire.message_consent),
            (store.user_no, store.nickname, store.GetCycle(), store.GetDevris(), store.tutorial, store.country, store.message_consent));
        Assert.Equal((wire.cushion_count, wire.ads_count), (store.GetCushion(), store.GetAds()));
        Assert.Equal((wire.current_ship, wire.current_paint, wire.current_lamp, wire.current_accessories),
            (store.current_ship, store.current_paint, store.current_lamp, store.current_accessories));

        // The report of the whole record carries the server's own values back, in its field names.
        var fields = PlayerRecord.ReportFields(store).ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(["cycle", "cushion_count", "ads_count", "tutorial", "current_ship", "current_paint", "current_lamp", "current_accessories"], fields.Keys);
        Assert.Equal(["1500", "4", "2", "1", "5001", "5502", "", "6102"], fields.Values);

        // Saved in the store's shape and read again: the same record, counters still whole.
        store.SaveUserData();
        var saved = PlayerRecord.Read(File.ReadAllText(store.FilePath));
        var expected = PlayerRecord.Read(Login);
        expected.current_lamp = "";       // the store's shape writes an absent text as ""
        Assert.Equivalent(expected, saved);
        Assert.Contains("\"cushion_count\":4,\"ads_count\":2,", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void The_server_record_and_the_file_record_hold_each_shared_member_in_the_same_type()
    {
        static Dictionary<string, Type> Members(Type t) =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType);
        var wire = Members(typeof(UserInfoData));
        var file = Members(typeof(UserData));
        Assert.Equal(wire.Keys.Order(), file.Keys.Where(k => k != "current_amount").Order());
        foreach (var (name, type) in wire) Assert.True(file[name] == type, $"{name}: {type.Name} on the wire, {file[name].Name} in the file");
        // Every member the server sends is written by the login, in the server's order.
        Assert.True(ServerJson.TryParse<UserInfoData>(Login, out var r));
        using var doc = JsonDocument.Parse(PlayerRecord.WriteServerShape(r));
        Assert.Equal(wire.Keys, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    // Written by the builds that kept the two counters as floats: whole values, perhaps with a fraction part.
    [InlineData("{\"user_no\":\"7\",\"nickname\":\"Sea\",\"cycle\":300,\"debris\":0,\"tutorial\":1,\"current_amount\":120,\"cushion_count\":3,\"ads_count\":1,\"message_consent\":0,\"current_ship\":\"5001\",\"current_paint\":\"\",\"current_lamp\":\"\",\"current_accessories\":\"\",\"country\":0}", 3, 1)]
    [InlineData("{\"user_no\":\"7\",\"cycle\":300,\"cushion_count\":3.0,\"ads_count\":1.0}", 3, 1)]
    [InlineData("{\"user_no\":\"7\",\"cycle\":300,\"cushion_count\":12.9,\"ads_count\":0}", 12, 0)]
    public void A_file_of_the_earlier_float_counters_still_loads(string file, int cushions, int ads)
    {
        var d = PlayerRecord.Read(file);
        Assert.Equal(("7", 300), (d.user_no, d.cycle));
        Assert.Equal((cushions, ads), (d.cushion_count, d.ads_count));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("{\"cycle\":\"many\"}")]
    [InlineData("{\"cycle\":1.5}")]
    [InlineData("{\"cushion_count\":\"3\"}")]
    [InlineData("{\"ads_count\":1e12}")]
    public void Text_that_is_not_a_record_is_refused(string text)
    {
        Assert.ThrowsAny<JsonException>(() => PlayerRecord.Read(text));
    }
}
