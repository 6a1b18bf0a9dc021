using System.Globalization;
using System.Text;

namespace SeaSweep.Desktop;

/// <summary>
/// The window's frame figures for --frame-stats: every frame's interval and its work split into
/// update, draw submission and the GPU, and the bytes the main thread allocated. At exit they
/// become one JSON line of medians and percentiles. Recording allocates nothing once the
/// buffers have room for the run.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the allocation figure: scenes, fonts and caches fill up first.</summary>
    public const int WarmupFrames = 180;

    private const int InitialCapacity = 8192;

    private double[] frameMs = new double[InitialCapacity];
    private double[] updateMs = new double[InitialCapacity];
    private double[] drawMs = new double[InitialCapacity];
    private double[] gpuMs = new double[InitialCapacity];
    private double[] bytes = new double[InitialCapacity];
    private bool[] skyView = new bool[InitialCapacity];

    public int Frames { get; private set; }

    /// <summary>Time from the process start to the end of the first frame, when known.</summary>
    public double? FirstFrameMs { get; set; }

    /// <param name="inSkyView">the frame showed the sky view, whose figures are also given on their own</param>
    public void Add(double frame, double update, double draw, double gpu, long allocatedBytes, bool inSkyView = false)
    {
        if (Frames == frameMs.Length)
        {
            Array.Resize(ref frameMs, Frames * 2);
            Array.Resize(ref updateMs, Frames * 2);
            Array.Resize(ref drawMs, Frames * 2);
            Array.Resize(ref gpuMs, Frames * 2);
            Array.Resize(ref bytes, Frames * 2);
            Array.Resize(ref skyView, Frames * 2);
        }
        frameMs[Frames] = frame;
        updateMs[Frames] = update;
        drawMs[Frames] = draw;
        gpuMs[Frames] = gpu;
        bytes[Frames] = allocatedBytes;
        skyView[Frames] = inSkyView;
        Frames++;
    }

    /// <summary>The frames after the warm-up (every frame of a shorter run).</summary>
    private ReadOnlySpan<double> SteadyBytes => Frames > WarmupFrames ? bytes.AsSpan(WarmupFrames, Frames - WarmupFrames) : bytes.AsSpan(0, Frames);

    /// <summary>
    /// The bytes a frame of the steady state allocates: the median after the warm-up, so that the
    /// frames that build a new scene do not count; their share shows in the mean.
    /// </summary>
    public double BytesPerFrame => Percentile(SteadyBytes, 0.5);

    public double BytesPerFrameMean
    {
        get
        {
            var s = SteadyBytes;
            double sum = 0;
            foreach (var b in s) sum += b;
            return s.Length == 0 ? 0 : sum / s.Length;
        }
    }

    /// <summary>The value below which the given share of the values lie (nearest rank); 0 with no values.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double share)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>One JSON line: frames, frame_ms_median/p95/p99, update_ms, draw_ms, gpu_ms, work_ms (medians), bytes_per_frame (median) and its mean.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{");
        Figures(sb, frameMs.AsSpan(0, Frames), updateMs.AsSpan(0, Frames), drawMs.AsSpan(0, Frames), gpuMs.AsSpan(0, Frames));
        Num(sb, "bytes_per_frame", BytesPerFrame);
        Num(sb, "bytes_per_frame_mean", BytesPerFrameMean);
        if (FirstFrameMs is { } first) Num(sb, "first_frame_ms", first);
        sb.Length--;
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// The same frame figures for the frames that showed the sky view, as a line of their own that
    /// starts with "screen"; none when no frame did.
    /// </summary>
    public string? SkyViewJson()
    {
        var picked = new List<int>();
        for (var i = 0; i < Frames; i++) if (skyView[i]) picked.Add(i);
        if (picked.Count == 0) return null;
        double[] Pick(double[] all) => picked.Select(i => all[i]).ToArray();
        var sb = new StringBuilder("{\"screen\":\"sky_view\",");
        Figures(sb, Pick(frameMs), Pick(updateMs), Pick(drawMs), Pick(gpuMs));
        Num(sb, "bytes_per_frame", Percentile(Pick(bytes), 0.5));
        sb.Length--;
        sb.Append('}');
        return sb.ToString();
    }

    private static void Figures(StringBuilder sb, ReadOnlySpan<double> frames, ReadOnlySpan<double> update, ReadOnlySpan<double> draw, ReadOnlySpan<double> gpu)
    {
        var work = new double[frames.Length];
        for (var i = 0; i < frames.Length; i++) work[i] = update[i] + draw[i] + gpu[i];
        sb.Append(CultureInfo.InvariantCulture, $"\"frames\":{frames.Length},");
        Num(sb, "frame_ms_median", Percentile(frames, 0.5));
        Num(sb, "frame_ms_p95", Percentile(frames, 0.95));
        Num(sb, "frame_ms_p99", Percentile(frames, 0.99));
        Num(sb, "update_ms", Percentile(update, 0.5));
        Num(sb, "draw_ms", Percentile(draw, 0.5));
        Num(sb, "gpu_ms", Percentile(gpu, 0.5));
        Num(sb, "work_ms", Percentile(work, 0.5));
    }

    private static void Num(StringBuilder sb, string name, double v) =>
        sb.Append(CultureInfo.InvariantCulture, $"\"{name}\":{Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture)},");
}
