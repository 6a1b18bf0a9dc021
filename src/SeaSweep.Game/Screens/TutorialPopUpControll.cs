using System.Collections;

namespace SeaSweep.Game.Screens;

/// <summary>The tutorial's popups: the loading cover over its first second, and its copies of the machine's two popups.</summary>
public sealed class TutorialPopUpControll : Component
{
    public const float CoverSeconds = 1f;

    [Needs] public GameObject firstMachinePopup = null!;
    [Needs] public GameObject secondMachinePopup = null!;
    [Needs] public GameObject loadingPopup = null!;

    protected override void Start() => StartCoroutine(HideCover());

    private IEnumerator HideCover()
    {
        yield return new WaitForSeconds(CoverSeconds);
        loadingPopup.SetActive(false);
    }

    public void OpenFirstMachinePopup()
    {
        if (firstMachinePopup is { activeSelf: false }) firstMachinePopup.SetActive(true);
    }

    /// <summary>Both copies away, once the tutorial has moved on from the machine.</summary>
    public void CloseMachinePopups()
    {
        firstMachinePopup.SetActive(false);
        secondMachinePopup.SetActive(false);
    }

    /// <summary>The result takes the place of the first popup, as it does at the real machine.</summary>
    public void OpenSecondMachinePopup()
    {
        if (secondMachinePopup is not { activeSelf: false }) return;
        firstMachinePopup.SetActive(false);
        secondMachinePopup.SetActive(true);
    }
}
