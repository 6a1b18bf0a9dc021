using System.Text;
using System.Text.Json;
using CsCheck;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Fuzz;

/// <summary>
/// "user_mission_data.json" holding anything at all: a record loads its counts and the file stays as it is;
/// anything else is kept aside byte for byte (every broken copy, however many) and the counts start from zero.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class MissionFileFuzzTests
{
    private const string Zeros = """{"missionDolphinCount":0,"missionMeteorCount":0,"missionBirdsCount":0}""";
    private static readonly string[] Members = ["missionDolphinCount", "missionMeteorCount", "missionBirdsCount"];

    private static readonly Gen<string> Count = Gen.Frequency(
        (8, Gen.Int[0, 1000].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (2, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("null", "\"3\"", "1.5", "2147483648", "-0", "1e2", "true", "[]", "{}")));

    /// <summary>Records as the game writes them, and as a person or another version might: members left out, reordered, added.</summary>
    private static readonly Gen<string> Records =
        Gen.Select(Count.Array[3], Gen.Bool.Array[3], Gen.Select(FuzzGen.Text, Gen.OneOf("1", "\"x\"", "null", "[1,{}]", "\"\\ud800\"")).Array[0, 2], Gen.Bool,
            (counts, keep, extra, reverse) =>
            {
                var members = Members.Select((m, i) => (m, counts[i])).Where((_, i) => keep[i])
                    .Concat(extra.Select(e => (e.Item1, e.Item2)))
                    .Select(m => JsonSerializer.Serialize(m.Item1) + ":" + m.Item2);
                if (reverse) members = members.Reverse();
                return "{" + string.Join(",", members) + "}";
            });

    /// <summary>The counts the text holds, read independently; null when it is no such record.</summary>
    private static (int Dolphin, int Meteor, int Birds)? Meaning(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var counts = new int[3];
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                int i = Array.IndexOf(Members, p.Name);
                if (i < 0) continue;
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out counts[i])) return null;
            }
            return (counts[0], counts[1], counts[2]);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    [Fact]
    public void AnyFileLoadsAsItsCountsOrIsKeptAsideWholeAndTheCountsStartFromZero()
    {
        using var quiet = FuzzGen.QuietLog();
        using var w = new GameWorld();
        string path = Path.Combine(w.DataDir, "user_mission_data.json");
        var kept = new List<byte[]>();
        int loaded = 0;

        FuzzGen.FileBytes(Records).Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var meaning = Meaning(File.ReadAllText(path));
            // One store for the whole run, as in the game: each load takes the file's counts or zeros.
            var m = UserMissionInfo.Instance;
            m.LoadUserMission();
            var counts = (m.GetMissionDolphinCount(), m.GetmMissionMeteorCount(), m.GetMissionBirdsCount());

            if (meaning is { } expected)
            {
                loaded++;
                Assert.Equal(expected, counts);
                Assert.Equal(bytes, File.ReadAllBytes(path));
            }
            else
            {
                kept.Add(bytes);
                Assert.Equal((0, 0, 0), counts);
                Assert.Equal(Zeros, File.ReadAllText(path));
                m.SetMissionDolphinCount();
                Assert.Equal(Zeros.Replace("\"missionDolphinCount\":0", "\"missionDolphinCount\":1"), File.ReadAllText(path));
            }
            // Every broken file so far is still there, byte for byte: none was written over by a later one.
            var aside = Directory.GetFiles(w.DataDir, "user_mission_data.json.broken-*").Select(File.ReadAllBytes).ToList();
            Assert.Equal(kept.Count, aside.Count);
            foreach (var k in kept) Assert.Contains(aside, a => a.AsSpan().SequenceEqual(k));
        }, iter: 300, threads: 1, print: b => Convert.ToHexString(b) + " = " + JsonSerializer.Serialize(Encoding.UTF8.GetString(b)));

        Assert.True(loaded > 20 && kept.Count > 20, $"{loaded} loaded, {kept.Count} kept aside");
    }

    [Theory]
    // A member name with half a surrogate pair is not text: the file is kept aside.
    [InlineData("{\"\\ud800\":1}", false)]
    [InlineData("{\"missionBirdsCount\":2,\"\\udc00x\":\"\\ud800\"}", false)]
    [InlineData("{\"missionBirdsCount\":\"\\ud800\"}", false)]
    [InlineData("null", false)]
    [InlineData("\ufeff{\"missionBirdsCount\":2}", true)]
    public void OddTextsLoadOrAreKeptAsideWithoutAnException(string text, bool loads)
    {
        using var quiet = FuzzGen.QuietLog();
        using var w = new GameWorld();
        string path = Path.Combine(w.DataDir, "user_mission_data.json");
        File.WriteAllText(path, text);
        var m = UserMissionInfo.Instance;
        m.LoadUserMission();
        Assert.Equal(loads ? 1 : 0, Directory.GetFiles(w.DataDir, "user_mission_data.json.broken-*").Length == 0 ? 1 : 0);
        Assert.Equal(loads && text.Contains("missionBirdsCount") ? 2 : 0, m.GetMissionBirdsCount());
    }
}
