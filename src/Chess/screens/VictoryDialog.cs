using System.Collections;
using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// The win: a single-player or puzzle win, or any two-player result with a winner. Counts the
/// result, opens the next level or puzzle, awards the level's medal and offers the win reward.
/// </summary>
public class VictoryDialog : ResultDialog
{
    /// <summary>The start delays of the three reward icons.</summary>
    public static readonly float[] FlyDelays = [0f, 0.15f, 0.3f];

    /// <summary>The wait between hiding the buttons and the first icon.</summary>
    public const float RewardLeadSeconds = 0.5f;

    /// <summary>A standard flight: it pops up in 0.3 s, then takes 1 s to land.</summary>
    public const float FlightSeconds = 1.3f;

    public Text? title;
    public Text? singleText;
    public SceneObject? doubleText;
    public Image? badge;
    public Image? rewardIcon;
    public SceneObject? topBtn;

    /// <summary>The hint and undo counters shown while the reward arrives.</summary>
    public SceneObject? hintCount;
    public SceneObject? undoCount;
    public Text? hintCountText;
    public Text? undoCountText;

    /// <summary>The medal of each engine level 0 to 8.</summary>
    public List<Sprite?> sprites = [];

    /// <summary>Entry 0 the undo icon, entry 1 the hint icon.</summary>
    public List<Sprite?> rewardSprites = [];

    public RectTransform? nextLevel;
    public RectTransform? reward;

    /// <summary>The kind of this showing's win reward: 1 a hint, 0 an undo.</summary>
    public int rewardType;

    private Routine? rewardRoutine;

    protected override bool AllButtonsLocked => true;

    /// <summary>Whether the player is in the level-lock cohort.</summary>
    private static bool LockCohort => Store.GetInt("LockTestUser") == 1;

    /// <summary>The whole popup's lower edge rises by half the banner in the portrait layout.</summary>
    public override void SetDialogPos(Vector2 pos) => SetLowerLeftOffset(rectTransform, pos);

    protected override void ShowStep()
    {
        SoundAndCleanArchive("victory");
        BannerIn3D(true);
        if (ShareClass.Single)
        {
            GameData.WinSingleGameCount++;
            AnalyticsManager.AttributionReport();
            AnalyticsManager.GameResult("win");
            AnalyticsManager.TestDiffLevelResult2("win");
            AnalyticsManager.PlayerWin(GameManager.level);
        }

        CountStatistics();
        AnalyticsManager.GameEnd();
        Refresh();
        Subscribe();
    }

    private static void CountStatistics()
    {
        if (ShareClass.Single)
        {
            GameData.GameWonSingle++;
            GameData.GamePlayedSingle++;
        }
        else if (ShareClass.Double)
        {
            GameData.GamePlayedDouble++;

            // The side to move is the one that lost.
            if (GameManager.fen?.black == true)
            {
                GameData.WhiteWonDouble++;
            }
            else
            {
                GameData.BlackWonDouble++;
            }
        }
        else if (ShareClass.mode == Mode.Ending)
        {
            int group = ShareClass.endingLimit;
            GameData.SetGameWonInMove(group, GameData.GetGameWonInMove(group) + 1);
        }
    }

    private void Refresh()
    {
        RefreshButtons();
        if (ShareClass.Single)
        {
            RefreshCounts();
            rewardType = Rand.Range(0, 2);
            if (rewardIcon != null)
            {
                rewardIcon.Sprite = rewardType < rewardSprites.Count ? rewardSprites[rewardType] : null;
                if (rewardIcon.Sprite != null)
                {
                    rewardIcon.SetNativeSize();
                }
            }
        }

        hintCount?.SetActive(false);
        undoCount?.SetActive(false);
        if (ShareClass.Double)
        {
            singleText?.Owner.SetActive(false);
            doubleText?.SetActive(true);
            SetTitle(GameManager.fen?.black == true ? "White win!" : "Black win!");
            return;
        }

        singleText?.Owner.SetActive(true);
        doubleText?.SetActive(false);
        SetTitle("You Win!");
        if (singleText != null)
        {
            singleText.Value = LanguageService.Instance.GetStringByKey("Congratulations", "Not Found");
        }

        if (ShareClass.Single)
        {
            LevelUnlockAndMedal();
        }

        if (ShareClass.mode == Mode.Ending)
        {
            PuzzleUnlock();
        }
    }

    private void SetTitle(string key)
    {
        if (title != null)
        {
            title.Value = LanguageService.Instance.GetStringByKey(key, "Not Found");
        }
    }

