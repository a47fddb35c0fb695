using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Chess.Training;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The setup of a new single-player game: side and engine level, then play. Leaving it (a tap
/// outside, or the back key) returns to the home screen with no game set up.
/// </summary>
public class OpeningDialog : Dialog
{
    /// <summary>Written by the play button; its presence opens the video button of the first locked level.</summary>
    public const string FirstStartNewGameKey = "FirstStartNewGame";

    /// <summary>The engine opens this long after the play button when the human plays black.</summary>
    public const float EngineOpensAfter = 1f;

    public Image? white;
    public Image? colored;
    public RectTransform? content;
    public ScrollView? sr;

    /// <summary>Entry 0 the look of the chosen side button, entry 1 the other's.</summary>
    public List<Sprite?> sprites = [];

    public LevelItem?[] levels = [];

    private LevelStrip? strip;

    protected override bool CloseOnTapOutside => true;

    private LevelStrip Strip => strip ??= new LevelStrip(() => levels, () => content, () => sr != null ? RectTransform.Of(sr.Owner) : null);

    protected override void OnCreate() => Strip.RegisterTiles(OnMaskClick, OnAdBtnClick);

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();

    /// <summary>Back leaves the scene, as a tap outside does: without a game there is nothing to go back to.</summary>
    public override void OnESCBtnClick() => BackToHome();

    protected override void OnTapOutside() => BackToHome();

    protected override void OnDialgShow()
    {
        Refresh();
        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnRewardFinish += OnRewardFinish;
    }

    protected override void OnDialogHide() => ShareEvent.OnRewardFinish -= OnRewardFinish;

    public void Refresh()
    {
        SetSideLooks(GameData.Color);
        Strip.Refresh();
    }

    private void SetSideLooks(bool black)
    {
        Sprite? chosen = sprites.Count > 0 ? sprites[0] : null;
        Sprite? other = sprites.Count > 1 ? sprites[1] : null;
        if (white != null)
        {
            white.Sprite = black ? other : chosen;
        }

        if (colored != null)
        {
            colored.Sprite = black ? chosen : other;
        }
    }

    public void OnLevelBtnClick(int index) => Strip.Select(index);

    public void OnLeftBtnClick() => Strip.Left();

    public void OnRightBtnClick() => Strip.Right();

    public void OnWhiteBtnClick()
    {
        GameData.Color = false;
        SetSideLooks(false);
    }

    public void OnColoredBtnClick()
    {
        GameData.Color = true;
        SetSideLooks(true);
    }

    public void OnMaskClick() => LevelStrip.OnMask();

    public void OnAdBtnClick() => LevelStrip.OnAd();

    public void OnRewardFinish() => Strip.OnRewardFinish();

    /// <summary>Starts the game with the chosen side and level; the engine opens 1 s later when it plays white.</summary>
    public void OnPlayBtnClick()
    {
        GameManager.dontAsk = false;
        GameManager.level = GameData.Level;
        GameManager.invert = GameData.Color;
        GameManager.fen = new Fen();
        if (ShareClass.Single && GameManager.invert)
        {
            ShareClass.AIThinking = true;
            InvokeManager.Add(AI.Instance.SendFen, EngineOpensAfter);
        }

        ShareClass.gameOver = false;
        GameData.Instance.NewGame();
        ArchiveManager.Instance.DeleteArchive();
        GameManager.Find()?.gp?.RefreshViewByFen();
        Simulator.Instance.checkList.Clear();
        Hide();
        AnalyticsManager.TestChessPiecesReport("GameStart");
        Store.SetInt(FirstStartNewGameKey, 1);
    }

    /// <summary>Hides and goes home.</summary>
    public void BackToHome()
    {
        Hide();
        SceneLinks.Load(SceneLinks.Home);
    }
}
