using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>
/// Lookup tables the search reads at every node live in pinned arrays: their addresses never
/// change, so a pointer to one kept in a static read-only field is a constant in compiled code,
/// and a lookup is a single read, without first loading the array and checking the index.
/// </summary>
internal static unsafe class Pinned
{
    public static T[] Array<T>(int length)
        where T : unmanaged => GC.AllocateArray<T>(length, pinned: true);

    public static T[] Copy<T>(T[] values)
        where T : unmanaged
    {
        T[] table = GC.AllocateArray<T>(values.Length, pinned: true);
        values.CopyTo(table, 0);
        return table;
    }

    public static T* Of<T>(T[] table)
        where T : unmanaged => (T*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(table));
}
