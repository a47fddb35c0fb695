/*
 * Checks the game screen around the board: the tip toast, the info captions, the side and menu
 * buttons and the developer's piece command. The tests start the scene in a chosen shape, raise an
 * event or click a handler, step the host so that layout and fades run, and then read the live
 * objects. Layout tests compare bounds in window space, through the layout assertions and a helper
 * that cuts an object to its clipping views. Settings, the piece set and the dialog registry are
 * shared between tests, so some tests prepare them before the scene or restore them afterwards.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Screens;
using Chess.Templates;
using Platform.Assets;
using Platform.Configuration;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>The toast, the info panel's captions and the side button of the game screen.</summary>
public sealed class GameScreenTests : ViewsTest
{
    /// <summary>
    /// A text up to 880 wide gives a toast 220 wider and 40 taller, so 880x50 becomes 1100x90. From
    /// 881 the text wraps and the width is fixed at 1080, with the wrapped height still plus 40:
    /// 120 becomes 160.
    /// </summary>
    [Theory]
    [InlineData(300f, 50f, 520f, 90f)]
    [InlineData(880f, 50f, 1100f, 90f)]
    [InlineData(881f, 120f, 1080f, 160f)]
    public void TheToastGrowsWithItsTextUntilItWraps(float w, float h, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), BoardViewRules.ToastSize(w, h));
    }

    /// <summary>
    /// The first tip is already fading after 1.5 seconds. The second must restart the whole run:
    /// still shown 1.5 seconds later, 3 seconds after the first, and gone at 2.1.
    /// </summary>
    [Fact]
    public void ASecondTipReplacesTheFirstAtFullAlphaAndTheToastHidesAfterItsFade()
    {
        StartScene();
        GameTip tip = World.FindFirst<GameTip>(includeInactive: true)!;
        Assert.False(tip.Owner.ActiveSelf);
        ShareEvent.GameTip("First");
        Host.StepSeconds(1.5f);
        Assert.True(tip.cg!.Alpha < 1f);
        ShareEvent.GameTip("Second");
        Assert.Equal(1f, tip.cg.Alpha);
        Assert.Equal("Second", tip.text!.Value);
        Host.StepSeconds(1.5f);
        Assert.True(tip.Owner.ActiveSelf);
        Host.StepSeconds(0.6f);
        Assert.False(tip.Owner.ActiveSelf);
    }

    /// <summary>
    /// The measured width must be positive, or the toast would match its bare 220 of padding
    /// without any text being measured.
    /// </summary>
    [Fact]
    public void AShortTipIsMeasuredByItsText()
    {
        StartScene();
        GameTip tip = World.FindFirst<GameTip>(includeInactive: true)!;
        ShareEvent.GameTip("Castling");
        float w = tip.text!.GetPreferredWidth();
        Assert.True(w > 0f);
        Assert.Equal(w + 220f, tip.rt!.Width, 1);
    }

    /// <summary>
    /// The height is measured for one particular wrap width. If the label were narrower than that,
    /// the text would break into more lines than the toast has room for.
    /// </summary>
    [Fact]
    public void ALongTipWrapsAtTheWidthItsHeightWasMeasuredAt()
    {
        StartScene();
        GameTip tip = World.FindFirst<GameTip>(includeInactive: true)!;
        ShareEvent.GameTip(string.Join(' ', Enumerable.Repeat("The king may not castle through a square the enemy attacks.", 3)));
        RectTransform label = RectTransform.Of(tip.text!.Owner);
        Assert.Equal(1080f, tip.rt!.Width, 1);
        Assert.Equal(BoardViewRules.ToastWrapWidth, label.Width, 1);
        Assert.True(tip.text.GetPreferredHeight(label.Width) <= label.Height + 0.5f, "the wrapped text fits the toast");
    }

    /// <summary>
    /// No dots run while the player is to move. Playing e4 hands the move to the engine, which must
    /// start the coroutine and leave the caption ending in a dot.
    /// </summary>
    [Fact]
    public void TheSinglePlayerCaptionIsTheLevelAndTheDotsRunWhileTheEngineIsToMove()
    {
        StartScene();
        InfoPanel info = World.FindFirst<InfoPanel>()!;
        Assert.Equal("Beginner", info.level!.Value);
        Assert.StartsWith("1.", info.turn!.Value, StringComparison.Ordinal);
        Assert.Null(info.DotCoroutine);

        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Assert.NotNull(info.DotCoroutine);
        Assert.EndsWith(".", info.turn.Value, StringComparison.Ordinal);
    }

    /// <summary>Tall and wide, the info plate holds both captions on one line each, the longest turn text too.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void TheInfoPlateFitsItsCaptionsOnOneLineEach(bool portrait, bool single)
    {
        // The window takes the shape of the orientation, so each panel is measured at its own
        // proportions.
        StartScene(single: single, portrait: portrait, width: portrait ? 540 : 1280, height: portrait ? 960 : 720);
        InfoPanel info = World.FindAll<InfoPanel>().Single(p => p.Owner.ActiveInHierarchy);
        Host.Step();
        // The caption's value carries a line break, yet it has to be drawn on a single line.
        Assert.Contains('\n', info.turn!.Value);
        LayoutAssert.Fits(info.turn, lines: 1);
        LayoutAssert.Fits(info.level!, lines: 1);
        // A floor on the drawn size, so that the caption cannot pass the fit by shrinking until it
        // is unreadable.
        Assert.True(info.turn.DrawnFontSize >= 30f, "the turn is drawn at " + info.turn.DrawnFontSize);

        // A long case: a three-digit move number, the black side's wording and all three dots,
        // next to the level name Virtuoso.
        info.turn.Value = "188." + LanguageService.Instance.GetStringByKey("black's\nmove", "") + "...";
        info.level!.Value = LanguageService.Instance.GetStringByKey("Virtuoso", "Virtuoso");
        Host.Step();
        foreach (Text text in new[] { info.level, info.turn })
        {
            LayoutAssert.Fits(text, lines: 1);
            LayoutAssert.Inside(text.Owner, info.Owner);
        }

        LayoutAssert.Apart(info.level.Owner, info.turn.Owner);
    }

    /// <summary>Tall and wide, the locked-level tip leaves the setup's level captions and side buttons in sight.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLockedLevelTipKeepsClearOfTheLevelCaptions(bool portrait)
    {
        // Without starting play, the setup dialog stays open, and it is the dialog this test
        // measures against.
        StartScene(portrait: portrait, width: portrait ? 540 : 1280, height: portrait ? 960 : 720, play: false);
        Store.SetInt("LockTestUser", 1);
        OpeningDialog setup = World.FindFirst<OpeningDialog>()!;
        Host.StepSeconds(0.4f);
        // Raises the locked-level tip through the dialog's own handler, so the toast is placed for
        // this popup.
        setup.OnMaskClick();
        Host.Step();
        SceneObject toast = World.FindFirst<GameTip>()!.Owner;
        Assert.True(toast.ActiveInHierarchy);
        Vector3[] strip = RectTransform.Of(setup.sr!.Owner).GetWorldCorners();
        foreach (LevelItem tile in setup.levels.OfType<LevelItem>())
        {
            SceneObject caption = tile.Owner.Find("display/Caption")!;
            Vector3[] c = RectTransform.Of(caption).GetWorldCorners();
            // Corner 0 is the lower left and corner 2 the upper right, so this keeps the captions
            // that overlap the strip sideways. Tiles scrolled out of the strip are not seen and
            // may lie behind the toast.
            if (c[2].X > strip[0].X && c[0].X < strip[2].X)
            {
                LayoutAssert.Apart(toast, caption, gap: 4f);
            }
        }

        LayoutAssert.Apart(toast, setup.white!.Owner, gap: 4f);
        LayoutAssert.Apart(toast, setup.colored!.Owner, gap: 4f);
    }

    /// <summary>
    /// Tall and wide, a tip raised over the setup, the settings (scrolled to their level strip,
    /// where the locked tile raises it), the wheel or the theme picker stands on the window and
    /// covers none of the popup's controls as they are seen (cut to their scroll views), nor its
    /// texts (a title): beside the wide setup and settings, which run the window's height, it
    /// stands narrower, and under the tall settings smaller.
    /// </summary>
    [Theory]
    [InlineData(true, DialogType.Opening, true)]
    [InlineData(false, DialogType.Opening, true)]
    [InlineData(true, DialogType.Setting, true)]
    [InlineData(false, DialogType.Setting, true)]
    [InlineData(true, DialogType.Wheel, true)]
    [InlineData(false, DialogType.Wheel, true)]
    [InlineData(true, DialogType.Theme, true)]
    [InlineData(false, DialogType.Theme, true)]
    [InlineData(true, DialogType.Theme, true, 600, 1000)]
    [InlineData(false, DialogType.Theme, true, 1000, 600)]
    public void ATipOverAPopupCoversNoneOfItsControls(bool portrait, DialogType popup, bool textsClear, int width = 0, int height = 0)
    {
        Store.SetInt("LockTestUser", 1);
        // A width of zero, the default, stands for the usual window of the orientation; the last
        // two rows give their own, squarer sizes.
        if (width == 0)
        {
            (width, height) = portrait ? (540, 960) : (1280, 720);
        }

        // The setup is already open when play has not begun; the other popups are shown over a
        // game in progress.
        StartScene(portrait: portrait, width: width, height: height, play: popup != DialogType.Opening);
        DialogManager manager = DialogManager.Instance!;
        if (popup != DialogType.Opening)
        {
            manager.Show(popup);
        }

        Host.StepSeconds(0.4f);
        Dialog top = manager.CurrentDialog!;
        // Each popup raises the tip by its own route where it has one, so the toast is placed as
        // it would be in use; the wheel falls to the default and gets the event directly.
        switch (top)
        {
            case OpeningDialog setup:
                setup.OnMaskClick();
                break;
            case SettingDialog settings:
                // Zero is the bottom of the scroll range. The step lets the content move before
                // the level strip is checked; were it still clipped away, the test would not cover
                // the tip over that strip.
                settings.content!.Owner.Parent!.GetComponent<ScrollView>()!.VerticalNormalizedPosition = 0f;
                Host.Step();
                Assert.True(Visible(settings.levels[1]!.Owner).Height > 0f, "the level strip is in view");
                settings.OnMaskClick();
                break;
            case ThemeDialog picker:
                // A locked tile with no video ready; upright, the list of tiles runs the window's height.
                picker.OnThemeBtnClick(ThemeDialog.ThemeInSlot(6));
                break;
            default:
                ShareEvent.GameTip(LanguageService.Instance.GetStringByKey("No ads available", "Not Found"));
                break;
        }

        Host.Step(2);
        SceneObject toast = World.FindFirst<GameTip>()!.Owner;
        // A single tip means the toast measured below belongs to this popup and was not replaced
        // by another message.
        Assert.Single(Tips);
        LayoutAssert.Inside(toast, Scene.rect!.Owner);
        int controls = 0;
        (float l, float b, float r, float t) = LayoutAssert.Bounds(toast);
        // Two rectangles are apart when one ends before the other begins on either axis, and
        // shared edges count as apart: a toast ending at 400 may stand beside a control starting
        // at 400. Controls clipped to nothing are skipped.
        foreach (Selectable control in top.Owner.GetComponentsInChildren<Selectable>())
        {
            UiRect seen = Visible(control.Owner);
            if (seen.Width > 0f && seen.Height > 0f)
            {
                controls++;
                Assert.True(r <= seen.X || seen.XMax <= l || t <= seen.Y || seen.YMax <= b, $"the tip covers {control.Owner.Name}");
            }
        }

        // Empty captions are skipped too, since their rectangles take up room without showing
        // anything.
        foreach (Text text in top.Owner.GetComponentsInChildren<Text>())
        {
            UiRect seen = Visible(text.Owner);
            if (textsClear && text.Value.Length > 0 && seen.Width > 0f && seen.Height > 0f)
            {
                Assert.True(r <= seen.X || seen.XMax <= l || t <= seen.Y || seen.YMax <= b, $"the tip ({l:0}..{r:0}, {b:0}..{t:0}) covers the text {text.Owner.Name} ({seen})");
            }
        }

        // Guards against an empty pass: if clipping hid the controls, the loop above would have
        // compared nothing.
        Assert.True(controls >= 2, "the popup's controls are in view");

        // It stands on each of the popup's panels or off it, not across its edge.
        int panels = 0;
        foreach (Image face in top.Owner.GetComponentsInChildren<Image>())
        {
            UiRect seen = Visible(face.Owner);
            // A panel here is a visible image that takes pointer hits and is not part of a
            // control. The toast must lie wholly within it or wholly outside it; with a panel
            // spanning 100 to 500, a toast from 450 to 700 at the same height would fail.
            if (face.RaycastTarget && face.Color.A > 0f && face.Owner.GetComponentInParent<Selectable>() == null && seen.Width > 0f && seen.Height > 0f)
            {
                panels++;
                bool on = l >= seen.X && r <= seen.XMax && b >= seen.Y && t <= seen.YMax;
                bool off = r <= seen.X || seen.XMax <= l || t <= seen.Y || seen.YMax <= b;
                Assert.True(on || off, $"the tip ({l:0}..{r:0}, {b:0}..{t:0}) lies across the edge of the panel {face.Owner.Name} ({seen})");
            }
        }

        // The wheel stands on the window itself; the others on a plate.
        Assert.True(popup == DialogType.Wheel || panels >= 1, "the popup's panel is in view");
    }

    /// <summary>The window rectangle of an object cut to every clipping view above it.</summary>
    private static UiRect Visible(SceneObject obj)
    {
        // Turns the four edges into a position with a size, keeping the bottom edge as Y, so XMax
        // and YMax are the right and top edges.
        static UiRect Of(SceneObject o)
        {
            (float l, float b, float r, float t) = LayoutAssert.Bounds(o);
            return new UiRect(l, b, r - l, t - b);
        }

        UiRect seen = Of(obj);
        // The walk starts at the parent, so a mask on the object itself does not count, and nested
        // masks each cut further. An object from 0 to 100 under a mask from 60 to 200 keeps 60 to
        // 100.
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ClipMask>() != null)
            {
                seen = seen.Intersect(Of(o));
            }
        }

        return seen;
    }

    /// <summary>The developer's "pieces N" redraws the pieces of the 3D board on screen with set N.</summary>
    [Fact]
    public void ThePiecesCommandRedrawsTheBoardOnScreen()
    {
        Settings.Set(Settings.DeveloperKey, "true");
        // The chosen set is static, so it is saved here and put back in the finally block,
        // together with the developer setting.
        int set = Strategy.ChessPiecesUserMode;
        try
        {
            Strategy.ChessPiecesUserMode = 0;
            StartScene(portrait: false);
            // Redraws with set 0 first, so that the sprite remembered below belongs to a known set
            // and the change to set 2 can be seen.
            ShareEvent.ThemeChange();
            Chess3D king = (Chess3D)Board.chesses[4, 0]!;
            Sprite? before = king.sr!.Sprite;
            TestMode mode = BuilderRegistry.Instantiate(TestModeTemplate.Path).GetComponent<TestMode>()!;
            Host.Step();
            mode.homeInput!.Value = "pieces 2";
            mode.OnHomeTestBtnClick();
            Host.Step();
            Assert.Equal(2, Strategy.ChessPiecesUserMode);
            Assert.NotSame(before, king.sr.Sprite);
            // Comparing with the asset manager's white king shows that the new sprite is the right
            // one, not merely a different one.
            Assert.Same(AssetManager.Instance.GetChess(ChessType.King, false), king.sr.Sprite);
        }
        finally
        {
            Settings.Set(Settings.DeveloperKey, null);
            Strategy.ChessPiecesUserMode = set;
        }
    }

    /// <summary>
    /// After e4 it is Black's turn, still in move 1, so a caption that mentions white would be out
    /// of date. No engine is thinking, so no dots may start.
    /// </summary>
    [Fact]
    public void ATwoPlayerGameShowsTwoPlayersAndNoDots()
    {
        StartScene(single: false);
        InfoPanel info = World.FindFirst<InfoPanel>()!;
        Assert.Equal("Two Players", info.level!.Value);
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Assert.Null(info.DotCoroutine);
        Assert.StartsWith("1.", info.turn!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("white", info.turn.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSideButtonSwapsSidesInPlace_ButNotWhileTheEngineThinksOrTheSideToMoveIsInCheck()
    {
        StartScene();
        ShareClass.AIThinking = true;
        Scene.OnSideBtnClick();
        Assert.False(GameManager.invert);
        ShareClass.AIThinking = false;

        // With the engine idle the swap goes through: the board is inverted, the move passes to
        // Black, and no en passant square may be left, since the right belonged to the previous
        // turn.
        Scene.OnSideBtnClick();
        Assert.True(GameManager.invert);
        Assert.True(GameManager.fen!.black);
        Assert.Equal(-1, GameManager.fen.passant);
        Assert.Equal(ShareClass.GetChessAnchoredPosition(4, 7), ((GridAt<Grid2D>("e8")).rt!.AnchoredPosition));

        // White to move and in check: the swap would hand the move to the side that can take the king.
        GameManager.invert = false;
        // The rook on a1 attacks the king on e1 along the empty first rank, so the click must
        // change neither the view nor the side to move.
        Setup("4k3/8/8/8/8/8/8/r3K3 w - - 0 1");
        Scene.OnSideBtnClick();
        Assert.False(GameManager.invert);
        Assert.False(GameManager.fen!.black);
    }

    /// <summary>
    /// Both settings dialogs are registered as stubs with different names, so the name of the
    /// object found tells which path the button chose.
    /// </summary>
    [Fact]
    public void TheMenuButtonOpensTheSettingsWithoutTheStatisticsCohort()
    {
        StartScene();
        BuilderRegistry.Register("Prefabs/Dialog/SettingDialog", () => DialogStub("SettingDialog"));
        BuilderRegistry.Register("Prefabs/Dialog/SettingStatDialog", () => DialogStub("SettingStatDialog"));
        Scene.OnMenuBtnClick();
        Assert.True(World.FindByName("SettingDialog")?.ActiveSelf);
    }

    /// <summary>
    /// Holds just a rectangle and a plain dialog component, enough to be shown without building the
    /// real settings content.
    /// </summary>
    private static SceneObject DialogStub(string name)
    {
        SceneObject obj = new(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Dialog>();
        return obj;
    }
}
