using Chess.Foundation;
using Chess.Game.PlayScene;
using Chess.Templates;
using Chess.Tests.Views;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.SceneLoading;

namespace Chess.Tests.Training;

/// <summary>
/// The count's badge on the lesson's undo button sits on the button's corner as on the game
/// screen's, covering no more of the arrow, in both shapes of the window, and keeps its size
/// (its count keeps the readable floor) through the bounce that greets a unit paid.
/// </summary>
public sealed class LessonUndoBadgeTests : LessonTest
{
    /// <summary>
    /// The badge on the undo button on show: the share of the icon's rectangle under the badge's,
    /// the badge's centre from the button's centre in halves of the button's width (signed toward
    /// the corner the badge stands at), and the badge's width, in window units.
    /// </summary>
    private static (float Cover, float Across, float Up, float Width) Measure()
    {
        PropButton undo = World.FindAll<PropButton>().Single(b => !b.hint && b.Owner.ActiveInHierarchy);
        Assert.True(undo.count!.ActiveInHierarchy, "the badge shows");
        var button = LayoutAssert.Bounds(undo.Owner);
        var icon = LayoutAssert.Bounds(undo.Owner.Find("Icon")!);
        var badge = LayoutAssert.Bounds(undo.count);
        float w = Math.Max(0f, Math.Min(icon.Right, badge.Right) - Math.Max(icon.Left, badge.Left));
        float h = Math.Max(0f, Math.Min(icon.Top, badge.Top) - Math.Max(icon.Bottom, badge.Bottom));
        float cover = w * h / ((icon.Right - icon.Left) * (icon.Top - icon.Bottom));
        float half = (button.Right - button.Left) / 2f;
        float across = (((badge.Left + badge.Right) / 2f) - ((button.Left + button.Right) / 2f)) / half;
        float up = (((badge.Top + badge.Bottom) / 2f) - ((button.Top + button.Bottom) / 2f)) / half;
        return (cover, across, up, badge.Right - badge.Left);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLessonsUndoBadgeSitsOnTheButtonsCornerAsOnTheGameScreen(bool portrait)
    {
        GameData.Undo = 5;
        StartScene(single: true, portrait: portrait);
        var game = Measure();

        ShareClass.mode = Mode.Teach;
        TeachManager.type = TeachType.Capture;
        Scenes.LoadNow(LessonTemplates.TeachScene);
        Host.StepSeconds(0.5f);
        var lesson = Measure();
        string shape = portrait ? "tall" : "wide";
        string seen = $"{shape}: the lesson's badge covers {lesson.Cover:P0} of the icon, its centre at ({lesson.Across:0.00}, {lesson.Up:0.00}); "
            + $"the game screen's {game.Cover:P0}, at ({game.Across:0.00}, {game.Up:0.00})";

        Assert.True(lesson.Cover <= game.Cover + 0.01f, seen);
        Assert.True(lesson.Across * MathF.Sign(game.Across) >= Math.Abs(game.Across) - 0.01f, seen);
        Assert.True(lesson.Up * MathF.Sign(game.Up) >= Math.Abs(game.Up) - 0.01f, seen);
        Assert.True(Math.Abs(lesson.Width - game.Width) < 1f, $"{shape}: the lesson's badge is {lesson.Width:0.#} wide, the game screen's {game.Width:0.#}");

        // A unit paid bounces the badge; it comes back to the same place and size.
        ShareEvent.UndoCountAdd(1);
        Host.StepSeconds(1.5f);
        var after = Measure();
        Assert.True(
            Math.Abs(after.Cover - lesson.Cover) < 0.001f && Math.Abs(after.Across - lesson.Across) < 0.001f
                && Math.Abs(after.Up - lesson.Up) < 0.001f && Math.Abs(after.Width - lesson.Width) < 0.5f,
            $"{shape}: after its bounce the badge covers {after.Cover:P0}, its centre at ({after.Across:0.00}, {after.Up:0.00}), {after.Width:0.#} wide; before, {lesson.Width:0.#} wide");
    }
}
