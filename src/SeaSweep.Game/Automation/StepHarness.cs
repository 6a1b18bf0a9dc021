using System.Diagnostics;
using System.Numerics;

namespace SeaSweep.Game.Automation;

/// <summary>
/// A script of steps played against a running game, one frame at a time: do something, wait
/// some game seconds, wait until a condition holds, wait for a screen, press, hold or drag the
/// pointer, take a picture. The autoplay bot, the screen tour and the game tests all play
/// their scripts here, so they move the game exactly as a person would, through the pointer.
///
/// Waiting for a server answer (<see cref="UntilAnswered"/>) runs frames of zero length: the
/// main-thread continuations are pumped and scenes finish loading, but game time stands still,
/// so what a script sees at a given game time never depends on how fast the machine or the
/// server is. Such a wait is bounded in real time instead.
/// </summary>
public sealed class StepHarness
{
    /// <summary>The longest a script waits, in real time, for the server to answer.</summary>
    public const float AnswerSeconds = 30f;
    /// <summary>The longest a script waits, in game time, for a screen to come up.</summary>
    public const float ScreenSeconds = 15f;
    /// <summary>Frames the picture waits after a language change, so every text has been re-set and drawn.</summary>
    public const int LanguageSettleFrames = 2;

    private enum Kind { Action, Plan, Pointer, Key, Wait, Until, Answer, Picture }

    private sealed class Step
    {
        public Kind Kind;
        public string What = "";
        public Action? Action;
        public Action<StepHarness>? Plan;
        public Vector2? At;
        public Key Key;
        public bool Held;
        public float Seconds;
        public Func<bool>? Until;
        public bool Required;
        public float StartedAt = -1;
        public Stopwatch? Clock;
        public int Frames;
        public string PictureFolder = "";
    }

    private readonly List<Step> steps = new();
    // The last frame asked for nothing: the script had run out (or failed) before it.
    private bool idle;
    private int insertAt = -1;
    private float elapsed;
    private Key? keyDue;

    /// <summary>Where the pointer is and whether it is pressed; written to the input before every frame.</summary>
    public Vector2 Pointer { get; private set; }
    public bool Held { get; private set; }

    /// <summary>Called when the script has run out, to plan what comes next (the bot); nothing more to do when it adds no step.</summary>
    private Action<StepHarness>? planner;

    /// <summary>
    /// Sets the one planner of this script. A script has one author of what comes next, so a
    /// second planner is a mistake, not an addition: it throws.
    /// </summary>
    public void PlanWith(Action<StepHarness> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (planner != null) throw new InvalidOperationException("the script already has a planner");
        planner = next;
    }

    /// <summary>What the current part of the script is for (a tour stop, say); failures are reported under it.</summary>
    public string Section = "";

    /// <summary>Set when a required step could not be done: the section and the step. The script stops there.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// The languages each picture is taken in (index, folder); none takes a single picture in the
    /// language showing. The language shown before is restored after each picture.
    /// </summary>
    public IReadOnlyList<(int index, string folder)>? PictureLanguages;

    /// <summary>The picture to write after this frame is drawn (a path below the picture folder, without ".png").</summary>
    public string? PictureDue { get; private set; }

    /// <summary>Pictures taken, in order: (name, language folder or "", the path written under the folder).</summary>
    public List<(string name, string language, string file)> Pictures { get; } = new();

    /// <summary>Progress lines (one per step that has a description) go here.</summary>
    public event Action<string>? LineLogged;

    /// <summary>Writes a progress line to whoever listens.</summary>
    public void Log(string line) => LineLogged?.Invoke(line);

    /// <summary>Game seconds the script has run.</summary>
    public float Time => elapsed;

    /// <summary>True when every step is done and the planner has nothing more.</summary>
    public bool Done => steps.Count == 0 && Failure == null && planner == null;
    public bool Finished => Failure != null || (steps.Count == 0 && planner == null);

    private StepHarness Add(Step s)
    {
        if (insertAt >= 0) steps.Insert(insertAt++, s);
        else steps.Add(s);
        return this;
    }

    // ---------- building the script ----------

    /// <summary>Runs the action at once, without a frame.</summary>
    public StepHarness Do(string what, Action action) => Add(new Step { Kind = Kind.Action, What = what, Action = action });

    /// <summary>Plans more steps when this point is reached (they run before whatever follows).</summary>
    public StepHarness Then(Action<StepHarness> plan) => Add(new Step { Kind = Kind.Plan, Plan = plan });

