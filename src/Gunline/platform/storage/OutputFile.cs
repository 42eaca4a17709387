namespace Gunline.Platform.Storage;

/// <summary>
/// Writes a file the player asked for (a screenshot, a chart, a sound) so that a failed write
/// throws and leaves nothing behind: a regular file goes through a temporary beside it, flushed to
/// disk and renamed over the name, so a full disk never leaves an empty or half file and an older
/// file stays whole; a name that is a device or a link to one (/dev/stdout, a link to /dev/full) is
/// written in place, and its write error surfaces instead of being lost in a buffer.
/// </summary>
public static class OutputFile
{
    /// <exception cref="IOException">The file could not be written whole; nothing was left at its name.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        // Through a link the file it names is replaced, not the link.
        if (new FileInfo(path).LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target) path = target.FullName;
        if (Path.Exists(path) && !IsRegular(path))
        {
            using var device = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            device.Write(bytes);
            device.Flush();
            return;
        }
        var tmp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    static bool IsRegular(string path)
    {
        if (Directory.Exists(path)) return true;   // the rename then fails with the folder named
        try { FileProbe.CheckReadable(path, long.MaxValue); return true; }
        catch (IOException) { return false; }
    }
}
