/*
 * Carries what one search may spend, with zero in a tested limit meaning that it is not set.
 */
using System.Collections.Generic;

namespace TarrowickPortApp_5._0;

/// <summary>Limits of one search request.</summary>
public sealed class LimitsType
{
    public readonly List<int> searchmoves = new();
    public readonly int[] time = new int[2];
    public readonly int[] inc = new int[2];
    public int movestogo;
    public int depth;
    public int nodes;
    public int movetime;
    public int mate;
    public int infinite;
    public int ponder;

    /// <summary>
    /// A value in one of these five fields turns clock management off; time, inc and movestogo have
    /// no say here.
    /// </summary>
    public bool use_time_management() => movetime == 0 && mate == 0 && depth == 0 && nodes == 0 && infinite == 0;
}
