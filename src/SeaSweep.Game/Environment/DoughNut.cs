using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Environment;

/// <summary>The floating ring toy: hides while the player looks at the sky and comes back after.</summary>
public sealed class DoughNut : Component
{
    public bool IsOn;
    /// <summary>The sky view it hides for.</summary>
    [Needs] public UiGame SkyView = null!;
    private UiGame? ui;

    protected override void Start()
    {
        ui = SkyView;
        ui.StartSkyView += Check;
        ui.EndSkyView += GetBack;
    }

    protected override void OnDestroy()
    {
        if (ui == null) return;
        ui.StartSkyView -= Check;
        ui.EndSkyView -= GetBack;
    }

    public void Check()
    {
        if (!GameObject.ActiveSelf) return;
        IsOn = true;
        GameObject.SetActive(false);
    }

    public void GetBack()
    {
        if (IsOn) GameObject.SetActive(true);
    }
}
