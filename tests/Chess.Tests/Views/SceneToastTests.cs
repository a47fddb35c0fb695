/*
 * Loads one scene at a time under a given mode, raises a tip through the shared event and looks at
 * the toast that results. The scene is loaded before the tip is raised, and one host step runs
 * before the toast is read. The toast must carry the tip's text, be nearly opaque, sort above the
 * dialog layer and lie within its canvas.
 */
using Chess.Foundation;
using Chess.Game.PlayScene;
using Chess.Templates;
using Chess.Tests.Training;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>Every scene that raises tips shows them: its toast takes the tip and is drawn above its popups.</summary>
public sealed class SceneToastTests : TrainingTest
{
    [Theory]
    [InlineData(HomeTemplate.Scene, Mode.SingleNew)]
    [InlineData(GameSceneTemplate.Single, Mode.SingleNew)]
    [InlineData(GameSceneTemplate.Double, Mode.DoubleNew)]
    [InlineData(LevelSceneTemplate.Scene, Mode.Ending)]
    [InlineData(EndingSceneTemplate.Scene, Mode.Ending)]
    [InlineData(LessonTemplates.LearnScene, Mode.Teach)]
    [InlineData(LessonTemplates.TeachScene, Mode.Teach)]
    [InlineData(GuideSceneTemplate.Scene, Mode.SingleNew)]
    public void ATipRaisedInTheSceneIsShownAboveItsPopups(string scene, Mode mode)
    {
        Boot(portrait: true);
        ShareClass.mode = mode;
        Load(scene);
        const string tip = "No ads available";
        ShareEvent.GameTip(tip);
        Host.Step();

        // Hidden toasts are left out of the count, so a scene fails here with no active toast or
        // with two.
        GameTip shown = Assert.Single(World.FindAll<GameTip>(), t => t.Owner.ActiveInHierarchy);
        Assert.Equal(tip, shown.text!.Value);
        Assert.True(shown.cg!.Alpha > 0.9f, "the tip is drawn at full strength");
        Canvas canvas = shown.Owner.GetComponentInParent<Canvas>()!;
        Assert.True(canvas.SortOrder > DialogLayerTemplate.SortOrder, "the toast draws above the popups");
        LayoutAssert.Inside(shown.Owner, canvas.Owner);
    }
}
