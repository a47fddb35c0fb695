namespace TarrowickPortApp_5._0;

/// <summary>Scratch data of one evaluation; one per thread, cleared per call.</summary>
public sealed class EvalInfo
{
    public MaterialEntry mi = null!;
    public PawnsEntry pi = null!;
    /// <summary>[colour × 8 + piece type]</summary>
    public readonly ulong[] attackedBy = new ulong[16];
    public readonly ulong[] kingRing = new ulong[2];
    public readonly int[] kingAttackersCount = new int[2];
    public readonly int[] kingAttackersWeight = new int[2];
    public readonly int[] kingAdjacentZoneAttacksCount = new int[2];
    public readonly ulong[] pinnedPieces = new ulong[2];
    public readonly int[] mobility = new int[2];

    public void Clear()
    {
        System.Array.Clear(attackedBy);
        kingRing[0] = kingRing[1] = 0;
        kingAttackersCount[0] = kingAttackersCount[1] = 0;
        kingAttackersWeight[0] = kingAttackersWeight[1] = 0;
        kingAdjacentZoneAttacksCount[0] = kingAdjacentZoneAttacksCount[1] = 0;
        pinnedPieces[0] = pinnedPieces[1] = 0;
        mobility[0] = mobility[1] = 0;
    }
}
