using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Chess.Tests.Views;
using Chess.Training.Lessons;
using Platform.Desktop;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Tests.Screens;

/// <summary>
/// Base of the popup tests: the real game scene with every popup template, analytics recorded in
/// order with what the store and the banner held when each event was sent.
/// </summary>
public abstract class PopupsTest : ViewsTest
{
    private readonly Func<string, IReadOnlyList<string>, bool> savedLauncher = Device.Launcher;

    protected PopupsTest()
    {
        // Nothing is opened on the desktop: what would be is noted.
        Device.Launcher = (program, args) =>
        {
            Launched.Add(program + " " + string.Join(" ", args));
            return true;
        };
        AnalyticsManager.service = new Recorder(this);
        Strategy.HasDifficultyTestUser2 = false;
        AdManager.rewardType = RewardType.Hint;
        AdManager.adPause = false;
        ShareClass.mode = Mode.Teach;
        ShareClass.endingLimit = 0;
        ShareClass.endingLevel = 0;
        ArchiveManager.Instance.medalSet = null;
        ArchiveManager.Instance.themeSet = null;
    }

    /// <summary>What would have been opened on the desktop.</summary>
    protected List<string> Launched { get; } = [];

    /// <summary>The analytics events sent, as "name {params}".</summary>
    protected List<string> Events { get; } = [];

    /// <summary>What <see cref="Snapshot"/> returned as each event was sent, by event.</summary>
    protected List<string> AtEvent { get; } = [];

    /// <summary>Read as every event is sent, to see what a step had done by then.</summary>
    protected Func<string> Snapshot { get; set; } = () => string.Empty;

    /// <summary>The dialog layer's child of that name (the scene has one popup of each type).</summary>
    protected static SceneObject Part(Dialog dialog, string path) =>
        dialog.Owner.Find(path) ?? throw new InvalidOperationException("no " + path + " in " + dialog.Owner.Name);

    protected static bool Shown(Dialog dialog, string path) => Part(dialog, path).ActiveSelf;

    /// <summary>Opens a popup through the manager and lets its show animation end.</summary>
    protected T Open<T>(DialogType type)
        where T : Dialog
    {
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.4f);
        return World.FindFirst<T>() ?? throw new InvalidOperationException(type + " did not open");
    }

    /// <summary>Hides a popup and lets its hide animation end.</summary>
    protected void Close(Dialog dialog)
    {
        dialog.Hide();
        Host.StepSeconds(0.4f);
    }

    protected static int Key(string key) => Store.GetInt(key);

    public override void Dispose()
    {
        base.Dispose();
        Device.Launcher = savedLauncher;
        AnalyticsManager.service = new JsonLineAnalyticsService();
        Strategy.HasDifficultyTestUser2 = false;
    }

    private sealed class Recorder(PopupsTest test) : IAnalyticsService
    {
        public void Start(string applicationKey, bool crashReporting, bool logEnabled, bool messaging, int logLevel)
        {
        }

        public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters)
        {
            string args = parameters == null ? "" : string.Join(",", parameters.Select(p => p.Key + ":" + p.Value));
            test.Events.Add(name + " {" + args + "}");
            test.AtEvent.Add(name + " " + test.Snapshot());
        }

        public void TrackAttribution(int milestone, string token)
        {
        }
    }
}
