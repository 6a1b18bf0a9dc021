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

    public void Quit() => quitRequested = true;

    public void OpenURL(string url)
    {
        openedUrls.Add(url);
        urlOpener?.Invoke(url);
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
}
