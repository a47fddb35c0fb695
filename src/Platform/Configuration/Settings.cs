using System.Globalization;
using System.Text.Json;
using Platform.Assets;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;

namespace Platform.Configuration;

/// <summary>
/// The app's settings, in layers, the later winning: the shipped defaults (the text resource
/// "settings"), the user's "settings.json" in the data folder, the environment variable
/// CHESS_&lt;KEY&gt; (the key in upper case, for example CHESS_CONFIG_ENDPOINT; set empty, it counts
/// as unset), and values set in code.
/// Secrets are registered with the log so they never appear in it.
/// </summary>
public static class Settings
{
    public const string ConfigEndpointKey = "config_endpoint";
    public const string ProbeUrlKey = "probe_url";
    public const string StoreHostKey = "store_host";
    public const string PrivacyHostKey = "privacy_host";
    public const string SupportEmailKey = "support_email";
    public const string TranslateSiteKey = "translate_site";
    public const string ResourcePasswordKey = "resource_password";
    public const string AdModeKey = "ad_mode";
    public const string AnalyticsKeyKey = "analytics_key";
    public const string AttributionTokenKeyPrefix = "attribution_token_";
    public const string DeveloperKey = "developer";
    public const string LanguageKey = "language";
    public const string DataDirKey = "data_dir";
    /// <summary>Name of the user's settings file in the data folder.</summary>
    public const string UserFileName = "settings.json";

    /// <summary>The largest user settings file read.</summary>
    public const long UserFileMaxBytes = 1L << 20;

    private const string EnvironmentPrefix = "CHESS_";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _shipped;
    private static Dictionary<string, string>? _user;
    [ThreadStatic]
    private static bool _loadingUser;

    /// <summary>Base address of the remote configuration server; empty ships, so no request leaves the machine.</summary>
    public static string ConfigEndpoint => Get(ConfigEndpointKey);

    /// <summary>Address of the public page the reachability probe fetches.</summary>
    public static string ProbeUrl => Get(ProbeUrlKey);

    public static string StoreHost => Get(StoreHostKey);

    public static string PrivacyHost => Get(PrivacyHostKey);

    public static string SupportEmail => Get(SupportEmailKey);

    /// <summary>Base address of the web translation page the translation tool asks; empty ships.</summary>
    public static string TranslateSite => Get(TranslateSiteKey);

    /// <summary>Password of the protected resources. A secret: never log or show it.</summary>
    public static string ResourcePassword => Get(ResourcePasswordKey);

    /// <summary>The ad stand-in's availability: "always", "never" or "sometimes".</summary>
    public static string AdMode => Get(AdModeKey);

    /// <summary>The analytics service's application key. A secret.</summary>
    public static string AnalyticsKey => Get(AnalyticsKeyKey);

    /// <summary>Developer tools and hotkeys on.</summary>
    public static bool Developer => GetBool(DeveloperKey);

    /// <summary>A two-letter language code that replaces the system language; empty for none.</summary>
    public static string Language => Get(LanguageKey);

