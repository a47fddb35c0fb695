using System;
using System.Runtime.CompilerServices;

namespace TarrowickPortApp_5._0;

/// <summary>The shared hash table: clusters of four entries, read and written by all search threads without locks.</summary>
public sealed class TranspositionTable
{
    public uint hashMask;
    public TTEntry[] table = Array.Empty<TTEntry>();
    public byte generation;

    public int Entries => table.Length;

    public void resize(ulong mbSize)
    {
        uint entries = 4u << (BitBoard.msb(mbSize * 16384) & 31);
        if (table.Length > 0 && entries - 4 == hashMask)
        {
            return;
        }
        TTEntry[] fresh;
        try
        {
            fresh = new TTEntry[entries];
        }
        catch (OutOfMemoryException)
        {
            string text = "Failed to allocate " + mbSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + "MB for transposition table.";
            Console.Error.WriteLine(text);
            throw new InvalidOperationException(text);
        }
        table = fresh;
        hashMask = entries - 4;
    }

    public void clear()
    {
        Array.Clear(table);
    }

    public void new_search() => generation++;

    /// <summary>Asks the processor to start loading the key's cluster; the search will probe it soon.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe void prefetch(ulong key)
    {
        TTEntry[] t = table;
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported && t.Length > 0)
        {
            // A hint only: a stale address after the table moved can do no harm.
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(Unsafe.AsPointer(ref t[(int)((uint)key & hashMask)]));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int first_entry(ulong key) => (int)((uint)key & hashMask);

    /// <summary>Index of the entry holding the key, or −1. A found entry is marked current.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int probe_index(ulong key)
    {
        TTEntry[] t = table;
        int i0 = (int)((uint)key & hashMask);
        uint tag = (uint)(key >> 32);
        for (int i = 0; i < 4; i++)
        {
            ref TTEntry e = ref t[i0 + i];
            if (e.key32 == tag)
            {
                e.generation8 = generation;
                return i0 + i;
            }
        }
        return -1;
    }

    /// <summary>A copy of the entry holding the key, or none.</summary>
    public TTEntry? probe(ulong key)
    {
        TTEntry[] t = table;
        int i = probe_index(key);
        return i < 0 ? null : t[i];
    }

    /// <summary>Copies the entry holding the key into e; false when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool probe(ulong key, out TTEntry e)
    {
        TTEntry[] t = table;
        int i0 = (int)((uint)key & hashMask);
        uint tag = (uint)(key >> 32);
        for (int i = 0; i < 4; i++)
        {
            ref TTEntry x = ref t[i0 + i];
            if (x.key32 == tag)
            {
                x.generation8 = generation;
                e = x;
                return true;
            }
        }
        e = default;
        return false;
    }

    public void store(ulong key, int v, int b, int d, int m, int statV)
    {
        TTEntry[] t = table;
        uint tag = (uint)(key >> 32);
        int i0 = (int)((uint)key & hashMask);
        int r = i0;
        byte gen = generation;
        for (int i = 0; i < 4; i++)
        {
            ref TTEntry e = ref t[i0 + i];
            if (e.key32 == 0 || e.key32 == tag)
            {
                r = i0 + i;
                if (m == Types.NoMove)
                {
                    m = e.move16;
                }
                break;
            }
            if (i == 0)
            {
                continue;
            }
            ref TTEntry rr = ref t[r];
            int c1 = rr.generation8 == gen ? 2 : 0;
            int c2 = e.generation8 == gen || e.bound8 == BoundKind.Exact ? -2 : 0;
            int c3 = e.depth16 < rr.depth16 ? 1 : 0;
            if (c1 + c2 + c3 > 0)
            {
                r = i0 + i;
            }
        }
        t[r].save(tag, v, b, d, m, gen, statV);
    }
}
