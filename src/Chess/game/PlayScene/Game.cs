using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Screens;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>The controller of the single-player and two-player scenes: layout choice, rotation, buttons, Back key.</summary>
public class Game : SceneCtrl
{
    public const float RotationDelay = 0.05f;

    public RectTransform? rect;
    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    public GamePanel? gp2d;
    public GamePanel? gp3d;

    protected override void OnCreate()
    {
        base.OnCreate();
        ShareEvent.OnScreenRotation += OnScreenRotation;

        // The window's close: a game in play is kept as the leave prompt's save would keep it.
        Window.Closing += BackDialog.SaveOnClose;
    }

    protected override void OnDestroy()
    {
        ShareEvent.OnScreenRotation -= OnScreenRotation;
        Window.Closing -= BackDialog.SaveOnClose;
    }

    protected override void OnStart()
    {
        // The panels leave room for the banner as they are shown, by the screen's size in canvas
        // units; measure it now rather than leave the first layout to a guessed size.
        ShareClass.screenSize = CanvasMatch.CanvasSize(Screen.Size, ScreenManager.Instance.Vertical2D);
        ChooseLayout(hideFirst: true);
    }

    public override void OnESCBtnClick()
    {
        base.OnESCBtnClick();
        OnHomeBtnClick();
    }

    public void OnScreenRotation() => InvokeManager.Add(Rotate, RotationDelay);

    /// <summary>The layout again after a turn: a selection is dropped before the board is rebuilt.</summary>
    public void Rotate()
    {
        if (IsDestroyed)
        {
            return;
        }

        GameManager? gm = GameManager.Find();
        if (gm?.pickChess != null)
        {
            gm.Rebound();
        }

        if (GameManager.stayGrid != null)
        {
            GameManager.stayGrid.stay?.SetActive(false);
            GameManager.stayGrid = null;
        }

        // The pieces that mated (or stalemated) are marked once, at the game's end; the new
        // board carries the marks over instead of losing them with the rebuild.
        List<Point> marked = ShareClass.gameOver ? AttackMarks() : [];
        ChooseLayout(hideFirst: false);
        gm?.gp?.RefreshViewByFen();
        foreach (Point p in marked)
        {
            Board.grids[p.x, p.y]?.SetAttack(true);
        }

        if (rect != null)
        {
            StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        }
    }

    private static List<Point> AttackMarks()
    {
        List<Point> marked = [];
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                if (Board.grids[x, y]?.attack is { ActiveSelf: true })
                {
                    marked.Add(new Point(x, y));
                }
            }
        }

        return marked;
    }

    private void ChooseLayout(bool hideFirst)
    {
        bool portrait = ScreenManager.Instance.Vertical2D;
        GameManager? gm = GameManager.Find();
        if (gm != null)
        {
            gm.gp = portrait ? gp2d : gp3d;
        }

        SceneObject? show = portrait ? vertical2D : horizontal3D;
        SceneObject? hide = portrait ? horizontal3D : vertical2D;
        if (hideFirst)
        {
            hide?.SetActive(false);
            show?.SetActive(true);
        }
        else
        {
            show?.SetActive(true);
            hide?.SetActive(false);
        }
    }

    private static bool Locked => ShareClass.closeIO || ShareClass.AIThinking;

    public void OnHomeBtnClick() => ShowIfFree(DialogType.Back);

    public void OnNewBtnClick() => ShowIfFree(DialogType.NewGame);

    public void OnMenuBtnClick() =>
        ShowIfFree(Store.GetInt("StatisticsUser", 0) == 1 ? DialogType.SettingStat : DialogType.Setting);

    public void OnThemeBtnClick() => ShowIfFree(DialogType.Theme);

    public void OnResignBtnClick() => ShowIfFree(DialogType.ResignConfirm);

    public void OnDrawBtnClick() => ShowIfFree(DialogType.DrawConfirm);

    /// <summary>Swaps sides in place; refused while the side to move is in check, where the new mover could take the king.</summary>
    public void OnSideBtnClick()
    {
        Fen? fen = GameManager.fen;
        if (Locked || fen == null || ChessPath.Instance.IsCheck())
        {
            return;
        }

        GameManager.Find()?.Rebound();
        GameManager.invert = !GameManager.invert;
        fen.black = !fen.black;
        fen.passant = -1;
        GameManager.Find()?.gp?.RefreshViewByFen();
    }

    private static void ShowIfFree(DialogType type)
    {
        if (!Locked)
        {
            DialogManager.Instance?.Show(type);
        }
    }
}
