using System.Runtime.InteropServices;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// On Linux raylib's window opening crashes the process when its windowing layer (X11 only; a
/// Wayland session serves it through XWayland, which sets DISPLAY) cannot connect, so the display
/// is tried first. A local display's socket file is the cheap, usual case; else a connection to
/// its socket in the abstract namespace, straight through the C library (an X connection costs
/// the start tens of milliseconds); a remote display, or a local one that answers neither way, is
/// opened with the X library and closed again, as the windowing layer would open it. Other systems
/// open a window wherever they can and are not probed.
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

    /// <summary>True off Linux; on Linux, when <paramref name="display"/> names an X display that answers.</summary>
    public static bool Reachable(string? display)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return OpensWithX(display);
        int end = colon + 1;
        while (end < display.Length && char.IsAsciiDigit(display[end])) end++;
        if (end == colon + 1 || end - colon > 10 || (end < display.Length && display[end] != '.')) return false;
        var path = SocketFolder + display[(colon + 1)..end];
        // The usual case, and a cheap one: no connection tried. A server that died may leave its
        // file behind; the windowing layer then fails on its own, rarer than a connect every start.
        if (File.Exists(path)) return true;
        return AbstractSocketAnswers(path) || OpensWithX(display);
    }

    static bool AbstractSocketAnswers(string path)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(libc, "socket", out var socket) || !NativeLibrary.TryGetExport(libc, "connect", out var connect) ||
                !NativeLibrary.TryGetExport(libc, "close", out var close)) return false;
            // Some servers listen only in the abstract namespace: the name's bytes after a zero byte.
            int fd = ((delegate* unmanaged<int, int, int, int>)socket)(AddressFamilyUnix, StreamSocket | CloseOnExec, 0);
            if (fd < 0) return false;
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

    /// <summary>The X library opens the display (and it is closed at once); false where there is no X library, as there is then no window either.</summary>
    static bool OpensWithX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return false;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
        finally { NativeLibrary.Free(x11); }
    }

    /// <summary>
    /// An open connection to the X display until disposed, or null. A virtual display (Xvfb) starts
    /// afresh when its last client leaves, and a window opened in that moment fails: whoever opens
    /// window after window (the window tests) holds one meanwhile.
    /// </summary>
    internal static IDisposable? HoldConnection(string? display)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            return connection == IntPtr.Zero ? null : new Held(connection, close);
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    sealed class Held(IntPtr connection, IntPtr close) : IDisposable
    {
        IntPtr _connection = connection;

        public void Dispose()
        {
            if (_connection == IntPtr.Zero) return;
            ((delegate* unmanaged<IntPtr, int>)close)(_connection);
            _connection = IntPtr.Zero;
        }
    }
}
