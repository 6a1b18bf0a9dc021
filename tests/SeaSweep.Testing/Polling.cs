namespace SeaSweep.Testing;

/// <summary>
/// Waiting for the world outside the game (a server starting, a socket, a process that was killed, a
/// database session): a condition checked again and again until it holds or the deadline passes. Game
/// behaviour never waits here; it moves on the step harness. This is the one place in the tests that pauses.
/// </summary>
public static class Polling
{
    /// <summary>Between two looks at the condition: short enough not to slow a test, long enough not to spin.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(20);

    /// <summary>True as soon as <paramref name="condition"/> holds; false once <paramref name="deadline"/> has passed without it.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan deadline)
    {
        var end = DateTime.UtcNow + deadline;
        while (!condition())
        {
            if (DateTime.UtcNow >= end) return false;
            // The pause between two looks; the list of banned calls keeps every other test from pausing.
#pragma warning disable RS0030
            Thread.Sleep(Interval);
#pragma warning restore RS0030
        }
        return true;
    }

    /// <summary>As <see cref="WaitUntil"/>, for a condition that is itself asked over the network.</summary>
    public static async Task<bool> WaitUntilAsync(Func<Task<bool>> condition, TimeSpan deadline, CancellationToken cancel = default)
    {
        var end = DateTime.UtcNow + deadline;
        while (!await condition().ConfigureAwait(false))
        {
            if (DateTime.UtcNow >= end) return false;
#pragma warning disable RS0030
            await Task.Delay(Interval, cancel).ConfigureAwait(false);
#pragma warning restore RS0030
        }
        return true;
    }

    public static Task<bool> WaitUntilAsync(Func<bool> condition, TimeSpan deadline, CancellationToken cancel = default) =>
        WaitUntilAsync(() => Task.FromResult(condition()), deadline, cancel);

    /// <summary>
    /// Waits until the program at <paramref name="baseUrl"/> answers /health with 200, or its process has
    /// exited (the caller tells which from the process); false when neither happened by the deadline.
    /// </summary>
    public static async Task<bool> WaitUntilHealthyOrExitedAsync(System.Diagnostics.Process process, string baseUrl, TimeSpan perRequest, TimeSpan deadline)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = perRequest };
        async Task<bool> HealthyOrGone()
        {
            if (process.HasExited) return true;
            try
            {
                using var answer = await http.GetAsync("/health");
                return answer.StatusCode == System.Net.HttpStatusCode.OK;
            }
            catch (HttpRequestException) { return false; }
            catch (TaskCanceledException) { return false; }
        }
        return await WaitUntilAsync(HealthyOrGone, deadline);
    }
}
