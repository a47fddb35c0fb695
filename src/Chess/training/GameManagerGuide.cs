using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Templates;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Training;

/// <summary>
/// The guided tour's controller: six exercises, one white piece each, moved onto its flags in
/// order on a reduced pipeline (no history, no turn change, no engine, no end-of-game check).
/// </summary>
public class GameManagerGuide : GameManager
{
    public const float StartDelay = 0.01f;
    public const float ExerciseDelay = 0.3f;
    public const float CardSlide = 0.3f;

    public static int step;
    public static int part;

    // Set from the last flag of an exercise until the next one is shown: no square is asked for then.
    private static bool between;

    public static readonly string[] guideName = ["Rook", "Bishop", "Queen", "King", "Knight", "Pawn"];

    public static readonly string[] guideOrder =
    [
        "8/8/8/8/8/8/8/R7 w - - 0 0",
        "8/8/8/8/8/8/8/2B5 w - - 0 0",
        "8/8/8/8/8/8/8/3Q4 w - - 0 0",
        "8/8/8/8/8/8/8/4K3 w - - 0 0",
        "8/8/8/8/8/8/8/1N6 w - - 0 0",
        "8/8/8/8/4r3/8/3P4/8 w - - 0 0",
    ];

    public static readonly IReadOnlyList<IReadOnlyList<Point>> flagOrder =
    [
        [new(0, 4), new(4, 4)],
        [new(4, 2), new(1, 5)],
        [new(3, 3), new(6, 6)],
        [new(3, 0), new(2, 1), new(3, 2)],
        [new(2, 2), new(4, 3)],
        [new(3, 2), new(4, 3)],
    ];

    public string flagPrefab = GuideSceneTemplate.Flag;
    public RectTransform? tipRt;
    public Text? tipTitle;
    public Text? tipContent;
    public GuideLine? gl;
    public List<SceneObject> flags = [];
    public Game.Chess? guideChess;

    protected override void OnCreate()
    {
        AssetManager.Instance.RefreshChess();
        ShareClass.guide = true;
        ShareClass.gameOver = false;
        Wire(true);
        StartRoutine(AutoScale());
    }

    protected override void OnDestroy()
    {
        ShareClass.guide = false;
        Wire(false);
    }

    protected override void OnStart()
    {
        ResetMt();
        part = 0;
        step = 0;
        between = false;
        InvokeManager.Add(FirstExercise, StartDelay);
    }

    /// <summary>The only square a move may go to while the tour runs; (-1, -1) names none.</summary>
    public static Point GetGuidePoint()
    {
        if (between || step < 0 || step >= flagOrder.Count || part < 0 || part >= flagOrder[step].Count)
        {
            return new Point(-1, -1);
        }

        return flagOrder[step][part];
    }

    // Queued calls outlive a scene change; a step of a tour that is gone does nothing.
    private void FirstExercise()
    {
        if (IsDestroyed)
        {
            return;
        }

        RefreshGuide();
        LineToFlag();
    }

    /// <summary>Shows exercise <see cref="step"/>: its position, its card and its flags.</summary>
    public void RefreshGuide()
    {
        invert = false;
        fen = Fen.Parse(guideOrder[step]);
        gp?.RefreshViewByFen();
        SlideCard(step);
        guideChess = WhitePiece();
        flags.Clear();
        foreach (Point p in flagOrder[step])
        {
            SceneObject flag = BuilderRegistry.Instantiate(flagPrefab, Owner);
            flag.Transform.LocalPosition = ShareClass.GetChessPosition(p);
            flag.Name = "Flag" + ChessTool.PointToFlag(p);
            flags.Add(flag);
        }
    }

    private void SlideCard(int shown)
    {
        if (tipRt == null)
        {
            return;
        }

        Tweens.Kill(tipRt.Transform);
        tipRt.AnchorPosXTo(400f, CardSlide).OnComplete(() =>
        {
            if (tipTitle != null)
            {
                tipTitle.Value = LanguageService.Instance.GetStringByKey(guideName[shown], "Not Found");
            }

            if (tipContent != null)
            {
                tipContent.Value = LanguageService.Instance.GetStringByKey("GuideTip_" + shown, "Not Found");
            }

            tipRt.AnchorPosXTo(0f, CardSlide);
        });
    }

    // The first white piece going through the ranks from 1 to 8, each from a to h.
    private static Game.Chess? WhitePiece()
    {
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                if (Board.chesses[x, y] is { black: false } c)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private void LineToFlag()
    {
        if (guideChess?.grid != null && part < flagOrder[step].Count)
        {
            gl?.Guide(guideChess.grid.p, flagOrder[step][part]);
        }
    }

    /// <summary>The next exercise after the pause: its first flag.</summary>
    public void NextStep()
    {
        if (IsDestroyed)
        {
            return;
        }

        part = 0;
        between = false;
        RefreshGuide();
        CleanMT();

        // Forgotten too, or the next refused tap (which redraws the frames) brings them back.
        ResetMt();
        LineToFlag();
    }

    /// <summary>The dots vanish as soon as the piece leaves.</summary>
    public new void OnAfterChessMove() => gl?.Clean();

    /// <summary>The piece has arrived on the flag: the next flag, the next exercise, or the end.</summary>
    public void OnAfterChessMoveAnim()
    {
        if (part < flags.Count)
        {
            flags[part].Destroy();
        }

        part++;
        if (part < flagOrder[step].Count)
        {
            LineToFlag();
            return;
        }

        between = true;
        step++;
        if (step < flagOrder.Count)
        {
            InvokeManager.Add(NextStep, ExerciseDelay);
            return;
        }

        ShareClass.gameOver = true;
        DialogManager.Instance?.Show(DialogType.FinishGuide);
    }

    /// <summary>Fits the board and flags to the screen's shape one frame after creation.</summary>
    private IEnumerator AutoScale()
    {
        yield return Wait.NextFrame;
        float s = BoardViewRules.Board3DScale(Screen.Width, Screen.Height);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The tour's subscriptions, in the order the move pipeline relies on.</summary>
    private void Wire(bool on)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, OnBeforeChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnChessMove, OnChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, OnAfterChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMoveAnim, OnAfterChessMoveAnim);
        ShareEvent.Wire(on, ref ShareEvent.OnDialogShow, OnDialogShow);
    }
}
