/*
 * Computes one castling bit: 1 or 2 when C is 0, otherwise 4 or 8.
 */
namespace TarrowickPortApp_5._0;

public readonly struct MakeCastlingS
{
    public readonly int right;

    public MakeCastlingS(int C, int S)
    {
        right = C != 0 ? (S == 1 ? 8 : 4) : (S == 1 ? 2 : 1);
    }
}
