using System.Globalization;
using System.Text;
using Platform.Data;
using Platform.Inputs;
using Platform.Logging;

namespace Translate;

/// <summary>
/// The localization tool: for each language but English, every text of the English tables
/// translated through the site, written as "{code}.json" in the tables' layout: "{", one entry a
/// line with a comma on all but the last, "}".
/// </summary>
public sealed class NewBehaviourScript
{
    /// <summary>Every interface language but English, in the order they are made.</summary>
    public static readonly string[] country =
        ["ar", "cs", "da", "nl", "fi", "fr", "de", "hi", "hu", "id", "it", "ja", "ko", "no", "pl", "pt", "ru", "es", "sv", "th", "tr", "vi"];

    /// <summary>The code being made; empty before the first.</summary>
    public static string countryA = string.Empty;

    private readonly string englishFolder;
    private readonly TranslateRun run;

    public NewBehaviourScript(string englishFolder, TranslateRun run)
    {
        this.englishFolder = englishFolder;
        this.run = run;
    }

    /// <summary>The English table: key → text, in file and document order.</summary>
    public OrderedDictionary<string, string> LanguageKeyValue { get; } = new(StringComparer.Ordinal);

    /// <summary>Makes every language in turn; a failed request or a bad English table ends the run.</summary>
    public async Task StartAsync()
    {
        foreach (string code in country)
        {
            countryA = code;
            await ProduceAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Reads every table of the English folder; a key that two entries define is an error.</summary>
    public void Fill()
    {
        LanguageKeyValue.Clear();
        if (!Directory.Exists(englishFolder))
        {
            throw new InvalidDataException("no English tables at " + englishFolder);
        }

        var files = Directory.GetFiles(englishFolder)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
            .Where(f => !f.EndsWith(".png.json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0)
        {
            throw new InvalidDataException("no English tables in " + englishFolder);
        }

        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            if (!Json.TryReadFlat(File.ReadAllText(file), out List<KeyValuePair<string, string>> members, out string error))
            {
                throw new InvalidDataException(name + " is not a table: " + error);
            }

            foreach (KeyValuePair<string, string> member in members)
            {
                if (owner.TryGetValue(member.Key, out string? first))
                {
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                        "the key \"{0}\" is defined in {1} and again in {2}", member.Key, first, name));
                }

                owner.Add(member.Key, name);
                LanguageKeyValue.Add(member.Key, member.Value);
            }
        }
    }

    private async Task ProduceAsync()
    {
        Fill();
        var lines = new List<string>(LanguageKeyValue.Count);
        foreach (KeyValuePair<string, string> entry in LanguageKeyValue)
        {
            string translation = await WebTranslate.TranslateAsync(entry.Value, countryA, "en").ConfigureAwait(false);
            lines.Add(TranslateRun.Quote(entry.Key) + ":" + TranslateRun.Quote(translation));
            run.Check(countryA, entry.Key, entry.Value, translation);
            run.Log.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", entry.Key, translation));
            await run.PauseAsync().ConfigureAwait(false);
        }

        var text = new StringBuilder("{\n");
        for (int i = 0; i < lines.Count; i++)
        {
            text.Append(lines[i]).Append(i < lines.Count - 1 ? ",\n" : "\n");
        }

        text.Append("}\n");
        run.Hold(countryA, text.ToString());
        run.Log.WriteLine(countryA);
    }
}
