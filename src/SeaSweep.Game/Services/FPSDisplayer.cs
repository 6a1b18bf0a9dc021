using System.Globalization;

namespace SeaSweep.Game.Services;

/// <summary>
/// A diagnostic overlay: smoothed frame time and rate, and the managed heap's reserved,
/// used and spare megabytes, in four yellow lines on the left, below the banner and the counters.
/// F3 shows and hides it.
/// </summary>
public sealed class FPSDisplayer : Component, IGuiDrawer
{
    public float DeltaTime;
    public GuiStyle? Style;
    public int Width, Height;
    public long TotalReservedMemory;
    public long TotalAllocMemory;
    public long TotalUnusedReservedMemory;
    public bool Visible;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Width = Screen.Width;
        Height = Screen.Height;
        Style = new GuiStyle { Font = "Arial.ttf", Alignment = TextAnchor.UpperLeft, TextColor = Color.Yellow, FontSize = Height * 2 / 100 };
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Visible = !Visible;
        DeltaTime += (Time.DeltaTime - DeltaTime) * 0.1f;
        // The heap figures are read only while shown: the reading allocates a few hundred bytes.
        if (!Visible) return;
        var info = GC.GetGCMemoryInfo();
        TotalReservedMemory = Math.Max(info.TotalCommittedBytes, GC.GetTotalMemory(false));
        TotalAllocMemory = GC.GetTotalMemory(false);
        TotalUnusedReservedMemory = Math.Max(0, TotalReservedMemory - TotalAllocMemory);
    }

    public static double ConvertBytesToMegabytes(long bytes) => (double)(bytes * 0.0009765625f * 0.0009765625f);

    public void OnGUI(Gui gui)
    {
        if (!Visible || Style == null) return;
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

    private void Line(Gui gui, float y, string text) => gui.Label(new Rect(0, Height * TopPercent / 100 + y, Width, Height * 2 / 100), text, Style!);

    public string FrameLine() => string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", DeltaTime * 1000f, 1f / DeltaTime);
    public string ReservedLine() => string.Format(CultureInfo.CurrentCulture, "사용가능한 메모리: {0}MB", ConvertBytesToMegabytes(TotalReservedMemory).ToString("N2", CultureInfo.CurrentCulture));
    public string AllocLine() => string.Format(CultureInfo.CurrentCulture, "사용하고있음: {0}MB", ConvertBytesToMegabytes(TotalAllocMemory).ToString("N2", CultureInfo.CurrentCulture));
    public string UnusedLine() => string.Format(CultureInfo.CurrentCulture, "남은량: {0}MB", ConvertBytesToMegabytes(TotalUnusedReservedMemory).ToString("N2", CultureInfo.CurrentCulture));

    private void ShowFPS(Gui gui) => Line(gui, 0, FrameLine());
    private void ShowReservedMemory(Gui gui) => Line(gui, 40, ReservedLine());
    private void ShowAllocMemory(Gui gui) => Line(gui, 80, AllocLine());
    private void ShowUnusedReservedMemory(Gui gui) => Line(gui, 120, UnusedLine());
}
