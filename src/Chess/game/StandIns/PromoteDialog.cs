// Stand-in until the promotion chooser lands: it keeps the name the game core calls and does nothing more.
// Delete this file when the real class arrives.
namespace Chess;

/// <summary>Stand-in of the promotion chooser: the hand-off of the pawn's squares and the chosen piece.</summary>
public static partial class PromoteDialog
{
    public static Point from;
    public static Point to;
    public static ChessType type = ChessType.Queen;
}
