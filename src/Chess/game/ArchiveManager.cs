using System.Globalization;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Screens;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Logging;
using Platform.Saves;

namespace Chess.Game;

/// <summary>
/// The history of the game in play (undo), the saved single-player and two-player games, and the
/// medal and theme unlock sets.
/// </summary>
public class ArchiveManager : Singleton<ArchiveManager>
{
    /// <summary>The move history: positions and their move records, pushed and popped together.</summary>
    public class FenRecord
    {
        public Stack<Fen> fen = new();
        public Stack<MoveTrack> mt = new();

        public void Clear()
        {
            fen.Clear();
            mt.Clear();
        }

        /// <summary>Writes positions and records, newest first, to the two keys.</summary>
        public void Save(string boardKey, string trackKey) => Save(boardKey, trackKey, null, default);

        /// <summary>
        /// The same with <paramref name="current"/> and its record (when given) before the stacks,
        /// as a push of them would write it, the stacks left as they are.
        /// </summary>
        public void Save(string boardKey, string trackKey, Fen? current, MoveTrack currentTrack)
        {
            List<string> boards = new(fen.Count + 1);
            List<string> tracks = new(mt.Count + 1);
            if (current != null)
            {
                boards.Add(current.ToString());
                tracks.Add(currentTrack.ToString());
            }
            foreach (Fen f in fen)
            {
                boards.Add(f.ToString());
            }
            foreach (MoveTrack t in mt)
            {
                tracks.Add(t.ToString());
            }
            Store.SetString(boardKey, ChessTool.ListToString(boards, ';'));
            Store.SetString(trackKey, ChessTool.ListToString(tracks, ';'));
        }

        /// <summary>Reads both keys back, newest on top; fails on a text that cannot be read.</summary>
        public void Load(string boardKey, string trackKey)
        {
            List<string> boards = ChessTool.StringToList(Store.GetString(boardKey), ';');
            string trackText = Store.GetString(trackKey);
            List<string> tracks = trackText.Length == 0 ? new List<string>() : ChessTool.StringToList(trackText, ';');
            List<Fen> parsed = new();
            for (int i = 0; i < boards.Count; i++)
            {
                // Every earlier position can come back on the board through undo, so each must be
                // playable; the newest may be a game's end (mate or stalemate), kept as ended.
                string b = boards[i];
                string? problem = AI.PositionProblem(b, mayBeOver: i == 0);
                if (problem != null)
                {
                    throw new FormatException("The position " + b + " cannot be played: " + problem);
                }
                parsed.Add(Fen.Parse(b) ?? throw new FormatException("An empty position in the saved game"));
            }
            List<MoveTrack> records = new();
            foreach (string t in tracks)
            {
                MoveTrack record = MoveTrack.Parse(t);
                if (!OnBoard(record.from) || !OnBoard(record.to) || record.type is < MoveType.Move or > MoveType.EnPassant)
                {
                    throw new FormatException("The move record " + t + " names no square or kind of move");
                }
                records.Add(record);
            }
            Clear();
            for (int i = parsed.Count - 1; i >= 0; i--)
            {
                fen.Push(parsed[i]);
            }
            for (int i = records.Count - 1; i >= 0; i--)
            {
                mt.Push(records[i]);
            }
        }
    }

    /// <summary>
    /// The keys one kept game is written under: the saved games of each mode, and the game in play
    /// (which also keeps the result popup an ended game waits for, under <paramref name="Due"/>).
    /// <paramref name="Gain"/> keeps what a win counted before its popup gave, for the popup to show.
    /// </summary>
    public sealed record GameKeys(string Board, string Track, string Invert, string? Level, string Check, string Shown, string? Due = null, string? Gain = null);

    public static readonly GameKeys SingleKeys = new(
        GameData.ChessBoardArchiveSingle, GameData.ChessMoveTrackArchiveSingle, GameData.ChessInvertArchiveSingle,
        GameData.ChessLevelArchiveSingle, GameData.PerpetualCheckArchiveSingle, GameData.ResultShownArchiveSingle,
        Gain: GameData.ResultGainArchiveSingle);

