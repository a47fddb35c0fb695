using System.Numerics;
using Platform;

namespace Chess.Tests.Views;

/// <summary>The promotion chooser's hand-off and the side-swap offer's conditions and effects.</summary>
public sealed class PopupTests : ViewsTest
{
    private const string PromotionFen = "4k3/1P6/8/8/8/8/8/4K3 w - - 0 1";

    private PromoteDialog OpenChooser()
    {
        Setup(PromotionFen);
        Gm.ChessPick(P("b7"));
        Gm.TwicePick(P("b8"));
        Host.Step();
        return World.FindFirst<PromoteDialog>()!;
    }

    [Fact]
    public void ChoosingTheKnightMakesOnePromotionWhoseMoveEventsRunBeforeTheChooserHides()
    {
        StartScene();
        PromoteDialog chooser = OpenChooser();
        Assert.True(chooser.Owner.ActiveSelf);
        Assert.Equal(P("b7"), PromoteDialog.from);
        Assert.Equal(P("b8"), PromoteDialog.to);
        Assert.Null(Gm.pickChess);

        List<string> order = [];
        // Subscribed behind the game's own handler: it marks the end of the one promote-over raise.
        ShareEvent.OnPromoteOver += () => order.Add("promote");
        ShareEvent.OnAfterChessMove += () => order.Add("after move");
        ShareEvent.OnDialogHide += _ => order.Add("hide");
        chooser.OnChessBtnClick(5);
        Assert.Equal(ChessType.Knight, PromoteDialog.type);
        Assert.Equal(["after move", "promote", "hide"], order);
        Assert.Equal('N', GameManager.fen!.layout[57]);

        // The sprite changes when the pawn has landed.
        Chess2D piece = (Chess2D)Board.chesses[1, 7]!;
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
        Vector2 Centre(string button) => RectTransform.Of(chooser.Owner.Find(button)!).ScreenCenter;
        Host.StepSeconds(0.35f);

        // Queen, then within the fade a press on the knight, a tap outside and a back key.
        Host.Script.Click(Centre("QueenBtn")).Click(Centre("KnightBtn")).Click(new Vector2(2f, 2f));
        Host.Step(6);
        Assert.True(chooser.IsHiding);
        chooser.OnChessBtnClick(5);
        chooser.Hide();
        Host.StepSeconds(0.4f);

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
        Setup(Behind);
        Assert.True(SwapSideDialog.OfferDue());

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
        Assert.Null(World.FindFirst<SwapSideDialog>());
        Host.StepSeconds(0.2f);
        SwapSideDialog offer = World.FindFirst<SwapSideDialog>()!;
        Assert.True(offer.Owner.ActiveSelf);
        Assert.True(GameManager.dontAsk);
        Assert.True(GameData.SwapSideDontAsk);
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
        offer.dontAsk!.IsOn = true;
        offer.OnYesBtnClick();
        Host.Step(3);
        Assert.True(GameManager.invert);
        Assert.False(GameManager.fen!.black);
        Assert.True(GameData.SwapSideDontAskForever);
        Assert.True(ShareClass.AIThinking);
        Assert.Equal(ShareClass.GetChessAnchoredPosition(4, 0), GridAt<Grid2D>("e1").rt!.AnchoredPosition);
        Assert.True(StepUntil(() => GameManager.fen!.black));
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
        ShareEvent.RewardFinish();
        Assert.False(GameManager.invert);

        // That video paid for a hint: the buttons wait for the engine.
        Assert.True(StepUntil(() => !ShareClass.AIThinking));
        offer.OnNoBtnClick();
        Host.StepSeconds(0.4f);
        Assert.False(offer.Owner.ActiveSelf);
        Assert.False(GameData.SwapSideDontAskForever);
        AdManager.rewardType = RewardType.SwapSide;
        ShareEvent.RewardFinish();
        Assert.False(GameManager.invert);
    }
}
