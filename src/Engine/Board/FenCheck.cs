/*
 * Tests a FEN in two stages and returns the first failure as text. The fields are checked as plain
 * text first, because a Position can be built only once the board part has eight full ranks. Piece
 * counts, checks, castling rooks and the en passant pawn are then read from that Position. The
 * king count comes first among these, since the later tests ask for each side's king square.
 */
using System;
using System.Globalization;

namespace TarrowickPortApp_5._0;

/// <summary>
/// Checks FEN text from outside before it reaches the position, which trusts its input.
/// Answers null for a sound position, else the reason.
/// </summary>
public static class FenCheck
{
    public static string? Validate(string fen, bool chess960)
    {
        string[] f = fen.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length < 4 || f.Length > 6)
        {
            return "a FEN has four to six fields";
        }
        string[] ranks = f[0].Split('/');
        if (ranks.Length != 8)
        {
            return "the board needs eight ranks";
        }
        foreach (string r in ranks)
        {
            int files = 0;
            // A digit adds that many empty squares and a letter adds one, so "p6p" gives 1 + 6 + 1
            // = 8.
            foreach (char ch in r)
            {
                if (ch >= '1' && ch <= '8')
                {
                    files += ch - '0';
                }
                else if ("PNBRQKpnbrqk".IndexOf(ch) >= 0)
                {
                    files++;
                }
                else
                {
                    return "unknown board character '" + ch + "'";
                }
            }
            if (files != 8)
            {
                return "every rank needs eight squares";
            }
        }
        if (f[1] != "w" && f[1] != "b")
        {
            return "the side to move is 'w' or 'b'";
        }
        if (f[2] != "-")
        {
            foreach (char ch in f[2])
            {
                // Rook file letters A to H, in either case, pass only under chess960; otherwise K,
                // Q, k and q are the whole alphabet.
                if ("KQkq".IndexOf(ch) < 0 && !(chess960 && ((ch >= 'A' && ch <= 'H') || (ch >= 'a' && ch <= 'h'))))
                {
                    return "unknown castling character '" + ch + "'";
                }
            }
        }
        for (int i = 4; i < f.Length; i++)
        {
            // NumberStyles.None admits digits alone, so a sign fails, as does a value beyond int.
            // Both counters may be absent; the cap of 100000 applies to the sixth field only.
            if (!int.TryParse(f[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || (i == 5 && n > 100000))
            {
                return "the move counters must be numbers";
            }
        }

        // The text is rebuilt from the split fields, so repeated blanks in the input do not reach
        // the constructor.
        var pos = new Position(string.Join(' ', f) + " ", chess960, null);
        for (int c = 0; c < 2; c++)
        {
            if (pos.count(c, PieceKind.King) != 1)
            {
                return "each side needs exactly one king";
            }
            int pawns = pos.count(c, PieceKind.Pawn);
            // Counts pieces beyond the starting set, each of which must have cost a pawn. Three
            // queens and three knights give 2 + 1 = 3, leaving room for at most five pawns.
            int extra = Math.Max(0, pos.count(c, PieceKind.Queen) - 1) + Math.Max(0, pos.count(c, PieceKind.Rook) - 2)
                + Math.Max(0, pos.count(c, PieceKind.Bishop) - 2) + Math.Max(0, pos.count(c, PieceKind.Knight) - 2);
            if (pawns > 8 || pawns + extra > 8 || Bitcount.popcount(pos.pieces_color(c)) > 16)
            {
                return "too many pieces for one side";
            }
        }
        if ((pos.pieces_piecetype(PieceKind.Pawn) & (BitBoard.Rank1BB | BitBoard.Rank8BB)) != 0)
        {
            return "no pawn can stand on the first or last rank";
        }
        int them = pos.side_to_move ^ 1;
        // If the side to move already attacks the other king, it could capture it, so such a
        // position is refused.
        if ((pos.attackers_to(pos.king_square(them)) & pos.pieces_color(pos.side_to_move)) != 0)
        {
            return "the side not to move is in check";
        }
        int requested = 0;
        if (f[2] != "-")
        {
            foreach (char ch in f[2])
            {
                int c = char.IsLower(ch) ? PieceColor.Black : PieceColor.White;
                char u = char.ToUpperInvariant(ch);
                int ksq = pos.king_square(c);
                // Standard chess wants the king on file 4, the e-file; chess960 accepts any file
                // of the back rank.
                if (Types.relative_rank_square(c, ksq) != 0 || (!chess960 && Types.file_of(ksq) != 4))
                {
                    return "castling rights need the king on its start square";
                }
                // K and Q name the corner squares, while a file letter is an offset from 'A', so
                // 'F' gives file 5.
                int rsq = u == 'K' ? Types.relative_square(c, 7) : u == 'Q' ? Types.relative_square(c, 0) : Types.relative_square(c, u - 'A');
                if (chess960 && (u == 'K' || u == 'Q'))
                {
                    // The reader takes the outermost rook of either colour on that side.
                    rsq = Types.NoSquare;
                    int step = u == 'K' ? -1 : 1;
                    // Walks from the corner towards the king and stops there, so a side without a
                    // rook leaves NoSquare.
                    for (int s = Types.relative_square(c, u == 'K' ? 7 : 0); s != ksq; s += step)
                    {
                        if (Types.type_of_piece(pos.piece_on(s)) == PieceKind.Rook)
                        {
                            rsq = s;
                            break;
                        }
                    }
                }
                // NoSquare is tested first so that it is never used as a board index. An enemy
                // rook found by the scan fails here too.
                if (rsq == Types.NoSquare || pos.piece_on(rsq) != Types.make_piece(c, PieceKind.Rook))
                {
                    return "castling rights need their rook in place";
                }
                int side = rsq > ksq ? 1 : 2;
                // Each colour gets its own pair of bits. In chess960 "KH" with the outermost rook
                // on h1 yields the same bit twice and is refused.
                int right = side << (2 * c);
                if ((requested & right) != 0)
                {
                    return "a castling right is given twice";
                }
                requested |= right;
            }
        }
        if (f[3] != "-")
        {
            string ep = f[3];
            if (ep.Length != 2 || ep[0] < 'a' || ep[0] > 'h')
            {
                return "bad en passant square";
            }
            int us = pos.side_to_move;
            char rankCh = us == PieceColor.White ? '6' : '3';
            if (ep[1] != rankCh)
            {
                return "the en passant square is on the wrong rank";
            }
            int sq = Types.make_square(ep[0] - 'a', ep[1] - '1');
            // With White to move and e6 given, e5 must hold a black pawn, while e6 and the pawn's
            // origin e7 must be empty.
            int pawnSq = sq - Types.pawn_push(us);
            int fromSq = sq + Types.pawn_push(us);
            if (pos.piece_on(pawnSq) != Types.make_piece(them, PieceKind.Pawn) || pos.piece_on(sq) != 0 || pos.piece_on(fromSq) != 0)
            {
                return "no enemy pawn stands in front of the en passant square";
            }
        }
        return null;
    }
}
