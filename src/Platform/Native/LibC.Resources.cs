using System.Runtime.InteropServices;

namespace Platform;

/// <summary>The C library's calls, declared once for the whole platform layer.</summary>
internal static partial class LibC
{
    /// <summary>
    /// mkdtemp(3): makes a new folder only its owner can enter, the template's last six "X" replaced
    /// in place; the template's address, or zero with the error number set.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkdtemp", SetLastError = true)]
    internal static unsafe partial byte* MakeTemporaryFolder(byte* template);
}
