/*
 * Holds the board and keeps its views in step: a piece code per square, bitboards by type and
 * colour, and piece lists with a back index. init fills the shared key and score tables and has to
 * run before a position is set up. set reads FEN text by clearing everything, placing pieces,
 * adding castling rights and the en passant square, and letting set_state compute keys and scores;
 * fen writes the text back. put_piece, move_piece and remove_piece change the views together,
 * while keys and scores are left to their callers. attackers_to is the base of the check and
 * legality tests.
 */
using System;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace TarrowickPortApp_5._0;

/// <summary>
/// The board: redundant views of one position plus a chain of state records. Per-colour and
/// per-type tables are flat: pieceCount[c × 8 + pt], pieceList[c × 128 + pt × 16 + slot].
/// </summary>
public sealed partial class Position
{
    public const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    /// <summary>
    /// Indexed by piece code, colour × 8 + type. The blanks at 0, 7 and 8 are codes without a
    /// piece, so the black letters start at 9.
    /// </summary>
    private const string PieceToCharTable = " PNBRQK  pnbrqk";

    /// <summary>[phase × 16 + piece]: row 0 middle game, row 1 end game.</summary>
    public static readonly int[] PieceValue = Pinned.Array<int>(32);
    /// <summary>
    /// Static fields are initialised in textual order, so the pointer has to follow its array. It
    /// stays with that array, so new values must be written into the elements.
    /// </summary>
    private static readonly unsafe int* pPieceValue = Pinned.Of(PieceValue);

    /// <summary>Packed value plus square bonus, [colour × 512 + type × 64 + square].</summary>
    public static readonly int[] psq = Pinned.Array<int>(2 * 8 * 64);
    private static readonly unsafe int* pPsq = Pinned.Of(psq);

    public SquareInts board;
    /// <summary>
    /// Entry 0 is the union of the types, that is the occupied squares; entries 1 to 6 are pawn to
    /// king.
    /// </summary>
    public ULong8 byTypeBB;
    public ULong2 byColorBB;
    public Int16 pieceCount;
    public PieceListInts pieceList;
    /// <summary>
    /// Slot of the square's piece within its run of pieceList, so a piece can be moved or removed
    /// without a search. On empty squares the number is stale.
    /// </summary>
    public SquareInts index;
    /// <summary>
    /// Castling rights that end when a move starts or lands on the square.
    /// </summary>
    public SquareInts castlingRightsMask;
    /// <summary>
    /// Indexed, like castlingPath, by the bit of a single right: 1, 2, 4 or 8.
    /// </summary>
    public Int16 castlingRookSquare;
    public ULong16 castlingPath;
    /// <summary>
    /// Root of the record chain, owned by this position; later records are supplied by the callers
    /// of do_move and do_null_move.
    /// </summary>
    public StateInfo startState = new();
    public ulong nodes;
    public int gamePly;
    public int sideToMove;
    public Thread? thisThread;
    public StateInfo st;
    public int chess960;

    static Position()
    {
        // Fills colour 0; init copies the numbers to the black codes. The king counts 0, so it
        // adds nothing to material sums.
        int[] mg = { 0, 198, 817, 836, 1270, 2521, 0, 0 };
        int[] eg = { 0, 258, 846, 857, 1278, 2558, 0, 0 };
        for (int pt = 0; pt < 8; pt++)
        {
            PieceValue[pt] = mg[pt];
            PieceValue[16 + pt] = eg[pt];
        }
    }

    public Position(string f, bool c960, Thread? t)
    {
        st = startState;
        set(f, c960, t);
    }

    public Position(Position pos, Thread? t)
    {
        st = startState;
        copyFrom(pos);
        // copyFrom brings the other position's thread along, so the new owner is set after it.
        thisThread = t;
    }

