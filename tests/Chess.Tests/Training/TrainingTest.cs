using Chess.Tests.Views;
using Platform;

namespace Chess.Tests.Training;

/// <summary>
/// Base of the tests of the puzzles and the tour: a fresh data folder, a fresh headless runtime,
/// the shared statics put back (the tour's exercise and flag too), the game's registrations, and
/// the real scenes built from their templates.
/// </summary>
[Collection(GameCore.GameStateCollection.Name)]
public abstract class TrainingTest : IDisposable
{
    protected TrainingTest()
    {
        DataDir = Directory.CreateTempSubdirectory("chess-training-").FullName;
        DataFolder.Override(DataDir);
        Resources.SetRoot(null);
        Host = new HeadlessHost { Busy = Workers.Busy };
        GameStatics.Reset();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    protected ViewsAdClient Ads { get; } = new();

    /// <summary>The results raised at the ends of games, in order.</summary>
    protected List<int> Results { get; } = [];

    protected GameManager Gm => GameManager.Instance!;

    /// <summary>The game's start-up work for a scene of the training modes, in a window of the given shape.</summary>
    protected void Boot(bool portrait)
    {
        Screen.SetSize(portrait ? 540 : 960, portrait ? 960 : 540);
        Registration.RegisterAll();
        _ = ApplicationManager.Instance;
        GameData.Instance.Init();
        GameData.View = ScreenDir.Auto;
        ScreenManager.view = portrait;
        AI.Instance.Init();
        AdManager.Instance!.Init(Ads);
        AssetManager.Instance.ReadEndingLevel();
        ShareEvent.OnCompleteGame += Results.Add;
    }

    /// <summary>Loads a scene by name and runs it until its delayed starts have happened.</summary>
    protected void Load(string scene)
    {
        Scenes.LoadNow(scene);
        Host.StepSeconds(0.1f);
    }

    protected static Point P(string name) => ChessTool.StringToPoint(name);

    /// <summary>Picks the origin and acts on the target, as a tap on each would.</summary>
    protected void Move(string uci)
    {
        Gm.ChessPick(P(uci[..2]));
        Gm.TwicePick(P(uci.Substring(2, 2)));
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameManagerGuide.step = 0;
        GameManagerGuide.part = 0;
        ShareClass.guide = false;
        ShareClass.closeIO = false;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        GameStatics.DeleteFolder(DataDir);

        GC.SuppressFinalize(this);
    }
}
