using System.Collections;

namespace SeaSweep.Game.Settings;

/// <summary>A slide switch on a button: pressing flips it and slides the handle to the other end.</summary>
public sealed class Switch : Component
{
    /// <summary>How fast the handle travels, in switch lengths per second of smoothed frame time.</summary>
    public const float SlideSpeed = 10f;

    [Needs] public Image SwitchHandle = null!;
    public Sprite? SwitchOn;
    public Sprite? SwitchOff;
    public bool IsOn;
    /// <summary>The handle's end positions along the track, in reference pixels, for the picture.</summary>
    public float HandleOffX = -44f;
    public float HandleOnX = 44f;

    private Button? button;
    private Slider? slider;

    public Slider? Slider => slider;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClickSwitchButton);
        slider = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Slider>() : null;
        if (slider != null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.Value = IsOn ? 1f : 0f;
            slider.Interactable = false;
            slider.OnValueChanged.AddListener(PlaceHandle);
        }
        PlaceHandle(IsOn ? 1f : 0f);
        if (SwitchHandle != null) SwitchHandle.Sprite = IsOn ? SwitchOn : SwitchOff;
    }

    public void OnClickSwitchButton() => SlideTo(!IsOn);

    /// <summary>
    /// Slides the handle to one end. A press while it is still sliding turns the same slide round,
    /// so the handle always ends where the switch's state says, however fast the presses come.
    /// </summary>
    public void SlideTo(bool on)
    {
        IsOn = on;
        if (button != null) button.Interactable = false;
        if (!sliding) StartCoroutine(Slide());
    }

    /// <summary>Puts the handle at one end at once (a page that opens shows the state it finds).</summary>
    public void Show(bool on)
    {
        IsOn = on;
        if (slider != null) slider.Value = on ? 1f : 0f;
        PlaceHandle(on ? 1f : 0f);
        if (SwitchHandle != null) SwitchHandle.Sprite = on ? SwitchOn : SwitchOff;
    }

    private bool sliding;

    // A hidden page stops its routines: a slide cut short ends where the state says.
    protected override void OnDisable()
    {
        if (!sliding) return;
        sliding = false;
        Show(IsOn);
        if (button != null) button.Interactable = true;
    }

    private IEnumerator Slide()
    {
        sliding = true;
        while (slider != null && slider.Value != End)
        {
            var step = Time.SmoothDeltaTime * SlideSpeed;
            slider.Value = End > slider.Value ? Math.Min(End, slider.Value + step) : Math.Max(End, slider.Value - step);
            yield return null;
        }
        sliding = false;
        if (SwitchHandle != null) SwitchHandle.Sprite = IsOn ? SwitchOn : SwitchOff;
        yield return WaitForEndOfFrame.Instance;
        if (button != null && !sliding) button.Interactable = true;
    }

    private float End => IsOn ? 1f : 0f;

    private void PlaceHandle(float v)
    {
        if (SwitchHandle == null) return;
        var p = SwitchHandle.Transform.LocalPosition;
        SwitchHandle.Transform.LocalPosition = p with { X = HandleOffX + (HandleOnX - HandleOffX) * v };
    }
}
