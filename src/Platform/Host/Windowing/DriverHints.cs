using Platform.Configuration;
using Platform.Native;

namespace Platform.Host.Windowing;

/// <summary>
/// Settings the graphics driver reads when the window's context is made. Under the software
/// driver a frame that changes a small rectangle costs less than waking its rasterizer threads,
/// one per core, each time it finishes; a few threads draw a whole frame as fast on this game's
/// scenes and cost far less while a screen rests. A value the user set stays.
/// </summary>
internal static partial class DriverHints
{
    /// <summary>Rasterizer threads of the software driver (Mesa's llvmpipe), unless set already (set empty, it counts as unset).</summary>
    internal const int SoftwareThreads = 4;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || EnvironmentVariable.Get("LP_NUM_THREADS") != null)
        {
            return;
        }

        var threads = Math.Min(SoftwareThreads, Math.Max(1, Environment.ProcessorCount - 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // The driver reads the process's own environment, which the runtime's copy does not reach.
            _ = LibC.Setenv("LP_NUM_THREADS", threads, 1);
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", threads);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
