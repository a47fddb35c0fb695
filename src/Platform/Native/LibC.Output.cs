using System.Runtime.InteropServices;

namespace Platform;

/// <summary>The C library's calls the error output needs beyond its writes.</summary>
internal static unsafe partial class LibC
{
    /// <summary>The kind of file a descriptor is (its status into <paramref name="status"/>, at least 256 bytes).</summary>
    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    internal static partial int FileStatus(int fd, byte* status);
}
