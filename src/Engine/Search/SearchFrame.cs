namespace TarrowickPortApp_5._0;

/// <summary>Node-local working data, preallocated per thread and recursion level.</summary>
public sealed class SearchFrame
{
    public readonly StateInfo st = new();
    public readonly CheckInfo ci = new();
    public readonly MovePicker mp = new();
    public readonly int[] quiets = new int[Search.QuietsKept];
}
