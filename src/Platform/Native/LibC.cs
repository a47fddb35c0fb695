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

    [LibraryImport("libc", EntryPoint = "dup")]
    internal static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    internal static partial int Dup2(int fd, int target);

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
