/*
 * Replaces a file's whole contents through WriteAllBytes, to which the text version passes UTF-8
 * bytes without a byte order mark.
 */
using System.Text;

namespace SeaSweep.Engine.Platform;

/// <summary>File writes that never leave a half-written file: write a sibling, flush it, then rename over.</summary>
public static class SafeFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Sharing the target's folder lets the move be a plain rename, and the GUID keeps
        // simultaneous writers on separate temp files.
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // Finds something only when the write or the move failed.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
