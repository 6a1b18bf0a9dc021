using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace SeaSweep.Desktop.Tests;

/// <summary>Reads the few header facts the package tests check: a Windows program's subsystem and resources, a Mach-O file's CPU and signature.</summary>
internal static class BinaryHeaders
{
    public const ushort WindowsGui = 2, WindowsConsole = 3;
    public const int IconResource = 3, IconGroupResource = 14, VersionResource = 16;

    /// <summary>The PE optional header's subsystem and the resource types (top level of the resource tree).</summary>
    public static (ushort subsystem, HashSet<int> resourceTypes) WindowsProgram(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var header = pe.PEHeaders.PEHeader ?? throw new InvalidDataException(path + " has no optional header");
        var types = new HashSet<int>();
        var dir = header.ResourceTableDirectory;
        if (dir.Size > 0 && pe.PEHeaders.TryGetDirectoryOffset(dir, out var offset))
        {
            stream.Position = offset;
            var table = new byte[dir.Size];
            stream.ReadExactly(table);
            int named = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(12)), byId = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(14));
            for (var i = 0; i < named + byId; i++)
            {
                var id = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(16 + 8 * i));
                if ((id & 0x8000_0000) == 0) types.Add((int)id);
            }
        }
        return ((ushort)header.Subsystem, types);
    }

    /// <summary>A string of a Windows program's version resource ("ProductVersion", "ProductName"), or null.</summary>
    public static string? VersionString(string path, string key)
    {
        var data = File.ReadAllBytes(path);
        var at = data.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes(key + "\0"));
        if (at < 0) return null;
        at += (key.Length + 1) * 2;
        while (at + 1 < data.Length && data[at] == 0 && data[at + 1] == 0) at += 2;   // padding to the value
        var end = at;
        while (end + 1 < data.Length && (data[end] != 0 || data[end + 1] != 0)) end += 2;
        return System.Text.Encoding.Unicode.GetString(data, at, end - at);
    }

    /// <summary>The names of the resources built into a .NET assembly.</summary>
    public static HashSet<string> ManifestResources(string assembly)
    {
        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        return md.ManifestResources.Select(h => md.GetString(md.GetManifestResource(h).Name)).ToHashSet();
    }

    public const uint MachOArm64 = 0x0100000C, MachOX64 = 0x01000007;
    private const uint CodeSignatureCommand = 0x1D, BuildVersionCommand = 0x32, MinMacOSCommand = 0x24;

    /// <summary>
    /// The CPU types of a Mach-O file (several for a universal one), whether every slice carries a
    /// code signature, and the newest macOS any slice was built to need.
    /// </summary>
    public static (HashSet<uint> cpus, bool allSigned, Version minimumOs) MachO(string path)
    {
        var data = File.ReadAllBytes(path);
        var cpus = new HashSet<uint>();
        var signed = true;
        var minimum = new Version(0, 0);
        var magic = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (magic == 0xCAFEBABE)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                var entry = data.AsSpan(8 + 20 * i);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                var size = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
                var (cpu, sig, os) = Thin(data.AsSpan(offset, size), path);
                cpus.Add(cpu);
                signed &= sig;
                if (os > minimum) minimum = os;
            }
        }
        else
        {
            var (cpu, sig, os) = Thin(data, path);
            cpus.Add(cpu);
            signed = sig;
            minimum = os;
        }
        return (cpus, signed, minimum);
    }

    private static (uint cpu, bool signed, Version minimumOs) Thin(ReadOnlySpan<byte> d, string path)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(d) != 0xFEEDFACF) throw new InvalidDataException(path + " is not a 64-bit Mach-O file");
        var cpu = BinaryPrimitives.ReadUInt32LittleEndian(d[4..]);
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(d[16..]);
        var at = 32;
        var signed = false;
        var minimum = new Version(0, 0);
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(d[at..]);
            if (cmd == CodeSignatureCommand) signed = true;
            // The version is packed as xxxx.yy.zz: major in the top 16 bits, minor in the next 8.
            var packed = cmd == BuildVersionCommand ? BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 12)..])
                : cmd == MinMacOSCommand ? BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 8)..]) : 0u;
            if (packed != 0) minimum = new Version((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 4)..]);
        }
        return (cpu, signed, minimum);
    }

    public static bool IsElf(string path)
    {
        var head = new byte[4];
        using var f = File.OpenRead(path);
        return f.Read(head) == 4 && head is [0x7F, (byte)'E', (byte)'L', (byte)'F'];
    }
}
