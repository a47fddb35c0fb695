using System.Collections;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Marlowen;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.GameCore;
using Platform.Assets;
using Platform.Host.Headless;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>
/// Base of the board-view tests: a fresh data folder, a fresh headless runtime, the shared statics
/// put back, and the real game scene built from its templates.
/// </summary>
[Collection(GameCore.GameStateCollection.Name)]
public abstract class ViewsTest : IDisposable
{
    protected ViewsTest()
        : this("chess-views-")
    {
    }

    protected ViewsTest(string folderPrefix)
    {
        DataDir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        DataFolder.Override(DataDir);
        Resources.SetRoot(null);
        Host = new HeadlessHost { Busy = Workers.Busy };
        GameStatics.Reset();
    }

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    protected ViewsAdClient Ads { get; } = new();

    protected List<string> Tips { get; } = [];

    protected GameManager Gm => GameManager.Instance!;

    protected global::Chess.Game.PlayScene.Game Scene => (global::Chess.Game.PlayScene.Game)SceneManager.sc!;

    /// <summary>Builds the game scene and runs its start (a new game with white to move, set up through the setup popup).</summary>
    protected void StartScene(bool single = true, bool portrait = true, int width = 0, int height = 0, bool play = true)
    {
        StartGameServices(portrait, width, height);
        ShareClass.mode = single ? Mode.SingleNew : Mode.DoubleNew;
        GameSceneTemplate.Build(single);
        ShareEvent.OnGameTip += Tips.Add;
        Host.StepSeconds(0.1f);
        if (single && play)
        {
            // A new single-player game starts from the setup's play button.
            World.FindFirst<OpeningDialog>(includeInactive: true)!.OnPlayBtnClick();
            Host.StepSeconds(0.4f);
        }
    }

    /// <summary>
    /// The game's start-up work before a scene of play, in a window of the given shape (by default
    /// 540 by 960 upright, 960 by 540 sideways): the registrations, the frame loop, the first-run
    /// defaults with the view on automatic, the engine and the stand-in ads.
    /// </summary>
    protected void StartGameServices(bool portrait, int width = 0, int height = 0)
    {
        Screen.SetSize(width > 0 ? width : portrait ? 540 : 960, height > 0 ? height : portrait ? 960 : 540);
        Registration.RegisterAll();
        _ = ApplicationManager.Instance;
        GameData.Instance.Init();
        GameData.View = ScreenDir.Auto;
        ScreenManager.view = portrait;
        AI.Instance.Init();
        AdManager.Instance!.Init(Ads);
    }

    /// <summary>Sets up a position the way the developer panel does (empty history).</summary>
    protected void Setup(string fen)
    {
        ArchiveManager.Instance.Load(fen);
        Host.Step();
    }

    protected static Point P(string name) => ChessTool.StringToPoint(name);

    protected static T GridAt<T>(string name)
        where T : Grid => (T)Board.grids[name[0] - 'a', name[1] - '1']!;

    public virtual void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        GameStatics.DeleteFolder(DataDir);

        GC.SuppressFinalize(this);
    }
}
