using System.Numerics;
using Platform.UI;

namespace Platform.Inputs;

/// <summary>
/// What an input source reports for one frame. Pointer coordinates are screen pixels with the
/// origin at the top left and y growing downwards.
/// </summary>
public sealed class InputSample
{
    internal readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] KeyPressEdges = new bool[Enum.GetValues<Key>().Length];

    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer (left button or first touch) is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>A press began this frame even if it already ended (a press and release inside one frame).</summary>
    public bool PointerPressedEdge { get; set; }

    /// <summary>A press ended this frame even if a new one began.</summary>
    public bool PointerReleasedEdge { get; set; }

    /// <summary>Touches (or held buttons) on the screen.</summary>
    public int TouchCount { get; set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string Text { get; set; } = "";

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;

    /// <summary>Marks a key as pressed this frame (a tap that ended inside the frame, or a key repeat).</summary>
    public void SetKeyPressedEdge(Key key) => KeyPressEdges[(int)key] = true;

    /// <summary>Clears the per-frame parts (edges, scroll, text); held state stays.</summary>
    public void ClearFrameParts()
    {
        PointerPressedEdge = false;
        PointerReleasedEdge = false;
        Scroll = 0;
        Text = "";
        Array.Clear(KeyPressEdges);
    }
}
