using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using SeaSweep.Desktop;

// usage: IconMaker DIR  ->  DIR/SeaSweep.png (256 px), DIR/SeaSweep.ico, DIR/SeaSweep.icns
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconMaker DIR");
    return 2;
}
var dir = Path.GetFullPath(args[0]);
Directory.CreateDirectory(dir);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

var pngs = new Dictionary<int, byte[]>();
byte[] Png(int size)
{
    if (pngs.TryGetValue(size, out var done)) return done;
    // Drawn four times larger and filtered down: smooth edges at every size.
    var img = WindowIcon.Make(size * 4);
    Raylib.ImageResize(ref img, size, size);
    var file = Path.Combine(dir, $"icon-{size}.png");
    try
    {
        if (!Raylib.ExportImage(img, file)) throw new IOException("could not write " + file);
    }
    finally { Raylib.UnloadImage(img); }
    var bytes = File.ReadAllBytes(file);
    File.Delete(file);
    return pngs[size] = bytes;
}

File.WriteAllBytes(Path.Combine(dir, "SeaSweep.png"), Png(256));

// Windows: an icon directory of PNG images (read since Windows Vista); a width or height of 0 means 256.
int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];
using (var ico = new MemoryStream())
using (var w = new BinaryWriter(ico))
{
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)icoSizes.Length);
    var offset = 6 + 16 * icoSizes.Length;
    foreach (var size in icoSizes)
    {
        var png = Png(size);
        w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0); w.Write((byte)0);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(png.Length); w.Write(offset);
        offset += png.Length;
    }
    foreach (var size in icoSizes) w.Write(Png(size));
    w.Flush();
    File.WriteAllBytes(Path.Combine(dir, "SeaSweep.ico"), ico.ToArray());
}

// macOS: an icon family of PNG images, every length big-endian and counting its own 8-byte header.
(string type, int size)[] icnsEntries =
[
    ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
    ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
];
using (var icns = new MemoryStream())
{
    var header = new byte[8];
    icns.Write(header);
    foreach (var (type, size) in icnsEntries)
    {
        var png = Png(size);
        Encoding.ASCII.GetBytes(type, header);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), png.Length + 8);
        icns.Write(header);
        icns.Write(png);
    }
    var all = icns.ToArray();
    Encoding.ASCII.GetBytes("icns", all);
    BinaryPrimitives.WriteInt32BigEndian(all.AsSpan(4), all.Length);
    File.WriteAllBytes(Path.Combine(dir, "SeaSweep.icns"), all);
}
Console.WriteLine(dir);
return 0;
