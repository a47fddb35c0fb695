/*
 * Holds one position's undo data and links to the record before it through previous, so a chain of
 * these records leads back through the moves made. CopyFrom overwrites a record in place, while
 * getCopy fills a new one through it.
 */
namespace TarrowickPortApp_5._0;

/// <summary>What a move changes that cannot be recomputed cheaply when it is taken back.</summary>
public sealed class StateInfo
{
    public ulong pawnKey;
    public ulong materialKey;
    public Int2 npMaterial;
    public int castlingRights;
    public int rule50;
    public int pliesFromNull;
    public int psq;
    public int epSquare;
    public ulong key;
    public ulong checkersBB;
    public int capturedType;
    public StateInfo? previous;

    public void clear()
    {
        pawnKey = materialKey = key = checkersBB = 0;
        npMaterial[0] = npMaterial[1] = 0;
        castlingRights = rule50 = pliesFromNull = psq = epSquare = capturedType = 0;
        previous = null;
    }

    public StateInfo getCopy()
    {
        var s = new StateInfo();
        s.CopyFrom(this);
        return s;
    }

    internal void CopyFrom(StateInfo o)
    {
        // The field list is written by hand, so a new field must be added here and in clear, or
        // copies lose it.
        pawnKey = o.pawnKey;
        materialKey = o.materialKey;
        npMaterial[0] = o.npMaterial[0];
        npMaterial[1] = o.npMaterial[1];
        castlingRights = o.castlingRights;
        rule50 = o.rule50;
        pliesFromNull = o.pliesFromNull;
        psq = o.psq;
        epSquare = o.epSquare;
        key = o.key;
        checkersBB = o.checkersBB;
        capturedType = o.capturedType;
        // Copies the link alone, so both records then share one predecessor chain.
        previous = o.previous;
    }
}
