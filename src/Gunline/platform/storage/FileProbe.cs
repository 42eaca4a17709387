using System.Runtime.InteropServices;

namespace Gunline.Platform.Storage;

/// <summary>
/// What kind of file a path names, asked before opening it: opening a pipe for reading waits
/// for a writer forever, and a device never ends. Uses Linux's statx; where that is missing
/// only the size is checked.
/// </summary>
static class FileProbe
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    const int TypeMask = 0xF000, RegularFile = 0x8000;

    /// <summary>Throws an <see cref="IOException"/> unless <paramref name="path"/> (after links) is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static void CheckReadable(string path, long maxBytes)
    {
        long size;
        if (TryStat(path, out int mode, out long statSize))
        {
            if ((mode & TypeMask) != RegularFile) throw new IOException($"{path} is not a regular file");
            size = statSize;
        }
        else size = new FileInfo(path).Length;
        if (size > maxBytes) throw new IOException($"{path} is larger than {maxBytes / (1024 * 1024)} MB");
    }

    static bool TryStat(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[StatxBytes];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
                throw new IOException($"{path} cannot be examined (error {Marshal.GetLastPInvokeError()})");
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
        mode = BitConverter.ToUInt16(buffer, ModeOffset);
        size = BitConverter.ToInt64(buffer, SizeOffset);
        return true;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
