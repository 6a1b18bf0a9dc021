/*
 * Checks that the words on the sea scene, its popups and the house ads come from the shipped
 * language table and change with the language. World points the game away from any table download,
 * Manager supplies the shipped table, and Root, At and TextAt find a text by its place even while
 * it is hidden. The expected words come from ShippedLang, which reads by key and language index, 0
 * for Korean and 1 for English. Each text is tied to its key by a LocalizeScript, whose TextKey
 * holds the number as a string. The last tests read the table itself, looking for missing rows and
 * uneven wording.
 */
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Platform.Ads;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The words placed on the sea scene come from the shipped table and follow the language.</summary>
public sealed class InGameTextsTests
{
    private static GameWorld World()
    {
        var w = new GameWorld();
        // The table download goes nowhere: the shipped table stays in use.
        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        // Callers load a scene only after this returns, so the address is already changed when the
        // scene starts.
        return w;
    }

    /// <summary>Every placed text of the scene: (object path under its popup or page, key).</summary>
    public static TheoryData<string, string, int> Placed => new()
    {
        { "Machine Popup", "Panel/Title/Text", LangKey.MachineTitle },
        { "Machine Popup", "Panel/Hint", LangKey.HoldHint },
        { "Machine Popup", "Panel/Plain/Label", LangKey.UpcyclePlain },
        { "Machine Popup", "Panel/Skip/Label", LangKey.UpcycleSkip },
        { "Machine Popup", "Panel/Skip/Label None", LangKey.UpcycleSkipNone },
        { "Machine Popup", "Panel/Ad Closed Early", LangKey.UpcycleAdClosedEarly },
        { "Machine Popup", "Panel/Note", LangKey.UpcycleFactorNote },
        { "Result Popup", "Panel/Title/Text", LangKey.ResultTitle },
        { "Result Popup", "Panel/Caption", LangKey.ResultCaption },
        { "Result Popup", "Panel/OK/Label", LangKey.Ok },
        { "Skip Result Popup", "Panel/Title/Text", LangKey.SkipResultTitle },
        { "Skip Result Popup", "Panel/Caption", LangKey.SkipResultCaption },
        { "Skip Result Popup", "Panel/OK/Label", LangKey.Ok },
        { "Upcycle", "Tag/Text", LangKey.UpcycleTag },
        { "CollectionPage", "Title/Text", LangKey.MenuCollection },
        { "CollectionPage", "Book Tabs/trash_button/On/Label", LangKey.CollectionTabBook },
        { "CollectionPage", "Book Tabs/emblem_button/Off/Label", LangKey.CollectionTabEmblems },
        { "CollectionPage", "Book Tabs/mission_button/Off/Label", LangKey.Missions },
        { "CollectionPage", "Collect View/Book/Found/Label", LangKey.CollectionFoundHeader },
        { "CollectionPage", "button_inven/On/Label", LangKey.CollectionTitle },
        { "CollectionPage", "button_item/Label", LangKey.ShopTabItems },
        { "Found Popup", "Panel/Title/Text", LangKey.FoundTitle },
        { "Found Popup", "Panel/Caption", LangKey.FoundCaption },
        { "Found Popup", "Panel/OK/Label", LangKey.Ok },
        { "Chest Popup", "Panel/Title/Text", LangKey.ChestTitle },
        { "Chest Popup", "Panel/Caption", LangKey.ChestCaption },
        { "Chest Button", "Bubble/Text", LangKey.ChestTap },
    };

    /// <summary>The objects of the scene that hold placed texts, and the ad pictures.</summary>
    private static readonly string[] Roots = { "Machine Popup", "Result Popup", "Skip Result Popup", "Upcycle", "Main", "Deck Switch", "CollectionPage", "Found Popup", "Chest Popup", "Chest Button" };

