using Chess.Game;
using Platform.Runtime;

namespace Chess.Training.Lessons;

/// <summary>
/// What the lesson controller asks of the driver of the lesson in play: set up a chapter, judge
/// each move, give help. The driver reads and advances the controller's chapter and step.
/// </summary>
public abstract class TeachDriver
{
    public GameManagerTeach? gmt;
    public TeachPanel? tp;

    /// <summary>Binds the driver to the controller and the chat panel it uses now.</summary>
    public void Init(GameManagerTeach controller)
    {
        gmt = controller;
        tp = controller.tp;
    }

    protected int Chapter => gmt?.chapter ?? 0;

    protected int Step
    {
        get => gmt?.step ?? 0;
        set
        {
            if (gmt != null)
            {
                gmt.step = value;
            }
        }
    }

    /// <summary>The controller is gone with its scene: a delayed step must not touch the board any more.</summary>
    protected bool Gone => gmt == null || gmt.IsDestroyed || gmt.Owner.IsDestroyed;

    public abstract int ChapterCount { get; }

    public abstract int StepCount { get; }

    /// <summary>The position of the current chapter.</summary>
    public abstract string ChapterFen { get; }

    public abstract void RefreshTeach();

    public abstract void OnAfterChessMove();

    public abstract void OnHelpBtnClick();

    protected bool LastChapter => Chapter >= ChapterCount - 1;

    /// <summary>White is to move (the player's turn; the board is never turned in a lesson).</summary>
    protected static bool WhiteToMove => GameManager.fen != null && GameManager.fen.black == GameManager.invert;

    /// <summary>A line of a pool picked at random; the empty text for an empty pool.</summary>
    protected static string Pick(List<string>? lines) =>
        lines == null || lines.Count == 0 ? string.Empty : lines[Rand.Range(0, lines.Count)];

    /// <summary>Sets the chapter's position.</summary>
    protected void SetUpPosition() => GameManager.fen = Fen.Parse(ChapterFen);
}
