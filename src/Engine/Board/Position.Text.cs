/*
 * Builds a readable dump of the position: an optional move, the board from the eighth rank down,
 * then FEN, key, checking pieces and legal moves.
 */
using System.Globalization;
using System.Text;

namespace TarrowickPortApp_5._0;

public sealed partial class Position
{
    public string pretty(int m)
    {
        string nl = Types.newline;
        const string line = " +---+---+---+---+---+---+---+---+";
        var sb = new StringBuilder();
        if (m != 0)
        {
            // The move must not have been made yet, as its notation is worked out from this
            // position; 0 skips the line.
            sb.Append(nl).Append("Move: ").Append(sideToMove == PieceColor.Black ? ".." : "").Append(Notation.move_to_san(this, m));
        }
        sb.Append(nl).Append(line).Append(nl);
        for (int r = 7; r >= 0; r--)
        {
            for (int f = 0; f < 8; f++)
            {
                // An empty square has code 0, which picks the blank at the table's start.
                sb.Append(" | ").Append(PieceToCharTable[board[(r << 3) | f]]);
            }
            sb.Append(" |").Append(nl).Append(line).Append(nl);
        }
        sb.Append(nl).Append("Fen: ").Append(fen());
        sb.Append(nl).Append("Key: ").Append(st.key.ToString("X16", CultureInfo.InvariantCulture));
        sb.Append(nl).Append("Checkers: ");
        // pop_lsb clears bits in the local b, so the stored checkers survive.
        for (ulong b = st.checkersBB; b != 0;)
        {
            sb.Append(Types.square_to_string(BitBoard.pop_lsb(ref b))).Append(' ');
        }
        sb.Append(nl).Append("Legal moves: ");
        var ml = new MoveList(this, MoveGenKind.Legal);
        for (int i = 0; i < ml.last; i++)
        {
            sb.Append(Notation.move_to_san(this, ml.mlist[i].move)).Append(' ');
        }
        return sb.ToString();
    }
}
