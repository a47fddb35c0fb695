using Chess.Foundation;
using Chess.Game.PlayScene;
using Chess.Screens;
using Chess.Training;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Saves;

namespace Chess.Game;

/// <summary>
/// The game in play kept as it goes, so that a kill, a crash or a power cut loses at most the
/// move being made. At the end of every frame in which the game changed (a move of either side,
/// an undo, a new game or a restore, its end, its result shown, a resignation) it is written to
/// keys of its own, in the form the leave prompt's save would give it, and goes to disk with the
/// frame's other writes in one store write (a result and its counting together). The saved-game
/// keys are left alone while the game runs, so leaving without saving keeps an earlier saved game
/// as it was. Every orderly way out removes these keys after its own rules ran (leaving the game
/// screen, the window's close); when the next start finds them, the run ended without that way,
/// and they become the saved game exactly as the window's close would have made it.
/// </summary>
public static class GameInPlay
{
    public const string ModeKey = "In_Play_Mode";
    public const string DropKey = "In_Play_Drop";

    /// <summary>The keys the game in play is written under while it runs.</summary>
    public static readonly ArchiveManager.GameKeys Keys = new(
        "In_Play_Board", "In_Play_Move_Track", "In_Play_Invert", "In_Play_Level", "In_Play_Perpetual_Check", "In_Play_Result_Shown",
        "In_Play_Result_Due", "In_Play_Result_Gain");

    // After the game's frame, before the store's flush (order 0).
    private const int HookOrder = -10;

    private static FrameHook? hook;
    private static bool changed;
    private static State last;

    // What the written game depends on besides the moves themselves.
    private readonly record struct State(Fen? Fen, int History, bool Over, bool Shown, ResultCount.Gains Gains, bool Resign, bool Invert, int Level, Mode Mode);

    /// <summary>The game screen starts: the game in play is kept from now on.</summary>
    public static void Begin()
    {
        End(keep: true);
        hook = Frame.AddHook(FramePhase.AfterFrame, AfterFrame, HookOrder);
        changed = true;
    }

    /// <summary>
    /// The game screen ends: keeping stops, and the keys go unless the app is quitting without
    /// the window's close (then the next start turns them into the saved game).
    /// </summary>
    public static void End(bool keep)
    {
        if (hook != null)
        {
            Frame.RemoveHook(hook);
            hook = null;
            if (!keep)
            {
                Clear();
            }
        }
    }

    /// <summary>Something of the game changed; it is written at the end of the frame.</summary>
    public static void MarkChanged() => changed = true;

    /// <summary>Removes the game in play's keys (after an orderly way out wrote what it keeps).</summary>
    public static void Clear()
    {
        Store.DeleteKey(ModeKey);
        Store.DeleteKey(DropKey);
        DeleteGame();
    }

    /// <summary>Whether a game in play was left by a run that ended without an orderly way out.</summary>
    public static bool Pending => Store.HasKey(ModeKey);

    /// <summary>
    /// At start: a game in play left by the last run becomes the saved game of its mode as the
    /// window's close would have made it (a resigned game or an agreed draw drops the saved game),
    /// with its result counted once.
    /// </summary>
    public static void Recover()
    {
        if (!Pending)
        {
            return;
        }

        bool single = Store.GetInt(ModeKey) == 0;
        ArchiveManager.GameKeys target = single ? ArchiveManager.SingleKeys : ArchiveManager.DoubleKeys;
        if (Store.GetInt(DropKey) == 1)
        {
            Store.DeleteKey(target.Board);
        }
        else if (Store.GetString(Keys.Board).Length > 0)
        {
            Store.SetString(target.Board, Store.GetString(Keys.Board));
            Store.SetString(target.Track, Store.GetString(Keys.Track));
            Store.SetInt(target.Invert, Store.GetInt(Keys.Invert));
            if (target.Level != null)
            {
                Store.SetInt(target.Level, Store.GetInt(Keys.Level!));
            }

            Store.SetString(target.Check, Store.GetString(Keys.Check));
            ResultCount.Gains gains = ResultCount.Gains.None;
            if (Store.GetInt(Keys.Shown) == 1)
            {
                Store.SetInt(target.Shown, 1);
                gains = ArchiveManager.ReadGains(Keys.Gain!);
            }
            else if (CountDueResult(single) is ResultCount.Gains counted)
            {
                // Counted as the close would have counted it: Continue reopens it without counting
                // again, and its popup shows what the win gave.
                Store.SetInt(target.Shown, 1);
                gains = counted;
            }
            else
            {
                Store.DeleteKey(target.Shown);
            }

            if (target.Gain != null)
            {
                ArchiveManager.WriteGains(target.Gain, gains);
            }
        }

        Clear();
        Log.Info("The " + (single ? "single-player" : "two-player") + " game in play when the last run ended is kept as the saved game.");
    }

