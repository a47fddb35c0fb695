/*
 * Holds a position as a board array, the side to move, castling rights, the en passant square and
 * two counters, and converts it from and to FEN text. Parse starts from a new object with the
 * start position and overwrites it field by field, and ToString writes the same six fields back.
 * Moves elsewhere write straight into layout, so its indexing of x + 8 * y must be kept.
 */
using System.Globalization;
using System.Text;
using Chess.Foundation;
using Platform.Logging;

namespace Chess.Game;

/// <summary>The position being played, read and written as FEN text.</summary>
public class Fen
{
    /// <summary>Castling rights; a rook flag means nothing while its side's flag is cleared.</summary>
    public struct Castling
    {
        public bool w;
        public bool b;
        public bool wlr;
        public bool wrr;
        public bool blr;
        public bool brr;

        public void Init()
        {
            w = b = wlr = wrr = blr = brr = true;
        }

        /// <summary>
        /// A rook flag counts just together with its side's flag, as Parse can leave rook flags set
        /// for a side without rights.
        /// </summary>
        public readonly bool Validity => (w && (wlr || wrr)) || (b && (blr || brr));
    }

    /// <summary>
    /// Index 0 is a1 and 63 is h8. An empty square holds '\0'.
    /// </summary>
    public char[] layout = new char[64];
    public bool black;
    public Castling castling;
    /// <summary>
    /// The square index of the en passant target, or -1 for none.
    /// </summary>
    public int passant = -1;
    public int limit;
    public int turn = 1;

    public Fen()
    {
        Init();
    }

    public Fen(Fen other)
    {
        // The array is cloned so that moves on the copy leave the other position unchanged;
        // castling is a struct, so assignment already copies it.
        layout = (char[])other.layout.Clone();
        black = other.black;
        castling = other.castling;
        passant = other.passant;
        limit = other.limit;
        turn = other.turn;
    }

    public void Init()
    {
        // Cloned because moves write into layout and would otherwise alter the shared start
        // position.
        layout = (char[])ShareClass.chessConfigChar.Clone();
        black = false;
        castling.Init();
        passant = -1;
        limit = 0;
        turn = 1;
    }

    /// <summary>The position of a FEN text, none for an empty text; fails on a malformed one.</summary>
    public static Fen? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        Fen fen = new();
        // The constructor has filled in the start position, and squares that the text leaves empty
        // are not written below.
        Array.Clear(fen.layout);
        string[] fields = text.Split(' ');
        if (fields.Length < 6)
        {
            throw new FormatException("A FEN text needs six fields: " + text);
        }

        int n = 0;
        foreach (char c in fields[0])
        {
            if (c == '/')
            {
                continue;
            }
            if (ChessTool.CharToType(c) != ChessType.None)
            {
                // FEN begins at a8 while the array begins at a1, so the ranks are flipped: n = 0
                // gives 56, n = 8 gives 48 and n = 63 gives 7. From n = 64 on the index is
                // negative, and the piece is logged and skipped.
                int index = (n % 8) + (8 * (7 - (n / 8)));
                if (index is >= 0 and < 64)
                {
                    fen.layout[index] = c;
                }
                else
                {
                    Platform.Logging.Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", 32, 160));
                }
                n++;
            }
            else
            {
                // The character code of '0' is 48, so '3' moves on three squares.
                n += c - 48;
            }
        }

        fen.black = fields[1] == "b";

        string rights = fields[2];
        if (rights == "-")
        {
            // The rook flags keep the true set by the constructor, so readers must test the side
            // flag first.
            fen.castling.w = false;
            fen.castling.b = false;
        }
        else
        {
            fen.castling.wrr = rights.Contains('K');
            fen.castling.wlr = rights.Contains('Q');
            fen.castling.brr = rights.Contains('k');
            fen.castling.blr = rights.Contains('q');
            fen.castling.w = fen.castling.wlr || fen.castling.wrr;
            fen.castling.b = fen.castling.blr || fen.castling.brr;
        }

        // "e3" gives 4 + 8 * 2 = 20, and "-" gives -1.
        fen.passant = ChessTool.StrToInt(fields[3]);
        fen.limit = int.Parse(fields[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        fen.turn = int.Parse(fields[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return fen;
    }

    /// <summary>The placement field alone; the key of a position in the repetition test.</summary>
    public string LayoutToStringDefault()
    {
        StringBuilder sb = new(72);
        for (int y = 7; y >= 0; y--)
        {
            int empty = 0;
            for (int x = 0; x < 8; x++)
            {
                char c = layout[x + (8 * y)];
                // Any character that is not a piece letter counts as empty, including '\0'.
                if (ChessTool.CharToType(c) == ChessType.None)
                {
                    empty++;
                    continue;
                }
                if (empty > 0)
                {
                    sb.Append((char)('0' + empty));
                    empty = 0;
                }
                sb.Append(c);
            }
            // A run of empty squares at the end of a rank has no piece after it to write it out.
            if (empty > 0)
            {
                sb.Append((char)('0' + empty));
            }
            if (y > 0)
            {
                sb.Append('/');
            }
        }
        return sb.ToString();
    }

    public override string ToString()
    {
        StringBuilder sb = new(90);
        sb.Append(LayoutToStringDefault());
        sb.Append(black ? " b " : " w ");
        int start = sb.Length;
        if (castling.w)
        {
            if (castling.wrr)
            {
                sb.Append('K');
            }
            if (castling.wlr)
            {
                sb.Append('Q');
            }
        }
        if (castling.b)
        {
            if (castling.brr)
            {
                sb.Append('k');
            }
            if (castling.blr)
            {
                sb.Append('q');
            }
        }
        // Comparing lengths also covers a side flag that is set while both its rook flags are
        // cleared.
        if (sb.Length == start)
        {
            sb.Append('-');
        }
        sb.Append(' ').Append(ChessTool.IntToStr(passant));
        sb.Append(' ').Append(limit.ToString(CultureInfo.InvariantCulture));
        sb.Append(' ').Append(turn.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
