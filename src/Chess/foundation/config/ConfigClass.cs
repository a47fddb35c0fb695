using System.Globalization;
using System.Text.Json;
using Chess.Foundation.Localization;
using Platform.Assets;
using Platform.Data;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;

namespace Chess.Foundation.Config;

/// <summary>
/// The remote configuration document: the update prompt's texts per language, its reminder rules
/// per build and the store id of a newer app. Filled by the JSON reader by exact member name.
/// </summary>
public class ConfigClass
{
    /// <summary>This build's number, the one the reminder rules list.</summary>
    public const int BuildNumber = 26;

    /// <summary>The configuration in force; set by the start-up scene before any lookup runs.</summary>
    public static ConfigClass? config;

    /// <summary>The cached download in the data folder.</summary>
    public const string CacheFileName = "config_online.json";

    /// <summary>The built-in configuration's file among the resources, as the notice of missing or damaged files names it.</summary>
    public const string BuiltInFile = "config.json";

    // The last problem of the built-in configuration told, so that each start tells it once.
    private static string? toldBuiltIn;

    public UpdateBean? Update = new();

    /// <summary>
    /// The record of a document that parses and holds an "Update" object; none otherwise, so a
    /// damaged cache or download never replaces a good configuration.
    /// </summary>
    public static ConfigClass? Parse(string? text) => Parse(text, out _);

    /// <summary><see cref="Parse(string?)"/>, saying why a document gives no record.</summary>
    public static ConfigClass? Parse(string? text, out string why)
    {
        if (text == null)
        {
            why = "is missing";
            return null;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            why = "is empty";
            return null;
        }

        try
        {
            using (JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("Update", out JsonElement update)
                    || update.ValueKind != JsonValueKind.Object)
                {
                    why = "holds no \"Update\" object";
                    return null;
                }
            }
        }
        catch (JsonException e)
        {
            why = "is damaged (" + e.Message.ReplaceLineEndings(" ") + ")";
            return null;
        }

        if (Json.TryFill(text, out ConfigClass record, out string error))
        {
            why = string.Empty;
            return record;
        }

