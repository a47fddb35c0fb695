using System;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TarrowickPortApp_5._0;

/// <summary>
/// A file of FEN lines for the bench commands, read a line at a time. Only a regular file is
/// read: a device such as /dev/zero reads without end and a pipe without a writer blocks, so the
/// kind is looked up before the open, the file is opened without waiting for a writer, and what
/// was opened is looked at again. A line is kept up to <see cref="MaxLineLength"/> characters;
/// the rest of a longer one is passed over without being held.
/// </summary>
internal sealed class PositionFile : IDisposable
{
    /// <summary>The longest line kept; a FEN with every field at its widest is about 100 characters.</summary>
    public const int MaxLineLength = 256;

    private readonly StreamReader reader;
    private readonly char[] line = new char[MaxLineLength];

    private PositionFile(FileStream stream)
    {
        reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
    }

    /// <summary>The number of the line read last, from 1.</summary>
    public long LineNumber { get; private set; }

    /// <summary>Opens the file; an <see cref="IOException"/> saying why when it cannot be used.</summary>
    public static PositionFile Open(string path) => new(OpenStream(path));

    /// <summary>
    /// Reads the next line: false at the end of the file, else true with the line's text, or with
    /// null when the line is longer than <see cref="MaxLineLength"/>. A "stop" read meanwhile ends
    /// the passing over of a long line.
    /// </summary>
    public bool Next(out string? text)
    {
        int length = 0;
        long skipped = 0;
        int c = reader.Read();
        if (c < 0)
        {
            text = null;
            return false;
        }
        for (; c >= 0 && c != '\n'; c = reader.Read())
        {
            if (c == '\r')
            {
                if (reader.Peek() == '\n')
                {
                    reader.Read();
                }
                break;
            }
            if (length < MaxLineLength)
            {
                line[length++] = (char)c;
            }
            else if ((++skipped & 0xFFFFF) == 0 && Uci.BatchStopped)
            {
                break;
            }
        }
        LineNumber++;
        text = skipped > 0 ? null : new string(line, 0, length);
        return true;
    }

    public void Dispose() => reader.Dispose();

    private static FileStream OpenStream(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenChecked(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without these calls: the managed open below, still read a capped line at a time.
            }
        }
        if (Directory.Exists(path))
        {
            throw NotRegular(path);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
    }

    private static unsafe FileStream OpenChecked(string path)
    {
        byte* status = stackalloc byte[LibCConstants.StatxBytes];
        if (LibC.Statx(LibCConstants.AtCurrentFolder, path, 0, LibCConstants.StatxType, status) != 0)
        {
            throw LastError(path);
        }
        Check(status, path);
        int fd = LibC.Open(path, LibCConstants.ReadOnly | LibCConstants.NonBlocking | LibCConstants.NoControllingTerminal | LibCConstants.CloseOnExec);
        if (fd < 0)
        {
            throw LastError(path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // The name may have been pointed at something else between the look and the open.
            if (LibC.Statx(fd, string.Empty, LibCConstants.AtEmptyPath, LibCConstants.StatxType, status) != 0)
            {
                throw LastError(path);
            }
            Check(status, path);
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The statx record has one layout on every architecture.
    private static unsafe void Check(byte* status, string path)
    {
        if ((*(ushort*)(status + LibCConstants.StatxModeAt) & LibCConstants.KindMask) != LibCConstants.RegularKind)
        {
            throw NotRegular(path);
        }
    }

    private static IOException NotRegular(string path) => new("The position file " + path + " is not a regular file");

    private static IOException LastError(string path) =>
        new(string.Format(CultureInfo.InvariantCulture, "The position file {0} cannot be read: {1}", path,
            Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())));
}
