/*
 * Uses the settings page as a player would: most tests build the sea, press the last menu button,
 * wait for the slide and then click the page's own buttons. Lang and Sound create the managers a
 * test needs and are called before Open, so the page finds them when it is built. Results are read
 * from the page and also from where they must take effect: the audio sources, the stored
 * preferences, the user record or the server. Tests with a LiveServer sign in before opening the
 * page and settle the server before reading an answer.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The settings page, reached through the menu bar, as a player uses it.</summary>
public class SettingTests
{
    /// <summary>
    /// Creates the manager with its text table and then sets the language explicitly, so a test
    /// does not depend on which language would be picked otherwise.
    /// </summary>
    private static LangManager Lang(int index)
    {
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        m.SetLangIndex(index);
        return m;
    }

    /// <summary>
    /// Builds a sound manager with five sources. All share one clip, because the tests look at
    /// volume and playing state and not at what is heard.
    /// </summary>
    private static SoundManager Sound()
    {
        var go = new GameObject("SoundManager");
        AudioSource Source(string n, float volume) => new GameObject(n, go.Transform).AddComponent<AudioSource>(s =>
        {
            s.Volume = volume;
            s.Clip = SeaSweep.Game.Art.Sounds.SoundBank.Get("button");
        });
        return go.AddComponent<SoundManager>(m =>
        {
            // 0.55 is the level the music has to return to when it is switched on again; the tests
            // compare with this number.
            m.Musicsource = Source("Day", 0.55f);
            m.NightMusicSource = Source("Night", 0.55f);
            m.BtnSound = Source("Button", 1f);
            m.BtnCloseSound = Source("Close", 1f);
            m.BtnScreenShotSound = Source("Shutter", 1f);
        });
    }

    /// <summary>The sea, then the settings page through its menu button.</summary>
    private static Setting Open(GameWorld w, out Loop loop)
    {
        // Every call builds a new Loop and with it a new settings page. The page returned by an
        // earlier call must not be taken for the current one.
        loop = new Loop(w);
        var v = GameObject.FindObjectOfType<ViewController>()!;
        // Button 4 is the settings page. The wait lets the page arrive under the camera before its
        // buttons are clicked.
        w.Click(v.Btnlist[4]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        return GameObject.FindObjectOfType<Setting>()!;
    }

    /// <summary>
    /// Clicks the widget on screen instead of calling a handler, so the button's wiring is tested
    /// too.
    /// </summary>
    private static void Click(GameWorld w, Button? b) => w.Click(b!.GetComponent<Widget>()!);

    [Fact]
    public void TheMusicAndEffectSwitchesChangeWhatTheSoundManagerPlays()
    {
        using var w = new GameWorld();
        var sound = Sound();
        w.Frames(1);
        var s = Open(w, out _);
        // Day and night music have a source each, so the one that belongs to the current time has
        // to be picked before its volume means anything.
        var music = sound.IsDay ? sound.Musicsource! : sound.NightMusicSource!;
        Assert.True(s.OnBgm!.ActiveSelf && s.OnSfx!.ActiveSelf);

        // BtnOnBgm is the button that shows while the music is on, so pressing it switches the
        // music off.
        Click(w, s.BtnOnBgm);
        // The sound and the on and off signs change with the click; the slider needs the 0.3 s
        // below to reach its end.
        Assert.Equal(0f, music.Volume);
        Assert.True(s.OffBgm!.ActiveSelf);
        Assert.False(s.OnBgm.ActiveSelf);
        w.Seconds(0.3f);
        Assert.False(s.BgmSwitch!.IsOn);
        Assert.Equal(0f, s.BgmSwitch.Slider!.Value);
        Click(w, s.BtnOffBgm);
        // Switching on brings back the source's earlier level, 0.55, and not full volume.
        Assert.Equal(0.55f, music.Volume, 3);
        Assert.True(s.OnBgm.ActiveSelf);
        w.Seconds(0.3f);
        Assert.Equal(1f, s.BgmSwitch.Slider!.Value);

        Click(w, s.BtnOnSfx);
        Assert.True(sound.OffSfxSound);
        // The flag alone would not prove silence, so a sound is requested and must not start.
        sound.PlayBtnSound();
        Assert.False(sound.BtnSound!.IsPlaying);
        Click(w, s.BtnOffSfx);
        Assert.False(sound.OffSfxSound);
        sound.PlayBtnSound();
        Assert.True(sound.BtnSound.IsPlaying);
    }

    [Fact]
    public void TheGreetingVersionAndDescriptionFollowTheLanguageAndTheLanguageChoiceReTextsThePage()
    {
        using var w = new GameWorld();
        var lang = Lang(0);
        UserInfo.Instance.Nickname = "Mina";
        var s = Open(w, out _);
        // Counts the Stat event, which one language choice must raise exactly once.
        var statRestarts = 0;
        s.Stat += () => statRestarts++;
        // In language 0 the greeting puts the name first, in language 1 last, so the name has to
        // be set into the whole sentence and not simply appended.
        Assert.Equal("Mina 님", s.TxtNickname!.Value);
        Assert.Equal("덕분에 더 깨끗한", s.SettingDesc1!.Value);
        Assert.Equal("세상이 되어 가고 있습니다", s.SettingDesc2!.Value);
        Assert.Equal(Application.Version, s.AppVersion!.Value);
        Assert.True(s.OnSelectedKorea!.ActiveSelf && !s.OnSelectedUSA!.ActiveSelf);

        Click(w, s.BtnSetLang);
        Assert.True(s.SetLangPopUp!.ActiveSelf);
        Click(w, s.BtnUSA);
        Assert.Equal(1, lang.CurLangIndex);
        // The fallback of -1 is no language index, so a missing entry cannot pass for a stored
        // choice.
        Assert.Equal(1, w.Runtime.Prefs.GetInt(LangManager.PrefKey, -1));
        Assert.Equal(1, statRestarts);
        Assert.Equal("Thanks to you Mina", s.TxtNickname.Value);
        Assert.Equal("The world is becoming a cleaner place.", s.SettingDesc1.Value);
        Assert.True(s.OnSelectedUSA.ActiveSelf && s.OnSelectedTxtUSA!.ActiveSelf && !s.OnSelectedKorea.ActiveSelf);
        // Placed texts of the page follow at once, and the popup stays open.
        var title = GameObject.Find(MenuPages.SettingsPageName)!.Transform.Find("Title")!.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(ShippedLang.Text(LangKey.MenuSettings, 1), title.Value);
        Assert.True(s.SetLangPopUp.ActiveSelf);
        Click(w, s.BtnCloseSetLang);
        Assert.False(s.SetLangPopUp.ActiveSelf);
    }

    [Fact]
    public void TheNicknameChangeChecksWithTheServerAndShowsEachNotice()
    {
        using var w = new GameWorld();
        Lang(1);
        using var server = new LiveServer();
        // Signing in first makes this name taken. The second sign-in makes Before the current
        // player.
        server.SignIn(w, "taker", "Taken");
        server.SignIn(w, "changer", "Before");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        server.Settle(w);
        var s = Open(w, out _);
        server.Settle(w);

        Click(w, s.BtnNicknamechangePopup);
        Assert.True(s.PopupNicknameChange!.ActiveSelf);
        Assert.Equal("Before", s.PopupInputField!.Text);
        // The button is marked as not interactable, yet the click a few lines below must still
        // bring up the hint about checking first.
        Assert.False(s.BtnNicknamechange!.Interactable);
        Assert.Equal("Your nickname is what other sailors see in the ranking.", s.PopupTxtNotice!.Value);
        Assert.Equal(NicknameRequests.PlainColour, s.PopupTxtNotice.Color);

        // "Use this name" before a check says what to do first.
        Click(w, s.BtnNicknamechange);
        Assert.Equal("Press Check first to see if the name is free.", s.PopupTxtNotice.Value);
        Assert.Equal(NicknameRequests.ProblemColour, s.PopupTxtNotice.Color);
        Assert.Equal("Before", UserInfo.Instance.Nickname);

        s.PopupInputField.Text = "A";
        // A one-letter name is refused on the spot. The number of open requests, the same before
        // and after the click, shows that the server was not asked.
        var before = ServerConnect.InFlight;
        Click(w, s.BtnNicknameCheck);
        Assert.Equal("Please set a nickname with 2 or more characters.", s.PopupTxtNotice.Value);
        Assert.Equal(before, ServerConnect.InFlight);

        s.PopupInputField.Text = "Taken";
        Click(w, s.BtnNicknameCheck);
        // Whether a name is taken is known only to the server, so this notice appears after its
        // answer.
        server.Settle(w);
        Assert.Equal("Duplicate nickname.", s.PopupTxtNotice.Value);
        Assert.False(s.BtnNicknamechange.Interactable);

        s.PopupInputField.Text = "Fresh";
        Click(w, s.BtnNicknameCheck);
        server.Settle(w);
        Assert.Equal("Available nickname.", s.PopupTxtNotice.Value);
        Assert.Equal(NicknameRequests.GoodColour, s.PopupTxtNotice.Color);
        Assert.True(s.BtnNicknamechange.Interactable);
        s.PopupInputField.Text = "Freshe";
        // An approval holds only for the text that was checked. A single added letter withdraws
        // it, so Fresh is checked once more before it is used.
        Assert.False(s.BtnNicknamechange.Interactable);
        s.PopupInputField.Text = "Fresh";
        Click(w, s.BtnNicknameCheck);
        server.Settle(w);
        Click(w, s.BtnNicknamechange);
        server.Settle(w);
        // An accepted change closes the popup, updates the local record and rewrites the greeting.
        Assert.False(s.PopupNicknameChange.ActiveSelf);
        Assert.Equal("Fresh", UserInfo.Instance.Nickname);
        Assert.Equal("Thanks to you Fresh", s.TxtNickname!.Value);
        Assert.False(ServerConnect.OpenPopup);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AGreetingWithTheLongestNameStaysOnOneLine(int lang)
    {
        using var w = new GameWorld();
        Lang(lang);
        using var server = new LiveServer();
        // A full-width syllable repeated to the limit is the widest name the game allows by the
        // measure used below.
        var longest = new string('청', NicknameRequests.MaxLength);
        server.SignIn(w, "long", longest);
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        server.Settle(w);
        var s = Open(w, out _);
        // Rewrites the page's texts, so the greeting is measured as it stands after a language
        // update.
        s.LocalizeChanged();
        var greeting = s.TxtNickname!;
        Assert.Contains(longest, greeting.Value);
        Assert.False(greeting.Wrap);
        // The name's syllables count one em each and the other characters 0.8. In language 1 the
        // 14 characters of "Thanks to you " add 11.2 em to the name.
        float ems = greeting.Value.Sum(c => c == '청' ? 1f : 0.8f);
        Assert.True(greeting.FontSize * ems <= greeting.Size.X + 0.01f, $"{greeting.FontSize} x {ems} em in {greeting.Size.X}");
    }

    [Fact]
    public void ANameTheServerRefusesAtChangeTimeShowsACalmNoticeAndChangesNothing()
    {
        using var w = new GameWorld();
        Lang(0);
        using var server = new LiveServer();
        server.SignIn(w, "first", "Harbour");
        server.SignIn(w, "second", "Pier");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        server.Settle(w);
        var s = Open(w, out _);
        // Opens the popup and later calls the change directly, without a check, so that the taken
        // name reaches the server at change time.
        s.OpenNicknamePopup();
        s.PopupInputField!.Text = "Harbour";
        // Taken meanwhile: the change is refused although a check let it through.
        LiveServer.Wait(w, s.NicknameChange());
        Assert.Equal(ShippedLang.Text(LangKey.NicknameDuplicate, 0), s.PopupTxtNotice!.Value);
        Assert.True(s.PopupNicknameChange!.ActiveSelf);
        // After a refusal the local name must still be the old one; the popup stays open for
        // another try.
        Assert.Equal("Pier", UserInfo.Instance.Nickname);
        // A name the rules refuse is not allowed, not a duplicate.
        s.PopupInputField.Text = "Pi\u0435r";
        // The third letter is Cyrillic and only looks like a Latin e. The name is free, so the
        // answer has to be that it is not allowed, not that it is taken.
        LiveServer.Wait(w, s.NicknameChange());
        Assert.Equal(ShippedLang.Text(LangKey.NicknameNotAllowed, 0), s.PopupTxtNotice.Value);
        s.PopupInputField.Text = "   ";
        // Three blanks are long enough for the two-character minimum, so they must be turned down
        // by the rule on allowed names and not as too short.
        LiveServer.Wait(w, s.NicknameCheck());
        Assert.Equal(ShippedLang.Text(LangKey.NicknameNotAllowed, 0), s.PopupTxtNotice.Value);
        Assert.Equal("Pier", UserInfo.Instance.Nickname);
        Assert.False(ServerConnect.OpenPopup);
    }

    [Fact]
    public void TheNoticeSwitchFollowsOnlyAnAcceptedAnswer()
    {
        using var w = new GameWorld();
        // Held without using, because the test shuts the server down halfway to see a request go
        // unanswered.
        var server = new LiveServer();
        server.SignIn(w, "consent", "Consent");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        server.Settle(w);
        // Reads the starting state instead of assuming one; the clicks and expectations below are
        // worked out from it.
        var consent = UserInfo.Instance.MessageConsent == 1;
        var s = Open(w, out _);
        Assert.Equal(consent, s.OnNotice!.ActiveSelf);
        // Picks the button that is showing for the current state, as only that one turns the
        // switch over.
        Click(w, consent ? s.BtnOnNotice : s.BtnOffNotice);
        server.Settle(w);
        Assert.Equal(!consent, s.OnNotice.ActiveSelf);
        Assert.Equal(consent, s.OffNotice!.ActiveSelf);
        // Asks the server afresh, which proves that the choice was stored there and not just drawn
        // on the page.
        var info = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Info, new FieldMap()));
        Assert.True(ServerJson.TryParse<UserInfoRes>(info, out var ui));
        Assert.Equal(consent ? 0 : 1, ui.Userinfo!.MessageConsent);
        // The local record is not changed by the switch.
        Assert.Equal(consent ? 1 : 0, UserInfo.Instance.MessageConsent);

        // Without an answer nothing moves.
        server.Dispose();
        // The switch now stands opposite to where it began, so the other button is the one to
        // press.
        Click(w, consent ? s.BtnOffNotice : s.BtnOnNotice);
        Assert.True(w.UntilAnswered(() => !ServerConnect.LinkUp, TimeSpan.FromSeconds(20)));
        w.Frames(2);
        // Unchanged since the accepted answer: a request that fails must not move the switch.
        Assert.Equal(!consent, s.OnNotice.ActiveSelf);
    }

    [Fact]
    public void TheLinksOpenWebPagesAndTheQuestionsPanelOpensAndCloses()
    {
        using var w = new GameWorld();
        var s = Open(w, out _);
        // The click order matters, since the opened addresses are compared as a sequence.
        // BtnQuestions opens the community page; the panel is opened by the separate Questions
        // widget further down.
        foreach (var b in new[] { s.BtnInstagram, s.BtnQuestions, s.BtnAppRating, s.BtnPoll }) Click(w, b);
        Assert.Equal(new[] { GameLinks.InstagramUrl, GameLinks.CommunityUrl, GameLinks.StoreUrl, GameLinks.PollUrl }, w.Runtime.App.OpenedUrls);
        Assert.All(w.Runtime.App.OpenedUrls, u => Assert.StartsWith("https://", u));
        w.Click(GameObject.Find(MenuPages.SettingsPageName)!.Transform.Find("Questions")!.GameObject.GetComponent<Widget>()!);
        Assert.True(s.Questions!.ActiveSelf);
        Click(w, s.BtnQuestionsClose);
        Assert.False(s.Questions.ActiveSelf);
    }

    [Fact]
    public void ALinksFileInTheDataFolderChangesThePagesTheSettingsOpen()
    {
        using var w = new GameWorld();
        // Written before the page is opened, and with two of the links only.
        File.WriteAllText(Path.Combine(w.DataDir, GameLinks.FileName), """{"instagram":"https://photos.example/seasweep","poll":"https://poll.example/q"}""");
        var s = Open(w, out _);
        Click(w, s.BtnInstagram);
        Click(w, s.BtnPoll);
        Click(w, s.BtnQuestions);
        // The community link is absent from the file, so it keeps its built-in value while the
        // other two are replaced.
        Assert.Equal(new[] { "https://photos.example/seasweep", "https://poll.example/q", GameLinks.CommunityUrl }, w.Runtime.App.OpenedUrls);
        Assert.StartsWith("https://", GameLinks.CommunityUrl);
    }

    [Fact]
    public void LogoutWithoutAStoredTokenDoesNothing()
    {
        using var w = new GameWorld();
        var s = Open(w, out _);
        Click(w, s.BtnLogout);
        // A few frames give a wrongly started logout time to change the scene or send a request.
        w.Frames(5);
        Assert.Equal(InGameScene.Name, w.Runtime.Scenes.ActiveScene);
        Assert.Equal(0, ServerConnect.InFlight);
    }

    /// <summary>
    /// Uses the local position, so the knob can be compared with the switch's own end points
    /// wherever the page stands.
    /// </summary>
    private static float KnobX(Switch sw) => sw.SwitchHandle!.Transform.LocalPosition.X;

    [Fact]
    public void TheSoundSwitchesAreRememberedByANewSettingsPageAndAcrossARestart()
    {
        string prefs;
        // The block ends the first world before the second begins, like closing and restarting the
        // game. Only the preferences text is carried across.
        using (var w = new GameWorld())
        {
            var sound = Sound();
            w.Frames(1);
            var s = Open(w, out _);
            Click(w, s.BtnOnBgm);
            Click(w, s.BtnOnSfx);
            w.Seconds(0.5f);

            // A new in-game scene (after logout and sign-in) builds a new page: it shows what plays.
            var again = Open(w, out _);
            // Makes sure the checks below look at a newly built page and not at the one that was
            // clicked.
            Assert.NotSame(s, again);
            w.Frames(2);
            Assert.True(again.OffBgm!.ActiveSelf && !again.OnBgm!.ActiveSelf);
            Assert.True(again.OffSfx!.ActiveSelf && !again.OnSfx!.ActiveSelf);
            Assert.False(again.BgmSwitch!.IsOn);
            Assert.False(again.SfxSwitch!.IsOn);
            Assert.Equal(again.BgmSwitch.HandleOffX, KnobX(again.BgmSwitch));
            Assert.Equal(0f, (sound.IsDay ? sound.Musicsource! : sound.NightMusicSource!).Volume);
            // Read inside the block, while the world that owns the data folder still exists.
            prefs = File.ReadAllText(Path.Combine(w.DataDir, "prefs.json"));
        }

        // The next start of the game reads the same data folder.
        using var next = new GameWorld();
        // Has to be in place before the sound manager is created, since the manager must start
        // from these stored values.
        File.WriteAllText(Path.Combine(next.DataDir, "prefs.json"), prefs);
        var restarted = Sound();
        next.Frames(1);
        var music = restarted.IsDay ? restarted.Musicsource! : restarted.NightMusicSource!;
        // The new source was created at 0.55, so silence here can only come from the stored
        // setting.
        Assert.Equal(0f, music.Volume);
        Assert.True(restarted.OffSfxSound);
        var page = Open(next, out _);
        next.Frames(2);
        Assert.True(page.OffBgm!.ActiveSelf && page.OffSfx!.ActiveSelf);
        Assert.False(page.BgmSwitch!.IsOn);

        // Switched on again, it stays on for the start after that.
        Click(next, page.BtnOffBgm);
        // The normal level comes back even though this run started silent, so the source's own
        // volume has to be remembered before it is muted.
        Assert.Equal(0.55f, music.Volume, 3);
        // 1 stands for on and 0 for off, and the fallback of -1 shows up a missing entry. Effects
        // were not switched back, so they stay at 0.
        Assert.Equal(1, next.Runtime.Prefs.GetInt(SoundManager.MusicPrefKey, -1));
        Assert.Equal(0, next.Runtime.Prefs.GetInt(SoundManager.EffectsPrefKey, -1));
    }

    /// <summary>
    /// framesBetween is how long the knob travels before the next press. With twice true there are
    /// two presses, off and on, ending on; with false a third press follows, ending off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]   // off, then on again while the knob is still on its way
    [InlineData(2, true)]
    [InlineData(0, false)]  // off, on, off: the knob turns round twice
    public void APressWhileASwitchSlidesTurnsTheSlideRoundAndTheKnobEndsAtTheState(int framesBetween, bool twice)
    {
        using var w = new GameWorld();
        var sound = Sound();
        w.Frames(1);
        var s = Open(w, out _);
        var sw = s.BgmSwitch!;
        Click(w, s.BtnOnBgm);
        w.Frames(framesBetween);
        // Checks the premise of the test. It holds with 0 frames stepped too, so the click itself
        // is enough to set the knob moving.
        Assert.True(sw.Slider!.Value is > 0f and < 1f, "the knob is on its way");
        Click(w, s.BtnOffBgm);
        if (!twice)
        {
            w.Frames(framesBetween);
            Click(w, s.BtnOnBgm);
        }
        // Long enough for a slide that was turned round to come to rest, whichever way it ends.
        w.Seconds(1f);
        // Two presses bring the switch back to on and three leave it off, so the flag is itself
        // the expected state.
        var on = twice;
        Assert.Equal(on, sw.IsOn);
        Assert.Equal(on ? 1f : 0f, sw.Slider.Value);
        // The state, the slider and the knob are checked separately, since a turned slide could
        // leave the knob at one end and the state at the other.
        Assert.Equal(on ? sw.HandleOnX : sw.HandleOffX, KnobX(sw));
        Assert.Equal(on, s.OnBgm!.ActiveSelf);
        Assert.Equal(on, sound.MusicOn);
        // After the interrupted slides the switch must still accept a press.
        Assert.True(sw.GameObject.GetComponent<Button>()!.Interactable);
    }
}
