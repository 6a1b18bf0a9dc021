
namespace SeaSweep.Game.Settings;

/// <summary>Re-texts the text widget on its object from the table whenever the language changes.</summary>
public sealed class LocalizeScript : Component
{
    public string TextKey = "";

    public static string? Localize(string? key) => LangManager.GetInstance?.Text(key);

    protected override void Awake()
    {
        LocalizeChanged();
        LangManager.LocalizeChanged += LocalizeChanged;
    }

    protected override void OnDestroy() => LangManager.LocalizeChanged -= LocalizeChanged;

    public void LocalizeChanged()
    {
        if (GetComponent<Text>() is not { } text) return;
        if (Localize(TextKey) is { } value) text.Value = value;
    }
}
