using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Translate;

/// <summary>
/// What both tools share in one run: the output folder, the pause between requests, the lines
/// they write and the translations whose placeholders went astray.
/// </summary>
public sealed partial class TranslateRun
{
    /// <summary>Letters of every script stay as they are; quotes, backslashes and control characters are escaped.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
    };

    public TranslateRun(string outFolder, int pauseMilliseconds, TextWriter log)
    {
        OutFolder = outFolder;
        PauseMilliseconds = pauseMilliseconds;
        Log = log;
    }

    public string OutFolder { get; }

    /// <summary>The shortest pause after a request; the longest is twice as long.</summary>
    public int PauseMilliseconds { get; }

    public TextWriter Log { get; }

    /// <summary>"{code} {key}: {translation}" of every translation whose {n} placeholders differ from the English, or that came back empty.</summary>
    public List<string> Mismatches { get; } = [];

    /// <summary>Waits a pseudo-random time so the site is never flooded.</summary>
    public void Pause()
    {
        if (PauseMilliseconds > 0)
        {
            Thread.Sleep(Random.Shared.Next(PauseMilliseconds, (2 * PauseMilliseconds) + 1));
        }
    }

    /// <summary>Notes a translation that lost, gained or changed a placeholder, or is empty.</summary>
    public void Check(string code, string key, string english, string translation)
    {
        bool empty = translation.Length == 0 && english.Length > 0;
        if (empty || !Placeholders(english).SequenceEqual(Placeholders(translation)))
        {
            Mismatches.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2}", code, key, translation));
        }
    }

    /// <summary>Writes "{code}.json" into the output folder as UTF-8 without a byte-order mark.</summary>
    public string Write(string code, string text)
    {
        Directory.CreateDirectory(OutFolder);
        string path = Path.Combine(OutFolder, code + ".json");
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    /// <summary>The text as one JSON string.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text, JsonOptions);

    private static List<string> Placeholders(string text)
    {
        var found = new List<string>();
        foreach (Match m in Placeholder().Matches(text))
        {
            found.Add(m.Value);
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [GeneratedRegex("\\{\\d+\\}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();
}
