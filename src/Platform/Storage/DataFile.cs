using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Platform.Install;
using Platform.Native;
using Platform.Runtime;
using static Platform.Native.LibC;

namespace Platform.Storage;

/// <summary>
/// Opens the files of the data folder. A name there may stand for a link, a pipe or a device
/// (left by a mistake or planted): a link is never followed, nothing waits for a pipe's other
/// end, only a regular file is read or written, and a read is capped in size. Everything that
/// writes or reads a file in the data folder goes through here. A refusal is a
/// <see cref="RefusedFileException"/>; other failures are the usual I/O exceptions.
/// </summary>
public static partial class DataFile
{
    /// <summary>What a name in a folder stands for, looked up without following a link.</summary>
    public enum EntryKind
    {
        Missing,
        File,
        Link,
        Folder,
        Other,
    }

    // How long a set-aside waits for another copy's look and rename in the same folder.
    private static readonly TimeSpan FolderLockLimit = TimeSpan.FromSeconds(2);

    /// <summary>How a file is opened for writing.</summary>
    private enum WriteMode
    {
        Truncate,
        CreateNew,
        Append,
    }

    private static bool Native => OperatingSystem.IsLinux() && OpenFlags.NoFollow != 0 && !_nativeMissing;

    private static bool _nativeMissing;

