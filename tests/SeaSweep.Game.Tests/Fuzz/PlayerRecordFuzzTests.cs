/*
 * Checks PlayerRecord with random records, login answers and raw text, using CsCheck generators
 * that build single values up into whole JSON texts. Records drives the store-shape round trip
 * and, once written out, gives the refusal test its starting texts. Answers assembles login
 * replies member by member, and these pass through ServerJson, WriteServerShape and Read as one
 * chain. The two key arrays hold the expected member order, so adding or moving a member in a
 * written shape means changing them too. Everything happens on strings in memory, without a
 * GameWorld or a file.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Tests.Fuzz;

/// <summary>
/// "user_data.json": both shapes read back field for field, the file the login writes from any answer it
/// accepts is always readable, and any other text is refused with a JSON error, never another exception.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class PlayerRecordFuzzTests
{
    private const long Iterations = 5000;

    private static readonly string[] StoreKeys =
        ["user_no", "nickname", "cycle", "debris", "tutorial", "current_amount", "cushion_count", "ads_count", "message_consent",
         "current_ship", "current_paint", "current_lamp", "current_accessories", "country"];

    /// <summary>
    /// Besides being the expected order of the written file, this pairs by index with the sixteen
    /// values in Answers, so a key moved here needs its value moved there.
    /// </summary>
    private static readonly string[] ServerKeys =
        ["user_no", "nickname", "cycle", "debris", "message_consent", "cushion_count", "ads_count", "tutorial", "current_ship",
         "current_paint", "current_lamp", "current_accessories", "connection_date", "unconnection_date", "country", "start_date"];

    private static readonly Gen<string?> OptionalText = Gen.Frequency((4, FuzzGen.Text.Select(s => (string?)s)), (1, Gen.Const((string?)null)));
    /// <summary>
    /// Three in four codes are numbers from 5000 to 6199 written as text; the rest are arbitrary
    /// text or null, because the record must carry a code it does not know unchanged.
    /// </summary>
    private static readonly Gen<string?> Code = Gen.Frequency((3, Gen.Int[5000, 6199].Select(i => (string?)i.ToString(CultureInfo.InvariantCulture))), (1, OptionalText));
    private static readonly Gen<UserData> Records =
        Gen.Select(Gen.Select(OptionalText, OptionalText, Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Int),
                   Gen.Select(Gen.Int, Code, Code, Code, Code, Gen.Int),
            (a, b) => new UserData
            {
                UserNo = a.Item1, Nickname = a.Item2, Cycle = a.Item3, Debris = a.Item4, Tutorial = a.Item5, CurrentAmount = a.Item6,
                CushionCount = a.Item7, AdsCount = a.Item8, MessageConsent = b.Item1, CurrentShip = b.Item2, CurrentPaint = b.Item3,
                CurrentLamp = b.Item4, CurrentAccessories = b.Item5, Country = b.Item6,
            });

    private static IEnumerable<string> Keys(string json)
    {
        // The names are copied into a list before the document is disposed; a lazy sequence would
        // read from it after that and throw.
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }

    [Fact]
    public void TheStoreShapeReadsBackFieldForFieldWithItsKeysInOrder()
    {
        Records.Sample(d =>
        {
            string text = PlayerRecord.WriteStoreShape(d);
            // Compares sequences, so a member that is missing, added or out of place fails here
            // even when every value would read back.
            Assert.Equal(StoreKeys, Keys(text));
            var back = PlayerRecord.Read(text);
            // A null text does not survive the trip: it comes back as the empty string, which is
            // why each expected text is first mapped with ?? "".
            Assert.Equal(d.UserNo ?? "", back.UserNo);
            Assert.Equal(d.Nickname ?? "", back.Nickname);
            Assert.Equal((d.Cycle, d.Debris, d.Tutorial, d.CurrentAmount, d.MessageConsent, d.Country),
                (back.Cycle, back.Debris, back.Tutorial, back.CurrentAmount, back.MessageConsent, back.Country));
            Assert.Equal((d.CushionCount, d.AdsCount), (back.CushionCount, back.AdsCount));
            Assert.Equal((d.CurrentShip ?? "", d.CurrentPaint ?? "", d.CurrentLamp ?? "", d.CurrentAccessories ?? ""),
                (back.CurrentShip, back.CurrentPaint, back.CurrentLamp, back.CurrentAccessories));
            // The store shape has no connection_date member, so reading it leaves the date null.
            Assert.Null(back.ConnectionDate);
            // Written again, the record gives the same text: nothing drifts from save to save.
            Assert.Equal(text, PlayerRecord.WriteStoreShape(back));
        }, iter: Iterations);
    }

    // ---- the login's shape: the server's answer, written again and read back ----

    private static readonly Gen<string> DateText = Gen.Frequency(
        (30, Gen.DateTime.Select(d => JsonSerializer.Serialize(DateTime.SpecifyKind(d, DateTimeKind.Utc)))),
        (10, Gen.DateTime.Select(d => JsonSerializer.Serialize(d))),
        (3, Gen.OneOf("null", "\"2021-06-01T12:00:00Z\"", "\"2021-06-01\"", "\"2021-06-01T12:00:00+09:00\"", "\"9999-12-31T23:59:59-14:00\"",
            "\"0001-01-01T00:00:00+14:00\"", "\"yesterday\"", "0", "\"\"")));

    /// <summary>
    /// Odd values are kept to 1 in 41, because a single wrong member can get a whole answer
    /// refused. With seven number members, about 84% of answers, (40/41)^7, have no odd number in
    /// them.
    /// </summary>
    private static readonly Gen<string> IntText = Gen.Frequency(
        (40, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("null", "1.5", "1e3", "2147483648", "\"7\"", "true", "[]", "{}", "-0")));

    private static readonly Gen<string> TextValue = Gen.Frequency(
        (40, OptionalText.Select(s => s is null ? "null" : JsonSerializer.Serialize(s))),
        (1, Gen.OneOf("1", "true", "[]", "{\"a\":1}", "\"\\ud800\"", "\"\\udc00x\"")));

    /// <summary>A login answer: the server's members with values right and wrong, some left out, some unknown ones added.</summary>
    private static readonly Gen<string> Answers =
        Gen.Select(
            Gen.Select(TextValue, TextValue, IntText, IntText, IntText, IntText, IntText, IntText),
            Gen.Select(TextValue, TextValue, TextValue, TextValue, DateText, DateText, IntText, DateText),
            Gen.Bool.Array[16], Gen.Select(FuzzGen.Text, TextValue).Array[0, 3], Gen.Int[0, 9],
            (a, b, keep, extra, how) =>
            {
                // Must follow the order of ServerKeys: two texts, six numbers, four texts, two
                // dates, the country number and the start date.
                string[] values = [a.Item1, a.Item2, a.Item3, a.Item4, a.Item5, a.Item6, a.Item7, a.Item8,
                                   b.Item1, b.Item2, b.Item3, b.Item4, b.Item5, b.Item6, b.Item7, b.Item8];
                // With how above 2, seven cases in ten, each server member stays; with 1 or 2 the
                // keep flags drop some. The extra members come last and have random names.
                var members = ServerKeys.Select((k, i) => (k, values[i])).Where((_, i) => keep[i] || how > 2)
                    .Concat(extra.Select(e => (e.Item1, e.Item2)))
                    .Select(m => JsonSerializer.Serialize(m.Item1) + ":" + m.Item2);
                // One case in ten has a null userinfo, the answer without a record that the login
                // test skips.
                string userinfo = how == 0 ? "null" : "{" + string.Join(",", members) + "}";
                return "{\"status\":200,\"userinfo\":" + userinfo + "}";
            });

    [Fact]
    public void TheFileTheLoginWritesFromAnyAnswerItAcceptsReadsBackAsThatAnswer()
    {
        // Shared by the sampling threads, since CsCheck runs a sample in parallel unless told
        // otherwise; hence the interlocked increment.
        int accepted = 0;
        Gen.Frequency((4, Answers), (1, FuzzGen.JsonSoup)).Sample(answer =>
        {
            // The login's steps: parse the answer, write "userinfo" again, read the file back.
            if (!ServerJson.TryParse<UserInfoRes>(answer, out var res) || res.Userinfo is null) return;
            Interlocked.Increment(ref accepted);
            var info = res.Userinfo;
            string file = PlayerRecord.WriteServerShape(info);
            Assert.Equal(ServerKeys, Keys(file));
            var d = PlayerRecord.Read(file);
            // Compared directly, without the ?? "" of the store-shape test: the parsed answer and
            // the reread file must agree on empty texts as well.
            Assert.Equal((info.UserNo, info.Nickname, info.Cycle, info.Debris, info.Tutorial, info.MessageConsent, info.Country),
                (d.UserNo, d.Nickname, d.Cycle, d.Debris, d.Tutorial, d.MessageConsent, d.Country));
            Assert.Equal((info.CushionCount, info.AdsCount), (d.CushionCount, d.AdsCount));
            Assert.Equal((info.CurrentShip, info.CurrentPaint, info.CurrentLamp, info.CurrentAccessories),
                (d.CurrentShip, d.CurrentPaint, d.CurrentLamp, d.CurrentAccessories));
            // The server shape carries no current_amount, so the amount reads as 0 whatever the
            // answer said.
            Assert.Equal(0, d.CurrentAmount);
        }, iter: Iterations, print: a => a);
        // Refused answers return early and pass, so without this floor the test could succeed
        // having checked nothing. It needs more than 500 accepted answers out of 5000.
        Assert.True(accepted > Iterations / 10, $"only {accepted} answers were accepted");
    }

    [Fact]
    public void AnyOtherTextIsReadAsARecordOrRefusedAsNotJson()
    {
        var good = Records.Select(PlayerRecord.WriteStoreShape);
        // Bytes that are not valid UTF-8 become replacement characters when decoded here, so Read
        // receives a string in each case and the decoding itself does not throw.
        Gen.Frequency((3, FuzzGen.FileBytes(good).Select(b => Encoding.UTF8.GetString(b))), (1, FuzzGen.AnyText), (1, Answers)).Sample(text =>
        {
            try
            {
                // The result is ignored on purpose: reading some record is as acceptable as a
                // JsonException, while any other exception type escapes the catch and fails the
                // sample.
                PlayerRecord.Read(text);
            }
            catch (JsonException)
            {
                // The clear refusal: the caller's step ends, the store keeps its values.
            }
        }, iter: Iterations, print: t => JsonSerializer.Serialize(t));
    }

    /// <summary>
    /// The doubled backslash puts the JSON escape itself into the text, so it is the reader that
    /// meets the lone half: a high half on its own, then a low half between two letters.
    /// </summary>
    [Theory]
    [InlineData("{\"nickname\":\"\\ud800\"}")]
    [InlineData("{\"current_lamp\":\"a\\udc00b\"}")]
    public void HalfASurrogatePairInATextIsRefusedAsNotJson(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader throws
        // for some errors; Assert.Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => PlayerRecord.Read(text));
    }
}
