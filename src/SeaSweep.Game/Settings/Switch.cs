using System.Collections;

namespace SeaSweep.Game.Settings;

/// <summary>A slide switch on a button: pressing flips it and slides the handle to the other end.</summary>
public sealed class Switch : Component
{
    /// <summary>How fast the handle travels, in switch lengths per second of smoothed frame time.</summary>
    public const float SlideSpeed = 10f;

    public Image? switchHandle;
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

    public void OnClickSwitchButton()
    {
        isOn = !isOn;
        if (button != null) button.interactable = false;
        StartCoroutine(Slide());
    }

    private IEnumerator Slide()
    {
        var end = isOn ? 1f : 0f;
        var picture = isOn ? switchOn : switchOff;
        while (slider != null && slider.value != end)
        {
            var step = Time.smoothDeltaTime * SlideSpeed;
            slider.value = end > slider.value ? slider.value + step : slider.value - step;
            yield return null;
        }
        if (switchHandle != null) switchHandle.sprite = picture;
        yield return WaitForEndOfFrame.Instance;
        if (button != null) button.interactable = true;
    }

    private void PlaceHandle(float v)
    {
        if (switchHandle == null) return;
        var p = switchHandle.transform.localPosition;
        switchHandle.transform.localPosition = p with { X = handleOffX + (handleOnX - handleOffX) * v };
    }
}
