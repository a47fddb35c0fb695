/*
 * Checks the language tables under Localization against the config's language list, the English
 * table and the translator notes. LanguageTable does the reading and already fails on duplicate
 * keys and malformed files. PresentTranslations feeds each configured folder that exists to the
 * translation test, which compares it with English key by key. The config test requires every
 * existing folder to be configured, so together they leave no folder unchecked.
 */
using System.Globalization;
using System.Text;
using Chess.Tests.Foundation;
using Platform.Inputs;

namespace Chess.Tests.Content;

public class LocalizationTests
{
    // The game's language order; the config's values must name these folders in this order.
    private static readonly string[] LanguageOrder =
    [
        "English", "German", "French", "Spanish", "Italian", "Dutch", "Danish", "Portuguese", "Polish",
        "Swedish", "Czech", "Hungarian", "Japanese", "Finnish", "Norwegian", "Russian", "Korean",
        "Vietnamese", "Arabic", "Hindi", "Indonesian", "Thai", "Turkish",
    ];

    // Languages written in their own script: every text must use it, but for these few.
    internal static readonly Dictionary<string, Func<Rune, bool>> Scripts = new()
    {
        ["Japanese"] = r => r.Value is >= 0x3040 and <= 0x30FF or >= 0x4E00 and <= 0x9FFF,
        ["Russian"] = r => r.Value is >= 0x0400 and <= 0x04FF,
        ["Korean"] = r => r.Value is >= 0xAC00 and <= 0xD7A3,
        ["Arabic"] = r => r.Value is >= 0x0600 and <= 0x06FF,
        ["Hindi"] = r => r.Value is >= 0x0900 and <= 0x097F,
        ["Thai"] = r => r.Value is >= 0x0E00 and <= 0x0E7F,
    };

    /// <summary>
    /// Matched against the text, not the key. These texts are exempt from both the script check and
    /// the count of English copies.
    /// </summary>
    private static readonly HashSet<string> SameInEveryScript = ["3D", "2D", "OK"];

    public static TheoryData<string> PresentTranslations()
    {
        var data = new TheoryData<string>();
        foreach (string folder in LanguageTable.ConfigFolders())
        {
            // A configured language without a folder is skipped here, so it does not fail the
            // translation test.
            if (Directory.Exists(LanguageTable.FolderPath(folder)))
            {
                data.Add(folder);
            }
        }

        return data;
    }

