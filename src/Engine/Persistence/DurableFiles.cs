using System.Runtime.InteropServices;

namespace Skelvane.Engine;

/// <summary>What a save needs beyond flushing its own file.</summary>
public static partial class DurableFiles
{
    /// <summary>
    /// Flushes a folder's entries to disk, so a file renamed into it survives a power cut right after the
    /// rename. Linux only (elsewhere the rename is as durable as the platform makes it); a failure is logged
    /// once and never thrown: the file itself is already written.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, ReadOnly | CloseOnExec);
        if (fd < 0)
        {
            Report(folder, Marshal.GetLastPInvokeError());
            return;
        }
        try
        {
            if (Fsync(fd) != 0) Report(folder, Marshal.GetLastPInvokeError());
        }
        finally
        {
            Close(fd);
        }
    }

    private static int _reported;

    private static void Report(string folder, int errno)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        Log.Warning($"[FILES] Could not flush the folder {folder} to disk (error {errno}); saves stay written but a power cut may undo the last one.");
    }

    // a folder opens read-only like a file; O_CLOEXEC has the same value on every Linux architecture we build for
    private const int ReadOnly = 0, CloseOnExec = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
