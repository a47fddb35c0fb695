using System.Numerics;
using System.Text;
using Platform.Inputs;
using Platform.UI;
using Raylib_cs;

namespace Platform.Host.Windowing;

/// <summary>
/// The window's mouse, touches and keyboard as an input source. Raylib's state is read once a
/// frame, after one poll of the window's events; what began and ended within that poll is taken
/// from what Raylib queues (the keys pressed) and from the button handler, so a short press counts.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private static readonly Key[] ByCode = BuildCodes();
    private readonly StringBuilder typed = new();
    private readonly bool hooked;
    private readonly KeyPresses keyPresses = new();

    /// <summary>Reads the open window (its button handler is put in place here).</summary>
    public RaylibInput() => hooked = ButtonHook.Install();

    public void Read(InputSample sample)
    {
        var touches = Raylib.GetTouchPointCount();
        var mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (hooked)
        {
            // The window library's touch is the mouse again: its state would undo a release handed out late.
            touches = 0;
            var (pressed, released) = ButtonHook.Left.Take(mouseHeld);
            mouseHeld = ButtonHook.Left.Held;
            sample.PointerPressedEdge = pressed;
            sample.PointerReleasedEdge = released;
        }
        else
        {
            sample.PointerPressedEdge = Raylib.IsMouseButtonPressed(MouseButton.Left);
            sample.PointerReleasedEdge = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }

        sample.PointerPosition = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        sample.PointerHeld = mouseHeld || touches > 0;
        sample.TouchCount = Math.Max(touches, mouseHeld ? 1 : 0) + (Raylib.IsMouseButtonDown(MouseButton.Right) ? 1 : 0);
        sample.Scroll = Raylib.GetMouseWheelMove();
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            typed.Append(char.ConvertFromUtf32(c));
        }

        sample.Text = typed.ToString();
        foreach (var (key, rk) in Map)
        {
            sample.SetKey(key, Raylib.IsKeyDown(rk));
            if (Raylib.IsKeyPressed(rk))
            {
                sample.SetKeyPressedEdge(key);
            }
        }

        // Raylib queues the keys pressed during the last poll: a press and release between two
        // polls leave its key state as it was.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code > 0 && code < ByCode.Length)
            {
                keyPresses.Add(ByCode[code]);
            }
        }

        keyPresses.TakeInto(sample);
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        return [.. list];
    }

    private static Key[] BuildCodes()
    {
        var codes = new Key[512];
        foreach (var (key, rk) in Map)
        {
            codes[(int)rk] = key;
        }

        return codes;
    }
}
