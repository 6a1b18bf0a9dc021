using System.Globalization;

namespace SeaSweep.Game.Settings;

/// <summary>A short notice that drops in after a share and goes away by itself.</summary>
public sealed class ShareNotice : Component
{
    public const float ShowSeconds = 4f;

    [Needs] public Text Text = null!;
    [Needs] public GameObject Panel = null!;
    private Coroutine? running;
    public int LastKey { get; private set; } = -1;
    private string lastValue = "";

    protected override void Start() => LangManager.LocalizeChanged += Retext;

    protected override void OnDestroy() => LangManager.LocalizeChanged -= Retext;

    /// <summary>Shows the key's words with {0} filled in.</summary>
    public void Show(int key, string value)
    {
        LastKey = key;
        lastValue = value;
        Retext();
        StopCoroutine(running);
        running = StartCoroutine(Hold());
    }

    /// <summary>A notice on screen follows a language change like every placed text.</summary>
    private void Retext()
    {
        if (Text != null && LastKey >= 0) Text.Value = string.Format(CultureInfo.InvariantCulture, ShippedLang.Placed(LastKey), lastValue).Trim();
    }

    private System.Collections.IEnumerator Hold()
    {
        Panel.SetActive(true);
        yield return new WaitForSeconds(ShowSeconds);
        Panel.SetActive(false);
        running = null;
    }
}
