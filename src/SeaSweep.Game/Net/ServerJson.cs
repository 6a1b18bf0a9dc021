using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SeaSweep.Game.Net;

/// <summary>Reads the server's answers into records: by exact member name, fields included.</summary>
public static class ServerJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record, or false for no text, text that is not JSON, or members of the wrong type.</summary>
    public static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? record) where T : class
    {
        record = null;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            return record != null;
        }
        catch (JsonException) { return false; }
        catch (NotSupportedException) { return false; }
    }

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}
