/*
 * Derives what the piece counts alone decide: the imbalance score, the game phase, the space
 * weight, and how far each side's endgame advantage is scaled down. probe looks the material key
 * up in a MaterialTable and, on a miss, refills the slot, trying exact endgames before general
 * patterns. The evaluation then reads the entry: an evaluationFunction replaces the normal terms,
 * while scale_factor tries a scaling function and falls back on the stored factor.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>Everything that depends only on the piece counts, cached per material key.</summary>
public static class Material
{
    /// <summary>
    /// Index 0 stands for the bishop pair and 1 to 5 for pawn to queen, as in the counts that probe
    /// prepares.
    /// </summary>
    public static readonly int[] LinearCoefficients = { 1852, -162, -1122, -183, 249, -154 };

    /// <summary>
    /// Triangular, [pt1][pt2] with pt2 &lt;= pt1, so each pairing of kinds is counted once. The
    /// table for the opposite side has the same shape.
    /// </summary>
    public static readonly int[][] QuadraticCoefficientsSameSide =
    {
        new[] { 0 },
        new[] { 39, 2 },
        new[] { 35, 271, -4 },
        new[] { 0, 105, 4, 0 },
        new[] { -27, -2, 46, 100, -141 },
        new[] { -177, 25, 129, 142, -137, 0 },
    };

    public static readonly int[][] QuadraticCoefficientsOppositeSide =
    {
        new[] { 0 },
        new[] { 37, 0 },
        new[] { 10, 62, 0 },
        new[] { 57, 64, 39, 0 },
        new[] { 50, 40, 23, -22, 0 },
        new[] { 98, 105, -39, 141, 274, 0 },
    };

    /// <summary>
    /// One object per colour, indexed by the stronger side and shared by every entry that matches
    /// the pattern.
    /// </summary>
    public static readonly Endgame[] EvaluateKXK = { new(PieceColor.White, 1), new(PieceColor.Black, 1) };
    public static readonly Endgame[] ScaleKBPsK = { new(PieceColor.White, 10), new(PieceColor.Black, 10) };
    public static readonly Endgame[] ScaleKQKRPs = { new(PieceColor.White, 11), new(PieceColor.Black, 11) };
    public static readonly Endgame[] ScaleKPsK = { new(PieceColor.White, 15), new(PieceColor.Black, 15) };
    public static readonly Endgame[] ScaleKPKP = { new(PieceColor.White, 21), new(PieceColor.Black, 21) };

    public static bool is_KXK(Position pos, int Us)
    {
        int Them = Us ^ 1;
        return pos.count(Them, PieceKind.Pawn) == 0 && pos.non_pawn_material(Them) == 0 && pos.non_pawn_material(Us) >= 1270;
    }

    /// <summary>
    /// 836 with exactly one bishop means the bishop is the only piece beside the pawns. The
    /// opponent's material is not looked at.
    /// </summary>
    public static bool is_KBPsKs(Position pos, int Us)
    {
        return pos.non_pawn_material(Us) == 836 && pos.count(Us, PieceKind.Bishop) == 1 && pos.count(Us, PieceKind.Pawn) >= 1;
    }

    public static bool is_KQKRPs(Position pos, int Us)
    {
        int Them = Us ^ 1;
        return pos.count(Us, PieceKind.Pawn) == 0 && pos.non_pawn_material(Us) == 2521 && pos.count(Us, PieceKind.Queen) == 1
            && pos.count(Them, PieceKind.Rook) == 1 && pos.count(Them, PieceKind.Pawn) >= 1;
    }

    /// <summary>
    /// Linear between the two limits, whose difference is 11583, and clamped outside them. A total
    /// of 9790 gives 5792 * 128 / 11583 = 64, halfway.
    /// </summary>
    public static int game_phase(Position pos)
    {
        int npm = pos.non_pawn_material(0) + pos.non_pawn_material(1);
        return npm >= 15581 ? 128 : npm <= 3998 ? 0 : (npm - 3998) * 128 / 11583;
    }

    /// <summary>
    /// Takes six counts per side, White's first. Each kind's coefficient is adjusted by the counts
    /// of both sides and then multiplied by its own count. The result is in sixteenths, so a bishop
    /// pair's linear 1852 is worth about 115 after probe divides.
    /// </summary>
    public static int imbalance(ReadOnlySpan<int> pieceCount, int Us)
    {
        int them = (Us ^ 1) * 6, us = Us * 6;
        int value = 0;
        for (int pt1 = 0; pt1 <= 5; pt1++)
        {
            if (pieceCount[us + pt1] == 0)
            {
                continue;
            }
            int v = LinearCoefficients[pt1];
            for (int pt2 = 0; pt2 <= pt1; pt2++)
            {
                v += (QuadraticCoefficientsSameSide[pt1][pt2] * pieceCount[us + pt2])
                    + (QuadraticCoefficientsOppositeSide[pt1][pt2] * pieceCount[them + pt2]);
            }
            value += pieceCount[us + pt1] * v;
        }
        return value;
    }

    /// <summary>
    /// The returned reference points into the table. A later probe of another key that shares the
    /// slot overwrites it, so do not hold it across probes.
    /// </summary>
    public static ref MaterialEntry probe(Position pos, MaterialTable entries, Endgames endgames)
    {
        ulong key = pos.st.materialKey;
        ref MaterialEntry e = ref entries[key];
        if (e.valid && e.key == key)
        {
            return ref e;
        }
        // The slot may still hold another key's data. Everything the branches below set only
        // sometimes is reset here, before the early returns.
        e.valid = true;
        e.evaluationFunction = null;
        e.scalingFunction[0] = e.scalingFunction[1] = null;
        e.value = 0;
        e.spaceWeight = 0;
        e.key = key;
        e.factor[0] = e.factor[1] = 64;
        e.gamePhase = game_phase(pos);

        // An exact match for this material needs no imbalance or factors, because the evaluation
        // returns the function's result directly.
        if (endgames.m1.TryGetValue(key, out EndgameBase? vf))
        {
            e.evaluationFunction = vf;
            return ref e;
        }
        for (int c = 0; c < 2; c++)
        {
            if (is_KXK(pos, c))
            {
                e.evaluationFunction = EvaluateKXK[c];
                return ref e;
            }
        }
        // An exact scaling rule also ends the work: value stays 0 and both factors stay 64, but
        // the normal evaluation still runs.
        if (endgames.m2.TryGetValue(key, out EndgameBase? sf))
        {
            e.scalingFunction[sf.strongSide] = sf;
            return ref e;
        }
        for (int c = 0; c < 2; c++)
        {
            // No return here: both sides can match at once, and the factors and imbalance are
            // still needed.
            if (is_KBPsKs(pos, c))
            {
                e.scalingFunction[c] = ScaleKBPsK[c];
            }
        }
        if (is_KQKRPs(pos, 0))
        {
            e.scalingFunction[0] = ScaleKQKRPs[0];
        }
        else if (is_KQKRPs(pos, 1))
        {
            e.scalingFunction[1] = ScaleKQKRPs[1];
        }
        int npmW = pos.non_pawn_material(0), npmB = pos.non_pawn_material(1);
        if (npmW + npmB == 0 && pos.byTypeBB[PieceKind.Pawn] != 0)
        {
            if (pos.count(1, PieceKind.Pawn) == 0)
            {
                e.scalingFunction[0] = ScaleKPsK[0];
            }
            else if (pos.count(0, PieceKind.Pawn) == 0)
            {
                e.scalingFunction[1] = ScaleKPsK[1];
            }
            else if (pos.count(0, PieceKind.Pawn) == 1 && pos.count(1, PieceKind.Pawn) == 1)
            {
                // With one pawn each either side may turn out the stronger, so both get the
                // function.
                e.scalingFunction[0] = ScaleKPKP[0];
                e.scalingFunction[1] = ScaleKPKP[1];
            }
        }
        // Without pawns, a lead of at most 836 is hard to convert. For 1270 against 836 the factor
        // is 4, so a sixteenth of the endgame value remains; below 1270 nothing does.
        if (pos.count(0, PieceKind.Pawn) == 0 && npmW - npmB <= 836)
        {
            e.factor[0] = (byte)(npmW < 1270 ? 0 : npmB <= 836 ? 4 : 12);
        }
        if (pos.count(1, PieceKind.Pawn) == 0 && npmB - npmW <= 836)
        {
            e.factor[1] = (byte)(npmB < 1270 ? 0 : npmW <= 836 ? 4 : 12);
        }
        // With a single pawn, which may be traded off, three quarters of the endgame value remain.
        if (pos.count(0, PieceKind.Pawn) == 1 && npmW - npmB <= 836)
        {
            e.factor[0] = 48;
        }
        if (pos.count(1, PieceKind.Pawn) == 1 && npmB - npmW <= 836)
        {
            e.factor[1] = 48;
        }
        // Space counts only while many pieces are on the board, and grows with the square of the
        // minor pieces: all eight give 64.
        if (npmW + npmB >= 11756)
        {
            int minorPieceCount = pos.count(0, PieceKind.Knight) + pos.count(0, PieceKind.Bishop)
                + pos.count(1, PieceKind.Knight) + pos.count(1, PieceKind.Bishop);
            e.spaceWeight = Types.make_score(minorPieceCount * minorPieceCount, 0);
        }
        Span<int> pc = stackalloc int[12];
        for (int c = 0; c < 2; c++)
        {
            // Slot 0 is a flag for the bishop pair and not a count; three bishops still give 1.
            pc[(c * 6) + 0] = pos.count(c, PieceKind.Bishop) > 1 ? 1 : 0;
            for (int pt = PieceKind.Pawn; pt <= PieceKind.Queen; pt++)
            {
                pc[(c * 6) + pt] = pos.count(c, pt);
            }
        }
        e.value = (short)((imbalance(pc, 0) - imbalance(pc, 1)) / 16);
        return ref e;
    }
}

/// <summary>
/// What the piece counts alone decide, for one material key. The entries are values laid end to
/// end, so an entry's address follows from its key without a load.
/// </summary>
public struct MaterialEntry
{
    public ulong key;
    internal bool valid;
    public short value;
    public Byte2 factor;
    /// <summary>
    /// Null means that the ordinary evaluation applies.
    /// </summary>
    public EndgameBase? evaluationFunction;
    public EndgameRef2 scalingFunction;
    public int spaceWeight;
    public int gamePhase;

    public readonly int material_value() => Types.make_score(value, value);

    public bool specialized_eval_exists() => evaluationFunction != null;

    /// <summary>
    /// Call only when specialized_eval_exists is true; a null function throws here.
    /// </summary>
    public int evaluate(Position pos) => evaluationFunction!.execute!(pos);

    /// <summary>
    /// The function may decline the position with NoScale, and then the factor from the piece
    /// counts applies.
    /// </summary>
    public int scale_factor(Position pos, int c)
    {
        EndgameBase? f = scalingFunction[c];
        if (f != null)
        {
            int sf = f.execute!(pos);
            if (sf != EndgameBase.NoScale)
            {
                return sf;
            }
        }
        return factor[c];
    }

    public int space_weight() => spaceWeight;

    public int game_phase() => gamePhase;
}

/// <summary>A fixed-size table where each material key owns exactly one slot; a miss overwrites it.</summary>
public sealed class MaterialTable
{
    public const int Size = 8192;

    private readonly MaterialEntry[] table = new MaterialEntry[Size];

    // The size is a power of two, so the masked key is always a slot.
    public ref MaterialEntry this[ulong k] =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), (Size - 1) & (int)(uint)k);

    /// <summary>Forgets every entry.</summary>
    internal void Clear()
    {
        // Clearing valid is enough, since probe tests it before trusting any other field.
        for (int i = 0; i < Size; i++)
        {
            table[i].valid = false;
        }
    }
}
