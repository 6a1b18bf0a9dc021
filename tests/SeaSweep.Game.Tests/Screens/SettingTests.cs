using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The settings page, reached through the menu bar, as a player uses it.</summary>
public class SettingTests
{
    private static LangManager Lang(int index)
    {
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        m.SetLangIndex(index);
        return m;
    }

    private static SoundManager Sound()
    {
        var go = new GameObject("SoundManager");
        AudioSource Source(string n, float volume) => new GameObject(n, go.transform).AddComponent<AudioSource>(s =>
        {
            s.volume = volume;
            s.clip = SeaSweep.Game.Art.Sounds.SoundBank.Get("button");
        });
        return go.AddComponent<SoundManager>(m =>
        {
            m.musicsource = Source("Day", 0.55f);
            m.nigthMusicSource = Source("Night", 0.55f);
            m.btnSound = Source("Button", 1f);
            m.btnCloseSound = Source("Close", 1f);
            m.btnScreenShotSound = Source("Shutter", 1f);
        });
    }

    /// <summary>The sea, then the settings page through its menu button.</summary>
    private static Setting Open(GameWorld w, out Loop loop)
    {
        loop = new Loop(w);
        var v = GameObject.FindObjectOfType<ViewController>()!;
        w.Click(v.btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        return GameObject.FindObjectOfType<Setting>()!;
    }

    private static void Click(GameWorld w, Button? b) => w.Click(b!.GetComponent<Widget>()!);

    [Fact]
    public void The_music_and_effect_switches_change_what_the_sound_manager_plays()
    {
        using var w = new GameWorld();
        var sound = Sound();
        w.Frames(1);
        var s = Open(w, out _);
        var music = sound.isDay ? sound.musicsource! : sound.nigthMusicSource!;
        Assert.True(s.onBgm!.activeSelf && s.onSfx!.activeSelf);

        Click(w, s.btnOnBgm);
        Assert.Equal(0f, music.volume);
        Assert.True(s.offBgm!.activeSelf);
        Assert.False(s.onBgm.activeSelf);
        w.Seconds(0.3f);
        Assert.False(s.bgmSwitch!.isOn);
        Assert.Equal(0f, s.bgmSwitch.Slider!.value);
        Click(w, s.btnOffBgm);
        Assert.Equal(0.55f, music.volume, 3);
        Assert.True(s.onBgm.activeSelf);
        w.Seconds(0.3f);
        Assert.Equal(1f, s.bgmSwitch.Slider!.value);

        Click(w, s.btnOnSfx);
        Assert.True(sound.OffSfxSound);
        sound.PlayBtnSound();
        Assert.False(sound.btnSound!.isPlaying);
        Click(w, s.btnOffSfx);
        Assert.False(sound.OffSfxSound);
        sound.PlayBtnSound();
        Assert.True(sound.btnSound.isPlaying);
    }

    [Fact]
    public void The_greeting_version_and_description_follow_the_language_and_the_language_choice_re_texts_the_page()
    {
        using var w = new GameWorld();
        var lang = Lang(0);
        UserInfo.Instance.nickname = "Mina";
        var s = Open(w, out _);
        var statRestarts = 0;
        s.stat += () => statRestarts++;
        Assert.Equal("Mina 님", s.txtNickname!.text);
        Assert.Equal("덕분에 더 깨끗한", s.SettingDesc1!.text);
        Assert.Equal("세상이 되어 가고 있습니다", s.SettingDesc2!.text);
        Assert.Equal(Application.version, s.appVersion!.text);
        Assert.True(s.onSelectedKorea!.activeSelf && !s.onSelectedUSA!.activeSelf);

        Click(w, s.btnSetLang);
        Assert.True(s.setLangPopUp!.activeSelf);
        Click(w, s.btnUSA);
        Assert.Equal(1, lang.curLangIndex);
        Assert.Equal(1, w.runtime.prefs.GetInt(LangManager.PrefKey, -1));
        Assert.Equal(1, statRestarts);
        Assert.Equal("Thanks to you Mina", s.txtNickname.text);
        Assert.Equal("The world is becoming a cleaner place.", s.SettingDesc1.text);
        Assert.True(s.onSelectedUSA.activeSelf && s.onSelectedTxtUSA!.activeSelf && !s.onSelectedKorea.activeSelf);
        // Placed texts of the page follow at once, and the popup stays open.
        var title = GameObject.Find(MenuPages.SettingsPageName)!.transform.Find("Title")!.Find("Text")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(ShippedLang.Text(LangKey.MenuSettings, 1), title.text);
        Assert.True(s.setLangPopUp.activeSelf);
        Click(w, s.btnCloseSetLang);
        Assert.False(s.setLangPopUp.activeSelf);
    }

    [Fact]
    public void The_nickname_change_checks_with_the_server_and_shows_each_notice()
    {
        using var w = new GameWorld();
        Lang(1);
        using var server = new LiveServer();
        server.SignIn(w, "taker", "Taken");
        server.SignIn(w, "changer", "Before");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
        var s = Open(w, out _);
        server.Settle(w);

        Click(w, s.btnNicknamechangePopup);
        Assert.True(s.popupNicknameChange!.activeSelf);
        Assert.Equal("Before", s.popupInputField!.text);
        Assert.False(s.btnNicknamechange!.interactable);
        Assert.Equal("Your nickname is what other sailors see in the ranking.", s.popupTxtNotice!.text);
        Assert.Equal(NicknameRequests.PlainColour, s.popupTxtNotice.color);

        // "Use this name" before a check says what to do first.
        Click(w, s.btnNicknamechange);
        Assert.Equal("Press Check first to see if the name is free.", s.popupTxtNotice.text);
        Assert.Equal(NicknameRequests.ProblemColour, s.popupTxtNotice.color);
        Assert.Equal("Before", UserInfo.Instance.nickname);

        s.popupInputField.text = "A";
        var before = ServerConnect.InFlight;
        Click(w, s.btnNicknameCheck);
        Assert.Equal("Please set a nickname with 2 or more characters.", s.popupTxtNotice.text);
        Assert.Equal(before, ServerConnect.InFlight);

        s.popupInputField.text = "Taken";
        Click(w, s.btnNicknameCheck);
        server.Settle(w);
        Assert.Equal("Duplicate nickname.", s.popupTxtNotice.text);
        Assert.False(s.btnNicknamechange.interactable);

        s.popupInputField.text = "Fresh";
        Click(w, s.btnNicknameCheck);
        server.Settle(w);
        Assert.Equal("Available nickname.", s.popupTxtNotice.text);
        Assert.Equal(NicknameRequests.GoodColour, s.popupTxtNotice.color);
        Assert.True(s.btnNicknamechange.interactable);
        s.popupInputField.text = "Freshe";
        Assert.False(s.btnNicknamechange.interactable);
        s.popupInputField.text = "Fresh";
        Click(w, s.btnNicknameCheck);
        server.Settle(w);
        Click(w, s.btnNicknamechange);
        server.Settle(w);
        Assert.False(s.popupNicknameChange.activeSelf);
        Assert.Equal("Fresh", UserInfo.Instance.nickname);
        Assert.Equal("Thanks to you Fresh", s.txtNickname!.text);
        Assert.False(ServerConnect.openPopup);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_greeting_with_the_longest_name_stays_on_one_line(int lang)
    {
        using var w = new GameWorld();
        Lang(lang);
        using var server = new LiveServer();
        var longest = new string('청', NicknameRequests.MaxLength);
        server.SignIn(w, "long", longest);
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
        var s = Open(w, out _);
        s.LocalizeChanged();
        var greeting = s.txtNickname!;
        Assert.Contains(longest, greeting.text);
        Assert.False(greeting.wrap);
        float ems = greeting.text.Sum(c => c == '청' ? 1f : 0.8f);
        Assert.True(greeting.fontSize * ems <= greeting.size.X + 0.01f, $"{greeting.fontSize} x {ems} em in {greeting.size.X}");
    }

    [Fact]
    public void A_name_the_server_refuses_at_change_time_shows_a_calm_notice_and_changes_nothing()
    {
        using var w = new GameWorld();
        Lang(0);
        using var server = new LiveServer();
        server.SignIn(w, "first", "Harbour");
        server.SignIn(w, "second", "Pier");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
        var s = Open(w, out _);
        s.OpenNicknamePopup();
        s.popupInputField!.text = "Harbour";
        // Taken meanwhile: the change is refused although a check let it through.
        LiveServer.Wait(w, s.NicknameChange());
        Assert.Equal(ShippedLang.Text(LangKey.NicknameDuplicate, 0), s.popupTxtNotice!.text);
        Assert.True(s.popupNicknameChange!.activeSelf);
        Assert.Equal("Pier", UserInfo.Instance.nickname);
        // A name the rules refuse is not allowed, not a duplicate.
        s.popupInputField.text = "Pi\u0435r";
        LiveServer.Wait(w, s.NicknameChange());
        Assert.Equal(ShippedLang.Text(LangKey.NicknameNotAllowed, 0), s.popupTxtNotice.text);
        s.popupInputField.text = "   ";
        LiveServer.Wait(w, s.NicknameCheck());
        Assert.Equal(ShippedLang.Text(LangKey.NicknameNotAllowed, 0), s.popupTxtNotice.text);
        Assert.Equal("Pier", UserInfo.Instance.nickname);
        Assert.False(ServerConnect.openPopup);
    }

    [Fact]
    public void The_notice_switch_follows_only_an_accepted_answer()
    {
        using var w = new GameWorld();
        var server = new LiveServer();
        server.SignIn(w, "consent", "Consent");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        server.Settle(w);
        var consent = UserInfo.Instance.message_consent == 1;
        var s = Open(w, out _);
        Assert.Equal(consent, s.onNotice!.activeSelf);
        Click(w, consent ? s.btnOnNotice : s.btnOffNotice);
        server.Settle(w);
        Assert.Equal(!consent, s.onNotice.activeSelf);
        Assert.Equal(consent, s.offNotice!.activeSelf);
        var info = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Info, new FieldMap()));
        Assert.True(ServerJson.TryParse<UserInfoRes>(info, out var ui));
        Assert.Equal(consent ? 0 : 1, ui.userinfo!.message_consent);
        // The local record is not changed by the switch.
        Assert.Equal(consent ? 1 : 0, UserInfo.Instance.message_consent);

        // Without an answer nothing moves.
        server.Dispose();
        Click(w, consent ? s.btnOffNotice : s.btnOnNotice);
        Assert.True(w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(20)));
        w.Frames(2);
        Assert.Equal(!consent, s.onNotice.activeSelf);
    }

    [Fact]
    public void The_links_open_web_pages_and_the_questions_panel_opens_and_closes()
    {
        using var w = new GameWorld();
        var s = Open(w, out _);
        foreach (var b in new[] { s.btnInstargarm, s.btnQuestions, s.btnAppRating, s.btnPoll }) Click(w, b);
        Assert.Equal(new[] { GameLinks.InstagramUrl, GameLinks.CommunityUrl, GameLinks.storeUrl, GameLinks.PollUrl }, w.runtime.app.openedUrls);
        Assert.All(w.runtime.app.openedUrls, u => Assert.StartsWith("https://", u));
        w.Click(GameObject.Find(MenuPages.SettingsPageName)!.transform.Find("Questions")!.gameObject.GetComponent<Widget>()!);
        Assert.True(s.Questions!.activeSelf);
        Click(w, s.btnQuestionsClose);
        Assert.False(s.Questions.activeSelf);
    }

    [Fact]
    public void A_links_file_in_the_data_folder_changes_the_pages_the_settings_open()
    {
        using var w = new GameWorld();
        File.WriteAllText(Path.Combine(w.dataDir, GameLinks.FileName), """{"instagram":"https://photos.example/seasweep","poll":"https://poll.example/q"}""");
        var s = Open(w, out _);
        Click(w, s.btnInstargarm);
        Click(w, s.btnPoll);
        Click(w, s.btnQuestions);
        Assert.Equal(new[] { "https://photos.example/seasweep", "https://poll.example/q", GameLinks.CommunityUrl }, w.runtime.app.openedUrls);
        Assert.StartsWith("https://", GameLinks.CommunityUrl);
    }

    [Fact]
    public void Logout_without_a_stored_token_does_nothing()
    {
        using var w = new GameWorld();
        var s = Open(w, out _);
        Click(w, s.btnLogout);
        w.Frames(5);
        Assert.Equal(InGameScene.Name, w.runtime.scenes.activeScene);
        Assert.Equal(0, ServerConnect.InFlight);
    }

    private static float KnobX(Switch sw) => sw.switchHandle!.transform.localPosition.X;

    [Fact]
    public void The_sound_switches_are_remembered_by_a_new_settings_page_and_across_a_restart()
    {
        string prefs;
        using (var w = new GameWorld())
        {
            var sound = Sound();
            w.Frames(1);
            var s = Open(w, out _);
            Click(w, s.btnOnBgm);
            Click(w, s.btnOnSfx);
            w.Seconds(0.5f);

            // A new in-game scene (after logout and sign-in) builds a new page: it shows what plays.
            var again = Open(w, out _);
            Assert.NotSame(s, again);
            w.Frames(2);
            Assert.True(again.offBgm!.activeSelf && !again.onBgm!.activeSelf);
            Assert.True(again.offSfx!.activeSelf && !again.onSfx!.activeSelf);
            Assert.False(again.bgmSwitch!.isOn);
            Assert.False(again.sfxSwitch!.isOn);
            Assert.Equal(again.bgmSwitch.handleOffX, KnobX(again.bgmSwitch));
            Assert.Equal(0f, (sound.isDay ? sound.musicsource! : sound.nigthMusicSource!).volume);
            prefs = File.ReadAllText(Path.Combine(w.dataDir, "prefs.json"));
        }

        // The next start of the game reads the same data folder.
        using var next = new GameWorld();
        File.WriteAllText(Path.Combine(next.dataDir, "prefs.json"), prefs);
        var restarted = Sound();
        next.Frames(1);
        var music = restarted.isDay ? restarted.musicsource! : restarted.nigthMusicSource!;
        Assert.Equal(0f, music.volume);
        Assert.True(restarted.OffSfxSound);
        var page = Open(next, out _);
        next.Frames(2);
        Assert.True(page.offBgm!.activeSelf && page.offSfx!.activeSelf);
        Assert.False(page.bgmSwitch!.isOn);

        // Switched on again, it stays on for the start after that.
        Click(next, page.btnOffBgm);
        Assert.Equal(0.55f, music.volume, 3);
        Assert.Equal(1, next.runtime.prefs.GetInt(SoundManager.MusicPrefKey, -1));
        Assert.Equal(0, next.runtime.prefs.GetInt(SoundManager.EffectsPrefKey, -1));
    }

    [Theory]
    [InlineData(0, true)]   // off, then on again while the knob is still on its way
    [InlineData(2, true)]
    [InlineData(0, false)]  // off, on, off: the knob turns round twice
    public void A_press_while_a_switch_slides_turns_the_slide_round_and_the_knob_ends_at_the_state(int framesBetween, bool twice)
    {
        using var w = new GameWorld();
        var sound = Sound();
        w.Frames(1);
        var s = Open(w, out _);
        var sw = s.bgmSwitch!;
        Click(w, s.btnOnBgm);
        w.Frames(framesBetween);
        Assert.True(sw.Slider!.value is > 0f and < 1f, "the knob is on its way");
        Click(w, s.btnOffBgm);
        if (!twice)
        {
            w.Frames(framesBetween);
            Click(w, s.btnOnBgm);
        }
        w.Seconds(1f);
        var on = twice;
        Assert.Equal(on, sw.isOn);
        Assert.Equal(on ? 1f : 0f, sw.Slider.value);
        Assert.Equal(on ? sw.handleOnX : sw.handleOffX, KnobX(sw));
        Assert.Equal(on, s.onBgm!.activeSelf);
        Assert.Equal(on, sound.MusicOn);
        Assert.True(sw.gameObject.GetComponent<Button>()!.interactable);
    }
}
