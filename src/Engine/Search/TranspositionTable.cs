using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>
/// The shared hash table: clusters of four entries, read and written by all search threads without
/// locks. The entries live in native memory aligned to 2 MB so that the system can back them with
/// large pages: a probe lands anywhere in the table, and small pages would make most probes pay for
/// an address-translation miss on top of the cache miss.
/// </summary>
public sealed unsafe class TranspositionTable
{
    private const nuint LargePage = 2 * 1024 * 1024;

    public uint hashMask;
    private TTEntry* table;
    private uint entries;
    public byte generation;

    public int Entries => (int)entries;

    public void resize(ulong mbSize)
    {
        uint count = 4u << (BitBoard.msb(mbSize * 16384) & 31);
        if (table != null && count - 4 == hashMask)
        {
            return;
        }
        nuint bytes = (nuint)count * (nuint)sizeof(TTEntry);
        TTEntry* fresh;
        try
        {
            fresh = (TTEntry*)NativeMemory.AlignedAlloc(bytes, LargePage);
        }
        catch (OutOfMemoryException)
        {
            // Every caller hands the failure on (the console names it, the game logs a failed
            // start): it is thrown, not also written.
            throw new InvalidOperationException("Failed to allocate " + mbSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + "MB for transposition table.");
        }
        AdviseLargePages(fresh, bytes);
        NativeMemory.Clear(fresh, bytes);
        TTEntry* old = table;
        table = fresh;
        entries = count;
        hashMask = count - 4;
        if (old != null)
        {
            NativeMemory.AlignedFree(old);
        }
    }

    private static void AdviseLargePages(void* p, nuint bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = LibC.Madvise(p, bytes, LibCConstants.AdviseLargePages);
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
        {
            // Large pages are only a speed-up; the table works without them.
        }
    }

    public void clear()
    {
        if (table != null)
        {
            NativeMemory.Clear(table, (nuint)entries * (nuint)sizeof(TTEntry));
        }
    }

    public void new_search() => generation++;

    /// <summary>Asks the processor to start loading the key's cluster; the search will probe it soon.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void prefetch(ulong key)
    {
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported)
        {
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(table + ((uint)key & hashMask));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int first_entry(ulong key) => (int)((uint)key & hashMask);

    /// <summary>A copy of the entry holding the key, or none. A found entry is marked current.</summary>
    public TTEntry? probe(ulong key) => probe(key, out TTEntry e) ? e : null;

    /// <summary>Copies the entry holding the key into e; false when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool probe(ulong key, out TTEntry e)
    {
        TTEntry* c = table + ((uint)key & hashMask);
        uint tag = (uint)(key >> 32);
        for (int i = 0; i < 4; i++)
        {
            if (c[i].key32 == tag)
            {
                c[i].generation8 = generation;
                e = c[i];
                return true;
            }
        }
        e = default;
        return false;
    }

    public void store(ulong key, int v, int b, int d, int m, int statV)
    {
        uint tag = (uint)(key >> 32);
        TTEntry* c = table + ((uint)key & hashMask);
        TTEntry* r = c;
        byte gen = generation;
        for (int i = 0; i < 4; i++)
        {
            TTEntry* e = c + i;
            if (e->key32 == 0 || e->key32 == tag)
            {
                r = e;
                if (m == Types.NoMove)
                {
                    m = e->move16;
                }
                break;
            }
            if (i == 0)
            {
                continue;
            }
            int c1 = r->generation8 == gen ? 2 : 0;
            int c2 = e->generation8 == gen || e->bound8 == BoundKind.Exact ? -2 : 0;
            int c3 = e->depth16 < r->depth16 ? 1 : 0;
            if (c1 + c2 + c3 > 0)
            {
                r = e;
            }
        }
        r->save(tag, v, b, d, m, gen, statV);
    }
}
