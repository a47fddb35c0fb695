/*
 * Presses the hint and undo buttons in a running scene and checks what each press costs. A press
 * is either refused with a tip, ignored in silence, paid from the stored units, or paid by a
 * reward video when none are stored. Stored units are set through GameData before the press, and
 * video supply through Ads.RewardReady. The engine answers over later frames, so tests that need
 * its reply step the host until the shared flags show that it is done.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>The hint and undo buttons: spending a stored unit, the video path and the refusals.</summary>
public sealed class PropButtonTests : ViewsTest
{
    /// <summary>
    /// Throws unless exactly one button of that kind is found, so a missing or doubled button fails
    /// the test at once.
    /// </summary>
    private PropButton Button(bool hint) => World.FindAll<PropButton>().Single(b => b.hint == hint);

    [Fact]
    public void TheLastHintIsSpentTheMaskShowsUntilTheEngineAnswersThenASecondPressIsRefused()
    {
        StartScene();
        GameData.Hint = 1;
        PropButton hint = Button(true);
        hint.OnBtnClick();
        // The unit is taken at the press, before the engine has answered. With none left the count
        // badge gives way to the video mark.
        Assert.Equal(0, GameData.Hint);
        Assert.False(hint.count!.ActiveSelf);
        Assert.True(hint.ad!.Owner.ActiveSelf);
        Assert.True(hint.mask!.ActiveSelf);

        Assert.True(Host.StepUntil(() => PropButton.hinting));
        Assert.False(hint.mask.ActiveSelf);
        // The hint is shown by selecting the piece to move, which is why picking another piece
        // ends it.
        Assert.NotNull(Gm.pickChess);

        hint.OnBtnClick();
        Assert.Equal("The hint has been displayed.", Tips[^1]);

        // A new selection ends the hint on show.
        Gm.ChessPick(P("e2"));
        Assert.False(PropButton.hinting);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void AHintTheEngineRefusesHidesTheMaskAndGivesTheHintBack(int stored)
    {
        StartScene();
        GameData.Hint = stored;
        Ads.RewardReady = true;

        // Past every check, as a damaged game in memory would be: black to move, no black king.
        GameManager.fen = Fen.Parse("8/8/8/8/8/8/8/4K3 b - - 0 1");
        Gm.gp!.RefreshViewByFen();
        PropButton hint = Button(true);
        hint.OnBtnClick();
        Host.Step(3);

        // With 3 stored, one is spent and returned, giving 3. With 0, the video pays for a hint
        // that cannot be given, so that one is kept in store, giving 1.
        Assert.Equal(Math.Max(stored, 1), GameData.Hint);
        Assert.False(hint.mask!.ActiveSelf);
        Assert.False(ShareClass.AIThinking);
        Assert.Contains(AI.RefusedKey, Tips);
    }

    [Fact]
    public void WithNoHintsAndNoVideoTheHintButtonSaysSo()
    {
        StartScene();
        GameData.Hint = 0;
        Button(true).OnBtnClick();
        Assert.Equal("No ads available", Tips[^1]);
        Assert.Equal(0, Ads.RewardsShown);
        Assert.False(ShareClass.AIThinking);
    }

    [Fact]
    public void WithNoHintsAVideoPaysForTheHint()
    {
        StartScene();
        GameData.Hint = 0;
        Ads.RewardReady = true;
        Button(true).OnBtnClick();
        Assert.Equal(1, Ads.RewardsShown);
        Assert.Equal(RewardType.Hint, AdManager.rewardType);
    }

    [Fact]
    public void AtTheStartNothingIsTakenBack_AndNoUnitOrVideoIsSpent()
    {
        StartScene();
        GameData.Undo = 3;
        PropButton undo = Button(false);
        // The check for something to undo comes before payment, so neither a stored unit nor,
        // further down, a ready video is used.
        undo.OnBtnClick();
        Assert.Equal("No need to undo.", Tips[^1]);
        Assert.Equal(3, GameData.Undo);

        GameData.Undo = 0;
        Ads.RewardReady = true;
        undo.OnBtnClick();
        Assert.Equal("No need to undo.", Tips[^1]);
        Assert.Equal(0, Ads.RewardsShown);

        // Under the test setting the video is offered all the same.
        Store.SetInt("RewardTestUser", 1);
        undo.OnBtnClick();
        Assert.Equal(1, Ads.RewardsShown);
    }

    [Fact]
    public void AStoredUndoTakesBackTheMoveAndTheEnginesReply()
    {
        StartScene();
        GameData.Undo = 2;
        string start = GameManager.fen!.ToString();
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        // Waits until the engine is idle, input is unlocked and the human is to move again: with
        // invert false that means White, so the reply has been played.
        Assert.True(Host.StepUntil(() => !ShareClass.AIThinking && !ShareClass.closeIO && GameManager.fen!.black == GameManager.invert));
        Button(false).OnBtnClick();
        Assert.Equal(1, GameData.Undo);
        Assert.Equal(start, GameManager.fen!.ToString());
        // Index 12 is e2 (1 * 8 + 4): one unit took back both half-moves.
        Assert.Equal('P', GameManager.fen.layout[12]);
        Assert.True(Button(false).count!.ActiveSelf);
        Assert.Equal("1", Button(false).countText!.Value);
    }

    [Fact]
    public void PressesDuringALockOrAfterTheEndAreSilent()
    {
        StartScene();
        GameData.Hint = 2;
        GameData.Undo = 2;
        foreach (Action lockIt in new Action[] { () => ShareClass.closeIO = true, () => ShareClass.gameOver = true, () => ShareClass.AIThinking = true })
        {
            // The flags are cleared on each pass so that the lock under test is the only one set;
            // otherwise an earlier one could cause the silence.
            ShareClass.closeIO = ShareClass.gameOver = ShareClass.AIThinking = false;
            lockIt();
            Button(true).OnBtnClick();
            Button(false).OnBtnClick();
        }

        Assert.Equal(2, GameData.Hint);
        Assert.Equal(2, GameData.Undo);
        Assert.Empty(Tips);
    }

    [Fact]
    public void TwoUnitsPaidAtOnceShowTheBadgeBeforeItBounces()
    {
        StartScene();
        GameData.Hint = 0;
        PropButton hint = Button(true);
        Assert.False(hint.count!.ActiveSelf);
        GameData.Hint = 2;
        // Raised by hand after the count is stored, since the badge reads the new total when the
        // event reaches it.
        ShareEvent.HintCountAdd(2);
        Assert.True(hint.count.ActiveSelf);
        Assert.Equal("2", hint.countText!.Value);
        Host.StepSeconds(0.6f);
        // After 0.6 seconds the badge is caught in mid-bounce; half a second later it must be back
        // at its normal size.
        Assert.NotEqual(System.Numerics.Vector3.One, hint.count.Transform.LocalScale);
        Host.StepSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.One, hint.count.Transform.LocalScale);
    }
}
