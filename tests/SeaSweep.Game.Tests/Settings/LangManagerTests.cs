using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Startup;

namespace SeaSweep.Game.Tests.Settings;

public sealed class LangManagerTests
{
    private const string Table = "key\tKorean\tEnglish\n\t한국어\tEnglish\n0\t확인\tOK\n1\t취소\tCancel\n2\t닫기\tClose\n3\t상점\tShop";

    // Each test makes its own world and ends it before returning: the engine's main-thread context
    // must not be current while the test framework runs its own awaits. The table download of a
    // world goes nowhere unless a test says otherwise.
    private static GameWorld World()
    {
        var w = new GameWorld();
        Url.Name.baseUrl = "http://127.0.0.1:9";
        return w;
    }

    private LangManager Make(string table = Table) =>
        new GameObject("LangManager").AddComponent<LangManager>(m => m.sceneTable = new TextAsset(table));

    // ---------- the parser ----------

    [Fact]
    public void A_table_splits_into_one_language_per_column_with_its_keys_top_to_bottom()
    {
        using var w = World();
        var m = Make();
        Assert.Equal(["key", "Korean", "English"], m.Langs.Select(l => l.lang));
        Assert.Equal("한국어", m.Langs[1].langLocalize);
        Assert.Equal(["OK", "Cancel", "Close", "Shop"], m.Langs[2].value);
    }

    [Theory]
    [InlineData("a\tb\tc\nd\te\tf\ng\th\ti\n")]      // the trailing line feed makes a short last row
    [InlineData("a\tb\tc\nd\te\tf\ng\th")]           // a short row anywhere
    public void A_row_shorter_than_the_first_refuses_the_whole_text(string text)
    {
        using var w = World();
        var m = Make();
        var before = m.Langs;
        m.SetLanList(text);
        Assert.Same(before, m.Langs);
    }

