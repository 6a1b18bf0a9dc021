using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace SeaSweep.Server;

/// <summary>
/// A second descriptor for a listening socket, for the web server to listen on. The web server
/// does not close a descriptor it was handed, so the server closes it after stopping.
/// </summary>
internal static class ListenDescriptor
{
    // A plain DllImport: the generated form needs unsafe code in this project for one int-to-int call.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseDescriptor(int fd);
#pragma warning restore SYSLIB1054

    public static ulong Duplicate(Socket socket)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("a listening socket is handed over on Linux and macOS only");
        var fd = Dup((int)socket.Handle);
        if (fd < 0) throw new IOException($"could not duplicate the listening socket (errno {Marshal.GetLastPInvokeError()})");
        return (ulong)fd;
    }

    public static void Close(ulong fd) => CloseDescriptor((int)fd);
}
