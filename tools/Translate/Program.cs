using System.Globalization;
using System.Text.Json;
using Platform.Configuration;
using Platform.Storage;

namespace Translate;

/// <summary>
/// Translate localization|tasks [--site URL] [--out DIR] [--resources DIR] [--content DIR] [--pause MS]:
/// makes the 22 translated localization tables (from resources/Localization/English/) or task
/// tables (from content/tasks/en.json) through a web translation page, one "{code}.json" each in
/// the output folder (by default the game's data folder), written only when every language is
/// done. The site comes from --site or the setting "translate_site", which ships empty. Exit
/// codes: 0 done, 1 a request failed or a page held no translation, 2 a usage, input or output
/// error.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Translate localization|tasks [--site URL] [--out DIR] [--resources DIR] [--content DIR] [--pause MS]";

    public static Task<int> Main(string[] args) => RunAsync(args, Console.Out, Console.Error);

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0 || args[0] is not ("localization" or "tasks"))
        {
            error.WriteLine(Usage);
            return 2;
        }

        string command = args[0];
        string? site = null;
        string? outFolder = null;
        string root = FindRoot();
        string resources = Path.Combine(root, "resources");
        string content = Path.Combine(root, "content");
        int pause = 1000;
        for (int i = 1; i < args.Count; i++)
        {
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--site" when next != null:
                    site = next;
                    break;
                case "--out" when next != null:
                    outFolder = next;
                    break;
                case "--resources" when next != null:
                    resources = next;
                    break;
                case "--content" when next != null:
                    content = next;
                    break;
                case "--pause" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int ms):
                    pause = ms;
                    break;
                default:
                    error.WriteLine(Usage);
                    return 2;
            }

            i++;
        }

        site = (site ?? Settings.TranslateSite).Trim();
        if (site.Length == 0)
        {
            error.WriteLine("Translate: no translation site: name one with --site URL or the setting \"" + Settings.TranslateSiteKey + "\"");
            return 2;
        }

        if (!Uri.TryCreate(site, UriKind.Absolute, out Uri? siteUri) || (siteUri.Scheme != Uri.UriSchemeHttp && siteUri.Scheme != Uri.UriSchemeHttps)
            || siteUri.Query.Length > 0 || siteUri.Fragment.Length > 0)
        {
            error.WriteLine("Translate: the site must be an http or https address without a query: " + site);
            return 2;
        }

        WebTranslate.WebTranslateUrl = site.TrimEnd('/');
        var run = new TranslateRun(outFolder ?? DataFolder.Path, pause, output);
        int status;
        try
        {
            // Hundreds of requests come before the tables are written: a folder they cannot go
            // into is told before the first.
            run.CheckOutFolder(NewBehaviourScript.country);
            if (command == "localization")
            {
                await new NewBehaviourScript(Path.Combine(resources, "Localization", "English"), run).StartAsync().ConfigureAwait(false);
            }
            else
            {
                await new TaskTran(Path.Combine(content, "tasks", "en.json"), run).StartAsync().ConfigureAwait(false);
            }

            // Nothing is written before this: an incomplete run leaves the folder as it was.
            int written = run.WriteAll();
            output.WriteLine(written.ToString(CultureInfo.InvariantCulture) + " tables written to " + run.OutFolder);
            status = 0;
        }
        catch (Exception e) when (e is HttpRequestException or TimeoutException)
        {
            error.WriteLine("Translate: a request to the site failed: " + e.Message.ReplaceLineEndings(" "));
            status = 1;
        }
        catch (NoTranslationException e)
        {
            error.WriteLine("Translate: " + e.Message);
            status = 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            error.WriteLine("Translate: " + e.Message);
            status = 2;
        }

        if (run.Mismatches.Count > 0)
        {
            output.WriteLine("Translations whose placeholders differ from the English:");
            run.Mismatches.ForEach(output.WriteLine);
        }

        return status;
    }

    // The repository root: the nearest folder above the working directory that holds Chess.sln.
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
