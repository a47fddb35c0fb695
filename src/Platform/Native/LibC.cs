using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Native;

/// <summary>
/// The game's calls into the C library, each declared once. Marshalled by generated code, compiled
/// ahead with the rest: nothing is bound through the loader's lock on a first call. One source with
/// the program's, which checks the install's files with it before the platform's library loads.
/// </summary>
internal static unsafe partial class LibC
{
    /// <summary>The system's error numbers the game tells apart (Linux's, the same on every architecture it runs on).</summary>
    internal static class Errors
    {
        public const int NotPermitted = 1;
        public const int NoEntry = 2;
        public const int Interrupted = 4;
        public const int NoDeviceOrAddress = 6;
        public const int WouldBlock = 11;
        public const int PermissionDenied = 13;
        public const int NotAFolder = 20;
        public const int IsAFolder = 21;
        public const int Invalid = 22;
        public const int ReadOnlyFileSystem = 30;
        public const int NotImplemented = 38;
        public const int TooManyLinks = 40;
        public const int NotSupported = 95;
    }

    /// <summary>open(2)'s flags and the mode of a new file.</summary>
    internal static class OpenFlags
    {
        public const int ReadOnly = 0;
        public const int WriteOnly = 1;
        public const int ReadWrite = 2;
        public const int Create = 0x40;
        public const int Exclusive = 0x80;
        public const int NoTerminal = 0x100;
        public const int Truncate = 0x200;
        public const int Append = 0x400;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;

        /// <summary>0666, less the umask.</summary>
        public const int NewFileMode = 0x1B6;

        /// <summary>O_NOFOLLOW differs between the architectures; 0 where it is not known.</summary>
        public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => 0,
        };
    }

    /// <summary>statx(2)'s arguments, and its record, which has one layout on every architecture.</summary>
    internal static class Status
    {
        public const int AtCurrentFolder = -100;
        public const int AtSymlinkNoFollow = 0x100;
        public const int AtEmptyPath = 0x1000;
        public const uint TypeField = 0x1;
        public const uint InodeField = 0x100;
        public const uint SizeField = 0x200;

        /// <summary>The record's size with room to spare, the mode's place (16 bits), the inode's and the size's (64), the device's (its major and minor numbers, 32 each).</summary>
        public const int Bytes = 256;
        public const int ModeAt = 28;
        public const int InodeAt = 32;
        public const int SizeAt = 40;
        public const int DeviceAt = 136;

        public const int KindMask = 0xF000;
        public const int Fifo = 0x1000;
        public const int Folder = 0x4000;
        public const int Regular = 0x8000;
        public const int Link = 0xA000;
        public const int Socket = 0xC000;
    }

    /// <summary>The other calls' flags: flock, poll, pwritev2, fcntl, pipe2.</summary>
    internal static class Flags
    {
        public const int LockExclusive = 2;
        public const int LockNonBlocking = 4;
        public const short PollIn = 0x1;
        public const short PollOut = 0x4;

        /// <summary>RWF_NOWAIT: a write that answers "would block" rather than wait.</summary>
        public const int WriteNoWait = 0x8;

        /// <summary>F_DUPFD_CLOEXEC: a copy of a descriptor that a program started does not inherit.</summary>
        public const int DuplicateCloseOnExec = 1030;

        /// <summary>F_SETPIPE_SZ: a pipe's room, in bytes.</summary>
        public const int SetPipeSize = 1031;

        /// <summary>F_GETFL and F_SETFL: a descriptor's status flags (O_NONBLOCK among them).</summary>
        public const int GetStatus = 3;
        public const int SetStatus = 4;

        /// <summary>posix_spawn_file_actions_t's size on glibc (80 bytes on 64-bit systems), with room to spare.</summary>
        public const int SpawnActionsBytes = 256;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct IoVector
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>The status into a managed buffer of at least 256 bytes.</summary>
    internal static int Statx(int folder, string path, int flags, uint mask, byte[] status)
    {
        fixed (byte* at = status)
        {
            return Statx(folder, path, flags, mask, at);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    internal static partial int Dup2(int fd, int target);

    /// <summary>fcntl(2) with an integer argument (a copy of a descriptor at or above it, its flags).</summary>
    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    internal static partial int Control(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "pipe2", SetLastError = true)]
    internal static partial int Pipe2(int* ends, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    internal static partial nint Read(int fd, byte* buffer, nuint count);

    /// <summary>posix_spawnp(3): a program started with the descriptors its file actions set; 0 or the error number.</summary>
    [LibraryImport("libc", EntryPoint = "posix_spawnp", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Spawn(out int pid, string file, byte* actions, nint attributes, byte** arguments, byte** environment);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_init")]
    internal static partial int SpawnActionsInit(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_adddup2")]
    internal static partial int SpawnActionsDup2(byte* actions, int fd, int target);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_addopen", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int SpawnActionsOpen(byte* actions, int target, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_destroy")]
    internal static partial int SpawnActionsDestroy(byte* actions);

    [LibraryImport("libc", EntryPoint = "waitpid", SetLastError = true)]
    internal static partial int WaitChild(int pid, int* status, int options);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Statx(int folder, string path, int flags, uint mask, byte* status);

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Rename(string path, string target);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    internal static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    internal static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    internal static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    internal static partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "pwritev2", SetLastError = true)]
    internal static partial nint Pwritev2(int fd, IoVector* vectors, int count, long offset, int flags);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    internal static partial int Poll(PollDescriptor* descriptors, nuint count, int timeout);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "dladdr")]
    internal static partial int Dladdr(nint address, out DlInfo info);

    /// <summary>The kind of file a descriptor is (its status into <paramref name="status"/>, at least 256 bytes).</summary>
    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    internal static partial int FileStatus(int fd, byte* status);

    /// <summary>
    /// mkdtemp(3): makes a new folder only its owner can enter, the template's last six "X" replaced
    /// in place; the template's address, or zero with the error number set.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkdtemp", SetLastError = true)]
    internal static partial byte* MakeTemporaryFolder(byte* template);
}