    /// <summary>The attribution event token of a win milestone (10, 20, 50, 120, 250, 500).</summary>
    public static string AttributionToken(int milestone) =>
        Get(AttributionTokenKeyPrefix + milestone.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value of a key, or the empty text when no layer sets it.</summary>
    public static string Get(string key)
    {
        string? env = FromEnvironment(key);
        Dictionary<string, string> shipped = Shipped();
        Dictionary<string, string> user = User();
        lock (Gate)
        {
            if (Overrides.TryGetValue(key, out string? value))
            {
                return value;
            }
        }
        if (env != null)
        {
            return env;
        }
        if (user.TryGetValue(key, out string? fromUser))
        {
            return fromUser;
        }
        return shipped.TryGetValue(key, out string? fromShipped) ? fromShipped : string.Empty;
    }

    /// <summary>"1", "true", "yes" and "on" (any case) read true; anything else false.</summary>
    public static bool GetBool(string key)
    {
        string value = Get(key).Trim();
        return value == "1"
            || value.Equals("true", StringComparison.OrdinalIgnoreCase)
            || value.Equals("yes", StringComparison.OrdinalIgnoreCase)
            || value.Equals("on", StringComparison.OrdinalIgnoreCase);
    }

    public static int GetInt(string key, int fallback = 0) =>
        int.TryParse(Get(key).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    /// <summary>Sets a value in code, above every other layer; null removes it again.</summary>
    public static void Set(string key, string? value)
    {
        lock (Gate)
        {
            if (value == null)
            {
                Overrides.Remove(key);
            }
            else
            {
                Overrides[key] = value;
            }
        }
        if (value != null && IsSecret(key))
        {
            Log.RegisterSecret(value);
        }
    }

    /// <summary>Drops every value set in code.</summary>
    public static void ClearOverrides()
    {
        lock (Gate)
        {
            Overrides.Clear();
        }
    }

    /// <summary>Reads the shipped defaults again (after the resource root changed).</summary>
    public static void ReloadShipped() => Volatile.Write(ref _shipped, null);

    /// <summary>Reads the user's file again on the next lookup (after the data folder changed).</summary>
    public static void ReloadUserFile() => Volatile.Write(ref _user, null);

    /// <summary>A lookup that skips the user's file, which lives in the folder this may choose.</summary>
    internal static string GetWithoutUserFile(string key)
    {
        string? env = FromEnvironment(key);
        Dictionary<string, string> shipped = Shipped();
        lock (Gate)
        {
            if (Overrides.TryGetValue(key, out string? value))
            {
                return value;
            }
        }
        if (env != null)
        {
            return env;
        }
        return shipped.TryGetValue(key, out string? fromShipped) ? fromShipped : string.Empty;
    }

    private static bool IsSecret(string key) => key == ResourcePasswordKey || key == AnalyticsKeyKey;

    private static string? FromEnvironment(string key)
    {
        string? value = EnvironmentVariable.Get(EnvironmentPrefix + key.ToUpperInvariant());
        if (value != null && IsSecret(key))
        {
            Log.RegisterSecret(value);
        }
        return value;
    }

    // The layers load outside the lock: loading reads resources, the data folder and the log,
    // which take locks of their own. Two threads loading at once both get a complete copy.
    private static Dictionary<string, string> Shipped()
    {
        Dictionary<string, string>? shipped = Volatile.Read(ref _shipped);
        if (shipped == null)
        {
            var warnings = new List<string>();
            string? text = Resources.LoadText("settings");
            shipped = text == null ? [] : Parse(text, "shipped settings", warnings);
            Volatile.Write(ref _shipped, shipped);
            warnings.ForEach(Log.Warning);
        }
        return shipped;
    }

    private static Dictionary<string, string> User()
    {
        Dictionary<string, string>? user = Volatile.Read(ref _user);
        if (user != null)
        {
            return user;
        }
        if (_loadingUser)
        {
            return [];
        }
        // Finding the data folder reads the other layers; keep it from reading this one.
        _loadingUser = true;
        var warnings = new List<string>();
        string? setAside = null;
        try
        {
            string path = DataFolder.File(UserFileName);
            try
            {
                // Never through a link or from a pipe; a settings file is a few hundred bytes.
                user = DataFile.Kind(path) == DataFile.EntryKind.Missing ? [] : Parse(DataFile.ReadAllText(path, UserFileMaxBytes), path, warnings);
            }
            catch (RefusedFileException refused)
            {
                // A link, pipe, device or folder in its place, or a file far too large: set aside as
                // the store's files are, so the next start reads a settings file of the user's again.
                user = [];
                setAside = SetAside(path, refused.Reason, warnings);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add("settings: cannot read the user settings: " + e.Message);
            user = [];
        }
        finally
        {
            _loadingUser = false;
        }
        Volatile.Write(ref _user, user);
        warnings.ForEach(Log.Warning);
        if (setAside != null)
        {
            Store.NoteSetAside(setAside);
        }
        return user;
    }

    /// <summary>Sets the user's file aside; its path when it was moved.</summary>
    private static string? SetAside(string path, string reason, List<string> warnings)
    {
        try
        {
            string target = DataFile.SetAside(path);
            warnings.Add("settings: " + path + " " + reason + "; set aside as " + System.IO.Path.GetFileName(target) + ", the user settings are not read");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add("settings: " + path + " " + reason + " and cannot be set aside (" + e.Message + "); the user settings are not read");
            return null;
        }
    }

    private static Dictionary<string, string> Parse(string text, string source, List<string> warnings)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add("settings: " + source + " is not a JSON object; ignored");
                return values;
            }
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                string? value = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Number => member.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (value == null)
                {
                    // Only the key is named: the value may be a secret.
                    warnings.Add("settings: " + source + ": \"" + member.Name + "\" is not a text, number or flag; ignored");
                    continue;
                }
                values[member.Name] = value;
                if (IsSecret(member.Name))
                {
                    Log.RegisterSecret(value);
                }
            }
        }
        catch (JsonException e)
        {
            warnings.Add("settings: " + source + " is not valid JSON (line " + (e.LineNumber + 1) + "); ignored");
        }
        return values;
    }
}
