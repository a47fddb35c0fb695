/*
 * Covers how MonoSingleton finds or makes its one instance, how the screen layout follows the view
 * setting, window shape and current scene, and how ShareEvent and SceneManager pass on events and
 * load scenes. The small probe classes at the end stand for managers, so no real one is needed.
 * Much of the state here is static, such as the view flag, the window shape and the game mode, so
 * tests set what they rely on, and several put window or settings state back afterwards.
 */
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Configuration;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class SingletonAndEventTests : FoundationTest
{
    [Fact]
    public void AManagerNoSceneHoldsIsMadeOnceNamedAndKeptAcrossLoads()
    {
        Scenes.Register("Next", () => new SceneObject("NextRoot"));

        // No scene holds a SoundProbe, so reading Instance makes one. It is marked to survive
        // loads, which is why the same object is still there after the scene changes.
        SoundProbe first = SoundProbe.Instance!;
        Assert.Equal("(singleton) SoundProbe", first.Owner.Name);
        Assert.True(first.Owner.KeptAcrossLoads);
        Scenes.Load("Next");
        Host.Step(2);
        Assert.Same(first, SoundProbe.Instance);
        Assert.Single(World.FindAll<SoundProbe>());
    }

    [Fact]
    public void WithTwoInTheSceneTheFirstFoundIsKeptAndAWarningGoesOutInDevelopment()
    {
        using var warnings = HeardLines.OfThisTest();
        Settings.Set(Settings.DeveloperKey, "true");
        try
        {
            var a = new SceneObject("A").AddComponent<SceneProbe>();
            new SceneObject("B").AddComponent<SceneProbe>();
            Assert.Same(a, SceneProbe.Instance);
            // A second read must settle on the same object although both are still in the scene.
            Assert.Same(a, SceneProbe.Instance);
            Assert.Contains("[Singleton] SceneProbe should never be more than 1 in scene!", warnings);
        }
        finally
        {
            Settings.ClearOverrides();
        }
    }

    [Fact]
    public void AfterQuitInstanceYieldsNothingAndMakesNothing()
    {
        using var warnings = HeardLines.OfThisTest();
        Settings.Set(Settings.DeveloperKey, "true");
        var probe = new SceneObject("Q").AddComponent<QuitProbe>();
        Host.Step();
        // Raises the quitting flag while the probe is alive. Destroying it afterwards leaves
        // nothing to find, the very situation in which Instance would otherwise make a new object.
        Frame.SendQuit();
        Assert.True(QuitProbe.ApplicationIsQuitting);
        probe.Owner.Destroy();
        Host.Step();
        Assert.Null(QuitProbe.Instance);
        Assert.Empty(World.FindAll<QuitProbe>(includeInactive: true));
        Settings.ClearOverrides();
        Assert.Contains("[Singleton] QuitProbe already destroyed on application quit. Won't create again - returning null.", warnings);
    }

    [Fact]
    public void AFoundSceneManagerDiesWithItsSceneAndTheNextOneIsFound()
    {
        // A manager that belongs to a scene is not kept across loads, unlike one made on demand.
        // Instance must therefore search again after the change and not hand out the destroyed
        // one.
        Scenes.Register("One", () => new SceneObject("One").AddComponent<SceneProbe>());
        Scenes.Register("Two", () => new SceneObject("Two").AddComponent<SceneProbe>());
        Scenes.Load("One");
        Host.Step(2);
        SceneProbe one = SceneProbe.Instance!;
        Assert.Equal("One", one.Owner.Name);
        Scenes.Load("Two");
        Host.Step(2);
        Assert.Equal("Two", SceneProbe.Instance!.Owner.Name);
    }

    [Fact]
    public void TheNewestControllerIsTheCurrentSceneAndOnlySceneControllersOfAGameCountForTheFlatBoard()
    {
        // The full name is needed because inside the Chess namespaces a plain Game means the
        // namespace Chess.Game.
        var game = new SceneObject("Game").AddComponent<global::Chess.Game.PlayScene.Game>();
        Assert.Same(game, SceneManager.sc);
        ScreenManager screens = ScreenManager.Instance;
        // A false view is the landscape 3D layout, a true one the upright 2D layout.
        ScreenManager.view = false;
        ShareClass.mode = Mode.DoubleNew;
        Assert.False(screens.Horizontal3D);
        ShareClass.mode = Mode.SingleNew;
        Assert.True(screens.Horizontal3D);
        // The newer Ending controller takes over as the current scene. DoubleNew ruled out the 3D
        // layout while Game was current, and no longer does.
        new SceneObject("Ending").AddComponent<Ending>();
        ShareClass.mode = Mode.DoubleNew;
        Assert.True(screens.Horizontal3D);
        ScreenManager.view = true;
        Assert.False(screens.Horizontal3D);
        Assert.True(screens.Vertical2D);
    }

    [Theory]
    [InlineData(ScreenDir.Auto, 540, 960, true)]
    [InlineData(ScreenDir.Auto, 960, 540, false)]
    [InlineData(ScreenDir.Hor3D, 540, 960, false)]
    [InlineData(ScreenDir.Ver2D, 960, 540, true)]
    public void TheLayoutAtStartFollowsTheViewSetting(ScreenDir dir, int width, int height, bool portrait)
    {
        Screen.SetSize(width, height);
        GameData.View = dir;
        // Starts from the opposite value, so the constructor has to set the layout for the
        // assertion to hold. Auto goes by the window's shape, 540 by 960 being portrait, while the
        // two fixed settings ignore it.
        ScreenManager.view = !portrait;
        _ = new ScreenManager();
        Assert.Equal(portrait, ScreenManager.view);
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    [Fact]
    public void AShapeChosenForTheRunRulesUntilAViewIsPickedInTheSettings()
    {
        // A tall window asked for on the command line, with the 3D view of a new install saved.
        Screen.SetSize(540, 960);
        GameData.View = ScreenDir.Hor3D;
        Window.ShapeChosen = true;
        try
        {
            // The tall window wins over the saved 3D view, and that setting is left as it was.
            ScreenManager screens = new();
            Assert.True(ScreenManager.view);
            screens.RefreshScreenOrientation();
            Assert.Equal((Orientation.Auto, 540, 960), (Window.Forced, Screen.Width, Screen.Height));
            Assert.Equal(ScreenDir.Hor3D, GameData.View);

            // The player picks a view: from then on it rules, and the window turns to it.
            GameData.View = ScreenDir.Hor3D;
            // The view picked equals the one already saved, so it is this call, not a changed
            // value, that ends the override and turns 540 by 960 into 960 by 540.
            screens.ApplyChosenView();
            Assert.False(Window.ShapeChosen);
            Assert.Equal((Orientation.Landscape, 960, 540), (Window.Forced, Screen.Width, Screen.Height));
        }
        finally
        {
            Window.ShapeChosen = false;
            Window.SetOrientation(Orientation.Auto);
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }

    [Fact]
    public void HandlersRunInOrderAndOneRemovingItselfDoesNotStopTheRest()
    {
        var log = new List<string>();
        // Declared before the lambda so that the handler can refer to itself; unsubscribing needs
        // the same delegate that was added.
        Action? self = null;
        self = () =>
        {
            log.Add("self");
            ShareEvent.OnAfterChessMoveAnim -= self;
        };
        ShareEvent.OnAfterChessMoveAnim += () => log.Add("first");
        ShareEvent.OnAfterChessMoveAnim += self;
        ShareEvent.OnAfterChessMoveAnim += () => log.Add("last");
        ShareEvent.AfterChessMoveAnim();
        ShareEvent.AfterChessMoveAnim();
        // The first raise logs all three handlers, the second only the two still subscribed.
        Assert.Equal(["first", "self", "last", "first", "last"], log);
    }

    [Fact]
    public void TheTwoRaisersThatDoMoreDoItWithoutSubscribers()
    {
        PropButton.hinting = true;
        // Nobody is subscribed, yet raising the event must still clear the hinting flag.
        ShareEvent.RefreshByFen();
        Assert.False(PropButton.hinting);

        ShareClass.endingLimit = 2;
        var order = new List<string>();
        ShareEvent.EndingLevelItemClick(4);
        // Records how many analytics events exist when the handler runs. The count is 1, from the
        // first click alone, so subscribers are called before the second click is reported.
        ShareEvent.OnEndingLevelItemClick += i => order.Add("item " + i + " " + AnalyticsEvents().Count);
        ShareEvent.EndingLevelItemClick(5);
        Assert.Equal(["item 5 1"], order);
        // With endingLimit at 2, items 4 and 5 both give level3, in line with whole division plus
        // one: 5 / 2 + 1 = 3.
        Assert.Equal(["PlayPuzzleAt {\"where\":\"level3\"}", "PlayPuzzleAt {\"where\":\"level3\"}"], AnalyticsEvents());
    }

    [Fact]
    public void TheModeEntriesSetTheModeReportAndLoad()
    {
        foreach (string scene in new[] { "Single", "Double", "Level", "Learn" })
        {
            Scenes.Register(scene, () => new SceneObject(scene));
        }

        SceneManager scenes = SceneManager.Instance!;
        scenes.OnDoubleArchiveClick();
        Assert.Equal(Mode.DoubleArchive, ShareClass.mode);
        Host.Step();
        Assert.Equal("Double", Scenes.Current);
        scenes.OnTeachBtnClick();
        Host.Step();
        Assert.Equal(Mode.Teach, ShareClass.mode);
        Assert.Equal("Learn", Scenes.Current);
        scenes.OnEndingBtnClick();
        Host.Step();
        // Opening the lessons sent no event, so three entries leave only two.
        Assert.Equal(["PlayMultiple {}", "PlayPuzzle {}"], AnalyticsEvents());

        // A held load waits for its release; a release without one does nothing.
        SceneManager.ao = null;
        SceneManager.JumpAsync();
        SceneManager.LoadSceneAsync("Single");
        // Even after two frames the old scene stays current, because the load is held until
        // JumpAsync lets it go.
        Host.Step(2);
        Assert.Equal("Level", Scenes.Current);
        SceneManager.JumpAsync();
        Host.Step(2);
        Assert.Equal("Single", Scenes.Current);
    }

    /// <summary>
    /// Static fields of a generic class are separate for each type argument, so every probe type
    /// has its own instance, apart from the others.
    /// </summary>
    private sealed class SoundProbe : MonoSingleton<SoundProbe>
    {
    }

    private sealed class SceneProbe : MonoSingleton<SceneProbe>
    {
    }

    private sealed class QuitProbe : MonoSingleton<QuitProbe>
    {
    }
}
