namespace SeaSweep.Game.Settings;

/// <summary>The language events of one run: texts re-read themselves when the language changes.</summary>
internal sealed class LangEvents
{
    public event Action? LocalizeChanged;
    public event Action? LocalizeSettingChanged;

    /// <summary>The language has changed: texts first, then the settings' own captions.</summary>
    public void RaiseLanguageChanged()
    {
        LocalizeChanged?.Invoke();
        LocalizeSettingChanged?.Invoke();
    }
}
