using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace TarrowickPortApp_5._0;

/// <summary>The command interpreter: one text line per call, run on the caller's thread.</summary>
public static class Uci
{
    public static Position pos = null!;
    public static StateStackPtr SetupStates = new();

    // Set by "stop" and "quit": a perft or bench run ends at its next check instead of running on.
    private static volatile bool batchStop;

    internal static bool BatchStopped => batchStop;

    /// <summary>
    /// The largest hash table in MB this machine is offered: half its memory (or the process's
    /// memory limit), so that a table never takes the memory the rest of the system needs.
    /// </summary>
    public static int MaxHashMB { get; } = HashCap(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);

    internal static int HashCap(long memoryBytes) => (int)Math.Clamp(memoryBytes / 2 / (1024 * 1024), 1, 16384);

    public static void init(Dictionary<string, Option> o)
    {
        void Add(Option opt) => o[opt.name] = opt;
        Add(new Option("Write Debug Log", o.Count, false, on_logger));
        Add(new Option("Write Search Log", o.Count, false, null));
        Add(new Option("Search Log Filename", o.Count, null));
        Add(new Option("Book File", o.Count, null));
        Add(new Option("Best Book Move", o.Count, false, null));
        Add(new Option("Contempt Factor", o.Count, 0, -50, 50, null));
        Add(new Option("Mobility (Midgame)", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Mobility (Endgame)", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Pawn Structure (Midgame)", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Pawn Structure (Endgame)", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Passed Pawns (Midgame)", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Passed Pawns (Endgame)", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Space", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Aggressiveness", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Cowardice", o.Count, 100, 0, 200, on_eval));
        Add(new Option("Min Split Depth", o.Count, 0, 0, 12, on_threads));
        Add(new Option("Threads", o.Count, 1, 1, 128, on_threads));
        Add(new Option("Hash", o.Count, Math.Min(32, MaxHashMB), 1, MaxHashMB, on_hash_size));
        Add(new Option("Clear Hash", o.Count, on_clear_hash));
        Add(new Option("Ponder", o.Count, true, null));
        Add(new Option("OwnBook", o.Count, false, null));
        Add(new Option("MultiPV", o.Count, 1, 1, 500, null));
        Add(new Option("Skill Level", o.Count, 20, 0, 20, null));
        Add(new Option("Emergency Move Horizon", o.Count, 40, 0, 50, null));
        Add(new Option("Emergency Base Time", o.Count, 60, 0, 30000, null));
        Add(new Option("Emergency Move Time", o.Count, 30, 0, 5000, null));
        Add(new Option("Minimum Thinking Time", o.Count, 20, 0, 5000, null));
        Add(new Option("Slow Mover", o.Count, 80, 10, 1000, null));
        Add(new Option("UCI_Chess960", o.Count, false, null));
    }

    public static void on_logger(Option o)
    {
    }

    public static void on_eval(Option o)
    {
        Engine.WaitIdle();
        Eval.init();
    }

    public static void on_threads(Option o)
    {
        Engine.WaitIdle();
        Engine.Threads.read_uci_options();
    }

    public static void on_hash_size(Option o)
    {
        Engine.WaitIdle();
        Engine.TT.resize((ulong)o.getInt());
    }

    public static void on_clear_hash(Option o)
    {
        Engine.WaitIdle();
        Engine.TT.clear();
    }

    /// <summary>
    /// Whether the command may run for minutes (a perft or a bench): a reader that must go on
    /// reading "isready", "stop" and "quit" runs it with <see cref="start_batch"/>.
    /// </summary>
    public static bool is_batch(string cmd)
    {
        Stack<string> tokens = Misc.CreateStack(cmd);
        string first = tokens.Count > 0 ? tokens.Peek() : "";
        return first is "perft" or "divide" or "bench" or "benchfile";
    }

    /// <summary>
    /// Runs a batch command on a thread of its own and returns at once; "stop" or "quit" ends it at
    /// its next check. A failure is handed to <paramref name="onError"/>.
    /// </summary>
    public static System.Threading.Thread start_batch(string cmd, Action<Exception> onError)
    {
        // Armed here, on the reader's thread, so that a "stop" read right after is never lost.
        batchStop = false;
        var thread = new System.Threading.Thread(() =>
        {
            try
            {
                run(cmd, armed: true);
            }
            catch (Exception e)
            {
                onError(e);
            }
        })
        {
            IsBackground = true,
            Name = "batch",
        };
        thread.Start();
        return thread;
    }