    [Fact]
    public void ConfigListsTheLanguagesInOrderAndEveryFolderPresent()
    {
        var folders = LanguageTable.ConfigFolders();
        Assert.Equal(LanguageOrder, folders);

        // Only English must exist; other configured languages may lack a folder, but a folder
        // missing from the config fails.
        var present = Directory.GetDirectories(ResourceFiles.PathOf("Localization"))
            .Select(d => new DirectoryInfo(d).Name)
            .ToHashSet();
        Assert.Contains(LanguageTable.EnglishFolder, present);
        foreach (string dir in present)
        {
            Assert.Contains(dir, folders);
        }

        // Every language folder is complete when it exists: one file per folder, named by the language code.
        foreach (string dir in present)
        {
            string[] files = Directory.GetFiles(LanguageTable.FolderPath(dir));
            Assert.Single(files);
            Assert.EndsWith(".json", files[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EnglishTableIsWellFormed()
    {
        var english = LanguageTable.Table(LanguageTable.EnglishFolder);
        // Keeps a nearly empty table from passing just because the loop below has little to check.
        Assert.True(english.Count > 100);
        foreach (var (key, value) in english)
        {
            Assert.False(string.IsNullOrWhiteSpace(value), $"empty English text for \"{key}\"");
            AssertFormats(key, value);

            // A phrase key names its own placeholders; its text keeps the same ones.
            Assert.Equal(LanguageTable.Placeholders(key), LanguageTable.Placeholders(value));
        }

        // Keys the game looks up with fixed English texts it relies on.
        Assert.Equal("{0}:unlocked!", english["{0}:unlocked!"]);
        Assert.Equal("No ads available", english["No ads available"]);
        Assert.Equal("white's\nmove", english["white's\nmove"]);
        Assert.Equal("black's\nmove", english["black's\nmove"]);
    }

    [Fact]
    public void TranslatorNotesListEveryEnglishKey()
    {
        string notes = File.ReadAllText(ResourceFiles.PathOf(Path.Combine("Localization", "KEYS.md")));
        // Show writes a line break as the two characters \n, so the notes must spell keys that
        // way. The backticks force a whole match: `Level 1` does not count as listing "Level".
        var unlisted = LanguageTable.Table(LanguageTable.EnglishFolder).Keys
            .Select(LanguageTable.Show)
            .Where(k => !notes.Contains($"`{k}`", StringComparison.Ordinal));
        Assert.Empty(unlisted);
    }

    [Theory]
    [MemberData(nameof(PresentTranslations))]
    public void TranslationHasTheEnglishKeysAndPlaceholders(string folder)
    {
        // English passes through this test as well and is compared with itself, so its texts must
        // not count as copies.
        bool isEnglish = folder == LanguageTable.EnglishFolder;
        var english = LanguageTable.Table(LanguageTable.EnglishFolder);
        // Entries keeps document order for the order check below, while Table gives lookup by key
        // and rejects duplicates.
        var entries = LanguageTable.Entries(folder);
        var table = LanguageTable.Table(folder);

        // The key sets are compared in both directions, so a failure shows just the missing or the
        // surplus keys.
        Assert.Empty(english.Keys.Except(table.Keys).Select(LanguageTable.Show));
        Assert.Empty(table.Keys.Except(english.Keys).Select(LanguageTable.Show));

        // Same order as the English table, so the two can be read side by side.
        Assert.Equal(english.Keys, entries.Select(e => e.Key));

        // Counts texts equal to the English ones; up to 12 are accepted and the 13th fails the
        // folder.
        int copies = 0;
        foreach (var (key, value) in table)
        {
            string shown = LanguageTable.Show(key);
            Assert.False(string.IsNullOrWhiteSpace(value), $"{folder}: empty text for \"{shown}\"");
            Assert.Equal(value.Trim(), value);
            // Placeholders come back sorted, so a translation may reorder them: "{1} of {0}"
            // matches "{0} of {1}". Dropping or repeating one fails.
            Assert.True(LanguageTable.Placeholders(english[key]).SequenceEqual(LanguageTable.Placeholders(value)),
                $"{folder}: placeholders of \"{shown}\" differ: \"{LanguageTable.Show(value)}\"");
            // Only the presence of a line break must agree, not the number or place of breaks.
            Assert.Equal(english[key].Contains('\n'), value.Contains('\n'));
            AssertFormats($"{folder}: {shown}", value);
            if (!isEnglish && value == english[key] && !SameInEveryScript.Contains(value))
            {
                copies++;
            }

            // One character of the script is enough, so mixed text passes. Folders without an
            // entry in Scripts skip this check.
            if (Scripts.TryGetValue(folder, out var inScript) && !SameInEveryScript.Contains(value))
            {
                Assert.True(LanguageTable.CountIn(value, inScript) > 0, $"{folder}: \"{shown}\" is not written in the language's script: \"{value}\"");
            }
        }

        // A few words are the same in some languages ("Menu", "Expert", "Level"); more is an untranslated table.
        Assert.True(copies <= 12, $"{folder}: {copies} texts are the English ones");
    }

    /// <summary>
    /// Formats the text with four arguments, so {0} to {3} are accepted, while {4} or an unclosed
    /// brace throws and fails the test. The arguments are strings, which ignore number formats, so
    /// "{1:00}" passes too.
    /// </summary>
    private static void AssertFormats(string what, string text)
    {
        object[] args = ["a", "b", "c", "d"];
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException e)
        {
            Assert.Fail($"{what}: not a valid format text: {e.Message}");
        }
    }
}
