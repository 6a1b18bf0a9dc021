using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.ApplicationParts;
using Microsoft.AspNetCore.Mvc.Filters;
using Microsoft.AspNetCore.Mvc.ModelBinding;
using Microsoft.AspNetCore.Mvc.Razor.Compilation;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.Mvc.ViewFeatures;
using SeaSweep.Server.Core;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Operators;

/// <summary>
/// The operator's console: server-rendered pages under /console, signed in with a cookie of their
/// own. The game's bearer tokens open nothing here, and the console's cookie opens no game route
/// (those authenticate with the bearer scheme only).
/// </summary>
internal static class ConsoleSetup
{
    public const string Root = "/console";
    public const string Scheme = "SeaSweep.Operator";
    public const string Policy = "operator";
    public const string SignInPath = Root + "/sign-in";
    public const string StylePath = Root + "/console.css";
    public const string ScriptPath = Root + "/console.js";

    /// <summary>The store and the accounts, which the operator command needs with the console off too.</summary>
    public static void AddStore(IServiceCollection services)
    {
        services.AddSingleton(sp => new OperatorStore(((SqlGameRepository)sp.GetRequiredService<IGameRepository>()).Dialect));
        services.AddSingleton<OperatorAccounts>();
    }

    public static void AddConsole(IServiceCollection services)
    {
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<HealthSampler>();
        services.AddDataProtection().SetApplicationName("SeaSweep.Console");
        services.AddOptions<KeyManagementOptions>().Configure<OperatorStore>((o, store) => o.XmlRepository = new DatabaseKeyRing(store));

        services.AddAuthentication().AddCookie(Scheme, o =>
        {
            o.Cookie.Name = "seasweep_console";
            o.Cookie.Path = Root;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            // Secure whenever the request came over https (directly, or through a trusted proxy).
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.LoginPath = SignInPath;
            o.ReturnUrlParameter = "returnUrl";
            o.SlidingExpiration = true;
            o.Events.OnValidatePrincipal = ValidateAsync;
            // Refusals of signed-in operators are pages of their own, not a trip to the sign-in form.
            o.Events.OnRedirectToAccessDenied = c =>
            {
                c.Response.StatusCode = StatusCodes.Status403Forbidden;
                return Task.CompletedTask;
            };
        });
        services.AddOptions<CookieAuthenticationOptions>(Scheme).Configure<SeaSweepOptions>((o, s) =>
            o.ExpireTimeSpan = TimeSpan.FromMinutes(Math.Max(1, s.Operators.SessionMinutes)));
        services.AddAuthorizationBuilder().AddPolicy(Policy, p => p
            .AddAuthenticationSchemes(Scheme)
            .RequireAuthenticatedUser()
            .RequireClaim(ClaimTypes.Role, OperatorRoles.Viewer, OperatorRoles.Editor));
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "seasweep_console_form";
            o.Cookie.Path = Root;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        services.AddRazorPages(o =>
        {
            o.RootDirectory = "/Operators/Pages";
            o.Conventions.AuthorizeFolder("/", Policy);
            o.Conventions.AllowAnonymousToPage("/SignIn");
            o.Conventions.AllowAnonymousToPage("/Language");
            o.Conventions.ConfigureFilter(new EditorOnlyFilter());
        }).ConfigureApplicationPartManager(m =>
        {
            // The pages are compiled into the server's assembly, whichever program hosts it (the
            // standalone server, the game, a test run).
            var assembly = typeof(ConsoleSetup).Assembly;
            m.ApplicationParts.Clear();
            m.ApplicationParts.Add(new AssemblyPart(assembly));
            m.ApplicationParts.Add(new CompiledRazorAssemblyPart(assembly));
        });
    }

    public static void Map(WebApplication app)
    {
        app.MapGet(StylePath, () => Asset("console.css", "text/css; charset=utf-8"));
        app.MapGet(ScriptPath, () => Asset("console.js", "text/javascript; charset=utf-8"));
        app.MapRazorPages();
    }

    /// <summary>Headers for every console answer: no framing, no outside scripts, no caching of pages.</summary>
    public static void UseHeaders(WebApplication app) => app.Use(async (ctx, next) =>
    {
        if (ctx.Request.Path.StartsWithSegments(Root))
        {
            var h = ctx.Response.Headers;
            h.ContentSecurityPolicy = "default-src 'self'; img-src 'self' http: https: data:; style-src 'self'; script-src 'self'; " +
                                      "form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            h.XContentTypeOptions = "nosniff";
            h["Referrer-Policy"] = "same-origin";
            if (!ctx.Request.Path.StartsWithSegments(StylePath) && !ctx.Request.Path.StartsWithSegments(ScriptPath))
                h.CacheControl = "no-store";
        }
        await next(ctx);
    });

    private static IResult Asset(string name, string type)
    {
        using var stream = typeof(ConsoleSetup).Assembly.GetManifestResourceStream("SeaSweep.Server.Operators.Assets." + name)
                           ?? throw new InvalidOperationException($"the console's {name} is not in the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Results.Bytes(copy.ToArray(), type);
    }

    /// <summary>Each visit checks that the account still exists with the same role; a removed or changed one is signed out.</summary>
    private static async Task ValidateAsync(CookieValidatePrincipalContext c)
    {
        string? name = c.Principal?.Identity?.Name;
        string? role = c.Principal?.FindFirstValue(ClaimTypes.Role);
        var accounts = c.HttpContext.RequestServices.GetRequiredService<OperatorAccounts>();
        if (name is null || role is null || await accounts.CurrentRoleAsync(name, c.HttpContext.RequestAborted) != role)
        {
            c.RejectPrincipal();
            await c.HttpContext.SignOutAsync(Scheme);
        }
    }

    public static ClaimsPrincipal Principal(SignedInOperator op) => new(new ClaimsIdentity(
        [new Claim(ClaimTypes.Name, op.Name), new Claim(ClaimTypes.Role, op.Role)], Scheme, ClaimTypes.Name, ClaimTypes.Role));
}

/// <summary>Every change (any request but GET and HEAD) is an editor's; a viewer gets the refusal page.</summary>
internal sealed class EditorOnlyFilter : IAsyncPageFilter
{
    public Task OnPageHandlerSelectionAsync(PageHandlerSelectedContext context) => Task.CompletedTask;

    public async Task OnPageHandlerExecutionAsync(PageHandlerExecutingContext context, PageHandlerExecutionDelegate next)
    {
        var http = context.HttpContext;
        bool change = !HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method);
        bool open = context.ActionDescriptor.ViewEnginePath is "/SignIn" or "/SignOut" or "/Language";
        if (change && !open && !http.User.IsInRole(OperatorRoles.Editor))
        {
            context.Result = new ViewResult
            {
                ViewName = "/Operators/Pages/Shared/Refused.cshtml",
                StatusCode = StatusCodes.Status403Forbidden,
                ViewData = new ViewDataDictionary(new EmptyModelMetadataProvider(), context.ModelState),
            };
            return;
        }
        await next();
    }
}

/// <summary>What every console page shows around its content.</summary>
internal abstract class ConsolePage : PageModel
{
    public ConsoleText Text => ConsoleText.For(HttpContext);

    public string OperatorName => User.Identity?.Name ?? "";

    public bool IsEditor => User.IsInRole(OperatorRoles.Editor);

    public AuditEntry Audit(string action, string target, string before, string after) => new(OperatorName, action, target, before, after);
}