    public static void send(string cmd) => run(cmd, armed: false);

    private static void run(string cmd, bool armed)
    {
        if (!armed && is_batch(cmd))
        {
            batchStop = false;
        }
        Stack<string> tokens = Misc.CreateStack(cmd);
        if (tokens.Count == 0)
        {
            // A blank line is no command.
            return;
        }
        string token = tokens.Pop();
        var io = Engine.inOut;
        switch (token)
        {
            case "quit":
            case "stop":
            case "ponderhit":
                if (token == "ponderhit" && !Search.Signals.stopOnPonderhit)
                {
                    Search.Limits.ponder = 0;
                }
                else
                {
                    if (token != "ponderhit")
                    {
                        batchStop = true;
                    }
                    Search.Signals.request_stop();
                    Engine.Threads.main().notify_one();
                }
                break;
            case "perft":
            case "divide":
                {
                    int n = Count(tokens, token);
                    if (token == "perft")
                    {
                        Perft.CheckDepth(n, token);
                    }
                    string text = Engine.Options["Hash"].getString() + " " + Engine.Options["Threads"].getString() + " "
                        + n.ToString(CultureInfo.InvariantCulture) + " current " + token;
                    Engine.benchmark(pos, Misc.CreateStack(text));
                    break;
                }
            case "key":
                io.WriteLine(
                    "position key: " + pos.key().ToString("X16", CultureInfo.InvariantCulture) + Types.newline
                    + "material key: " + pos.material_key().ToString("X16", CultureInfo.InvariantCulture) + Types.newline
                    + "pawn key: " + pos.pawn_key().ToString("X16", CultureInfo.InvariantCulture),
                    MutexAction.ATOMIC);
                break;
            case "uci":
                io.WriteLine("id name " + Misc.engine_info, MutexAction.ADQUIRE);
                io.WriteLine(ToString(Engine.Options), MutexAction.NONE);
                io.WriteLine("uciok", MutexAction.RELAX);
                break;
            case "eval":
                Search.RootColor = pos.side_to_move;
                io.WriteLine(Eval.trace(pos), MutexAction.ATOMIC);
                break;
            case "ucinewgame":
                break;
            case "go":
                go(pos, tokens);
                break;
            case "position":
                position(pos, tokens);
                break;
            case "setoption":
                setoption(tokens);
                break;
            case "flip":
                pos.flip();
                break;
            case "bench":
                Engine.benchmark(pos, tokens);
                break;
            case "benchfile":
                Engine.benchfile(pos, tokens);
                break;
            case "d":
                io.WriteLine(pos.pretty(0), MutexAction.ATOMIC);
                break;
            case "isready":
                // A client asks before its first search so that the search runs on compiled code.
                Warmup.Finish();
                io.WriteLine("readyok", MutexAction.ATOMIC);
                break;
            default:
                io.WriteLine("Unknown command: " + cmd, MutexAction.ATOMIC);
                break;
        }
    }

