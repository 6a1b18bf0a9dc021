/*
 * Tracks one current state and moves it by rules. Each Update advances the state's clock, then
 * tries the rules in the order they were added; the first that passes goes through Play, so rules
 * change the state at most once per Update.
 */
namespace SeaSweep.Engine.Audio;

/// <summary>
/// Named states with bool, int, float and trigger parameters and rule-based transitions. The
/// game reads <see cref="CurrentState"/> and <see cref="StateTime"/> to pose its models.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    private readonly List<(string from, string to, Func<Animator, bool> when)> transitions = new();

    public string CurrentState { get; private set; } = "";
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;
    public event Action<string>? StateChanged;

    public void AddTransition(string from, string to, Func<Animator, bool> when) => transitions.Add((from, to, when));

    /// <summary>
    /// Playing the current state again restarts its clock and raises the event; listeners already
    /// see the new state.
    /// </summary>
    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0;
        StateChanged?.Invoke(state);
    }

    public bool IsInState(string state) => CurrentState == state;

    public void SetBool(string key, bool v) => bools[key] = v;
    public bool GetBool(string key) => bools.TryGetValue(key, out var v) && v;
    public void SetInteger(string key, int v) => ints[key] = v;
    public int GetInteger(string key) => ints.TryGetValue(key, out var v) ? v : 0;
    public void SetFloat(string key, float v) => floats[key] = v;
    public float GetFloat(string key) => floats.TryGetValue(key, out var v) ? v : 0f;
    /// <summary>
    /// Stays set across frames until taken or reset; setting it twice counts once.
    /// </summary>
    public void SetTrigger(string key) => triggers.Add(key);
    public void ResetTrigger(string key) => triggers.Remove(key);

    /// <summary>Consumes a set trigger; for transition rules.</summary>
    public bool TakeTrigger(string key) => triggers.Remove(key);

    protected internal override void Update()
    {
        StateTime += Time.DeltaTime * Speed;
        foreach (var (from, to, when) in transitions)
        {
            // The rule is called last, so a trigger it takes is not spent where from or to rules
            // the transition out. Excluding the current state stops a "*" rule restarting its
            // target every frame.
            if ((from == "*" || from == CurrentState) && to != CurrentState && when(this))
            {
                Play(to);
                break;
            }
        }
    }
}
