using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>
/// The engine's calls into the C library, each declared once (the engine depends on no other
/// assembly of the game, so it keeps its own). Callers catch <see cref="System.DllNotFoundException"/>
/// and <see cref="System.EntryPointNotFoundException"/> where a C library may lack the call.
/// </summary>
internal static unsafe partial class LibC
{
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Statx(int folder, string path, int flags, uint mask, byte* status);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "madvise")]
    internal static partial int Madvise(void* address, nuint length, int advice);
}
