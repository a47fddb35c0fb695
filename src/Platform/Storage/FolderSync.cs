using System.Runtime.InteropServices;
using Platform.Native;

namespace Platform.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a rename inside it survives a power cut. A system
/// without the call, a folder that cannot be opened, or a file system that cannot flush a folder
/// is passed over; a flush that fails (an I/O error) is told, as the entries may not be on disk.
/// </summary>
internal static partial class FolderSync
{
    /// <summary>Null when the entries are on disk (or the flush is passed over); else why they may not be.</summary>
    public static string? Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            int fd = LibC.Open(folder, LibC.OpenFlags.ReadOnly | LibC.OpenFlags.CloseOnExec, 0);
            if (fd < 0)
            {
                return null;
            }

            int error = LibC.Fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
            _ = LibC.Close(fd);
            // What fsync answers where a folder cannot be flushed at all: nothing was lost by it.
            return error is 0 or LibC.Errors.Invalid or LibC.Errors.ReadOnlyFileSystem or LibC.Errors.NotSupported ? null : Marshal.GetPInvokeErrorMessage(error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
