using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The tutorial's controller. Ending it marks the tutorial as done, grants the starting ship and
/// paint (waiting for each answer) and then reports to the application root.
/// </summary>
public sealed class Tutorial : Component
{
    public const string StartingShip = "5000";
    public const string StartingPaint = "5500";


    public Action? completeTutorial;
    public GameObject? loadingPopup;
    /// <summary>The button that ends the tutorial.</summary>
    public Button? btnFinish;
    /// <summary>The guide text, which praises the first collected piece.</summary>
    public LocalizeScript? guide;
    public int threeStepCount { get; private set; }
    private bool ending;

    /// <summary>The tutorial piece has been collected by the practice ship.</summary>
    public void ActiveThreeStep()
    {
        threeStepCount++;
        if (guide == null) return;
        guide.textKey = LangKey.TutorialWellDone.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (guide.GetComponent<Text>() is { } text) text.text = LocalizeScript.Localize(guide.textKey) ?? ShippedLang.Placed(LangKey.TutorialWellDone);
    }

    public async void ClickEndTutorial()
    {
        if (ending) return;
        ending = true;
        UserInfo.Instance.SetTutorial();
        loadingPopup?.SetActive(true);
        // A failed grant stops here: the cover stays and the scene does not change.
        if (!await Grant(StartingShip)) return;
        if (!await Grant(StartingPaint)) return;
        completeTutorial?.Invoke();
    }

    private static async Task<bool> Grant(string itemCode)
    {
        var fields = new FieldMap
        {
            { "user_no", UserInfo.Instance.user_no ?? "" },
            { "item_code", itemCode },
            { "item_count", "1" },
        };
        var text = await ServerConnect.Request("POST", Url.Name.Item, fields);
        return ServerJson.TryParse<Res>(text, out _);
    }
}
