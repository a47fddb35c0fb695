/*
 * Lets several threads search one node together. split() fills a SplitPoint, recruits idle threads
 * and enters HelperLoop itself, working there until the node's slave mask is empty; then it takes
 * over the results. Each participant searches its own copy of the position and stack, and meets
 * the others through the SplitPoint. Open split points form a chain through parentSplitPoint.
 * Where both locks are held, pool.mutex is taken before the split point's.
 */
using System;

namespace TarrowickPortApp_5._0;

/// <summary>A search thread with its own caches; it helps at split points while idle.</summary>
public class Thread : ThreadBase
{
    public const int MaxSplitPointsPerThread = 8;

    // The idle spin before a wait: IdleSpins checks, each after SpinIterations pauses (some tens
    // of microseconds in all).
    private const int IdleSpins = 100;
    private const int SpinIterations = 20;

    /// <summary>
    /// Used as a stack: entries below splitPointsSize are open, and the last of them is the
    /// innermost.
    /// </summary>
    public readonly SplitPoint[] splitPoints = new SplitPoint[MaxSplitPointsPerThread];
    public readonly MaterialTable materialTable = new();
    public readonly Endgames endgames = new();
    public readonly PawnsTable pawnsTable = new();
    public readonly EvalInfo evalInfo = new();
    public volatile Position? activePosition;
    public int idx;
    public volatile int maxPly;
    public volatile SplitPoint? activeSplitPoint;
    public volatile int splitPointsSize;
    public volatile bool searching;
    public readonly Stack[] rootStack = Stack.CreateStack();

    internal SearchFrame[] frames = NewFrames(64, Array.Empty<SearchFrame>());
    private StateInfo[]? pvStates;
    /// <summary>
    /// Indexed by splitPointsSize, which runs from 0 to the maximum inclusive, hence one extra
    /// slot.
    /// </summary>
    private readonly Stack[]?[] helperStacks = new Stack[]?[MaxSplitPointsPerThread + 1];
    private readonly Position?[] helperPositions = new Position?[MaxSplitPointsPerThread + 1];
    /// <summary>
    /// First frame free for new work; Search.Split raises it while this thread helps elsewhere, so
    /// the waiting node's frames are not overwritten.
    /// </summary>
    internal int frameTop;

    public Thread(int index)
    {
        idx = index;
        for (int i = 0; i < MaxSplitPointsPerThread; i++)
        {
            splitPoints[i] = new SplitPoint();
        }
    }

