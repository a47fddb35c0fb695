using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Assets;
using Chess.Game;
using Platform.Logging;

namespace Chess.Training;

/// <summary>
/// The puzzle board's controller: the single-player move pipeline with the puzzle's end-of-move
/// check (mate, stalemate, then the move limit), its own set-up and a restart of the puzzle in play.
/// </summary>
public class GameManagerEnding : GameManager
{
    public const float SetUpDelay = 0.01f;

    protected override void OnCreate()
    {
        AssetManager.Instance.RefreshChess();
        Wire(true);
    }

    protected override void OnDestroy() => Wire(false);

    protected override void OnStart()
    {
        ResetMt();

        // After every object of the scene has started, so the scene controller has chosen the panel.
        InvokeManager.Add(Ending, SetUpDelay);
        AdManager.Instance?.TryShowInterstitial();
    }

    /// <summary>The set-up: the puzzle of the picked group and index on the panel on show.</summary>
    public void Ending()
    {
        // Queued calls outlive a scene change; a set-up for a scene that is gone does nothing.
        if (IsDestroyed)
        {
            return;
        }

        ShareClass.gameOver = false;
        level = GameData.Level;
        invert = false;
        LoadPuzzle();
        ArchiveManager.Instance.DeleteArchive();
        gp?.RefreshViewByFen();
        Simulator.Instance.checkList.Clear();
        GameData.Instance.NewGame();
    }

    /// <summary>Restarts the puzzle in play (again, next, skip by video, the new-game confirmation).</summary>
    public override void NewGame()
    {
        ShareClass.gameOver = false;
        CleanMT();
        ArchiveManager.Instance.DeleteArchive();
        AI.Instance.NewGame();
        ResetMt();
        LoadPuzzle();
        gp?.RefreshViewByFen();
        AnalyticsManager.TestChessPiecesReport("GameStart");
    }

    /// <summary>After a move animation: the lock ends once the player is to move again.</summary>
    public void AIMoveCloseIO()
    {
        if (fen != null && fen.black == invert)
        {
            ShareClass.AIThinking = false;
        }
    }

    // The player plays the side to move. A black puzzle starts one move number lower, so that
    // after the player's k-th move the number reads k for either colour and the limit is the same.
    private static void LoadPuzzle()
    {
        fen = Fen.Parse(PuzzleLine(ShareClass.endingLimit, ShareClass.endingLevel));
        if (fen == null)
        {
            Platform.Logging.Log.Error("No puzzle " + ShareClass.endingLevel + " in group " + ShareClass.endingLimit);
            return;
        }

        invert = fen.black;
        if (invert)
        {
            fen.turn--;
        }
    }

    /// <summary>The line of a puzzle; an index past the group's end reads as its last line.</summary>
    public static string PuzzleLine(int group, int index)
    {
        List<List<string>> endings = AssetManager.Instance.endings;
        List<string> lines = group >= 0 && group < endings.Count ? endings[group] : [];
        return lines.Count == 0 ? string.Empty : lines[Math.Clamp(index, 0, lines.Count - 1)];
    }

    /// <summary>The controller's subscriptions: those of every game against the engine, with its own victory check.</summary>
    private void Wire(bool on) => WireGame(on, Simulator.Instance.VictoryCheckEnding, AIMoveCloseIO);
}
