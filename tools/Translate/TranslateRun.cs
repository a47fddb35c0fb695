using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Logging;
using Platform.UI;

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
    /// Checks that the tables of <paramref name="codes"/> can be written into the output folder:
    /// it is made if it is missing and a file is made and removed in it, and then whatever was
    /// made is removed again, so the folder is left as it was. Throws an <see cref="IOException"/>
    /// that says why when it cannot be written.
    /// </summary>
    public void CheckOutFolder(IEnumerable<string> codes)
    {
        if (File.Exists(OutFolder))
        {
            throw new IOException("the output folder " + OutFolder + " is a file");
        }

        foreach (string code in codes)
        {
            if (Directory.Exists(Path.Combine(OutFolder, code + ".json")))
            {
                throw new IOException(code + ".json in the output folder " + OutFolder + " is a folder");
            }
        }

        var made = new List<string>();
        try
        {
            for (string? folder = Path.GetFullPath(OutFolder); folder != null && !Path.Exists(folder); folder = Path.GetDirectoryName(folder))
            {
                made.Add(folder);
            }

            Directory.CreateDirectory(OutFolder);
            string probe = Path.Combine(OutFolder, "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException("the output folder " + OutFolder + " cannot be written: " + e.Message, e);
        }
        finally
        {
            // Deepest first.
            foreach (string folder in made)
            {
                try
                {
                    Directory.Delete(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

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
