using Platform.Native;

namespace Platform.Audio;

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
                int nul = LibC.Open("/dev/null", WriteOnly, 0);
                if (nul >= 0)
                {
                    saved = LibC.Dup(StderrFd);
                    if (saved >= 0)
                    {
                        _ = LibC.Dup2(nul, StderrFd);
                    }

                    _ = LibC.Close(nul);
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
                _ = LibC.Dup2(saved, StderrFd);
                _ = LibC.Close(saved);
            }
        }
    }
}