    /// <summary>
    /// Sets the position and plays its moves as far as they are legal. A word it cannot take is
    /// refused in one line, a <see cref="FormatException"/> raised once the position is set: a
    /// source other than "startpos" or "fen" changes nothing; a move that is not legal where it
    /// stands ends the moves there, the position before it kept, as engine consoles do.
    /// </summary>
    public static void position(Position pos, Stack<string> tokens)
    {
        if (tokens.Count == 0)
        {
            throw new FormatException("position takes startpos or fen FEN, then moves MOVES");
        }
        string token = tokens.Pop();
        string fen;
        string? refused = null;
        if (token == "startpos")
        {
            fen = Position.StartFen;
            if (tokens.Count > 0 && (token = tokens.Pop()) != "moves")
            {
                // Read as "moves" all the same: what follows it is played.
                refused = "reads " + token + " after startpos as moves";
            }
        }
        else if (token == "fen")
        {
            var sb = new StringBuilder();
            while (tokens.Count > 0)
            {
                token = tokens.Pop();
                if (token == "moves")
                {
                    break;
                }
                sb.Append(token).Append(' ');
            }
            fen = sb.ToString();
            string? problem = FenCheck.Validate(fen, Engine.Options["UCI_Chess960"].getInt() != 0);
            if (problem != null)
            {
                throw new FormatException("Invalid FEN: " + problem);
            }
        }
        else
        {
            throw new FormatException("position takes startpos or fen FEN, not " + token);
        }
        pos.set(fen, Engine.Options["UCI_Chess960"].getInt() != 0, Engine.Threads.main());
        SetupStates = new StateStackPtr();
        for (int played = 0; tokens.Count > 0; played++)
        {
            string text = tokens.Pop();
            int m = Notation.move_from_uci(pos, text);
            if (m == Types.NoMove)
            {
                string stop = "stops at move " + (played + 1).ToString(CultureInfo.InvariantCulture) + ", " + text
                    + ", which is not legal there; the position before it stands";
                refused = refused == null ? stop : refused + ", and " + stop;
                break;
            }
            var st = new StateInfo();
            SetupStates.Push(st);
            pos.do_move(m, st);
        }
        if (refused != null)
        {
            throw new FormatException("position " + refused);
        }
    }

    /// <summary>
    /// Starts a search. A "searchmoves" list runs to the next word of "go" (a limit may follow it,
    /// as clients send it); a word of it that is no legal move here is dropped from the list
    /// and named, a <see cref="FormatException"/> raised once the search has started; a list left
    /// with no legal move searches every legal move, as engine consoles do, rather than answer as
    /// a side that has none.
    /// </summary>
    public static void go(Position pos, Stack<string> tokens)
    {
        var limits = new LimitsType();
        List<string>? dropped = null;
        while (tokens.Count > 0)
        {
            string token = tokens.Pop();

            // A word read here is one of IsGoWord's too, or a list before it would take it as a move.
            switch (token)
            {
                case "searchmoves":
                    // The list runs to the next word of "go": a limit may follow it.
                    while (tokens.Count > 0 && !IsGoWord(tokens.Peek()))
                    {
                        string text = tokens.Pop();
                        int m = Notation.move_from_uci(pos, text);
                        if (m == Types.NoMove)
                        {
                            (dropped ??= new List<string>()).Add(text);
                        }
                        else
                        {
                            limits.searchmoves.Add(m);
                        }
                    }
                    break;
                case "wtime":
                    limits.time[PieceColor.White] = Clock(tokens, "go " + token);
                    break;
                case "btime":
                    limits.time[PieceColor.Black] = Clock(tokens, "go " + token);
                    break;
                case "winc":
                    limits.inc[PieceColor.White] = Clock(tokens, "go " + token);
                    break;
                case "binc":
                    limits.inc[PieceColor.Black] = Clock(tokens, "go " + token);
                    break;
                case "movestogo":
                    limits.movestogo = Clock(tokens, "go " + token);
                    break;
                case "depth":
                    limits.depth = Count(tokens, "go " + token);
                    break;
                case "nodes":
                    limits.nodes = Count(tokens, "go " + token);
                    break;
                case "movetime":
                    limits.movetime = Clock(tokens, "go " + token);
                    break;
                case "mate":
                    limits.mate = Count(tokens, "go " + token);
                    break;
                case "infinite":
                    limits.infinite = 1;
                    break;
                case "ponder":
                    limits.ponder = 1;
                    break;
            }
        }
        // A new search replaces the running one instead of waiting for it to end.
        Engine.WaitIdle();
        Engine.Threads.start_thinking(pos, limits, SetupStates);
        if (dropped != null)
        {
            throw new FormatException(Dropped(dropped, limits.searchmoves.Count == 0 && new MoveList(pos, MoveGenKind.Legal).size() > 0));
        }
    }

    // The words "go" reads, each of which ends a "searchmoves" list.
    private static bool IsGoWord(string word) => word is "searchmoves" or "wtime" or "btime" or "winc" or "binc" or "movestogo"
        or "depth" or "nodes" or "mate" or "movetime" or "infinite" or "ponder";

