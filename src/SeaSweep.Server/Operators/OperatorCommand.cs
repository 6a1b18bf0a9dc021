/*
 * Turns the command's arguments into an operator account and answers with a process exit code.
 * RunAsync checks the arguments, role and name first, then obtains the password, and builds the
 * server's host after that, so refused input costs no database work. The account is made by
 * OperatorAccounts.AddAsync, taken from that host's services. Both password readers answer null
 * once they have printed the reason, and RunAsync then stops.
 */
using System.Text;

namespace SeaSweep.Server.Operators;

/// <summary>
/// <c>SeaSweep.Server operator add NAME --role viewer|editor [--password-file FILE]</c>: makes an
/// operator account in the database the settings name. The password comes from the file's first line,
/// or is typed at the terminal (twice, not shown), or is read as one line from a pipe; never from the
/// command line, where other users of the machine could read it.
/// </summary>
internal static class OperatorCommand
{
    public const string Usage = "usage: SeaSweep.Server operator add NAME --role viewer|editor [--password-file FILE] [settings such as --SeaSweep:DataFolder=DIR]";

    /// <summary>
    /// In is read when Interactive is false; typed passwords come from Console itself, through
    /// ReadHidden.
    /// </summary>
    public sealed record Terminal(TextReader In, TextWriter Out, TextWriter Error, bool Interactive);

    /// <summary>
    /// Answers 2 when the arguments or the password are refused, 1 when the settings fail
    /// validation or the account cannot be added, and 0 on success.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, Terminal terminal, IReadOnlyDictionary<string, string?>? overrides = null, CancellationToken ct = default)
    {
        // The name must follow "add" directly; a leading dash there means an option was put in its
        // place.
        if (args.Length < 2 || args[0] != "add" || args[1].StartsWith('-'))
        {
            terminal.Error.WriteLine(Usage);
            return 2;
        }
        string name = args[1];
        string? role = null, passwordFile = null;
        var rest = new List<string>();
        // An option takes the next argument as its value through ++i. With none left it falls to
        // the default case: a final "--role" goes into rest, role stays null, and the check below
        // refuses it.
        for (int i = 2; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--role" when i + 1 < args.Length: role = args[++i]; break;
                case "--password-file" when i + 1 < args.Length: passwordFile = args[++i]; break;
                case "--password":
                    terminal.Error.WriteLine("a password is never taken from the command line: use --password-file FILE or type it when asked");
                    return 2;
                default: rest.Add(args[i]); break;
            }
        }
        if (role is null || !OperatorRoles.IsKnown(role))
        {
            terminal.Error.WriteLine($"--role must be {OperatorRoles.Viewer} or {OperatorRoles.Editor}");
            terminal.Error.WriteLine(Usage);
            return 2;
        }
        if (OperatorAccounts.RefuseName(name) is { } badName)
        {
            terminal.Error.WriteLine(badName);
            return 2;
        }
        string? password = passwordFile is not null ? ReadPasswordFile(passwordFile, terminal) : ReadPassword(terminal);
        if (password is null) return 2;
        if (OperatorAccounts.RefusePassword(password) is { } badPassword)
        {
            terminal.Error.WriteLine(badPassword);
            return 2;
        }

        // The arguments not recognised above become host settings. The content root is the
        // program's own folder, so the current directory does not decide where settings files are
        // looked for.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false", .. rest],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Added last, so these values win over the same keys from earlier sources.
        if (overrides is not null) builder.Configuration.AddInMemoryCollection(overrides);
        builder.Logging.ClearProviders();
        try
        {
            await using var app = ServerHost.Build(builder, null, null);
            await ServerHost.PrepareAsync(app, ct);
            var error = await app.Services.GetRequiredService<OperatorAccounts>().AddAsync(name, role, password, ct);
            if (error is not null)
            {
                terminal.Error.WriteLine(error);
                return 1;
            }
        }
        catch (Microsoft.Extensions.Options.OptionsValidationException e)
        {
            foreach (var failure in e.Failures) terminal.Error.WriteLine(failure);
            return 1;
        }
        terminal.Out.WriteLine($"operator {name} ({role}) added");
        return 0;
    }

    /// <summary>
    /// An empty file gives "", which RefusePassword then rejects as too short; null means the error
    /// is already printed.
    /// </summary>
    private static string? ReadPasswordFile(string path, Terminal terminal)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            return reader.ReadLine() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.Error.WriteLine($"cannot read the password file {path}: {e.Message}");
            return null;
        }
    }

    private static string? ReadPassword(Terminal terminal)
    {
        // Input that has already ended reads as "", and is refused later as too short.
        if (!terminal.Interactive) return terminal.In.ReadLine() ?? "";
        terminal.Out.Write("Password: ");
        string first = ReadHidden();
        terminal.Out.Write("Again: ");
        string second = ReadHidden();
        if (first == second) return first;
        terminal.Error.WriteLine("the two passwords differ");
        return null;
    }

    /// <summary>A line typed at the terminal without showing it.</summary>
    private static string ReadHidden()
    {
        var typed = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            // Backspace on an empty line does nothing, and keys without a printable character,
            // such as arrows, are ignored.
            if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; }
            else if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
        // The intercepted Enter moved no cursor, so the line break is written here.
        Console.WriteLine();
        return typed.ToString();
    }
}
