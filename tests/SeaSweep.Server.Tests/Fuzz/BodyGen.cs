using System.Globalization;
using System.Text;
using CsCheck;

namespace SeaSweep.Server.Tests.Fuzz;

/// <summary>Generators of request bodies: well-formed ones the way the game writes them, and broken ones of every kind.</summary>
internal static class BodyGen
{
    /// <summary>Any UTF-16 text that has a UTF-8 form: BMP characters outside the surrogates, and surrogate pairs.</summary>
    public static readonly Gen<string> Text = Gen.Frequency(
            (6, Gen.Char[' ', '~'].Select(c => c.ToString())),
            (2, Gen.Char['\0', '\u001f'].Select(c => c.ToString())),
            (2, Gen.Char['\u0080', '\ud7ff'].Select(c => c.ToString())),
            (2, Gen.Char['가', '힣'].Select(c => c.ToString())),
            (1, Gen.Char['\ue000', '\uffff'].Select(c => c.ToString())),
            (1, Gen.Int[0x10000, 0x10FFFF].Select(char.ConvertFromUtf32)),
            (1, Gen.OneOf("\"", "\\", "/", "\u2028", "\u0000")))
        .Array[0, 24].Select(parts => string.Concat(parts));

    /// <summary>Texts a number field may carry: numbers in and out of range, signs, spaces, digits of other scripts, nonsense.</summary>
    public static readonly Gen<string> NumberText = Gen.Frequency(
        (4, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (3, Gen.Int[-5, 100].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Long.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("", " 1", "1 ", "+7", "-0", "00012", "1e3", "1.0", "0x10", "٣", "１２", "2147483648", "-2147483649", "99999999999999999999", "NaN", "1_000")),
        (1, Text));

    /// <summary>Field names: the ones the server knows, near misses, and anything.</summary>
    public static readonly Gen<string> Name = Gen.Frequency(
        (3, Gen.OneOf("user_no", "cycle", "today_amount", "item_code", "item_count", "nickname", "country", "tutorial", "search_day", "top")),
        (1, Gen.OneOf("", "USER_NO", "user_no ", "cycle\u0000")),
        (2, Text));

    /// <summary>The game's encoding: printable ASCII as is, short escapes, every other character as \u and four lower-case hex digits.</summary>
    public static string GameString(string value)
    {
        var s = new StringBuilder("\"");
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\b': s.Append("\\b"); break;
                case '\t': s.Append("\\t"); break;
                case '\n': s.Append("\\n"); break;
                case '\f': s.Append("\\f"); break;
                case '\r': s.Append("\\r"); break;
                default:
                    if (c is >= ' ' and <= '~') s.Append(c);
                    else s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return s.Append('"').ToString();
    }

    /// <summary>Another writer's encoding: UTF-8 as is, only what JSON requires escaped.</summary>
    public static string PlainString(string value)
    {
        var s = new StringBuilder("\"");
        foreach (char c in value)
        {
            if (c == '"') s.Append("\\\"");
            else if (c == '\\') s.Append("\\\\");
            else if (c < ' ') s.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else s.Append(c);
        }
        return s.Append('"').ToString();
    }

    private static readonly Gen<string> Space = Gen.OneOf("", "", "", " ", "\n", "\r\n", "\t", "  ");

    /// <summary>A body of these fields, in either encoding, with white space between the tokens.</summary>
    public static Gen<byte[]> Encode(IReadOnlyList<(string Name, string Value)> fields) =>
        Gen.Select(Gen.Bool, Space.Array[fields.Count * 4 + 2], (game, ws) =>
        {
            Func<string, string> str = game ? GameString : PlainString;
            var s = new StringBuilder(ws[0]).Append('{');
            for (int i = 0; i < fields.Count; i++)
            {
                if (i > 0) s.Append(',');
                s.Append(ws[4 * i + 1]).Append(str(fields[i].Name)).Append(ws[4 * i + 2]).Append(':')
                 .Append(ws[4 * i + 3]).Append(str(fields[i].Value)).Append(ws[4 * i + 4]);
            }
            s.Append('}').Append(ws[^1]);
            return Encoding.UTF8.GetBytes(s.ToString());
        });

    /// <summary>Fields with distinct names.</summary>
    public static readonly Gen<(string Name, string Value)[]> Fields =
        Gen.Select(Name, Text).Array[0, 8].Select(a => a.DistinctBy(f => f.Item1, StringComparer.Ordinal).Select(f => (Name: f.Item1, Value: f.Item2)).ToArray());

    /// <summary>Pieces of JSON and of broken JSON, glued at random.</summary>
    private static readonly Gen<byte[]> Soup = Gen.OneOf(
            "{", "}", "[", "]", ":", ",", "\"", "\"a\"", "\"user_no\"", "\"1\"", "1", "-", "0.5", "1e400", "null", "true", "false",
            " ", "\n", "\\", "\\u", "\\ud800", "\\udc00", "\\u00e9", "\\x", "/*c*/", "//c\n", "\ufeff", "\u0000")
        .Select(s => Encoding.UTF8.GetBytes(s))
        .Array[0, 30].Select(parts => parts.SelectMany(p => p).ToArray());

    private static readonly Gen<byte[]> Bytes = Gen.Frequency(
        (3, Gen.Byte.Array[0, 64]),
        (1, Gen.OneOf<byte>(0x7b, 0x7d, 0x22, 0x3a, 0x5c, 0xc3, 0xa9, 0xed, 0xa0, 0x80, 0xff, 0xfe, 0xef, 0xbb, 0xbf).Array[0, 40]));

    /// <summary>A valid body with bytes changed, cut off, cut out or doubled.</summary>
    private static readonly Gen<byte[]> Mutated = Gen.Select(Fields.SelectMany(Encode), Gen.Int[0, 3], Gen.Int, Gen.Byte, (body, how, at, b) =>
    {
        if (body.Length == 0) return body;
        int i = (int)((uint)at % (uint)body.Length);
        var list = body.ToList();
        switch (how)
        {
            case 0: list[i] = b; break;
            case 1: list.RemoveRange(i, list.Count - i); break;
            case 2: list.RemoveAt(i); break;
            default: list.InsertRange(i, body.Take(i)); break;
        }
        return list.ToArray();
    });

    /// <summary>Any body at all.</summary>
    public static readonly Gen<byte[]> Any = Gen.Frequency(
        (2, Fields.SelectMany(Encode)),
        (3, Mutated),
        (3, Soup),
        (2, Bytes));
}
