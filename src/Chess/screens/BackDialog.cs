using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Game;
using Chess.Training;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

/// <summary>The leave prompt: leave, save and leave, or stay.</summary>
public class BackDialog : ConfirmDialog
{
    public RectTransform? yesBtn;
    public RectTransform? noBtn;
    public RectTransform? saveBtn;

    /// <summary>The line that offers the save, and the panel that shrinks without it.</summary>
    public SceneObject? saveLine;
    public RectTransform? box;

    private const float FullHeight = 720f;

    // The title strip (its foot 144 below the top), the margin the buttons keep below them (50),
    // the buttons (130) and that margin again above them.
    private const float PuzzleHeight = 374f;

    protected override void OnDialgShow()
    {
        base.OnDialgShow();
        RefreshBtn();
    }

    /// <summary>
    /// Puzzles have no saved game: two buttons closer together, no save button and no line
    /// offering one, and a panel that closes up the room they took.
    /// </summary>
    public void RefreshBtn()
    {
        bool puzzle = ShareClass.mode == Mode.Ending;
        SetX(yesBtn, puzzle ? -200f : -275f);
        SetX(noBtn, puzzle ? 200f : 275f);
        saveBtn?.Owner.SetActive(!puzzle);
        saveLine?.SetActive(!puzzle);
        box?.SetHeight(puzzle ? PuzzleHeight : FullHeight);
    }

    private static void SetX(RectTransform? button, float x)
    {
        if (button != null)
        {
            button.AnchoredPosition = new Vector2(x, button.AnchoredPosition.Y);
        }
    }

    /// <summary>Leave without saving; the scene change removes the prompt.</summary>
    public void OnYesBtnClick()
    {
        string target = SceneLinks.LeaveTarget;
        AdManager.Instance?.TryShowInterstitial();
        BannerIn3D(false);
        SceneLinks.Load(target);
    }

    /// <summary>Save the game in play, then leave for the home screen.</summary>
    public void OnSaveBtnClick()
    {
        SaveGameInPlay();
        AdManager.Instance?.TryShowInterstitial();
        BannerIn3D(false);
        SceneLinks.Load(SceneLinks.Home);
    }

    /// <summary>
    /// Writes the game as the saved game of its mode, an ended one too, so Continue never opens
    /// an older game: a game the rules ended reopens with its result, counted once (now, when its
    /// popup had not shown yet). A resignation or an agreed draw leaves a position that would play
    /// on, so it keeps no saved game at all.
    /// </summary>
    public static void SaveGameInPlay()
    {
        if (ArchiveManager.OverWithoutARule())
        {
            Store.DeleteKey(ShareClass.Single ? GameData.ChessBoardArchiveSingle : GameData.ChessBoardArchiveDouble);
            return;
        }

        ResultDialog.CountDueResult();
        ArchiveManager.Instance.Save();
    }

    /// <summary>
    /// The window closes: the game is kept as the save choice would keep it, so Continue resumes
    /// it (or opens its result). Nothing is written before a game is set up.
    /// </summary>
    public static void SaveOnClose()
    {
        if (!(ShareClass.Single || ShareClass.Double) || GameManager.fen == null)
        {
            return;
        }

        SaveGameInPlay();
        GameInPlay.End(keep: false);
        Log.Info("The game in play was saved as the window closed.");

        // In a window's run the store's writer takes it (the end waits for it, within its bound),
        // so a disk that does not answer holds up no step of the close.
        Store.FlushAfterFrame();
    }
}
