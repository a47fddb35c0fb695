using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Logging;

namespace Translate;

/// <summary>
/// The task table tool: for each language but English, the English task table with every task's
/// `name` and `des` translated through the site and every other field kept as it stands, written
/// as "{code}.json".
/// </summary>
public sealed class TaskTran
{
    /// <summary>The code being made; empty before the first.</summary>
    public static string countryA = string.Empty;

    private readonly string source;
    private readonly TranslateRun run;

    public TaskTran(string source, TranslateRun run)
    {
        this.source = source;
        this.run = run;
    }

    /// <summary>The languages, the same as the localization tool's.</summary>
    public static IReadOnlyList<string> country => NewBehaviourScript.country;

    /// <summary>The English table as read.</summary>
    public JsonObject? tcc { get; private set; }

    /// <summary>The copy that receives the translations.</summary>
    public JsonObject? newTcc { get; private set; }

    public async Task StartAsync()
    {
        foreach (string code in country)
        {
            countryA = code;
            await ProduceAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Reads the English table; one that is not a task list with texts stops the tool.</summary>
    public void Read()
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(source), null, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(Path.GetFileName(source) + " is not JSON: " + e.Message, e);
        }

        if (root is not JsonObject table || table["tasks"] is not JsonArray tasks)
        {
            throw new InvalidDataException(Path.GetFileName(source) + " has no list \"tasks\"");
        }

        for (int i = 0; i < tasks.Count; i++)
        {
            if (tasks[i] is not JsonObject task || !IsText(task["name"]) || !IsText(task["des"]))
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "{0}: task {1} has no text \"name\" and \"des\"", Path.GetFileName(source), i));
            }
        }

        tcc = table;
    }

    private static bool IsText(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.String;

    private async Task ProduceAsync()
    {
        Read();
        newTcc = (JsonObject)tcc!.DeepClone();
        var tasks = (JsonArray)newTcc["tasks"]!;
        for (int i = 0; i < tasks.Count; i++)
        {
            var task = (JsonObject)tasks[i]!;
            string name = task["name"]!.GetValue<string>();
            string des = task["des"]!.GetValue<string>();
            string newName = await WebTranslate.TranslateAsync(name, countryA, "en").ConfigureAwait(false);
            string newDes = await WebTranslate.TranslateAsync(des, countryA, "en").ConfigureAwait(false);
            task["name"] = newName;
            task["des"] = newDes;
            run.Check(countryA, "task " + i.ToString(CultureInfo.InvariantCulture) + " name", name, newName);
            run.Check(countryA, "task " + i.ToString(CultureInfo.InvariantCulture) + " des", des, newDes);
            run.Log.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", newName, newDes));
            await run.PauseAsync().ConfigureAwait(false);
        }

        run.Hold(countryA, newTcc.ToJsonString(TranslateRun.JsonOptions) + "\n");
        run.Log.WriteLine(countryA);
    }
}
