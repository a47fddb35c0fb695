/*
 * Checks how ConfigClass parses the update configuration, picks the reminder rule for this build,
 * and caches a downloaded document. The configuration in force is the static ConfigClass.config,
 * which tests set directly or through ApplyCachedOrBuiltIn and TryApplyDownloaded. The cache lies
 * in the data folder and is preferred over the built-in file when it can be parsed.
 */
using Chess.Foundation.Config;
using Platform.Assets;
using Platform.Saves;
using Platform.Storage;

namespace Chess.Tests.Foundation;

public sealed class ConfigClassTests : FoundationTest
{
    private const string Document = """
        {"Update":{"Popup":{"Title":{"EN":"New version","KO":""},"Content":{"EN":"Get it"},"Button":{"EN":"Update"}},
        "Type":[{"RemindTimes":1,"RemindVersion":"20,21"},{"RemindTimes":3,"RemindVersion":"25,26"},{"RemindTimes":5,"RemindVersion":"26"}],
        "NewAppID":"com.example.chess"}}
        """;

    [Theory]
    [InlineData("25,26", 3)]
    [InlineData("26.0", 0)]
    [InlineData("x,26", 3)]
    [InlineData("24,,26", 3)]
    [InlineData("", 0)]
    public void RemindTimesOfTheFirstRuleThatListsThisBuild(string second, int expected)
    {
        // The third rule is moved to 27 so that the second alone can match. Entries that are not
        // whole numbers, such as "x", "26.0" or an empty one, are passed over without spoiling the
        // rest of the list.
        ConfigClass.config = ConfigClass.Parse(Document.Replace("\"25,26\"", "\"" + second + "\"").Replace("\"RemindVersion\":\"26\"", "\"RemindVersion\":\"27\""));
        Store.SetInt("RemindVersion", 4);
        Assert.Equal(expected, ConfigClass.config!.GetRemindTimes());
        // When no rule matches, the stored RemindVersion goes back to 0; a match leaves the 4
        // alone.
        Assert.Equal(expected == 0 ? 0 : 4, Store.GetInt("RemindVersion"));
    }

    [Fact]
    public void TheSecondRuleWinsOverALaterOne()
    {
        ConfigClass.config = ConfigClass.Parse(Document);
        // Rules two and three both list 26, and the earlier one gives 3, not 5. A new instance
        // works because the rules are read from the static configuration.
        Assert.Equal(3, new ConfigClass().GetRemindTimes());
        Assert.Equal("com.example.chess", ConfigClass.config!.GetAppid());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"Update\":null}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void ADocumentWithoutAnUpdateSectionIsRefused(string text)
    {
        Assert.Null(ConfigClass.Parse(text));
        Assert.False(ConfigClass.TryApplyDownloaded(text));
        // A refused document must not reach the cache, where it would be read at the next start.
        Assert.False(File.Exists(DataFolder.File(ConfigClass.CacheFileName)));
    }

    [Fact]
    public void MissingSectionsReadAsNoRuleAndEmptyTexts()
    {
        ConfigClass.config = ConfigClass.Parse("{\"Update\":{\"Popup\":null,\"Type\":null}}");
        Assert.Equal(0, ConfigClass.config!.GetRemindTimes());
        Assert.Equal(["", "", ""], ConfigClass.config.getUpdateContent());
        Assert.Equal(string.Empty, ConfigClass.config.GetAppid());
        ConfigClass.config = null;
        Assert.Equal(0, new ConfigClass().GetRemindTimes());
    }

    [Fact]
    public void ADamagedCacheGivesWayToTheBuiltInConfiguration()
    {
        string resources = Directory.CreateTempSubdirectory("chess-res-").FullName;
        File.WriteAllText(Path.Combine(resources, "config.json"), Document);
        Resources.SetRoot(resources);
        // Cut off in the middle, so parsing fails and the built-in file is used.
        File.WriteAllText(DataFolder.File(ConfigClass.CacheFileName), "{\"Update\":");

        ConfigClass.ApplyCachedOrBuiltIn();
        Assert.Equal("com.example.chess", ConfigClass.config!.GetAppid());

        Assert.True(ConfigClass.TryApplyDownloaded(Document.Replace("com.example.chess", "com.example.next")));
        // Clearing the static value forces a fresh read, which proves that the download was
        // written to the cache.
        ConfigClass.config = null;
        ConfigClass.ApplyCachedOrBuiltIn();
        Assert.Equal("com.example.next", ConfigClass.config!.GetAppid());
        Directory.Delete(resources, true);
    }

    [Fact]
    public void ACacheThatCannotBeWrittenStillPutsTheDownloadInForce()
    {
        ConfigClass.ApplyCachedOrBuiltIn();
        Assert.NotNull(ConfigClass.config);

        // The cache's temporary file cannot be made: a folder stands in its place.
        Directory.CreateDirectory(DataFolder.File(ConfigClass.CacheFileName) + ".tmp");
        using var warnings = HeardLines.OfThisTest();
        // Still true: failing to cache costs a warning, while the new document is used for this
        // run.
        Assert.True(ConfigClass.TryApplyDownloaded(Document));

        Assert.Equal("com.example.chess", ConfigClass.config!.GetAppid());
        Assert.Contains(warnings, w => w.StartsWith("Configuration not cached", StringComparison.Ordinal));
        Assert.False(File.Exists(DataFolder.File(ConfigClass.CacheFileName)));
    }
}