    /// <summary>Lets this many game seconds pass.</summary>
    public StepHarness Wait(float seconds) => Add(new Step { Kind = Kind.Wait, Seconds = seconds });

    /// <summary>One frame with the pointer at a point, pressed or not.</summary>
    public StepHarness PointerFrame(Vector2 at, bool down) => Add(new Step { Kind = Kind.Pointer, At = at, Held = down });

    /// <summary>One frame in which a key is tapped (pressed and let go), as a player taps Escape.</summary>
    public StepHarness Tap(string what, Key key) => Add(new Step { Kind = Kind.Key, What = what, Key = key });

    /// <summary>
    /// Runs frames until the condition holds. After <paramref name="seconds"/> of game time a
    /// required wait fails the script; one that is not required just goes on.
    /// </summary>
    public StepHarness Until(string what, Func<bool> condition, float seconds = 10f, bool required = true) =>
        Add(new Step { Kind = Kind.Until, What = what, Until = condition, Seconds = seconds, Required = required });

    /// <summary>
    /// Waits for something the server's answer brings: frames of zero length pump the main
    /// thread until the condition holds, bounded by <paramref name="seconds"/> of real time.
    /// </summary>
    public StepHarness UntilAnswered(string what, Func<bool> condition, float seconds = AnswerSeconds, bool required = true) =>
        Add(new Step { Kind = Kind.Answer, What = what, Until = condition, Seconds = seconds, Required = required });

    /// <summary>Waits until the named scene is the one loaded.</summary>
    public StepHarness Screen(string scene, float seconds = ScreenSeconds) =>
        UntilAnswered("the " + scene + " screen", () => Runtime.Current.Scenes.ActiveScene == scene && !Runtime.Current.Scenes.IsLoading, seconds);

    /// <summary>Presses and lets go at the middle of the control the function finds when this step is reached.</summary>
    public StepHarness Click(string what, Func<Component?> control, bool required = true) =>
        Then(h => { if (!h.TryClick(control()) && required) h.Fail("press " + what + ": it is not on screen or not pressable"); });

    /// <summary>Presses the control, keeps it held until the condition holds, then lets go.</summary>
    public StepHarness Hold(string what, Func<Component?> control, Func<bool> until, float seconds = 10f, bool required = true) =>
        Then(h => { if (!h.TryHold(control(), until, seconds, required, what) && required) h.Fail("hold " + what + ": it is not on screen"); });

