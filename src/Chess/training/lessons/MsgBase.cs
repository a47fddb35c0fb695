using Platform.Runtime;

namespace Chess.Training.Lessons;

/// <summary>Base of every chat entry: a help bubble flag and the one-press latch of a chat button.</summary>
public class MsgBase : Component
{
    public bool help;
    public bool canUse = true;

    /// <summary>Takes the entry out of the list's layout at once and destroys it at the end of the frame.</summary>
    public void Remove()
    {
        Owner.SetActive(false);
        Owner.Destroy();
    }
}
