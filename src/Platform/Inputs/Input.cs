using System.Numerics;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Inputs;

/// <summary>
/// The input state the game reads, fixed for the frame: the primary pointer (position, down /
/// held / up this frame), the touch count, the back key and other keys. Read from
/// <see cref="Source"/> at the start of every frame.
/// </summary>
public static class Input
{
    static readonly InputSample sample = new();
    static readonly bool[] prevKeys = new bool[Enum.GetValues<Key>().Length];
    static readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    static readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    static bool prevHeld;

    /// <summary>The source read each frame; null reads as no input at all.</summary>
    public static IInputSource? Source { get; set; }

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The primary pointer is down.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerUp { get; private set; }

    public static int TouchCount { get; private set; }

    public static float Scroll { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string Text { get; private set; } = "";

    /// <summary>The back key (Escape) was pressed this frame.</summary>
    public static bool BackPressed => KeyDown(Key.Escape);

    public static bool KeyDown(Key key) => down[(int)key];

    public static bool KeyHeld(Key key) => keys[(int)key];

    /// <summary>Either control key is held.</summary>
    public static bool ControlHeld => KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl);

    internal static void Poll()
    {
        sample.ClearFrameParts();
        var source = Source;
        if (source is not null)
        {
            try
            {
                source.Read(sample);
            }
            catch (Exception e)
            {
                Frame.ReportError(e);
            }
        }
        var pos = sample.PointerPosition;
        PointerDelta = Time.FrameCount > 1 ? pos - PointerPosition : Vector2.Zero;
        PointerPosition = pos;
        var held = sample.PointerHeld;
        PointerDown = (held && !prevHeld) || sample.PointerPressedEdge;
        PointerUp = (!held && prevHeld) || sample.PointerReleasedEdge;
        PointerHeld = held;
        prevHeld = held;
        TouchCount = Math.Max(sample.TouchCount, held ? 1 : 0);
        Scroll = sample.Scroll;
        Text = sample.Text;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = sample.Keys[i];
            down[i] = (k && !prevKeys[i]) || sample.KeyPressEdges[i];
            keys[i] = k;
            prevKeys[i] = k;
        }
    }

    internal static void Reset()
    {
        Source = null;
        ClearState();
        Array.Clear(sample.Keys);
        sample.PointerHeld = false;
        sample.PointerPosition = default;
        sample.TouchCount = 0;
        sample.ClearFrameParts();
    }

    static void ClearState()
    {
        PointerPosition = default;
        PointerDelta = default;
        PointerDown = false;
        PointerUp = false;
        PointerHeld = false;
        prevHeld = false;
        TouchCount = 0;
        Scroll = 0;
        Text = "";
        Array.Clear(keys);
        Array.Clear(prevKeys);
        Array.Clear(down);
    }
}
