using System.Collections;

namespace Platform.Runtime;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The runtime calls, in this order:
/// <see cref="OnCreate"/> once when the object is first active (at once, or after the whole
/// template or scene was built), <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="OnStart"/> once before its first <see cref="OnUpdate"/> (at the start of the next
/// frame), <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> every frame while active and
/// enabled, <see cref="OnDisable"/> when it stops being so, and <see cref="OnDestroy"/> when the
/// destruction is applied at the end of the frame. <see cref="OnPause"/> and <see cref="OnQuit"/>
/// come from the host.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("The component is not attached");

    public Transform Transform => Owner.Transform;

    /// <summary>Disabled components get no per-frame calls; their routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, created, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool Attached => owner is not null;
    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal bool IsLive { get; set; }
    internal bool DestroyQueued { get; set; }
    internal bool HeldForBuild { get; set; }
    internal List<Routine>? RoutineList { get; set; }
    internal List<ScheduledCall>? CallList { get; set; }

    /// <summary>The type overrides <see cref="OnUpdate"/> / <see cref="OnLateUpdate"/> (most UI parts do not: they are skipped per frame).</summary>
    internal bool HasUpdate { get; private set; }
    internal bool HasLateUpdate { get; private set; }

    internal void Attach(SceneObject o)
    {
        owner = o;
        (HasUpdate, HasLateUpdate) = Overrides.Of(GetType());
    }

    // The runtime reaches the protected life-cycle calls through these.
    internal void CallCreate() => OnCreate();

    internal void CallEnable() => OnEnable();

    internal void CallStart() => OnStart();

    internal void CallUpdate() => OnUpdate();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallDisable() => OnDisable();

    internal void CallDestroy() => OnDestroy();

    internal void CallPause(bool paused) => OnPause(paused);

    internal void CallQuit() => OnQuit();

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The app was sent to the background (true) or came back (false).</summary>
    protected virtual void OnPause(bool paused)
    {
    }

    /// <summary>The app is about to quit.</summary>
    protected virtual void OnQuit()
    {
    }

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs at once, up to its
    /// first yield. It yields <c>null</c> or <see cref="Wait.NextFrame"/>, a <see cref="Wait"/>,
    /// another <see cref="IEnumerator"/> (run as a nested routine) or a <see cref="Routine"/>
    /// (waited on). It stops when its object is deactivated or this component is destroyed; on an
    /// inactive object it does not start and the handle comes back already finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (IsDestroyed || !Owner.ActiveInHierarchy)
        {
            r.Finish();
            return r;
        }
        (RoutineList ??= []).Add(r);
        RoutineRunner.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (RoutineList is null)
        {
            return;
        }
        foreach (var r in RoutineList.ToArray())
        {
            r.Stop();
        }
        RoutineList.Clear();
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of game time.
    /// Scheduled calls keep going while the object is inactive and end with its destruction.
    /// </summary>
    public ScheduledCall CallLater(float delaySeconds, Action action) => Schedule(delaySeconds, 0f, action);

    /// <summary>Calls <paramref name="action"/> after a delay, then every <paramref name="intervalSeconds"/>.</summary>
    public ScheduledCall CallRepeating(float delaySeconds, float intervalSeconds, Action action)
    {
        if (!(intervalSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), "The interval must be positive");
        }
        return Schedule(delaySeconds, intervalSeconds, action);
    }

    /// <summary>Cancels every pending scheduled call of this component.</summary>
    public void CancelCalls()
    {
        if (CallList is null)
        {
            return;
        }
        foreach (var c in CallList.ToArray())
        {
            c.Cancel();
        }
        CallList.Clear();
    }

    /// <summary>True while at least one scheduled call of this component is pending.</summary>
    public bool HasPendingCalls
    {
        get
        {
            if (CallList is null)
            {
                return false;
            }
            foreach (var c in CallList)
            {
                if (c.IsPending)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Asks for destruction of this component alone at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    ScheduledCall Schedule(float delay, float interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(this, action, Time.FrameTimeExact + Seconds.Wait(delay), interval);
        if (IsDestroyed)
        {
            call.Cancel();
            return call;
        }
        (CallList ??= []).Add(call);
        ScheduledCalls.Add(call);
        return call;
    }
}
