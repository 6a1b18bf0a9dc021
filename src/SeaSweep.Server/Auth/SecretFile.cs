using System.Text;

namespace SeaSweep.Server.Auth;

/// <summary>
/// A secret generated once and kept in a file that only its owner can read. The file is written to a
/// temporary name and renamed into place, so a crash never leaves half a key, and concurrently starting
/// instances end up with the same key.
/// </summary>
internal static class SecretFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string LoadOrCreate(string path, Func<string> generate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path)) return Read(path);

        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(generate()));
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance won the race; its key is the one to use.
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return Read(path);
    }

    private static string Read(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            File.SetUnixFileMode(path, OwnerOnly);
        return File.ReadAllText(path, Encoding.UTF8).Trim();
    }
}
