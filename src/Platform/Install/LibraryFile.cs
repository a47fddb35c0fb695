using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Platform.Native;
using static Platform.Native.LibC;

namespace Platform.Install;

/// <summary>
/// Opens a file by a name given from outside (a library of the game's install, the list of them,
/// a script, the font configuration) for reading: a link is followed, to a regular file only, and
/// nothing else is opened: a pipe in a library's place would hold the start for good, and opening a
/// device can act on it. One source with the program's, which checks the platform's own library
/// with it before that library loads.
/// </summary>
internal static partial class LibraryFile
{
    /// <summary>The refusal of a name that stands for nothing.</summary>
    public const string Missing = "is missing";

    private static bool _noLibc;

    /// <summary>
    /// The file at <paramref name="path"/> opened for reading; null with <paramref name="refusal"/>
    /// ("is missing", "is not a regular file", "is a folder", "cannot be read: …") when it is not
    /// a regular file that can be read.
    /// </summary>
    public static FileStream? Open(string path, out string? refusal) => Open(path, out refusal, out _);

    /// <summary>As <see cref="Open(string, out string?)"/>, with the system's error number where a call failed (else 0).</summary>
    public static FileStream? Open(string path, out string? refusal, out int error)
    {
        error = 0;
        if (OperatingSystem.IsLinux() && !_noLibc)
        {
            try
            {
                return OpenNative(path, out refusal, out error);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noLibc = true;
            }
        }

        return OpenManaged(path, out refusal);
    }

    private static FileStream? OpenNative(string path, out string? refusal, out int error)
    {
        // Looked at before it is opened, then what was opened looked at again: the name may have
        // been pointed at something else between the two.
        error = 0;
        var status = new byte[Status.Bytes];
        if (LibC.Statx(Status.AtCurrentFolder, path, 0, Status.TypeField, status) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            refusal = Failure(error);
            return null;
        }

        if (NotRegular(status) is { } kind)
        {
            refusal = kind;
            return null;
        }

        var fd = LibC.Open(path, OpenFlags.NonBlocking | OpenFlags.NoTerminal | OpenFlags.CloseOnExec, 0);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            refusal = Failure(error);
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (LibC.Statx(fd, string.Empty, Status.AtEmptyPath, Status.TypeField | Status.SizeField, status) != 0 || NotRegular(status) is { })
        {
            handle.Dispose();
            refusal = "is not a regular file";
            return null;
        }

        refusal = null;
        return new FileStream(handle, FileAccess.Read, 1);
    }

    private static FileStream? OpenManaged(string path, out string? refusal)
    {
        refusal = null;
        if (Directory.Exists(path))
        {
            refusal = "is a folder";
            return null;
        }

        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            refusal = Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            refusal = "cannot be read: " + e.Message;
        }

        return null;
    }

    private static string? NotRegular(byte[] status) => (BitConverter.ToUInt16(status, Status.ModeAt) & Status.KindMask) switch
    {
        Status.Regular => null,
        Status.Folder => "is a folder",
        _ => "is not a regular file",
    };

    private static string Failure(int error) => error is Errors.NoEntry or Errors.NotAFolder
        ? Missing
        : "cannot be read: " + Marshal.GetPInvokeErrorMessage(error);
}
