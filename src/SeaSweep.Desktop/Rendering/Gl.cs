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
    private static partial void glClear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glFinish")]
    private static partial void glFinish();

    private static bool broken;

    public static void ClearDepth()
    {
        if (broken) return;
        try { glClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
    }

    public static void Finish()
    {
        if (broken) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
    }
}
