/*
 * Opens the theme picker on the game scene and checks its tiles, its two layouts, its slide, and
 * what choosing or unlocking a theme sets off. Two numberings run through it: a theme's own
 * number, which GameData.Theme and OnThemeBtnClick use, and the slot in which its tile stands,
 * which indexes dialog.themes and the previews; ThemeDialog.indexMap leads from theme to slot.
 * Animated steps are checked by stepping the host past their length, and events are counted
 * through handlers on ShareEvent.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.View2D;
using Chess.Screens;
using Chess.Tests.Views;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>The theme picker: slot order, the two layouts, the slide, selection and the video unlock.</summary>
public sealed class ThemeTests : PopupsTest
{
    private ThemeDialog Themes(bool portrait = true)
    {
        StartScene(portrait: portrait);
        return Open<ThemeDialog>(DialogType.Theme);
    }

    [Fact]
    public void TheSlotsShowTheThemesInTheirOrderBothWays()
    {
        // ThemeInSlot goes from slot to theme and indexMap back again: slot 3 shows theme 9, so
        // indexMap[9] is 3. The loop proves that the two undo each other for all twelve.
        Assert.Equal([0, 1, 2, 9, 3, 4, 10, 11, 7, 8, 5, 6], Enumerable.Range(0, 12).Select(ThemeDialog.ThemeInSlot));
        for (int theme = 0; theme < 12; theme++)
        {
            Assert.Equal(theme, ThemeDialog.ThemeInSlot(ThemeDialog.indexMap[theme]));
        }

        ThemeDialog dialog = Themes();
        List<Sprite> previews = AssetManager.Instance.GetThemeSprites();
        for (int theme = 0; theme < 12; theme++)
        {
            ThemeItem tile = dialog.themes[ThemeDialog.indexMap[theme]]!;
            Assert.Equal("Theme" + theme, tile.Owner.Name);
            // The preview sprites are in slot order, so they are looked up with the mapped index
            // and not with the theme's number.
            Assert.Same(previews[ThemeDialog.indexMap[theme]], tile.img!.Sprite);

            // A fresh install has the first three open.
            Assert.Equal(theme <= 2, tile.unlocked);
            Assert.Equal(theme > 2, tile.lockObj!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheListAndTheGridPlaceAndSizeTheTiles(bool portrait)
    {
        ThemeDialog dialog = Themes(portrait);
        // The content is as high as its rows: 12 rows of 220 make 2640 in the list, 4 rows of 280
        // make 1120 in the grid.
        Assert.Equal(portrait ? 2640f : 1120f, dialog.content!.Height);
        Assert.Equal(new Vector2(portrait ? 400f : 1150f, 0f), dialog.rt!.SizeOffset);
        Assert.Equal(portrait ? 0.8f : 1f, dialog.title!.Scale.X);
        Assert.Equal(new Vector2(-15f, portrait ? -100f : -125f), dialog.panel!.OffsetMax);
        for (int k = 0; k < 12; k++)
        {
            RectTransform tile = dialog.themes[k]!.rt!;
            Assert.Equal(portrait ? new Vector2(260f, 175f) : new Vector2(320f, 220f), tile.Size);
            // Positions count from the content's middle. In the list, slot 0 stands at 5.5 * 220 =
            // 1210 and slot 11 at -1210. In the grid, slot 5 is column 2 of row 1, so it stands at
            // (350, 140).
            Vector2 at = portrait ? new Vector2(0f, (5.5f - k) * 220f) : new Vector2(((k % 3) - 1) * 350f, (1.5f - (k / 3)) * 280f);
            Assert.Equal(at, tile.AnchoredPosition);
        }
    }

    /// <summary>
    /// Upright and sideways, the title stands inside the panel with a margin on either side, on one
    /// line, and every tile lies across the panel's list area.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTitleAndTheTilesKeepInsideThePanel(bool portrait)
    {
        StartScene(portrait: portrait, width: portrait ? 540 : 1280, height: portrait ? 960 : 720);
        ThemeDialog dialog = Open<ThemeDialog>(DialogType.Theme);
        // The panel slides in from the side, so its edges are compared only after it has come to
        // rest.
        Host.StepSeconds(0.4f);
        Text title = dialog.title!.Owner.GetComponent<Text>()!;
        Views.LayoutAssert.Fits(title, lines: 1);
        (float left, _, float right, _) = Views.LayoutAssert.Bounds(dialog.rt!.Owner);
        float unit = Views.LayoutAssert.Unit(dialog.rt.Owner);
        (float titleLeft, _, float titleRight, _) = Views.LayoutAssert.Bounds(title.Owner);
        float centre = (titleLeft + titleRight) / 2f;
        // The margin is measured from the width of the laid-out text and not from the box around
        // it, which may be wider than the words. The 30 units are scaled to the same measure as
        // the bounds.
        float half = title.CurrentLayout.Width / 2f * Views.LayoutAssert.Unit(title.Owner);
        Assert.True(centre - half - left >= 30f * unit && right - (centre + half) >= 30f * unit, "the title keeps clear of the panel's edges");
        (float panelLeft, _, float panelRight, _) = Views.LayoutAssert.Bounds(dialog.panel!.Owner);
        foreach (ThemeItem? tile in dialog.themes)
        {
            (float tileLeft, _, float tileRight, _) = Views.LayoutAssert.Bounds(tile!.Owner);
            Assert.True(tileLeft >= panelLeft - 0.5f && tileRight <= panelRight + 0.5f, "a tile lies across the panel's list area");
        }
    }

    /// <summary>
    /// The scroll follows the slot, not the theme number: theme 4 is in slot 5 and theme 10 in slot
    /// 6. Themes 7 and 6, in slots 8 and 11, both stop at the list's end, 535. In the grid, rows 0
    /// and 1 need no scrolling, and rows 2 and 3 give 180.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(4, 250f, 0f)]
    [InlineData(10, 450f, 180f)]
    [InlineData(6, 535f, 180f)]
    [InlineData(7, 535f, 180f)]
    public void ThePickerOpensScrolledToTheCurrentTheme(int theme, float listY, float gridY)
    {
        StartScene();
        GameData.Theme = theme;
        ThemeDialog dialog = Open<ThemeDialog>(DialogType.Theme);
        Assert.Equal(listY, dialog.content!.AnchoredPosition.Y);
        Assert.Equal(ThemeItem.SelectedScale, dialog.themes[ThemeDialog.indexMap[theme]]!.rt!.Scale.X);

        // A turn while it is open lays it out as the grid, the theme still selected.
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Assert.Equal(gridY, dialog.content.AnchoredPosition.Y);
        Assert.Equal(ThemeItem.SelectedScale, dialog.themes[ThemeDialog.indexMap[theme]]!.rt!.Scale.X);
    }

    [Theory]
    [InlineData(true, 400f)]
    [InlineData(false, 1150f)]
    public void ThePanelSlidesInByItsWidthAndBack(bool portrait, float width)
    {
        StartScene(portrait: portrait);
        DialogManager.Instance!.Show(DialogType.Theme);
        ThemeDialog dialog = World.FindFirst<ThemeDialog>()!;
        // No frame has run since Show, so the panel still stands a full width to the side, where
        // Hide must bring it back before the dialog is switched off.
        Assert.Equal(width, dialog.rt!.AnchoredPosition.X);
        Host.StepSeconds(0.35f);
        Assert.Equal(0f, dialog.rt.AnchoredPosition.X);
        dialog.Hide();
        Host.StepSeconds(0.35f);
        Assert.Equal(width, dialog.rt.AnchoredPosition.X);
        Assert.False(dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void AVideoOpensThemeFiveAfterAShakeOfTheLockThenTheThemeChangesOnce()
    {
        ThemeDialog dialog = Themes();
        int changes = 0;
        ShareEvent.OnThemeChange += () => changes++;
        Ads.RewardReady = true;
        float start = -1f;
        // Notes when the reward arrives; the times of the shake and of the theme change are
        // counted from that moment.
        ShareEvent.OnRewardFinish += () => start = Time.FrameTime;
        dialog.OnThemeBtnClick(5);
        Host.Step();
        Assert.Equal(RewardType.UnlockTheme, AdManager.rewardType);
        // One frame after the click the unlock is saved and the theme chosen, but the board is not
        // told yet: input stays locked and the change count 0 until the lock has finished shaking.
        Assert.Contains(5, ArchiveManager.Instance.GetThemeSet());
        Assert.Equal("5", Store.GetString(GameData.ThemeUnlockArchive).Split(';')[^1]);
        Assert.Equal(5, GameData.Theme);
        Assert.True(ShareClass.closeIO);
        Assert.Equal(0, changes);

        ThemeItem tile = dialog.themes[ThemeDialog.indexMap[5]]!;
        Transform icon = tile.unlockRt!.Transform;
        Assert.True(start >= 0f);
        float changed = -1f;
        ShareEvent.OnThemeChange += () => changed = Time.FrameTime - start;
        List<(float T, float Angle)> angles = [];
        // Samples the lock's angle each frame for 0.8 s, which leaves 0.2 s after the shake to see
        // it at rest and to catch a second change event.
        while (Time.FrameTime - start < 0.8f)
        {
            Host.Step();
            angles.Add((Time.FrameTime - start, Angle(icon)));
        }

        // To 10, to -10, to 10 and back to 0, in 0.6 s; then the change.
        Assert.Equal(10f, angles.Where(a => a.T < 0.2f).Max(a => a.Angle), 0);
        Assert.Equal(-10f, angles.Where(a => a.T > 0.15f && a.T < 0.4f).Min(a => a.Angle), 0);
        Assert.Equal(10f, angles.Where(a => a.T > 0.35f && a.T < 0.6f).Max(a => a.Angle), 0);
        Assert.Equal(0f, angles[^1].Angle, 1);
        // The change may come up to one frame before or after 0.6 s, since it can only happen on a
        // frame.
        Assert.InRange(changed, 0.6f - (1f / 60f) - 0.001f, 0.6f + (1f / 60f));
        Assert.Equal(1, changes);
        Assert.False(ShareClass.closeIO);
        Assert.False(tile.lockObj!.ActiveSelf);
        Assert.Equal(ThemeItem.SelectedScale, tile.rt!.Scale.X);
        // The events number themes from 1, so theme 5 is reported as 6.
        Assert.Contains("UnlockSkin {unlock_x:6}", Events);
        Assert.Contains("SkinSelect {skin:6}", Events);
    }

    [Fact]
    public void TheInputLockOfTheShakeGoesWhenThePickerCloses()
    {
        ThemeDialog dialog = Themes();
        Ads.RewardReady = true;
        dialog.OnThemeBtnClick(9);
        Host.Step();
        Assert.True(ShareClass.closeIO);
        // Switches the picker off in the middle of the shake. The end of the shake would have
        // lifted the lock, so closing has to do it, or input would stay shut; the theme just won
        // is kept.
        dialog.Owner.SetActive(false);
        Assert.False(ShareClass.closeIO);
        Assert.Equal(9, GameData.Theme);
    }

    [Fact]
    public void AnOpenThemeIsChosenAtOnce_TheCurrentOneAgainStillTellsTheBoard()
    {
        ThemeDialog dialog = Themes();
        int changes = 0;
        ShareEvent.OnThemeChange += () => changes++;
        dialog.OnThemeBtnClick(2);
        Assert.Equal(2, GameData.Theme);
        // No frame is stepped: for a theme that is already open, the event is raised within the
        // click itself.
        Assert.Equal(1, changes);
        dialog.OnThemeBtnClick(2);
        Assert.Equal(2, changes);
        // Themes 0 to 2 stand in the slots of the same number, so these two tiles can be indexed
        // without the map.
        Assert.Equal(ThemeItem.SelectedScale, dialog.themes[2]!.rt!.Scale.X);
        Assert.Equal(1f, dialog.themes[0]!.rt!.Scale.X);
        Assert.Equal(AssetManager.Instance.GetChessboard()!.TexturePath, ((GamePanel2D)Gm.gp!).chessboard!.Sprite!.TexturePath);
        Assert.Contains("2D_2", AssetManager.Instance.path, StringComparison.Ordinal);

        // Locked, and no video: the tip, nothing else.
        dialog.OnThemeBtnClick(7);
        Assert.Equal(2, GameData.Theme);
        // The index of the wanted theme is noted even though no video came and nothing was opened.
        Assert.Equal(7, dialog.unlockIndex);
        Assert.Equal([LanguageService.Instance.GetStringByKey("No ads available", "")], Tips);
    }

    /// <summary>
    /// Upright, the banner is hidden on opening and shown again on closing, in that order; sideways
    /// it is not touched at all.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true })]
    [InlineData(false, new bool[0])]
    public void UprightThePickerHidesTheBannerWhileOpen(bool portrait, bool[] calls)
    {
        StartScene(portrait: portrait);
        // Starting the scene may have called for the banner too, so only the calls from here on
        // are compared.
        Ads.BannerCalls.Clear();
        ThemeDialog dialog = Open<ThemeDialog>(DialogType.Theme);
        Close(dialog);
        Assert.Equal(calls, Ads.BannerCalls);
    }

    /// <summary>
    /// The turn about the Z axis in degrees, taken from the quaternion with Atan2, so a turn to the
    /// other side comes out negative and not as 350. For a pure turn of 10 degrees, W is cos 5 and
    /// Z is sin 5, which gives Atan2(sin 10, cos 10), or 10.
    /// </summary>
    private static float Angle(Transform t)
    {
        Quaternion q = t.LocalRotation;
        return MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * 180f / MathF.PI;
    }

    private static float At(List<(float T, float Angle)> angles, float t) =>
        angles.OrderBy(a => MathF.Abs(a.T - t)).First().Angle;
}
