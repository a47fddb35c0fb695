/*
 * Holds the search's working values for one ply; CreateStack builds the array of plies, whose
 * entries are then reused through Clear and copyFrom.
 */
namespace TarrowickPortApp_5._0;

/// <summary>One ply of the search stack.</summary>
public sealed class Stack
{
    public SplitPoint? splitPoint;
    public int ply;
    public int currentMove;
    public int ttMove;
    public int excludedMove;
    public int killers0;
    public int killers1;
    public int reduction;
    public int staticEval;
    public int skipNullMove;

    public void copyFrom(Stack s)
    {
        // splitPoint is not copied: the target keeps its own, and just Clear resets it.
        ply = s.ply;
        currentMove = s.currentMove;
        ttMove = s.ttMove;
        excludedMove = s.excludedMove;
        killers0 = s.killers0;
        killers1 = s.killers1;
        reduction = s.reduction;
        staticEval = s.staticEval;
        skipNullMove = s.skipNullMove;
    }

    internal void Clear()
    {
        splitPoint = null;
        ply = currentMove = ttMove = excludedMove = killers0 = killers1 = reduction = staticEval = skipNullMove = 0;
    }

    public static Stack[] CreateStack()
    {
        // Six entries beyond the ply limit leave room for indexing past it. Stack is a class, so
        // each slot starts null and must be filled.
        var ss = new Stack[Types.SearchPlyLimit + 6];
        for (int i = 0; i < ss.Length; i++)
        {
            ss[i] = new Stack();
        }
        return ss;
    }
}
