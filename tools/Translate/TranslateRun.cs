using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Translate;

/// <summary>
/// What both tools share in one run: the output folder, the pause between requests, the lines
/// they write, the tables made so far and the translations whose placeholders went astray.
/// </summary>
public sealed partial class TranslateRun
{
    /// <summary>Letters of every script stay as they are; quotes, backslashes and control characters are escaped.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
    };

    private readonly List<(string Code, string Text)> tables = [];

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

    /// <summary>"{code} {key}: {translation}" of every translation whose {n} placeholders differ from the English.</summary>
    public List<string> Mismatches { get; } = [];

    /// <summary>Waits a pseudo-random time so the site is never flooded.</summary>
    public async Task PauseAsync()
    {
        if (PauseMilliseconds > 0)
        {
            await Task.Delay(Random.Shared.Next(PauseMilliseconds, (2 * PauseMilliseconds) + 1)).ConfigureAwait(false);
        }
    }

    /// <summary>Notes a translation that lost, gained or changed a placeholder.</summary>
    public void Check(string code, string key, string english, string translation)
    {
        if (!Placeholders(english).SequenceEqual(Placeholders(translation)))
        {
            Mismatches.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2}", code, key, translation));
        }
    }

    /// <summary>Holds the text of "{code}.json" until the whole run has succeeded (<see cref="WriteAll"/>).</summary>
    public void Hold(string code, string text) => tables.Add((code, text));

    /// <summary>
    /// Writes every table held into the output folder as UTF-8 without a byte-order mark, all or
    /// none: each goes to a temporary file beside its place, and only when all are written are
    /// they moved into place. Answers the number written.
    /// </summary>
    public int WriteAll()
    {
        Directory.CreateDirectory(OutFolder);
        var written = new List<(string Temporary, string Path)>();
        try
        {
            foreach ((string code, string text) in tables)
            {
                string path = Path.Combine(OutFolder, code + ".json");
                string temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
                written.Add((temporary, path));
                File.WriteAllText(temporary, text, new UTF8Encoding(false));
            }

            foreach ((string temporary, string path) in written)
            {
                File.Move(temporary, path, overwrite: true);
            }
        }
        finally
        {
            foreach ((string temporary, _) in written)
            {
                File.Delete(temporary);
            }
        }

        return written.Count;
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
