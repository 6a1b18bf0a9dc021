using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Extensions.Options;

namespace SeaSweep.Server;

/// <summary>The server could not start: the message names what it was opening and the setting behind it.</summary>
internal sealed class StartupFailure(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>Runs a step of the start that opens <paramref name="what"/>; an outside failure is told with that name.</summary>
    public static T Opening<T>(string what, Func<T> open)
    {
        try
        {
            return open();
        }
        catch (Exception e) when (IsOutside(e))
        {
            throw new StartupFailure($"could not open {what}: {Reason(e)}", e);
        }
    }

    public static async Task OpeningAsync(string what, Func<Task> open)
    {
        try
        {
            await open();
        }
        catch (Exception e) when (IsOutside(e))
        {
            throw new StartupFailure($"could not open {what}: {Reason(e)}", e);
        }
    }

    /// <summary>
    /// One line a problem for an operator, with no stack: each bad setting, or what could not be
    /// opened. Null for failures that are not the start's.
    /// </summary>
    public static IReadOnlyList<string> Describe(Exception e) => e switch
    {
        OptionsValidationException v => [.. v.Failures],
        StartupFailure f => [f.Message],
        AggregateException { InnerExceptions.Count: > 0 } a => [.. a.InnerExceptions.SelectMany(Describe)],
        _ => [$"could not start: {e.GetType().Name}: {e.Message}"],
    };

    // Failures of the files, sockets and databases the server opens, and of the text that names them.
    private static bool IsOutside(Exception e) => e is IOException or UnauthorizedAccessException or SocketException
        or DbException or ArgumentException or FormatException or System.Security.Cryptography.CryptographicException or TimeoutException;

    private static string Reason(Exception e)
    {
        // The driver's outer message often only says that something failed; the inner one says what.
        string message = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!message.Contains(inner.Message, StringComparison.Ordinal)) message += ": " + inner.Message;
        return message;
    }
}
