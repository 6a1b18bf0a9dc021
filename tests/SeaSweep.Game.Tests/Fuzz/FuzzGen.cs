using CsCheck;

namespace SeaSweep.Game.Tests.Fuzz;

/// <summary>Generators shared by the property tests of the game's files and tables.</summary>
internal static class FuzzGen
{
    /// <summary>Text with a UTF-8 form: ASCII, control characters, Korean, other BMP characters and surrogate pairs.</summary>
    public static readonly Gen<string> Text = Gen.Frequency(
            (6, Gen.Char[' ', '~'].Select(c => c.ToString())),
            (1, Gen.Char['\0', '\u001f'].Select(c => c.ToString())),
            (2, Gen.Char['가', '힣'].Select(c => c.ToString())),
            (1, Gen.Char['\u0080', '\ud7ff'].Select(c => c.ToString())),
            (1, Gen.Char['\ue000', '\uffff'].Select(c => c.ToString())),
            (1, Gen.Int[0x10000, 0x10FFFF].Select(char.ConvertFromUtf32)),
            (1, Gen.OneOf("\"", "\\", "\t", "\n", "\r")))
        .Array[0, 16].Select(parts => string.Concat(parts));

    /// <summary>Any UTF-16 text at all, lone surrogates included.</summary>
    public static readonly Gen<string> AnyText = Gen.Frequency((4, Text), (1, Gen.Char.Array[0, 16].Select(a => new string(a))));

    private static readonly Gen<string> JsonPiece = Gen.OneOf(
        "{", "}", "[", "]", ":", ",", "\"", "null", "true", "false", "0", "-1", "4", "2147483648", "1.5", "1e3", "-0", "1e400",
        "\"missionDolphinCount\"", "\"missionMeteorCount\"", "\"missionBirdsCount\"", "\"access_token\"", "\"expires_date\"",
        "\"cycle\"", "\"user_no\"", "\"cushion_count\"", "\"2026-12-22T12:00:00Z\"", "\"9999-12-31T23:59:59+14:00\"", "\"0001-01-01T00:00:00-14:00\"",
        "\"abc\"", "\"\\ud800\"", "\"\\u00e9\"", "\\", " ", "\n", "/*x*/", "\ufeff", "\u0000");

    /// <summary>Glued pieces of JSON: mostly broken, sometimes whole.</summary>
    public static readonly Gen<string> JsonSoup = JsonPiece.Array[0, 24].Select(p => string.Concat(p));

    /// <summary>Bytes as a file may hold them after a crash or a bad disk: anything, a JSON soup, or a good text cut short.</summary>
    public static Gen<byte[]> FileBytes(Gen<string> good) => Gen.Frequency(
        (2, Gen.Byte.Array[0, 48]),
        (3, JsonSoup.Select(s => System.Text.Encoding.UTF8.GetBytes(s))),
        (3, good.Select(s => System.Text.Encoding.UTF8.GetBytes(s))),
        (2, Gen.Select(good, Gen.Int[0, 1000], Gen.Byte, Gen.Bool, (s, at, b, cut) =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(s);
            if (bytes.Length == 0) return bytes;
            int i = at % bytes.Length;
            if (cut) return bytes[..i];
            bytes[i] = b;
            return bytes;
        })));

    /// <summary>Keeps the debug log's console copy (the error stream) quiet while thousands of refusals are logged.</summary>
    public static IDisposable QuietLog()
    {
        var error = Console.Error;
        Console.SetError(TextWriter.Null);
        return new Restore(() => Console.SetError(error));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>The property tests quiet the process's error stream while they run, so they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class FuzzCollection
{
    public const string Name = "Game fuzz";
}
