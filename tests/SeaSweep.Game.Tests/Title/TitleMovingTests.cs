/*
 * Checks the title scene against a running server: the three gauges that are held to fill, the
 * consent stored after the last one, and the nickname popup. Open builds the state a test begins
 * from (signed-in player, language, loaded scene), and the tests then press, click and type
 * through GameWorld. They let time pass with Seconds or Frames, and wait with UntilAnswered where
 * the server has to reply. The address, token, player and language sit in static objects, so Open
 * must run before a test touches the scene.
 */
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Startup;

namespace SeaSweep.Game.Tests.Title;

public sealed class TitleMovingTests
{
    /// <summary>
    /// Upper bound for each wait on the server. A wait ends as soon as its condition holds, so only
    /// a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>The title scene for a signed-in player; the language manager as the login scene leaves it.</summary>
    private static (TitleMoving title, string token, string userNo) Open(GameWorld w, LiveServer s, int lang = 0)
    {
        // The order matters from here on: the address comes before any call, the token before
        // GetUserInfo, and the player's data before the scene is loaded.
        Url.Instance.BaseUrl = s.BaseUrl;
        GameLinks.LangTableUrl = "http://127.0.0.1:9/none";
        var token = s.SignIn("title-player", "seaman");
        ServerConnect.AccessToken = token;
        LiveWait(w, ServerCalls.Instance.GetUserInfo());
        // Stored before the LangManager is added, so that the manager finds the test's language
        // when it starts.
        PlayerPrefs.SetInt(LangManager.PrefKey, lang);
        new GameObject("LangManager").AddComponent<LangManager>(m => m.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        w.Load("Title");
        var title = GameObject.FindObjectOfType<TitleMoving>()!;
        var done = 0;
        // The handler adds to a local variable, and the Counter component carries a reader of it
        // on the title's own object. That lets Completed find the count later from the title
        // alone, without Open returning a fourth value.
        title.CompleteLogin += () => done++;
        title.GameObject.AddComponent<Counter>(c => c.Read = () => done);
        // The language report of the manager's start settles first.
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, Limit));
        return (title, token, UserInfo.Instance.UserNo!);
    }

    private sealed class Counter : Component { public Func<int> Read = () => 0; }
    private static int Completed(TitleMoving t) => t.GetComponent<Counter>()!.Read();

    private static void LiveWait(GameWorld w, Task task)
    {
        // The frames run until the task has finished, so the GetResult below cannot block. It is
        // there to rethrow the task's own exception if the call failed.
        Assert.True(w.UntilAnswered(() => task.IsCompleted, Limit));
        task.GetAwaiter().GetResult();
    }

    private static Vector2 Centre(Widget widget)
    {
        // Throws when the widget has no screen rectangle. For X 100 and width 40 the centre is at
        // 120.
        var r = widget.ScreenRect()!.Value;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Imgs holds the gauge images. The target to press is the Image on the gauge's parent object,
    /// so the press lands there and not on the gauge itself.
    /// </summary>
    private static Vector2 NextOf(TitleMoving t, int page) => Centre(t.Imgs[page].Transform.Parent!.GameObject.GetComponent<Image>()!);

    [Fact]
    public void AGaugeFillsInTwoSecondsOfHoldingAndKeepsItsFillWhenReleased()
    {
        // Disposed in reverse order: the world goes first, while the server it talks to is still
        // up.
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, _, _) = Open(w, s);
        var next = NextOf(t, 0);
        w.Press(next);
        // A full gauge takes two seconds, so 0.75 is 1.5 seconds, or 90 sixtieths. The wait covers
        // 89 of them and the press and release account for the other one.
        w.Seconds(89 / 60f);
        w.Release(next);
        Assert.InRange(t.Imgs[0].FillAmount, 0.75f - 1e-4f, 0.75f + 1e-4f);
        // A second without a press must neither drain nor fill the gauge.
        w.Seconds(1);
        Assert.InRange(t.Imgs[0].FillAmount, 0.75f - 1e-4f, 0.75f + 1e-4f);
        Assert.True(t.Titles[0].ActiveSelf);

        w.Press(next);
        // The missing quarter is 30 sixtieths. After 29 the page still shows, and the single frame
        // below turns it, which pins the moment to one frame.
        w.Seconds(29 / 60f);
        Assert.True(t.Titles[0].ActiveSelf);
        w.Frames(1);
        Assert.False(t.Titles[0].ActiveSelf);
        Assert.Equal(1f, t.Imgs[0].FillAmount);
        w.Release(next);
        // The press was still down when the page turned, yet the next gauge has not begun to fill.
        Assert.Equal(0f, t.Imgs[1].FillAmount);
    }

    [Theory]
    [InlineData(false, 0L)]
    [InlineData(true, 1L)]
    public void TheLastGaugeSendsTheConsentOnceAndHandsOver(bool checkedBox, long stored)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, _, userNo) = Open(w, s);
        for (var page = 0; page < 3; page++)
        {
            // The check box is on the last page.
            if (page == 2 && checkedBox) w.Click(t.CheckSwitch!.GetComponent<Image>()!);
            if (page == 2) Assert.Equal(checkedBox, t.Check!.GameObject.ActiveSelf);
            var next = NextOf(t, page);
            w.Press(next);
            // A little over the two seconds a gauge needs, so each pass completes its page and the
            // next pass finds the following one open.
            w.Seconds(2.05f);
            w.Release(next);
        }
        // The hand-over is counted before the test waits for the consent to be answered.
        Assert.Equal(1, Completed(t));
        // Both conditions are needed: the client holds the expected consent and no call is still
        // open. Only then is the stored value on the server read.
        Assert.True(w.UntilAnswered(() => UserInfo.Instance.MessageConsent == (int)stored && ServerConnect.InFlight == 0, Limit));
        Assert.Equal(stored, s.Stored(userNo, "message_consent"));
        // Further frames with the last gauge full must not raise CompleteLogin a second time.
        w.Frames(30);
        Assert.Equal(1, Completed(t));
    }

    private static void Type(GameWorld w, TitleMoving t, string text)
    {
        t.PopupInputField!.Text = text;
        // One frame lets the popup notice the edit, which clears the old notice and disables the
        // change button.
        w.Frames(1);
    }

    [Theory]
    [InlineData(0, "2자 이상 닉네임으로 설정해주세요.")]
    [InlineData(1, "Please set a nickname with 2 or more characters.")]
    public void AOneCharacterNicknameIsRefusedHereWithoutAskingTheServer(int lang, string notice)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, _, _) = Open(w, s, lang);
        // The popup opens with the player's present nickname already in the field.
        t.OpenNicknamePopup();
        Assert.Equal("seaman", t.PopupInputField!.Text);
        Type(w, t, "김");
        w.Click(t.BtnNicknameCheck!.GetComponent<Image>()!);
        // Read straight after the click, with no wait between, so a request sent by the check
        // would show here. It works because Open let earlier calls finish.
        Assert.Equal(0, ServerConnect.InFlight);
        Assert.Equal(notice, t.PopupTxtNotice!.Value);
        Assert.False(t.BtnNicknamechange!.Interactable);
    }

    [Theory]
    [InlineData(0, "사용가능한 닉네임입니다.", "중복된 닉네임입니다.")]
    [InlineData(1, "Available nickname.", "Duplicate nickname.")]
    public void TheServerCheckEnablesTheChangeUntilTheNextEditAndATakenNameIsRefused(int lang, string free, string taken)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var other = s.SignIn("someone-else", "고래친구");
        _ = other;
        var (t, token, _) = Open(w, s, lang);
        t.OpenNicknamePopup();

        Type(w, t, "바다청소부");
        w.Click(t.BtnNicknameCheck!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.PopupTxtNotice!.Value.Length > 0, Limit));
        Assert.Equal(free, t.PopupTxtNotice!.Value);
        Assert.True(t.BtnNicknamechange!.Interactable);

        // Shortening a name that was found free makes it a new, unchecked name: the permission to
        // change is withdrawn and the notice emptied.
        Type(w, t, "바다청소");
        Assert.False(t.BtnNicknamechange.Interactable);
        Assert.Equal("", t.PopupTxtNotice.Value);

        Type(w, t, "고래친구");
        w.Click(t.BtnNicknameCheck.GetComponent<Image>()!);
        // Waiting for any text is enough, because the edit above emptied the notice. What appears
        // now can only belong to this check.
        Assert.True(w.UntilAnswered(() => t.PopupTxtNotice.Value.Length > 0, Limit));
        Assert.Equal(taken, t.PopupTxtNotice.Value);
        Assert.False(t.BtnNicknamechange.Interactable);

        Type(w, t, "바다청소부");
        w.Click(t.BtnNicknameCheck.GetComponent<Image>()!);
        // Waits on the button and not on the notice, since the button is what the next click
        // needs.
        Assert.True(w.UntilAnswered(() => t.BtnNicknamechange.Interactable, Limit));
        w.Click(t.BtnNicknamechange.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => !t.PopupNicknameChange!.ActiveSelf, Limit));
        // A successful change shows in three places: the client's own player data, the emptied
        // notice and the name the server returns for this token.
        Assert.Equal("바다청소부", UserInfo.Instance.Nickname);
        Assert.Equal("", t.PopupTxtNotice.Value);
        Assert.Equal("바다청소부", s.Info(token).GetProperty("nickname").GetString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AChangeTheServerRefusesShowsTheCalmNoticeAndKeepsThePopup(int lang)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        s.SignIn("first-comer", "등대지기");
        var (t, token, _) = Open(w, s, lang);
        t.OpenNicknamePopup();
        Type(w, t, "등대지기");
        // Pressed as if a check had let it through: the server refuses the taken name.
        var change = t.NicknameChange();
        // The method is called directly, so no check comes before it and the refusal has to come
        // from the server's answer to the change.
        Assert.True(w.UntilAnswered(() => change.IsCompleted, Limit));
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Text(LangKey.NicknameDuplicate, lang), t.PopupTxtNotice!.Value);
        Assert.True(t.PopupNicknameChange!.ActiveSelf);
        Assert.False(t.BtnNicknamechange!.Interactable);
        Assert.Equal("seaman", s.Info(token).GetProperty("nickname").GetString());
        // The refusal is told in the popup's own notice and does not raise
        // ServerConnect.OpenPopup.
        Assert.False(ServerConnect.OpenPopup);
    }

    [Theory]
    [InlineData(0, "사용할 수 없는 닉네임입니다.", "중복된 닉네임입니다.", "먼저 중복 확인을 눌러 주세요.")]
    [InlineData(1, "This nickname is not allowed.", "Duplicate nickname.", "Press Check first to see if the name is free.")]
    public void ANameTheRulesRefuseIsNotAllowedALookAlikeIsADuplicateAndUseBeforeCheckSaysWhy(
        int lang, string notAllowed, string duplicate, string checkFirst)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        s.SignIn("someone-else", "Harbour");
        var (t, token, _) = Open(w, s, lang);
        t.OpenNicknamePopup();

        // Clicked with no check made since the popup opened. The notice explains why nothing
        // happens, and no request goes out.
        w.Click(t.BtnNicknamechange!.GetComponent<Image>()!);
        Assert.Equal(checkFirst, t.PopupTxtNotice!.Value);
        Assert.Equal(NicknameRequests.ProblemColour, t.PopupTxtNotice.Color);
        Assert.Equal(0, ServerConnect.InFlight);
        // A change of language says the notice again in the new one, and back.
        var manager = LangManager.GetInstance!;
        // 1 - lang is the other of the two languages: 0 gives 1 and 1 gives 0.
        manager.SetLangIndex(1 - lang);
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Text(LangKey.NicknameCheckFirst, 1 - lang), t.PopupTxtNotice.Value);
        manager.SetLangIndex(lang);
        Assert.Equal(checkFirst, t.PopupTxtNotice.Value);
        // Lets any call started by the two language changes finish before names are checked.
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, Limit));

        // Spaces only, and Latin with a Cyrillic letter in it: not allowed, whatever anyone holds.
        foreach (var name in new[] { "    ", "Harb\u043Eur" })
        {
            // Four spaces pass the two-character minimum, so length alone does not refuse them.
            // The second name looks like the held Harbour but has U+043E for its o, and the
            // expected answer is still not allowed, not duplicate.
            Type(w, t, name);
            w.Click(t.BtnNicknameCheck!.GetComponent<Image>()!);
            Assert.True(w.UntilAnswered(() => t.PopupTxtNotice.Value.Length > 0, Limit));
            Assert.Equal(notAllowed, t.PopupTxtNotice.Value);
            Assert.False(t.BtnNicknamechange.Interactable);
        }
        // A case variant of a held name is that name.
        Type(w, t, "HARBOUR");
        w.Click(t.BtnNicknameCheck!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.PopupTxtNotice.Value.Length > 0, Limit));
        Assert.Equal(duplicate, t.PopupTxtNotice.Value);

        // The change itself tells the two apart too.
        Type(w, t, "Harb\u043Eur");
        // Called without a check, so the change request must itself report a forbidden name and
        // not a duplicate one.
        var change = t.NicknameChange();
        Assert.True(w.UntilAnswered(() => change.IsCompleted, Limit));
        Assert.Equal(notAllowed, t.PopupTxtNotice.Value);
        Assert.Equal("seaman", s.Info(token).GetProperty("nickname").GetString());
        Assert.False(ServerConnect.OpenPopup);
    }

    [Fact]
    public void TheNameFieldTakesAsManyCharactersAsTheServerAndALongNameStaysOnOneLine()
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, token, _) = Open(w, s, 0);
        // Client and server each have their own constant. If one is changed alone, this line
        // fails.
        Assert.Equal(SeaSweep.Server.Core.Nicknames.MaxLength, NicknameRequests.MaxLength);
        Assert.Equal(NicknameRequests.MaxLength, t.PopupInputField!.CharacterLimit);
        t.OpenNicknamePopup();
        var longest = new string('바', NicknameRequests.MaxLength);
        Type(w, t, longest);
        var typed = t.PopupInputField.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.False(typed.Wrap);
        // Counts each character as one font size wide, so the longest name needs FontSize times
        // MaxLength within the width of the text box. With Wrap off, a longer line would run past
        // it.
        Assert.True(typed.FontSize * NicknameRequests.MaxLength <= typed.Size.X, $"{typed.FontSize} x {NicknameRequests.MaxLength} in {typed.Size.X}");
        w.Click(t.BtnNicknameCheck!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.BtnNicknamechange!.Interactable, Limit));
        Assert.Equal(NicknameRequests.GoodColour, t.PopupTxtNotice!.Color);
        w.Click(t.BtnNicknamechange!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => !t.PopupNicknameChange!.ActiveSelf, Limit));
        Assert.Equal(longest, s.Info(token).GetProperty("nickname").GetString());
    }
}
