/*
 * Checks the lesson chat on its own: how bubbles are sized, how arrows are placed and reused, and
 * how chat buttons behave. Each test starts the castling lesson and works on Panel, the chat panel
 * in use, while Teach.tp3d reaches the panel of the 3D board. Messages and buttons share one list,
 * msgs, and a waiting button locks the board through ShareClass.gameOver. Copying that list to the
 * other panel must carry over both the entries and the lock.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.Tweening;

namespace Chess.Tests.Training;

/// <summary>The chat panel: bubble sizes in both layouts, arrows and their pool, chat buttons, copying after a turn.</summary>
public sealed class LessonChatTests : LessonTest
{
    /// <summary>
    /// Long enough to pass the widest bubble in either layout, so both upper limits are reached.
    /// </summary>
    private const string Long = "Castling moves your king and a rook in a single turn, and it is the only move in chess in which two of your own pieces move at once.";

    /// <summary>
    /// A bubble is at least 100 wide and at most 750 in portrait or 450 in landscape.
    /// </summary>
    [Theory]
    [InlineData(true, "!", 100f)]
    [InlineData(false, "!", 100f)]
    [InlineData(true, Long, 750f)]
    [InlineData(false, Long, 450f)]
    public void ABubbleFitsItsTextBetweenItsLimitsAndGrowsByThirtyFiveInHeight(bool portrait, string text, float width)
    {
        StartLesson(TeachType.Castle, portrait);
        Msg msg = Panel.SendMsg(text)!;
        // The text area is the bubble less 60, so at the lower limit of 100 it is 40 wide. The
        // single character has to fit in that for the limit to be what sets the width.
        Assert.True(text.Length > 1 || msg.text!.GetPreferredWidth() <= 40f);
        Assert.Equal(width, msg.bgRt!.Width, 0.01);
        // Measured at the width left for the text, for example 750 - 60 = 690 in portrait; the 35
        // is the margin in height.
        float height = msg.text!.GetPreferredHeight(width - 60f) + 35f;
        Assert.Equal(height, msg.bgRt.Height, 0.01);
        Assert.Equal(new Vector2(portrait ? 880f : 500f, height), msg.rt!.Size);
        if (text == Long)
        {
            // A width of 0 measures without wrapping, so a taller result proves there is more than
            // one line.
            Assert.True(height > msg.text.GetPreferredHeight(0f) + 35f + 1f, "the long text wraps onto more lines");
        }
    }

    /// <summary>
    /// The two kinds of arrow are anchored differently: the flat one sits on its starting square
    /// and is turned from there, while the 3D one sits at the midpoint. Two squares are 250 long on
    /// the flat board and 2.5 on the 3D one.
    /// </summary>
    [Fact]
    public void AnArrowFromE1ToG1IsTwoSquaresLongOnTheFlatBoardAndCentredOnF1OnThe3DBoard()
    {
        StartLesson(TeachType.Castle, portrait: true);
        TeachLine2D flat = (TeachLine2D)Panel.GetLine()!;
        flat.PointTo(P("e1"), P("g1"), true);
        Assert.Equal(250f, flat.rt!.Width, 0.01);
        Assert.Equal(0f, flat.rt.Rotation, 0.01);
        Assert.Equal(ShareClass.GetChessAnchoredPosition(P("e1")), flat.rt.AnchoredPosition);
        Assert.Equal(TeachLine.Green, flat.img!.Color);
        flat.PointTo(P("g1"), P("e1"), false);
        // Half a turn may be reported as 180 or -180, hence the absolute value.
        Assert.Equal(180f, Math.Abs(flat.rt.Rotation), 0.01);
        Assert.Equal(TeachLine.Red, flat.img.Color);

        TeachLine3D lying = (TeachLine3D)Teach.tp3d!.GetLine()!;
        lying.PointTo(P("e1"), P("g1"), true);
        Vector3 f1 = ShareClass.GetChessPosition(P("f1"));
        Assert.Equal(f1.X, lying.Transform.LocalPosition.X, 0.001);
        Assert.Equal(f1.Z, lying.Transform.LocalPosition.Z, 0.001);
        Assert.Equal(new Vector2(2.5f, 0.31f), lying.sr!.Size!.Value);
        // Turning the arrow's own axes into the board's shows how it lies: its length must run
        // along X, from e1 towards g1, and its width must have no upward part.
        Vector3 along = Vector3.Transform(Vector3.UnitX, lying.Transform.LocalRotation);
        Vector3 across = Vector3.Transform(Vector3.UnitY, lying.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, along) < 0.001f, "the arrow points from e1 to g1");
        Assert.True(MathF.Abs(across.Y) < 0.001f, "the arrow lies flat on the board");
    }

    [Fact]
    public void ArrowsPutAwayAreUsedAgainBeforeNewOnesAreMade()
    {
        StartLesson(TeachType.Castle);
        LinePoolPanel panel = (LinePoolPanel)Panel;
        // The castling lesson opens with one arrow showing, and that one is put away and fetched
        // again below.
        TeachLine shown = Assert.Single(panel.lines);
        panel.CleanAllLine();
        Assert.Empty(panel.lines);
        Assert.False(shown.Owner.ActiveSelf);
        Assert.Same(shown, panel.GetLine());
        Assert.True(shown.Owner.ActiveSelf);
        TeachLine made = panel.GetLine()!;
        Assert.NotSame(shown, made);
        // Inactive arrows are counted too, so a spare arrow made on the side would show up here.
        Assert.Equal(2, World.FindAll<TeachLine2D>(includeInactive: true).Count);
    }

    [Fact]
    public void AChatButtonActsOnceAndOnlyAWaitingOneShakesWhenTheLockedBoardIsTouched()
    {
        StartLesson(TeachType.Castle);
        List<MsgBtnType> raised = [];
        ShareEvent.OnMsgBtnClick += raised.Add;
        // The value 9 appears as a bare number in the object's name below, "Msg9Used", where
        // TryAgain appears by its name. The button still reads "Next".
        MsgBtn used = Panel.AddMsgBtn((MsgBtnType)9)!;
        MsgBtn waiting = Panel.AddMsgBtn(MsgBtnType.TryAgain)!;
        Assert.Equal("Next", used.text!.Value);
        Assert.Equal("Try again", waiting.text!.Value);
        used.OnMsgBtnClick();
        // The second click must raise nothing, so the list below holds a single entry.
        used.OnMsgBtnClick();
        Assert.Equal([(MsgBtnType)9], raised);
        Assert.Equal("Msg9Used", used.button!.Owner.Name);
        Assert.Equal("MsgTryAgain", waiting.button!.Owner.Name);

        Vector3 rest = waiting.button.Transform.LocalPosition;
        ShareEvent.ClickBoard();
        Assert.True(Tweens.IsTweening(waiting.button.Transform));
        Assert.False(Tweens.IsTweening(used.button.Transform));
        // Long enough for the shake to end, after which the button must be back at its resting
        // place and not left shifted.
        Host.StepSeconds(0.6f);
        Assert.False(Tweens.IsTweening(waiting.button.Transform));
        Assert.True(Vector3.Distance(rest, waiting.button.Transform.LocalPosition) < 0.001f, "the shake ends where it began");
    }

    [Fact]
    public void ACopyRebuildsTheListWithItsHelpFlagsAndUsedButtonsAndLocksWhenAButtonWaits()
    {
        StartLesson(TeachType.Castle, portrait: true);
        Panel.HelpMsg("a help line");
        // One button is used and one left waiting, so the copy has to keep the two states apart.
        Panel.AddMsgBtn(MsgBtnType.NextStep)!.OnMsgBtnClick();
        Panel.AddMsgBtn(MsgBtnType.TryAgain);
        Host.Step();
        // A separate list of the entries, so that the comparison after the copy shows the source
        // panel's own list unchanged.
        List<MsgBase> source = [.. Panel.msgs];
        TeachPanel other = Teach.tp3d!;
        // The lesson runs in portrait on the flat board, so the branch that holds the 3D panel is
        // switched on before the copy.
        other.Owner.Parent!.Parent!.SetActive(true);
        // Cleared by hand, so that the lock found afterwards can only have come from the copy.
        ShareClass.gameOver = false;
        other.CopyMsg(Panel.msgs);
        Assert.Equal(source, Panel.msgs);
        Assert.Equal(source.Count, other.msgs.Count);
        Assert.Equal(source.Select(m => m.help), other.msgs.Select(m => m.help));
        Assert.Equal(source.OfType<Msg>().Select(m => m.value), other.msgs.OfType<Msg>().Select(m => m.value));
        Assert.Equal([false, true], other.msgs.OfType<MsgBtn>().Select(b => b.canUse));
        Assert.True(ShareClass.gameOver);
        Assert.All(other.btns, b => Assert.False(b.Interactable));
    }
}
