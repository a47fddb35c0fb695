using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game.PlayScene;
using Chess.Rewards;
using Chess.Screens;
using Chess.Training;
using Platform.Logging;
using Platform.Saves;
using TarrowickPortApp_5._0;

namespace Chess.Game;

/// <summary>
/// The bridge to the chess engine: asks it for the opponent's move and for hints, and plays its
/// reply through the controller's own pick operations so the engine's moves raise the same events.
/// </summary>
public class AI : Singleton<AI>
{
    /// <summary>The engine's chosen move, -1 while no reply is pending. Crosses threads atomically.</summary>
    public static int move = -1;

    /// <summary>The pending request is a hint.</summary>
    public static bool isHint;

    /// <summary>The promotion letter of the engine move being played, 0 for none.</summary>
    public char promote;

    private static int _engineStarted;
    private static System.Threading.Tasks.Task? _engineReady;

    /// <summary>Engine replies the rules refused since the process started; always 0 when they agree.</summary>
    public static int refusedReplies;

    /// <summary>Starts the engine once per process and installs the result hook.</summary>
    public void Init()
    {
        if (Interlocked.Exchange(ref _engineStarted, 1) == 1)
        {
            return;
        }
        Search.DifficultyTest = DifficultyTest;
        Engine.ErrorLog = Platform.Logging.Log.Error;

        // The engine's tables take a while to build: the start-up goes on meanwhile, and the first
        // command waits for them. "isready" also waits for the engine's warm-up (a second or so),
        // so it follows on a worker and nothing waits for it; a request before the warm-up has
        // ended cuts it short instead.
        System.Threading.Tasks.Task start = System.Threading.Tasks.Task.Run(() =>
        {
            _ = new Engine();
            Uci.send("uci");
        });
        _ = start.ContinueWith(LogFailedStart, System.Threading.Tasks.TaskContinuationOptions.OnlyOnFaulted);
        _ = start.ContinueWith(_ => Uci.send("isready"), CancellationToken.None,
            System.Threading.Tasks.TaskContinuationOptions.OnlyOnRanToCompletion, System.Threading.Tasks.TaskScheduler.Default);
        Volatile.Write(ref _engineReady, start);
    }

    private static int _failureLogged;

    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(1);

    private static void LogFailedStart(System.Threading.Tasks.Task start)
    {
        if (Interlocked.Exchange(ref _failureLogged, 1) == 0)
        {
            Exception? e = start.Exception?.GetBaseException();
            Platform.Logging.Log.Error("The chess engine did not start; games against the computer cannot be played: " + e?.Message);
        }
    }

