using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.Logging;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// What the three result popups share: the show and hide animation, the look at the final board,
/// the button row, the leave, replay and undo buttons, and the reward subscription while shown.
/// </summary>
public abstract class ResultDialog : Dialog
{
    /// <summary>The part that scales in and out.</summary>
    public RectTransform? panel;

    /// <summary>A full-screen transparent panel, active while the player looks at the board.</summary>
    public SceneObject? luceneyPanel;

    public RectTransform? replay;
    public RectTransform? menu;
    public RectTransform? undo;
    public RectTransform? next;

    /// <summary>The position object of the game whose result showed last (each game has its own).</summary>
    private static Fen? shownFor;

    /// <summary>The position object of the game whose result was counted before its popup (as it was kept, or before a save).</summary>
    private static Fen? countedBeforeShown;

    /// <summary>What that count gave, for the popup to show when it opens.</summary>
    private static ResultCount.Gains countedGains;

    /// <summary>The next result shown was counted before: a saved game that reopens with it.</summary>
    private static bool nextCounted;

    /// <summary>This showing's result was counted before (first shown, or kept before it showed).</summary>
    private bool alreadyCounted;

    /// <summary>What the win of this showing gave (the level opened, the medal), shown by the victory popup.</summary>
    protected ResultCount.Gains Gains { get; private set; }

    /// <summary>
    /// Opens a result popup; <paramref name="counted"/> when that result was already counted, with
    /// what that count gave and the popup has not shown yet (<paramref name="gains"/>).
    /// </summary>
    public static void ShowResult(DialogType type, bool counted, ResultCount.Gains gains = ResultCount.Gains.None)
    {
        if (DialogManager.Instance is not { } manager)
        {
            return;
        }

        nextCounted = counted;
        if (counted && GameManager.fen != null)
        {
            // Counted from now on, also for the game in play kept while the popup waits.
            countedBeforeShown = GameManager.fen;
            countedGains = gains;
        }

        manager.Show(type);
    }

    /// <summary>True when the game in play has ended and its result has been counted (its popup shown, or counted as it was kept).</summary>
    public static bool ResultCountedForGameInPlay =>
        ShareClass.gameOver && GameManager.fen != null
        && (ReferenceEquals(shownFor, GameManager.fen) || ReferenceEquals(countedBeforeShown, GameManager.fen));

    /// <summary>
    /// The popup a game the rules ended is waiting for (the second between its end and its popup),
    /// or none: not over, over without a rule, or its result counted.
    /// </summary>
    public static DialogType? DueResult() =>
        ShareClass.gameOver && GameManager.fen != null && !ResultCountedForGameInPlay ? ArchiveManager.EndedByARule() : null;

    /// <summary>
    /// What the count of the game in play's result gave while its popup has not shown it yet
    /// (counted as it was kept), kept with the game so that the popup still shows it; else none.
    /// </summary>
    public static ResultCount.Gains GainsToShowForGameInPlay =>
        ShareClass.gameOver && GameManager.fen != null
        && ReferenceEquals(countedBeforeShown, GameManager.fen) && !ReferenceEquals(shownFor, GameManager.fen)
            ? countedGains
            : ResultCount.Gains.None;

    /// <summary>
    /// The game in play is kept before its result popup showed (saved as the window closes, or by
    /// the leave prompt): its result is counted now, so nothing that replaces the saved game later
    /// loses it, and the popup that reopens with it counts nothing again.
    /// </summary>
    public static void CountDueResult()
    {
        if (DueResult() is DialogType result)
        {
            countedGains = ResultCount.Count(result, ResultCount.Game.Current);
            countedBeforeShown = GameManager.fen;
            Log.Info("The result of the ended game was counted as it was kept, before its popup.");
        }
    }

    /// <summary>Whether the player is looking at the board with the popup faded out.</summary>
    public bool LookingAtBoard => luceneyPanel is { ActiveSelf: true };

    protected override Transform ScaledTransform => panel?.Transform ?? Transform;

    /// <summary>Whether the popup's buttons (else only its board-view pair) wait for the input lock.</summary>
    protected virtual bool AllButtonsLocked => false;

    /// <summary>A next puzzle exists in the group in play.</summary>
    public static bool NextPuzzleExists
    {
        get
        {
            List<List<string>> endings = AssetManager.Instance.endings;
            int group = ShareClass.endingLimit;
            int count = group >= 0 && group < endings.Count ? endings[group].Count : 0;
            return ShareClass.endingLevel < count - 1;
        }
    }

    public override void Show()
    {
        StandardShow();

        // An interstitial once the panel has grown; a hide before then cancels it with the scale tween.
        Tweens.Call(AnimationSeconds, () => AdManager.Instance?.TryShowInterstitial()).SetTarget(ScaledTransform);
    }

