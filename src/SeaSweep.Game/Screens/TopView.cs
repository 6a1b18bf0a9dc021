namespace SeaSweep.Game.Screens;

/// <summary>The top strip's button; pressing it does nothing by design.</summary>
public sealed class TopView : Component
{
    [Needs] public Button Button = null!;

    protected override void Start() => Button.OnClick.AddListener(() => { });
}
