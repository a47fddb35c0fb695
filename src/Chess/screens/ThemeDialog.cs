using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Assets;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The theme picker: a side panel that slides in, a one-column list upright and a four-by-three
/// grid sideways. Themes 0 to 2 are open; the others open for good after a rewarded video.
/// </summary>
public class ThemeDialog : Dialog
{
    public const int ThemeCount = 12;

    /// <summary>Theme id to tile slot (and preview sprite).</summary>
    public static readonly int[] indexMap = [0, 1, 2, 4, 5, 10, 11, 8, 9, 3, 6, 7];

    public RectTransform? rt;
    public RectTransform? title;
    public RectTransform? panel;
    public RectTransform? content;
    public ThemeItem?[] themes = [];

    /// <summary>The theme waiting for its video unlock.</summary>
    public int unlockIndex;

    protected override bool CloseOnTapOutside => true;

    /// <summary>The width the panel slides by: its own width in the layout in use.</summary>
    public static float SlideWidth => ScreenManager.Instance.Vertical2D ? 400f : 1150f;

    /// <summary>The theme id a slot shows.</summary>
    public static int ThemeInSlot(int slot) => Array.IndexOf(indexMap, slot);

    /// <summary>The portrait list's initial scroll for the current theme's slot.</summary>
    public static float ListScroll(int slot) => slot >= 7 ? 535f : slot == 6 ? 450f : slot == 5 ? 250f : 0f;

    /// <summary>The landscape grid's initial scroll for the current theme's slot.</summary>
    public static float GridScroll(int slot) => slot >= 6 ? 180f : 0f;

    public override void Show()
    {
        float w = SlideWidth;
        RectTransform panelRect = rt ?? rectTransform;
        panelRect.AnchoredPosition = new Vector2(w, 0f);
        SlideShow(w);
    }

    public override void Hide() => SlideHide(SlideWidth);

    /// <summary>The picker runs the window's full height at its side: never raised for the banner.</summary>
    public override void SetDialogPos(Vector2 pos) => rectTransform.AnchoredPosition = new Vector2(rectTransform.AnchoredPosition.X, 0f);

    protected override void OnDialgShow()
    {
        Refresh();
        if (ScreenManager.view)
        {
            AdManager.Instance?.SetBannerViewState(false);
        }

        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnRewardFinish += OnRewardFinish;
        ShareEvent.OnScreenRotation -= Refresh;
        ShareEvent.OnScreenRotation += Refresh;
    }

    protected override void OnDialogHide()
    {
        if (ScreenManager.view)
        {
            AdManager.Instance?.SetBannerViewState(true);
        }

        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnScreenRotation -= Refresh;
    }

    private ThemeItem? TileOf(int theme) => theme >= 0 && theme < indexMap.Length && indexMap[theme] < themes.Length ? themes[indexMap[theme]] : null;

    public void Refresh()
    {
        HashSet<int> open = ArchiveManager.Instance.GetThemeSet();
        List<Sprite> previews = AssetManager.Instance.GetThemeSprites();
        for (int i = 0; i < ThemeCount; i++)
        {
            int slot = indexMap[i];
            TileOf(i)?.Init(open.Contains(i), slot < previews.Count ? previews[slot] : null);
        }

        TileOf(GameData.Theme)?.Select();
        if (ScreenManager.Instance.Vertical2D)
        {
            Refresh2D();
        }
        else
        {
            Refresh3D();
        }
    }

    private int CurrentSlot => GameData.Theme >= 0 && GameData.Theme < indexMap.Length ? indexMap[GameData.Theme] : 0;

    /// <summary>The upright list: one column of tiles in a narrow panel.</summary>
    public void Refresh2D()
    {
        Layout(new PickerSizes(2640f, ListScroll(CurrentSlot), 0.8f, -100f, 400f, new Vector2(260f, 175f)),
            k => new Vector2(0f, (5.5f - k) * 220f));
    }

    /// <summary>The sideways grid: four rows of three.</summary>
    public void Refresh3D()
    {
        Layout(new PickerSizes(1120f, GridScroll(CurrentSlot), 1f, -125f, 1150f, new Vector2(320f, 220f)),
            k => new Vector2(((k % 3) - 1) * 350f, (1.5f - (k / 3)) * 280f));
    }

    // What differs between the upright list and the sideways grid.
    private readonly record struct PickerSizes(float ContentHeight, float Scroll, float TitleScale, float PanelTop, float Width, Vector2 Tile);

    private void Layout(PickerSizes sizes, Func<int, Vector2> place)
    {
        if (content != null)
        {
            content.SetSize(new Vector2(content.Width, sizes.ContentHeight));
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, sizes.Scroll);
        }

        if (title != null)
        {
            title.Scale = new Vector2(sizes.TitleScale, sizes.TitleScale);
        }

        if (panel != null)
        {
            panel.OffsetMax = new Vector2(-15f, sizes.PanelTop);
            panel.OffsetMin = new Vector2(15f, 15f);
        }

        RectTransform panelRect = rt ?? rectTransform;
        panelRect.SizeOffset = new Vector2(sizes.Width, 0f);
        for (int k = 0; k < themes.Length; k++)
        {
            if (themes[k]?.rt is { } tile)
            {
                tile.SetSize(sizes.Tile);
                tile.AnchoredPosition = place(k);
            }
        }
    }

    /// <summary>An open theme becomes the current one; a locked one asks for a video first.</summary>
    public void OnThemeBtnClick(int theme)
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        ThemeItem? tile = TileOf(theme);
        if (tile == null)
        {
            return;
        }

        if (tile.unlocked)
        {
            GameSounds.PlayOneShoot("click");
            TileOf(GameData.Theme)?.Cancel();
            tile.Select();
            GameData.Theme = theme;
            AnalyticsManager.SkinSelect(theme);
            ShareEvent.ThemeChange();
            return;
        }

        unlockIndex = theme;
        AdManager.ShowRewardFor(RewardType.UnlockTheme);
    }

    /// <summary>The video paid: the theme opens for good and becomes current; the change follows the shake.</summary>
    public void OnRewardFinish()
    {
        if (AdManager.rewardType != RewardType.UnlockTheme)
        {
            return;
        }

        ArchiveManager.Instance.UnlockTheme(unlockIndex);
        TileOf(GameData.Theme)?.Cancel();
        TileOf(unlockIndex)?.UnlockAnim();
        GameData.Theme = unlockIndex;
        AnalyticsManager.SkinSelect(unlockIndex);
    }
}
