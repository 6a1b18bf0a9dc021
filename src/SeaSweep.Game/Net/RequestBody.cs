using System.Text;

namespace SeaSweep.Game.Net;

/// <summary>
/// The request body: one JSON object, a string member per field in order. Quote and backslash
/// get a backslash, the five control characters their short escapes, and everything else
/// outside printable ASCII a \u escape with four lower-case hex digits.
/// </summary>
public static class RequestBody
{
    public static string Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0) sb.Append(',');
            Quote(sb, fields[i].Key);
            sb.Append(':');
            Quote(sb, fields[i].Value);
        }
        return sb.Append('}').ToString();
    }

    private static void Quote(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c >= ' ' && c <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4"));
                    break;
            }
        }
        sb.Append('"');
    }
}
