
namespace SeaSweep.Game.Settings;

/// <summary>Turns a drop-down list into the language chooser: option i is language index i.</summary>
public sealed class LocalizeSetting : Component
{
    private Dropdown? dropdown;

    protected override void Awake()
    {
        dropdown = GetComponent<Dropdown>();
        if (dropdown == null) return;
        if (dropdown.options.Count != (LangManager.GetInstance?.Langs.Count ?? 0)) SetLangOption();
        dropdown.onValueChanged.AddListener(i => LangManager.GetInstance?.SetLangIndex(i));
        LocalizeSettingChanged();
        LangManager.LocalizeSettingChanged += LocalizeSettingChanged;
    }

    protected override void OnDestroy() => LangManager.LocalizeSettingChanged -= LocalizeSettingChanged;

    public void SetLangOption()
    {
        if (dropdown == null || LangManager.GetInstance is not { } m) return;
        dropdown.options.Clear();
        for (var j = 1; j < m.Langs.Count; j++) dropdown.options.Add(m.Langs[j].langLocalize);
    }

    // Without notifying: the index is already set, and a second report would only repeat it.
    public void LocalizeSettingChanged()
    {
        if (dropdown != null && LangManager.GetInstance is { } m) dropdown.SetValueWithoutNotify(m.curLangIndex);
    }
}
