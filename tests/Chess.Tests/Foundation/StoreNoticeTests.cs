using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Platform.Configuration;
using Platform.Saves;
using Platform.Storage;

namespace Chess.Tests.Foundation;

public sealed class StoreNoticeTests : FoundationTest
{
    private readonly List<string> tips = [];

    [Fact]
    public void AStoreThatCannotBeWrittenIsToldOnceWhereAndWaitsForAToast()
    {
        _ = ApplicationManager.Instance!;
        Store.SetInt("Hint", 1);
        Host.Step();

        // The data folder turned into a file: no write can go through, and nothing can set it aside.
        Directory.Delete(DataDir, recursive: true);
        File.WriteAllText(DataDir, "not a folder");
        try
        {
            for (int frame = 0; frame < 3; frame++)
            {
                Store.SetInt("Hint", 2 + frame);
                Host.Step();
            }

            // No toast yet (the start-up screen has none): the notice waits.
            ShareEvent.OnGameTip += tips.Add;
            Store.SetInt("Hint", 9);
            Host.Step(3);
            string tip = Assert.Single(tips);
            Assert.Contains(DataDir, tip, StringComparison.Ordinal);
            Assert.StartsWith("Progress cannot be saved", tip, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(DataDir);
            Directory.CreateDirectory(DataDir);
        }

        // The folder is back: the waiting write goes through, with no further notice.
        Host.Step();
        Assert.Equal(9, new KeyValueStore(Path.Combine(DataDir, Store.FileName)).GetInt("Hint"));
        Assert.Single(tips);
    }

    /// <summary>
    /// The folder that could not be used is named with the temporary one; a name of thousands of
    /// characters by its start and its length (the whole of it made a tip of dozens of lines, laid
    /// out for seconds before the home screen showed).
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(5000)]
    public void ADataFolderThatCannotBeUsedIsToldWithTheTemporaryOne(int length)
    {
        string folder = "/dev/null/chess" + (length > 15 ? "/" + new string('c', length - 16) : string.Empty);
        string? fallback = null;
        try
        {
            DataFolder.Override(folder);
            fallback = DataFolder.Path;
            _ = ApplicationManager.Instance!;
            ShareEvent.OnGameTip += tips.Add;
            Host.Step(2);
            string tip = Assert.Single(tips);
            Assert.Contains(PathText.Shown(folder), tip, StringComparison.Ordinal);
            Assert.Contains(fallback, tip, StringComparison.Ordinal);
            Assert.True(tip.Length < 300, tip.Length + " characters");
        }
        finally
        {
            DataFolder.Override(DataDir);
            if (fallback != null && fallback.StartsWith(Path.GetTempPath(), StringComparison.Ordinal))
            {
                Directory.Delete(fallback, recursive: true);
            }
        }
    }

    [Fact]
    public void ASettingsFileOrAnalyticsLogThatIsNoRegularFileIsSetAsideAndTold()
    {
        // Left by an earlier run: a folder where the settings go, read before the app is made.
        string settings = Path.Combine(DataDir, Settings.UserFileName);
        Directory.CreateDirectory(settings);
        Settings.ReloadUserFile();
        Assert.False(Settings.Developer);
        _ = ApplicationManager.Instance!;
        ShareEvent.OnGameTip += tips.Add;
        Host.Step(2);

        // Planted while the game runs: a link to a folder where the analytics log goes.
        File.Delete(JsonLineAnalyticsService.LogPath);
        File.CreateSymbolicLink(JsonLineAnalyticsService.LogPath, DataDir);
        AnalyticsManager.service.LogEvent("PlaySingle", null);
        Host.Step(2);

        Assert.Equal(2, tips.Count);
        Assert.Contains(settings, tips[0], StringComparison.Ordinal);
        Assert.Contains(JsonLineAnalyticsService.LogPath, tips[1], StringComparison.Ordinal);
        Assert.Equal(DataFile.EntryKind.File, DataFile.Kind(JsonLineAnalyticsService.LogPath));
        Assert.Single(Directory.GetDirectories(DataDir, Settings.UserFileName + ".damaged-*"));
    }
}
