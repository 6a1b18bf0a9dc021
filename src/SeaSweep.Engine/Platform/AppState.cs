namespace SeaSweep.Engine.Platform;

/// <summary>What the game asks of the application: frame rate, folders, version, language, quitting, links.</summary>
public sealed class AppState
{
    public int TargetFrameRate { get; set; } = -1;
    public string Version { get; set; } = "1.0.0";
    /// <summary>The system language's English name ("Korean", "English", ...).</summary>
    public string SystemLanguage { get; set; } = "English";
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "seasweep-data");
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "seasweep-cache");
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Set by the host to open a link in the system browser.</summary>
    public Action<string>? UrlOpener { get; set; }
    /// <summary>Set by the host to put a text on the system clipboard.</summary>
    public Action<string>? ClipboardWriter { get; set; }
    /// <summary>The last text the game put on the clipboard.</summary>
    public string ClipboardText { get; private set; } = "";

    /// <summary>Raised on the main thread when the host could not open a link, with the link, so the game can show it.</summary>
    public event Action<string>? UrlNotOpened;

    public void Quit() => QuitRequested = true;

    public void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    /// <summary>The host's report that no browser took the link (called on the main thread).</summary>
    public void ReportUrlNotOpened(string url) => UrlNotOpened?.Invoke(url);

    public void CopyToClipboard(string text)
    {
        ClipboardText = text;
        ClipboardWriter?.Invoke(text);
    }
}

public static class Application
{
    public static int TargetFrameRate { get => Runtime.Current.App.TargetFrameRate; set => Runtime.Current.App.TargetFrameRate = value; }
    public static string Version => Runtime.Current.App.Version;
    public static string SystemLanguage => Runtime.Current.App.SystemLanguage;
    public static string PersistentDataPath => Runtime.Current.App.PersistentDataPath;
    public static string TemporaryCachePath => Runtime.Current.App.TemporaryCachePath;
    public static void Quit() => Runtime.Current.App.Quit();
    public static void OpenURL(string url) => Runtime.Current.App.OpenURL(url);
    public static void CopyToClipboard(string text) => Runtime.Current.App.CopyToClipboard(text);
}
