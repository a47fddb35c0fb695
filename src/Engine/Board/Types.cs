/*
 * Packs colours, pieces, squares, moves and two-part scores into plain integers, and unpacks them
 * again. Squares run from 0 at a1 to 63 at h8, with the file in the low three bits, so flipping a
 * board side is a single XOR. Other code indexes tables with these values, so changing an encoding
 * means changing those tables too.
 */
using System;

namespace TarrowickPortApp_5._0;

public static class PieceColor
{
    public const int White = 0;
    public const int Black = 1;
}

public static class PieceKind
{
    public const int AllPieces = 0;
    public const int Pawn = 1;
    public const int Knight = 2;
    public const int Bishop = 3;
    public const int Rook = 4;
    public const int Queen = 5;
    public const int King = 6;
}

public static class CastlingRight
{
    public const int None = 0;
    public const int WhiteKingSide = 1;
    public const int WhiteQueenSide = 2;
    public const int BlackKingSide = 4;
    public const int BlackQueenSide = 8;
    public const int All = 15;
}

public static class CastlingSide
{
    public const int KingSide = 0;
    public const int QueenSide = 1;
}

public static class MoveKind
{
    public const int Normal = 0;
    public const int Promotion = 0x4000;
    public const int EnPassant = 0x8000;
    public const int Castling = 0xC000;
}

/// <summary>Integer encodings of the engine and their helpers.</summary>
public static class Types
{
    public const int NoSquare = 64;
    public const int NoMove = 0;
    public const int NullMove = 65;

    public const int MateScore = 32000;
    public const int InfiniteScore = 32001;
    public const int NoScore = 32002;
    /// <summary>
    /// Equals mate_in(SearchPlyLimit): 32000 - 120.
    /// </summary>
    public const int LongestMateScore = 31880;
    public const int KnownWinScore = 10000;
    public const int DrawScore = 0;
    public const int SearchPlyLimit = 120;
    public const int NoDepth = -254;

    public static readonly string newline = Environment.NewLine;

    /// <summary>
    /// The endgame half is added, not ORed, so a negative one borrows from the upper half, and
    /// mg_value's 32768 undoes that: make_score(1, -1) is 0xFFFF, which reads back as 1 and -1.
    /// </summary>
    public static int make_score(int mg, int eg) => (int)(((uint)mg << 16) + (uint)eg);

    public static int eg_value(int s) => (short)(s & 0xFFFF);

    public static int mg_value(int s) => (s + 32768) >> 16;

    /// <summary>
    /// Divides the halves apart, since dividing the packed value would spill the midgame remainder
    /// into the endgame half.
    /// </summary>
    public static int divScore(int s, int i) => make_score(mg_value(s) / i, eg_value(s) / i);

    public static int mate_in(int ply) => MateScore - ply;

    public static int mated_in(int ply) => ply - MateScore;

    public static int notColor(int c) => c ^ 1;

    public static int notSquare(int s) => s ^ 56;

    public static int make_square(int f, int r) => f | (r << 3);

    public static int file_of(int s) => s & 7;

    public static int rank_of(int s) => s >> 3;

    public static bool is_ok_square(int s) => s >= 0 && s <= 63;

    public static int relative_square(int c, int s) => s ^ (56 * c);

    public static int relative_rank_rank(int c, int r) => r ^ (7 * c);

    public static int relative_rank_square(int c, int s) => (s >> 3) ^ (7 * c);

    /// <summary>
    /// Returns 1 for squares of different colour: a1 and b1 differ by 1, giving 1; a1 and h8 differ
    /// by 63, giving 0.
    /// </summary>
    public static int opposite_colors(int s1, int s2)
    {
        int d = s1 ^ s2;
        return (d ^ (d >> 3)) & 1;
    }

    public static int pawn_push(int c) => c == PieceColor.White ? 8 : -8;

    public static int make_piece(int c, int pt) => (c << 3) | pt;

    public static int color_of(int pc) => pc >> 3;

    public static int type_of_piece(int pc) => pc & 7;

    /// <summary>
    /// Black queen side is 1 &lt;&lt; 3 = 8, matching CastlingRight.
    /// </summary>
    public static int orCastlingRight(int c, int s) => 1 << ((2 * c) + (s == 1 ? 1 : 0));

    public static int make_move(int from, int to) => to | (from << 6);

    /// <summary>
    /// Bits 12 and 13 hold the promotion piece less two, so pt must lie between knight and queen; a
    /// smaller one would go negative and set the high bits.
    /// </summary>
    public static int make(int from, int to, int moveType, int pt) => to | (from << 6) | moveType | ((pt - 2) << 12);

    public static int from_sq(int m) => (m >> 6) & 63;

    public static int to_sq(int m) => m & 63;

    public static int type_of_move(int m) => m & 0xC000;

    public static int promotion_type(int m) => ((m >> 12) & 3) + 2;

    /// <summary>
    /// Rejects NoMove (0 to 0) and NullMove (1 to 1) alike.
    /// </summary>
    public static bool is_ok_move(int m) => from_sq(m) != to_sq(m);

    public static char file_to_char(int f, bool tolower) => (char)((tolower ? 'a' : 'A') + f);

    public static char rank_to_char(int r) => (char)('1' + r);

    public static string square_to_string(int s) => new string(new[] { file_to_char(file_of(s), true), rank_to_char(rank_of(s)) });
}
