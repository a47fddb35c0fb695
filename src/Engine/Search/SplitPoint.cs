/*
 * Carries one node from Thread.split, which fills it in, to the threads that search it in
 * HelperLoop and leave their results here.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Shared state of a node searched by several threads.</summary>
public sealed class SplitPoint
{
    public Position pos = null!;
    public Stack[] ss = null!;
    public int ssPos;
    public Thread masterThread = null!;
    public int depth;
    public int beta;
    public int nodeType;
    public bool cutNode;
    public MovePicker? movePicker;
    public SplitPoint? parentSplitPoint;
    public readonly Mutex mutex = new();
    /// <summary>
    /// One bit per Thread.idx, the master's included; an empty mask means the node is finished.
    /// </summary>
    public readonly BitSet slavesMask = new(128);
    public volatile bool allSlavesSearching;
    public volatile uint nodes;
    public volatile int alpha;
    public volatile int bestValue;
    public volatile int bestMove;
    public volatile int moveCount;
    public volatile bool cutoff;

    public void Lock() => mutex.Lock();

    public void Unlock() => mutex.UnLock();
}
