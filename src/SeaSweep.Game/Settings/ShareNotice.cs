using System.Globalization;

namespace SeaSweep.Game.Settings;

/// <summary>A short notice that drops in after a share and goes away by itself.</summary>
public sealed class ShareNotice : Component
{
    public const float ShowSeconds = 4f;

    [Needs] public Text text = null!;
    [Needs] public GameObject panel = null!;
    private Coroutine? running;
    public int lastKey { get; private set; } = -1;
    private string lastValue = "";

    protected override void Start() => LangManager.LocalizeChanged += Retext;

    protected override void OnDestroy() => LangManager.LocalizeChanged -= Retext;

    /// <summary>Shows the key's words with {0} filled in.</summary>
    public void Show(int key, string value)
    {
        lastKey = key;
        lastValue = value;
        Retext();
        StopCoroutine(running);
        running = StartCoroutine(Hold());
    }

    /// <summary>A notice on screen follows a language change like every placed text.</summary>
    private void Retext()
    {
        if (text != null && lastKey >= 0) text.text = string.Format(CultureInfo.InvariantCulture, ShippedLang.Placed(lastKey), lastValue).Trim();
    }

    private System.Collections.IEnumerator Hold()
    {
        panel.SetActive(true);
        yield return new WaitForSeconds(ShowSeconds);
        panel.SetActive(false);
        running = null;
    }
}
