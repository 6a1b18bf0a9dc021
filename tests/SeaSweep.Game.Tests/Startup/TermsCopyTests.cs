using SeaSweep.Game.Data;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

public class TermsCopyTests
{
    [Fact]
    public void The_terms_show_one_copy_in_the_chosen_language_also_after_a_change()
    {
        using var w = new GameWorld();
        var lang = new GameObject("LangManager").AddComponent<LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(0);
        var kor = new GameObject("KorTerms");
        var usa = new GameObject("USATerms");
        kor.SetActive(false);
        usa.SetActive(false);
        new GameObject("Terms").AddComponent<LoginPopUp>(p => { p.korTermsTxtPopUp = kor; p.USATermsTxtPopUp = usa; });
        w.Frames(1);
        Assert.True(kor.activeSelf);
        Assert.False(usa.activeSelf);
        lang.SetLangIndex(1);
        Assert.False(kor.activeSelf);
        Assert.True(usa.activeSelf);
        lang.SetLangIndex(0);
        Assert.True(kor.activeSelf);
        Assert.False(usa.activeSelf);
    }
}