    public static readonly GameKeys DoubleKeys = new(
        GameData.ChessBoardArchiveDouble, GameData.ChessMoveTrackArchiveDouble, GameData.ChessInvertArchiveDouble,
        null, GameData.PerpetualCheckArchiveDouble, GameData.ResultShownArchiveDouble);

    private static bool OnBoard(Point p) => p.x is >= 0 and < 8 && p.y is >= 0 and < 8;

    public FenRecord record = new();
    public Stack<List<Point>> teachTarget = new();
    public Stack<int> help = new();
    public HashSet<int>? medalSet;
    public HashSet<int>? themeSet;

    // Entry order of the sets, which is the order their keys are written in.
    private readonly List<int> medalOrder = new();
    private readonly List<int> themeOrder = new();

    /// <summary>Before every move: push the position and last-move record before it.</summary>
    public void Record()
    {
        if (GameManager.fen == null)
        {
            return;
        }
        record.fen.Push(new Fen(GameManager.fen));
        record.mt.Push(GameManager.mt);
        teachTarget.Push(Board.Instance.TargetStart());
        help.Push(GameManagerTeach.helpCount);
        GameInPlay.MarkChanged();
    }

    public bool CantUndo()
    {
        if (record.fen.Count == 0)
        {
            return true;
        }
        return ShareClass.WithAI && record.fen.Count == 1 && EngineToMove(record.fen.Peek());
    }

    private static bool EngineToMove(Fen f) => f.black != GameManager.invert;

    /// <summary>Takes back the last move; against the engine, with the engine's reply.</summary>
    public void Undo()
    {
        if (CantUndo())
        {
            return;
        }
        if (ShareClass.WithAI && EngineToMove(record.fen.Peek()))
        {
            record.fen.Pop();
            // A restored game may hold fewer move records than positions (none at all in an old save).
            if (record.mt.Count > 0)
            {
                record.mt.Pop();
            }
        }
        ShareClass.gameOver = false;
        Simulator.Instance.Undo();
        GameManager? gm = GameManager.Find();
        gm?.ClearPath();
        gm?.CleanMT();
        GameManager.fen = record.fen.Pop();
        GameManager.mt = record.mt.Count > 0 ? record.mt.Pop() : default;
        gm?.gp?.RefreshViewByFen();
        AnalyticsManager.UseUndo();
        GameInPlay.MarkChanged();
    }

    public void OnRewardFinish()
    {
        if (AdManager.rewardType != RewardType.Undo)
        {
            return;
        }
        if (Store.GetInt("RewardTestUser") == 1 && !DialogManager.ExitOpenDialog)
        {
            GameData.Undo += 2;
            ShareEvent.UndoCountAdd(2);
            return;
        }
        Undo();
    }

    public void DeleteArchive()
    {
        record.Clear();
        teachTarget.Clear();
        help.Clear();
        GameInPlay.MarkChanged();
    }

    /// <summary>Writes the game in play to the saved-game keys of its mode.</summary>
    public void Save()
    {
        if (GameManager.fen == null)
        {
            return;
        }
        bool single = ShareClass.Single;
        bool counted = ResultDialog.ResultCountedForGameInPlay;
        record.fen.Push(new Fen(GameManager.fen));
        record.mt.Push(GameManager.mt);
        Write(single ? SingleKeys : DoubleKeys, null, counted);
    }

    /// <summary>
    /// Writes the game in play to <paramref name="keys"/> as <see cref="Save"/> writes it, without
    /// pushing the current position onto the history (the game goes on).
    /// </summary>
    public void WriteInPlay(GameKeys keys)
    {
        if (GameManager.fen != null)
        {
            Write(keys, GameManager.fen, ResultDialog.ResultCountedForGameInPlay);
        }
    }

