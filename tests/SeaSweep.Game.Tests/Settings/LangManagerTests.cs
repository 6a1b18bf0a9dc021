/*
 * Checks the language table, the choice of language and the ways a change reaches widgets, the
 * drop-down and the server. LangManager parses its scene table as soon as it is added, picks a
 * starting index and may later replace the table with a downloaded one. Setting an index saves it
 * and raises static events, on which live widgets look up their key again. Preferences, system
 * language and server address therefore have to be set before Make is called. The later tests run
 * against a live server and wait until its answer shows.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Startup;

namespace SeaSweep.Game.Tests.Settings;

public sealed class LangManagerTests
{
    /// <summary>
    /// The first row holds the language codes, the second each language's own name, and texts start
    /// at the third. A text's key is its position among those texts, so "3" finds Shop. Column 0
    /// holds the keys, so language index 0 is column 1, Korean.
    /// </summary>
    private const string Table = "key\tKorean\tEnglish\n\t한국어\tEnglish\n0\t확인\tOK\n1\t취소\tCancel\n2\t닫기\tClose\n3\t상점\tShop";

    // Each test makes its own world and ends it before returning: the engine's main-thread context
    // must not be current while the test framework runs its own awaits. The table download of a
    // world goes nowhere unless a test says otherwise.
    private static GameWorld World()
    {
        var w = new GameWorld();
        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        return w;
    }

    /// <summary>
    /// The table is handed over in the callback, before the component starts, because the start
    /// already parses it.
    /// </summary>
    private LangManager Make(string table = Table) =>
        new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = new TextAsset(table));

    // ---------- the parser ----------

    [Fact]
    public void ATableSplitsIntoOneLanguagePerColumnWithItsKeysTopToBottom()
    {
        using var w = World();
        var m = Make();
        // The key column is kept as the first entry, so Langs is one longer than the list of
        // languages and its positions are one above the language index.
        Assert.Equal(["key", "Korean", "English"], m.Langs.Select(l => l.Code));
        Assert.Equal("한국어", m.Langs[1].LangLocalize);
        Assert.Equal(["OK", "Cancel", "Close", "Shop"], m.Langs[2].Value);
    }

    [Theory]
    [InlineData("a\tb\tc\nd\te\tf\ng\th\ti\n")]      // the trailing line feed makes a short last row
    [InlineData("a\tb\tc\nd\te\tf\ng\th")]           // a short row anywhere
    public void ARowShorterThanTheFirstRefusesTheWholeText(string text)
    {
        using var w = World();
        var m = Make();
        var before = m.Langs;
        m.SetLanList(text);
        // The same list object must remain, so a refused text leaves no half-filled table behind.
        Assert.Same(before, m.Langs);
    }

    [Fact]
    public void QuotesCarriageReturnsAndSpacesStayInTheCellsAndExtraCellsAreIgnored()
    {
        using var w = World();
        var m = Make();
        // Cells are cut at tabs and line feeds and nothing else: the carriage return stays with
        // the cell before it, quotes are plain characters, and the fourth cell of the last row has
        // no column to go to.
        m.SetLanList("k\tKorean\tEnglish\n\t한국어\tEnglish \r\n0\t\"안녕\"\t say \"hi\"\textra");
        Assert.Equal(3, m.Langs.Count);
        Assert.Equal("English \r", m.Langs[2].LangLocalize);
        Assert.Equal("\"안녕\"", m.Langs[1].Value[0]);
        Assert.Equal(" say \"hi\"", m.Langs[2].Value[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("key\tKorean\tEnglish")]
    public void FewerThanTwoRowsEmptyTheTableAndEveryLookupMisses(string text)
    {
        using var w = World();
        var m = Make();
        m.SetLanList(text);
        // A text without a row of names empties the table, unlike a short row, which keeps the old
        // one.
        Assert.Empty(m.Langs);
        Assert.Null(LocalizeScript.Localize("0"));
    }

    // ---------- the starting language ----------

    [Theory]
    [InlineData("Korean", 0)]
    [InlineData("korean", 0)]
    [InlineData("English", 1)]
    [InlineData("Swahili", 1)]   // no column: English
    [InlineData("key", 1)]       // column 0 is never a language
    public void AFirstRunTakesTheSystemLanguageAndSavesIt(string system, int expected)
    {
        using var w = World();
        w.Runtime.App.SystemLanguage = system;
        var m = Make();
        // The code is matched without regard to case, and a system language with no usable column
        // gives 1, English.
        Assert.Equal(expected, m.CurLangIndex);
        // The default of -1 tells a missing preference from a saved 0.
        Assert.Equal(expected, PlayerPrefs.GetInt(LangManager.PrefKey, -1));
        Assert.Equal(expected, UserInfo.Instance.Country);
    }

    [Fact]
    public void ASavedIndexWinsOverTheSystemLanguage()
    {
        using var w = World();
        w.Runtime.App.SystemLanguage = "Korean";
        // The saved 1 and the system's Korean disagree, so the result shows which one was used.
        PlayerPrefs.SetInt(LangManager.PrefKey, 1);
        Assert.Equal(1, Make().CurLangIndex);
    }

    [Fact]
    public void SettingAnIndexRaisesBothEventsInOrderEveryTime()
    {
        using var w = World();
        var m = Make();
        var seen = new List<string>();
        void A() => seen.Add("localize");
        void B() => seen.Add("setting");
        LangManager.LocalizeChanged += A;
        LangManager.LocalizeSettingChanged += B;
        m.SetLangIndex(1);
        // The same index is set a second time on purpose: the events are raised again even though
        // nothing changed.
        m.SetLangIndex(1);
        Assert.Equal(["localize", "setting", "localize", "setting"], seen);
        // The events are static and outlive the world, so handlers left on them would be called in
        // later tests.
        LangManager.LocalizeChanged -= A;
        LangManager.LocalizeSettingChanged -= B;
    }

    [Fact]
    public void ASecondManagerRunsItsStartAndGoesAwayLeavingTheFirst()
    {
        using var w = World();
        w.Runtime.App.SystemLanguage = "Korean";
        var first = Make();
        first.SetLangIndex(1);
        var second = Make();
        // The system language would give 0, so 1 can only come from the preference the first
        // manager saved.
        Assert.Equal(1, second.CurLangIndex);   // it re-applied the saved index
        // Removal takes effect with the frame, and the first manager must then still be the
        // registered one and survive a scene load.
        w.Frames(1);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, LangManager.GetInstance);
        w.Runtime.Scenes.LoadNow("Title");
        Assert.False(first.GameObject.IsDestroyed);
    }

    // ---------- re-texting widgets ----------

    private static Text Widget(string key, string placed = "placed")
    {
        var go = new GameObject("Label");
        var t = go.AddComponent<Text>(x => x.Value = placed);
        // The key is set in the callback because the lookup happens as soon as the script is
        // added; the Text already has to be there to receive it.
        go.AddComponent<LocalizeScript>(l => l.TextKey = key);
        return t;
    }

    /// <summary>
    /// The table has texts 0 to 3, so "4" is the first key past the end. A miss leaves the placed
    /// text, so a widget never turns blank.
    /// </summary>
    [Theory]
    [InlineData("3", 1, "Shop")]
    [InlineData("3", 0, "상점")]
    [InlineData("0", 1, "OK")]
    [InlineData("4", 1, "placed")]     // no such row
    [InlineData("x", 1, "placed")]     // not a number
    [InlineData("-1", 1, "placed")]
    [InlineData("", 1, "placed")]
    public void AWidgetShowsItsKeyInTheCurrentLanguageAndKeepsItsTextOnAMiss(string key, int lang, string expected)
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, lang);
        Make();
        Assert.Equal(expected, Widget(key).Value);
    }

    [Fact]
    public void ALanguageChangeReTextsLiveWidgetsAndARemovedWidgetStopsListening()
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, 0);
        var m = Make();
        var shop = Widget("3");
        var gone = Widget("2");
        GameObject.Destroy(gone.GameObject);
        // The frame completes the removal before the language changes. The widget keeps the Korean
        // text it took while it was alive.
        w.Frames(1);
        m.SetLangIndex(1);
        Assert.Equal("Shop", shop.Value);
        Assert.Equal("닫기", gone.Value);
    }

    [Fact]
    public void WithoutAManagerLookupsYieldNothing()
    {
        using var w = World();
        Assert.Equal("placed", Widget("0").Value);
    }

    [Fact]
    public void TheDropDownListsTheLanguagesAndChoosingKoreanReTextsEveryWidget()
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, 1);
        var m = Make();
        var label = Widget("1");
        var go = new GameObject("Language");
        var dd = go.AddComponent<Dropdown>();
        go.AddComponent<LocalizeSetting>();
        // The options are the names from the second row, without the key column, so an option's
        // position equals the language index.
        Assert.Equal(["한국어", "English"], dd.Options);
        Assert.Equal(1, dd.Value);
        // Assigning the value acts as the player's choice and has to pass through the manager to
        // reach the label.
        dd.Value = 0;
        Assert.Equal(0, m.CurLangIndex);
        Assert.Equal("취소", label.Value);
        // A choice made elsewhere shows in the drop-down.
        m.SetLangIndex(1);
        Assert.Equal(1, dd.Value);
    }

    [Fact]
    public void CodeWrittenTextsPickByTheIndex()
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, 1);
        var m = Make();
        Assert.Equal("Hello", Lang.Pick("안녕", "Hello"));
        m.SetLangIndex(0);
        Assert.Equal("안녕", Lang.Pick("안녕", "Hello"));
    }

    // ---------- against the real server ----------

    [Fact]
    public void TheDownloadReplacesTheSceneTableAndAFailedOneKeepsIt()
    {
        using var w = World();
        using var server = new LiveServer(langTable: "key\tKorean\tEnglish\n\t한국어\tEnglish\n0\t좋아요\tFine");
        Url.Instance.BaseUrl = server.BaseUrl;
        var m = Make();
        // The scene table has four texts and the downloaded one has one, so a count of 1 shows
        // that the replacement has happened.
        Assert.True(w.UntilAnswered(() => m.Langs[1].Value.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal("Fine", m.Langs[2].Value[0]);

        // Nothing listens at this address: the table in use stays.
        GameLinks.LangTableUrl = "http://127.0.0.1:9/lang/export?format=tsv";
        m.GetLang();
        var before = m.Langs;
        // The failure arrives later, so the test waits for its log line before checking that the
        // table is still the same object.
        Assert.True(w.UntilAnswered(() => GameLog.Recent().Any(l => l.Contains("not fetched")), TimeSpan.FromSeconds(20)));
        Assert.Same(before, m.Langs);
    }

    [Fact]
    public void TheShippedTableDownloadsWholeFromTheServer()
    {
        using var w = World();
        using var server = new LiveServer();
        Url.Instance.BaseUrl = server.BaseUrl;
        // This table has names but no texts, so more than 100 entries can only come from the
        // download.
        var m = Make("key\tKorean\tEnglish\n\t한국어\tEnglish");
        Assert.True(w.UntilAnswered(() => m.Langs.Count == 3 && m.Langs[1].Value.Count > 100, TimeSpan.FromSeconds(20)));
        Assert.Equal("Continue with Google", m.Text(LangKey.LoginGoogle.ToString(), 1));
    }

    [Fact]
    public void TheLanguageReachesTheServerOnceSignedInAndIsNotSentBefore()
    {
        using var w = World();
        using var server = new LiveServer();
        Url.Instance.BaseUrl = server.BaseUrl;
        // The table download is sent to an address with no answer, so the table from Make stays in
        // use.
        GameLinks.LangTableUrl = "http://127.0.0.1:9/none";
        w.Runtime.App.SystemLanguage = "English";
        var m = Make();
        Assert.False(ServerConnect.OpenPopup);    // signed out: nothing was sent, no popup

        var token = server.SignIn();
        ServerConnect.AccessToken = token;
        ServerCalls.Instance.UserNo = server.Info(token).GetProperty("user_no").GetString();
        // The server starts the player at 0 and the game's language is 1, so the change to 1 can
        // be seen.
        Assert.Equal(0, server.Info(token).GetProperty("country").GetInt32());
        m.ReportAfterSignIn();
        Assert.True(w.UntilAnswered(() => server.Info(token).GetProperty("country").GetInt32() == 1, TimeSpan.FromSeconds(20)));
        // Once signed in, setting an index is enough for the server to be told.
        m.SetLangIndex(0);
        Assert.True(w.UntilAnswered(() => server.Info(token).GetProperty("country").GetInt32() == 0, TimeSpan.FromSeconds(20)));
    }
}
