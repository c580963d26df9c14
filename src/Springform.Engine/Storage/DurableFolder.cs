using System.Runtime.InteropServices;

namespace Springform.Engine;

/// <summary>
/// Makes a rename inside a folder survive a power cut: on Unix the folder's own entry list is
/// flushed too (the file's data is already on disk by then). Windows commits renames with the
/// file system's journal and offers no folder flush, so there it does nothing.
/// </summary>
internal static class DurableFolder
{
    public static void Flush(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(folder, 0); // O_RDONLY: enough to fsync a folder
            if (fd < 0) return;
            // A folder that cannot be flushed leaves the rename standing, only not yet on the disk.
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these calls: the rename stands, only not yet flushed.
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
