namespace SeaSweep.Game.Data;

/// <summary>
/// The debug log: plain diagnostic lines that nothing depends on, written to the console's error
/// stream. The running game keeps its own last few (tests read them); a line from a thread with
/// no game running goes to the console only.
/// </summary>
public static class GameLog
{
    private const int Kept = 200;

    public static void Log(string line)
    {
        if (Runtime.IsRunning)
        {
            var recent = Lines();
            lock (recent)
            {
                recent.Enqueue(line);
                while (recent.Count > Kept) recent.Dequeue();
            }
        }
        Console.Error.WriteLine(line);
    }

    /// <summary>The running game's kept lines, oldest first.</summary>
    public static string[] Recent()
    {
        var recent = Lines();
        lock (recent) return recent.ToArray();
    }

    internal static void Clear()
    {
        var recent = Lines();
        lock (recent) recent.Clear();
    }

    private static Queue<string> Lines() => Runtime.Current.Services.GetOrAdd(() => new RecentLines()).Lines;

    private sealed class RecentLines
    {
        public readonly Queue<string> Lines = new();
    }
}
