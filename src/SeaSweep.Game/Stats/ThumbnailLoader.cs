using System.Runtime.InteropServices;
using SkiaSharp;

namespace SeaSweep.Game.Stats;

/// <summary>Downloads an article's thumbnail and turns it into a picture the page can show.</summary>
public static class ThumbnailLoader
{
    /// <summary>Larger answers are not pictures an article box needs.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>Thumbnails wider or taller than this are scaled down on arrival.</summary>
    public const int MaxSide = 512;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>The picture at the address, or null for anything that is not a web address or not a picture.</summary>
    public static async Task<Sprite?> Load(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        var bytes = await Task.Run(async () =>
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxBytes) return null;
            var data = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return data.Length <= MaxBytes ? data : null;
        }).ConfigureAwait(true);
        return bytes == null ? null : Decode(uri.AbsolutePath, bytes);
    }

    /// <summary>PNG or JPEG bytes as straight RGBA, or null when they are not a picture.</summary>
    public static Sprite? Decode(string name, byte[] bytes)
    {
        // Skia answers bytes it cannot read with no codec, which its decoder then refuses.
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        using var decoded = SKBitmap.Decode(codec);
        if (decoded == null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        var k = Math.Min(1f, MaxSide / (float)Math.Max(decoded.Width, decoded.Height));
        var w = Math.Max(1, (int)(decoded.Width * k));
        var h = Math.Max(1, (int)(decoded.Height * k));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var scaled = new SKBitmap(info);
        if (!decoded.ScalePixels(scaled, new SKSamplingOptions(SKFilterMode.Linear))) return null;
        var rgba = new byte[w * h * 4];
        Marshal.Copy(scaled.GetPixels(), rgba, 0, rgba.Length);
        return new Sprite(name, w, h, rgba);
    }
}
