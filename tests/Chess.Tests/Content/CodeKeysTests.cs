using System.Text.RegularExpressions;

namespace Chess.Tests.Content;

/// <summary>Every key the game's code looks up with a literal is in the English table. The scan
/// grows with the code: lookups through <c>GetStringByKey("...")</c> and localized labels
/// given a literal <c>Key = "..."</c>, and the reward popups' captions. Keys built at run time are listed here by hand.</summary>
public partial class CodeKeysTests
{
    // Keys made from a pattern at run time (the tour's exercise texts, the draw reasons).
    private static readonly string[] BuiltKeys =
    [
        "GuideTip_0", "GuideTip_1", "GuideTip_2", "GuideTip_3", "GuideTip_4", "GuideTip_5",
        "DrawDes_0", "DrawDes_1", "DrawDes_2", "DrawDes_3", "DrawDes_4",
        "Beginner", "Trainee", "Amateur", "Virtuoso", "Expert", "Veteran", "Master", "Champ", "Legend",
        "Rook", "Bishop", "Queen", "King", "Knight", "Pawn",
    ];

    [Fact]
    public void EveryKeyTheCodeLooksUpIsInTheEnglishTable()
    {
        var english = LanguageTable.Table(LanguageTable.EnglishFolder);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string key in BuiltKeys)
        {
            if (!english.ContainsKey(key))
            {
                missing.Add(key);
            }
        }

        string src = Path.Combine(Directory.GetParent(ResourceFiles.Root)!.FullName, "src", "Chess");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            string text = File.ReadAllText(file);
            foreach (Regex pattern in (Regex[])[LookupPattern(), LabelKeyPattern(), PopupCaptionPattern()])
            {
                foreach (Match m in pattern.Matches(text))
                {
                    string key = Regex.Unescape(m.Groups["key"].Value);
                    if (!english.ContainsKey(key))
                    {
                        missing.Add($"{LanguageTable.Show(key)} ({Path.GetFileName(file)})");
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [GeneratedRegex("""GetStringByKey\s*\(\s*"(?<key>(?:[^"\\]|\\.)*)"\s*,""")]
    private static partial Regex LookupPattern();

    [GeneratedRegex("""LanguageText\b[^;]{0,200}?\bKey\s*=\s*"(?<key>(?:[^"\\]|\\.)*)"\s*""")]
    private static partial Regex LabelKeyPattern();

    // The popups' layouts take their captions through PopupKit.T("...").
    [GeneratedRegex("""PopupKit\.T\s*\(\s*"(?<key>(?:[^"\\]|\\.)*)"\s*\)""")]
    private static partial Regex PopupCaptionPattern();
}
