using System.Collections;

namespace SeaSweep.Game.Screens;

/// <summary>The tutorial's popups: the loading cover over its first second, and its copies of the machine's two popups.</summary>
public sealed class TutorialPopUpControl : Component
{
    public const float CoverSeconds = 1f;

    [Needs] public GameObject FirstMachinePopup = null!;
    [Needs] public GameObject SecondMachinePopup = null!;
    [Needs] public GameObject LoadingPopup = null!;

    protected override void Start() => StartCoroutine(HideCover());

    private IEnumerator HideCover()
    {
        yield return new WaitForSeconds(CoverSeconds);
        LoadingPopup.SetActive(false);
    }

    public void OpenFirstMachinePopup()
    {
        if (FirstMachinePopup is { ActiveSelf: false }) FirstMachinePopup.SetActive(true);
    }

    /// <summary>Both copies away, once the tutorial has moved on from the machine.</summary>
    public void CloseMachinePopups()
    {
        FirstMachinePopup.SetActive(false);
        SecondMachinePopup.SetActive(false);
    }

    /// <summary>The result takes the place of the first popup, as it does at the real machine.</summary>
    public void OpenSecondMachinePopup()
    {
        if (SecondMachinePopup is not { ActiveSelf: false }) return;
        FirstMachinePopup.SetActive(false);
        SecondMachinePopup.SetActive(true);
    }
}
