/*
 * Checks the "Update" section of the shipped config.json: its popup texts in every language and
 * its reminder rules. Both tests fetch the section through Update, which parses the file again on
 * each call.
 */
using System.Globalization;
using System.Text.Json;

namespace Chess.Tests.Content;

public class BuiltInConfigTests
{
    private static readonly string[] Codes =
    [
        "EN", "DE", "FR", "IT", "ES", "DA", "NL", "PT", "PL", "SV", "HU", "CS",
        "NO", "FI", "JA", "RU", "TH", "KO", "VI", "AR", "HI", "ID", "TR",
    ];

    /// <summary>
    /// The document is left undisposed because the returned element reads from its memory and would
    /// throw once it was disposed.
    /// </summary>
    private static JsonElement Update()
    {
        var doc = JsonDocument.Parse(File.ReadAllText(ResourceFiles.PathOf("config.json")));
        return doc.RootElement.GetProperty("Update");
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("Content")]
    [InlineData("Button")]
    public void PopupTextHasEveryLanguage(string field)
    {
        var texts = Update().GetProperty("Popup").GetProperty(field);
        // Members come in document order, so they must follow Codes exactly; a swapped pair fails
        // too.
        Assert.Equal(Codes, texts.EnumerateObject().Select(m => m.Name));
        string english = texts.GetProperty("EN").GetString()!;
        foreach (var member in texts.EnumerateObject())
        {
            string text = member.Value.GetString()!;
            Assert.False(string.IsNullOrWhiteSpace(text), $"{field}.{member.Name} is empty");
            if (member.Name != "EN")
            {
                Assert.NotEqual(english, text);
            }
        }
    }

    [Fact]
    public void RulesAreWellFormedAndDoNotRemindThisBuild()
    {
        var update = Update();
        Assert.Equal(JsonValueKind.String, update.GetProperty("NewAppID").ValueKind);

        // The built-in document is only used without a download; it must not nag about this very build.
        foreach (var rule in update.GetProperty("Type").EnumerateArray())
        {
            // TryGetInt32 returns false for a number such as 1.5 and throws for a value that is
            // not a number.
            Assert.True(rule.GetProperty("RemindTimes").TryGetInt32(out _));
            foreach (string piece in rule.GetProperty("RemindVersion").GetString()!.Split(','))
            {
                // NumberStyles.None allows digits only: "24,25" passes, while "24, 25" fails on
                // the space and "24," on the empty last piece.
                Assert.True(int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int build), piece);
                Assert.NotEqual(26, build);
            }
        }
    }
}