        why = "is damaged (" + error.ReplaceLineEndings(" ") + ")";
        return null;
    }

    /// <summary>Why the built-in configuration cannot serve (missing, damaged, not a configuration), or null when it can.</summary>
    public static string? BuiltInProblem() =>
        Parse(Resources.LoadText("config"), out string why) == null ? why : null;

    /// <summary>Puts the cached download in force, or the built-in "config" when there is no good cache.</summary>
    public static void ApplyCachedOrBuiltIn()
    {
        string cache = DataFolder.File(CacheFileName);
        ConfigClass? record = null;
        if (DataFile.Kind(cache) != DataFile.EntryKind.Missing)
        {
            try
            {
                // Never through a link or from a pipe; a download is at most 16 MB.
                record = Parse(DataFile.ReadAllText(cache, 16L << 20), out string why);
                if (record == null)
                {
                    Log.Warning("Cached configuration " + why + "; ignored");
                }
            }
            catch (Exception e) when (IsFileAccessError(e))
            {
                Log.Warning("Cached configuration not read: " + e.Message + "; ignored");
            }
        }

        if (record == null)
        {
            record = Parse(Resources.LoadText("config"), out string why);
            if (record == null)
            {
                TellBuiltIn(why);
            }
        }

        config = record ?? new ConfigClass();
    }

    /// <summary>Says in one line, once for each problem, that the built-in configuration cannot serve and the defaults do.</summary>
    private static void TellBuiltIn(string why)
    {
        string line = "The built-in configuration " + BuiltInFile + " under " + Resources.Root + " " + why + "; the defaults serve";
        if (line != toldBuiltIn)
        {
            toldBuiltIn = line;
            Log.Error(line);
        }
    }

    /// <summary>Caches a downloaded document and puts it in force, only when it parses and holds "Update".</summary>
    public static bool TryApplyDownloaded(string? body)
    {
        ConfigClass? record = Parse(body, out string why);
        if (record == null)
        {
            Log.Warning("Downloaded configuration " + why + "; ignored");
            return false;
        }

        string cache = DataFolder.File(CacheFileName);
        try
        {
            string temporary = cache + ".tmp";
            DataFile.WriteAllText(temporary, body!);
            File.Move(temporary, cache, overwrite: true);
        }
        catch (Exception e) when (IsFileAccessError(e))
        {
            Log.Warning("Configuration not cached: " + e.Message);
        }

        config = record;
        return true;
    }

    // An unreadable or unwritable data folder costs the cache only, never the configuration.
    private static bool IsFileAccessError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>
    /// The RemindTimes of the first rule that lists this build, else 0 (and the saved reminder count
    /// starts again). A missing section counts as no rule.
    /// </summary>
    public int GetRemindTimes()
    {
        List<TypeitemBean?>? rules = config?.Update?.Type;
        if (rules != null)
        {
            foreach (TypeitemBean? rule in rules)
            {
                if (rule?.RemindVersion == null)
                {
                    continue;
                }

                foreach (string piece in rule.RemindVersion.Split(','))
                {
                    if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int build)
                        && build == BuildNumber)
                    {
                        return rule.RemindTimes;
                    }
                }
            }
        }

        Store.SetInt("RemindVersion", 0);
        return 0;
    }

    /// <summary>Title (upper case), body and button caption of the update prompt, in the current language.</summary>
    public List<string> getUpdateContent()
    {
        PopupBean? popup = config?.Update?.Popup;
        string title = PopupitemBean.ValueOf(popup?.Title);
        return
        [
            title.ToUpper(CultureInfo.CurrentCulture),
            PopupitemBean.ValueOf(popup?.Content),
            PopupitemBean.ValueOf(popup?.Button),
        ];
    }

    /// <summary>The store package id of the newer app, the empty text when none is configured.</summary>
    public string GetAppid() => config?.Update?.NewAppID ?? string.Empty;

    public class UpdateBean
    {
        public PopupBean? Popup = new();
        public List<TypeitemBean?>? Type = [];
        public string? NewAppID = string.Empty;
    }

    public class PopupBean
    {
        public PopupitemBean? Title = new();
        public PopupitemBean? Content = new();
        public PopupitemBean? Button = new();
    }

    public class TypeitemBean
    {
        public int RemindTimes;
        public string? RemindVersion = string.Empty;
    }

    public class PopupitemBean
    {
        public string? EN = string.Empty;
        public string? DE = string.Empty;
        public string? FR = string.Empty;
        public string? IT = string.Empty;
        public string? ES = string.Empty;
        public string? DA = string.Empty;
        public string? NL = string.Empty;
        public string? PT = string.Empty;
        public string? PL = string.Empty;
        public string? SV = string.Empty;
        public string? HU = string.Empty;
        public string? CS = string.Empty;
        public string? NO = string.Empty;
        public string? FI = string.Empty;
        public string? JA = string.Empty;
        public string? RU = string.Empty;
        public string? TH = string.Empty;
        public string? KO = string.Empty;
        public string? VI = string.Empty;
        public string? AR = string.Empty;
        public string? HI = string.Empty;
        public string? ID = string.Empty;
        public string? TR = string.Empty;

        /// <summary>The text of the current language, or the English one where that language has none.</summary>
        public string GetValue()
        {
            string text = ValueIn(LanguageService.Instance.CurrentLanguage);
            return text.Length > 0 ? text : EN ?? string.Empty;
        }

        private string ValueIn(LanguageType language)
        {
            string? text = language switch
            {
                LanguageType.DE => DE,
                LanguageType.FR => FR,
                LanguageType.ES => ES,
                LanguageType.IT => IT,
                LanguageType.NL => NL,
                LanguageType.DA => DA,
                LanguageType.PT => PT,
                LanguageType.PL => PL,
                LanguageType.SV => SV,
                LanguageType.CS => CS,
                LanguageType.HU => HU,
                LanguageType.JA => JA,
                LanguageType.FI => FI,
                LanguageType.NO => NO,
                LanguageType.RU => RU,
                LanguageType.KO => KO,
                LanguageType.VI => VI,
                LanguageType.AR => AR,
                LanguageType.HI => HI,
                LanguageType.ID => ID,
                LanguageType.TH => TH,
                LanguageType.TR => TR,
                _ => EN,
            };
            return text ?? string.Empty;
        }

        internal static string ValueOf(PopupitemBean? item) => item?.GetValue() ?? string.Empty;
    }
}