    private void Write(GameKeys keys, Fen? current, bool counted)
    {
        record.Save(keys.Board, keys.Track, current, GameManager.mt);
        Store.SetInt(keys.Invert, GameManager.invert ? 1 : 0);
        if (keys.Level != null && ShareClass.Single)
        {
            Store.SetInt(keys.Level, GameManager.level);
        }
        Store.SetString(keys.Check, ChessTool.ListToString(Simulator.Instance.checkList, ';'));

        // An ended game reopens with its result; one already counted is not counted again.
        if (counted)
        {
            Store.SetInt(keys.Shown, 1);
        }
        else
        {
            Store.DeleteKey(keys.Shown);
        }

        if (keys.Gain != null)
        {
            WriteGains(keys.Gain, counted ? ResultDialog.GainsToShowForGameInPlay : ResultCount.Gains.None);
        }

        if (keys.Due != null)
        {
            if (!counted && ResultDialog.DueResult() is DialogType due)
            {
                Store.SetInt(keys.Due, (int)due);
            }
            else
            {
                Store.DeleteKey(keys.Due);
            }
        }
    }

    /// <summary>What a win counted before its popup gave, under <paramref name="key"/>; nothing is kept when it gave nothing.</summary>
    public static void WriteGains(string key, ResultCount.Gains gains)
    {
        if (gains != ResultCount.Gains.None)
        {
            Store.SetInt(key, (int)gains);
        }
        else
        {
            Store.DeleteKey(key);
        }
    }

    /// <summary>What the win kept under <paramref name="key"/> gave; a value that is no set of gains (a damaged store) gives none.</summary>
    public static ResultCount.Gains ReadGains(string key)
    {
        int value = Store.GetInt(key);
        const int all = (int)(ResultCount.Gains.Level | ResultCount.Gains.Medal);
        return (value & ~all) == 0 ? (ResultCount.Gains)value : ResultCount.Gains.None;
    }

    /// <summary>
    /// The game in play is over and no rule ended it (a resignation, an agreed draw): its position
    /// would play on, so it keeps no saved game. The popup state the check sets is put back.
    /// </summary>
    public static bool OverWithoutARule() => ShareClass.gameOver && EndedByARule() == null;

    /// <summary>
    /// The result popup of the position in play when a rule has ended it, else none; the popup
    /// state the check sets is put back.
    /// </summary>
    public static DialogType? EndedByARule()
    {
        DrawType reason = DrawDialog.type;
        bool resign = ShareClass.resign;
        DialogType? ended = Simulator.Instance.EndOfRestoredGame();
        DrawDialog.type = reason;
        ShareClass.resign = resign;
        return ended;
    }

    public void LoadSingle() => Load(true);

    public void LoadDouble() => Load(false);

    private void Load(bool single)
    {
        string boardKey = single ? GameData.ChessBoardArchiveSingle : GameData.ChessBoardArchiveDouble;
        string trackKey = single ? GameData.ChessMoveTrackArchiveSingle : GameData.ChessMoveTrackArchiveDouble;
        string invertKey = single ? GameData.ChessInvertArchiveSingle : GameData.ChessInvertArchiveDouble;
        string checkKey = single ? GameData.PerpetualCheckArchiveSingle : GameData.PerpetualCheckArchiveDouble;
        string shownKey = single ? GameData.ResultShownArchiveSingle : GameData.ResultShownArchiveDouble;
        if (Store.GetString(boardKey).Length == 0)
        {
            return;
        }
        ShareClass.gameOver = false;
        DeleteArchive();
        GameManager? gm = GameManager.Find();
        gm?.CleanMT();
        try
        {
            record.Load(boardKey, trackKey);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            // A saved game that cannot be read or played counts as absent: drop it rather than fail the restore.
            Log.Error("The saved game cannot be read and is deleted: " + e.Message);
            record.Clear();
            foreach (string key in single
                ? new[] { boardKey, trackKey, invertKey, checkKey, shownKey, GameData.ChessLevelArchiveSingle, GameData.ResultGainArchiveSingle }
                : new[] { boardKey, trackKey, invertKey, checkKey, shownKey })
            {
                Store.DeleteKey(key);
            }

            // A fresh game in its place, never an empty board.
            gm?.NewGame();
            return;
        }
        GameManager.invert = Store.GetInt(invertKey) == 1;
        if (single)
        {
            GameManager.dontAsk = GameData.SwapSideDontAsk;
        }
        string checks = Store.GetString(checkKey);
        Simulator.Instance.checkList = checks.Length == 0 ? new List<string>() : ChessTool.StringToList(checks, ';');
        GameManager.fen = record.fen.Pop();
        GameManager.mt = record.mt.Count > 0 ? record.mt.Pop() : default;
        if (single)
        {
            GameManager.level = GameData.GetInRange(GameData.ChessLevelArchiveSingle, 0, GameData.MaxLevel, 0);
        }
        gm?.SetMt();
        gm?.gp?.RefreshViewByFen();
        bool counted = Store.GetInt(shownKey) == 1;
        ResumeOrShowResult(single, counted, single && counted ? ReadGains(GameData.ResultGainArchiveSingle) : ResultCount.Gains.None);
    }

