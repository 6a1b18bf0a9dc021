
namespace SeaSweep.Game.Settings;

/// <summary>Turns a drop-down list into the language chooser: option i is language index i.</summary>
public sealed class LocalizeSetting : Component
{
    private Dropdown? dropdown;

    protected override void Awake()
    {
        dropdown = GetComponent<Dropdown>();
        if (dropdown == null) return;
        if (dropdown.Options.Count != (LangManager.GetInstance?.Langs.Count ?? 0)) SetLangOption();
        dropdown.OnValueChanged.AddListener(i => LangManager.GetInstance?.SetLangIndex(i));
        LocalizeSettingChanged();
        LangManager.LocalizeSettingChanged += LocalizeSettingChanged;
    }

    protected override void OnDestroy() => LangManager.LocalizeSettingChanged -= LocalizeSettingChanged;

    public void SetLangOption()
    {
        if (dropdown == null || LangManager.GetInstance is not { } m) return;
        dropdown.Options.Clear();
        for (var j = 1; j < m.Langs.Count; j++) dropdown.Options.Add(m.Langs[j].LangLocalize);
    }

    // Without notifying: the index is already set, and a second report would only repeat it.
    public void LocalizeSettingChanged()
    {
        if (dropdown != null && LangManager.GetInstance is { } m) dropdown.SetValueWithoutNotify(m.CurLangIndex);
    }
}
