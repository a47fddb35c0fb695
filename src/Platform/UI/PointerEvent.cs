using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>What a pointer notification carries. Positions are screen points (pixels, y down).</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose handler took the press (gets release and click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press's hit test found (the topmost hit target).</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The object whose handler receives the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost hit target under the pointer now.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The 3D point of the current hit, when it is a collider.</summary>
    public Vector3? WorldPoint { get; internal set; }

    /// <summary>The object the pointer is over (enter and exit).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A press and release on the same object without a drag: a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The pointer is held.</summary>
    public bool Held { get; internal set; }

    /// <summary>Handlers may mark the event used; bubbling stops at the first handler anyway.</summary>
    public bool Used { get; set; }
}
