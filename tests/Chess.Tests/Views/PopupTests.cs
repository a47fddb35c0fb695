/*
 * Drives the play scene's popups from opening to closing: the promotion chooser, the side-swap
 * offer and the test popup. The chooser is reached as a player would reach it, by picking a pawn
 * and then its target, while the offer is mostly shown through DialogManager or its own Open.
 * Results are read from the position in GameManager.fen, from static fields of the dialogs and
 * from handlers added to ShareEvent. Dialogs open and fade over simulated time, so the host must
 * be stepped between an action and the check of its effect.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Screens;
using Chess.Templates;
using Platform.Assets;
using Platform.Logging;
using Platform.Runtime;
using Platform.Typesetting;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>The promotion chooser's hand-off and the side-swap offer's conditions and effects.</summary>
public sealed class PopupTests : ViewsTest
{
    /// <summary>
    /// A white pawn on b7 with b8 empty: a single step promotes it, and nothing else on the board
    /// interferes.
    /// </summary>
    private const string PromotionFen = "4k3/1P6/8/8/8/8/8/4K3 w - - 0 1";

    /// <summary>
    /// Needs a started scene. It picks the pawn, then its target, and steps one frame so that the
    /// chooser is present. No move is made yet: the pawn waits on b7 for the choice.
    /// </summary>
    private PromoteDialog OpenChooser()
    {
        Setup(PromotionFen);
        Gm.ChessPick(P("b7"));
        Gm.TwicePick(P("b8"));
        Host.Step();
        return World.FindFirst<PromoteDialog>()!;
    }

    [Fact]
    public void TheDevelopersTestPopupOpensInTheGameScene()
    {
        // Known only through the game's own registration, whatever ran earlier in this process.
        var builders = (Dictionary<string, Func<SceneObject>>)typeof(BuilderRegistry)
            .GetField("builders", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        // The registry is static and shared by the process, so an entry left by an earlier test
        // could hide a missing registration. It is removed before StartScene, which has to bring
        // it back.
        builders.Remove(TestDialogTemplate.PopupTemplatePath);
        using var errors = HeardLines.OfThisTest((level, _) => level >= LogLevel.Error);
        StartScene();
        DialogManager.Instance!.Show(DialogType.Test);
        Host.StepSeconds(0.4f);
        Assert.True(World.FindFirst<TestDialog>()?.Owner.ActiveSelf);
        Assert.Empty(errors);
    }

    [Fact]
    public void ChoosingTheKnightMakesOnePromotionWhoseMoveEventsRunBeforeTheChooserHides()
    {
        StartScene();
        PromoteDialog chooser = OpenChooser();
        Assert.True(chooser.Owner.ActiveSelf);
        Assert.Equal(P("b7"), PromoteDialog.from);
        Assert.Equal(P("b8"), PromoteDialog.to);
        // The pawn is no longer selected while the chooser is open; the move is held in the
        // dialog's from and to.
        Assert.Null(Gm.pickChess);

        List<string> order = [];
        // Subscribed behind the game's own handler: it marks the end of the one promote-over raise.
        ShareEvent.OnPromoteOver += () => order.Add("promote");
        ShareEvent.OnAfterChessMove += () => order.Add("after move");
        ShareEvent.OnDialogHide += _ => order.Add("hide");
        chooser.OnChessBtnClick(5);
        Assert.Equal(ChessType.Knight, PromoteDialog.type);
        Assert.Equal(["after move", "promote", "hide"], order);
        // The layout is indexed as rank times 8 plus file, both from zero: b8 is 7 * 8 + 1 = 57.
        Assert.Equal('N', GameManager.fen!.layout[57]);

        // The sprite changes when the pawn has landed.
        Chess2D piece = (Chess2D)Board.chesses[1, 7]!;
        // The type changes with the choice itself, while the picture follows after the animation,
        // hence the wait before the sprite is compared.
        Assert.Equal(ChessType.Knight, piece.type);
        Host.StepSeconds(0.4f);
        Assert.Same(AssetManager.Instance.GetChess(ChessType.Knight, false), piece.img!.Sprite);
    }

    [Fact]
    public void DismissingTheChooserLeavesThePawnAndMakesNoMove()
    {
        StartScene();
        PromoteDialog chooser = OpenChooser();
        int moves = 0;
        ShareEvent.OnChessMove += () => moves++;
        chooser.OnESCBtnClick();
        Host.StepSeconds(0.4f);
        Assert.False(chooser.Owner.ActiveSelf);
        Assert.Equal(0, moves);
        // Index 49 is b7 (6 * 8 + 1): the pawn has not left its square, and the next check shows
        // that it is still White's turn.
        Assert.Equal('P', GameManager.fen!.layout[49]);
        Assert.False(GameManager.fen.black);
    }

    [Fact]
    public void AChooserThatIsHidingIgnoresASecondPressAndATapOutside()
    {
        StartScene();
        PromoteDialog chooser = OpenChooser();
        int promotions = 0;
        int hides = 0;
        ShareEvent.OnPromoteOver += () => promotions++;
        ShareEvent.OnDialogHide += _ => hides++;
        // The button is looked up at each call through the chooser variable, so after the variable
        // is assigned again below, the clicks go to the newly opened chooser.
        Vector2 Centre(string button) => RectTransform.Of(chooser.Owner.Find(button)!).ScreenCenter;
        Host.StepSeconds(0.35f);

        // Queen, then within the fade a press on the knight, a tap outside and a back key.
        Host.Script.Click(Centre("QueenBtn")).Click(Centre("KnightBtn")).Click(new Vector2(2f, 2f));
        Host.Step(6);
        // Confirms that the fade is still running; without it the direct calls below would not be
        // testing a dialog that is hiding.
        Assert.True(chooser.IsHiding);
        chooser.OnChessBtnClick(5);
        chooser.Hide();
        Host.StepSeconds(0.4f);

        // One promotion and one hide in total, with the queen kept: the first press wins and the
        // later ones neither change the type nor raise the events again.
        Assert.Equal(1, promotions);
        Assert.Equal(1, hides);
        Assert.Equal(ChessType.Queen, PromoteDialog.type);
        Assert.Equal('Q', GameManager.fen!.layout[57]);
        Assert.False(chooser.Owner.ActiveSelf);

        // Shown again, it takes presses again.
        Setup("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1");
        chooser = OpenChooser();
        Assert.False(chooser.IsHiding);
        Host.StepSeconds(0.35f);
        Host.Script.Click(Centre("RookBtn"));
        Host.Step(3);
        // The counters run on from the first round, so two means exactly one more promotion.
        Assert.Equal(2, promotions);
        Assert.Equal(ChessType.Rook, PromoteDialog.type);
    }

    [Fact]
    public void TheChooserShowsTheSideToMovesPieces()
    {
        StartScene();
        PromoteDialog chooser = OpenChooser();
        Assert.Same(AssetManager.Instance.GetChess(ChessType.Queen, false), chooser.queen!.Sprite);
        Assert.Equal(1.5f, chooser.knightRt!.Scale.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachPieceIsItsNativeSizeTimesTheLayoutsScaleAndSitsInsideItsTileNearItsMiddle(bool portrait)
    {
        StartScene(portrait: portrait);
        PromoteDialog chooser = OpenChooser();
        Host.StepSeconds(0.35f);
        foreach (Image img in new[] { chooser.queen!, chooser.rook!, chooser.bishop!, chooser.knight! })
        {
            RectTransform piece = RectTransform.Of(img.Owner);
            // The rectangle keeps the sprite's pixel size and the enlargement is left to the
            // scale, so a sprite of another size is not stretched.
            Assert.Equal(new Vector2(img.Sprite!.Width, img.Sprite.Height), piece.Size);
            Assert.InRange(piece.Scale.X, 1.4f, 1.5f);

            // Corner 0 is the lower left and corner 2 the upper right, so these two are enough to
            // compare the rectangles.
            Vector3[] p = piece.GetWorldCorners();
            Vector3[] t = RectTransform.Of(img.Owner.Parent!).GetWorldCorners();
            Assert.True(p[0].X >= t[0].X && p[2].X <= t[2].X && p[0].Y >= t[0].Y && p[2].Y <= t[2].Y, img.Owner.Parent!.Name + " hangs over its tile");
            // Only the height is compared: the middles may differ by less than 5% of the tile's
            // height.
            float offCentre = Math.Abs(((p[0].Y + p[2].Y) / 2f) - ((t[0].Y + t[2].Y) / 2f));
            Assert.True(offCentre < (t[2].Y - t[0].Y) * 0.05f, img.Owner.Parent!.Name + " sits off its tile's middle by " + offCentre);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 1234567)]
    [InlineData(false, 99999)]
    public void TheSwapCaptionAndTheCountsFitTheirBoxes(bool portrait, int count)
    {
        StartScene(portrait: portrait);
        // Both counts are set before the offer opens. The long numbers, seven digits in portrait
        // and five in landscape, are there to strain the width of the badges.
        GameData.Hint = count;
        GameData.Undo = count;
        DialogManager.Instance!.Show(DialogType.SwapSide);
        Host.StepSeconds(0.35f);
        SwapSideDialog offer = World.FindFirst<SwapSideDialog>()!;
        Text caption = offer.Owner.Find("YesBtn/Label")!.GetComponent<Text>()!;
        Text[] texts = [caption, .. World.FindAll<PropButton>().Select(p => p.countText!)];
        foreach (Text text in texts)
        {
            TextLayout layout = text.CurrentLayout;
            Assert.Single(layout.Lines);
            Assert.True(layout.Width <= text.Rect.Width + 0.5f && layout.Height <= text.Rect.Height + 0.5f, text.Value + " overflows its box");
        }

        // The caption is of a readable size and keeps clear of the button's edges.
        Assert.True(caption.DrawnFontSize >= 40f);
        RectTransform label = RectTransform.Of(caption.Owner);
        Vector2 button = RectTransform.Of(caption.Owner.Parent!).Size;
        // The label's distance from the middle plus half its size must stay 10 units short of half
        // the button. In a button 100 high, a label 60 high may be off by 10 at most: 10 + 30 =
        // 40.
        Assert.True(Math.Abs(label.AnchoredPosition.Y) + (label.Height / 2f) <= (button.Y / 2f) - 10f);
        Assert.True(Math.Abs(label.AnchoredPosition.X) + (label.Width / 2f) <= (button.X / 2f) - 10f);
    }

    /// <summary>
    /// Kings count as pieces. Four against nine is due, since twice four is not more than nine;
    /// four against seven is not. The last two rows mirror the first two for a human playing Black.
    /// </summary>
    [Theory]
    [InlineData("4k3/pppppppp/8/8/8/8/PPP5/K7", false, true)]
    [InlineData("4k3/pppppp2/8/8/8/8/PPP5/K7", false, false)]
    [InlineData("K7/PPPPPPPP/8/8/8/8/ppp5/k7", true, true)]
    [InlineData("K7/PPPPPP2/8/8/8/8/ppp5/k7", true, false)]
    public void TheOfferIsDueWhenTheHumanHoldsAtMostHalfTheOthersPieces(string placement, bool humanBlack, bool due)
    {
        Assert.Equal(due, BoardViewRules.FarBehind(Fen.Parse(placement + " w - - 0 1")!.layout, humanBlack));
    }

    /// <summary>White, four pieces against eight, in check on the move.</summary>
    private const string Behind = "4k3/pppppp2/8/8/7q/8/PPP5/4K3 w - - 0 1";

    [Fact]
    public void TheOfferOpensAfterTheMoveThatLeavesTheHumanInCheckAndFarBehind()
    {
        StartScene();
        Ads.RewardReady = true;
        // The queen on h4 checks the king on e1 along the diagonal, and four against eight is
        // exactly half, so the offer is due at its limit.
        Setup(Behind);
        Assert.True(SwapSideDialog.OfferDue());

        // From here one condition at a time is broken and then restored, so every refusal is due
        // to that condition alone.
        GameManager.dontAsk = true;
        Assert.False(SwapSideDialog.OfferDue());
        GameManager.dontAsk = false;
        Ads.RewardReady = false;
        Assert.False(SwapSideDialog.OfferDue());
        Ads.RewardReady = true;
        GameData.SwapSideDontAskForever = true;
        Assert.False(SwapSideDialog.OfferDue());
        GameData.SwapSideDontAskForever = false;
        ShareClass.mode = Mode.DoubleNew;
        Assert.False(SwapSideDialog.OfferDue());
        ShareClass.mode = Mode.SingleNew;

        SwapSideDialog.Open();
        Host.StepSeconds(0.2f);
        // Open does not show the dialog at once: it is absent after 0.2 seconds and present after
        // 0.4.
        Assert.Null(World.FindFirst<SwapSideDialog>());
        Host.StepSeconds(0.2f);
        SwapSideDialog offer = World.FindFirst<SwapSideDialog>()!;
        Assert.True(offer.Owner.ActiveSelf);
        Assert.True(GameManager.dontAsk);
        Assert.True(GameData.SwapSideDontAsk);
        // Opening the offer has set the don't-ask flag, so the same position does not call for it
        // a second time.
        Assert.False(SwapSideDialog.OfferDue());
    }

    [Fact]
    public void ASwapWithTheToggleOnSwapsSidesStoresTheForeverFlagAndTheEngineMovesForTheSideInCheck()
    {
        StartScene();
        Ads.RewardReady = true;
        Setup(Behind);
        DialogManager.Instance!.Show(DialogType.SwapSide);
        Host.Step();
        SwapSideDialog offer = World.FindFirst<SwapSideDialog>()!;
        // The toggle has to be set before the yes button is pressed, as the forever flag is
        // checked after the swap.
        offer.dontAsk!.IsOn = true;
        offer.OnYesBtnClick();
        Host.Step(3);
        Assert.True(GameManager.invert);
        // The swap changes who plays which side, not whose turn it is: White is still to move and
        // in check, and the engine now has to answer for it.
        Assert.False(GameManager.fen!.black);
        Assert.True(GameData.SwapSideDontAskForever);
        Assert.True(ShareClass.AIThinking);
        // The expected place is asked for after the swap, so the square must already stand where
        // the board's current orientation puts it.
        Assert.Equal(ShareClass.GetChessAnchoredPosition(4, 0), GridAt<Grid2D>("e1").rt!.AnchoredPosition);
        Assert.True(Host.StepUntil(() => GameManager.fen!.black));
    }

    [Fact]
    public void RefusingCloses_AndASecondVideoPurposeIsIgnored()
    {
        StartScene();
        Ads.RewardReady = true;
        Setup(Behind);
        DialogManager.Instance!.Show(DialogType.SwapSide);
        Host.Step();
        SwapSideDialog offer = World.FindFirst<SwapSideDialog>()!;
        AdManager.rewardType = RewardType.Hint;
        // The event is raised by hand with the purpose set to a hint; the open offer must look at
        // the purpose and not take each finished video as its own.
        ShareEvent.RewardFinish();
        Assert.False(GameManager.invert);

        // That video paid for a hint: the buttons wait for the engine.
        Assert.True(Host.StepUntil(() => !ShareClass.AIThinking));
        offer.OnNoBtnClick();
        Host.StepSeconds(0.4f);
        Assert.False(offer.Owner.ActiveSelf);
        Assert.False(GameData.SwapSideDontAskForever);
        // Now the purpose is right but the offer has been refused and closed, so it must not react
        // either.
        AdManager.rewardType = RewardType.SwapSide;
        ShareEvent.RewardFinish();
        Assert.False(GameManager.invert);
    }
}
