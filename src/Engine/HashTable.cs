namespace TarrowickPortApp_5._0;

/// <summary>A fixed-size table where each key owns exactly one slot; a miss overwrites it.</summary>
public class HashTable<T>
    where T : class
{
    public readonly T[] table;
    public readonly int Size;

    protected HashTable(int size)
    {
        Size = size;
        table = new T[size];
    }

    public T this[ulong k] => table[(Size - 1) & (int)(uint)k];
}
