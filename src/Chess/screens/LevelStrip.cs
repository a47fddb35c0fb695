using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Training;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The behaviour of the level strip that the single-player setup and the settings share: its
/// refresh, the selection with its scroll, previous and next, the lock cover, the unlock video.
/// </summary>
public sealed class LevelStrip
{
    public const int MaxLevel = 8;
    public const float ScrollSeconds = 0.5f;

    private readonly Func<LevelItem?[]> levels;
    private readonly Func<RectTransform?> content;
    private readonly Func<RectTransform?> layoutRoot;

    public LevelStrip(Func<LevelItem?[]> levels, Func<RectTransform?> content, Func<RectTransform?> layoutRoot)
    {
        this.levels = levels;
        this.content = content;
        this.layoutRoot = layoutRoot;
    }

    /// <summary>Raised after every selection (the settings add their tip).</summary>
    public Action? Selected { get; set; }

    /// <summary>The strip content's x that brings a level into view.</summary>
    public static float ContentX(int level) => Math.Clamp(300f - (300f * level), -1800f, 0f);

    /// <summary>Wires the lock cover and the video button of every tile, once at creation.</summary>
    public void RegisterTiles(Action onMask, Action onAd)
    {
        foreach (LevelItem? item in levels())
        {
            item?.RegisterMaskBtn(onMask);
            item?.RegisterADBtn(onAd);
        }
    }

    /// <summary>Medals and locks, the saved level selected, the strip placed at once.</summary>
    public void Refresh()
    {
        HashSet<int> medals = ArchiveManager.Instance.GetMedalSet();
        LevelItem?[] items = levels();
        for (int i = 0; i < items.Length; i++)
        {
            items[i]?.Init(medals.Contains(i));
        }

        Tile(GameData.Level)?.Select();
        RectTransform? rect = content();
        if (rect != null)
        {
            Tweens.Kill(rect.Transform);
            rect.AnchoredPosition = new Vector2(ContentX(GameData.Level), 0f);
        }
    }

    public void Select(int index)
    {
        GameSounds.PlayOneShoot("click");
        Tile(GameData.Level)?.Cancel();
        Tile(index)?.Select();
        GameData.Level = index;
        if (layoutRoot() is { } root)
        {
            LayoutRebuilder.ForceRebuild(root);
        }

        if (content() is { } rect)
        {
            Tweens.Complete(rect.Transform);
            rect.AnchorPosXTo(ContentX(index), ScrollSeconds);
        }

        Selected?.Invoke();
    }

    public void Left() => Select(Math.Clamp(GameData.Level - 1, 0, MaxLevel));

    public void Right()
    {
        int level = GameData.Level;
        if (level >= MaxLevel)
        {
            return;
        }

        if (LevelItem.LockCohort && level + 1 >= GameData.LevelUnlock)
        {
            LockedTip();
            return;
        }

        Select(Math.Clamp(level + 1, 0, MaxLevel));
    }

    public static void OnMask()
    {
        if (!ShareClass.closeIO)
        {
            LockedTip();
        }
    }

    public static void OnAd()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        AdManager.ShowRewardFor(RewardType.UnlockLevel);
    }

    /// <summary>A video opened the next level: it is unlocked, selected and stored as the level.</summary>
    public void OnRewardFinish()
    {
        if (AdManager.rewardType != RewardType.UnlockLevel)
        {
            return;
        }

        int n = GameData.LevelUnlock;
        if (n > MaxLevel)
        {
            return;
        }

        Tile(n)?.Unlock();
        Select(n);
        GameData.LevelUnlock = n + 1;
    }

    private LevelItem? Tile(int index)
    {
        LevelItem?[] items = levels();
        return index >= 0 && index < items.Length ? items[index] : null;
    }

    private static void LockedTip() =>
        ShareEvent.GameTip(LanguageService.Instance.GetStringByKey("Win the previous level to unlock.", "Not Found"));
}
