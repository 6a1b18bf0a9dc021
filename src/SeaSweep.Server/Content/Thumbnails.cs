using System.Collections.Frozen;

namespace SeaSweep.Server.Content;

/// <summary>
/// The article thumbnails: fixed pictures drawn by scripts/ServerThumbnails and embedded in the
/// build as PNG files, so the server needs no drawing library.
/// </summary>
internal static class Thumbnails
{
    public const int Width = 480;
    public const int Height = 270;

    public static readonly IReadOnlyList<string> Styles = ["waves", "beach", "turtle", "bottles", "reef", "whale"];

    /// <summary>The embedded resource of a style's picture.</summary>
    public static string ResourceName(string style) => $"SeaSweep.Server.Content.Thumbnails.{style}.png";

    private static readonly Lazy<FrozenDictionary<string, byte[]>> Pictures = new(Load);

    public static bool Exists(string style) => Styles.Contains(style);

    /// <summary>The PNG of a style.</summary>
    public static byte[] Png(string style) => Pictures.Value[style];

    private static FrozenDictionary<string, byte[]> Load()
    {
        var assembly = typeof(Thumbnails).Assembly;
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string style in Styles)
        {
            using var stream = assembly.GetManifestResourceStream(ResourceName(style))
                ?? throw new InvalidOperationException($"the thumbnail {style}.png is not in the build");
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            pictures[style] = bytes.ToArray();
        }
        return pictures.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
