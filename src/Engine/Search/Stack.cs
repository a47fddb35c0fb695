namespace TarrowickPortApp_5._0;

/// <summary>One ply of the search stack; the stack is one array of these values, indexed by ply.</summary>
public struct Stack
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

    /// <summary>Copies everything but the split point.</summary>
    public void copyFrom(in Stack s)
    {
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

    internal void Clear() => this = default;

    public static Stack[] CreateStack() => new Stack[Types.SearchPlyLimit + 6];
}
