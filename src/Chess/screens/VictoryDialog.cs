using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Rewards;
using Chess.Training;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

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

    /// <summary>A standard flight: it pops up, then takes its path to land.</summary>
    public const float FlightSeconds = FlyIcon.PopSeconds + FlyIcon.PathSeconds;

    public Text? title;
    public Text? singleText;
    public SceneObject? doubleText;
    public Image? badge;
    public Image? rewardIcon;
    public SceneObject? topBtn;

    /// <summary>The sliding hint and undo counters the reward flies into.</summary>
    public PropCount? hintCount;
    public PropCount? undoCount;

    /// <summary>The template of one flying reward icon.</summary>
    public FlyIcon? flyIcon;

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
        CountUnlessCounted(DialogType.Victory);

        Refresh();
        Subscribe();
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

        hintCount?.Park();
        undoCount?.Park();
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
        hintCount?.Refresh();
        undoCount?.Refresh();
    }

    /// <summary>
    /// Shows what the count of this win gave (it opened the next level and earned the medal, see
    /// <see cref="ResultCount"/>), also when it was counted before the popup, as the game was kept.
    /// </summary>
    private void LevelUnlockAndMedal()
    {
        int level = GameManager.level;
        if (Gains.HasFlag(ResultCount.Gains.Level) && singleText != null && level + 1 < ShareClass.levelDescribe.Length)
        {
            string key = ShareClass.levelDescribe[level + 1];
            string levelTitle = LanguageService.Instance.GetStringByKey(key, "Not Found");
            singleText.Value = LanguageService.Instance.GetStringByKey("{0}:unlocked!", "", levelTitle);
        }

        if (!Gains.HasFlag(ResultCount.Gains.Medal))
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

        AdManager.ShowRewardFor(RewardType.WinReward);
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
    /// The win reward: three units of this showing's kind, one per icon, each counted as it lands;
    /// the input lock holds from the start to the third landing. A delivery cut short (the popup
    /// gone) still pays what had not landed and lets the lock go.
    /// </summary>
    public IEnumerator GetReward()
    {
        ShareClass.closeIO = true;
        int kind = rewardType;
        int landed = 0;
        bool flying = true;
        List<FlyIcon> icons = [];

        // The last landing lets the lock go, signs today in and sends the counters away.
        void Delivered()
        {
            flying = false;
            ShareClass.closeIO = false;
            GameData.Sigin();
            hintCount?.Hide();
            undoCount?.Hide(() => topBtn?.SetActive(true));
        }

        try
        {
            topBtn?.SetActive(false);
            hintCount?.Show();
            undoCount?.Show();
            yield return Wait.Seconds(RewardLeadSeconds);
            PropCount? target = kind == 1 ? hintCount : undoCount;
            Vector3 start = rewardIcon != null ? rewardIcon.Transform.Position : Transform.Position;
            for (int i = 0; i < FlyDelays.Length && flyIcon != null && target != null; i++)
            {
                FlyIcon icon = flyIcon.Spawn(Owner);
                icon.Init(kind, start, true);
                icon.Fly(target.Target, FlyDelays[i], () =>
                {
                    if (!flying)
                    {
                        return;
                    }

                    landed++;
                    Pay(kind, 1);
                    RefreshCounts();
                    if (landed == FlyDelays.Length)
                    {
                        Delivered();
                    }
                });
                icons.Add(icon);
            }

            if (icons.Count == 0)
            {
                // No icon to fly: the units are paid as one.
                Pay(kind, FlyDelays.Length);
                landed = FlyDelays.Length;
                RefreshCounts();
                Delivered();
            }

            yield return Wait.Until(() => landed >= FlyDelays.Length);
        }
        finally
        {
            if (landed < FlyDelays.Length)
            {
                // Cut short: the icons still flying never land, their units are paid here.
                flying = false;
                foreach (FlyIcon icon in icons)
                {
                    if (!icon.IsDestroyed)
                    {
                        icon.Owner.Destroy();
                    }
                }

                Pay(kind, FlyDelays.Length - landed);
                GameData.Sigin();
                hintCount?.Park();
                undoCount?.Park();
                topBtn?.SetActive(true);
                ShareClass.closeIO = false;
            }
        }
    }

    private static void Pay(int kind, int units)
    {
        if (units <= 0)
        {
            return;
        }

        if (kind == 1)
        {
            GameData.Hint += units;
        }
        else
        {
            GameData.Undo += units;
        }
    }
}
