using System.Diagnostics;
using Platform.Configuration;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tweening;
using Platform.Typesetting;

namespace Platform.Runtime;

/// <summary>
/// A developer's look at memory over a long session (the setting "memlog", e.g. CHESS_MEMLOG=1):
/// every 30 s of wall-clock time one log line with the managed heap at the last collection, the
/// resident set, the scene's object count and the sizes of the texture and text caches.
/// </summary>
public static class MemoryProbe
{
    private const double EverySeconds = 30;
    private static FrameHook? hook;
    private static long last;

    /// <summary>More figures of the app for the same line (its event handlers, say).</summary>
    public static Func<string>? Extra { get; set; }

    public static void InstallIfAsked()
    {
        if (hook != null || !Settings.GetBool("memlog"))
        {
            return;
        }

        last = Stopwatch.GetTimestamp();
        hook = Frame.AddHook(FramePhase.AfterFrame, Sample, survivesReset: true);
    }

    private static void Sample()
    {
        if (Stopwatch.GetElapsedTime(last).TotalSeconds < EverySeconds)
        {
            return;
        }

        last = Stopwatch.GetTimestamp();
        // No collection of its own, so the run measured stays the run played.
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        long heap = gc.HeapSizeBytes - gc.FragmentedBytes;
        long rss = Environment.WorkingSet;
        int objects = 0;
        foreach (var r in World.Roots)
        {
            objects += CountTree(r);
        }

        Log.Info(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"memlog frame {Time.FrameCount} heap {heap / 1048576.0:F1} MB committed {gc.TotalCommittedBytes / 1048576.0:F1} MB rss {rss / 1048576.0:F1} MB objects {objects} textures {TextureStore.Count} text {TextTextures.Count} layouts {TextEngine.LayoutCount} components {World.AllComponents.Count} tweens {Tweens.Count} {Extra?.Invoke()}"));
    }

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.ChildList)
        {
            n += CountTree(c);
        }

        return n;
    }
}
