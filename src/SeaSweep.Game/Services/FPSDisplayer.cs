using System.Globalization;

namespace SeaSweep.Game.Services;

/// <summary>
/// A diagnostic overlay: smoothed frame time and rate, and the managed heap's reserved,
/// used and spare megabytes, in four yellow lines on the left, below the banner and the counters.
/// F3 shows and hides it.
/// </summary>
public sealed class FPSDisplayer : Component, IGuiDrawer
{
    public float deltaTime;
    public GuiStyle? style;
    public int width, height;
    public long totalReservedMemory;
    public long totalAllocMemory;
    public long totalUnusedReservedMemory;
    public bool visible;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        width = Screen.width;
        height = Screen.height;
        style = new GuiStyle { font = "Arial.ttf", alignment = TextAnchor.UpperLeft, textColor = Color.yellow, fontSize = height * 2 / 100 };
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) visible = !visible;
        deltaTime += (Time.deltaTime - deltaTime) * 0.1f;
        // The heap figures are read only while shown: the reading allocates a few hundred bytes.
        if (!visible) return;
        var info = GC.GetGCMemoryInfo();
        totalReservedMemory = Math.Max(info.TotalCommittedBytes, GC.GetTotalMemory(false));
        totalAllocMemory = GC.GetTotalMemory(false);
        totalUnusedReservedMemory = Math.Max(0, totalReservedMemory - totalAllocMemory);
    }

    public static double ConvertBytesToMegabytes(long bytes) => (double)(bytes * 0.0009765625f * 0.0009765625f);

    public void OnGUI(Gui gui)
    {
        if (!visible || style == null) return;
        ShowFPS(gui);
        ShowReservedMemory(gui);
        ShowAllocMemory(gui);
        ShowUnusedReservedMemory(gui);
    }

    /// <summary>
    /// The block's top, as a share of the screen's height: below the banner, the counters and the
    /// sea's left-hand buttons, over open water, so the overlay hides nothing a player reads.
    /// </summary>
    public const int TopPercent = 33;

    private void Line(Gui gui, float y, string text) => gui.Label(new Rect(0, height * TopPercent / 100 + y, width, height * 2 / 100), text, style!);

    public string FrameLine() => string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
    public string ReservedLine() => string.Format(CultureInfo.CurrentCulture, "사용가능한 메모리: {0}MB", ConvertBytesToMegabytes(totalReservedMemory).ToString("N2", CultureInfo.CurrentCulture));
    public string AllocLine() => string.Format(CultureInfo.CurrentCulture, "사용하고있음: {0}MB", ConvertBytesToMegabytes(totalAllocMemory).ToString("N2", CultureInfo.CurrentCulture));
    public string UnusedLine() => string.Format(CultureInfo.CurrentCulture, "남은량: {0}MB", ConvertBytesToMegabytes(totalUnusedReservedMemory).ToString("N2", CultureInfo.CurrentCulture));

    private void ShowFPS(Gui gui) => Line(gui, 0, FrameLine());
    private void ShowReservedMemory(Gui gui) => Line(gui, 40, ReservedLine());
    private void ShowAllocMemory(Gui gui) => Line(gui, 80, AllocLine());
    private void ShowUnusedReservedMemory(Gui gui) => Line(gui, 120, UnusedLine());
}
