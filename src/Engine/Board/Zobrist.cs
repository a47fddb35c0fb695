/*
 * Keeps the random keys that are combined into position hashes, as arrays for general use and as
 * raw pointers for fast access to the same tables. Static fields initialise in textual order, so
 * an array must stay declared above its pointer.
 */
using System.Runtime.CompilerServices;

namespace TarrowickPortApp_5._0;

public static class Zobrist
{
    /// <summary>[colour × 512 + type × 64 + square]</summary>
    public static readonly ulong[] psq = Pinned.Array<ulong>(2 * 8 * 64);
    private static readonly unsafe ulong* pPsq = Pinned.Of(psq);
    public static readonly ulong[] enpassant = Pinned.Array<ulong>(8);
    private static readonly unsafe ulong* pEnpassant = Pinned.Of(enpassant);
    public static readonly ulong[] castling = Pinned.Array<ulong>(16);
    private static readonly unsafe ulong* pCastling = Pinned.Of(castling);
    public static ulong side;
    public static ulong exclusion;

    /// <summary>
    /// A black pawn on a1 is entry 512 + 64 + 0 = 576.
    /// </summary>
    public static ulong Psq(int c, int pt, int s) => psq[(c << 9) | (pt << 6) | s];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref ulong PsqAt(int i) => ref pPsq[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref ulong EnpassantAt(int i) => ref pEnpassant[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref ulong CastlingAt(int i) => ref pCastling[i];
}
