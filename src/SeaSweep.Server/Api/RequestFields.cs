/*
 * Reads a request body of limited size, parses it into named string values and hands them out
 * through typed accessors. Handlers receive an instance through BindAsync, which goes through
 * ReadOnceAsync so that later callers in the same request share the first result. ReadAsync
 * enforces the size limit and Parse the JSON shape. The accessors then check single values, and
 * bad input surfaces as an ApiException that ErrorMiddleware turns into an answer.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace SeaSweep.Server.Api;

/// <summary>
/// The request's fields: one JSON object whose members are all strings, in the body of any method
/// (GET included). An empty body means no fields.
/// </summary>
internal sealed class RequestFields
{
    /// <summary>
    /// Enforced twice: ErrorMiddleware checks the declared length, and ReadAsync counts the bytes
    /// that really arrive.
    /// </summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>Kestrel's hard cap. Bodies between the two limits are read and dropped before the 413, so the
    /// client finishes sending and sees the answer instead of a broken connection.</summary>
    public const int MaxDrainBytes = 1024 * 1024;

    /// <summary>
    /// Discards the rest of the body until it ends, the hard cap is hit or the connection breaks. A
    /// client abort is not caught here and reaches the caller as a cancellation.
    /// </summary>
    public static async Task DrainAsync(HttpRequest request)
    {
        byte[] scratch = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (await request.Body.ReadAsync(scratch, request.HttpContext.RequestAborted) > 0) { }
        }
        catch (BadHttpRequestException)
        {
            // Over the hard cap: Kestrel closes the connection.
        }
        catch (IOException)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    private readonly Dictionary<string, string> values;

    private RequestFields(Dictionary<string, string> values) => this.values = values;

    /// <summary>
    /// Shared between requests, which works because nothing changes the dictionary after
    /// construction.
    /// </summary>
    public static readonly RequestFields Empty = new(new Dictionary<string, string>(StringComparer.Ordinal));

    public int Count => values.Count;

    private const string ItemKey = "seasweep.fields";

    /// <summary>Binds a handler parameter: the body is read once per request.</summary>
    public static async ValueTask<RequestFields?> BindAsync(HttpContext ctx) => await ReadOnceAsync(ctx);

    /// <summary>
    /// The body stream can be consumed only once, so code that needs the fields before the handler
    /// must come through here too. A failed read stores nothing.
    /// </summary>
    public static async Task<RequestFields> ReadOnceAsync(HttpContext ctx)
    {
        if (ctx.Items.TryGetValue(ItemKey, out var read) && read is RequestFields fields) return fields;
        fields = await ReadAsync(ctx.Request);
        ctx.Items[ItemKey] = fields;
        return fields;
    }

    public static async Task<RequestFields> ReadAsync(HttpRequest request)
    {
        // One byte more than the limit makes an oversized body detectable: 16384 bytes leave a
        // one-byte slice whose next read returns 0, while a 16385th byte trips the check. The
        // slice is also never empty, which would look like the end of the body. Rent may return a
        // longer array, so the constant sets the bound.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            int length = 0;
            while (true)
            {
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length, MaxBodyBytes + 1 - length), request.HttpContext.RequestAborted);
                }
                catch (BadHttpRequestException e)
                {
                    throw new ApiException(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "request body is larger than 16 KiB" : "unreadable request body");
                }
                if (read == 0) break;
                length += read;
                if (length > MaxBodyBytes)
                {
                    // Lets the client finish sending, so that it can see the 413.
                    await DrainAsync(request);
                    throw new ApiException(StatusCodes.Status413PayloadTooLarge, "request body is larger than 16 KiB");
                }
            }
            // Parse copies the values into strings, so nothing points into the buffer once it goes
            // back to the pool.
            return Parse(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static RequestFields Parse(ReadOnlySpan<byte> body)
    {
        if (IsBlank(body)) return Empty;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // Depth 2 lets the reader step into a nested value such as {"a":{}}, so the type check
            // below can name the field instead of failing with a general JSON error.
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 2 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw ApiException.BadInput("the body must be a JSON object of strings");
            while (true)
            {
                if (!reader.Read()) throw ApiException.BadInput("the body is not complete JSON");
                if (reader.TokenType == JsonTokenType.EndObject) break;
                string name = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                    throw ApiException.BadInput($"field \"{Shorten(name)}\" must be a JSON string");
                if (!values.TryAdd(name, reader.GetString()!))
                    throw ApiException.BadInput($"field \"{Shorten(name)}\" appears twice");
            }
            // Trailing whitespace passes; a second value, as in {} {}, is refused.
            if (reader.Read()) throw ApiException.BadInput("unexpected data after the JSON object");
        }
        catch (JsonException)
        {
            throw ApiException.BadInput("the body is not valid JSON");
        }
        catch (InvalidOperationException)
        {
            // GetString throws this for text that is no valid Unicode, such as a lone surrogate
            // escape. Uncaught, it would become a 500.
            throw ApiException.BadInput("the body is not valid JSON");
        }
        return new RequestFields(values);
    }

    /// <summary>
    /// Accepts just the four JSON whitespace bytes; a body of zero length counts as blank.
    /// </summary>
    private static bool IsBlank(ReadOnlySpan<byte> body)
    {
        foreach (byte b in body)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>
    /// Keeps a long name chosen by the client from being echoed whole in the error message.
    /// </summary>
    private static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "...";

    /// <summary>A text field as sent, control characters included: for the nickname, whose rules judge it.</summary>
    public string? Raw(string name) => values.GetValueOrDefault(name);

    /// <summary>A text field; a NUL or other control character is refused here, before any database sees it.</summary>
    public string? Optional(string name) => values.TryGetValue(name, out var value) ? CheckText(name, value) : null;

    /// <summary>
    /// Refuses only a missing field; one sent as an empty string counts as present and is returned.
    /// </summary>
    public string Required(string name) =>
        values.TryGetValue(name, out var value) ? CheckText(name, value) : throw ApiException.BadInput($"missing field \"{name}\"");

    /// <summary>
    /// Tabs and line breaks count as control characters, so values are limited to a single line.
    /// </summary>
    private static string CheckText(string name, string value)
    {
        foreach (char c in value)
            if (char.IsControl(c)) throw ApiException.BadInput($"field \"{name}\" must not hold control characters");
        return value;
    }

    public int RequiredInt(string name, int min = 0, int max = int.MaxValue) => ParseInt(name, Required(name), min, max);

    /// <summary>
    /// Null means the field is absent; a field that is present but malformed still throws.
    /// </summary>
    public int? OptionalInt(string name, int min = 0, int max = int.MaxValue) =>
        Optional(name) is { } text ? ParseInt(name, text, min, max) : null;

    private static int ParseInt(string name, string text, int min, int max)
    {
        // "-5" and "+5" parse, while " 5", "1.0" and "2147483648" (one above the maximum) do not.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw ApiException.BadInput($"field \"{name}\" must be a 32-bit integer");
        // With the default bounds only a negative number can fail, hence the simpler message. With
        // bounds 1 and 10, the value 11 is told the range.
        if (value < min || value > max)
            throw ApiException.BadInput(min == 0 && max == int.MaxValue
                ? $"field \"{name}\" must not be negative"
                : $"field \"{name}\" must be between {min} and {max}");
        return value;
    }

    /// <summary>
    /// The format is exact: a one-digit month or an added time is refused, not adjusted.
    /// </summary>
    public DateOnly? OptionalDay(string name)
    {
        if (Optional(name) is not { } text) return null;
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            throw ApiException.BadInput($"field \"{name}\" must be a date as yyyy-MM-dd");
        return day;
    }
}
