/*
 * Drives the lesson menu headlessly and checks its layout, progress marks, buttons and lesson
 * popup. Each test first sets whatever the menu must find at its start, such as banner size or
 * stored progress, then calls StartMenu, which prepares the screen and shared state and builds the
 * menu. After that it calls the click handlers directly and steps the host, because scene loads,
 * popups and layout changes land only as frames run. Input locks, the chosen lesson and the screen
 * direction are static state, so the order of writes and clicks within a test matters.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Templates;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Training;

/// <summary>The lesson menu: its marks, its room for the banner, its buttons, and the lesson popup.</summary>
public sealed class LessonMenuTests : LessonTest
{
    /// <summary>
    /// Valid only after StartMenu; the cast throws if the current scene's controller is not the
    /// lesson menu.
    /// </summary>
    private Learn Menu => (Learn)SceneManager.sc!;

    [Theory]
    [InlineData(150, 75f, 0.9f)]
    [InlineData(75, 0f, 1f)]
    [InlineData(50, -25f, 1f)]
    public void ABannerAbove150PushesThePortraitPanelUpAndShrinksItABelowOneMovesItDown(int bannerPixels, float y, float scale)
    {
        Ads.BannerPixels = bannerPixels;
        StartMenu();
        // Banner height is twice the pixels here, and the panel moves by half of what exceeds 150:
        // 150 pixels give 300, so (300 - 150) / 2 = 75, while 50 pixels give 100, so -25.
        Assert.Equal(bannerPixels * 2f, AdManager.Instance!.BannerHeight, 0.01);
        Assert.Equal(new Vector2(0f, y), Menu.gamePanel2D!.AnchoredPosition);
        Assert.Equal(scale, Menu.gamePanel2D.Scale.X, 0.0001);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFinishedMarkStandsClearOfItsLessonTitle(bool portrait)
    {
        StartMenu(portrait);
        LearnPanel panel = (portrait ? Menu.vertical2D : Menu.horizontal3D)!.GetComponentInChildren<LearnPanel>()!;
        foreach (Image mark in panel.completes)
        {
            Text title = mark.Owner.Parent!.Find("Name")!.GetComponent<Text>()!;
            RectTransform box = RectTransform.Of(title.Owner);
            // Measured at the box's own width, so a title that wraps is judged by its wrapped
            // lines.
            Vector2 lines = title.GetPreferredSize(box.Width);
            Vector3[] t = box.GetWorldCorners();
            Vector3[] m = RectTransform.Of(mark.Owner).GetWorldCorners();

            // The drawn lines sit centred in the title's box; corners run from bottom left to top right (0 and 2).
            Vector3 centre = (t[0] + t[2]) / 2f;
            // Scales the box's world size by the share the text fills, capped at the whole box,
            // then halves it: a world width of 200 with text 100 wide in a box of 400 gives 25.
            Vector3 half = new((t[2].X - t[0].X) * Math.Min(lines.X, box.Width) / box.Width / 2f, (t[2].Y - t[0].Y) * Math.Min(lines.Y, box.Height) / box.Height / 2f, 0f);
            // Clear means the mark lies right of, below or above the text; a mark to the left does
            // not count. Min and Max make the test independent of which mark corner is lower or
            // further left.
            bool apart = centre.X + half.X <= Math.Min(m[0].X, m[2].X) || centre.Y - half.Y >= Math.Max(m[0].Y, m[2].Y)
                || centre.Y + half.Y <= Math.Min(m[0].Y, m[2].Y);
            Assert.True(apart, title.Value + " runs under its mark");
        }
    }

    [Fact]
    public void TheMarksShowNothingBeforeAStartTheStartedMarkAfterOneAndTheFinishedOneAfterLeaving()
    {
        // Stored 1 means started and 2 finished; the capture lesson's key stays unset, so its mark
        // at index 0 must be hidden.
        Store.SetInt(GameManagerTeach.CastleKey, 1);
        Store.SetInt(GameManagerTeach.EnpassantKey, 2);
        StartMenu();
        LearnPanel panel = Menu.vertical2D!.GetComponentInChildren<LearnPanel>()!;
        Assert.False(panel.completes[0].Owner.ActiveSelf);
        Assert.True(panel.completes[1].Owner.ActiveSelf);
        Assert.Same(panel.sprites[0], panel.completes[1].Sprite);
        Assert.True(panel.completes[2].Owner.ActiveSelf);
        Assert.Same(panel.sprites[1], panel.completes[2].Sprite);
    }

    [Theory]
    [InlineData(TeachType.Capture, "How The Pieces Capture")]
    [InlineData(TeachType.Castle, "How to castle")]
    [InlineData(TeachType.Enpassant, "How to En passant")]
    public void ALessonButtonChoosesTheLessonAndItsPopupLeadsIntoIt(TeachType type, string title)
    {
        StartMenu();
        // Set during the click to prove that lesson buttons ignore this flag, then cleared before
        // the popup is used.
        ShareClass.AIThinking = true;
        Action click = type switch
        {
            TeachType.Capture => Menu.OnCaptureBtnClick,
            TeachType.Castle => Menu.OnCastleBtnClick,
            _ => Menu.OnEnpassantBtnClick,
        };
        click();
        Host.StepSeconds(0.4f);
        ShareClass.AIThinking = false;
        Assert.Equal(type, TeachManager.type);
        LearnDialog dialog = (LearnDialog)DialogManager.Instance!.CurrentDialog!;
        Assert.Equal(title, dialog.title!.Value);
        Assert.Equal(LearnDialog.Texts(type)!.Value.Content, dialog.content!.Value);
        dialog.OnEnterBtnClick();
        Host.StepSeconds(0.2f);
        Assert.Equal(LessonTemplates.TeachScene, Scenes.Current);
        Assert.IsType<GameManagerTeach>(GameManager.Find());
        // The en passant heading is worded differently in the lesson than in the popup; Replace
        // leaves the other two titles unchanged.
        Assert.StartsWith(title.Replace("How to En passant", "How En passant", StringComparison.Ordinal), ((GameManagerTeach)GameManager.Find()!).tp!.title!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void LockedInputStopsTheLessonButtonsAndTheThinkingFlagStopsOnlyHomeAndSettings()
    {
        Scenes.Register(Learn.HomeScene, () => new SceneObject("HomeStandIn"));
        StartMenu();
        // Starts on a lesson other than capture, so a click that got past the lock would show as a
        // changed type.
        TeachManager.type = TeachType.Castle;
        ShareClass.closeIO = true;
        Menu.OnCaptureBtnClick();
        Host.Step();
        Assert.Equal(TeachType.Castle, TeachManager.type);
        ShareClass.closeIO = false;
        // The input lock is already released, so only this flag can be what holds Home back.
        ShareClass.AIThinking = true;
        Menu.OnHomeBtnClick();
        Host.Step();
        Assert.NotEqual(Learn.HomeScene, Scenes.Current);
        ShareClass.AIThinking = false;
        Menu.OnHomeBtnClick();
        Host.Step();
        Assert.Equal(Learn.HomeScene, Scenes.Current);
    }

    [Fact]
    public void InTheLandscapeLayoutTheBannerShowsWhileThePopupIsOpen()
    {
        StartMenu(portrait: false);
        Assert.True(Menu.horizontal3D!.ActiveSelf);
        Assert.False(Menu.vertical2D!.ActiveSelf);
        Menu.OnEnpassantBtnClick();
        Host.StepSeconds(0.4f);
        Assert.True(Ads.BannerVisible);
        DialogManager.Instance!.CurrentDialog!.Hide();
        Host.StepSeconds(0.4f);
        Assert.False(Ads.BannerVisible);
    }

    [Fact]
    public void ATurnShowsTheOtherLayoutFiftyMillisecondsLater()
    {
        StartMenu(portrait: true);
        // The direction is set before the event is raised; one frame later the old layout must
        // still show, which proves the delay.
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.Step();
        Assert.True(Menu.vertical2D!.ActiveSelf);
        Host.StepSeconds(0.06f);
        Assert.True(Menu.horizontal3D!.ActiveSelf);
        Assert.False(Menu.vertical2D.ActiveSelf);
    }
}
