using Microsoft.AspNetCore.Identity;

namespace SeaSweep.Server.Operators;

/// <summary>The two roles: a viewer reads everything, an editor also changes things.</summary>
internal static class OperatorRoles
{
    public const string Viewer = "viewer";
    public const string Editor = "editor";

    public static bool IsKnown(string role) => role is Viewer or Editor;
}

internal sealed record SignedInOperator(string Name, string Role);

/// <summary>Operator accounts: made by the server's command, checked at sign-in.</summary>
internal sealed class OperatorAccounts(OperatorStore store, TimeProvider time)
{
    public const int MinPasswordLength = 12;
    public const int MaxPasswordLength = 256;
    public const int MaxNameLength = 32;

    /// <summary>The audit log's name for changes made by the server's command.</summary>
    public const string CommandLine = "(command line)";

    private readonly PasswordHasher<OperatorRow> hasher = new();

    // Unknown names are checked against this, so a wrong name costs as long as a wrong password.
    private readonly Lazy<string> decoyHash = new(() => new PasswordHasher<OperatorRow>().HashPassword(new OperatorRow(), Guid.NewGuid().ToString()));

    /// <summary>Lower-case letters, digits, dot, dash and underscore; 2 to 32 of them.</summary>
    public static string? RefuseName(string name) =>
        name.Length is >= 2 and <= MaxNameLength && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '-' or '_')
            ? null
            : $"the operator name must be 2 to {MaxNameLength} of a-z, 0-9, '.', '-' and '_'";

    public static string? RefusePassword(string password) =>
        password.Length < MinPasswordLength ? $"the password must have at least {MinPasswordLength} characters"
        : password.Length > MaxPasswordLength ? $"the password must have at most {MaxPasswordLength} characters"
        : null;

    /// <summary>Adds an operator; the error to show when the name, role or password is refused or the name taken.</summary>
    public async Task<string?> AddAsync(string name, string role, string password, CancellationToken ct)
    {
        if (RefuseName(name) is { } badName) return badName;
        if (!OperatorRoles.IsKnown(role)) return $"the role must be {OperatorRoles.Viewer} or {OperatorRoles.Editor}";
        if (RefusePassword(password) is { } badPassword) return badPassword;
        var row = new OperatorRow { Name = name, Role = role, Created = Storage.StoredTime.Instant(time.GetUtcNow()) };
        row.PasswordHash = hasher.HashPassword(row, password);
        bool added = await store.AddOperatorAsync(row, new AuditEntry(CommandLine, AuditActions.OperatorAdd, name, "", role), ct);
        return added ? null : $"an operator named {name} exists already";
    }

    /// <summary>The operator when the name and password match; null otherwise.</summary>
    public async Task<SignedInOperator?> VerifyAsync(string name, string password, CancellationToken ct)
    {
        var row = name.Length <= MaxNameLength && password.Length <= MaxPasswordLength ? await store.GetOperatorAsync(name, ct) : null;
        if (row is null)
        {
            hasher.VerifyHashedPassword(new OperatorRow(), decoyHash.Value, password);
            return null;
        }
        var result = hasher.VerifyHashedPassword(row, row.PasswordHash, password);
        if (result == PasswordVerificationResult.Failed) return null;
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            await store.SetPasswordHashAsync(row.Name, hasher.HashPassword(row, password), ct);
        return new SignedInOperator(row.Name, row.Role);
    }

    /// <summary>The operator's current role, or null once the account is gone.</summary>
    public async Task<string?> CurrentRoleAsync(string name, CancellationToken ct) => (await store.GetOperatorAsync(name, ct))?.Role;
}

/// <summary>The actions the audit log records.</summary>
internal static class AuditActions
{
    public const string OperatorAdd = "operator.add";
    public const string SignIn = "operator.sign-in";
    public const string ArticleCreate = "article.create";
    public const string ArticleEdit = "article.edit";
    public const string ArticleRetire = "article.retire";
    public const string ArticleRestore = "article.restore";
    public const string PlayerRename = "player.rename";
    public const string PlayerHide = "player.hide";
    public const string PlayerUnhide = "player.unhide";
    public const string DayTakeBack = "player.take-back-day";
}
