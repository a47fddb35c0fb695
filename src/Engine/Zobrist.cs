/*
 * Holds the shared keys for hashing chess positions; the class only declares and indexes them.
 */
namespace TarrowickPortApp_5._0;

public static class Zobrist
{
    /// <summary>[colour × 512 + type × 64 + square]</summary>
    public static readonly ulong[] psq = new ulong[2 * 8 * 64];
    public static readonly ulong[] enpassant = new ulong[8];
    public static readonly ulong[] castling = new ulong[16];
    public static ulong side;
    public static ulong exclusion;

    /// <summary>
    /// The OR works as addition while pt stays below 8 and s below 64: (1, 2, 5) gives 512 + 128 +
    /// 5 = 645.
    /// </summary>
    public static ulong Psq(int c, int pt, int s) => psq[(c << 9) | (pt << 6) | s];
}
