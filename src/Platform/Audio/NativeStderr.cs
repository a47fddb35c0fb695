using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Holds the process's standard error (the native one, file descriptor 2) on the null device for
/// a while: the sound libraries print a screenful of their own on a machine without a sound
/// device, and the game reports that case in one line of its own instead.
/// </summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs the action with native standard error discarded, where the system allows it.</summary>
    public static void Quiet(Action action)
    {
        int saved = -1;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                int nul = Open("/dev/null", WriteOnly);
                if (nul >= 0)
                {
                    saved = Dup(StderrFd);
                    if (saved >= 0)
                    {
                        _ = Dup2(nul, StderrFd);
                    }

                    _ = Close(nul);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }

        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StderrFd);
                _ = Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
