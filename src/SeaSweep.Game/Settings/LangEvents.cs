namespace SeaSweep.Game.Settings;

/// <summary>The language events of one run: texts re-read themselves when the language changes.</summary>
internal sealed class LangEvents
{
    public Action? LocalizeChanged;
    public Action? LocalizeSettingChanged;
}
