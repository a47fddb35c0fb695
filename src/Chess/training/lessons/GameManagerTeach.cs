using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Logging;
using Platform.Saves;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>
/// The lesson scene's game controller: every move runs through the shared pipeline, without an
/// engine and without end-of-game tests. It keeps the chapter and step, acts on the chat
/// buttons, takes part in undo and help, moves the chat to the other panel on a rotation and
/// records each lesson's progress.
/// </summary>
public class GameManagerTeach : GameManager
{
    public const string CaptureKey = "CaptureLearn";
    public const string CastleKey = "CastleLearn";
    public const string EnpassantKey = "EnpassantLearn";
    public const string MenuScene = "Learn";

    /// <summary>Help entries added since the last move; the history keeps it per move.</summary>
    public static int helpCount;

    public TeachPanel? tp2d;
    public TeachPanel? tp3d;
    public TeachPanel? tp;
    public int chapter;
    public int step;
    public CaptureTeach? captureTeach;
    public CastleTeach? castleTeach;
    public EnpassantTeach? enpassantTeach;

    // Which lesson this controller wired its handlers for, so it removes the same ones.
    private TeachType wiredFor;

    /// <summary>The driver of the lesson in play.</summary>
    public TeachDriver? Driver => (TeachDriver?)captureTeach ?? (TeachDriver?)castleTeach ?? enpassantTeach;

    private StepTeach? Stepper => (StepTeach?)castleTeach ?? enpassantTeach;

    public static string LearnKey(TeachType type) => type switch
    {
        TeachType.Capture => CaptureKey,
        TeachType.Castle => CastleKey,
        _ => EnpassantKey,
    };

    protected override void OnCreate()
    {
        AssetManager.Instance.RefreshChess();
        ShareClass.teach = true;
        wiredFor = TeachManager.type;
        Wire(true);
    }

    protected override void OnDestroy()
    {
        ShareClass.teach = false;
        Wire(false);
    }

    protected override void OnStart()
    {
        tp = ScreenManager.Instance.Vertical2D ? tp2d : tp3d;
        captureTeach = null;
        castleTeach = null;
        enpassantTeach = null;
        switch (TeachManager.type)
        {
            case TeachType.Capture:
                captureTeach = new CaptureTeach();
                break;
            case TeachType.Castle:
                castleTeach = new CastleTeach();
                break;
            default:
                enpassantTeach = new EnpassantTeach();
                break;
        }

        Driver!.Init(this);
        if (!TeachManager.Init() || Driver.ChapterCount == 0)
        {
            // Without its script the lesson has nothing to show: back to the lesson menu.
            Log.Error("The lesson " + TeachManager.type + " has no chapters to show; back to the lesson menu");
            SceneManager.LoadScene(MenuScene);
            return;
        }

        ResetMt();
        chapter = 0;
        step = 0;
        RefreshTeach();
        RefreshLearnRecord();
    }

    /// <summary>Shows the current chapter from its first step.</summary>
    public void RefreshTeach()
    {
        ShareClass.gameOver = false;
        ArchiveManager.Instance.DeleteArchive();
        try
        {
            Driver?.RefreshTeach();
        }
        catch (FormatException e)
        {
            Log.Error("A lesson chapter cannot be set up: " + e.Message);
            SceneManager.LoadScene(MenuScene);
            return;
        }

        invert = false;
        gp?.RefreshViewByFen();
        GameData.ChapterTime += 1;
        AdManager.Instance?.TryShowInterstitial();
    }

    /// <summary>The lesson in play counts as started.</summary>
    public void RefreshLearnRecord() => Store.SetInt(LearnKey(TeachManager.type), 1);

    public new void OnAfterChessMove()
    {
        helpCount = 0;
        base.OnAfterChessMove();
        Driver?.OnAfterChessMove();
    }

    public void OnMsgBtnClick(MsgBtnType type)
    {
        tp?.SetBtnsState(true);
        CleanStar();
        CleanLine();
        Rebound();
        switch (type)
        {
            case MsgBtnType.Next:
            case MsgBtnType.Skip:
                tp?.CleanMsg();
                ResetMt();
                chapter += 1;
                step = 0;
                RefreshTeach();
                break;
            case MsgBtnType.TryAgain:
                tp?.CleanMsg();
                ResetMt();
                step = 0;
                RefreshTeach();
                break;
            case MsgBtnType.Leave:
                Store.SetInt(LearnKey(TeachManager.type), 2);
                SceneManager.LoadScene(MenuScene);
                break;
            case MsgBtnType.NextStep:
                Stepper?.OnMsgBtnClick();
                break;
        }
    }

    /// <summary>The panel's Next button: the next chapter, if there is one.</summary>
    public void OnNextBtnClick()
    {
        if (chapter >= (Driver?.ChapterCount ?? 0) - 1)
        {
            return;
        }

        ChangeChapter(chapter + 1);
    }

    /// <summary>The panel's Last button: the chapter before, if there is one.</summary>
    public void OnLastBtnClick()
    {
        if (chapter <= 0)
        {
            return;
        }

        ChangeChapter(chapter - 1);
    }

    private void ChangeChapter(int to)
    {
        tp?.CleanMsg();
        ResetMt();
        CleanStar();
        CleanLine();
        Rebound();
        chapter = to;
        step = 0;
        RefreshTeach();
    }

