/*
 * Gives endgame rules their shared square tables and helpers. The key method turns a code such as
 * KRPKR into the material key used for lookup, and normalize mirrors squares so that a rule can be
 * written for one orientation. The constructor leaves execute null, so it must be assigned before
 * a rule can run.
 */
namespace TarrowickPortApp_5._0;

public delegate int EndgameFunction(Position pos);

/// <summary>A specialised evaluation or scaling rule bound to its strong side.</summary>
public class EndgameBase
{
    public const int NoScale = 255;

    public int endgameType;
    public EndgameFunction? execute;
    public int strongSide;
    public int weakSide;

    public static readonly int[] PushClose = { 0, 0, 100, 80, 60, 40, 20, 10 };
    public static readonly int[] PushAway = { 0, 5, 20, 40, 60, 80, 90, 100 };

    public static readonly int[] PushToEdges =
    {
        100, 90, 80, 70, 70, 80, 90, 100,
        90, 70, 60, 50, 50, 60, 70, 90,
        80, 60, 40, 30, 30, 40, 60, 80,
        70, 50, 30, 20, 20, 30, 50, 70,
        70, 50, 30, 20, 20, 30, 50, 70,
        80, 60, 40, 30, 30, 40, 60, 80,
        90, 70, 60, 50, 50, 60, 70, 90,
        100, 90, 80, 70, 70, 80, 90, 100,
    };

    /// <summary>
    /// Indexes 0 and 63 are the high corners. Mirroring by file or by rank alone swaps them with
    /// the low corners at 7 and 56.
    /// </summary>
    public static readonly int[] PushToCorners =
    {
        200, 190, 180, 170, 160, 150, 140, 130,
        190, 180, 170, 160, 150, 140, 130, 140,
        180, 170, 155, 140, 140, 125, 140, 150,
        170, 160, 140, 120, 110, 140, 150, 160,
        160, 150, 140, 110, 120, 140, 160, 170,
        150, 140, 125, 140, 140, 155, 170, 180,
        140, 130, 140, 150, 160, 170, 180, 190,
        130, 140, 150, 160, 170, 180, 190, 200,
    };

    public EndgameBase(int c, int E)
    {
        strongSide = c;
        weakSide = c ^ 1;
        endgameType = E;
    }

    public int color() => strongSide;

    /// <summary>
    /// Needs at least one strong-side pawn, as the first one listed decides the file flip. With
    /// that pawn on the g-file, square 30 becomes 25, and then 33 if Black is strong.
    /// </summary>
    public static int normalize(Position pos, int strong, int sq)
    {
        if ((pos.pieceList[pos.list(strong, PieceKind.Pawn)] & 7) >= 4)
        {
            sq ^= 7;
        }
        if (strong == PieceColor.Black)
        {
            sq ^= 56;
        }
        return sq;
    }

    /// <summary>
    /// The code must hold a second K to split at. With c 0, KRPKR becomes kr6 and KRP5 on the outer
    /// ranks; squares are arbitrary, as the key depends on material.
    /// </summary>
    public static ulong key(string code, int c)
    {
        int k = code.IndexOf('K', 1);
        string[] sides = { code.Substring(k), code.Substring(0, k) };
        sides[c] = sides[c].ToLowerInvariant();
        string fen = sides[0] + (char)('0' + (8 - sides[0].Length)) + "/8/8/8/8/8/8/" + sides[1] + (char)('0' + (8 - sides[1].Length)) + " w - - 0 10";
        return new Position(fen, false, null).material_key();
    }
}
