/*
 * Converts packed moves to UCI and SAN text, reads UCI moves back, and formats scores. Reading has
 * no parser of its own: move_from_uci prints each legal move with move_to_uci and compares the
 * text. SAN must be asked for before the move is played, as it reads the board and briefly plays
 * the move to tell check from mate.
 */
using System.Globalization;
using System.Text;

namespace TarrowickPortApp_5._0;

public static class Notation
{
    /// <summary>
    /// The leading blank lets a piece kind index the string directly; entry 0 holds capitals, entry
    /// 1 lower case.
    /// </summary>
    public static readonly string[] PieceToChar = { " PNBRQK", " pnbrqk" };

    public static string move_to_uci(int m, bool chess960)
    {
        if (m == Types.NullMove)
        {
            return "0000";
        }
        if (m == Types.NoMove)
        {
            return "(none)";
        }
        int from = Types.from_sq(m);
        int to = Types.to_sq(m);
        // Castling is stored as king to rook square, so e1h1 becomes e1g1 and e1a1 becomes e1c1.
        // Chess960 text keeps the rook square.
        if (Types.type_of_move(m) == MoveKind.Castling && !chess960)
        {
            to = Types.make_square(to > from ? 6 : 2, Types.rank_of(from));
        }
        string text = Types.square_to_string(from) + Types.square_to_string(to);
        if (Types.type_of_move(m) == MoveKind.Promotion)
        {
            text += PieceToChar[1][Types.promotion_type(m)];
        }
        return text;
    }

    /// <summary>
    /// Returns NoMove when the text matches no legal move. Only a fifth character is lowered, so
    /// "e7e8Q" is accepted but "E2E4" is not.
    /// </summary>
    public static int move_from_uci(Position pos, string str)
    {
        if (str.Length == 5)
        {
            str = str.Substring(0, 4) + char.ToLowerInvariant(str[4]);
        }
        var ml = new MoveList(pos, MoveGenKind.Legal);
        bool c960 = pos.is_chess960();
        for (int i = 0; i < ml.last; i++)
        {
            int m = ml.mlist[i].move;
            if (move_to_uci(m, c960) == str)
            {
                return m;
            }
        }
        return Types.NoMove;
    }

    public static string move_to_san(Position pos, int m)
    {
        if (m == Types.NullMove)
        {
            return "(null)";
        }
        if (m == Types.NoMove)
        {
            return "(none)";
        }
        var san = new StringBuilder();
        int from = Types.from_sq(m), to = Types.to_sq(m);
        int pc = pos.piece_on(from);
        int pt = Types.type_of_piece(pc);
        if (Types.type_of_move(m) == MoveKind.Castling)
        {
            san.Append(to > from ? "O-O" : "O-O-O");
        }
        else
        {
            if (pt == PieceKind.Pawn)
            {
                if (pos.capture(m))
                {
                    san.Append(Types.file_to_char(Types.file_of(from), true));
                }
            }
            else
            {
                san.Append(PieceToChar[0][pt]);
                // Looks from the destination with the mover's own attack pattern to find like
                // pieces that could also go there. The mover is in that set, and the XOR takes it
                // out.
                ulong others = BitBoard.attacks_bb_PSBB(pc, to, pos.pieces()) & pos.pieces_color_piecetype(Types.color_of(pc), pt);
                others ^= 1UL << from;
                ulong pinned = pos.pinned_pieces(pos.side_to_move);
                ulong b = others;
                while (b != 0)
                {
                    int s = BitBoard.pop_lsb(ref b);
                    // A rival that may not legally move there causes no ambiguity, so it is
                    // dropped.
                    if (!pos.legal(Types.make_move(s, to), pinned))
                    {
                        others ^= 1UL << s;
                    }
                }
                if (others != 0)
                {
                    // Prefers the file, then the rank, then the full square. Rooks on a1 and f1
                    // give "Rad1"; rooks on a1 and a5 give "R1a3".
                    if ((others & BitBoard.file_bb_square(from)) == 0)
                    {
                        san.Append(Types.file_to_char(Types.file_of(from), true));
                    }
                    else if ((others & BitBoard.rank_bb_square(from)) == 0)
                    {
                        san.Append(Types.rank_to_char(Types.rank_of(from)));
                    }
                    else
                    {
                        san.Append(Types.square_to_string(from));
                    }
                }
            }
            if (pos.capture(m))
            {
                san.Append('x');
            }
            san.Append(Types.square_to_string(to));
            if (Types.type_of_move(m) == MoveKind.Promotion)
            {
                san.Append('=').Append(PieceToChar[0][Types.promotion_type(m)]);
            }
        }
        var ci = new CheckInfo(pos);
        if (pos.gives_check(m, ci))
        {
            var st = new StateInfo();
            // The replies must be generated after the move is played: none left means mate.
            // Undoing it hands the caller's position back.
            pos.do_move(m, st);
            san.Append(new MoveList(pos, MoveGenKind.Legal).size() > 0 ? "+" : "#");
            pos.undo_move(m);
        }
        return san.ToString();
    }

    public static string score_to_uci(int v, int alpha, int beta)
    {
        var sb = new StringBuilder();
        if (System.Math.Abs(v) < Types.LongestMateScore)
        {
            // Integer division truncates towards zero: 258 prints as 100 and 129 as 50.
            sb.Append("cp ").Append((v * 100 / 258).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // Halves the distance to the limit, keeping the sign of the losing side: InfiniteScore
            // - 4 gives 2, and -MateScore + 4 gives -2.
            int n = v > 0 ? (Types.InfiniteScore - v) / 2 : (-Types.MateScore - v) / 2;
            sb.Append("mate ").Append(n.ToString(CultureInfo.InvariantCulture));
        }
        // A score outside the window is only a bound; strictly between alpha and beta it is exact
        // and gets no suffix.
        sb.Append(v >= beta ? " lowerbound" : v > alpha ? "" : " upperbound");
        return sb.ToString();
    }
}
