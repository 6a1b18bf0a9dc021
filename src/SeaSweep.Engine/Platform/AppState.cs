namespace SeaSweep.Engine.Platform;

/// <summary>What the game asks of the application: frame rate, folders, version, language, quitting, links.</summary>
public sealed class AppState
{
    public int targetFrameRate { get; set; } = -1;
    public string version { get; set; } = "1.0.0";
    /// <summary>The system language's English name ("Korean", "English", ...).</summary>
    public string systemLanguage { get; set; } = "English";
    public string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "seasweep-data");
    public string temporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "seasweep-cache");
    public bool quitRequested { get; private set; }
    public List<string> openedUrls { get; } = new();
    /// <summary>Set by the host to open a link in the system browser.</summary>
    public Action<string>? urlOpener { get; set; }
    /// <summary>Set by the host to put a text on the system clipboard.</summary>
    public Action<string>? clipboardWriter { get; set; }
    /// <summary>The last text the game put on the clipboard.</summary>
    public string clipboardText { get; private set; } = "";

    /// <summary>Raised on the main thread when the host could not open a link, with the link, so the game can show it.</summary>
    public event Action<string>? urlNotOpened;

    public void Quit() => quitRequested = true;

    public void OpenURL(string url)
    {
        openedUrls.Add(url);
        urlOpener?.Invoke(url);
    }

    /// <summary>The host's report that no browser took the link (called on the main thread).</summary>
    public void ReportUrlNotOpened(string url) => urlNotOpened?.Invoke(url);

    public void CopyToClipboard(string text)
    {
        clipboardText = text;
        clipboardWriter?.Invoke(text);
    }
}

public static class Application
{
    public static int targetFrameRate { get => Runtime.Current.app.targetFrameRate; set => Runtime.Current.app.targetFrameRate = value; }
    public static string version => Runtime.Current.app.version;
    public static string systemLanguage => Runtime.Current.app.systemLanguage;
    public static string persistentDataPath => Runtime.Current.app.persistentDataPath;
    public static string temporaryCachePath => Runtime.Current.app.temporaryCachePath;
    public static void Quit() => Runtime.Current.app.Quit();
    public static void OpenURL(string url) => Runtime.Current.app.OpenURL(url);
    public static void CopyToClipboard(string text) => Runtime.Current.app.CopyToClipboard(text);
}
