/*
 * Checks that UserDataFile reads server-shaped text, that its store shape survives a round trip,
 * and that text which is no record raises a JsonException. It also fixes how float counters become
 * text. The tests need no game world, since they work on strings and UserData objects.
 */
using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

public class UserDataFileTests
{
    [Fact]
    public void The_server_shape_reads_back_by_key_with_dates_and_unknown_keys_skipped()
    {
        const string login = "{\"user_no\":\"42\",\"nickname\":null,\"cycle\":1500,\"debris\":3,\"message_consent\":1,\"cushion_count\":4,\"ads_count\":2,\"tutorial\":1,\"current_ship\":\"5001\",\"current_paint\":null,\"current_lamp\":null,\"current_accessories\":null,\"connection_date\":\"2026-12-21T09:00:00Z\",\"unconnection_date\":null,\"country\":1,\"start_date\":\"2026-01-01T00:00:00Z\",\"extra\":{\"a\":1}}";
        var d = UserDataFile.Read(login);
        Assert.Equal("42", d.user_no);
        Assert.Null(d.nickname);
        Assert.Equal(1500, d.cycle);
        // The text holds the whole number 4, while the member compares as a float.
        Assert.Equal(4f, d.cushion_count);
        Assert.Equal(2f, d.ads_count);
        Assert.Equal("5001", d.current_ship);
        Assert.Equal(1, d.country);
        // The text does carry a connection date; the reader leaves it out of the record.
        Assert.Null(d.connection_date);
        Assert.Null(d.start_date);
        Assert.Equal(0, d.current_amount);
    }

    [Fact]
    public void The_store_shape_round_trips()
    {
        var d = new UserData { user_no = "9", nickname = "Sea", cycle = 12, debris = 1, tutorial = 1, current_amount = 340, cushion_count = 5, ads_count = 7, message_consent = 1, current_ship = "5002", current_paint = "5501", country = 1 };
        var back = UserDataFile.Read(UserDataFile.WriteStoreShape(d));
        // Absent texts come back as empty texts.
        d.current_lamp = "";
        // Lamp and accessories were never set, so they go out as "" and must be expected as "" and
        // not null.
        d.current_accessories = "";
        Assert.Equivalent(d, back);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("{\"cycle\":\"many\"}")]
    [InlineData("{\"cycle\":1.5}")]
    public void Text_that_is_not_a_record_is_refused(string text)
    {
        // Accepts subclasses of JsonException too, as raised for "not json".
        Assert.ThrowsAny<JsonException>(() => UserDataFile.Read(text));
    }

    [Theory]
    [InlineData(3f, "3")]
    [InlineData(0f, "0")]
    [InlineData(12f, "12")]
    public void Float_counters_travel_as_their_whole_value(float value, string text)
    {
        // No decimal point may appear: 3f must give "3", not "3.0".
        Assert.Equal(text, UserDataFile.WholeText(value));
    }
}
