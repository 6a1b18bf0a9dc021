namespace SeaSweep.Server.Api;

internal enum FieldKind { Text, Integer, Flag, Code, Day }

/// <summary>One field of a request body (every value travels as a JSON string).</summary>
internal sealed record FieldSpec(string Name, FieldKind Kind, bool Required, string Description);

/// <summary>
/// The fields an endpoint reads, kept on the endpoint: the caller binding reads whether "user_no"
/// is required, and the OpenAPI document describes the body from it.
/// </summary>
internal sealed class FieldsMetadata(bool userNoRequired, IReadOnlyList<FieldSpec> fields)
{
    public bool UserNoRequired { get; } = userNoRequired;
    public IReadOnlyList<FieldSpec> Fields { get; } = fields;
}

internal static class FieldsExtensions
{
    /// <summary>The game call names its player in "user_no" (required or, when sent, checked), then these fields.</summary>
    public static RouteHandlerBuilder Fields(this RouteHandlerBuilder route, bool userNoRequired, params FieldSpec[] fields)
    {
        var all = new List<FieldSpec>
        {
            new(Caller.UserNoField, FieldKind.Text, userNoRequired,
                userNoRequired ? "the signed-in player's user number" : "the signed-in player's user number; checked when sent"),
        };
        all.AddRange(fields);
        return route.WithMetadata(new FieldsMetadata(userNoRequired, all));
    }

    /// <summary>A call without a player: only these fields.</summary>
    public static RouteHandlerBuilder AnonymousFields(this RouteHandlerBuilder route, params FieldSpec[] fields) =>
        route.WithMetadata(new FieldsMetadata(false, fields));

    public static FieldSpec Text(string name, string description, bool required = true) => new(name, FieldKind.Text, required, description);
    public static FieldSpec Int(string name, string description, bool required = true) => new(name, FieldKind.Integer, required, description);
    public static FieldSpec Flag(string name, string description, bool required = false) => new(name, FieldKind.Flag, required, description);
    public static FieldSpec Code(string name, string description, bool required = true) => new(name, FieldKind.Code, required, description);
    public static FieldSpec Day(string name, string description, bool required = false) => new(name, FieldKind.Day, required, description);
}
