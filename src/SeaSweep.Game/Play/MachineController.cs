using System.Collections;
using SeaSweep.Game.Rules;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Play;

/// <summary>
/// The upcycling machine: empties its heaps one by one with sounds, opens its door and then
/// hands over to the result popup. The sequence lasts 3.2 s for a small hold, 4.0 s for a
/// middle one and 4.8 s for a full one (the heaps a hold shows are <see cref="Hold.HeapsFor"/>).
/// </summary>
public sealed class MachineController : Component
{
    public const string UpcyclingState = "machine_upcycling";
    public const string IdleState = "machine_idle";

    public Animator? ani;
    public int amountTrash;
    public GarbageInfo? garbageInfo;
    public GameObject?[] machine_trash = new GameObject?[3];
    public AudioSource? oneTime;
    public AudioSource? twoTime;
    public AudioSource? threeTime;
    public AudioSource? openingdoor;
    public AudioSource? complete;
    public bool isProcessing;
    public GameObject? stopTrash;

    protected override void Start()
    {
        ani ??= GetComponentInChildren<Animator>(includeInactive: true);
        garbageInfo ??= GameObject.FindObjectOfType<GarbageInfo>();
        if (garbageInfo != null) garbageInfo.OnSetTrashAmount += a => amountTrash = a;
    }

    public void ProcessMachine(Action? callback) => StartCoroutine(Sequence(callback));

    private static bool EffectsOn => !(SoundManager.Instance?.OffSfxSound ?? false);

    private static void Sound(AudioSource? source)
    {
        if (EffectsOn) source?.Play();
    }

    private void Hide(int heap)
    {
        if (heap < machine_trash.Length) machine_trash[heap]?.SetActive(false);
    }

    private IEnumerator Sequence(Action? callback)
    {
        var heaps = Hold.HeapsFor(amountTrash);
        stopTrash?.SetActive(false);
        isProcessing = true;
        if (EffectsOn) ani?.Play(UpcyclingState);
        if (heaps == 0)
        {
            yield return new WaitForSeconds(0.7f);
            yield return new WaitForSeconds(0.8f);
        }
        else if (heaps == 1)
        {
            yield return new WaitForSeconds(0.7f);
            Sound(oneTime);
            Hide(0);
            yield return new WaitForSeconds(0.8f);
        }
        else if (heaps == 2)
        {
            yield return new WaitForSeconds(0.7f);
            Hide(1);
            Sound(twoTime);
            yield return new WaitForSeconds(0.8f);
            Hide(0);
            yield return new WaitForSeconds(0.8f);
        }
        else if (heaps == 3)
        {
            yield return new WaitForSeconds(0.7f);
            Hide(2);
            Sound(threeTime);
            yield return new WaitForSeconds(0.8f);
            Hide(1);
            yield return new WaitForSeconds(0.8f);
            Hide(0);
            yield return new WaitForSeconds(0.8f);
        }
        yield return new WaitForSeconds(1.6f);
        Sound(openingdoor);
        ani?.Play(IdleState);
        yield return new WaitForSeconds(0.1f);
        Sound(complete);
        callback?.Invoke();
    }
}