    public static void init()
    {
        var rk = new RKISS(73);
        for (int c = 0; c < 2; c++)
        {
            for (int pt = PieceKind.Pawn; pt <= PieceKind.King; pt++)
            {
                for (int s = 0; s < 64; s++)
                {
                    Zobrist.psq[(c << 9) | (pt << 6) | s] = rk.rand64();
                }
            }
        }
        for (int f = 0; f < 8; f++)
        {
            Zobrist.enpassant[f] = rk.rand64();
        }
        // The loop below recognises a missing key by its zero, so the table is emptied first.
        Array.Clear(Zobrist.castling);
        for (int cr = 1; cr <= 15; cr++)
        {
            for (int r = 1; r <= 8; r <<= 1)
            {
                if ((cr & r) != 0)
                {
                    ulong k = Zobrist.castling[r];
                    // A single right finds zero and draws a number; a combination XORs numbers
                    // already drawn, as its single bits have lower values: entry 3 is entry 1 ^
                    // entry 2. do_move relies on this to take rights out of the key.
                    Zobrist.castling[cr] ^= k != 0 ? k : rk.rand64();
                }
            }
        }
        Zobrist.side = rk.rand64();
        Zobrist.exclusion = rk.rand64();

        for (int pt = PieceKind.Pawn; pt <= PieceKind.King; pt++)
        {
            PieceValue[8 + pt] = PieceValue[pt];
            PieceValue[16 + 8 + pt] = PieceValue[16 + pt];
            int v = Types.make_score(PieceValue[pt], PieceValue[16 + pt]);
            for (int s = 0; s < 64; s++)
            {
                psq[(PieceColor.White << 9) | (pt << 6) | s] = v + PsqTab.PSQT[pt][s];
                // s ^ 56 mirrors the rank: e2 (12) becomes e7 (52). The minus sign makes the
                // running psq total White's score less Black's.
                psq[(PieceColor.Black << 9) | (pt << 6) | (s ^ 56)] = -(v + PsqTab.PSQT[pt][s]);
            }
        }
    }

    public void copyFrom(Position pos)
    {
        // The tables are value types, so assignment copies their contents and the two boards stay
        // independent.
        board = pos.board;
        byTypeBB = pos.byTypeBB;
        byColorBB = pos.byColorBB;
        index = pos.index;
        castlingRightsMask = pos.castlingRightsMask;
        castlingRookSquare = pos.castlingRookSquare;
        castlingPath = pos.castlingPath;
        pieceCount = pos.pieceCount;
        pieceList = pos.pieceList;
        sideToMove = pos.sideToMove;
        gamePly = pos.gamePly;
        chess960 = pos.chess960;
        nodes = 0;
        // A copy of the current record becomes the root here, so moves on this position hang from
        // its own record. The node count starts afresh.
        startState = pos.st.getCopy();
        st = startState;
        thisThread = pos.thisThread;
    }

    /// <summary>
    /// The piece lists are filled with NoSquare because 0 is a real square; king_square then
    /// reports a missing king as NoSquare. The en passant field needs the same treatment.
    /// thisThread is left alone.
    /// </summary>
    public void clear()
    {
        board = default;
        byTypeBB = default;
        byColorBB = default;
        index = default;
        castlingRightsMask = default;
        pieceCount = default;
        castlingRookSquare = default;
        castlingPath = default;
        ((Span<int>)pieceList).Fill(Types.NoSquare);
        chess960 = 0;
        nodes = 0;
        gamePly = 0;
        sideToMove = 0;
        startState.clear();
        startState.epSquare = Types.NoSquare;
        st = startState;
    }

