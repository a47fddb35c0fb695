namespace TarrowickPortApp_5._0;

/// <summary>Scratch data of one evaluation; one per thread, cleared per call.</summary>
public sealed class EvalInfo
{
    /// <summary>The material entry read by the single-term entry points (the evaluation passes its own).</summary>
    public MaterialEntry mi;
    /// <summary>The pawn entry read by the single-term entry points (the evaluation passes its own).</summary>
    public PawnsEntry pi;
    /// <summary>[colour × 8 + piece type]</summary>
    public ULong16 attackedBy;
    public ULong2 kingRing;
    public Int2 kingAttackersCount;
    public Int2 kingAttackersWeight;
    public Int2 kingAdjacentZoneAttacksCount;
    public ULong2 pinnedPieces;
    public Int2 mobility;

    public void Clear()
    {
        attackedBy = default;
        kingRing = default;
        kingAttackersCount = default;
        kingAttackersWeight = default;
        kingAdjacentZoneAttacksCount = default;
        pinnedPieces = default;
        mobility = default;
    }
}