    private static string Dropped(List<string> words, bool searchesAll)
    {
        var sb = new StringBuilder("go searchmoves drops ");
        for (int i = 0; i < words.Count; i++)
        {
            sb.Append(i == 0 ? "" : i == words.Count - 1 ? " and " : ", ").Append(words[i]);
        }
        sb.Append(words.Count == 1 ? ", which is not legal here" : ", which are not legal here");
        return (searchesAll ? sb.Append("; every legal move is searched") : sb).ToString();
    }

    private static int Count(Stack<string> tokens, string what) => Count(tokens.Count > 0 ? tokens.Pop() : null, what);

    private static int Clock(Stack<string> tokens, string what) => Clock(tokens.Count > 0 ? tokens.Pop() : null, what);

    /// <summary>
    /// A clock's figure (time and increment, move time in milliseconds, moves to go): a client
    /// whose clock ran out sends a negative time, and one far ahead may pass the largest int; each
    /// is searched with, as 0 and as <see cref="int.MaxValue"/>. A fraction of a millisecond is
    /// dropped. Only text that is no number is refused, with a <see cref="FormatException"/>.
    /// </summary>
    internal static int Clock(string? text, string what)
    {
        string t = text ?? "";
        bool negative = t.StartsWith('-');
        int i = negative || t.StartsWith('+') ? 1 : 0;
        int first = i;
        long value = 0;
        for (; i < t.Length && Misc.isdigit(t[i]); i++)
        {
            value = Math.Min((value * 10) + (t[i] - '0'), int.MaxValue);
        }
        bool anyDigit = i > first;
        if (i < t.Length && t[i] == '.')
        {
            int fraction = ++i;
            while (i < t.Length && Misc.isdigit(t[i]))
            {
                i++;
            }
            anyDigit |= i > fraction;
        }
        if (!anyDigit || i < t.Length)
        {
            throw new FormatException(what + " takes a number" + (text == null ? "" : ", not " + text));
        }
        return negative ? 0 : (int)value;
    }

    /// <summary>
    /// A count or a depth: a whole number from 0 to <see cref="int.MaxValue"/>.
    /// A negative one would set a limit the search never reaches, so it is refused as a number
    /// too large is, with a <see cref="FormatException"/> that names the value.
    /// </summary>
    internal static int Count(string? text, string what)
    {
        if (text != null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= 0)
        {
            return value;
        }
        throw new FormatException(what + " takes a whole number from 0 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture)
            + (text == null ? "" : ", not " + text));
    }

    public static void setoption(Stack<string> tokens)
    {
        if (tokens.Count > 0)
        {
            tokens.Pop();
        }
        var name = new StringBuilder();
        var value = new StringBuilder();
        bool hasValue = false;
        while (tokens.Count > 0)
        {
            string t = tokens.Pop();
            if (t == "value")
            {
                hasValue = true;
                break;
            }
            if (name.Length > 0)
            {
                name.Append(' ');
            }
            name.Append(t);
        }
        if (hasValue)
        {
            while (tokens.Count > 0)
            {
                string t = tokens.Pop();
                if (t == "value")
                {
                    break;
                }
                if (value.Length > 0)
                {
                    value.Append(' ');
                }
                value.Append(t);
            }
        }
        string n = name.ToString();
        if (n.Length == 0)
        {
            throw new FormatException("setoption takes name NAME, then value VALUE");
        }
        if (!Engine.Options.TryGetValue(n, out Option? opt))
        {
            Engine.inOut.WriteLine("No such option: " + n, MutexAction.ATOMIC);
            return;
        }
        opt.setCurrentValue(value.Length > 0 ? value.ToString() : null);
    }

    public static string ToString(Dictionary<string, Option> o)
    {
        var list = new List<Option>(o.Values);
        list.Sort(new Option.OptionComparer());
        var sb = new StringBuilder();
        foreach (Option opt in list)
        {
            sb.Append(Types.newline).Append("option name ").Append(opt.name).Append(" type ").Append(opt.type);
            if (opt.type != "button")
            {
                sb.Append(" default ").Append(opt.defaultValue);
            }
            if (opt.type == "spin")
            {
                sb.Append(" min ").Append(opt.min.ToString(CultureInfo.InvariantCulture))
                    .Append(" max ").Append(opt.max.ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }
}
