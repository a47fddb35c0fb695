/*
 * Runs the puzzle board's scene around a GameManager that draws on one of two panels, flat for
 * portrait and 3D for landscape. OnStart picks the layout; a screen turn reaches OnScreenRotation,
 * which schedules Rotate to drop a piece in hand, swap the panel and redraw the position. The
 * buttons and the Back key open dialogs through ShowIfFree, which does nothing while input is
 * closed or the AI is thinking.
 */
using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Training;

/// <summary>The puzzle board's scene controller: layout choice, rotation, the scene's buttons and the Back key.</summary>
public class Ending : SceneCtrl
{
    public RectTransform? rect;
    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    public GamePanel? gp2d;
    public GamePanel? gp3d;
    public SceneObject? undoBtn2D;
    public SceneObject? undoBtn3D;

    protected override void OnCreate()
    {
        base.OnCreate();
        ShareEvent.OnScreenRotation += OnScreenRotation;
    }

    /// <summary>
    /// Pairs with the subscription in OnCreate; without it the event would go on calling a scene
    /// controller that is gone.
    /// </summary>
    protected override void OnDestroy() => ShareEvent.OnScreenRotation -= OnScreenRotation;

    protected override void OnStart()
    {
        ShareClass.screenSize = CanvasMatch.CanvasSize(Screen.Size, ScreenManager.Instance.Vertical2D);
        ChooseLayout();

        // Mate-in-one puzzles have no move to take back.
        bool undo = ShareClass.endingLimit != 0;
        undoBtn2D?.SetActive(undo);
        undoBtn3D?.SetActive(undo);
    }

    public override void OnESCBtnClick()
    {
        base.OnESCBtnClick();
        OnHomeBtnClick();
    }

    public void OnScreenRotation() => InvokeManager.Add(Rotate, Game.PlayScene.Game.RotationDelay);

    /// <summary>The layout again after a turn, and the same position rebuilt on its panel.</summary>
    public void Rotate()
    {
        // The call comes after a delay, and the scene may have been left in the meantime.
        if (IsDestroyed)
        {
            return;
        }

        GameManager? gm = GameManager.Find();
        if (gm?.pickChess != null)
        {
            gm.Rebound();
        }

        // stayGrid is static and outlives a layout, so its mark is hidden and forgotten before the
        // panel changes.
        GameManager.stayGrid?.stay?.SetActive(false);
        GameManager.stayGrid = null;
        // Must come before the refresh: it points gm.gp at the panel that RefreshViewByFen then
        // draws on.
        ChooseLayout();
        gm?.gp?.RefreshViewByFen();
        if (rect != null)
        {
            StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        }
    }

    /// <summary>The portrait layout with the flat board, or the landscape one with the 3D board.</summary>
    public void ChooseLayout()
    {
        bool portrait = ScreenManager.Instance.Vertical2D;
        GameManager? gm = GameManager.Find();
        if (gm != null)
        {
            gm.gp = portrait ? gp2d : gp3d;
        }

        (portrait ? horizontal3D : vertical2D)?.SetActive(false);
        (portrait ? vertical2D : horizontal3D)?.SetActive(true);
    }

    private static bool Locked => ShareClass.closeIO || ShareClass.AIThinking;

    public void OnHomeBtnClick() => ShowIfFree(DialogType.Back);

    public void OnNewBtnClick() => ShowIfFree(DialogType.NewGame);

    /// <summary>
    /// A missing StatisticsUser entry counts as 0 and gives the Setting dialog.
    /// </summary>
    public void OnMenuBtnClick() =>
        ShowIfFree(Store.GetInt("StatisticsUser", 0) == 1 ? DialogType.SettingStat : DialogType.Setting);

    public void OnThemeBtnClick() => ShowIfFree(DialogType.Theme);

    private static void ShowIfFree(DialogType type)
    {
        if (!Locked)
        {
            DialogManager.Instance?.Show(type);
        }
    }
}
