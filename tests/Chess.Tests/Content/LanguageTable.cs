using System.Text;
using System.Text.Json;
using Platform.Inputs;

namespace Chess.Tests.Content;

/// <summary>Reads the language tables exactly as strictly as the game should be able to:
/// flat objects of strings, with duplicate keys reported rather than silently merged.</summary>
internal static class LanguageTable
{
    public const string EnglishFolder = "English";

    /// <summary>The folder names of LocalizationConfig, in document order.</summary>
    public static List<string> ConfigFolders()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ResourceFiles.PathOf("LocalizationConfig.json")));
        var folders = new List<string>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            folders.Add(member.Value.GetString() ?? "");
        }

        return folders;
    }

    public static string FolderPath(string folder) => ResourceFiles.PathOf(Path.Combine("Localization", folder));

    /// <summary>All entries of every JSON file of a folder, files in ordinal name order, entries in
    /// document order; each entry carries its file name.</summary>
    public static List<(string File, string Key, string Value)> Entries(string folder)
    {
        var entries = new List<(string, string, string)>();
        foreach (string file in Directory.GetFiles(FolderPath(folder), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            byte[] bytes = File.ReadAllBytes(file);
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            Expect(reader.Read() && reader.TokenType == JsonTokenType.StartObject, file, "is not a JSON object");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                Expect(reader.TokenType == JsonTokenType.PropertyName, file, "has a non-member token");
                string key = reader.GetString()!;
                Expect(reader.Read() && reader.TokenType == JsonTokenType.String, file, $"has a non-string value for \"{key}\"");
                entries.Add((Path.GetFileName(file), key, reader.GetString()!));
            }

            Expect(!reader.Read(), file, "has content after its object");
        }

        return entries;
    }

    /// <summary>Key to text, failing on a key defined twice (in one file or across files).</summary>
    public static Dictionary<string, string> Table(string folder)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, key, value) in Entries(folder))
        {
            Assert.True(table.TryAdd(key, value), $"{folder}/{file}: duplicate key \"{key}\"");
        }

        return table;
    }

    /// <summary>The composite-format placeholders of a text, sorted: "{0}", "{1:00}" and so on.</summary>
    public static List<string> Placeholders(string text)
    {
        var found = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '{' && i + 1 < text.Length && text[i + 1] == '{')
            {
                i++;
                continue;
            }

            if (text[i] == '{')
            {
                int end = text.IndexOf('}', i);
                found.Add(end < 0 ? text[i..] : text[i..(end + 1)]);
                i = end < 0 ? text.Length : end;
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    public static string Show(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);

    private static void Expect(bool ok, string file, string what)
    {
        Assert.True(ok, $"{file} {what}");
    }

    public static int CountIn(string text, Func<Rune, bool> inScript)
    {
        int n = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (inScript(r))
            {
                n++;
            }
        }

        return n;
    }
}