    /// <summary>
    /// The game in play had ended by the rules and the run ended in the second before its popup:
    /// its result is counted now (its daily tasks counted it at its end), a win's next level and
    /// medal given with it. Returns what the win gave; none when no result was due.
    /// </summary>
    private static ResultCount.Gains? CountDueResult(bool single)
    {
        int due = Store.GetInt(Keys.Due!, -1);
        if (due is not ((int)DialogType.Victory or (int)DialogType.Defeat or (int)DialogType.Draw))
        {
            return null;
        }

        // The side to move in the newest position is the one a mate beat.
        string newest = Store.GetString(Keys.Board).Split(';')[0];
        string[] fields = newest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool blackToMove = fields.Length > 1 && fields[1] == "b";
        int level = single ? Math.Clamp(Store.GetInt(Keys.Level!), 0, GameData.MaxLevel) : 0;
        ResultCount.Gains gains = ResultCount.Count((DialogType)due, new ResultCount.Game(single ? Mode.SingleArchive : Mode.DoubleArchive, blackToMove, level));
        Log.Info("The result of the game that had ended when the last run ended is counted now.");
        return gains;
    }

    private static void AfterFrame()
    {
        State now = Current();
        if (!changed && now == last)
        {
            return;
        }

        changed = false;
        last = now;
        Write(now);
    }

    private static State Current()
    {
        Fen? fen = GameManager.fen;
        return new State(fen, ArchiveManager.Instance.record.fen.Count, ShareClass.gameOver, ResultDialog.ResultCountedForGameInPlay,
            ResultDialog.GainsToShowForGameInPlay, ShareClass.resign, GameManager.invert, GameManager.level, ShareClass.mode);
    }

    private static void Write(State state)
    {
        // Nothing is kept before a game is set up (the setup open, a restore not yet run).
        if (!(ShareClass.Single || ShareClass.Double) || state.Fen == null)
        {
            Clear();
            return;
        }

        Store.SetInt(ModeKey, ShareClass.Single ? 0 : 1);
        if (ArchiveManager.OverWithoutARule())
        {
            Store.SetInt(DropKey, 1);
            DeleteGame();
            Log.Info("game in play: over without a rule; it keeps no saved game");
            return;
        }

        Store.DeleteKey(DropKey);
        if (!ShareClass.Single)
        {
            Store.DeleteKey(Keys.Level!);
        }

        ArchiveManager.Instance.WriteInPlay(Keys);

        // One line per change: what the store is to keep, for finding what a run that ended badly lost.
        Log.Info("game in play: " + (state.History + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " positions, " + state.Fen + (state.Over ? ", over" : string.Empty));
    }

    private static void DeleteGame()
    {
        Store.DeleteKey(Keys.Board);
        Store.DeleteKey(Keys.Track);
        Store.DeleteKey(Keys.Invert);
        Store.DeleteKey(Keys.Level!);
        Store.DeleteKey(Keys.Check);
        Store.DeleteKey(Keys.Shown);
        Store.DeleteKey(Keys.Due!);
        Store.DeleteKey(Keys.Gain!);
    }
}
