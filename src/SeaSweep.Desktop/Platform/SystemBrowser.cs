using System.Diagnostics;

namespace SeaSweep.Desktop.Platform;

/// <summary>
/// Opens web links in the system's browser through the platform's opener (xdg-open on Linux, open
/// on macOS, explorer on Windows), found on the search path. When there is no opener, it cannot be
/// started, or it ends in failure (xdg-open with no browser to hand the link to), the link is
/// handed to <c>notOpened</c>, so the game can show the address instead of doing nothing.
/// </summary>
public sealed class SystemBrowser
{
    private readonly Action<string> notOpened;
    private readonly string searchPath;

    /// <param name="notOpened">called with a link no browser took; from the opener's waiting thread when it failed late.</param>
    /// <param name="searchPath">the folders searched for the opener; the process's PATH when not given.</param>
    public SystemBrowser(Action<string> notOpened, string? searchPath = null)
    {
        this.notOpened = notOpened;
        this.searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
    }

    public static string OpenerName =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    // explorer answers 1 also when it opened the link, so only the Unix openers' exit codes say anything.
    private static bool ExitCodeTells => !OperatingSystem.IsWindows();

    /// <summary>The opener's full path on the search path, or null.</summary>
    public string? FindOpener()
    {
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate;
            try { candidate = Path.Combine(folder, OpenerName); }
            catch (ArgumentException) { continue; }
            if (!File.Exists(candidate)) continue;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
            return candidate;
        }
        return null;
    }

    /// <summary>Opens a web link; anything but http(s) is refused (and logged), as it is no page to show.</summary>
    public void Open(string url) => _ = OpenAsync(url);

    /// <summary>Opens a web link; the task ends once it is known whether the opener took it (a failure has been reported by then).</summary>
    public Task OpenAsync(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Console.Error.WriteLine($"not a web link, not opened: {url}");
            return Task.CompletedTask;
        }
        var link = uri.AbsoluteUri;
        var opener = FindOpener();
        if (opener == null)
        {
            Console.Error.WriteLine($"could not open {link}: no {OpenerName} on the search path (Debian's package xdg-utils brings it)");
            notOpened(link);
            return Task.CompletedTask;
        }
        Process process;
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            // One argument, never through a shell: the link cannot smuggle in a command.
            psi.ArgumentList.Add(link);
            process = Process.Start(psi) ?? throw new InvalidOperationException("the opener did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"could not open {link}: {e.Message}");
            notOpened(link);
            return Task.CompletedTask;
        }
        return WatchAsync(process, link);
    }

    private async Task WatchAsync(Process process, string link)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (!ExitCodeTells || process.ExitCode == 0) return;
            Console.Error.WriteLine($"could not open {link}: {OpenerName} ended with {process.ExitCode}");
        }
        notOpened(link);
    }
}
