/*
 * Exercises AccessToken's Write and Read through the real file in a GameWorld's data folder. One
 * test writes random tokens, inspects the JSON and reads it back; the other puts arbitrary bytes
 * in the file and compares Read with Meaning, a second reader built on JsonDocument. Both sample
 * on one thread, because each round reuses the same path and the world is current on the test's
 * thread alone. A change to which files Read accepts has to be made in Meaning as well.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Tests.Fuzz;

/// <summary>
/// "access_token.json": a token written comes back exactly (the expiry's zone marker included), and a file
/// holding anything else means "sign in again": no exception, and the file is left as it was.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class TokenFileFuzzTests
{
    /// <summary>
    /// Three in four tokens are 1 to 200 characters of a URL-safe alphabet, the rest any text that
    /// needs JSON escaping. Empty text is filtered out because an empty token reads back as no
    /// token.
    /// </summary>
    private static readonly Gen<string> Tokens = Gen.Frequency(
        (3, Gen.Char["ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_."].Array[1, 200].Select(a => new string(a))),
        (1, FuzzGen.Text.Where(s => s.Length > 0)));

    /// <summary>
    /// Local times are left out: they are written with the machine's offset, which would break the
    /// check that no "+" appears in the date.
    /// </summary>
    private static readonly Gen<DateTime> Expiries = Gen.Select(Gen.DateTime, Gen.Bool,
        (d, utc) => DateTime.SpecifyKind(d, utc ? DateTimeKind.Utc : DateTimeKind.Unspecified));

    [Fact]
    public void AWrittenTokenReadsBackExactlyFromAnOwnerOnlyFile()
    {
        using var quiet = FuzzGen.QuietLog();
        using var w = new GameWorld();
        string path = Path.Combine(w.DataDir, "access_token.json");
        Gen.Select(Tokens, Expiries).Sample((token, expires) =>
        {
            new AccessToken { Token = token, ExpiresDate = expires }.Write();
            string text = File.ReadAllText(path);
            using (var doc = JsonDocument.Parse(text))
            {
                // Pins both the names and their order, and that nothing else is written.
                Assert.Equal(["access_token", "expires_date"], doc.RootElement.EnumerateObject().Select(p => p.Name));
                string date = doc.RootElement.GetProperty("expires_date").GetString()!;
                // A UTC time carries the zone marker Z, a time without a zone carries none.
                Assert.Equal(expires.Kind == DateTimeKind.Utc, date.EndsWith('Z'));
                Assert.DoesNotContain("+", date);
            }
            Assert.DoesNotContain('\n', text);
            var back = AccessToken.Read();
            Assert.NotNull(back);
            Assert.Equal(token, back.Token);
            // DateTime equality compares ticks and ignores Kind, so the kind is compared
            // separately; otherwise a lost zone marker would go unnoticed.
            Assert.Equal((expires.Ticks, expires.Kind), (back.ExpiresDate.Ticks, back.ExpiresDate.Kind));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }, iter: 500, threads: 1, print: c => JsonSerializer.Serialize(c.Item1) + " " + c.Item2.ToString("o"));
    }

    /// <summary>
    /// Two of the fixed dates leave DateTime's range once moved to UTC: year 1, 00:00 at +14:00 is
    /// 10:00 on the day before the first day, and the last second of 9999 at -14:00 falls in year
    /// 10000. Others name no real day, carry nine fraction digits or are not dates at all.
    /// </summary>
    private static readonly Gen<string> DateValue = Gen.Frequency(
        (3, Expiries.Select(d => JsonSerializer.Serialize(d))),
        (1, Gen.DateTimeOffset.Select(d => JsonSerializer.Serialize(d))),
        (1, Gen.OneOf("null", "0", "\"\"", "\"tomorrow\"", "\"2030-01-01\"", "\"2030-02-30T00:00:00\"", "\"9999-12-31T23:59:59-14:00\"",
            "\"0001-01-01T00:00:00+14:00\"", "\"2030-01-01T00:00:00.123456789Z\"", "[]")));

    private static readonly Gen<string> TokenValue = Gen.Frequency(
        (4, Tokens.Select(t => JsonSerializer.Serialize(t))),
        (1, Gen.OneOf("null", "\"\"", "1", "{}", "\"\\ud800\"", "true")));

    /// <summary>Token files as this game, another version or a damaged disk may leave them.</summary>
    private static readonly Gen<string> Files =
        Gen.Select(TokenValue, DateValue, Gen.Int[0, 5], Gen.Select(FuzzGen.Text, TokenValue).Array[0, 2], (token, date, how, extra) =>
        {
            // The value of how picks the layout: 1 drops the token, 2 drops the date, 3 swaps the
            // two, 4 appends the extra members, while 0 and 5 leave the plain pair.
            var members = new List<string>();
            if (how != 1) members.Add("\"access_token\":" + token);
            if (how != 2) members.Add("\"expires_date\":" + date);
            if (how == 3) members.Reverse();
            if (how == 4) members.AddRange(extra.Select(e => JsonSerializer.Serialize(e.Item1) + ":" + e.Item2));
            return "{" + string.Join(",", members) + "}";
        });

    /// <summary>The token the file holds, read independently; null when the login should sign in again.</summary>
    private static (string Token, DateTime Expires)? Meaning(string text)
    {
        // Broken JSON raises JsonException, and asking for a name or text with half a surrogate
        // pair raises InvalidOperationException; both mean there is no usable token.
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            string? token = null;
            // A file without expires_date keeps this default and still counts as holding a token,
            // whereas a date that is present but unreadable rejects the file.
            DateTime expires = default;
            // Walks the members in file order, so for a repeated name the last value wins: a token
            // followed by a null token ends as none.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "access_token")
                {
                    if (p.Value.ValueKind == JsonValueKind.Null) token = null;
                    else if (p.Value.ValueKind == JsonValueKind.String) token = p.Value.GetString();
                    else return null;
                }
                else if (p.Name == "expires_date")
                {
                    // The kind is checked first because TryGetDateTime throws on a non-string
                    // value instead of returning false.
                    if (p.Value.ValueKind != JsonValueKind.String || !p.Value.TryGetDateTime(out expires)) return null;
                }
            }
            return token is { Length: > 0 } ? (token, expires) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    [Fact]
    public void AnyFileGivesItsTokenOrNoneAndStaysAsItWas()
    {
        using var quiet = FuzzGen.QuietLog();
        using var w = new GameWorld();
        string path = Path.Combine(w.DataDir, "access_token.json");
        int read = 0, refused = 0;
        FuzzGen.FileBytes(Files).Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            // Reads the text back from the file rather than decoding the bytes, so that a byte
            // order mark is dropped before JsonDocument sees it; as a character in the string it
            // would be a syntax error.
            var meaning = Meaning(File.ReadAllText(path));
            var token = AccessToken.Read();
            if (meaning is { } m)
            {
                read++;
                Assert.NotNull(token);
                Assert.Equal(m.Token, token.Token);
                Assert.Equal((m.Expires.Ticks, m.Expires.Kind), (token.ExpiresDate.Ticks, token.ExpiresDate.Kind));
            }
            else
            {
                refused++;
                Assert.Null(token);
            }
            // Reading never rewrites, moves or deletes the file.
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }, iter: 1500, threads: 1, print: b => Convert.ToHexString(b) + " = " + JsonSerializer.Serialize(Encoding.UTF8.GetString(b)));
        // Makes sure the 1500 files really covered both outcomes, as a generator drifting to one
        // side would leave half of the rules untested.
        Assert.True(read > 100 && refused > 100, $"{read} read, {refused} refused");
    }
}
