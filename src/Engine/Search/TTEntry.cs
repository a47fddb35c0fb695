/*
 * Packs a search result into 14 bytes of fields, padded to 16; save narrows the values and the
 * readers widen them again.
 */
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>One 16-byte slot of the transposition table.</summary>
[StructLayout(LayoutKind.Sequential, Size = 16)]
public struct TTEntry
{
    public uint key32;
    public ushort move16;
    public byte bound8;
    public byte generation8;
    public short value16;
    public short depth16;
    public short evalValue;

    public readonly int move() => move16;

    public readonly int bound() => bound8;

    public readonly int value() => value16;

    public readonly int depth() => depth16;

    public readonly int eval_value() => evalValue;

    public void save(uint k, int v, int b, int d, int m, int g, int ev)
    {
        // Scores and depth must fit 16 signed bits and the move 16 unsigned bits, or they read
        // back changed.
        key32 = k;
        move16 = (ushort)m;
        bound8 = (byte)b;
        value16 = (short)v;
        depth16 = (short)d;
        generation8 = (byte)g;
        evalValue = (short)ev;
    }

    public void clear()
    {
        this = default;
    }
}
