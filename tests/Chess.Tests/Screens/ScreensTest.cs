using System.Reflection;
using Chess.Foundation;
using Chess.Foundation.Config;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Rewards;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Foundation;
using Chess.Training;
using Platform.Configuration;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>
/// Base of the start-up and home tests: the foundation's fresh run, plus the screens' own statics
/// and the window's orientation put back, and the scenes started the way the game starts them.
/// </summary>
public abstract class ScreensTest : FoundationTest
{
    protected ScreensTest()
    {
        ConfigClass.config = null;
        UpdateDialog.haveOpen = false;
        UpdateDialog.num = 0;

        // The daily bonus offer counts as made: the home screen's own tests meet no wheel or
        // calendar at its start (the reward tests cover that offer).
        WheelDialog.haveOpen = true;
        SignDialog.haveOpen = true;
        Window.SetOrientation(Orientation.Auto);
        Screen.SetSize(540, 960);
        ScreenManager.view = true;
        Scenes.Loaded += loads.Add;
        LanguageService.Instance.CurrentLanguage = LanguageType.EN;

        // The board's registry outlives the scenes of earlier tests; a game started here begins clean.
        Board.dead.Clear();
        Array.Clear(Board.chesses);
    }

    private readonly List<string> loads = [];

    /// <summary>The scenes loaded so far, in order.</summary>
    protected IReadOnlyList<string> Loads => loads;

    private HeardLines? logged;

    /// <summary>The lines of the log recorded so far.</summary>
    protected IReadOnlyList<string> Logged => logged?.Lines ?? [];

    public override void Dispose()
    {
        logged?.Dispose();
        Settings.ClearOverrides();
        Window.SetOrientation(Orientation.Auto);
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        ScreenManager.view = false;
        WheelDialog.haveOpen = false;
        SignDialog.haveOpen = false;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Collects the test's lines of the log from here on.</summary>
    protected void RecordLog() => logged = HeardLines.OfThisTest();

    /// <summary>
    /// The start of a run after <paramref name="launchesBefore"/> earlier ones: registration, the
    /// services and the start-up scene, built but not yet started.
    /// </summary>
    protected Splash Launch(int launchesBefore = 0)
    {
        if (launchesBefore > 0)
        {
            Store.SetInt("FirstInstall", 1);
            Store.SetInt("FirstEnterGame", 1);
            GameData.SplashTime = launchesBefore;
        }

        Registration.RegisterAll();
        FoundationApp.StartServices();
        Scenes.LoadNow(SplashTemplate.Scene);
        return World.FindFirst<Splash>(includeInactive: true)!;
    }

    /// <summary>
    /// The home scene on its own, over a run whose start-up is done. Unless <paramref name="tourOffer"/>,
    /// the first-start tour offer counts as made, so the other prompts are the first due.
    /// </summary>
    protected Home OpenHome(bool tourOffer = false)
    {
        if (!tourOffer)
        {
            Store.SetInt(FirstGuideDialog.Key, 1);
        }

        Registration.RegisterAll();
        FoundationApp.Start();
        GameData.Instance.Init();
        ConfigClass.ApplyCachedOrBuiltIn();
        Scenes.LoadNow(HomeTemplate.Scene);
        Host.Step();
        return (Home)SceneManager.sc!;
    }

    protected bool AtHome => Scenes.Current == HomeTemplate.Scene;

    /// <summary>A tap on the named object's centre, and the frames it takes.</summary>
    protected void Click(string name)
    {
        Host.Script.Click(ScriptRunner.ObjectPoint(name) ?? throw new InvalidOperationException("nothing named " + name));
        Host.Step(3);
    }

    protected Dialog? OpenDialog => DialogManager.Find()?.CurrentDialog;

    /// <summary>Steps with the game clock stopped until the condition holds (worker-thread and network notices).</summary>
    protected bool StepFrozenUntil(Func<bool> condition)
    {
        float scale = Platform.Runtime.Time.Scale;
        Platform.Runtime.Time.Scale = 0f;
        try
        {
            return Host.StepUntil(condition);
        }
        finally
        {
            Platform.Runtime.Time.Scale = scale;
        }
    }

    /// <summary>Forgets the process's screen policy, so the next use makes it anew from the saved view.</summary>
    protected static void ForgetScreenPolicy() =>
        typeof(Singleton<ScreenManager>).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);

    protected static bool ScreenPolicyMade =>
        typeof(Singleton<ScreenManager>).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null) != null;
}
