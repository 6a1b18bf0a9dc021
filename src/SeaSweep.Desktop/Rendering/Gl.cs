using System.Reflection;
using System.Runtime.InteropServices;

namespace SeaSweep.Desktop.Rendering;

/// <summary>The two OpenGL calls rlgl does not wrap: a depth-only clear between cameras and a finish for timing.</summary>
internal static partial class Gl
{
    private const string Lib = "GL";
    private const uint DepthBufferBit = 0x00000100;

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Lib, EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glFinish")]
    private static partial void GlFinish();

    // Whether the process has a GL library with both calls: found once, the same for every run.
    private static readonly bool Present = Probe();

    private static bool Probe()
    {
        var handle = Resolve(Lib, typeof(Gl).Assembly, null);
        return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, "glClear", out _) && NativeLibrary.TryGetExport(handle, "glFinish", out _);
    }

    public static void ClearDepth()
    {
        if (Present) GlClear(DepthBufferBit);
    }

    public static void Finish()
    {
        if (Present) GlFinish();
    }
}
