namespace SeaSweep.Game.Data;

/// <summary>The debug log: plain diagnostic lines that nothing depends on. Keeps the last few for tests.</summary>
public static class GameLog
{
    private const int Kept = 200;
    private static readonly Queue<string> recent = new();

    /// <summary>Where lines go besides the kept list; the console's error stream by default.</summary>
    public static Action<string>? sink = line => Console.Error.WriteLine(line);

    public static void Log(string line)
    {
        lock (recent)
        {
            recent.Enqueue(line);
            while (recent.Count > Kept) recent.Dequeue();
        }
        sink?.Invoke(line);
    }

    public static string[] Recent() { lock (recent) return recent.ToArray(); }

    internal static void Clear() { lock (recent) recent.Clear(); }
}