    /// <summary>A press at one point, a drag over some frames to another, and the release there.</summary>
    public StepHarness Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerFrame(from, false);
        PointerFrame(from, true);
        for (var i = 1; i <= frames; i++) PointerFrame(Vector2.Lerp(from, to, i / (float)frames), true);
        return PointerFrame(to, false);
    }

    /// <summary>Takes a picture of the screen as it is now, in each of <see cref="PictureLanguages"/>.</summary>
    public StepHarness Picture(string name) => Then(h => h.PlanPicture(name));

    private void PlanPicture(string name)
    {
        var langs = PictureLanguages;
        if (langs == null || langs.Count == 0)
        {
            Add(new Step { Kind = Kind.Picture, What = name });
            return;
        }
        var before = Settings.Lang.CurrentIndex;
        foreach (var (index, folder) in langs)
        {
            Do("", () => SetLanguage(index));
            // What the switch asks of the server (the language report, texts in the new language) lands first.
            UntilAnswered("the answers to the language switch", () => Net.ServerConnect.Channel.InFlight == 0 && Runtime.Current.MainThread.Pending == 0, required: false);
            for (var i = 0; i < LanguageSettleFrames; i++) Wait(0);
            Add(new Step { Kind = Kind.Picture, What = name, PictureFolder = folder });
        }
        Do("", () => SetLanguage(before));
    }

    private static void SetLanguage(int index)
    {
        if (Settings.LangManager.GetInstance is { } lang && lang.CurLangIndex != index) lang.SetLangIndex(index);
    }

    /// <summary>Queues a press and release on the control now; false (and nothing queued) when it is not pressable on screen.</summary>
    public bool TryClick(Component? control)
    {
        ScrollIntoView(control);
        if (CentreOf(control) is not { } c) return false;
        PointerFrame(c, false);
        PointerFrame(c, true);
        PointerFrame(c, false);
        return true;
    }

    /// <summary>Queues a press held until the condition (or the limit), then the release; false when the control is not on screen.</summary>
    public bool TryHold(Component? control, Func<bool> until, float seconds, bool required = false, string what = "")
    {
        if (CentreOf(control) is not { } c) return false;
        PointerFrame(c, false);
        Add(new Step { Kind = Kind.Until, At = c, Held = true, Until = until, Seconds = seconds, Required = required, What = what });
        PointerFrame(c, false);
        return true;
    }

    /// <summary>
    /// A control in a scroll view that lies (partly) outside the view is scrolled into it first, as a
    /// player scrolls a list to reach the entry they want.
    /// </summary>
    private static void ScrollIntoView(Component? control)
    {
        if (control is not { GameObject.ActiveInHierarchy: true }) return;
        var widget = control as Widget ?? control.GameObject.GetComponent<Widget>();
        if (widget?.ScreenRect() is not { } r) return;
        for (var t = control.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not { Vertical: true } scroll || t.GameObject.GetComponent<Widget>() is not { } view) continue;
            var scale = view.PixelScale();
            if (view.ScreenRect() is not { } v || scale <= 0) return;
            // Picture pixels count from the bottom; scrolling on moves the content up.
            var below = v.Y - r.Y;
            var above = r.Y + r.Height - (v.Y + v.Height);
            if (below > 0) scroll.ScrollBy((below + ScrollMargin) / scale);
            else if (above > 0) scroll.ScrollBy(-(above + ScrollMargin) / scale);
            return;
        }
    }

    /// <summary>Screen pixels left between a control scrolled into view and the view's edge.</summary>
    private const float ScrollMargin = 8f;

    /// <summary>The middle of the control's rectangle on the screen, when it shows and (for a button) can be pressed.</summary>
    public static Vector2? CentreOf(Component? control)
    {
        if (control is not { GameObject: { ActiveInHierarchy: true, IsDestroyed: false } go }) return null;
        if (control is Button { Interactable: false }) return null;
        var widget = control as Widget ?? go.GetComponent<Widget>();
        if (widget?.ScreenRect() is not { } r || r.Width <= 0 || r.Height <= 0) return null;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Stops the script: the failure names the section and what could not be done.</summary>
    public void Fail(string what)
    {
        Failure ??= Section.Length > 0 ? Section + ": " + what : what;
        steps.Clear();
        planner = null;
        LineLogged?.Invoke("failed: " + Failure);
    }

    // ---------- playing it ----------

    /// <summary>
    /// Moves the script on by one frame and writes the pointer; returns the frame's length to step
    /// the engine with (zero while an answer is awaited).
    /// </summary>
    public float BeforeFrame(Runtime runtime, float dt)
    {
        idle = false;
        var length = Advance(dt);
        runtime.Input.SetMouse(Pointer, Held);
        if (keyDue is { } key)
        {
            runtime.Input.PressKey(key);
            runtime.Input.ReleaseKey(key);
            keyDue = null;
        }
        if (!idle) elapsed += length;
        return length;
    }

    private float Advance(float dt)
    {
        var planned = false;
        while (Failure == null)
        {
            if (steps.Count == 0)
            {
                if (planner == null || planned) { idle = true; return dt; }
                planned = true;
                insertAt = 0;
                try { planner(this); }
                finally { insertAt = -1; }
                if (steps.Count == 0) { idle = true; return dt; }
                continue;
            }
            var s = steps[0];
            switch (s.Kind)
            {
                case Kind.Action:
                    steps.RemoveAt(0);
                    if (s.What.Length > 0) LineLogged?.Invoke(s.What);
                    s.Action!();
                    continue;
                case Kind.Plan:
                    steps.RemoveAt(0);
                    insertAt = 0;
                    try { s.Plan!(this); }
                    finally { insertAt = -1; }
                    continue;
                case Kind.Pointer:
                    steps.RemoveAt(0);
                    if (s.At is { } a) Pointer = a;
                    Held = s.Held;
                    return dt;
                case Kind.Key:
                    steps.RemoveAt(0);
                    if (s.What.Length > 0) LineLogged?.Invoke(s.What);
                    keyDue = s.Key;
                    return dt;
                case Kind.Picture:
                    steps.RemoveAt(0);
                    PictureDue = s.PictureFolder.Length > 0 ? s.PictureFolder + "/" + s.What : s.What;
                    Pictures.Add((s.What, s.PictureFolder, PictureDue + ".png"));
                    LineLogged?.Invoke("picture " + PictureDue);
                    return dt;
                case Kind.Wait:
                    if (s.StartedAt < 0) s.StartedAt = elapsed;
                    // At least one frame, so a wait of zero seconds lets one frame run.
                    if (s.Frames > 0 && elapsed - s.StartedAt >= s.Seconds - 1e-5f)
                    {
                        steps.RemoveAt(0);
                        continue;
                    }
                    s.Frames++;
                    return dt;
                case Kind.Until:
                    if (s.StartedAt < 0)
                    {
                        s.StartedAt = elapsed;
                        if (s.What.Length > 0) LineLogged?.Invoke("until " + s.What);
                        if (s.At is { } p) { Pointer = p; Held = s.Held; }
                    }
                    if (s.Until!()) { steps.RemoveAt(0); continue; }
                    if (elapsed - s.StartedAt >= s.Seconds)
                    {
                        steps.RemoveAt(0);
                        if (s.Required) { Fail(s.What + " did not happen within " + s.Seconds + " s"); return dt; }
                        continue;
                    }
                    return dt;
                case Kind.Answer:
                    if (s.Clock == null)
                    {
                        // Real time on purpose: an answer is the server's, which game time does not move.
#pragma warning disable RS0030
                        s.Clock = Stopwatch.StartNew();
#pragma warning restore RS0030
                        if (s.What.Length > 0) LineLogged?.Invoke("until " + s.What);
                    }
                    if (s.Until!()) { steps.RemoveAt(0); continue; }
                    if (s.Clock.Elapsed.TotalSeconds >= s.Seconds)
                    {
                        steps.RemoveAt(0);
                        if (s.Required) { Fail(s.What + ": no answer within " + s.Seconds + " s"); return dt; }
                        continue;
                    }
                    return 0f;
            }
        }
        return dt;
    }

    /// <summary>The host has drawn the frame and written (or not) the picture that was due.</summary>
    public void PictureTaken(bool written = true)
    {
        if (PictureDue == null) return;
        if (!written) Fail("could not write the picture " + PictureDue);
        PictureDue = null;
    }

    /// <summary>
    /// Plays the script headless to its end with a fixed step: frames of zero length, while an
    /// answer is awaited, sleep until work for the main thread arrives. False when it failed or
    /// ran past <paramref name="seconds"/> of game time.
    /// </summary>
    public bool Run(Runtime runtime, float seconds = 600f, float step = 1f / 60f)
    {
        var start = elapsed;
        while (!Finished)
        {
            if (elapsed - start > seconds) { Fail("the script ran past " + seconds + " s of game time"); break; }
            var dt = BeforeFrame(runtime, step);
            if ((idle || Failure != null) && Finished) break;
            if (dt <= 0) runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            runtime.Step(dt);
            AnswerRenderRequests();
            PictureTaken();
        }
        return Failure == null;
    }

    /// <summary>
    /// Headless there is no renderer: a camera asked to render once (a photo) gets a plain picture of
    /// the size it asked for, so the screens that show a photo are reached as in the window.
    /// </summary>
    private static void AnswerRenderRequests()
    {
        foreach (var cam in GameObject.FindObjectsOfType<Camera>())
            while (cam.TryTakeRenderRequest(out var req))
                req.Done(new RgbImage(req.Width, req.Height, new byte[Math.Max(1, req.Width) * Math.Max(1, req.Height) * 3]));
    }

    /// <summary>Runs this script's frames until the condition holds or the game seconds run out (tests with a planner use this).</summary>
    public bool RunUntil(Runtime runtime, Func<bool> condition, float seconds, float step = 1f / 60f)
    {
        var start = elapsed;
        while (!condition())
        {
            if (Failure != null || elapsed - start > seconds) return false;
            var dt = BeforeFrame(runtime, step);
            if (dt <= 0) runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            runtime.Step(dt);
            AnswerRenderRequests();
            PictureTaken();
        }
        return true;
    }

    /// <summary>
    /// Waits for outside work without advancing game time: zero-length frames pump the main thread
    /// until the condition holds or <paramref name="seconds"/> of real time pass.
    /// </summary>
    public static bool PumpUntil(Runtime runtime, Func<bool> condition, float seconds = AnswerSeconds)
    {
        // Real time on purpose: the outside work runs on the machine's clock, not the game's.
#pragma warning disable RS0030
        var clock = Stopwatch.StartNew();
#pragma warning restore RS0030
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            runtime.Step(0f);
        }
        return true;
    }
}
