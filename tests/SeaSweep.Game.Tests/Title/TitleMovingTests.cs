using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Startup;

namespace SeaSweep.Game.Tests.Title;

public sealed class TitleMovingTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>The title scene for a signed-in player; the language manager as the login scene leaves it.</summary>
    private static (TitleMoving title, string token, string userNo) Open(GameWorld w, LiveServer s, int lang = 0)
    {
        Url.Name.baseUrl = s.baseUrl;
        GameLinks.langTableUrl = "http://127.0.0.1:9/none";
        var token = s.SignIn("title-player", "seaman");
        ServerConnect.AccessToken = token;
        LiveWait(w, CollectionManager.Instance.GetUserInfo());
        PlayerPrefs.SetInt(LangManager.PrefKey, lang);
        new GameObject("LangManager").AddComponent<LangManager>(m => m.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        w.Load("Title");
        var title = GameObject.FindObjectOfType<TitleMoving>()!;
        var done = 0;
        title.completeLogin += () => done++;
        title.gameObject.AddComponent<Counter>(c => c.read = () => done);
        // The language report of the manager's start settles first.
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, Limit));
        return (title, token, UserInfo.Instance.user_no!);
    }

    private sealed class Counter : Component { public Func<int> read = () => 0; }
    private static int Completed(TitleMoving t) => t.GetComponent<Counter>()!.read();

    private static void LiveWait(GameWorld w, Task task)
    {
        Assert.True(w.UntilAnswered(() => task.IsCompleted, Limit));
        task.GetAwaiter().GetResult();
    }

    private static Vector2 Centre(Widget widget)
    {
        var r = widget.ScreenRect()!.Value;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    private static Vector2 NextOf(TitleMoving t, int page) => Centre(t.imgs[page].transform.parent!.gameObject.GetComponent<Image>()!);

    [Fact]
    public void A_gauge_fills_in_two_seconds_of_holding_and_keeps_its_fill_when_released()
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, _, _) = Open(w, s);
        var next = NextOf(t, 0);
        w.Press(next);
        w.Seconds(89 / 60f);
        w.Release(next);
        Assert.InRange(t.imgs[0].fillAmount, 0.75f - 1e-4f, 0.75f + 1e-4f);
        w.Seconds(1);
        Assert.InRange(t.imgs[0].fillAmount, 0.75f - 1e-4f, 0.75f + 1e-4f);
        Assert.True(t.titles[0].activeSelf);

        w.Press(next);
        w.Seconds(29 / 60f);
        Assert.True(t.titles[0].activeSelf);
        w.Frames(1);
        Assert.False(t.titles[0].activeSelf);
        Assert.Equal(1f, t.imgs[0].fillAmount);
        w.Release(next);
        Assert.Equal(0f, t.imgs[1].fillAmount);
    }

    [Theory]
    [InlineData(false, 0L)]
    [InlineData(true, 1L)]
    public void The_last_gauge_sends_the_consent_once_and_hands_over(bool checkedBox, long stored)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, _, userNo) = Open(w, s);
        for (var page = 0; page < 3; page++)
        {
            // The check box is on the last page.
            if (page == 2 && checkedBox) w.Click(t.checkSwitch!.GetComponent<Image>()!);
            if (page == 2) Assert.Equal(checkedBox, t.check!.gameObject.activeSelf);
            var next = NextOf(t, page);
            w.Press(next);
            w.Seconds(2.05f);
            w.Release(next);
        }
        Assert.Equal(1, Completed(t));
        Assert.True(w.UntilAnswered(() => UserInfo.Instance.message_consent == (int)stored && ServerConnect.InFlight == 0, Limit));
        Assert.Equal(stored, s.Stored(userNo, "message_consent"));
        w.Frames(30);
        Assert.Equal(1, Completed(t));
    }

    private static void Type(GameWorld w, TitleMoving t, string text)
    {
        t.popupInputField!.text = text;
        w.Frames(1);
    }

    [Theory]
    [InlineData(0, "2자 이상 닉네임으로 설정해주세요.")]
    [InlineData(1, "Please set a nickname with 2 or more characters.")]
    public void A_one_character_nickname_is_refused_here_without_asking_the_server(int lang, string notice)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, _, _) = Open(w, s, lang);
        t.OpenNicknamePopup();
        Assert.Equal("seaman", t.popupInputField!.text);
        Type(w, t, "김");
        w.Click(t.btnNicknameCheck!.GetComponent<Image>()!);
        Assert.Equal(0, ServerConnect.InFlight);
        Assert.Equal(notice, t.popupTxtNotice!.text);
        Assert.False(t.btnNicknamechange!.interactable);
    }

    [Theory]
    [InlineData(0, "사용가능한 닉네임입니다.", "중복된 닉네임입니다.")]
    [InlineData(1, "Available nickname.", "Duplicate nickname.")]
    public void The_server_check_enables_the_change_until_the_next_edit_and_a_taken_name_is_refused(int lang, string free, string taken)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var other = s.SignIn("someone-else", "고래친구");
        _ = other;
        var (t, token, _) = Open(w, s, lang);
        t.OpenNicknamePopup();

        Type(w, t, "바다청소부");
        w.Click(t.btnNicknameCheck!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.popupTxtNotice!.text.Length > 0, Limit));
        Assert.Equal(free, t.popupTxtNotice!.text);
        Assert.True(t.btnNicknamechange!.interactable);

        Type(w, t, "바다청소");
        Assert.False(t.btnNicknamechange.interactable);
        Assert.Equal("", t.popupTxtNotice.text);

        Type(w, t, "고래친구");
        w.Click(t.btnNicknameCheck.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.popupTxtNotice.text.Length > 0, Limit));
        Assert.Equal(taken, t.popupTxtNotice.text);
        Assert.False(t.btnNicknamechange.interactable);

        Type(w, t, "바다청소부");
        w.Click(t.btnNicknameCheck.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.btnNicknamechange.interactable, Limit));
        w.Click(t.btnNicknamechange.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => !t.popupNicknameChange!.activeSelf, Limit));
        Assert.Equal("바다청소부", UserInfo.Instance.nickname);
        Assert.Equal("", t.popupTxtNotice.text);
        Assert.Equal("바다청소부", s.Info(token).GetProperty("nickname").GetString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_change_the_server_refuses_shows_the_calm_notice_and_keeps_the_popup(int lang)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        s.SignIn("first-comer", "등대지기");
        var (t, token, _) = Open(w, s, lang);
        t.OpenNicknamePopup();
        Type(w, t, "등대지기");
        // Pressed as if a check had let it through: the server refuses the taken name.
        var change = t.NicknameChange();
        Assert.True(w.UntilAnswered(() => change.IsCompleted, Limit));
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Text(LangKey.NicknameDuplicate, lang), t.popupTxtNotice!.text);
        Assert.True(t.popupNicknameChange!.activeSelf);
        Assert.False(t.btnNicknamechange!.interactable);
        Assert.Equal("seaman", s.Info(token).GetProperty("nickname").GetString());
        Assert.False(ServerConnect.openPopup);
    }

    [Theory]
    [InlineData(0, "사용할 수 없는 닉네임입니다.", "중복된 닉네임입니다.", "먼저 중복 확인을 눌러 주세요.")]
    [InlineData(1, "This nickname is not allowed.", "Duplicate nickname.", "Press Check first to see if the name is free.")]
    public void A_name_the_rules_refuse_is_not_allowed_a_look_alike_is_a_duplicate_and_use_before_check_says_why(
        int lang, string notAllowed, string duplicate, string checkFirst)
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        s.SignIn("someone-else", "Harbour");
        var (t, token, _) = Open(w, s, lang);
        t.OpenNicknamePopup();

        w.Click(t.btnNicknamechange!.GetComponent<Image>()!);
        Assert.Equal(checkFirst, t.popupTxtNotice!.text);
        Assert.Equal(NicknameRequests.ProblemColour, t.popupTxtNotice.color);
        Assert.Equal(0, ServerConnect.InFlight);
        // A change of language says the notice again in the new one, and back.
        var manager = LangManager.GetInstance!;
        manager.SetLangIndex(1 - lang);
        Assert.Equal(SeaSweep.Game.Settings.ShippedLang.Text(LangKey.NicknameCheckFirst, 1 - lang), t.popupTxtNotice.text);
        manager.SetLangIndex(lang);
        Assert.Equal(checkFirst, t.popupTxtNotice.text);
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, Limit));

        // Spaces only, and Latin with a Cyrillic letter in it: not allowed, whatever anyone holds.
        foreach (var name in new[] { "    ", "Harb\u043Eur" })
        {
            Type(w, t, name);
            w.Click(t.btnNicknameCheck!.GetComponent<Image>()!);
            Assert.True(w.UntilAnswered(() => t.popupTxtNotice.text.Length > 0, Limit));
            Assert.Equal(notAllowed, t.popupTxtNotice.text);
            Assert.False(t.btnNicknamechange.interactable);
        }
        // A case variant of a held name is that name.
        Type(w, t, "HARBOUR");
        w.Click(t.btnNicknameCheck!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.popupTxtNotice.text.Length > 0, Limit));
        Assert.Equal(duplicate, t.popupTxtNotice.text);

        // The change itself tells the two apart too.
        Type(w, t, "Harb\u043Eur");
        var change = t.NicknameChange();
        Assert.True(w.UntilAnswered(() => change.IsCompleted, Limit));
        Assert.Equal(notAllowed, t.popupTxtNotice.text);
        Assert.Equal("seaman", s.Info(token).GetProperty("nickname").GetString());
        Assert.False(ServerConnect.openPopup);
    }

    [Fact]
    public void The_name_field_takes_as_many_characters_as_the_server_and_a_long_name_stays_on_one_line()
    {
        using var s = new LiveServer();
        using var w = new GameWorld();
        var (t, token, _) = Open(w, s, 0);
        Assert.Equal(SeaSweep.Server.Core.Nicknames.MaxLength, NicknameRequests.MaxLength);
        Assert.Equal(NicknameRequests.MaxLength, t.popupInputField!.characterLimit);
        t.OpenNicknamePopup();
        var longest = new string('바', NicknameRequests.MaxLength);
        Type(w, t, longest);
        var typed = t.popupInputField.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        Assert.False(typed.wrap);
        Assert.True(typed.fontSize * NicknameRequests.MaxLength <= typed.size.X, $"{typed.fontSize} x {NicknameRequests.MaxLength} in {typed.size.X}");
        w.Click(t.btnNicknameCheck!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => t.btnNicknamechange!.interactable, Limit));
        Assert.Equal(NicknameRequests.GoodColour, t.popupTxtNotice!.color);
        w.Click(t.btnNicknamechange!.GetComponent<Image>()!);
        Assert.True(w.UntilAnswered(() => !t.popupNicknameChange!.activeSelf, Limit));
        Assert.Equal(longest, s.Info(token).GetProperty("nickname").GetString());
    }
}
