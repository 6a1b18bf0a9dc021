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

    [Needs] public GameObject Sign = null!;
    [Needs] public Text Line = null!;

    private RequestChannel? channel;
    private float neededLeft;
    private bool? shown;

    public bool IsShowing => Sign is { ActiveSelf: true };
    /// <summary>The table key of the words on the sign now.</summary>
    public int LineKey { get; private set; } = LangKey.OfflineSign;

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
            neededLeft -= Time.DeltaTime;
            if (neededLeft <= 0) { SetLine(LangKey.OfflineSign); shown = null; }
        }
        Refresh();
    }

    private void Refresh()
    {
        var on = !ServerConnect.LinkUp || neededLeft > 0;
        if (on == shown) return;
        shown = on;
        Sign.SetActive(on);
    }

    private void SetLine(int key)
    {
        LineKey = key;
        if (Line == null) return;
        var script = Line.GetComponent<LocalizeScript>() ?? Line.GameObject.AddComponent<LocalizeScript>();
        script.TextKey = key.ToString(CultureInfo.InvariantCulture);
        Line.Value = LocalizeScript.Localize(script.TextKey) ?? ShippedLang.Placed(key);
    }

    protected override void OnDestroy()
    {
        if (channel != null) channel.LinkNeeded -= Needed;
    }
}
