using Chess.Foundation.Analytics;
using Platform.Assets;
using Platform.Data;
using Platform.Desktop;
using Platform.Host.Headless;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Chess.Tests.Foundation;

[CollectionDefinition("Foundation", DisableParallelization = true)]
public sealed class FoundationCollection
{
}

/// <summary>
/// Base of the foundation tests: a fresh data folder, a fresh headless runtime and the shared
/// static state put back to its launch values.
/// </summary>
[Collection("Foundation")]
public abstract class FoundationTest : IDisposable
{
    protected FoundationTest()
    {
        DataDir = Directory.CreateTempSubdirectory("chess-foundation-").FullName;
        DataFolder.Override(DataDir);
        Resources.SetRoot(null);
        Host = new HeadlessHost { Busy = Workers.Busy };
        savedLauncher = Device.Launcher;
        Device.Launcher = (program, args) =>
        {
            Launched.Add(program + " " + string.Join(" ", args));
            return true;
        };
        GameStatics.Reset();
        Clock.Fix(Now);
    }

    /// <summary>What would have been opened on the desktop; tests never open anything.</summary>
    protected List<string> Launched { get; } = [];

    private readonly Func<string, IReadOnlyList<string>, bool> savedLauncher;

    protected HeadlessHost Host { get; }

    protected string DataDir { get; }

    /// <summary>The local time the game reads; setting it fixes the clock there.</summary>
    protected DateTime Now
    {
        get => now;
        set
        {
            now = value;
            Clock.Fix(value);
        }
    }

    private DateTime now = new(2024, 3, 5, 16, 7, 9);

    public virtual void Dispose()
    {
        Host.Dispose();
        Device.Launcher = savedLauncher;
        Resources.SetRoot(null);
        DataFolder.Override(null);
        Clock.UseSystem();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>The analytics lines written so far, as (event, parameters) text.</summary>
    protected List<string> AnalyticsLines()
    {
        string path = JsonLineAnalyticsService.LogPath;
        return File.Exists(path) ? [.. File.ReadAllLines(path)] : [];
    }

    /// <summary>The names of the analytics events written so far, in order.</summary>
    protected List<string> AnalyticsEvents()
    {
        var names = new List<string>();
        foreach (string line in AnalyticsLines())
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("event", out var e))
            {
                string parameters = doc.RootElement.GetProperty("params").GetRawText();
                names.Add(e.GetString() + " " + parameters);
            }
            else
            {
                names.Add("attribution " + doc.RootElement.GetProperty("attribution").GetInt32());
            }
        }

        return names;
    }
}
