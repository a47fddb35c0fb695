namespace Platform.Inputs;

/// <summary>
/// The presses and releases of one button as the window library reports them, handed to the
/// frames one change a frame. A click that began and ended between two frames is then a press in
/// one frame and its release in the next, as the game sees any click, and two quick clicks count
/// as two. A change waits at most a frame for each one queued before it.
/// </summary>
public sealed class PressQueue
{
    // A frame loop that stopped reading (a stall) must not grow this without end.
    private const int Capacity = 64;

    private readonly Queue<bool> changes = new();

    /// <summary>The button's state after the changes handed out so far.</summary>
    public bool Held { get; private set; }

    /// <summary>Changes not yet handed to a frame.</summary>
    public int Pending => changes.Count;

    /// <summary>The button went down (true) or up (false).</summary>
    public void Add(bool down)
    {
        if (changes.Count == Capacity)
        {
            changes.Dequeue();
        }

        changes.Enqueue(down);
    }

    /// <summary>
    /// This frame's part: one change at most, so a press and its release always come in frames of
    /// their own, as for a press held across frames. <see cref="Held"/> is the state after it;
    /// with nothing queued, <paramref name="held"/> (the library's own state) is taken as it is.
    /// </summary>
    public (bool Pressed, bool Released) Take(bool held)
    {
        // A change to the state it is already in (the button held when the handler came) is none.
        while (changes.Count > 0 && changes.Peek() == Held)
        {
            changes.Dequeue();
        }

        if (changes.Count == 0)
        {
            Held = held;
            return (false, false);
        }

        Held = changes.Dequeue();
        return (Held, !Held);
    }

    /// <summary>Forgets every change; the button is up.</summary>
    public void Clear()
    {
        changes.Clear();
        Held = false;
    }
}