    /// <summary>Reads FEN text. It does not validate; it only keeps every read inside the text and the board.</summary>
    public void set(string fenStr, bool isChess960, Thread? th)
    {
        clear();
        int p = 0;
        int n = fenStr.Length;
        // The text starts at a8 (56). A full rank ends 8 higher, so a slash takes off 16: 64 - 16
        // = 48, which is a7.
        int sq = 56;
        for (; p < n && fenStr[p] != ' '; p++)
        {
            char ch = fenStr[p];
            if (ch >= '0' && ch <= '9')
            {
                sq += ch - '0';
            }
            else if (ch == '/')
            {
                sq -= 16;
            }
            else
            {
                // An unknown character gives -1 and is passed over without using up a square.
                int code = PieceToCharTable.IndexOf(ch);
                if (code > 0 && ch != ' ')
                {
                    int c = code >> 3, pt = code & 7;
                    // A list has 16 slots, so a seventeenth piece of one kind would run into the
                    // next list. A refused piece still uses up its square.
                    if (sq >= 0 && sq < 64 && board[sq] == 0 && pieceCount[(c << 3) | pt] < 16)
                    {
                        put_piece(sq, c, pt);
                    }
                    sq++;
                }
            }
        }
        p++;
        // Missing text, or a letter other than w, gives Black the move.
        sideToMove = p < n && fenStr[p] == 'w' ? PieceColor.White : PieceColor.Black;
        p += 2;
        for (; p < n && fenStr[p] != ' '; p++)
        {
            char token = fenStr[p];
            int c = Misc.islower(token) ? PieceColor.Black : PieceColor.White;
            token = Misc.toupper(token);
            int rsq = Types.NoSquare;
            if (token == 'K')
            {
                // K means the outermost rook, so the scan starts at the h-file and walks inward; Q
                // does the same from the a-file, and the letters A to H name the file outright.
                for (int s = Types.relative_square(c, 7); s >= Types.relative_square(c, 0); s--)
                {
                    if ((board[s] & 7) == PieceKind.Rook)
                    {
                        rsq = s;
                        break;
                    }
                }
            }
            else if (token == 'Q')
            {
                for (int s = Types.relative_square(c, 0); s <= Types.relative_square(c, 7); s++)
                {
                    if ((board[s] & 7) == PieceKind.Rook)
                    {
                        rsq = s;
                        break;
                    }
                }
            }
            else if (token >= 'A' && token <= 'H')
            {
                rsq = Types.relative_square(c, token - 'A');
            }
            // A dash or unknown letter has left NoSquare. The king must be on the board, as
            // set_castling_right measures from its square.
            if (rsq != Types.NoSquare && pieceCount[(c << 3) | PieceKind.King] > 0 && king_square(c) != rsq)
            {
                set_castling_right(c, rsq);
            }
        }
        if (p + 2 < n)
        {
            char col = fenStr[p + 1], row = fenStr[p + 2];
            if (col >= 'a' && col <= 'h' && (row == '3' || row == '6'))
            {
                int ep = Types.make_square(col - 'a', row - '1');
                st.epSquare = ep;
                // The same rule as in do_move: the square is kept if a pawn of the side to move
                // attacks it, so a position read from text gets the key it would have when reached
                // by moves.
                if ((attackers_to(ep) & pieces_color_piecetype(sideToMove, PieceKind.Pawn)) == 0)
                {
                    st.epSquare = Types.NoSquare;
                }
            }
        }
        // After a dash this is the first digit of the counters, after a square such as e3 the
        // space before it.
        int rest = Math.Min(p + 3, n);
        var words = Misc.CreateStack(fenStr.Substring(rest));
        int moveNumber = 0;
        if (words.Count > 0)
        {
            // Missing counters stay 0; a word that is not an integer makes Parse throw.
            st.rule50 = int.Parse(words.Pop(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        if (words.Count > 0)
        {
            moveNumber = int.Parse(words.Pop(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        // Move 3 with Black to move gives 2 × 3 - 2 + 1 = 5; a move number of 0 is raised to ply 0
        // before Black's extra one.
        gamePly = Math.Max((2 * moveNumber) - 2, 0);
        if (sideToMove == PieceColor.Black)
        {
            gamePly++;
        }
        chess960 = isChess960 ? 1 : 0;
        thisThread = th;
        // This comes last because it reads the pieces, side, rights and en passant square set
        // above.
        set_state(st);
    }

    public void set_castling_right(int c, int rfrom)
    {
        int kfrom = king_square(c);
        int side = kfrom < rfrom ? CastlingSide.KingSide : CastlingSide.QueenSide;
        int cr = Types.orCastlingRight(c, side);
        st.castlingRights |= cr;
        castlingRightsMask[kfrom] |= cr;
        castlingRightsMask[rfrom] |= cr;
        castlingRookSquare[cr] = rfrom;
        int kto = Types.relative_square(c, side == CastlingSide.KingSide ? 6 : 2);
        int rto = Types.relative_square(c, side == CastlingSide.KingSide ? 5 : 3);
        // The squares king and rook cross or land on must be empty, apart from their own two. For
        // White's queen side with king e1 and rook a1, the rook's run adds b1, c1 and d1, and the
        // king's c1 and d1 again.
        for (int s = Math.Min(rfrom, rto); s <= Math.Max(rfrom, rto); s++)
        {
            if (s != kfrom && s != rfrom)
            {
                castlingPath[cr] |= 1UL << s;
            }
        }
        for (int s = Math.Min(kfrom, kto); s <= Math.Max(kfrom, kto); s++)
        {
            if (s != kfrom && s != rfrom)
            {
                castlingPath[cr] |= 1UL << s;
            }
        }
    }

    /// <summary>
    /// Computes from scratch what do_move maintains by differences, so a change to a formula here
    /// has to be matched there. castlingRights and epSquare are inputs and must be set beforehand.
    /// </summary>
    public void set_state(StateInfo si)
    {
        si.key = si.pawnKey = si.materialKey = 0;
        si.npMaterial[0] = si.npMaterial[1] = 0;
        si.psq = 0;
        // Without a king there is no square to look up, so the checkers are empty.
        si.checkersBB = pieceCount[(sideToMove << 3) | PieceKind.King] > 0
            ? attackers_to(king_square(sideToMove)) & byColorBB[sideToMove ^ 1]
            : 0;
        for (ulong b = byTypeBB[0]; b != 0;)
        {
            int s = BitBoard.pop_lsb(ref b);
            int pc = board[s];
            si.key ^= Zobrist.psq[((pc >> 3) << 9) | ((pc & 7) << 6) | s];
            si.psq += psq[((pc >> 3) << 9) | ((pc & 7) << 6) | s];
        }
        if (si.epSquare != Types.NoSquare)
        {
            si.key ^= Zobrist.enpassant[si.epSquare & 7];
        }
        if (sideToMove == PieceColor.Black)
        {
            si.key ^= Zobrist.side;
        }
        si.key ^= Zobrist.castling[si.castlingRights];
        for (ulong b = byTypeBB[PieceKind.Pawn]; b != 0;)
        {
            int s = BitBoard.pop_lsb(ref b);
            si.pawnKey ^= Zobrist.psq[((board[s] >> 3) << 9) | (PieceKind.Pawn << 6) | s];
        }
        for (int c = 0; c < 2; c++)
        {
            for (int pt = PieceKind.Pawn; pt <= PieceKind.King; pt++)
            {
                for (int k = 0; k < pieceCount[(c << 3) | pt]; k++)
                {
                    // The square field carries the piece's ordinal, not its place, so positions
                    // with the same piece counts share this key.
                    si.materialKey ^= Zobrist.psq[(c << 9) | (pt << 6) | k];
                }
            }
        }
        for (int c = 0; c < 2; c++)
        {
            for (int pt = PieceKind.Knight; pt <= PieceKind.Queen; pt++)
            {
                // Pawns and kings are left out, and middle-game values are used; IsDrawSlow
                // compares against these sums.
                si.npMaterial[c] += pieceCount[(c << 3) | pt] * PieceValue[pt];
            }
        }
    }

    public string fen()
    {
        var sb = new StringBuilder();
        for (int r = 7; r >= 0; r--)
        {
            for (int f = 0; f < 8; f++)
            {
                int empty = 0;
                // Moves f past a run of empty squares, and the outer step then passes the piece
                // printed after it: four blanks, a white pawn and three blanks give 4P3.
                for (; f < 8 && board[(r << 3) | f] == 0; f++)
                {
                    empty++;
                }
                if (empty > 0)
                {
                    sb.Append((char)('0' + empty));
                }
                if (f < 8)
                {
                    sb.Append(PieceToCharTable[board[(r << 3) | f]]);
                }
            }
            if (r > 0)
            {
                sb.Append('/');
            }
        }
        sb.Append(sideToMove == PieceColor.White ? " w " : " b ");
        int cr = st.castlingRights;
        if (cr == 0)
        {
            sb.Append('-');
        }
        else
        {
            if ((cr & CastlingRight.WhiteKingSide) != 0)
            {
                // In Chess960 the rook's file letter is written, which set reads back exactly,
                // whereas K would pick the outermost rook.
                sb.Append(chess960 != 0 ? Types.file_to_char(castlingRookSquare[1] & 7, false) : 'K');
            }
            if ((cr & CastlingRight.WhiteQueenSide) != 0)
            {
                sb.Append(chess960 != 0 ? Types.file_to_char(castlingRookSquare[2] & 7, false) : 'Q');
            }
            if ((cr & CastlingRight.BlackKingSide) != 0)
            {
                sb.Append(chess960 != 0 ? Types.file_to_char(castlingRookSquare[4] & 7, true) : 'k');
            }
            if ((cr & CastlingRight.BlackQueenSide) != 0)
            {
                sb.Append(chess960 != 0 ? Types.file_to_char(castlingRookSquare[8] & 7, true) : 'q');
            }
        }
        sb.Append(st.epSquare == Types.NoSquare ? " - " : " " + Types.square_to_string(st.epSquare) + " ");
        sb.Append(st.rule50.ToString(CultureInfo.InvariantCulture)).Append(' ');
        // Reverses the step in set: ply 5 with Black to move gives (5 - 1) / 2 + 1 = 3.
        sb.Append((((gamePly - (sideToMove == PieceColor.Black ? 1 : 0)) / 2) + 1).ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public void flip()
    {
    }

    // Primitive piece operations: no keys, scores or state records. Squares, piece codes and list
    // slots are in range by construction, so the tables are read and written without checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void put_piece(int s, int c, int pt)
    {
        // The square must be empty, since bits are added and nothing is taken off. The piece gets
        // the slot after the last one in its list.
        int pc = (c << 3) | pt;
        Unsafe.Add(ref board[0], s) = pc;
        ulong b = 1UL << s;
        ref ulong types = ref Unsafe.As<ULong8, ulong>(ref byTypeBB);
        types |= b;
        Unsafe.Add(ref types, pt) |= b;
        Unsafe.Add(ref Unsafe.As<ULong2, ulong>(ref byColorBB), c) |= b;
        ref int count = ref Unsafe.Add(ref Unsafe.As<Int16, int>(ref pieceCount), pc);
        int slot = count++;
        Unsafe.Add(ref index[0], s) = slot;
        Unsafe.Add(ref pieceList[0], (pc << 4) | slot) = s;
    }

    /// <summary>
    /// XOR flips both squares together, so from must hold this piece and to must be empty. The
    /// piece keeps its slot, so the list order stays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void move_piece(int from, int to, int c, int pt)
    {
        ulong b = (1UL << from) | (1UL << to);
        ref ulong types = ref Unsafe.As<ULong8, ulong>(ref byTypeBB);
        types ^= b;
        Unsafe.Add(ref types, pt) ^= b;
        Unsafe.Add(ref Unsafe.As<ULong2, ulong>(ref byColorBB), c) ^= b;
        ref int sq = ref board[0];
        Unsafe.Add(ref sq, from) = 0;
        Unsafe.Add(ref sq, to) = (c << 3) | pt;
        ref int idx = ref index[0];
        int slot = Unsafe.Add(ref idx, from);
        Unsafe.Add(ref idx, to) = slot;
        Unsafe.Add(ref pieceList[0], (((c << 3) | pt) << 4) | slot) = to;
    }

    /// <summary>
    /// Leaves board[s] as it was: in a capture the arriving piece overwrites it, and callers that
    /// leave the square empty clear it themselves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void remove_piece(int s, int c, int pt)
    {
        ulong b = 1UL << s;
        ref ulong types = ref Unsafe.As<ULong8, ulong>(ref byTypeBB);
        types ^= b;
        Unsafe.Add(ref types, pt) ^= b;
        Unsafe.Add(ref Unsafe.As<ULong2, ulong>(ref byColorBB), c) ^= b;
        int pc = (c << 3) | pt;
        int last = --Unsafe.Add(ref Unsafe.As<Int16, int>(ref pieceCount), pc);
        ref int list = ref Unsafe.Add(ref pieceList[0], pc << 4);
        ref int idx = ref index[0];
        // The last entry fills the gap: taking slot 0 out of a1, h1, d5 leaves d5, h1. If the
        // piece is itself last, the final NoSquare write must come after the others. A piece put
        // back goes to the end, so a move and its undo can change the list order.
        int lastSq = Unsafe.Add(ref list, last);
        int slot = Unsafe.Add(ref idx, s);
        Unsafe.Add(ref idx, lastSq) = slot;
        Unsafe.Add(ref list, slot) = lastSq;
        Unsafe.Add(ref list, last) = Types.NoSquare;
    }

    // Accessors.
    public int side_to_move => sideToMove;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int piece_on(int s) => board[s];

    public bool empty(int s) => board[s] == 0;

    public ulong pieces() => byTypeBB[0];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong pieces_piecetype(int pt) => byTypeBB[pt];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong pieces_piecetype(int pt1, int pt2) => byTypeBB[pt1] | byTypeBB[pt2];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong pieces_color(int c) => byColorBB[c];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong pieces_color_piecetype(int c, int pt) => byColorBB[c] & byTypeBB[pt];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong pieces_color_piecetype(int c, int pt1, int pt2) => byColorBB[c] & (byTypeBB[pt1] | byTypeBB[pt2]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int count(int c, int pt) => pieceCount[(c << 3) | pt];

    /// <summary>Offset of the first slot of c's list of type pt in <see cref="pieceList"/>.</summary>
    public int list(int c, int pt) => ((c << 3) | pt) << 4;

    /// <summary>
    /// Reads the first slot of the king's list, which is NoSquare when that side has no king.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int king_square(int c) => Unsafe.Add(ref pieceList[0], ((c << 3) | PieceKind.King) << 4);

    public int ep_square => st.epSquare;

    public ulong checkers() => st.checkersBB;

    public ulong key() => st.key;

    public ulong pawn_key() => st.pawnKey;

    public ulong material_key() => st.materialKey;

    public int psq_score() => st.psq;

    public int captured_piece_type() => st.capturedType;

    public int non_pawn_material(int c) => st.npMaterial[c];

    /// <summary>
    /// A second key for the same position; flipping the same bits again gives the first one back.
    /// </summary>
    public ulong exclusion_key() => st.key ^ Zobrist.exclusion;

    public int can_castle_castleright(int cr) => st.castlingRights & cr;

    /// <summary>
    /// Picks the colour's two bits: 3 &lt;&lt; 0 = 3 for White, 3 &lt;&lt; 2 = 12 for Black.
    /// </summary>
    public int can_castle_color(int c) => st.castlingRights & (3 << (2 * c));

    public bool castling_impeded(int cr) => (byTypeBB[0] & castlingPath[cr]) != 0;

    public int castling_rook_square(int cr) => castlingRookSquare[cr];

    public bool pawn_passed(int c, int s) => (pieces_color_piecetype(c ^ 1, PieceKind.Pawn) & BitBoard.PassedPawnMaskAt((c << 6) | s)) == 0;

    public bool pawn_on_7th(int c) => (pieces_color_piecetype(c, PieceKind.Pawn) & BitBoard.RankBB[Types.relative_rank_rank(c, 6)]) != 0;

    public bool bishop_pair(int c)
    {
        int l = list(c, PieceKind.Bishop);
        // Lists have no gaps, so two bishops fill slots 0 and 1; further ones are not looked at.
        return pieceCount[(c << 3) | PieceKind.Bishop] >= 2 && Types.opposite_colors(pieceList[l], pieceList[l + 1]) != 0;
    }

    public bool opposite_bishops()
    {
        // With exactly one bishop a side, slot 0 of both lists is filled.
        return pieceCount[PieceKind.Bishop] == 1 && pieceCount[8 | PieceKind.Bishop] == 1
            && Types.opposite_colors(pieceList[list(0, PieceKind.Bishop)], pieceList[list(1, PieceKind.Bishop)]) != 0;
    }

    public int game_ply() => gamePly;

    public bool is_chess960() => chess960 != 0;

    public Thread? this_thread() => thisThread;

    public ulong nodes_searched() => nodes;

    public void set_nodes_searched(ulong n) => nodes = n;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong attackers_to(int s) => attackers_to(s, byTypeBB[0]);

    /// <summary>
    /// Reports both colours, so callers mask with the side they want. occ steers the sliders alone:
    /// a piece removed from it can still appear in the result, as see has to allow for.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong attackers_to(int s, ulong occ)
    {
        ref ulong step = ref BitBoard.StepAttacksAt(s);
        // Attacks are looked up outward from s, so pawns need the other colour's pattern: a black
        // pawn on e4 hits d3 and f3, the squares from which white pawns attack e4.
        return (Unsafe.Add(ref step, (8 | PieceKind.Pawn) << 6) & byColorBB[0] & byTypeBB[PieceKind.Pawn])
            | (Unsafe.Add(ref step, PieceKind.Pawn << 6) & byColorBB[1] & byTypeBB[PieceKind.Pawn])
            | (Unsafe.Add(ref step, PieceKind.Knight << 6) & byTypeBB[PieceKind.Knight])
            | (BitBoard.rook_attacks(s, occ) & (byTypeBB[PieceKind.Rook] | byTypeBB[PieceKind.Queen]))
            | (BitBoard.bishop_attacks(s, occ) & (byTypeBB[PieceKind.Bishop] | byTypeBB[PieceKind.Queen]))
            | (Unsafe.Add(ref step, PieceKind.King << 6) & byTypeBB[PieceKind.King]);
    }

    /// <summary>
    /// Reads through the raw pointer without a bounds check, so i must lie in 0 to 31.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int PieceValueAt(int i) => ref pPieceValue[i];

    /// <summary>
    /// Unchecked as well: i must lie in 0 to 1023.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int PsqAt(int i) => ref pPsq[i];
}
