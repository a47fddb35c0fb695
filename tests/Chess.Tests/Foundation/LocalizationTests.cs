/*
 * Runs LanguageService against a temporary resources folder of small JSON tables, covering the
 * choice of language, lookups, fallbacks and damaged files. The constructor writes the folder list
 * and the tables and points Resources at them; each test then creates the service from two
 * language names and reads texts with GetStringByKey. Language changes are announced through
 * ShareEvent.OnLanguageChange and gathered in changes. The shipped English table serves as the
 * yardstick for the texts built into the game.
 */
using Chess.Foundation;
using Chess.Foundation.Config;
using Chess.Foundation.Localization;
using Chess.Tests.Content;
using Platform.Assets;
using Platform.Data;
using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.Typesetting;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class LocalizationTests : FoundationTest
{
    /// <summary>
    /// A folder's position becomes its key in LocalizationConfig.json, English 0 and German 1, so
    /// reordering this list changes which folder a number names.
    /// </summary>
    private static readonly string[] Folders =
    [
        "English", "German", "French", "Spanish", "Italian", "Dutch", "Danish", "Portuguese", "Polish", "Swedish",
        "Czech", "Hungarian", "Japanese", "Finnish", "Norwegian", "Russian", "Korean", "Vietnamese", "Arabic",
        "Hindi", "Indonesian", "Thai", "Turkish",
    ];

    private readonly string resources;
    /// <summary>
    /// Starts empty for every case, since xUnit creates a new instance of the class for each one.
    /// </summary>
    private readonly List<int> changes = [];

    public LocalizationTests()
    {
        resources = Directory.CreateTempSubdirectory("chess-res-").FullName;
        string config = "{" + string.Join(",", Folders.Select((f, i) => "\"" + i + "\":\"" + f + "\"")) + "}";
        File.WriteAllText(Path.Combine(resources, "LocalizationConfig.json"), config);
        // The tables are made to differ: Hello stands in both English files with different texts,
        // Only here is in the second alone, and Broken has an unclosed brace that makes formatting
        // fail.
        Write("English", "a.json", "{\"{0}:unlocked!\":\"{0}:unlocked!\",\"Hello\":\"Hello\",\"Broken\":\"a { b\"}");
        Write("English", "b.json", "{\"Hello\":\"Second\",\"Only here\":\"Here\"}");
        Write("German", "a.json", "{\"Hello\":\"Hallo\"}");
        Write("Arabic", "a.json", "{\"Hello\":\"مرحبا 12\"}");
        Resources.SetRoot(resources);
        // Subscribed before any service exists, so the announcement made during Create is caught
        // too.
        ShareEvent.OnLanguageChange += changes.Add;
    }

    public override void Dispose()
    {
        // The base cleans up first, while the resources folder is still there.
        base.Dispose();
        Directory.Delete(resources, true);
    }

    /// <summary>
    /// The first name decides when the game has that language. Chinese is not among the folders, so
    /// the second name is tried: Hindi gives HI, and Chinese again ends in English.
    /// </summary>
    [Theory]
    [InlineData("German", "German", LanguageType.DE, "de")]
    [InlineData("English", "English", LanguageType.EN, "en")]
    [InlineData("Chinese", "Hindi", LanguageType.HI, "hi")]
    [InlineData("Chinese", "Chinese", LanguageType.EN, "en")]
    [InlineData("Norwegian", "Norwegian", LanguageType.NO, "no")]
    public void TheDeviceLanguagePicksTheTableAndAnnouncesItOnce(string system, string locale, LanguageType type, string code)
    {
        LanguageService service = LanguageService.Create(system, locale);
        Assert.Equal(type, service.CurrentLanguage);
        Assert.Equal(code, service.GetLanguageName());
        Assert.Equal([(int)type], changes);

        // Setting the same language again loads and announces nothing.
        service.CurrentLanguage = type;
        Assert.Single(changes);
    }

    /// <summary>
    /// A Japanese or Korean game keeps its own variant even on a Chinese device. Otherwise a
    /// Chinese device tag decides: zh and zh-Hans-SG become zh-CN, zh-Hant becomes zh-TW, and zh-HK
    /// stays. With any other device tag, or an empty one, the game's code is returned. The variant
    /// matters because Chinese, Japanese and Korean share code points for characters they draw
    /// differently.
    /// </summary>
    [Theory]
    [InlineData("ja", "zh-CN", "ja")]
    [InlineData("ko", "en-US", "ko")]
    [InlineData("en", "zh-CN", "zh-CN")]
    [InlineData("en", "zh", "zh-CN")]
    [InlineData("de", "zh-Hans-SG", "zh-CN")]
    [InlineData("en", "zh-TW", "zh-TW")]
    [InlineData("en", "zh-Hant", "zh-TW")]
    [InlineData("en", "zh-HK", "zh-HK")]
    [InlineData("ru", "ru-RU", "ru")]
    [InlineData("en", "", "en")]
    public void TheHanVariantFollowsTheGameLanguageThenAChineseDevice(string game, string device, string expected)
    {
        Assert.Equal(expected, LanguageService.HanLanguage(game, device));
    }

    [Fact]
    public void ChoosingALanguageSetsTheTextEnginesHanVariant()
    {
        LanguageService service = LanguageService.Create("Korean", "Korean");
        Assert.Equal("ko", TextEngine.Language);
        service.CurrentLanguage = LanguageType.JA;
        Assert.Equal("ja", TextEngine.Language);
        // Going back to a language used before must set the variant again, or texts would keep the
        // Japanese letter shapes.
        service.CurrentLanguage = LanguageType.KO;
        Assert.Equal("ko", TextEngine.Language);
    }

    [Fact]
    public void LookupFormatsFallsBackAndKeepsTheFirstDefinition()
    {
        LanguageService service = LanguageService.Create("English", "English");
        // The text found for the key is itself a format, and the last argument fills its {0}.
        Assert.Equal("Master:unlocked!", service.GetStringByKey("{0}:unlocked!", "Not Found", "Master"));
        Assert.Equal("Not Found", service.GetStringByKey("No such key", "Not Found"));
        Assert.Equal("Hello", service.GetStringByKey("Hello", "Not Found"));
        // This key is only in b.json, so both files of the folder are merged into one table.
        Assert.Equal("Here", service.GetStringByKey("Only here", "Not Found"));

        // A text whose format fails comes back unformatted.
        Assert.Equal("a { b", service.GetStringByKey("Broken", "Not Found", 1));
    }

    [Fact]
    public void ADuplicateKeyIsWarnedOnceWithTheSecondFileAndTheFirstTextWins()
    {
        // Listening has to begin before Create, because the tables are read and the duplicate
        // reported there.
        using var warnings = HeardLines.OfThisTest((_, text) => text.StartsWith("Duplicate", StringComparison.Ordinal));
        LanguageService service = LanguageService.Create("English", "English");
        Assert.Equal("Hello", service.GetStringByKey("Hello", "x"));
        // The line names the file that came second, without its extension, and then the key.
        Assert.Equal(["Duplicate string : b : Hello"], warnings);
    }

    [Fact]
    public void ALocalizedLabelFollowsTheLanguage()
    {
        LanguageService service = LanguageService.Create("English", "English");
        var obj = new SceneObject("Label");
        Text label = obj.AddComponent<Text>();
        label.Value = "Hello";
        LanguageText localized = obj.AddComponent<LanguageText>();
        localized.Key = "Hello";
        localized.isToUpper = true;
        // The component needs a frame to take hold of its label. The English text equals the
        // label's own, so the upper case is what shows that it was applied.
        Host.Step();
        Assert.Equal("HELLO", label.Value);
        service.CurrentLanguage = LanguageType.DE;
        // No frame is stepped here: the change event itself rewrites the label.
        Assert.Equal("HALLO", label.Value);
        obj.Destroy();
        Host.Step();
        // The test still holds the label after its object is gone. Its text must stay as it was,
        // which shows that the destroyed component no longer answers the event.
        service.CurrentLanguage = LanguageType.EN;
        Assert.Equal("HALLO", label.Value);
    }

    [Fact]
    public void ALanguageWithoutTextsFallsBackToTheCallersText()
    {
        // Thai is in the folder list but the constructor writes no table for it. The language is
        // still chosen and announced, and only the texts fall back.
        LanguageService service = LanguageService.Create("Thai", "Thai");
        Assert.Equal(LanguageType.TH, service.CurrentLanguage);
        Assert.Equal("Fallback", service.GetStringByKey("Hello", "Fallback"));
        Assert.Equal([(int)LanguageType.TH], changes);
    }

    /// <summary>The shipped English table, key by key.</summary>
    private static Dictionary<string, string> ShippedEnglish() =>
        Json.ReadFlat(File.ReadAllText(Path.Combine(ResourceFiles.Root, "Localization", "English", "en.json")))
            .ToDictionary(m => m.Key, m => m.Value, StringComparer.Ordinal);

    /// <summary>
    /// Each row gives the folder, the kind of damage and the text expected in the error line. That
    /// text stops at "under " because the temporary path after it is known only at run time, and
    /// the test appends it.
    /// </summary>
    public static TheoryData<string, string, string> DamagedTables => new()
    {
        // The English table, the fallback of every language the game lacks: its built-in copy serves.
        { "English", "missing", "Localization Files Not Found : English (Localization/English/en.json under " },
        { "English", "cut", "Localization/English/en.json under " },
        { "English", "empty", "Localization/English/en.json under " },
        { "English", "array", "Localization/English/en.json under " },
        { "English", "binary", "Localization/English/en.json under " },

        // Another language's: named the same way; its lookups fall back to the callers' texts.
        { "German", "cut", "Localization/German/de.json under " },
    };

    /// <summary>
    /// A language table missing, cut short, emptied or of another format: named in one line (no
    /// trace) and among the damaged files, and in English every text still reads as the game's
    /// English, never the callers' "Not Found".
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void ADamagedTableIsNamedInOneLineAndEnglishFallsBackToTheBuiltInTexts(string folder, string damage, string named)
    {
        // The two folders used in the rows name their table by language code, and the expected
        // messages depend on that name.
        string code = folder == "English" ? "en" : "de";
        string dir = Path.Combine(resources, "Localization", folder);
        // Clears the tables written by the constructor, which would otherwise still answer
        // lookups. The folder is made again empty, and for "missing" it stays so, as the switch
        // has no case for it.
        Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        string table = Path.Combine(dir, code + ".json");
        string shipped = File.ReadAllText(Path.Combine(ResourceFiles.Root, "Localization", "English", "en.json"));
        switch (damage)
        {
            case "cut":
                // Half of the file begins as proper JSON but never closes its object. The German
                // row uses the same cut English text, since only its being unreadable matters.
                File.WriteAllText(table, shipped[..(shipped.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(table, []);
                break;
            case "array":
                // This parses as JSON, but it is a list where a table of keys and texts is needed.
                File.WriteAllText(table, "[\"Hello\", \"Tutorial\"]");
                break;
            case "binary":
                File.WriteAllBytes(table, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0xFF, 0xFE]);
                break;
        }

        LanguageService service;
        List<string> errors;
        // Only errors that mention this test's own folder are kept, so other log lines cannot
        // upset the count. The lines are copied out before the listener is disposed.
        using (var heard = HeardLines.OfThisTest((level, text) => level >= LogLevel.Error && text.Contains(resources, StringComparison.Ordinal)))
        {
            service = LanguageService.Create(folder, folder);
            errors = [.. heard.Lines];
        }

        string line = Assert.Single(errors);
        Assert.Contains(named + resources, line, StringComparison.Ordinal);
        // Neither an exception's name nor a line break may appear, which keeps stack traces out of
        // the message.
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
        Assert.Equal(["Localization/" + folder + "/" + code + ".json"], service.DamagedTables);

        if (folder == "English")
        {
            Assert.EndsWith("the game's built-in English texts serve", line, StringComparison.Ordinal);
            // Compares every shipped text with the one built into the game. The two must be kept
            // in step: a text changed in en.json alone makes this fail.
            foreach ((string key, string text) in ShippedEnglish())
            {
                Assert.Equal(text, service.GetStringByKey(key, "Not Found"));
            }
        }
        else
        {
            // The key exists in the English table, yet a German lookup does not borrow from it.
            Assert.Equal("Not Found", service.GetStringByKey("white's\nmove", "Not Found"));
        }
    }

    [Fact]
    public void AGoodEnglishTableWinsAndTheBuiltInTextsFillWhatItLacks()
    {
        // A third file next to the constructor's two, giving a text for a key that the built-in
        // copy also has.
        Write("English", "c.json", "{\"Tutorial\":\"Lesson\"}");
        LanguageService service = LanguageService.Create("English", "English");
        Assert.Empty(service.DamagedTables);
        Assert.Equal("Lesson", service.GetStringByKey("Tutorial", "Not Found"));
        // None of the three files holds this key, so the text can only come from the built-in
        // copy.
        Assert.Equal(ShippedEnglish()["white's\nmove"], service.GetStringByKey("white's\nmove", "Not Found"));

        // Another language has no built-in texts: the callers' serve there, as before.
        service.CurrentLanguage = LanguageType.DE;
        Assert.Equal("Not Found", service.GetStringByKey("white's\nmove", "Not Found"));
    }

    [Fact]
    public void ArabicTextsKeepWesternDigits()
    {
        LanguageService service = LanguageService.Create("Arabic", "Arabic");
        Assert.True(service.IsCurrentArabic);
        // The digits must come back as stored in the table, not turned into Arabic-Indic ones.
        Assert.Equal("مرحبا 12", service.GetStringByKey("Hello", "x"));
    }

    [Fact]
    public void TheUpdatePromptTakesTheCurrentLanguageAndEnglishWhereItHasNoText()
    {
        LanguageService.Create("Korean", "Korean");
        ConfigClass.config = ConfigClass.Parse("""{"Update":{"Popup":{"Title":{"EN":"New","KO":""},"Content":{"EN":"Body","KO":"본문"},"Button":{"EN":"Go","KO":"가기"}}}}""");
        // The Korean title is empty, which counts as missing, so the English one is used, in upper
        // case. Body and button text keep their case.
        Assert.Equal(["NEW", "본문", "가기"], ConfigClass.config!.getUpdateContent());
        // The new service becomes the current one, and the config parsed earlier answers in its
        // language without being parsed again.
        LanguageService.Create("English", "English");
        Assert.Equal(["NEW", "Body", "Go"], ConfigClass.config.getUpdateContent());
    }

    /// <summary>
    /// Creating a folder that exists does nothing, so several tables can be written into one; a
    /// file of the same name is overwritten.
    /// </summary>
    private void Write(string folder, string file, string json)
    {
        string dir = Path.Combine(resources, "Localization", folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), json);
    }
}
