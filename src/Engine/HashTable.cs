namespace TarrowickPortApp_5._0;

/// <summary>A fixed-size table where each key owns exactly one slot; a miss overwrites it.</summary>
public class HashTable<T>
    where T : class
{
    public readonly T[] table;
    public readonly int Size;

    protected HashTable(int size)
    {
        if (size <= 0 || (size & (size - 1)) != 0)
        {
            throw new System.ArgumentOutOfRangeException(nameof(size), "The size must be a power of two.");
        }
        Size = size;
        table = new T[size];
    }

    // The size is a power of two, so the masked key is always a slot.
    public T this[ulong k] => System.Runtime.CompilerServices.Unsafe.Add(
        ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(table), (Size - 1) & (int)(uint)k);
}
