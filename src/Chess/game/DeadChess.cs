using Platform.Runtime;

namespace Chess.Game;

/// <summary>The view of one captured piece beside the board.</summary>
public abstract class DeadChess : Component
{
    /// <summary>The FEN letter of the captured piece.</summary>
    public char key;

    /// <summary>The panel that made the object; it takes it back into its pool.</summary>
    internal GamePanel? home;

    public virtual void Init(char c)
    {
    }

    public virtual void Refresh()
    {
    }
}
