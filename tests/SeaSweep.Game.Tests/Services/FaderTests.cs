/*
 * Checks that a Fader moves a CanvasGroup's opacity over its duration and sets the two touch flags
 * to match. Make builds the group and the fader on one object, and the tests then start a fade and
 * step game time, since opacity changes only as frames pass.
 */
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

public class FaderTests
{
    private static (Fader fader, CanvasGroup group) Make(GameWorld w, float alpha, bool flags, float duration)
    {
        var go = new GameObject("Group");
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.Interactable = flags;
        group.BlocksRaycasts = flags;
        var fader = go.AddComponent<Fader>(f => f.Duration = duration);
        w.Frames(1);
        return (fader, group);
    }

    [Fact]
    public void FadingOutFrom06Reaches0AfterHalfASecondAndOnlyThenDropsTheFlags()
    {
        using var w = new GameWorld();
        var (fader, group) = Make(w, 0.6f, true, 0.5f);
        fader.FadeOut();
        w.Seconds(0.25f);
        // Halfway from 0.6 to 0 is 0.3; the range leaves room for the frame the time falls on.
        Assert.InRange(group.Alpha, 0.25f, 0.35f);
        Assert.True(group.Interactable);
        Assert.True(group.BlocksRaycasts);
        w.Seconds(0.25f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void FadingInEndsAtFullOpacityTakingTouches()
    {
        using var w = new GameWorld();
        var (fader, group) = Make(w, 0f, false, 0.5f);
        fader.FadeIn();
        // The extra 0.05 seconds carries the fade past its end.
        w.Seconds(0.55f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.True(group.BlocksRaycasts);
    }

    [Theory]
    [InlineData(true, 0.4f, true)]
    [InlineData(false, 0.4f, false)]
    public void AFadeOfNoDurationChangesNoOpacityAndOnlySetsTheFlags(bool fadeIn, float alpha, bool flags)
    {
        using var w = new GameWorld();
        // The flags start as the opposite of the expected ones, so the test fails if the fade
        // leaves them alone.
        var (fader, group) = Make(w, alpha, !flags, 0f);
        if (fadeIn) fader.FadeIn(); else fader.FadeOut();
        w.Frames(1);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(flags, group.Interactable);
        Assert.Equal(flags, group.BlocksRaycasts);
    }
}
