using Platform.Inputs;

namespace Platform.Host.Windowing;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Window events and input are read (the input state is fresh when its hooks run).</summary>
    Input,

    /// <summary>Start calls of new components; hooks run after them.</summary>
    Start,

    /// <summary>The app's own per-frame loop: hooks only, before any component's per-frame call.</summary>
    AppLoop,

    /// <summary>Every started, active and enabled component's per-frame call.</summary>
    Update,

    /// <summary>Timed routines, scheduled calls and tweens advance.</summary>
    Animate,

    /// <summary>Late per-frame calls.</summary>
    LateUpdate,

    /// <summary>The host draws: hooks only.</summary>
    Render,

    /// <summary>End-of-frame routines continue.</summary>
    EndOfFrame,

    /// <summary>Destructions and scene changes are applied.</summary>
    Apply,

    /// <summary>After everything else (the store flushes here).</summary>
    AfterFrame,
}
