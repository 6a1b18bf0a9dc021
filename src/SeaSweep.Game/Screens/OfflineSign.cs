using System.Globalization;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The small sign on the interface layer, over every page, while the server cannot be reached:
/// the game goes on and what the player does waits in the outbox. A press that needs the server
/// (a mission reward) makes it say so for a moment, online or not. It goes when the link is back.
/// </summary>
public sealed class OfflineSign : Component
{
    /// <summary>How long the sign says why a press did nothing.</summary>
    public const float NeededSeconds = 4f;

    [Needs] public GameObject sign = null!;
    [Needs] public Text line = null!;

    private RequestChannel? channel;
    private float neededLeft;
    private bool? shown;

    public bool IsShowing => sign is { activeSelf: true };
    /// <summary>The table key of the words on the sign now.</summary>
    public int lineKey { get; private set; } = LangKey.OfflineSign;

    protected override void Start()
    {
        channel = ServerConnect.Channel;
        channel.LinkNeeded += Needed;
        Refresh();
    }

    private void Needed(int key)
    {
        neededLeft = NeededSeconds;
        SetLine(key);
        shown = null;
        Refresh();
    }

    protected override void Update()
    {
        if (neededLeft > 0)
        {
            neededLeft -= Time.deltaTime;
            if (neededLeft <= 0) { SetLine(LangKey.OfflineSign); shown = null; }
        }
        Refresh();
    }

    private void Refresh()
    {
        var on = !ServerConnect.LinkUp || neededLeft > 0;
        if (on == shown) return;
        shown = on;
        sign.SetActive(on);
    }

    private void SetLine(int key)
    {
        lineKey = key;
        if (line == null) return;
        var script = line.GetComponent<LocalizeScript>() ?? line.gameObject.AddComponent<LocalizeScript>();
        script.textKey = key.ToString(CultureInfo.InvariantCulture);
        line.text = LocalizeScript.Localize(script.textKey) ?? ShippedLang.Placed(key);
    }

    protected override void OnDestroy()
    {
        if (channel != null) channel.LinkNeeded -= Needed;
    }
}
