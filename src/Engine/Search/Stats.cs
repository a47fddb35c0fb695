using System.Threading;

namespace TarrowickPortApp_5._0;

/// <summary>A statistics table by piece code and square, shared by all search threads without locks.</summary>
public abstract class Stats
{
    public readonly int[] table = new int[16 * 64];

    public int this[int pc, int to] => Volatile.Read(ref Cell(pc, to));

    /// <summary>The cell of a piece code (0 to 15) and a square (0 to 63).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected ref int Cell(int pc, int to) =>
        ref System.Runtime.CompilerServices.Unsafe.Add(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(table), ((pc << 6) | to) & 1023);

    public virtual void clear() => System.Array.Clear(table);

    public abstract void update(int pc, int to, int v);
}

public sealed class HistoryStats : Stats
{
    public const int Max = 2000;

    public override void update(int pc, int to, int v)
    {
        ref int cell = ref Cell(pc, to);
        int c = Volatile.Read(ref cell);
        if (System.Math.Abs(c + v) < Max)
        {
            Volatile.Write(ref cell, c + v);
        }
    }
}

public sealed class GainsStats : Stats
{
    public override void update(int pc, int to, int v)
    {
        ref int cell = ref Cell(pc, to);
        Volatile.Write(ref cell, System.Math.Max(v, Volatile.Read(ref cell) - 1));
    }
}

/// <summary>Two most recent distinct moves per piece and square; each move is its own cell.</summary>
public sealed class MovesStats : Stats
{
    public readonly int[] second = new int[16 * 64];

    public Pair Get(int pc, int to)
    {
        int i = (pc << 6) | to;
        return new Pair { first = Volatile.Read(ref table[i]), second = Volatile.Read(ref second[i]) };
    }

    public override void clear()
    {
        base.clear();
        System.Array.Clear(second);
    }

    public override void update(int pc, int to, int m)
    {
        int i = (pc << 6) | to;
        int first = Volatile.Read(ref table[i]);
        if (m != first)
        {
            Volatile.Write(ref second[i], first);
            Volatile.Write(ref table[i], m);
        }
    }
}

public struct Pair
{
    public int first;
    public int second;
}
