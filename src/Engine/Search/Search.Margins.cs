namespace TarrowickPortApp_5._0;

// The margins and limits of the search, in one place. Depths are in half plies (one ply is 2),
// scores in the engine's internal units (a pawn in the middle game is 198).
public static partial class Search
{
    /// <summary>One ply of depth.</summary>
    private const int OnePly = 2;

    /// <summary>Quiet moves kept per node for the history update (the frame's array length).</summary>
    internal const int QuietsKept = 64;

    /// <summary>After this long a search at the root reports each move it starts (ms).</summary>
    private const int CurrMoveReportMs = 3000;

    /// <summary>
    /// A search for a mate in N gives up once its iterations have passed the 2N − 1 plies such a
    /// mate takes by this many plies. Pruning and reductions hide a mate from the iterations at its
    /// own depth: of 1,200 mates in 1 to 4, the deepest first showed 13 plies past its length.
    /// </summary>
    internal const int MateSearchMargin = 16;

    // Razoring: a shallow node whose evaluation is far below beta asks quiescence first.
    private const int RazorDepth = 8;
    private const int RazorBase = 512;
    private const int RazorPerDepth = 16;

    /// <summary>Up to this depth a razored node far below alpha too takes quiescence as its value.</summary>
    private const int RazorToQuiescenceDepth = 2;

    /// <summary>The depth whose razor margin "far below alpha" means.</summary>
    private const int RazorToQuiescenceMarginDepth = 6;

    // Futility at the node (the evaluation beats beta by a margin) and per move.
    private const int StaticFutilityDepth = 14;
    private const int FutilityPerDepth = 100;

    /// <summary>Added to the futility margin of a quiet move, with its gain.</summary>
    private const int MoveFutilityBonus = 128;

    // The null move: reduced by a base, a part of the depth and the evaluation's lead over beta.
    private const int NullMoveDepth = 4;
    private const int NullMoveBaseReduction = 6;
    private const int NullMoveDepthDivisor = 4;
    private const int NullMoveLeadStep = 198;

    /// <summary>From this depth a null-move cut-off is verified by a reduced search.</summary>
    private const int NullMoveVerifyDepth = 24;

    /// <summary>Below this depth left after the reduction, the null move is answered by quiescence.</summary>
    private const int NullMoveQuiescenceDepth = 2;

    // ProbCut: a capture that beats beta by the margin at a reduced depth cuts the node.
    private const int ProbCutDepth = 10;
    private const int ProbCutMargin = 200;
    private const int ProbCutReduction = 8;

    // Internal iterative deepening: with no hash move, a reduced search finds one first.
    private const int IidPvDepth = 10;
    private const int IidNonPvDepth = 16;
    private const int IidReduction = 4;
    private const int IidNonPvMargin = 256;

    // Extensions.
    private const int CheckExtension = OnePly;
    private const int SingularDepth = 16;

    /// <summary>The hash entry may be this much shallower than the node and still make the hash move singular.</summary>
    private const int SingularEntrySlack = 6;

    // Pruning of quiet moves.
    private const int MoveCountPruneDepth = 32;
    private const int FutilityPruneDepth = 14;
    private const int NegativeSeePruneDepth = 8;

    // Late-move reductions.
    private const int ReductionDepth = 6;
    private const int CutNodeReduction = 2;
    private const int BadHistoryReduction = 1;
    private const int CountermoveRelief = 2;

    /// <summary>A reduction of at least this much that fails high is searched again at this less one before the full depth.</summary>
    private const int ReductionResearch = 8;
    private const int ReductionResearchCut = 4;

    /// <summary>The shallowest search the moves loop asks for; below it quiescence takes over.</summary>
    private const int MinSearchDepth = OnePly;

    // Quiescence.
    private const int QuiescenceFutilityMargin = 128;

    /// <summary>Hash depth of quiescence nodes past the first (which try checks too).</summary>
    private const int QuiescenceNoChecksDepth = -OnePly;

    public static int razor_margin(int d) => RazorBase + (RazorPerDepth * d);

    public static int futility_margin(int d) => FutilityPerDepth * d;
}
