using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.SceneLoading;
using Platform.Tweening;

namespace Platform.Host.Windowing;

/// <summary>
/// The frame runner, the same for the window host and the headless host. One frame runs the
/// phases of <see cref="FramePhase"/> in order: input is read; new components start; the app's
/// loop hooks run; components' per-frame calls; routines, scheduled calls and tweens advance;
/// late per-frame calls; the host renders; end-of-frame routines; destructions and scene changes
/// are applied; after-frame hooks (the store flush). Other modules plug in through
/// <see cref="AddHook"/>; the hooks of a phase run after the runner's own work for it, in
/// <c>order</c>, then in the order they were added.
/// </summary>
public static class Frame
{
    static readonly List<FrameHook>[] hooks = CreateHookLists();
    static bool quitSent;

    /// <summary>True while <see cref="Run"/> is running a frame.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>The phase being run (the last one between frames).</summary>
    public static FramePhase Phase { get; private set; } = FramePhase.AfterFrame;

    /// <summary>The app is in the background (see <see cref="SetPaused"/>).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Something asked the app to quit; the host ends its loop after this frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>
    /// Receives every exception thrown by a life-cycle call, routine, scheduled call, tween
    /// callback or hook; the frame goes on. Null: written to the log.
    /// </summary>
    public static Action<Exception>? ErrorHandler { get; set; }

    /// <summary>Raised by <see cref="Reset"/> after the runtime state was cleared; modules with static state listen here.</summary>
    public static event Action? Resetting;

    /// <summary>
    /// Adds a hook to <paramref name="phase"/>; dispose the handle to remove it. Hooks are cleared
    /// by <see cref="Reset"/> unless <paramref name="survivesReset"/> (for module-wide hooks such
    /// as the store flush, which a module adds once per process).
    /// </summary>
    public static FrameHook AddHook(FramePhase phase, Action action, int order = 0, bool survivesReset = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var hook = new FrameHook(phase, action, order, survivesReset);
        var list = hooks[(int)phase];
        var i = list.Count;
        while (i > 0 && list[i - 1].Order > order)
        {
            i--;
        }
        list.Insert(i, hook);
        return hook;
    }

    public static void RemoveHook(FrameHook hook)
    {
        hooks[(int)hook.Phase].Remove(hook);
        if (!hook.Removed)
        {
            hook.Dispose();
        }
    }

    /// <summary>Runs one frame covering <paramref name="deltaSeconds"/> of real time.</summary>
    public static void Run(float deltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame is already running");
        }
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);

            Enter(FramePhase.Input);
            Input.Poll();
            RunHooks(FramePhase.Input);

            Enter(FramePhase.Start);
            World.RunStarts();
            RunHooks(FramePhase.Start);

            Enter(FramePhase.AppLoop);
            RunHooks(FramePhase.AppLoop);

            Enter(FramePhase.Update);
            // Components created by the app loop start before their first per-frame call.
            World.RunStarts();
            World.RunUpdates();
            RunHooks(FramePhase.Update);

            Enter(FramePhase.Animate);
            RoutineRunner.Advance(endOfFrame: false);
            ScheduledCalls.Advance();
            Tweens.Advance();
            RunHooks(FramePhase.Animate);

            Enter(FramePhase.LateUpdate);
            World.RunLateUpdates();
            RunHooks(FramePhase.LateUpdate);

            Enter(FramePhase.Render);
            RunHooks(FramePhase.Render);

            Enter(FramePhase.EndOfFrame);
            RoutineRunner.Advance(endOfFrame: true);
            RunHooks(FramePhase.EndOfFrame);

            Enter(FramePhase.Apply);
            World.ApplyDestroys();
            Scenes.ApplyPending();
            RunHooks(FramePhase.Apply);

            Enter(FramePhase.AfterFrame);
            RunHooks(FramePhase.AfterFrame);
        }
        finally
        {
            Phase = FramePhase.AfterFrame;
            InFrame = false;
        }
    }

    /// <summary>Tells every component the app went to the background (true) or came back (false).</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        World.SendPause(paused);
    }

    /// <summary>Asks the host to end after this frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Sends the quit call to every component once; hosts call it when their loop ends.</summary>
    public static void SendQuit()
    {
        if (quitSent)
        {
            return;
        }
        quitSent = true;
        World.SendQuit();
    }

    /// <summary>
    /// Clears the whole runtime: objects (destroyed with their calls), routines, scheduled calls, tweens, hooks (but those
    /// that survive resets), scenes, templates, input, time, a fixed clock. Hosts call it when they start; tests through the headless host.
    /// </summary>
    public static void Reset()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Cannot reset inside a frame");
        }
        // Objects leave properly (disable and destroy calls), so components that subscribed to
        // static events unsubscribe; errors on the way go to the log.
        ErrorHandler = null;
        World.DestroyAll();
        foreach (var list in hooks)
        {
            list.RemoveAll(static h => !h.SurvivesReset);
        }
        World.Reset();
        RoutineRunner.Reset();
        ScheduledCalls.Reset();
        Tweens.Reset();
        Scenes.Reset();
        BuilderRegistry.Reset();
        Input.Reset();
        Time.Reset();
        Clock.UseSystem();
        IsPaused = false;
        QuitRequested = false;
        quitSent = false;
        ErrorHandler = null;
        Phase = FramePhase.AfterFrame;
        Resetting?.Invoke();
    }

    /// <summary>Hands an exception to <see cref="ErrorHandler"/>.</summary>
    public static void ReportError(Exception e)
    {
        var handler = ErrorHandler;
        if (handler is not null)
        {
            handler(e);
        }
        else
        {
            LogError(e);
        }
    }

    /// <summary>Writes an exception of a frame to the log, as where no <see cref="ErrorHandler"/> is set.</summary>
    public static void LogError(Exception e) => Log.Error($"Error in frame {Time.FrameCount} ({Phase})", e);

    static void Enter(FramePhase phase) => Phase = phase;

    static void RunHooks(FramePhase phase)
    {
        var list = hooks[(int)phase];
        if (list.Count == 0)
        {
            return;
        }
        foreach (var hook in list.ToArray())
        {
            if (hook.Removed)
            {
                continue;
            }
            try
            {
                hook.Action();
            }
            catch (Exception e)
            {
                ReportError(e);
            }
        }
    }

    static List<FrameHook>[] CreateHookLists()
    {
        var lists = new List<FrameHook>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }
        return lists;
    }
}
