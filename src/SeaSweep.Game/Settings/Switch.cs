using System.Collections;

namespace SeaSweep.Game.Settings;

/// <summary>A slide switch on a button: pressing flips it and slides the handle to the other end.</summary>
public sealed class Switch : Component
{
    /// <summary>How fast the handle travels, in switch lengths per second of smoothed frame time.</summary>
    public const float SlideSpeed = 10f;

    [Needs] public Image switchHandle = null!;
    public Sprite? switchOn;
    public Sprite? switchOff;
    public bool isOn;
    /// <summary>The handle's end positions along the track, in reference pixels, for the picture.</summary>
    public float handleOffX = -44f;
    public float handleOnX = 44f;

    private Button? button;
    private Slider? slider;

    public Slider? Slider => slider;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClickSwitchButton);
        slider = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Slider>() : null;
        if (slider != null)
        {
            slider.minValue = 0f;
            slider.maxValue = 1f;
            slider.value = isOn ? 1f : 0f;
            slider.interactable = false;
            slider.onValueChanged.AddListener(PlaceHandle);
        }
        PlaceHandle(isOn ? 1f : 0f);
        if (switchHandle != null) switchHandle.sprite = isOn ? switchOn : switchOff;
    }

    public void OnClickSwitchButton() => SlideTo(!isOn);

    /// <summary>
    /// Slides the handle to one end. A press while it is still sliding turns the same slide round,
    /// so the handle always ends where the switch's state says, however fast the presses come.
    /// </summary>
    public void SlideTo(bool on)
    {
        isOn = on;
        if (button != null) button.interactable = false;
        if (!sliding) StartCoroutine(Slide());
    }

    /// <summary>Puts the handle at one end at once (a page that opens shows the state it finds).</summary>
    public void Show(bool on)
    {
        isOn = on;
        if (slider != null) slider.value = on ? 1f : 0f;
        PlaceHandle(on ? 1f : 0f);
        if (switchHandle != null) switchHandle.sprite = on ? switchOn : switchOff;
    }

    private bool sliding;

    // A hidden page stops its routines: a slide cut short ends where the state says.
    protected override void OnDisable()
    {
        if (!sliding) return;
        sliding = false;
        Show(isOn);
        if (button != null) button.interactable = true;
    }

    private IEnumerator Slide()
    {
        sliding = true;
        while (slider != null && slider.value != End)
        {
            var step = Time.smoothDeltaTime * SlideSpeed;
            slider.value = End > slider.value ? Math.Min(End, slider.value + step) : Math.Max(End, slider.value - step);
            yield return null;
        }
        sliding = false;
        if (switchHandle != null) switchHandle.sprite = isOn ? switchOn : switchOff;
        yield return WaitForEndOfFrame.Instance;
        if (button != null && !sliding) button.interactable = true;
    }

    private float End => isOn ? 1f : 0f;

    private void PlaceHandle(float v)
    {
        if (switchHandle == null) return;
        var p = switchHandle.transform.localPosition;
        switchHandle.transform.localPosition = p with { X = handleOffX + (handleOnX - handleOffX) * v };
    }
}