    public void OnHelpBtnClick()
    {
        Driver?.OnHelpBtnClick();
        helpCount += 1;
    }

    /// <summary>An undo (the reward-finished event with the purpose Undo): moves, chat, stars or arrows go back.</summary>
    public void OnUndoBtnClick()
    {
        if (AdManager.rewardType != RewardType.Undo)
        {
            return;
        }

        // A video watched with nothing to take back (the tester setting allows it) changes nothing.
        ArchiveManager archive = ArchiveManager.Instance;
        if (archive.CantUndo())
        {
            return;
        }

        ResetMt();
        CleanStar();
        CleanLine();
        Rebound();
        int before = archive.record.fen.Count;
        archive.Undo();
        int undone = before - archive.record.fen.Count;
        UndoMsg(undone);
        if (Stepper is { } stepper)
        {
            step -= 2;
            stepper.Guide();
        }
        else if (captureTeach != null)
        {
            List<Point> shown = archive.teachTarget.Count > 0 ? archive.teachTarget.Pop() : [];
            captureTeach.stars = [.. shown];
            foreach (Point p in shown)
            {
                Board.Instance.GetGrid(p)?.star?.SetActive(true);
            }

            step = captureTeach.StepCount - shown.Count - 1;
        }
    }

    /// <summary>Removes the chat entries of the moves an undo took back (one in the capture lesson, else two).</summary>
    public void UndoMsg(int undone)
    {
        if (tp == null)
        {
            return;
        }

        RemoveNewest(helpCount);
        ArchiveManager archive = ArchiveManager.Instance;
        for (int i = 0; i < undone && archive.help.Count > 0; i++)
        {
            helpCount = archive.help.Pop();
        }

        if (captureTeach == null)
        {
            RemoveNewest(3);
            return;
        }

        int stars = archive.teachTarget.Count > 0 ? archive.teachTarget.Peek().Count : 0;
        int expected = captureTeach.count + 1 - stars - BlackOnBoard();
        int said = 0;
        foreach (MsgBase m in tp.msgs)
        {
            if (!m.help)
            {
                said++;
            }
        }

        if (said > expected)
        {
            RemoveNewest(1);
        }
    }

    private void RemoveNewest(int n)
    {
        if (tp == null)
        {
            return;
        }

        for (int i = 0; i < n && tp.msgs.Count > 0; i++)
        {
            tp.RemoveMsg(tp.msgs[^1]);
        }
    }

    private static int BlackOnBoard()
    {
        int n = 0;
        foreach (Game.Chess? c in Board.chesses)
        {
            if (c != null && c.black)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Capture lesson: every star hidden and the driver's list emptied.</summary>
    public void CleanStar()
    {
        if (captureTeach == null)
        {
            return;
        }

        foreach (Grid? g in Board.grids)
        {
            g?.star?.SetActive(false);
        }

        captureTeach.stars.Clear();
    }

    /// <summary>Castling and en passant lessons: the arrows go back to the pool.</summary>
    public void CleanLine()
    {
        if (Stepper != null)
        {
            tp?.CleanAllLine();
        }
    }

    /// <summary>At the moment of a turn: the chat moves to the panel of the new layout, with the stars or arrows of the step.</summary>
    public void OnScreenRotation()
    {
        TeachPanel? next = ScreenManager.Instance.Vertical2D ? tp2d : tp3d;
        TeachPanel? old = tp;
        tp = next;
        if (old != null && next != null && old != next)
        {
            // The panel buttons go along: one shown again would keep the state it was hidden with,
            // dead after a chat button was pressed on the other panel meanwhile.
            bool open = old.btns.TrueForAll(b => b.Interactable);
            foreach (Button b in next.btns)
            {
                b.Interactable = open;
            }

            next.CopyMsg(old.msgs);

            // The title goes along too: the new panel would otherwise show no title, or an older chapter's.
            next.RefreshTeach(old.title?.Value ?? string.Empty);
        }

        Driver?.Init(this);
        if (captureTeach != null)
        {
            captureTeach.CopyStar();
        }
        else if (Stepper is { } stepper)
        {
            tp?.CleanAllLine();
            stepper.Guide();
        }
    }

    /// <summary>The lesson's subscriptions, in the order the move pipeline relies on; by the lesson wired for.</summary>
    private void Wire(bool on)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, ArchiveManager.Instance.Record);
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, OnBeforeChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnChessMove, OnChessMove);
        if (wiredFor != TeachType.Capture)
        {
            ShareEvent.Wire(on, ref ShareEvent.OnChessMove, TurnAround);
        }

        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, OnAfterChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, ChessPath.Instance.RefreshTerritory);
        ShareEvent.Wire(on, ref ShareEvent.OnMarkAttackedChange, ChessPath.Instance.OnMarkAttackedChange);
        ShareEvent.Wire(on, ref ShareEvent.OnDialogShow, OnDialogShow);
        ShareEvent.Wire(on, ref ShareEvent.OnMsgBtnClick, OnMsgBtnClick);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, OnUndoBtnClick);
        ShareEvent.Wire(on, ref ShareEvent.OnScreenRotation, OnScreenRotation);
    }
}
