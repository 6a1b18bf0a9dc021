using CsCheck;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Tests.Fuzz;

/// <summary>
/// The localisation table's parser on any text: rows at line feeds, cells at tabs, nothing trimmed; a row
/// shorter than the first refuses the whole text and the table in use stays; a lookup yields the cell or no text.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class LangTableFuzzTests
{
    private const long Iterations = 5000;

    private static readonly Gen<string> Cell = FuzzGen.Text.Select(s => s.Replace("\t", " ").Replace("\n", "\r"));

    /// <summary>A table as cells, with some rows carrying extra cells, and perhaps one row (not the first) cut short.</summary>
    private sealed record Table(string[][] Grid, int[] Extra, int ShortRow, int Cut, string[] ExtraCells)
    {
        public string Text()
        {
            var rows = Grid.Select((row, r) =>
            {
                var cells = row.Concat(ExtraCells.Take(Extra[r]));
                if (r == ShortRow && Refused) cells = row.Take(row.Length - Cut);
                return string.Join('\t', cells);
            });
            return string.Join('\n', rows);
        }

        // A row cut to no cells at all is one empty cell, so only tables of two or more columns can have a short row.
        public bool Refused => ShortRow > 0 && Grid[0].Length > 1;
    }

    private static readonly Gen<Table> Tables =
        Gen.Select(Gen.Int[1, 7], Gen.Int[1, 5]).SelectMany(size =>
            Gen.Select(
                Cell.Array[size.Item2].Array[size.Item1],
                Gen.Frequency((3, Gen.Const(0)), (1, Gen.Int[1, 3])).Array[size.Item1],
                Gen.Frequency((3, Gen.Const(-1)), (1, Gen.Int[1, Math.Max(1, size.Item1 - 1)])),
                Gen.Int[1, Math.Max(1, size.Item2 - 1)],
                Cell.Array[3],
                (grid, extra, shortRow, cut, extraCells) =>
                {
                    extra[0] = 0; // extra cells on the first row would widen the table
                    return new Table(grid, extra, shortRow < size.Item1 ? shortRow : -1, cut, extraCells);
                }));

    [Fact]
    public void ATableParsesToItsColumnsCellForCellOrIsRefusedForAShortRow()
    {
        using var quiet = FuzzGen.QuietLog();
        Tables.Sample(t =>
        {
            var langs = LangManager.Parse(t.Text());
            if (t.Refused)
            {
                Assert.Null(langs);
                return;
            }
            Assert.NotNull(langs);
            if (t.Grid.Length < 2)
            {
                Assert.Empty(langs);
                return;
            }
            int columns = t.Grid[0].Length;
            Assert.Equal(columns, langs.Count);
            for (int j = 0; j < columns; j++)
            {
                Assert.Equal(t.Grid[0][j], langs[j].Code);
                Assert.Equal(t.Grid[1][j], langs[j].LangLocalize);
                Assert.Equal(t.Grid.Skip(2).Select(row => row[j]), langs[j].Value);
            }
        }, iter: Iterations, print: t => System.Text.Json.JsonSerializer.Serialize(t.Text()));
    }

    [Fact]
    public void AnyTextAtAllParsesOrIsRefusedWithoutAnException()
    {
        using var quiet = FuzzGen.QuietLog();
        Gen.Frequency((3, FuzzGen.AnyText), (1, FuzzGen.JsonSoup), (2, Gen.OneOf("\t", "\n", "\r\n", "a\tb", "\t\n\t", "").Array[0, 12].Select(string.Concat)))
            .Sample(text =>
            {
                var langs = LangManager.Parse(text);
                var rows = text.Split('\n');
                int columns = rows[0].Split('\t').Length;
                bool shortRow = rows.Any(r => r.Split('\t').Length < columns);
                if (shortRow) Assert.Null(langs);
                else if (rows.Length < 2) Assert.Empty(langs!);
                else
                {
                    Assert.Equal(columns, langs!.Count);
                    Assert.All(langs, l => Assert.Equal(rows.Length - 2, l.Value.Count));
                }
            }, iter: Iterations, print: t => System.Text.Json.JsonSerializer.Serialize(t));
    }

    private static readonly Gen<string?> Keys = Gen.Frequency(
        (4, Gen.Int[0, 8].Select(i => (string?)i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf<string?>(null, "", "-1", "+1", " 1", "1 ", "01", "007", "1.0", "٣", "３", "2147483647", "2147483648", "99999999999", "0x1")),
        (1, FuzzGen.AnyText.Select(s => (string?)s)));

    [Fact]
    public void ALookupGivesTheCellOfADecimalKeyInTheLanguageColumnOrNoText()
    {
        using var quiet = FuzzGen.QuietLog();
        Gen.Select(Tables.Where(t => !t.Refused), Keys, Gen.Int[-2, 5]).Sample((t, key, index) =>
        {
            var langs = LangManager.Parse(t.Text())!;
            string? expected = null;
            if (key is { Length: > 0 } && key.All(char.IsAsciiDigit) && int.TryParse(key, out int k)
                && index >= 0 && index + 1 < langs.Count && k < t.Grid.Length - 2)
                expected = t.Grid[2 + k][index + 1];
            Assert.Equal(expected, LangManager.Lookup(langs, key, index));
        }, iter: Iterations);
    }

    [Fact]
    public void ARefusedDownloadLeavesTheTableInUseAndAnAcceptedOneReplacesIt()
    {
        using var quiet = FuzzGen.QuietLog();
        using var w = new GameWorld();
        // Only the texts handed to the manager here: its own download goes to a closed loopback port and is never awaited.
        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        var m = new GameObject("LangManager").AddComponent<LangManager>(x =>
            x.SceneTable = new TextAsset("key\tKorean\tEnglish\n\t한국어\tEnglish\n0\t확인\tOK"));
        Tables.Sample(t =>
        {
            var before = m.Langs;
            m.SetLanList(t.Text());
            if (t.Refused) Assert.Same(before, m.Langs);
            else Assert.Equal(t.Grid.Length < 2 ? 0 : t.Grid[0].Length, m.Langs.Count);
        }, iter: 500, threads: 1);
    }
}
