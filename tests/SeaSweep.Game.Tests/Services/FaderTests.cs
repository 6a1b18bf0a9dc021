using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

public class FaderTests
{
    private static (Fader fader, CanvasGroup group) Make(GameWorld w, float alpha, bool flags, float duration)
    {
        var go = new GameObject("Group");
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        group.interactable = flags;
        group.blocksRaycasts = flags;
        var fader = go.AddComponent<Fader>(f => f.duration = duration);
        w.Frames(1);
        return (fader, group);
    }

    [Fact]
    public void Fading_out_from_0_6_reaches_0_after_half_a_second_and_only_then_drops_the_flags()
    {
        using var w = new GameWorld();
        var (fader, group) = Make(w, 0.6f, true, 0.5f);
        fader.FadeOut();
        w.Seconds(0.25f);
        Assert.InRange(group.alpha, 0.25f, 0.35f);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);
        w.Seconds(0.25f);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);
    }

    [Fact]
    public void Fading_in_ends_at_full_opacity_taking_touches()
    {
        using var w = new GameWorld();
        var (fader, group) = Make(w, 0f, false, 0.5f);
        fader.FadeIn();
        w.Seconds(0.55f);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);
    }

    [Theory]
    [InlineData(true, 0.4f, true)]
    [InlineData(false, 0.4f, false)]
    public void A_fade_of_no_duration_changes_no_opacity_and_only_sets_the_flags(bool fadeIn, float alpha, bool flags)
    {
        using var w = new GameWorld();
        var (fader, group) = Make(w, alpha, !flags, 0f);
        if (fadeIn) fader.FadeIn(); else fader.FadeOut();
        w.Frames(1);
        Assert.Equal(alpha, group.alpha);
        Assert.Equal(flags, group.interactable);
        Assert.Equal(flags, group.blocksRaycasts);
    }
}