    private void RefreshButtons()
    {
        RectTransform?[] all = [replay, menu, undo, next, nextLevel, reward];
        if (ShareClass.mode == Mode.Ending)
        {
            if (NextPuzzleExists)
            {
                Lay(all, [replay, next], -250f, null);
            }
            else
            {
                Lay(all, [replay, menu], -250f, 250f);
            }
        }
        else if (ShareClass.Single)
        {
            if (LockCohort && GameManager.level <= 7)
            {
                Lay(all, [replay, reward, nextLevel], -375f, null);
            }
            else
            {
                Lay(all, [replay, reward, menu], -375f, 375f);
            }
        }
        else if (ShareClass.resign)
        {
            Lay(all, [replay, menu], -250f, 250f);
        }
        else
        {
            Lay(all, [replay, undo, menu], -375f, 375f);
        }
    }

    private void RefreshCounts()
    {
        if (hintCountText != null)
        {
            hintCountText.Value = GameData.Hint.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (undoCountText != null)
        {
            undoCountText.Value = GameData.Undo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void LevelUnlockAndMedal()
    {
        int level = GameManager.level;
        if (LockCohort && level <= 7 && GameData.LevelUnlock == level + 1 && singleText != null)
        {
            string key = ShareClass.levelDescribe[level + 1];
            string levelTitle = LanguageService.Instance.GetStringByKey(key, "Not Found");
            singleText.Value = LanguageService.Instance.GetStringByKey("{0}:unlocked!", "", levelTitle);
            GameData.LevelUnlock++;
        }

        if (ArchiveManager.Instance.GetMedalSet().Contains(level))
        {
            badge?.Owner.SetActive(false);
            PlaceLine(0f);
        }
        else
        {
            if (badge != null)
            {
                badge.Owner.SetActive(true);
                badge.Sprite = level >= 0 && level < sprites.Count ? sprites[level] : null;
            }

            PlaceLine(50f);
            ArchiveManager.Instance.CompleteMedal(level);
        }
    }

    private void PuzzleUnlock()
    {
        badge?.Owner.SetActive(false);
        PlaceLine(0f);
        if (ShareClass.endingLevel >= GameData.EndingLevelUnlock)
        {
            GameData.EndingLevelUnlock++;
            AnalyticsManager.PuzzleWin();
        }
    }

    private void PlaceLine(float x)
    {
        if (singleText != null)
        {
            RectTransform.Of(singleText.Owner).AnchoredPosition = new Vector2(x, -210f);
        }
    }

    public void OnUndoBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            UndoByVideo("twoplayers");
        }
    }

    /// <summary>The next level, or the next puzzle, free.</summary>
    public void OnNextBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        Hide();
        if (ShareClass.Single)
        {
            GameManager.level++;
            GameData.Level = GameManager.level;
        }
        else
        {
            ShareClass.endingLevel++;
        }

        GameManager.Find()?.NewGame();
        GameData.Instance.NewGame();
    }

    public void OnRewardBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        if (AdManager.Instance?.IsRewardCache == true)
        {
            AdManager.rewardType = RewardType.WinReward;
            AdManager.Instance.ShowReward();
        }
        else
        {
            Tip("No ads available");
        }
    }

    protected override void OnRewardFinish()
    {
        switch (AdManager.rewardType)
        {
            case RewardType.WinReward:
                if (rewardRoutine is not { IsDone: false })
                {
                    rewardRoutine = StartRoutine(GetReward());
                }

                break;
            case RewardType.Undo:
                Hide();
                break;
        }
    }

    /// <summary>
    /// The win reward: three units of this showing's kind, one per icon; the input lock holds from
    /// the start to the third arrival, and is let go however the routine ends.
    /// </summary>
    public IEnumerator GetReward()
    {
        ShareClass.closeIO = true;
        bool delivered = false;
        try
        {
            topBtn?.SetActive(false);
            hintCount?.SetActive(true);
            undoCount?.SetActive(true);
            yield return Wait.Seconds(RewardLeadSeconds);
            float waited = 0f;
            for (int i = 0; i < FlyDelays.Length; i++)
            {
                float arrival = FlyDelays[i] + FlightSeconds;
                yield return Wait.Seconds(arrival - waited);
                waited = arrival;
                if (rewardType == 1)
                {
                    GameData.Hint++;
                }
                else
                {
                    GameData.Undo++;
                }

                RefreshCounts();
            }

            delivered = true;
            ShareClass.closeIO = false;
            GameData.Sigin();
            hintCount?.SetActive(false);
            undoCount?.SetActive(false);
            topBtn?.SetActive(true);
        }
        finally
        {
            if (!delivered)
            {
                ShareClass.closeIO = false;
                topBtn?.SetActive(true);
            }
        }
    }
}