    /// <summary>The search's working data for one depth of calls; made ahead, so a search allocates nothing.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal SearchFrame FrameAt(int i)
    {
        // One local reference keeps the length test and the read on the same array.
        SearchFrame[] a = frames;
        return (uint)i < (uint)a.Length ? a[i] : GrowFrames(i);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SearchFrame GrowFrames(int i)
    {
        // Index 64 grows 64 frames to 128, index 200 grows them to 201. The existing frames are
        // carried over, so references held by outer calls stay good.
        frames = NewFrames(Math.Max(frames.Length * 2, i + 1), frames);
        return frames[i];
    }

    private static SearchFrame[] NewFrames(int n, SearchFrame[] old)
    {
        var a = new SearchFrame[n];
        Array.Copy(old, a, old.Length);
        for (int i = old.Length; i < n; i++)
        {
            a[i] = new SearchFrame();
        }
        return a;
    }

    /// <summary>State records for walking a principal variation on the position's own thread.</summary>
    internal static StateInfo[] PvStates(Position pos)
    {
        // The array is cached on the thread and reused, so a second walk overwrites the first. A
        // position without a thread gets a new array.
        Thread? t = pos.thisThread;
        StateInfo[]? s = t?.pvStates;
        if (s == null)
        {
            s = new StateInfo[Types.SearchPlyLimit + 6];
            for (int i = 0; i < s.Length; i++)
            {
                s[i] = new StateInfo();
            }
            if (t != null)
            {
                t.pvStates = s;
            }
        }
        return s;
    }

    public override void idle_loop() => HelperLoop();

    public virtual void idle_loop_base() => HelperLoop();

    /// <summary>
    /// A cutoff at an outer split point makes the work below it useless too, so the whole chain is
    /// checked.
    /// </summary>
    public bool cutoff_occurred()
    {
        for (SplitPoint? sp = activeSplitPoint; sp != null; sp = sp.parentSplitPoint)
        {
            if (sp.cutoff)
            {
                return true;
            }
        }
        return false;
    }

    public bool available_to(Thread master)
    {
        if (searching)
        {
            return false;
        }
        // Read once, since the owner may change it between the test and the index. A thread
        // waiting at its own split point may help only a master that is helping at that split
        // point.
        int size = splitPointsSize;
        return size == 0 || splitPoints[size - 1].slavesMask[master.idx];
    }

    /// <summary>
    /// splitPointsSize must be below the maximum, which CanSplit checks. The call returns when all
    /// participants are done, with the result in bestValue and bestMove.
    /// </summary>
    public void split(Position pos, Stack[] ss, int ssPos, int alpha, int beta, ref int bestValue, ref int bestMove,
        int depth, int moveCount, MovePicker movePicker, int nodeType, bool cutNode)
    {
        ThreadPool pool = Engine.Threads;
        SplitPoint sp = splitPoints[splitPointsSize];
        sp.masterThread = this;
        sp.parentSplitPoint = activeSplitPoint;
        sp.slavesMask.SetAll(false);
        // The master counts as a participant, so the mask cannot become empty before it has
        // finished its own share.
        sp.slavesMask[idx] = true;
        sp.depth = depth;
        sp.bestValue = bestValue;
        sp.bestMove = bestMove;
        sp.alpha = alpha;
        sp.beta = beta;
        sp.nodeType = nodeType;
        sp.cutNode = cutNode;
        sp.movePicker = movePicker;
        sp.moveCount = moveCount;
        sp.pos = pos;
        sp.nodes = 0;
        sp.cutoff = false;
        sp.ss = ss;
        sp.ssPos = ssPos;

        // Recruits lock the split point before they search, so none starts until recruiting is
        // over.
        pool.mutex.Lock();
        sp.Lock();
        // Cleared by the first participant to finish; while it is set, threads out of work may
        // still join.
        sp.allSlavesSearching = true;
        splitPointsSize++;
        activeSplitPoint = sp;
        activePosition = null;
        Thread? slave;
        while ((slave = pool.available_slave(this)) != null)
        {
            sp.slavesMask[slave.idx] = true;
            // Set before searching, because the recruit leaves its idle loop on searching and then
            // reads activeSplitPoint.
            slave.activeSplitPoint = sp;
            slave.searching = true;
            slave.notify_one();
        }
        sp.Unlock();
        pool.mutex.UnLock();

        idle_loop_base();

        pool.mutex.Lock();
        sp.Lock();
        // HelperLoop left this false; it is set again under the pool lock, before this thread
        // could be recruited.
        searching = true;
        splitPointsSize--;
        activeSplitPoint = sp.parentSplitPoint;
        activePosition = pos;
        // sp.nodes gathers the counts of the participants' copies, the master's included.
        pos.set_nodes_searched(pos.nodes_searched() + sp.nodes);
        bestMove = sp.bestMove;
        bestValue = sp.bestValue;
        sp.Unlock();
        pool.mutex.UnLock();
    }

    private void HelperLoop()
    {
        ThreadPool pool = Engine.Threads;
        // Null for a plain idle thread, which leaves only on exit; a master leaves once this split
        // point has no participants.
        SplitPoint? thisSp = splitPointsSize > 0 ? activeSplitPoint : null;
        while (true)
        {
            while (!searching || exit)
            {
                if (exit)
                {
                    return;
                }
                // A recruit often follows at once: a short spin on the processor (no system call)
                // catches it; past that the thread waits on its handle until a master wakes it, and
                // takes no processor time from the threads that search.
                for (int i = 0; i < IdleSpins && !searching && !exit && !(thisSp != null && thisSp.slavesMask.none); i++)
                {
                    System.Threading.Thread.SpinWait(SpinIterations);
                }
                mutex.Lock();
                try
                {
                    // Checked again under the mutex, since the last participant may have finished
                    // during the spin; waiting then could miss its wake-up.
                    if (thisSp != null && thisSp.slavesMask.none)
                    {
                        break;
                    }
                    if (!searching && !exit)
                    {
                        sleepCondition.wait(mutex);
                    }
                }
                finally
                {
                    mutex.UnLock();
                }
            }

            if (searching)
            {
                // The recruiter writes activeSplitPoint under this lock, so taking it waits until
                // recruiting is complete.
                pool.mutex.Lock();
                SplitPoint sp = activeSplitPoint!;
                pool.mutex.UnLock();

                // One stack and position per nesting level: a helper may itself split and then
                // help again while its outer work is still on the call stack.
                int level = splitPointsSize;
                Stack[] stack = helperStacks[level] ??= Stack.CreateStack();
                Position pos = helperPositions[level] ??= new Position(sp.pos, this);
                pos.copyFrom(sp.pos);
                pos.thisThread = this;
                for (int i = 0; i < 5; i++)
                {
                    // Entries ssPos - 2 to ssPos + 2 become 0 to 4, which puts the node at index
                    // 2. copyFrom leaves out the split point, so it is set separately.
                    stack[i].copyFrom(sp.ss[sp.ssPos - 2 + i]);
                }
                stack[2].splitPoint = sp;

                // Held on entry to the search and expected to be held on return, as the shared
                // fields below are changed before Unlock.
                sp.Lock();
                activePosition = pos;
                try
                {
                    Search.search(pos, stack, 2, sp.alpha, sp.beta, sp.depth, sp.cutNode, sp.nodeType, true);
                }
                catch (Exception e)
                {
                    Engine.LogError(e);
                    // A failed search is treated as a cutoff, so the others give up the node, and
                    // the steps below still free the master.
                    sp.cutoff = true;
                }
                searching = false;
                activePosition = null;
                sp.slavesMask[idx] = false;
                sp.allSlavesSearching = false;
                sp.nodes += (uint)pos.nodes_searched();
                // The last to finish wakes the master; a master finishing last sees the empty mask
                // itself.
                if (this != sp.masterThread && sp.slavesMask.none)
                {
                    sp.masterThread.notify_one();
                }
                // From here the master may reuse sp for another node, so the code below does not
                // touch it.
                sp.Unlock();

                // With two threads there is no third one whose split point could be joined.
                if (pool.Count > 2)
                {
                    foreach (Thread t in pool.threads.ToArray())
                    {
                        int size = t.splitPointsSize;
                        SplitPoint? lsp = size > 0 ? t.splitPoints[size - 1] : null;
                        // A cheap test without locks, repeated under both locks because the state
                        // may have changed in between. One attempt is made, successful or not,
                        // before going back to the loop.
                        if (lsp != null && lsp.allSlavesSearching && available_to(t))
                        {
                            pool.mutex.Lock();
                            lsp.Lock();
                            if (lsp.allSlavesSearching && available_to(t))
                            {
                                lsp.slavesMask[idx] = true;
                                activeSplitPoint = lsp;
                                searching = true;
                            }
                            lsp.Unlock();
                            pool.mutex.UnLock();
                            break;
                        }
                    }
                }
            }

            if (thisSp != null && thisSp.slavesMask.none)
            {
                // A participant clears its bit before adding its nodes, both under this lock, so
                // taking it ensures the last count is in before split() reads it.
                thisSp.Lock();
                bool finished = thisSp.slavesMask.none;
                thisSp.Unlock();
                if (finished)
                {
                    return;
                }
            }
        }
    }
}
