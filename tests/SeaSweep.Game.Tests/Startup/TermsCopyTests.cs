/*
 * Checks that the terms popup shows either the Korean or the USA text, never both, first when it
 * starts and then after each language change made through LangManager.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Tests.Startup;

public class TermsCopyTests
{
    [Fact]
    public void TheTermsShowOneCopyInTheChosenLanguageAlsoAfterAChange()
    {
        using var w = new GameWorld();
        var lang = new GameObject("LangManager").AddComponent<LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        lang.SetLangIndex(0);
        var kor = new GameObject("KorTerms");
        var usa = new GameObject("USATerms");
        // Both copies start hidden, so the one found active after the first frame must have been
        // switched on by the popup.
        kor.SetActive(false);
        usa.SetActive(false);
        new GameObject("Terms").AddComponent<LoginPopUp>(p => { p.KorTermsTxtPopUp = kor; p.USATermsTxtPopUp = usa; });
        w.Frames(1);
        Assert.True(kor.ActiveSelf);
        Assert.False(usa.ActiveSelf);
        lang.SetLangIndex(1);
        Assert.False(kor.ActiveSelf);
        Assert.True(usa.ActiveSelf);
        lang.SetLangIndex(0);
        Assert.True(kor.ActiveSelf);
        Assert.False(usa.ActiveSelf);
    }
}