    /// <summary>
    /// Starts the engine if needed and waits until its tables are built (they are shared by every
    /// position); false when its start failed, which is logged once.
    /// </summary>
    public static bool WaitForEngine()
    {
        Instance.Init();
        System.Threading.Tasks.Task? start = Volatile.Read(ref _engineReady);
        if (start == null)
        {
            return true;
        }
        try
        {
            // The start builds tables and starts threads, with nothing to wait on but the
            // processor, and ends or throws; a start that never ends counts as failed.
            if (Waits.BoundedWait.End(start, StartLimit))
            {
                return true;
            }

            Platform.Logging.Log.Error("The chess engine did not start within " + StartLimit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; games against the computer cannot be played yet");
            return false;
        }
        catch (Exception)
        {
            LogFailedStart(start);
            return false;
        }
    }

    /// <summary>Puts another start-up in the engine's place (a failed one, or back the real one); returns the one it replaces.</summary>
    internal static System.Threading.Tasks.Task? SwapEngineStartForTests(System.Threading.Tasks.Task? start)
    {
        Interlocked.Exchange(ref _engineStarted, 1);
        Interlocked.Exchange(ref _failureLogged, 0);
        return Interlocked.Exchange(ref _engineReady, start);
    }

    /// <summary>The tip shown when a game against the computer is asked of an engine that did not start.</summary>
    public const string NoEngineKey = "The computer player could not start.";

    private static void TellNoEngine() =>
        ShareEvent.GameTip(LanguageService.Instance.GetStringByKey(NoEngineKey, NoEngineKey));

    /// <summary>
    /// Why a position read from outside (a saved game) cannot be played, or null when it can: the
    /// engine's own check of "position fen" (one king each, no pawn on an end rank, the side not
    /// to move not in check, counters in range, castling and en-passant fields that fit the
    /// board), then the game's own: a half-move clock its rules could have reached, and at least
    /// one legal move unless the position may be a finished game (the newest of a saved game).
    /// </summary>
    public static string? PositionProblem(string fenText, bool mayBeOver = false)
    {
        if (!WaitForEngine())
        {
            // Without the engine's tables only the game's own reading can be checked.
            try
            {
                return Fen.Parse(fenText) == null ? "an empty position" : null;
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
            {
                return e.Message;
            }
        }
        try
        {
            string? problem = FenCheck.Validate(fenText, false);
            if (problem != null)
            {
                return problem;
            }

            string[] fields = fenText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length > 4 && int.Parse(fields[4], System.Globalization.CultureInfo.InvariantCulture) > MaxHalfMoveClock)
            {
                return "the half-move clock is past any the game's draw rule allows";
            }

            Position pos = new(fenText, false, null);
            return !mayBeOver && new MoveList(pos, MoveGenKind.Legal).size() == 0 ? "the side to move has no legal move" : null;
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The game draws at 50 half-moves without a capture or pawn move; twice that is the most a text may hold.</summary>
    public const int MaxHalfMoveClock = 100;

    /// <summary>One command to the engine; starts it first if the start-up has not.</summary>
    private void Send(string command)
    {
        if (Volatile.Read(ref _engineStarted) == 0)
        {
            Init();
        }
        if (!WaitForEngine())
        {
            throw new InvalidOperationException("the chess engine did not start");
        }
        Uci.send(command);
    }

    /// <summary>After every move: unless the game is over, lock and ask the engine 0.3 s later.</summary>
    public void SendFenDelay()
    {
        if (ShareClass.gameOver)
        {
            return;
        }
        ShareClass.AIThinking = true;
        InvokeManager.Add(SendFen, 0.3f);
    }

    public void SendFen()
    {
        Fen? fen = GameManager.fen;
        if (fen == null || fen.black == GameManager.invert)
        {
            return;
        }
        string text = fen.ToString();
        isHint = false;
        if (!HandOff(text, "go depth " + GetDepth(), GetSkill()))
        {
            return;
        }
        StartWatchdog();
    }

    /// <summary>The tip shown when the engine refuses the position in play.</summary>
    public const string RefusedKey = "The computer cannot play this position. A new game starts.";

    /// <summary>
    /// Sends the skill, the position and the search. When the engine refuses any of them the
    /// request can never be answered: the lock is released, the failure logged and told by a
    /// tip, and a new game starts, rather than a board that waits for ever.
    /// </summary>
    private bool HandOff(string fenText, string go, int skill)
    {
        if (!WaitForEngine())
        {
            // No engine: a new game would fail the same way, so the board simply stays as it is.
            ShareClass.AIThinking = false;
            isHint = false;
            TellNoEngine();
            return false;
        }
        try
        {
            SetDifficulty(skill);
            Send("position fen " + fenText);
            Send(go);
            return true;
        }
        catch (Exception e)
        {
            Platform.Logging.Log.Error("The engine refused the position " + fenText + ": " + e.Message);
        }

        ShareClass.AIThinking = false;
        isHint = false;
        ShareEvent.GameTip(LanguageService.Instance.GetStringByKey(RefusedKey, RefusedKey));

        // A refused start position would only refuse again.
        if (fenText != new Fen().ToString())
        {
            GameManager.Find()?.NewGame();
        }
        return false;
    }

    public void SetDifficulty() => SetDifficulty(GetSkill());

    public void SetDifficulty(int skill) => Send("setoption name Skill Level value " + skill);

    /// <summary>The engine's "Skill Level" for the current level and difficulty cohort.</summary>
    public int GetSkill()
    {
        int level = GameManager.level;
        bool plain = !Strategy.HasDifficultyTestUser2 || Strategy.DifficultyTestUser2Mode == 0;
        if (plain)
        {
            if (level <= 4)
            {
                return 2 * level;
            }
            return level <= 7 ? level + 12 : 20;
        }
        return level < 4 ? 1 : (5 * level) - 20;
    }

    public void SendHint()
    {
        Fen? fen = GameManager.fen;
        if (fen == null)
        {
            return;
        }
        isHint = true;
        if (!HandOff(fen.ToString(), ShareClass.mode == Mode.Ending ? "go depth 15" : "go depth 10", 20))
        {
            // Paid for (a stored hint or a video) but never shown: the hint goes back to the stock.
            GameData.Hint += 1;
            ShareEvent.HintRefused();
            return;
        }
        ShareClass.AIThinking = true;
        AnalyticsManager.UseHint();
        StartWatchdog();
    }

    /// <summary>
    /// Tells the engine a new game starts; false, without a word to it, when it did not start.
    /// Games against the computer tell the player so; the others need no engine.
    /// </summary>
    public bool NewGame()
    {
        if (!WaitForEngine())
        {
            if (ShareClass.WithAI)
            {
                TellNoEngine();
            }
            return false;
        }
        Uci.send("ucinewgame");
        return true;
    }

    private static void StartWatchdog() => ApplicationManager.Instance?.Request();

    /// <summary>The engine's reply to a move request: play it, or end the game when it has none.</summary>
    public void OnTarrowickReturnAI(int m)
    {
        if (isHint)
        {
            return;
        }
        Point from = ChessTool.IntToPoint(Types.from_sq(m));
        Point to = ChessTool.IntToPoint(Types.to_sq(m));
        if (Types.type_of_move(m) == MoveKind.Promotion)
        {
            promote = Notation.PieceToChar[1][Types.promotion_type(m)];
        }
        if (m != 0)
        {
            AIMove(from, to);
            return;
        }
        if (!ChessPath.Instance.IsCheck())
        {
            DrawDialog.type = DrawType.Stalemate;
            ShareEvent.CompleteGame(0);
            DialogManager.Instance?.Show(DialogType.Draw, 1f);
        }
        else
        {
            ShareClass.resign = false;
            ShareEvent.CompleteGame(1);
            DialogManager.Instance?.Show(DialogType.Victory, 1f);
        }
        GameManager.CompleteGame();
        ChessPath.Instance.DisplayChecker();
        ShareClass.AIThinking = false;
    }

    /// <summary>Plays the engine's move 0.5 s later through the pick operations.</summary>
    public void AIMove(Point from, Point to)
    {
        to = GameManager.MapCastling(from, to);
        DelayedMove move = new(from, to, this);
        InvokeManager.Add(move.Play, 0.5f);
    }

    /// <summary>The engine's move waiting for its delay.</summary>
    private sealed class DelayedMove
    {
        private readonly Point from;
        private readonly Point to;
        private readonly AI ai;

        public DelayedMove(Point from, Point to, AI ai)
        {
            this.from = from;
            this.to = to;
            this.ai = ai;
        }

        public void Play() => ai.PlayNow(from, to);
    }

    private void PlayNow(Point from, Point to)
    {
        GameManager? gm = GameManager.Find();
        if (gm == null || GameManager.fen == null)
        {
            ShareClass.AIThinking = false;
            return;
        }
        if (promote != '\0')
        {
            PromoteDialog.to = to;
            PromoteDialog.from = from;
            ChessType type = char.ToLowerInvariant(promote) switch
            {
                'b' => ChessType.Bishop,
                'n' => ChessType.Knight,
                'q' => ChessType.Queen,
                'r' => ChessType.Rook,
                _ => PromoteDialog.type,
            };
            PromoteDialog.type = type;
            promote = '\0';
            if (!Accepts(gm, from, to))
            {
                return;
            }
            ShareEvent.PromoteOver();
            return;
        }
        if (!Accepts(gm, from, to))
        {
            return;
        }
        gm.ChessPick(from);
        gm.TwicePick(to);
    }

    /// <summary>
    /// Whether the game's rules offer the engine's move. If they ever refuse it, the wait ends
    /// here, logged, instead of holding the lock for ever.
    /// </summary>
    private static bool Accepts(GameManager gm, Point from, Point to)
    {
        gm.ChessPick(from);
        Grid? target = Board.Instance.GetGrid(to);
        bool ok = gm.pickChess != null && target != null && gm.path.Contains(target) && target != gm.path[^1];
        gm.Rebound();
        if (!ok)
        {
            Platform.Logging.Log.Error("The engine's move " + ChessTool.PointToFlag(from) + ChessTool.PointToFlag(to)
                + " is not legal in " + GameManager.fen);
            ShareClass.AIThinking = false;
            refusedReplies++;
        }
        return ok;
    }

    /// <summary>The reply to a hint request: show it.</summary>
    public void OnTarrowickReturnHint(int m)
    {
        if (!isHint)
        {
            return;
        }
        GameManager? gm = GameManager.Find();
        if (gm != null)
        {
            gm.ClearPath();
            gm.Hint(ChessTool.IntToPoint(Types.from_sq(m)), ChessTool.IntToPoint(Types.to_sq(m)));
        }
        GameManager.stayGrid = null;
        ShareClass.AIThinking = false;
    }

    /// <summary>A rewarded video bought a hint.</summary>
    public void OnRewardFinish()
    {
        if (AdManager.rewardType != RewardType.Hint)
        {
            return;
        }
        if (Platform.Saves.Store.GetInt("RewardTestUser") == 1)
        {
            GameData.Hint += 2;
            ShareEvent.HintCountAdd(2);
            return;
        }
        SendHint();
    }

    /// <summary>
    /// The engine's result hook, on its search thread at the end of every search: hands over the
    /// engine's choice, or at low levels in the difficulty cohort sometimes a random legal move.
    /// </summary>
    public static void DifficultyTest()
    {
        List<RootMove> moves = Search.RootMoves;
        if (moves.Count == 0)
        {
            Interlocked.Exchange(ref move, 0);
            return;
        }
        int index = 0;
        if (!isHint && Strategy.HasDifficultyTestUser2 && Strategy.DifficultyTestUser2Mode == 1 && GameManager.level <= 3)
        {
            int r = Search.random.Next(0, 5);
            if (r >= GameManager.level)
            {
                index = Search.random.Next(0, moves.Count);
            }
        }
        Interlocked.Exchange(ref move, moves[index].pv[0]);
    }

    /// <summary>The search depth used for the current engine level.</summary>
    public int GetDepth()
    {
        int level = GameManager.level;
        if (Strategy.HasDifficultyTestUser2)
        {
            if (Strategy.DifficultyTestUser2Mode == 0)
            {
                return level + 1;
            }

            return level > 3 ? level - 3 : 1;
        }

        if (level == 8)
        {
            return 9;
        }

        return level > 4 ? level - 2 : 1;
    }
}
