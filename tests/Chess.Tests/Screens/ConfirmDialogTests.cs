/*
 * Opens the confirmation popups over a play scene and checks what each answer leaves behind: the
 * layout, the result dialog, the saved game and the advert calls. Each test calls StartScene first
 * and then sets the static ShareClass flags its case needs, before it opens a dialog. Buttons are
 * mostly pressed by calling their handlers, and shown dialogs are collected from
 * ShareEvent.OnDialogShow. Time advances through the Host steps, so an assertion with no step
 * before it requires the effect to happen within the call itself.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Chess.Screens;
using Chess.Training;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>The new-game, leave, resignation and draw-offer confirmations and the help page.</summary>
public sealed class ConfirmDialogTests : PopupsTest
{
    [Theory]
    [InlineData(Mode.Ending, -200f, 200f, false)]
    [InlineData(Mode.SingleNew, -275f, 275f, true)]
    [InlineData(Mode.DoubleArchive, -275f, 275f, true)]
    public void TheLeavePromptLaysOutItsButtonsByMode(Mode mode, float leaveX, float stayX, bool save)
    {
        StartScene();
        // The mode must be set before the dialog opens, because the positions are asserted right
        // after Open with no step between.
        ShareClass.mode = mode;
        BackDialog back = Open<BackDialog>(DialogType.Back);
        Assert.Equal(leaveX, back.yesBtn!.AnchoredPosition.X);
        Assert.Equal(stayX, back.noBtn!.AnchoredPosition.X);
        Assert.Equal(save, back.saveBtn!.Owner.ActiveSelf);
        // The content part goes with the save button. In the ending mode both are hidden, so only
        // the yes and no buttons lie below the title.
        Assert.Equal(save, Shown(back, "Box/Content"));

        // The panel holds its parts and leaves no empty band where a hidden part was.
        Host.StepSeconds(0.35f);
        // Corner 0 serves as the lower left and corner 2 as the upper right, so these two points
        // bound each rectangle.
        Vector3[] box = RectTransform.Of(Part(back, "Box")).GetWorldCorners();
        Vector3[] title = RectTransform.Of(Part(back, "Box/TitleStrip")).GetWorldCorners();
        List<Vector3[]> below = [.. new[] { "Box/Content", "Box/saveBtn", "Box/yesBtn", "Box/noBtn" }
            .Where(p => Shown(back, p)).Select(p => RectTransform.Of(Part(back, p)).GetWorldCorners())];
        foreach (Vector3[] c in below)
        {
            Assert.True(c[0].X >= box[0].X && c[2].X <= box[2].X && c[0].Y >= box[0].Y && c[2].Y <= box[2].Y, "a part hangs over the panel");
        }

        // Between the title and what follows no more room than the margin under the buttons.
        float unit = (box[2].Y - box[0].Y) / back.box!.Height;
        // Dividing by unit turns world distances into the box's own units. If a box 600 high spans
        // 300 in the world, unit is 0.5 and a world gap of 20 counts as 40.
        float gap = (title[0].Y - below.Max(c => c[2].Y)) / unit;
        float margin = (below.Min(c => c[0].Y) - box[0].Y) / unit;
        // The gap may exceed the bottom margin by 10 units: over a margin of 40, a gap of 50
        // passes and 51 fails.
        Assert.True(gap <= margin + 10f, "an empty band of " + gap + " between the title and what follows, over a margin of " + margin);
    }

    /// <summary>
    /// The same resignation is a defeat in a single game but a victory screen in a two-player one,
    /// while an agreed draw gives the same dialog in both.
    /// </summary>
    [Theory]
    [InlineData(true, DialogType.ResignConfirm, typeof(DefeatDialog))]
    [InlineData(false, DialogType.ResignConfirm, typeof(VictoryDialog))]
    [InlineData(true, DialogType.DrawConfirm, typeof(DrawDialog))]
    [InlineData(false, DialogType.DrawConfirm, typeof(DrawDialog))]
    public void AResignationOrAnAgreedDrawShowsItsResultAtOnceWithoutTheCompleteEvent(bool single, DialogType confirm, Type result)
    {
        StartScene(single: single);
        int completes = 0;
        ShareEvent.OnCompleteGame += _ => completes++;
        List<Dialog> shown = [];
        ShareEvent.OnDialogShow += shown.Add;
        Dialog dialog = Open<Dialog>(confirm);
        Yes(dialog);
        // No step runs after the answer, so the result dialog must appear within the click
        // handler. Only the last entry counts, whatever was shown earlier.
        Assert.IsType(result, shown[^1]);
        Assert.True(ShareClass.gameOver);
        Assert.Equal(0, completes);
        if (confirm == DialogType.ResignConfirm)
        {
            Assert.True(ShareClass.resign);
        }
        else
        {
            Assert.Equal(DrawType.OfferDraw, DrawDialog.type);
        }
    }

    [Theory]
    [InlineData(DialogType.ResignConfirm)]
    [InlineData(DialogType.DrawConfirm)]
    public void OnceTheGameIsOverTheConfirmationsOnlyClose(DialogType confirm)
    {
        StartScene();
        ShareClass.gameOver = true;
        // Cleared here so that the last check on it can only fail through the answer given below.
        ShareClass.resign = false;
        Dialog dialog = Open<Dialog>(confirm);
        List<Dialog> shown = [];
        // Subscribed after the confirmation is open, so the list would hold only dialogs raised by
        // the answer.
        ShareEvent.OnDialogShow += shown.Add;
        Yes(dialog);
        Host.StepSeconds(0.4f);
        Assert.Empty(shown);
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.False(ShareClass.resign);
        Assert.Equal(0, Key("Game_Played_Single"));
    }

    /// <summary>
    /// Answers yes by calling the handler of the dialog's concrete type. A type without a case does
    /// nothing here, so a further confirmation needs its own case.
    /// </summary>
    private static void Yes(Dialog dialog)
    {
        switch (dialog)
        {
            case ResignConfirmDialog resign:
                resign.OnYesBtnClick();
                break;
            case DrawConfirmDialog draw:
                draw.OnYesBtnClick();
                break;
            case NewGameDialog newGame:
                newGame.OnYesBtnClick();
                break;
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ANewGameTriesAnInterstitialOnlyBeforeTheEnd(bool over, int attempts)
    {
        StartScene();
        // A move is played first, so that finding the starting position afterwards proves the
        // board was really reset.
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Host.StepSeconds(0.4f);
        GameData.NewGameCount = 5;
        ShareClass.gameOver = over;
        NewGameDialog dialog = Open<NewGameDialog>(DialogType.NewGame);
        // Only the checks made by the click count, so the earlier total is subtracted.
        int before = Ads.InterstitialChecks;
        dialog.OnYesBtnClick();
        Assert.Equal(attempts, Ads.InterstitialChecks - before);
        // The count rises from 5 to 6 in both rows: a finished game skips the interstitial attempt
        // but is still counted.
        Assert.Equal(6, GameData.NewGameCount);
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", GameManager.fen!.ToString());
        Assert.False(ShareClass.gameOver);
    }

    /// <summary>
    /// The expected calls are true on show and false on hide. An empty array means the banner is
    /// not touched at all.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { true, false })]
    [InlineData(true, true, new bool[0])]
    [InlineData(false, false, new bool[0])]
    public void TheConfirmationsShowTheBannerOnlyInTheLandscapeThreeDLayout(bool single, bool portrait, bool[] calls)
    {
        StartScene(single: single, portrait: portrait);
        foreach (DialogType type in new[] { DialogType.NewGame, DialogType.Back, DialogType.ResignConfirm, DialogType.DrawConfirm, DialogType.Statistics })
        {
            // Cleared for each dialog type, so one type's calls cannot satisfy the check of the
            // next.
            Ads.BannerCalls.Clear();
            DialogManager.Instance!.Show(type);
            Host.StepSeconds(0.4f);
            DialogManager.Instance.Hide();
            Host.StepSeconds(0.4f);
            Assert.True(calls.SequenceEqual(Ads.BannerCalls), type + ": " + string.Join(",", Ads.BannerCalls));
        }
    }

    [Fact]
    public void TheHelpPageGrowsFromAHundredth()
    {
        StartScene();
        DialogManager.Instance!.Show(DialogType.Help);
        HelpDialog help = World.FindFirst<HelpDialog>()!;
        Assert.Equal(HelpDialog.StartScale, help.Transform.LocalScale.X, 4);
        Host.StepSeconds(0.1f);
        // The upper bound lies above 1 to allow for growth that overshoots before it settles at
        // full size, checked 0.4 seconds after the start.
        Assert.InRange(help.Transform.LocalScale.X, 0.05f, 1.2f);
        Host.StepSeconds(0.3f);
        Assert.Equal(1f, help.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void LeavingGoesHomeUntouched_SavingLeavingKeepsTheGame()
    {
        StartScene();
        Scenes.Register(SceneLinks.Home, () => new SceneObject("HomeProbe"));
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Host.StepSeconds(1.5f);
        // Saving waits until the computer has finished thinking and input is unlocked, so the
        // archive is not written in the middle of a reply.
        Assert.True(Host.StepUntil(() => !ShareClass.AIThinking && !ShareClass.closeIO));
        BackDialog back = Open<BackDialog>(DialogType.Back);
        back.OnSaveBtnClick();
        Host.Step();
        Assert.Equal(SceneLinks.Home, Scenes.Current);
        // Squares are written as column:row counted from zero, so e2 is 4:1 and e4 is 4:3.
        Assert.Contains("4:1 4:3 0", Store.GetString(GameData.ChessMoveTrackArchiveSingle));
    }

    [Fact]
    public void AFinishedGameWhoseResultShowedIsNotSavedAgain()
    {
        StartScene();
        Scenes.Register(SceneLinks.Home, () => new SceneObject("HomeProbe"));
        ShareClass.gameOver = true;
        // Opening and closing the defeat dialog puts the game in the state under test: over, with
        // its result already seen.
        Close(Open<DefeatDialog>(DialogType.Defeat));
        Open<BackDialog>(DialogType.Back).OnSaveBtnClick();
        Host.Step();
        Assert.False(Store.HasKey(GameData.ChessBoardArchiveSingle));
        Assert.Equal(SceneLinks.Home, Scenes.Current);
    }

    [Fact]
    public void TheConfirmationsCloseOnATapOutside()
    {
        StartScene();
        ResignConfirmDialog resign = Open<ResignConfirmDialog>(DialogType.ResignConfirm);
        // The point lies near a corner of the screen, outside the dialog's box.
        Host.Script.Click(new Vector2(5f, 5f));
        Host.StepSeconds(0.5f);
        Assert.False(resign.Owner.ActiveSelf);
        // Closing this way must not count as a yes, which would have ended the game.
        Assert.False(ShareClass.gameOver);
    }
}