    public override void Hide() => StandardHide();

    /// <summary>Half the banner raises the panel's lower edge in the portrait layout instead of moving the popup.</summary>
    public override void SetDialogPos(Vector2 pos)
    {
        if (panel != null)
        {
            SetLowerLeftOffset(panel, pos);
        }
    }

    /// <summary>The popup's own show step, in its order.</summary>
    protected abstract void ShowStep();

    protected abstract void OnRewardFinish();

    protected sealed override void OnDialgShow()
    {
        luceneyPanel?.SetActive(false);
        alreadyCounted = nextCounted || (ShareClass.gameOver && GameManager.fen != null && ReferenceEquals(countedBeforeShown, GameManager.fen));

        // A count before the popup gave what this first showing shows; a later showing shows nothing new.
        Gains = alreadyCounted ? GainsToShowForGameInPlay : ResultCount.Gains.None;
        shownFor = GameManager.fen;
        nextCounted = false;
        ShowStep();
    }

    /// <summary>Counts this showing's result unless it was counted before; what it gives is this showing's.</summary>
    protected void CountUnlessCounted(DialogType result)
    {
        if (!alreadyCounted)
        {
            Gains = ResultCount.Count(result, ResultCount.Game.Current);
        }
    }

    protected override void OnDialogHide()
    {
        luceneyPanel?.SetActive(false);
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(false);
        }

        ShareEvent.OnRewardFinish -= OnRewardFinish;
    }

    /// <summary>The sound of the result and the drop of a resumed game's saved board.</summary>
    protected static void SoundAndCleanArchive(string sound)
    {
        GameSounds.PlayOneShoot(sound);
        GameData.CleanArchive();
    }

    protected static void BannerIn3D(bool show)
    {
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(show);
        }
    }

    protected void Subscribe()
    {
        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnRewardFinish += OnRewardFinish;
    }

    /// <summary>Every button hidden, then the given ones shown; replay and menu move to their x when given.</summary>
    internal void Lay(RectTransform?[] all, RectTransform?[] shown, float? replayX, float? menuX)
    {
        foreach (RectTransform? button in all)
        {
            button?.Owner.SetActive(false);
        }

        foreach (RectTransform? button in shown)
        {
            button?.Owner.SetActive(true);
        }

        SetX(replay, replayX);
        SetX(menu, menuX);
    }

    private static void SetX(RectTransform? button, float? x)
    {
        if (button != null && x is float value)
        {
            button.AnchoredPosition = new Vector2(value, button.AnchoredPosition.Y);
        }
    }

    private bool Refused(bool lockedButton) => lockedButton && ShareClass.closeIO;

    /// <summary>Leave: hide, then the puzzle picker in puzzles, else the home screen.</summary>
    public void OnBackBtnClick()
    {
        string target = SceneLinks.LeaveTarget;
        if (Refused(AllButtonsLocked))
        {
            return;
        }

        Hide();
        BannerIn3D(false);
        SceneLinks.Load(target);
    }

    /// <summary>Play again: the controller's new game (a puzzle again in puzzles), its bookkeeping, hide.</summary>
    public void OnAgainBtnClick()
    {
        if (Refused(AllButtonsLocked))
        {
            return;
        }

        GameManager.Find()?.NewGame();
        GameData.Instance.NewGame();
        Hide();
    }

    /// <summary>Undo by video: the game core takes the move back, then this popup hides.</summary>
    protected void UndoByVideo(string analytics)
    {
        AdManager.ShowRewardFor(RewardType.Undo, () => AnalyticsManager.NewRewardAds(analytics));
    }

    /// <summary>Fades the popup out to let the player look at the final board.</summary>
    public void OnBoardBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        canvasGroup.Alpha = 0f;
        luceneyPanel?.SetActive(true);
        DialogManager.Find()?.HideBlackMask();
        BannerIn3D(false);
        AnalyticsManager.ViewBoardClick();
    }

    /// <summary>Back from the board to the popup.</summary>
    public void OnLucencyPanelClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        canvasGroup.Alpha = 1f;
        luceneyPanel?.SetActive(false);
        DialogManager.Find()?.ShowBlackMask();
        AdManager.Instance?.TryShowInterstitial();
        BannerIn3D(true);
    }

    /// <summary>The next puzzle after a failed or drawn one, paid by the video; the unlocked index follows.</summary>
    protected void NextPuzzleAfterVideo()
    {
        ShareClass.endingLevel++;
        if (ShareClass.endingLevel > GameData.EndingLevelUnlock)
        {
            GameData.EndingLevelUnlock = ShareClass.endingLevel;
        }

        GameManager.Find()?.NewGame();
        GameData.Instance.NewGame();
        Hide();
    }
}
