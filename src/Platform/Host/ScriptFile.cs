using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform;

/// <summary>
/// Reads a script named on the command line. Only a regular file of at most <see cref="MaxBytes"/>
/// is read: a device reads without end and a pipe without a writer blocks before any window
/// opens, so the file's kind is looked up before it is opened, it is opened without waiting for a
/// writer, and what was opened is looked at again before a byte is read.
/// </summary>
internal static partial class ScriptFile
{
    /// <summary>The largest script read; a script of thousands of lines is a few tens of kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int KindMask = 0xF000;
    private const int RegularKind = 0x8000;
    private const int ReadOnly = 0;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>The script's lines; an <see cref="IOException"/> saying why when it cannot be used.</summary>
    public static string[] ReadLines(string path)
    {
        using FileStream stream = Open(path);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);

            // The size looked up can be stale (or 0, as for files the system makes up on reading).
            if (bytes.Length > MaxBytes)
            {
                throw TooLarge();
            }
        }

        bytes.Position = 0;
        using var reader = new StreamReader(bytes, detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return [.. lines];
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenChecked(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without these calls: the managed open below, still capped in size.
            }
        }

        if (Directory.Exists(path))
        {
            throw NotRegular();
        }

        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
    }

    private static unsafe FileStream OpenChecked(string path)
    {
        byte* status = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxType | StatxSize, status) != 0)
        {
            throw LastError();
        }

        Check(status);
        int fd = OpenFile(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (fd < 0)
        {
            throw LastError();
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // The name may have been pointed at something else between the look and the open.
            if (Statx(fd, string.Empty, AtEmptyPath, StatxType | StatxSize, status) != 0)
            {
                throw LastError();
            }

            Check(status);
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The statx record has one layout on every architecture: the mode at byte 28, the size at 40.
    private static unsafe void Check(byte* status)
    {
        if ((*(ushort*)(status + 28) & KindMask) != RegularKind)
        {
            throw NotRegular();
        }

        if (*(ulong*)(status + 40) > MaxBytes)
        {
            throw TooLarge();
        }
    }

    private static IOException NotRegular() => new("it is not a regular file");

    private static IOException TooLarge() =>
        new("it is larger than " + (MaxBytes / 1024).ToString(CultureInfo.InvariantCulture) + " KiB");

    private static IOException LastError() => new(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* status);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFile(string path, int flags);
}
