/*
 * Signs an operator in to the console by name and password. A POST passes the throttle, then the
 * password check, then signs in under the console's scheme and records an audit entry. A GET skips
 * the form when that scheme already authenticates the request. Both ways on go through Back, which
 * falls back to the console root for a return address outside it.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;

namespace SeaSweep.Server.Operators.Pages;

internal sealed class SignInModel(OperatorAccounts accounts, SignInThrottle throttle, OperatorStore store, TimeProvider time) : ConsolePage
{
    [BindProperty] public string? Name { get; set; }
    [BindProperty] public string? Password { get; set; }
    [BindProperty(SupportsGet = true)] public string? ReturnUrl { get; set; }
    public string? Error { get; private set; }

    public async Task<IActionResult> OnGetAsync()
    {
        var current = await HttpContext.AuthenticateAsync(ConsoleSetup.Scheme);
        return current.Succeeded ? LocalRedirect(Back(ReturnUrl)) : Page();
    }

    public async Task<IActionResult> OnPostAsync()
    {
        string name = (Name ?? "").Trim().ToLowerInvariant();
        // Connections without a remote address share the one "unknown" allowance.
        string address = HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Comes before VerifyAsync, so a throttled attempt never reaches the password check.
        if (!throttle.TryAttempt(address, name))
        {
            Error = Text["sign-in.throttled"];
            Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return Page();
        }
        var op = await accounts.VerifyAsync(name, Password ?? "", HttpContext.RequestAborted);
        if (op is null)
        {
            Error = Text["sign-in.wrong"];
            return Page();
        }
        await HttpContext.SignInAsync(ConsoleSetup.Scheme, ConsoleSetup.Principal(op), new AuthenticationProperties { IsPersistent = false });
        await store.AppendAuditAsync(new AuditEntry(op.Name, AuditActions.SignIn, op.Name, "", op.Role), time.GetUtcNow(), HttpContext.RequestAborted);
        return LocalRedirect(Back(ReturnUrl));
    }

    /// <summary>Only a page of the console itself: never another site, never another part of the server.</summary>
    internal static string Back(string? url)
    {
        // Resolved the way a browser resolves it (dot segments, backslashes), then checked.
        var local = new Uri("http://console.invalid");
        // "//other.example/x" starts with a slash but resolves to another host, and Root + "/../x"
        // resolves to "/x"; both end at Root. Comparing with Root + "/" also refuses a longer
        // sibling such as Root + "x".
        if (url is { Length: > 0 } && url.StartsWith('/') && Uri.TryCreate(local, url, out var resolved) && resolved.Host == local.Host
            && (resolved.AbsolutePath == ConsoleSetup.Root || resolved.AbsolutePath.StartsWith(ConsoleSetup.Root + "/", StringComparison.Ordinal)))
            return resolved.PathAndQuery;
        return ConsoleSetup.Root;
    }
}
