using System.Runtime.InteropServices;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// raylib's window opening crashes the process when its windowing layer cannot connect, so a local
/// X display is looked for first: its socket file, else a connection to its socket in the abstract
/// namespace, straight through the C library (an X connection, or the runtime's socket classes,
/// would cost the start tens of milliseconds). A remote display, or anything but X on Linux, is
/// left to the windowing layer to try.
/// </summary>
internal static unsafe class DisplayProbe
{
    const string SocketFolder = "/tmp/.X11-unix/X";
    const int AddressFamilyUnix = 1, StreamSocket = 1, CloseOnExec = 0x80000;

    [StructLayout(LayoutKind.Sequential)]
    struct UnixAddress
    {
        public ushort Family;
        public fixed byte Path[108];
    }

    /// <summary>False only when <paramref name="display"/> names a local X display that no server answers on.</summary>
    public static bool Reachable(string? display)
    {
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux()) return true;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return true;
        int end = colon + 1;
        while (end < display.Length && char.IsAsciiDigit(display[end])) end++;
        if (end == colon + 1 || end - colon > 10 || (end < display.Length && display[end] != '.')) return false;
        var path = SocketFolder + display[(colon + 1)..end];
        // The usual case, and a cheap one: no connection tried. A server that died may leave its
        // file behind; the windowing layer then fails on its own, rarer than a connect every start.
        if (File.Exists(path)) return true;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(libc, "socket", out var socket) || !NativeLibrary.TryGetExport(libc, "connect", out var connect) ||
                !NativeLibrary.TryGetExport(libc, "close", out var close)) return true;
            // Some servers listen only in the abstract namespace: the name's bytes after a zero byte.
            int fd = ((delegate* unmanaged<int, int, int, int>)socket)(AddressFamilyUnix, StreamSocket | CloseOnExec, 0);
            if (fd < 0) return true;
            try
            {
                var address = new UnixAddress { Family = AddressFamilyUnix };
                // The socket folder and at most nine digits: ASCII, well inside the 108 bytes.
                for (int i = 0; i < path.Length; i++) address.Path[1 + i] = (byte)path[i];
                return ((delegate* unmanaged<int, UnixAddress*, int, int>)connect)(fd, &address, sizeof(ushort) + 1 + path.Length) == 0;
            }
            finally { ((delegate* unmanaged<int, int>)close)(fd); }
        }
        finally { NativeLibrary.Free(libc); }
    }
}
