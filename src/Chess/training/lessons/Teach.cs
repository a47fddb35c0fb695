using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>The lesson scene's controller: layout and board choice, rotation, and the way back to the lesson menu.</summary>
public class Teach : SceneCtrl
{
    public RectTransform? rect;
    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    public GamePanel? gp2d;
    public GamePanel? gp3d;

    protected override void OnCreate()
    {
        base.OnCreate();
        ShareEvent.OnScreenRotation += OnScreenRotation;
    }

    protected override void OnDestroy() => ShareEvent.OnScreenRotation -= OnScreenRotation;

    /// <summary>Runs before the lesson controller's start, which draws the first chapter on the board chosen here.</summary>
    protected override void OnStart()
    {
        ShareClass.screenSize = CanvasMatch.CanvasSize(Screen.Size, ScreenManager.Instance.Vertical2D);
        ChooseLayout();
    }

    public override void OnESCBtnClick()
    {
        base.OnESCBtnClick();
        OnHomeBtnClick();
    }

    public void OnScreenRotation() => InvokeManager.Add(Rotate, Game.PlayScene.Game.RotationDelay);

    /// <summary>After a turn: the other board, the position drawn on it, the screen measured again.</summary>
    public void Rotate()
    {
        if (IsDestroyed || Owner.IsDestroyed)
        {
            return;
        }

        GameManager? gm = GameManager.Find();
        if (gm?.pickChess != null)
        {
            gm.Rebound();
        }

        ChooseLayout();
        gm?.gp?.RefreshViewByFen();
        if (rect != null)
        {
            StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        }
    }

    private void ChooseLayout()
    {
        bool portrait = ScreenManager.Instance.Vertical2D;
        if (GameManager.Find() is { } gm)
        {
            gm.gp = portrait ? gp2d : gp3d;
        }

        vertical2D?.SetActive(portrait);
        horizontal3D?.SetActive(!portrait);
    }

    public void OnHomeBtnClick()
    {
        if (ShareClass.closeIO || ShareClass.AIThinking)
        {
            return;
        }

        SceneManager.LoadScene(LessonTemplates.LearnScene);
    }
}
