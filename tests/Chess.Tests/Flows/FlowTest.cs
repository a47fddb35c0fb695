using Chess.Foundation.Ads;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Rewards;
using Chess.Tests.Screens;
using Chess.Training;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Flows;

/// <summary>
/// Base of the scripted flows that need no picture: the game's own scripts and verbs run on the
/// headless host's stepped clock, each run a process of its own on a data folder kept between runs.
/// The window tests keep what needs a real window: pictures that are read, turning a real window.
/// </summary>
public abstract class FlowTest : ScreensTest
{
    protected FlowTest()
    {
        // Each test starts as a fresh process: the screen policy and the start-up offers are made anew.
        ForgetScreenPolicy();
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        Window.SetOrientation(Orientation.Auto);

        // The stepped clock waits for every ad load anyway: a load's wall-clock delay only costs time.
        StandInAdService.Shared.LoadDelayMilliseconds = 0;
    }

    /// <summary>The data folder the runs share (the fixture's own folder keeps the harness's store).</summary>
    protected string Data { get; } = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "chess-flow-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>The store as the runs left it on disk.</summary>
    protected KeyValueStore Saved() => new(Path.Combine(Data, Store.FileName));

    /// <summary>
    /// Runs the script as one process of the game on a screen of the given size, and checks it
    /// ended with <paramref name="exit"/> (0: every line held), naming what did not.
    /// </summary>
    protected void Run(string[] script, Action setup, int width = 540, int height = 960, int exit = 0)
    {
        int code = Host.RunScript(script, setup, width, height, Data);
        Assert.True(code == exit, $"exit code {code}: {Host.LastError} {string.Join("; ", Host.LastFailures)}");
        Assert.True(exit == 2 || Host.LastRunEnded, "the app quit before the script's end");
    }

    /// <summary>
    /// Runs the script from the start-up scene, as a process of its own on the kept folder, with
    /// the tour's first-start offer and the day's bonus counted as made (the home screen opens on
    /// its buttons); <paramref name="started"/> registers the test's own verbs.
    /// </summary>
    protected void RunFromStartUp(string[] script, int width, int height, Action? started = null)
    {
        KeyValueStore offered = Saved();
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();
        Run(script, () =>
        {
            // Each run is a process of its own: nothing read from an earlier run's data is kept.
            ArchiveManager.Instance.medalSet = null;
            ArchiveManager.Instance.themeSet = null;
            ScreenManager.view = Screen.IsPortrait;
            WheelDialog.haveOpen = true;
            SignDialog.haveOpen = true;
            Program.Start();
            started?.Invoke();
        }, width, height);
    }

    public override void Dispose()
    {
        Window.SetOrientation(Orientation.Auto);
        base.Dispose();
        try
        {
            Directory.Delete(Data, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