    /// <summary>
    /// The tests that build a scene call this first, so the texts have a manager and a table to
    /// read when they wake.
    /// </summary>
    private static LangManager Manager() =>
        new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));

    /// <summary>A page or popup on the sea's canvas or on a layer that rides with the camera, shown or not.</summary>
    private static GameObject Root(string name) =>
        GameObject.Find("Canvas")?.Transform.Find(name)?.GameObject
        ?? GameObject.Find("Canvas")?.Transform.Find("Ship Controls")?.Find(name)?.GameObject
        ?? GameObject.Find("Main Popup")?.Transform.Find(name)?.GameObject
        ?? GameObject.Find(name)
        ?? throw new InvalidOperationException("no object " + name);

    /// <summary>The object at a slash-separated path of child names.</summary>
    private static GameObject At(GameObject under, string path)
    {
        // Goes down one child per part, so "Panel/Title/Text" takes three steps. A missing child
        // throws with the whole path and does not return null, so a moved object is easy to trace.
        var t = under.Transform;
        foreach (var part in path.Split('/'))
            t = t.Find(part) ?? throw new InvalidOperationException("no " + path + " under " + under.Name);
        return t.GameObject;
    }

    /// <summary>
    /// An object without a text throws here with its path, before a test compares anything.
    /// </summary>
    private static Text TextAt(string root, string path) =>
        At(Root(root), path).GetComponent<Text>() ?? throw new InvalidOperationException(path + " has no text");

    /// <summary>
    /// LocalizeScript holds keys as strings, so the number is written without regard to the
    /// machine's culture.
    /// </summary>
    private static string Key(int key) => key.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows every popup and page so that their texts wake and listen.</summary>
    private static void ShowAll()
    {
        // Root also finds inactive objects, which is why it can be used to show them.
        foreach (var r in Roots) Root(r).SetActive(true);
    }

    [Theory]
    [MemberData(nameof(Placed))]
    public void APlacedTextCarriesItsKeyAndShowsTheTableTextOfEachLanguage(string root, string path, int key)
    {
        using var w = World();
        var m = Manager();
        m.SetLangIndex(0);
        w.Load(InGameScene.Name);
        ShowAll();
        w.Frames(1);
        var text = TextAt(root, path);
        // Some texts take turns in one place (the skip choice's two captions): each is looked at shown.
        if (!text.GameObject.ActiveSelf)
        {
            text.GameObject.SetActive(true);
            // A text shown for the first time needs a frame to wake before its key and words are
            // read.
            w.Frames(1);
        }
        Assert.Equal(Key(key), text.GameObject.GetComponent<LocalizeScript>()?.TextKey);

        var korean = ShippedLang.Text(key, 0);
        var english = ShippedLang.Text(key, 1);
        Assert.False(string.IsNullOrWhiteSpace(korean));
        Assert.False(string.IsNullOrWhiteSpace(english));
        // The two languages must differ, or the switches below would pass even if the text never
        // changed.
        Assert.NotEqual(korean, english);
        Assert.Equal(korean, text.Value);

        m.SetLangIndex(1);
        // Read straight after the switch with no frame between, so a visible text must change as
        // part of SetLangIndex.
        Assert.Equal(english, text.Value);
        m.SetLangIndex(0);
        Assert.Equal(korean, text.Value);
    }

    [Fact]
    public void EveryWordedTextOfThePopupsAndPagesIsLocalisedWithAKeyOfTheTable()
    {
        using var w = World();
        Manager().SetLangIndex(1);
        w.Load(InGameScene.Name);
        ShowAll();
        w.Frames(1);
        // Counts the texts that carried a key, to be weighed against the number of placed rows at
        // the end.
        var checkedTexts = 0;
        foreach (var r in Roots)
        foreach (var t in Root(r).GetComponentsInChildren<Text>(includeInactive: true))
        {
            var script = t.GameObject.GetComponent<LocalizeScript>();
            // A text without a key passes only if it has no letter at all: "70" or "1,730" may
            // stand, while "70g" or "x7" would fail.
            if (script == null)
            {
                // Without a key only the code's numbers may stand: amounts, counts, factors.
                Assert.False(t.Value.Any(char.IsLetter), $"\"{t.Value}\" ({t.GameObject.Name} under {r}) is placed without a key");
                continue;
            }
            // NumberStyles.None accepts digits only, so a key with a sign or a space fails to
            // parse.
            var k = int.Parse(script.TextKey, NumberStyles.None, CultureInfo.InvariantCulture);
            Assert.False(string.IsNullOrWhiteSpace(ShippedLang.Text(k, 0)), $"key {k} has no Korean");
            Assert.False(string.IsNullOrWhiteSpace(ShippedLang.Text(k, 1)), $"key {k} has no English");
            Assert.Equal(ShippedLang.Text(k, 1), t.Value);
            checkedTexts++;
        }
        // Guards against an empty pass: if the search under Roots found few or no texts, the loop
        // would have nothing to reject.
        Assert.True(checkedTexts >= Placed.Count, $"only {checkedTexts} localised texts found");
    }

    [Fact]
    public void APopupFirstShownAfterALanguageChangeShowsTheNewLanguage()
    {
        using var w = World();
        var m = Manager();
        m.SetLangIndex(0);
        var loop = new Loop(w);
        // The machine popup is still hidden during this change, so it has to pick up the current
        // language when it is first shown.
        m.SetLangIndex(1);
        loop.Popups.OpenFirstMachinePopup();
        w.Frames(1);
        Assert.Equal(ShippedLang.Text(LangKey.MachineTitle, 1), TextAt("Machine Popup", "Panel/Title/Text").Value);
        Assert.Equal(ShippedLang.Text(LangKey.HoldHint, 1), TextAt("Machine Popup", "Panel/Hint").Value);
    }

    [Fact]
    public void TheRewardCaptionWaitsForAnAdThenOffersItInTheCurrentLanguage()
    {
        using var w = World();
        var m = Manager();
        m.SetLangIndex(1);
        var loop = new Loop(w);
        loop.Popups.OpenFirstMachinePopup();
        w.Frames(1);
        var caption = TextAt("Machine Popup", "Panel/Reward/Label");
        // No ad is ready yet, so the caption holds the waiting key. That key follows the language
        // too, as the next switch shows.
        Assert.Equal(ShippedLang.Text(LangKey.UpcycleRewardWaiting, 1), caption.Value);
        m.SetLangIndex(0);
        Assert.Equal(ShippedLang.Text(LangKey.UpcycleRewardWaiting, 0), caption.Value);

        Assert.True(w.Runtime.RunUntil(() => loop.Ads.RewardAdsBtn!.Interactable, 200));
        w.Frames(1);
        // The ad's arrival swaps the key, not just the words, and keeps the language chosen while
        // waiting.
        Assert.Equal(ShippedLang.Text(LangKey.UpcycleReward, 0), caption.Value);
        m.SetLangIndex(1);
        Assert.Equal(ShippedLang.Text(LangKey.UpcycleReward, 1), caption.Value);
        // Checking the key as well shows that the offer will go on following later language
        // changes.
        Assert.Equal(Key(LangKey.UpcycleReward), caption.GameObject.GetComponent<LocalizeScript>()!.TextKey);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheAdSpotAndTheBannerSpeakThePlayersLanguage(int lang)
    {
        using var w = World();
        var m = Manager();
        m.SetLangIndex(lang);
        var loop = new Loop(w);
        // The spot and the banner become ready separately, so the wait covers both; without it
        // Current or its banner could still be missing below.
        Assert.True(w.Runtime.RunUntil(() => loop.Ads.RewardAdsBtn!.Interactable && HouseAds.Current!.BannerObject != null, 300));
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Reward"));
        w.Frames(1);
        var overlay = HouseAds.Current!.Overlay!;
        var banner = HouseAds.Current.BannerObject!;

        // Reads a text by its path under the overlay or the banner, since Root searches only the
        // scene's own objects.
        string Shown(GameObject under, string path) => At(under, path).GetComponent<Text>()!.Value;
        Assert.Equal(ShippedLang.Text(LangKey.AdHeading, lang), Shown(overlay, "Card/Heading"));
        Assert.Equal(ShippedLang.Text(LangKey.AdSub, lang), Shown(overlay, "Card/Sub"));
        Assert.Equal(ShippedLang.Text(HouseAds.KeyTips[0], lang), Shown(overlay, "Card/Tip"));
        Assert.Equal(ShippedLang.Text(LangKey.AdTag, lang), Shown(overlay, "AdTag/Text"));
        // The count starts at the whole length of the spot, with any fraction of a second cut off
        // by the cast.
        Assert.Equal(HouseAds.CountdownText((int)HouseAds.SpotSeconds), Shown(overlay, "Card/Count/Text"));
        Assert.Equal(ShippedLang.Text(LangKey.AdBanner, lang), Shown(banner, "Text"));
        Assert.Equal(ShippedLang.Text(LangKey.AdTag, lang), Shown(banner, "AdTag/Text"));
        // The countdown is put together from a number and has no key, so its words are checked
        // here. The loop further down allows it as the only text without a LocalizeScript.
        Assert.Contains(lang == 0 ? "보상까지" : "Reward in", Shown(overlay, "Card/Count/Text"));

        // The tips move on as the seconds run, each one from the table.
        w.Seconds(HouseAds.SpotSeconds + 0.1f);
        // By the end of the spot the tip must be the last of KeyTips, the count 0 and the progress
        // bar full.
        Assert.Equal(ShippedLang.Text(HouseAds.KeyTips[^1], lang), Shown(overlay, "Card/Tip"));
        Assert.Equal(HouseAds.CountdownText(0), Shown(overlay, "Card/Count/Text"));
        Assert.Equal(1f, At(overlay, "Card/Count/Progress").GetComponent<Image>()!.FillAmount);

        // Every worded text of the spot and the banner carries a key.
        foreach (var under in new[] { overlay, banner })
        foreach (var t in under.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.GameObject.GetComponent<LocalizeScript>() is { } s)
                Assert.Equal(ShippedLang.Text(int.Parse(s.TextKey, CultureInfo.InvariantCulture), lang), t.Value);
            else
                Assert.Same(At(overlay, "Card/Count/Text").GetComponent<Text>(), t);

        // The banner stays on and re-texts with the language.
        m.SetLangIndex(1 - lang);
        // 1 - lang turns 0 into 1 and 1 into 0, so both rows end in the other language.
        Assert.Equal(ShippedLang.Text(LangKey.AdBanner, 1 - lang), Shown(banner, "Text"));
    }

    [Fact]
    public void TheCountdownPicksItsWordsByTheLanguageIndex()
    {
        using var w = World();
        var m = Manager();
        m.SetLangIndex(0);
        // No scene is needed: CountdownText takes its language from the manager's current index.
        Assert.Equal("보상까지 3초", HouseAds.CountdownText(3));
        m.SetLangIndex(1);
        Assert.Equal("Reward in 3s", HouseAds.CountdownText(3));
        // The text at zero must differ from the one at one second, so the player can see that the
        // wait is over.
        Assert.NotEqual(HouseAds.CountdownText(0), HouseAds.CountdownText(1));
    }

    [Fact]
    public void EveryNamedKeyHasKoreanAndEnglishTextAndNamesItsOwnRow()
    {
        // Reads the keys from the constants by reflection, so a new key is checked without being
        // listed here. A public field that is not a constant would make GetRawConstantValue throw.
        var keys = typeof(LangKey).GetFields().Select(f => (name: f.Name, key: (int)f.GetRawConstantValue()!)).ToList();
        Assert.True(keys.Count > 100);
        // Catches two names given the same number, which would make both show one row.
        Assert.Equal(keys.Count, keys.Select(k => k.key).Distinct().Count());
        var rows = ContentResources.ReadShipped("Lang/lang.tsv").Split('\n');
        Assert.All(keys, k =>
        {
            // Two lines come before the row of key 0, so key 5 is found at rows[7]. The first
            // column must hold the constant's own name, which catches a row inserted or moved
            // without renumbering the keys.
            Assert.Equal(k.name, rows[k.key + 2].Split('\t')[0]);
            Assert.False(string.IsNullOrWhiteSpace(ShippedLang.Text(k.key, 0)), k.name);
            Assert.False(string.IsNullOrWhiteSpace(ShippedLang.Text(k.key, 1)), k.name);
        });
    }

    [Fact]
    public void GramsReadOneWayInEveryTextOfBothLanguagesAsTheCountersWriteThem()
    {
        // The notices and counters write "1,730g": a caption beside them must not say "2,000 g" or "2000g".
        var keys = typeof(LangKey).GetFields().Select(f => (name: f.Name, key: (int)f.GetRawConstantValue()!));
        // Finds a digit, white space and a g that ends its word: "2,000 g" matches, while "3
        // goals" does not.
        var spaced = new System.Text.RegularExpressions.Regex(@"\d\s+g\b");
        // Finds four or more digits in a row before the g. "2000g" matches; in "1,730g" only three
        // digits follow the comma, and the lookbehind stops a match from starting right after a
        // digit or comma.
        var ungrouped = new System.Text.RegularExpressions.Regex(@"(?<![\d,])\d{4,}g");
        Assert.All(keys, k =>
        {
            foreach (var lang in new[] { 0, 1 })
            {
                var text = ShippedLang.Text(k.key, lang);
                Assert.False(spaced.IsMatch(text) || ungrouped.IsMatch(text), $"{k.name} ({lang}): {text}");
            }
        });
        // Ties the rule to the counters' own formatter, so a change in how it writes grams fails
        // here too.
        Assert.Equal("1,730g", ViewController.Grams(1730));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheTextsAboutEnvironmentItemsSendThePlayerToTheSkyViewButtonByItsName(int lang)
    {
        using var w = World();
        var m = Manager();
        m.SetLangIndex(lang);
        w.Load(InGameScene.Name);
        w.Frames(1);
        // The button on the sea carries the name the texts use.
        var name = ShippedLang.Text(LangKey.SkyViewButton, lang);
        var sky = GameObject.FindObjectOfType<UiGame>(includeInactive: true)!.BtnOnSkyView!;
        // Single also requires the button to carry exactly one text, hidden ones included.
        Assert.Equal(name, sky.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Single().Value);
        // Letter case is ignored, so the name may stand inside a sentence with other capitals.
        // Renaming the button means changing both of these texts with it.
        foreach (var key in new[] { LangKey.BuyDoneEnvText, LangKey.TutorialStep7Panel4 })
            Assert.Contains(name, ShippedLang.Text(key, lang), StringComparison.OrdinalIgnoreCase);
        // Nothing says they come by themselves as the sea gets cleaner.
        Assert.DoesNotContain(lang == 0 ? "깨끗해질수록" : "The cleaner the sea", ShippedLang.Text(LangKey.TutorialStep7Panel4, lang));
    }
}
