namespace SeaSweep.Testing;

/// <summary>Programs of the machine that some tests drive (xvfb-run, haproxy, initdb, chromium).</summary>
public static class Programs
{
    /// <summary>The full path of <paramref name="name"/> in the first folder of PATH that has it, or null.</summary>
    public static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);
}
