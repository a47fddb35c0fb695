// Stand-in until the draw result popup lands: it keeps the name the game core calls and does nothing more.
// Delete this file when the real class arrives.
namespace Chess;

/// <summary>Stand-in of the draw result popup: only the reason it reads.</summary>
public static partial class DrawDialog
{
    public static DrawType type;
}
