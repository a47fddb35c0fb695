using Platform;

namespace Chess;

/// <summary>The view of one captured piece beside the board.</summary>
public abstract class DeadChess : Component
{
    /// <summary>The FEN letter of the captured piece.</summary>
    public char key;

    public virtual void Init(char c)
    {
    }

    public virtual void Refresh()
    {
    }
}
