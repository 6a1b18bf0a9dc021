using SeaSweep.Game.Screens;
using System.Collections;
using SeaSweep.Game.Rules;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Play;

/// <summary>
/// The upcycling machine: empties its heaps one by one with sounds, opens its door and then
/// hands over to the result popup. The sequence lasts 3.2 s for a small hold, 4.0 s for a
/// middle one and 4.8 s for a full one (the heaps a hold shows are <see cref="Hold.HeapsFor"/>).
/// </summary>
public sealed class MachineController : Component, IUpcyclingMachine
{
    public const string UpcyclingState = "machine_upcycling";
    public const string IdleState = "machine_idle";

    // What the machine needs, given by the scene builder through Attach; a build that lacks one stops.
    [Needs] private Animator animator = null!;
    [Needs] private GarbageInfo hold = null!;
    [Needs] private GameObject[] heaps = new GameObject[3];
    [Needs] private MachineSounds sounds = null!;
    [Needs] private GameObject tapArea = null!;

    public int AmountTrash;
    public bool IsProcessing { get; set; }

    /// <summary>The machine model's animator (door and run states).</summary>
    public Animator Ani => animator;
    public GarbageInfo GarbageInfo => hold;
    /// <summary>The small, middle and full heap shown in the machine.</summary>
    public IReadOnlyList<GameObject> MachineTrash => heaps;
    /// <summary>The tap area over the machine, hidden while it runs.</summary>
    public GameObject StopTrash => tapArea;
    public MachineSounds Sounds => sounds;

    /// <summary>Hands the machine everything it works with.</summary>
    /// <param name="heaps">the small, middle and full heap, in that order.</param>
    /// <param name="tapArea">the control over the machine that opens its popup; it goes while the machine runs.</param>
    public void Attach(Animator animator, GarbageInfo hold, GameObject[] heaps, MachineSounds sounds, GameObject tapArea)
    {
        if (heaps.Length != 3) throw new ArgumentException("the machine shows three heaps", nameof(heaps));
        this.animator = animator;
        this.hold = hold;
        this.heaps = heaps;
        this.sounds = sounds;
        this.tapArea = tapArea;
    }

    protected override void Start()
    {
        GarbageInfo.OnSetTrashAmount += a => AmountTrash = a;
    }

    public void ProcessMachine(Action? callback) => StartCoroutine(Sequence(callback));

    private static bool EffectsOn => !(SoundManager.Instance?.OffSfxSound ?? false);

    private static void Sound(AudioSource source)
    {
        if (EffectsOn) source.Play();
    }

    private void Hide(int heap) => heaps[heap].SetActive(false);

    private IEnumerator Sequence(Action? callback)
    {
        var heaps = Hold.HeapsFor(AmountTrash);
        StopTrash.SetActive(false);
        IsProcessing = true;
        if (EffectsOn) Ani.Play(UpcyclingState);
        if (heaps == 0)
        {
            yield return new WaitForSeconds(0.7f);
            yield return new WaitForSeconds(0.8f);
        }
        else if (heaps == 1)
        {
            yield return new WaitForSeconds(0.7f);
            Sound(sounds.RunSmall);
            Hide(0);
            yield return new WaitForSeconds(0.8f);
        }
        else if (heaps == 2)
        {
            yield return new WaitForSeconds(0.7f);
            Hide(1);
            Sound(sounds.RunMiddle);
            yield return new WaitForSeconds(0.8f);
            Hide(0);
            yield return new WaitForSeconds(0.8f);
        }
        else if (heaps == 3)
        {
            yield return new WaitForSeconds(0.7f);
            Hide(2);
            Sound(sounds.RunFull);
            yield return new WaitForSeconds(0.8f);
            Hide(1);
            yield return new WaitForSeconds(0.8f);
            Hide(0);
            yield return new WaitForSeconds(0.8f);
        }
        yield return new WaitForSeconds(1.6f);
        Sound(sounds.Door);
        Ani.Play(IdleState);
        yield return new WaitForSeconds(0.1f);
        Sound(sounds.Done);
        callback?.Invoke();
    }
}

/// <summary>The machine's sounds: a run for each size of hold, the door and the finish.</summary>
public sealed record MachineSounds(AudioSource RunSmall, AudioSource RunMiddle, AudioSource RunFull, AudioSource Door, AudioSource Done);