    /// <summary>
    /// A resumed board is never dead: a game that had already ended opens with its result (the
    /// end itself was reported when it happened; a result shown before the save is not counted
    /// again, and what its win gave before the popup showed is shown by it), and one saved with
    /// the engine to move (the window closed while it thought) gets the engine's reply.
    /// </summary>
    private static void ResumeOrShowResult(bool single, bool counted, ResultCount.Gains gains)
    {
        Fen? fen = GameManager.fen;
        if (fen == null)
        {
            return;
        }
        if (Simulator.Instance.EndOfRestoredGame() is DialogType result)
        {
            ShareClass.gameOver = true;
            ResultDialog.ShowResult(result, counted, gains);
        }
        else if (single && EngineToMove(fen))
        {
            AI.Instance.SendFenDelay();
        }
    }

    /// <summary>Sets up the position of one FEN text with an empty history.</summary>
    public void Load(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        string? problem = AI.PositionProblem(text);
        if (problem != null)
        {
            Log.Error("The position " + text + " cannot be played: " + problem);
            return;
        }
        ShareClass.gameOver = false;
        DeleteArchive();
        GameManager.fen = Fen.Parse(text);
        GameManager.Find()?.gp?.RefreshViewByFen();
    }

    public HashSet<int> GetMedalSet() => medalSet ??= ReadSet(GameData.MedalArchive, medalOrder, false, GameData.MaxLevel);

    public HashSet<int> GetThemeSet() => themeSet ??= ReadSet(GameData.ThemeUnlockArchive, themeOrder, true, GameData.ThemeCount - 1);

    public void CompleteMedal(int index)
    {
        HashSet<int> set = GetMedalSet();
        if (!set.Add(index))
        {
            return;
        }
        AnalyticsManager.GetMedal(index);
        medalOrder.Add(index);
        WriteSet(GameData.MedalArchive, medalOrder);
    }

    public void UnlockTheme(int index)
    {
        HashSet<int> set = GetThemeSet();
        if (!set.Add(index))
        {
            return;
        }
        AnalyticsManager.UnlockSkin(index);
        themeOrder.Add(index);
        WriteSet(GameData.ThemeUnlockArchive, themeOrder);
    }

    /// <summary>The set under the key; an index outside 0 to max (a damaged store) is dropped and logged.</summary>
    private static HashSet<int> ReadSet(string key, List<int> order, bool themes, int max)
    {
        order.Clear();
        string text = Store.GetString(key);
        if (text.Length == 0)
        {
            if (themes)
            {
                order.AddRange(new[] { 0, 1, 2 });
            }
        }
        else
        {
            foreach (string part in text.Split(';'))
            {
                if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < 0 || v > max)
                {
                    Log.Warning("Stored \"" + key + "\" holds " + part + ", no index from 0 to " + max.ToString(CultureInfo.InvariantCulture) + "; dropped");
                }
                else if (!order.Contains(v))
                {
                    order.Add(v);
                }
            }
        }
        return new HashSet<int>(order);
    }

    private static void WriteSet(string key, List<int> order)
    {
        List<string> parts = new(order.Count);
        foreach (int i in order)
        {
            parts.Add(i.ToString(CultureInfo.InvariantCulture));
        }
        Store.SetString(key, ChessTool.ListToString(parts, ';'));
    }
}
