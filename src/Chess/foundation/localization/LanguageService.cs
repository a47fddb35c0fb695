using System.Globalization;
using Platform.Assets;
using Platform.Configuration;
using Platform.Data;
using Platform.Desktop;
using Platform.Inputs;
using Platform.Logging;
using Platform.Typesetting;
using Platform.UI;

namespace Chess.Foundation.Localization;

/// <summary>
/// Interface texts by key in the device's language. A key is the English phrase itself, and the
/// caller's fallback serves when a table lacks it. English stands on the game's built-in copy of
/// its table: where the shipped one is missing, damaged or lacks a text, the built-in text serves.
/// </summary>
public class LanguageService
{
    private static readonly string[] Codes =
    [
        "en", "de", "fr", "es", "it", "nl", "da", "pt", "pl", "sv", "cs", "hu",
        "ja", "fi", "no", "ru", "ko", "vi", "ar", "hi", "id", "th", "tr",
    ];

    // The platform's system language, by its English name.
    private static readonly Dictionary<string, LanguageType> SystemLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Arabic"] = LanguageType.AR,
        ["Czech"] = LanguageType.CS,
        ["Danish"] = LanguageType.DA,
        ["Dutch"] = LanguageType.NL,
        ["English"] = LanguageType.EN,
        ["Finnish"] = LanguageType.FI,
        ["French"] = LanguageType.FR,
        ["German"] = LanguageType.DE,
        ["Hungarian"] = LanguageType.HU,
        ["Indonesian"] = LanguageType.ID,
        ["Italian"] = LanguageType.IT,
        ["Japanese"] = LanguageType.JA,
        ["Korean"] = LanguageType.KO,
        ["Norwegian"] = LanguageType.NO,
        ["Polish"] = LanguageType.PL,
        ["Portuguese"] = LanguageType.PT,
        ["Russian"] = LanguageType.RU,
        ["Spanish"] = LanguageType.ES,
        ["Swedish"] = LanguageType.SV,
        ["Thai"] = LanguageType.TH,
        ["Turkish"] = LanguageType.TR,
        ["Vietnamese"] = LanguageType.VI,
    };

    // The English table as the game was built with it, a copy of Localization/English/en.json.
    private const string BuiltInEnglishName = "Chess.Localization.en.json";

    private static readonly Lazy<List<KeyValuePair<string, string>>> BuiltInEnglish = new(ReadBuiltInEnglish);

    private static LanguageService? _instance;

    // What the language list and the last load of a language found missing or damaged.
    private readonly List<string> damaged = [];
    private bool listDamaged;

    public readonly List<string> LanguageNames = [];
    public readonly Dictionary<string, string> LanguageKeyValue = new(StringComparer.Ordinal);

    private int _currentLanguage;
    private bool isFirstIn = true;

    private LanguageService(string systemLanguage, string defaultLocaleLanguage)
    {
        string? config = Resources.LoadText("LocalizationConfig");
        if (Json.TryReadFlat(config, out List<KeyValuePair<string, string>> members, out string error))
        {
            foreach (KeyValuePair<string, string> member in members)
            {
                LanguageNames.Add(member.Value);
            }
        }
        else
        {
            // Without the list no table is found; English stands on its built-in copy.
            Log.Error("LocalizationConfig.json under " + Resources.Root + (config == null ? " is missing" : " is damaged (" + OneLine(error) + ")"));
            listDamaged = true;
        }

        CurrentLanguage = SelectLanguage(systemLanguage, defaultLocaleLanguage);
    }

    /// <summary>The one service; made on first use from the device's language.</summary>
    public static LanguageService Instance
    {
        get
        {
            if (_instance == null)
            {
                (string system, string locale) = DeviceLanguage();
                _instance = new LanguageService(system, locale);
            }

            return _instance;
        }
    }

    public LanguageType CurrentLanguage
    {
        get => (LanguageType)_currentLanguage;
        set
        {
            int language = (int)value;
            if (language == _currentLanguage && !isFirstIn)
            {
                return;
            }

            isFirstIn = false;
            _currentLanguage = language;
            TextEngine.Language = HanLanguage(GetLanguageName(), DeviceCultureName());
            try
            {
                LoadTexts();
                ShareEvent.LanguageChange(language);
            }
            catch (Exception e)
            {
                // The language stays set; lookups fall back to the callers' texts.
                Log.Error("Language change failed: " + e);
            }
        }
    }

    public bool IsCurrentArabic => CurrentLanguage == LanguageType.AR;

    /// <summary>
    /// The language files found missing or damaged, by resource path: the language list, and the
    /// tables of the language in use as they were last loaded. The notice of missing or damaged
    /// files names them.
    /// </summary>
    public IReadOnlyList<string> DamagedTables => listDamaged ? ["LocalizationConfig.json", .. damaged] : damaged;

    private string CurrentFolder =>
        _currentLanguage >= 0 && _currentLanguage < LanguageNames.Count ? LanguageNames[_currentLanguage] : string.Empty;

    /// <summary>The language the app shows for a device, by the platform's system language name.</summary>
    public static LanguageType SelectLanguage(string systemLanguage, string defaultLocaleLanguage)
    {
        if (SystemLanguages.TryGetValue(systemLanguage, out LanguageType type))
        {
            return type;
        }

        return string.Equals(defaultLocaleLanguage, "Hindi", StringComparison.Ordinal) ? LanguageType.HI : LanguageType.EN;
    }

    /// <summary>
    /// The language tag that picks the Han glyph variant: Japanese and Korean by the game's language;
    /// for the others the device's Chinese (simplified or traditional) when it has one, since Han
    /// text there is most likely the user's own.
    /// </summary>
    public static string HanLanguage(string gameLanguage, string deviceCulture)
    {
        if (gameLanguage is "ja" or "ko")
        {
            return gameLanguage;
        }

        if (deviceCulture.Equals("zh", StringComparison.OrdinalIgnoreCase)
            || deviceCulture.StartsWith("zh-", StringComparison.OrdinalIgnoreCase))
        {
            string c = deviceCulture.ToUpperInvariant();
            if (c.Contains("-HK", StringComparison.Ordinal) || c.Contains("-MO", StringComparison.Ordinal))
            {
                return "zh-HK";
            }

            return c.Contains("-HANT", StringComparison.Ordinal) || c.Contains("-TW", StringComparison.Ordinal) ? "zh-TW" : "zh-CN";
        }

        return gameLanguage;
    }

    /// <summary>Makes the service anew for a given device language; tests and the developer tools use it.</summary>
    internal static LanguageService Create(string systemLanguage, string defaultLocaleLanguage)
    {
        _instance = new LanguageService(systemLanguage, defaultLocaleLanguage);
        return _instance;
    }

    /// <summary>The text of a key in the current language, else the fallback, formatted with the arguments.</summary>
    public string GetStringByKey(string key, string fallback, params object?[] formatArgs)
    {
        if (!LanguageKeyValue.TryGetValue(key, out string? text))
        {
            Log.Warning(string.Format(
                CultureInfo.InvariantCulture, "Localization Key Not Found {0} : {1} ", CurrentFolder, key));
            text = fallback;
        }

        try
        {
            text = string.Format(CultureInfo.CurrentCulture, text, formatArgs);
        }
        catch (FormatException e)
        {
            Log.Error("Localization format failed for \"" + key + "\": " + e.Message);
        }

        // The shaping step keeps the logical order; the text layer joins and orders it when drawn.
        return IsCurrentArabic ? RightToLeftText.Shape(text) : text;
    }

    /// <summary>The two-letter code of the current language; "en" for any value outside the table.</summary>
    public string GetLanguageName() =>
        _currentLanguage >= 0 && _currentLanguage < Codes.Length ? Codes[_currentLanguage] : "en";

    private static (string System, string Locale) DeviceLanguage()
    {
        if (string.IsNullOrEmpty(Device.LanguageOverride) && Settings.Language.Length > 0)
        {
            Device.LanguageOverride = Settings.Language;
        }

        // The desktop has one language for both the system and the default locale.
        string name = Device.DisplayLanguage;
        name = name.StartsWith("Norwegian", StringComparison.Ordinal) ? "Norwegian" : name;
        if (Settings.Language.Length > 0 && SelectLanguage(name, name) == LanguageType.EN && name != "English")
        {
            Log.Warning("The language setting \"" + Settings.Language + "\" is not one of the game's; English serves");
        }

        return (name, name);
    }

    private static string DeviceCultureName() =>
        Device.LanguageOverride is { Length: > 0 } code ? code.Trim() : Device.SystemCulture.Name;

    private void LoadTexts()
    {
        LanguageKeyValue.Clear();
        damaged.Clear();
        string folder = CurrentFolder;
        bool english = _currentLanguage == (int)LanguageType.EN;
        string serves = english ? "; the game's built-in English texts serve" : string.Empty;
        IReadOnlyList<TextResource> files = folder.Length > 0 ? Resources.LoadAllTexts("Localization/" + folder) : [];
        if (files.Count == 0)
        {
            // Without a folder the language list is at fault, and named as such.
            string table = TableName(folder, GetLanguageName() + ".json");
            Log.Error("Localization Files Not Found : " + folder + (folder.Length > 0 ? " (" + table + " under " + Resources.Root + ")" : string.Empty) + serves);
            if (folder.Length > 0)
            {
                damaged.Add(table);
            }
        }

        foreach (TextResource file in files)
        {
            // A table that does not read as one flat object (cut short, emptied, another format)
            // gives none of its texts: a part of it could be any part.
            if (!Json.TryReadFlat(file.Text, out List<KeyValuePair<string, string>> members, out string error))
            {
                string name = TableName(folder, FileName(folder, file.Name));
                Log.Error(name + " under " + Resources.Root + " is damaged (" + OneLine(error) + ")" + serves);
                damaged.Add(name);
                continue;
            }

            foreach (KeyValuePair<string, string> member in members)
            {
                if (LanguageKeyValue.ContainsKey(member.Key))
                {
                    Log.Warning("Duplicate string : " + file.Name + " : " + member.Key);
                }
                else
                {
                    LanguageKeyValue.Add(member.Key, member.Value);
                }
            }
        }

        if (english)
        {
            foreach (KeyValuePair<string, string> member in BuiltInEnglish.Value)
            {
                LanguageKeyValue.TryAdd(member.Key, member.Value);
            }
        }
    }

    private static string TableName(string folder, string file) => "Localization/" + folder + "/" + file;

    // The loader reads a table from a ".json" file, or else a ".txt" one, of that name.
    private static string FileName(string folder, string name)
    {
        string path = Path.Combine(Resources.Root, "Localization", folder, name);
        return !File.Exists(path + ".json") && File.Exists(path + ".txt") ? name + ".txt" : name + ".json";
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static List<KeyValuePair<string, string>> ReadBuiltInEnglish()
    {
        using Stream? stream = typeof(LanguageService).Assembly.GetManifestResourceStream(BuiltInEnglishName);
        if (stream == null)
        {
            Log.Error("The game holds no built-in English texts");
            return [];
        }

        using StreamReader reader = new(stream);
        if (!Json.TryReadFlat(reader.ReadToEnd(), out List<KeyValuePair<string, string>> members, out string error))
        {
            Log.Error("The game's built-in English texts do not read: " + OneLine(error));
        }

        return members;
    }
}