    /// <summary>What the name stands for; a link is reported as a link, never as what it points to. Never throws.</summary>
    public static EntryKind Kind(string path)
    {
        if (Native)
        {
            try
            {
                return NativeKind(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                return EntryKind.Link;
            }

            if (Directory.Exists(path))
            {
                return EntryKind.Folder;
            }

            return info.Exists ? EntryKind.File : EntryKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return EntryKind.Missing;
        }
    }

    /// <summary>
    /// An entry as one look found it: what it is and, where that can be told, which one (its device
    /// and inode; 0 where they cannot be told).
    /// </summary>
    public readonly record struct Entry(EntryKind Kind, ulong Device = 0, ulong Inode = 0)
    {
        public static readonly Entry Missing = new(EntryKind.Missing);

        /// <summary>Whether this is <paramref name="other"/>: of one kind and, where both were told, on one device with one inode.</summary>
        public bool Is(Entry other) => Kind == other.Kind && (Inode == 0 || other.Inode == 0 || (Device == other.Device && Inode == other.Inode));
    }

    /// <summary>What the name stands for and which entry it is, a link looked at as itself. Never throws.</summary>
    public static unsafe Entry Look(string path)
    {
        if (Native)
        {
            try
            {
                byte* status = stackalloc byte[Status.Bytes];
                if (LibC.Statx(Status.AtCurrentFolder, path, Status.AtSymlinkNoFollow, Status.TypeField | Status.InodeField, status) != 0)
                {
                    return Entry.Missing;
                }

                return new Entry(KindOf(status), *(ulong*)(status + Status.DeviceAt), *(ulong*)(status + Status.InodeAt));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        return new Entry(Kind(path));
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/> for reading.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        if (Native)
        {
            try
            {
                SafeFileHandle handle = OpenNative(path, OpenFlags.ReadOnly, maxBytes);
                return new FileStream(handle, FileAccess.Read, 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        RefuseManaged(path);
        return OpenManagedRead(path, maxBytes);
    }

    private static FileStream OpenManagedRead(string path, long maxBytes)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        if (stream.Length > maxBytes)
        {
            stream.Dispose();
            throw TooLarge(path, maxBytes);
        }

        return stream;
    }

    /// <summary>
    /// Opens a regular file the user named (a script on the command line) for reading: as
    /// <see cref="OpenRead"/>, but a link is followed, to a regular file only, by the one reader of
    /// named files (<see cref="LibraryFile"/>). What the name stands for is looked at before it is
    /// opened, as opening a device can act on it.
    /// </summary>
    public static FileStream OpenNamedRead(string path, long maxBytes)
    {
        FileStream? stream = LibraryFile.Open(path, out string? refusal, out int error);
        if (stream == null)
        {
            throw refusal switch
            {
                "is a folder" => Refused(path, EntryKind.Folder),
                "is not a regular file" => Refused(path, EntryKind.Other),
                _ when error != 0 => Failure(path, error),
                LibraryFile.Missing => new FileNotFoundException(path + " " + refusal, path),
                _ => new IOException(path + " " + refusal),
            };
        }

        if (stream.Length > maxBytes)
        {
            stream.Dispose();
            throw TooLarge(path, maxBytes);
        }

        return stream;
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes) => ReadWhole(OpenRead(path, maxBytes), path, maxBytes);

    /// <summary>The bytes of a regular file the user named, a link followed (see <see cref="OpenNamedRead"/>).</summary>
    public static byte[] ReadAllNamedBytes(string path, long maxBytes) => ReadWhole(OpenNamedRead(path, maxBytes), path, maxBytes);

    private static byte[] ReadWhole(FileStream opened, string path, long maxBytes)
    {
        using FileStream stream = opened;
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);

            // The size looked up can be stale, or 0 as for files the system makes up on reading.
            if (bytes.Length > maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }
        }

        return bytes.ToArray();
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Creates the file, or empties the regular file standing there.</summary>
    public static FileStream Create(string path) => OpenWrite(path, WriteMode.Truncate);

    /// <summary>Creates the file; fails when anything stands under its name.</summary>
    public static FileStream CreateNew(string path) => OpenWrite(path, WriteMode.CreateNew);

    /// <summary>Opens the regular file for appending, creating it when missing.</summary>
    public static FileStream Append(string path)
    {
        FileStream stream = OpenWrite(path, WriteMode.Append);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    public static void WriteAllText(string path, string text)
    {
        using FileStream stream = Create(path);
        byte[] bytes = new UTF8Encoding(false).GetBytes(text);
        stream.Write(bytes);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using FileStream stream = Create(path);
        stream.Write(bytes);
    }

    /// <summary>
    /// Opens the folder's lock file and takes an exclusive lock on it: a handle that holds it, or
    /// null when another holder has it. A lock file that cannot be opened for writing (made
    /// read-only or immutable) is locked through a read-only descriptor, which locks as well.
    /// </summary>
    public static FileStream? OpenLocked(string path)
    {
        if (Native)
        {
            try
            {
                return OpenLockedNative(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        RefuseManaged(path);
        try
        {
            // FileShare.None is an exclusive lock of the whole file for the life of the handle.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the name still names the file <paramref name="opened"/> holds (its device and
    /// inode), the name looked up without following a link; true where that cannot be told.
    /// </summary>
    public static unsafe bool StillNames(FileStream opened, string path)
    {
        if (!Native)
        {
            return true;
        }

        byte* held = stackalloc byte[Status.Bytes];
        byte* named = stackalloc byte[Status.Bytes];
        if (LibC.Statx((int)opened.SafeFileHandle.DangerousGetHandle(), string.Empty, Status.AtEmptyPath, Status.TypeField | Status.InodeField, held) != 0)
        {
            return true;
        }

        return LibC.Statx(Status.AtCurrentFolder, path, Status.AtSymlinkNoFollow, Status.TypeField | Status.InodeField, named) == 0
            && *(ulong*)(held + Status.InodeAt) == *(ulong*)(named + Status.InodeAt)
            && *(ulong*)(held + Status.DeviceAt) == *(ulong*)(named + Status.DeviceAt);
    }

    /// <summary>
    /// Sets aside what stands under the name as <see cref="SetAside"/> does, unless it is (by now) a
    /// regular file or gone; null when nothing was moved. The look and the move are made under an
    /// exclusive lock on the folder, which every copy takes for this: a copy that saw a link there
    /// before another moved it and made a file in its place never moves that file, which the other
    /// may hold.
    /// </summary>
    public static string? SetAsideOdd(string path)
    {
        if (!Native)
        {
            return Kind(path) is EntryKind.Missing or EntryKind.File ? null : SetAside(path);
        }

        int guard = LockFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        try
        {
            return NativeKind(path) is EntryKind.Missing or EntryKind.File ? null : SetAside(path);
        }
        finally
        {
            if (guard >= 0)
            {
                LibC.Close(guard);
            }
        }
    }

    /// <summary>
    /// The folder opened and locked, waiting at most <see cref="FolderLockLimit"/> (its holders hold
    /// it for a look and a rename); -1 where a folder cannot be locked (the move goes on without).
    /// </summary>
    private static int LockFolder(string folder)
    {
        int fd = LibC.Open(folder, OpenFlags.ReadOnly | OpenFlags.NonBlocking | OpenFlags.NoTerminal | OpenFlags.CloseOnExec, 0);
        if (fd < 0)
        {
            return -1;
        }

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (LibC.Flock(fd, Flags.LockExclusive | Flags.LockNonBlocking) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error != Errors.WouldBlock)
            {
                return fd;
            }

            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > FolderLockLimit)
            {
                LibC.Close(fd);
                throw new IOException(folder + " is held locked by another program");
            }

            Thread.Sleep(1);
        }

        return fd;
    }

    /// <summary>
    /// Moves what stands under the name (a damaged file, a folder, a link) aside to a free name
    /// beside it, ".damaged-" and the time, and answers that name. A link is moved as itself.
    /// </summary>
    public static string SetAside(string path)
    {
        string target = AsideName(path);
        Rename(path, target);
        return target;
    }

    /// <summary>
    /// Renames what stands under the name to <paramref name="target"/>, replacing a file or a link
    /// there: a link is renamed as itself, whatever it points to (a folder included).
    /// </summary>
    public static void Rename(string path, string target)
    {
        if (Native)
        {
            try
            {
                // The managed moves look at what a link points to: one to a folder fails as a file and as a folder.
                if (LibC.Rename(path, target) != 0)
                {
                    throw Failure(path, Marshal.GetLastPInvokeError());
                }

                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        if (Kind(path) == EntryKind.Folder)
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target, overwrite: true);
        }
    }

    /// <summary>A free name beside the file for a damaged copy: ".damaged-" and the time.</summary>
    public static string AsideName(string path) =>
        FreeName(path + ".damaged-" + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));

    /// <summary>The name itself while nothing stands there, else the first free of name-2, name-3 and on.</summary>
    public static string FreeName(string name)
    {
        string target = name;
        for (int n = 2; Kind(target) != EntryKind.Missing; n++)
        {
            target = name + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    private static FileStream OpenWrite(string path, WriteMode mode)
    {
        if (Native)
        {
            try
            {
                return OpenWriteNative(path, mode);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        RefuseManaged(path);
        FileMode fileMode = mode switch
        {
            WriteMode.CreateNew => FileMode.CreateNew,
            WriteMode.Append => FileMode.Append,
            _ => FileMode.Create,
        };
        return new FileStream(path, fileMode, FileAccess.Write, FileShare.ReadWrite);
    }

    private static FileStream OpenWriteNative(string path, WriteMode mode)
    {
        // What stands there is looked at first: opening a device to truncate it could act on it.
        EntryKind kind = NativeKind(path);
        if (kind is not (EntryKind.Missing or EntryKind.File))
        {
            throw Refused(path, kind);
        }

        int flags = OpenFlags.WriteOnly | OpenFlags.Create | mode switch
        {
            WriteMode.CreateNew => OpenFlags.Exclusive,
            WriteMode.Append => OpenFlags.Append,
            _ => OpenFlags.Truncate,
        };
        SafeFileHandle handle = OpenNative(path, flags, long.MaxValue);
        return new FileStream(handle, FileAccess.Write, 1);
    }

    private static FileStream? OpenLockedNative(string path)
    {
        EntryKind kind = NativeKind(path);
        if (kind is not (EntryKind.Missing or EntryKind.File))
        {
            throw Refused(path, kind);
        }

        SafeFileHandle handle;
        FileAccess access = FileAccess.ReadWrite;
        try
        {
            handle = OpenNative(path, OpenFlags.ReadWrite | OpenFlags.Create, long.MaxValue);
        }
        catch (UnauthorizedAccessException) when (NativeKind(path) == EntryKind.File)
        {
            // Read-only or immutable: a lock needs no write access.
            handle = OpenNative(path, OpenFlags.ReadOnly, long.MaxValue);
            access = FileAccess.Read;
        }

        if (LibC.Flock(handle, Flags.LockExclusive | Flags.LockNonBlocking) == 0)
        {
            return new FileStream(handle, access, 1);
        }

        int error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (error == Errors.WouldBlock)
        {
            return null;
        }

        throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(error));
    }

    private static unsafe EntryKind NativeKind(string path)
    {
        byte* status = stackalloc byte[Status.Bytes];
        if (LibC.Statx(Status.AtCurrentFolder, path, Status.AtSymlinkNoFollow, Status.TypeField, status) != 0)
        {
            // As File.Exists: a name that cannot be looked up (a folder on the way that cannot be
            // entered) counts as missing; opening it says why.
            return EntryKind.Missing;
        }

        return KindOf(status);
    }

    // The statx record has one layout on every architecture.
    private static unsafe EntryKind KindOf(byte* status) => (*(ushort*)(status + Status.ModeAt) & Status.KindMask) switch
    {
        Status.Regular => EntryKind.File,
        Status.Folder => EntryKind.Folder,
        Status.Link => EntryKind.Link,
        _ => EntryKind.Other,
    };

    /// <summary>
    /// Opens without waiting, and without following a link unless <paramref name="follow"/>, then
    /// checks that what was opened is a regular file under the cap.
    /// </summary>
    private static unsafe SafeFileHandle OpenNative(string path, int flags, long maxBytes, bool follow = false)
    {
        int fd = LibC.Open(path, flags | (follow ? 0 : OpenFlags.NoFollow) | OpenFlags.NonBlocking | OpenFlags.NoTerminal | OpenFlags.CloseOnExec, OpenFlags.NewFileMode);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                // O_NOFOLLOW on a link; a pipe without a reader opened for writing.
                Errors.TooManyLinks => Refused(path, EntryKind.Link),
                Errors.NoDeviceOrAddress => Refused(path, EntryKind.Other),
                Errors.IsAFolder => Refused(path, EntryKind.Folder),
                _ => Failure(path, error),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            byte* status = stackalloc byte[Status.Bytes];
            if (LibC.Statx(fd, string.Empty, Status.AtEmptyPath, Status.TypeField | Status.SizeField, status) != 0)
            {
                throw Failure(path, Marshal.GetLastPInvokeError());
            }

            // The name may have been pointed at something else between a look and the open.
            CheckRegular(path, status, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The statx record has one layout on every architecture: the mode at byte 28, the size at 40.
    private static unsafe void CheckRegular(string path, byte* status, long maxBytes)
    {
        int kind = *(ushort*)(status + Status.ModeAt) & Status.KindMask;
        if (kind != Status.Regular)
        {
            throw Refused(path, kind == Status.Folder ? EntryKind.Folder : EntryKind.Other);
        }

        if (*(ulong*)(status + Status.SizeAt) > (ulong)maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
    }

    private static void RefuseManaged(string path)
    {
        EntryKind kind = Kind(path);
        if (kind is not (EntryKind.Missing or EntryKind.File))
        {
            throw Refused(path, kind);
        }
    }

    private static RefusedFileException Refused(string path, EntryKind kind) => new(path, kind switch
    {
        EntryKind.Link => "is a link (not followed)",
        EntryKind.Folder => "is a folder",
        _ => "is not a regular file",
    });

    private static RefusedFileException TooLarge(string path, long maxBytes) =>
        new(path, "is larger than " + (maxBytes / 1024).ToString(CultureInfo.InvariantCulture) + " KiB");

    private static Exception Failure(string path, int error)
    {
        string message = path + ": " + Marshal.GetPInvokeErrorMessage(error);
        return error switch
        {
            Errors.NoEntry => new FileNotFoundException(message, path),
            Errors.PermissionDenied or Errors.NotPermitted or Errors.ReadOnlyFileSystem => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }
}
