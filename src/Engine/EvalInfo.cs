namespace TarrowickPortApp_5._0;

/// <summary>Scratch data of one evaluation; one per thread, cleared per call.</summary>
public sealed class EvalInfo
{
    public MaterialEntry mi = null!;
    public PawnsEntry pi = null!;
    /// <summary>The owning thread's cache entries, taken on first use (the tables never change).</summary>
    internal MaterialEntry[]? materials;
    internal PawnsEntry[]? pawns;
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
