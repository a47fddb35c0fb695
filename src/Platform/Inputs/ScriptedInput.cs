using System.Numerics;
using Platform.UI;

namespace Platform.Inputs;

/// <summary>
/// An input source driven by a test or a scripted run. Every call queues one step; each frame
/// takes the next step (a frame with no step left keeps the last state). So
/// <c>Click(p)</c> is a press in one frame and the release in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    readonly Queue<Action<State>> steps = new();
    readonly State state = new();

    /// <summary>Steps not yet taken by a frame.</summary>
    public int PendingSteps => steps.Count;

    public Vector2 PointerPosition => state.Position;

    public bool PointerHeld => state.Held;

    /// <summary>Moves the pointer (held or not) in one frame.</summary>
    public ScriptedInput MoveTo(Vector2 position) => Queue(s => s.Position = position);

    /// <summary>Puts the pointer down at <paramref name="position"/>.</summary>
    public ScriptedInput Press(Vector2 position) => Queue(s =>
    {
        s.Position = position;
        s.Held = true;
    });

    /// <summary>Lifts the pointer where it is.</summary>
    public ScriptedInput Release() => Queue(s => s.Held = false);

    /// <summary>Press at <paramref name="position"/>, release in the next frame.</summary>
    public ScriptedInput Click(Vector2 position) => Press(position).Release();

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> even steps to <paramref name="to"/>, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            MoveTo(p);
        }
        return Release();
    }

    /// <summary>A key down in one frame and up in the next.</summary>
    public ScriptedInput Tap(Key key) => HoldKey(key).ReleaseKey(key);

    public ScriptedInput HoldKey(Key key) => Queue(s => s.Keys.Add(key));

    public ScriptedInput ReleaseKey(Key key) => Queue(s => s.Keys.Remove(key));

    /// <summary>The back key, tapped.</summary>
    public ScriptedInput Back() => Tap(Key.Escape);

    /// <summary>Text typed in one frame.</summary>
    public ScriptedInput Type(string text) => Queue(s => s.Text = text);

    public ScriptedInput Scroll(float amount) => Queue(s => s.Scroll = amount);

    /// <summary>Frames in which nothing changes.</summary>
    public ScriptedInput Idle(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Queue(static _ => { });
        }
        return this;
    }

    /// <summary>Drops the queued steps and lifts everything.</summary>
    public void Clear()
    {
        steps.Clear();
        state.Held = false;
        state.Keys.Clear();
    }

    void IInputSource.Read(InputSample sample)
    {
        state.Text = "";
        state.Scroll = 0;
        if (steps.Count > 0)
        {
            steps.Dequeue()(state);
        }
        sample.PointerPosition = state.Position;
        sample.PointerHeld = state.Held;
        sample.TouchCount = state.Held ? 1 : 0;
        sample.Text = state.Text;
        sample.Scroll = state.Scroll;
        foreach (var k in AllKeys)
        {
            sample.SetKey(k, state.Keys.Contains(k));
        }
    }

    ScriptedInput Queue(Action<State> step)
    {
        steps.Enqueue(step);
        return this;
    }

    sealed class State
    {
        public Vector2 Position;
        public bool Held;
        public float Scroll;
        public string Text = "";
        public readonly HashSet<Key> Keys = [];
    }
}