    [Fact]
    public void Quotes_carriage_returns_and_spaces_stay_in_the_cells_and_extra_cells_are_ignored()
    {
        using var w = World();
        var m = Make();
        m.SetLanList("k\tKorean\tEnglish\n\t한국어\tEnglish \r\n0\t\"안녕\"\t say \"hi\"\textra");
        Assert.Equal(3, m.Langs.Count);
        Assert.Equal("English \r", m.Langs[2].langLocalize);
        Assert.Equal("\"안녕\"", m.Langs[1].value[0]);
        Assert.Equal(" say \"hi\"", m.Langs[2].value[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("key\tKorean\tEnglish")]
    public void Fewer_than_two_rows_empty_the_table_and_every_lookup_misses(string text)
    {
        using var w = World();
        var m = Make();
        m.SetLanList(text);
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
    public void A_first_run_takes_the_system_language_and_saves_it(string system, int expected)
    {
        using var w = World();
        w.runtime.app.systemLanguage = system;
        var m = Make();
        Assert.Equal(expected, m.curLangIndex);
        Assert.Equal(expected, PlayerPrefs.GetInt(LangManager.PrefKey, -1));
        Assert.Equal(expected, UserInfo.Instance.country);
    }

    [Fact]
    public void A_saved_index_wins_over_the_system_language()
    {
        using var w = World();
        w.runtime.app.systemLanguage = "Korean";
        PlayerPrefs.SetInt(LangManager.PrefKey, 1);
        Assert.Equal(1, Make().curLangIndex);
    }

    [Fact]
    public void Setting_an_index_raises_both_events_in_order_every_time()
    {
        using var w = World();
        var m = Make();
        var seen = new List<string>();
        void A() => seen.Add("localize");
        void B() => seen.Add("setting");
        LangManager.LocalizeChanged += A;
        LangManager.LocalizeSettingChanged += B;
        m.SetLangIndex(1);
        m.SetLangIndex(1);
        Assert.Equal(["localize", "setting", "localize", "setting"], seen);
        LangManager.LocalizeChanged -= A;
        LangManager.LocalizeSettingChanged -= B;
    }

    [Fact]
    public void A_second_manager_runs_its_start_and_goes_away_leaving_the_first()
    {
        using var w = World();
        w.runtime.app.systemLanguage = "Korean";
        var first = Make();
        first.SetLangIndex(1);
        var second = Make();
        Assert.Equal(1, second.curLangIndex);   // it re-applied the saved index
        w.Frames(1);
        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(first, LangManager.GetInstance);
        w.runtime.scenes.LoadNow("Title");
        Assert.False(first.gameObject.isDestroyed);
    }

    // ---------- re-texting widgets ----------

    private static Text Widget(string key, string placed = "placed")
    {
        var go = new GameObject("Label");
        var t = go.AddComponent<Text>(x => x.text = placed);
        go.AddComponent<LocalizeScript>(l => l.textKey = key);
        return t;
    }

    [Theory]
    [InlineData("3", 1, "Shop")]
    [InlineData("3", 0, "상점")]
    [InlineData("0", 1, "OK")]
    [InlineData("4", 1, "placed")]     // no such row
    [InlineData("x", 1, "placed")]     // not a number
    [InlineData("-1", 1, "placed")]
    [InlineData("", 1, "placed")]
    public void A_widget_shows_its_key_in_the_current_language_and_keeps_its_text_on_a_miss(string key, int lang, string expected)
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, lang);
        Make();
        Assert.Equal(expected, Widget(key).text);
    }

    [Fact]
    public void A_language_change_re_texts_live_widgets_and_a_removed_widget_stops_listening()
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, 0);
        var m = Make();
        var shop = Widget("3");
        var gone = Widget("2");
        GameObject.Destroy(gone.gameObject);
        w.Frames(1);
        m.SetLangIndex(1);
        Assert.Equal("Shop", shop.text);
        Assert.Equal("닫기", gone.text);
    }

    [Fact]
    public void Without_a_manager_lookups_yield_nothing()
    {
        using var w = World();
        Assert.Equal("placed", Widget("0").text);
    }

    [Fact]
    public void The_drop_down_lists_the_languages_and_choosing_korean_re_texts_every_widget()
    {
        using var w = World();
        PlayerPrefs.SetInt(LangManager.PrefKey, 1);
        var m = Make();
        var label = Widget("1");
        var go = new GameObject("Language");
        var dd = go.AddComponent<Dropdown>();
        go.AddComponent<LocalizeSetting>();
        Assert.Equal(["한국어", "English"], dd.options);
        Assert.Equal(1, dd.value);
        dd.value = 0;
        Assert.Equal(0, m.curLangIndex);
        Assert.Equal("취소", label.text);
        // A choice made elsewhere shows in the drop-down.
        m.SetLangIndex(1);
        Assert.Equal(1, dd.value);
    }

    [Fact]
    public void Code_written_texts_pick_by_the_index()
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
    public void The_download_replaces_the_scene_table_and_a_failed_one_keeps_it()
    {
        using var w = World();
        using var server = new LiveServer(langTable: "key\tKorean\tEnglish\n\t한국어\tEnglish\n0\t좋아요\tFine");
        Url.Name.baseUrl = server.baseUrl;
        var m = Make();
        Assert.True(w.UntilAnswered(() => m.Langs[1].value.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal("Fine", m.Langs[2].value[0]);

        // Nothing listens at this address: the table in use stays.
        GameLinks.langTableUrl = "http://127.0.0.1:9/lang/export?format=tsv";
        m.GetLang();
        var before = m.Langs;
        Assert.True(w.UntilAnswered(() => GameLog.Recent().Any(l => l.Contains("not fetched")), TimeSpan.FromSeconds(20)));
        Assert.Same(before, m.Langs);
    }

    [Fact]
    public void The_shipped_table_downloads_whole_from_the_server()
    {
        using var w = World();
        using var server = new LiveServer();
        Url.Name.baseUrl = server.baseUrl;
        var m = Make("key\tKorean\tEnglish\n\t한국어\tEnglish");
        Assert.True(w.UntilAnswered(() => m.Langs.Count == 3 && m.Langs[1].value.Count > 100, TimeSpan.FromSeconds(20)));
        Assert.Equal("Continue with Google", m.Text(LangKey.LoginGoogle.ToString(), 1));
    }

    [Fact]
    public void The_language_reaches_the_server_once_signed_in_and_is_not_sent_before()
    {
        using var w = World();
        using var server = new LiveServer();
        Url.Name.baseUrl = server.baseUrl;
        GameLinks.langTableUrl = "http://127.0.0.1:9/none";
        w.runtime.app.systemLanguage = "English";
        var m = Make();
        Assert.False(ServerConnect.openPopup);    // signed out: nothing was sent, no popup

        var token = server.SignIn();
        ServerConnect.AccessToken = token;
        CollectionManager.Instance.user_no = server.Info(token).GetProperty("user_no").GetString();
        Assert.Equal(0, server.Info(token).GetProperty("country").GetInt32());
        m.ReportAfterSignIn();
        Assert.True(w.UntilAnswered(() => server.Info(token).GetProperty("country").GetInt32() == 1, TimeSpan.FromSeconds(20)));
        m.SetLangIndex(0);
        Assert.True(w.UntilAnswered(() => server.Info(token).GetProperty("country").GetInt32() == 0, TimeSpan.FromSeconds(20)));
    }
}
