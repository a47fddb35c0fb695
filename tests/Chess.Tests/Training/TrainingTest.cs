using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Tests.Views;
using Chess.Training;
using Platform.SceneLoading;

namespace Chess.Tests.Training;

/// <summary>
/// Base of the tests of the puzzles and the tour: the board-view tests' fresh runtime, folder and
/// statics (the tour's exercise and flag put back too), and the real scenes built from their templates.
/// </summary>
public abstract class TrainingTest : ViewsTest
{
    protected TrainingTest()
        : base("chess-training-")
    {
    }

    /// <summary>The results raised at the ends of games, in order.</summary>
    protected List<int> Results { get; } = [];

    /// <summary>The game's start-up work for a scene of the training modes, in a window of the given shape.</summary>
    protected void Boot(bool portrait)
    {
        StartGameServices(portrait);
        AssetManager.Instance.ReadEndingLevel();
        ShareEvent.OnCompleteGame += Results.Add;
    }

    /// <summary>Loads a scene by name and runs it until its delayed starts have happened.</summary>
    protected void Load(string scene)
    {
        Scenes.LoadNow(scene);
        Host.StepSeconds(0.1f);
    }

    /// <summary>Picks the origin and acts on the target, as a tap on each would.</summary>
    protected void Move(string uci)
    {
        Gm.ChessPick(P(uci[..2]));
        Gm.TwicePick(P(uci.Substring(2, 2)));
    }

    public override void Dispose()
    {
        base.Dispose();
        GameManagerGuide.step = 0;
        GameManagerGuide.part = 0;
        ShareClass.guide = false;
        ShareClass.closeIO = false;
    }
}
