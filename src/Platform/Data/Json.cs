using System.Text.Json;
using Platform.UI;

namespace Platform.Data;

/// <summary>
/// JSON on System.Text.Json. Records and classes are filled by exact (case-sensitive) member
/// name, public fields included: members the text lacks keep the value the type gives them,
/// unknown members are ignored, nested objects and lists are filled the same way.
/// </summary>
public static class Json
{
    /// <summary>The options of every fill and write: exact names, fields included, lenient about comments and trailing commas.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>A new <typeparamref name="T"/> filled from the text; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T Fill<T>(string json)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
    }

    /// <summary>Fills a new <typeparamref name="T"/>; answers false with the reason when the text does not fit.</summary>
    public static bool TryFill<T>(string? json, out T value, out string error)
        where T : new()
    {
        value = new T();
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }
        try
        {
            T? filled = JsonSerializer.Deserialize<T>(json, Options);
            if (filled == null)
            {
                error = "the text is null";
                return false;
            }
            value = filled;
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The value as JSON text, with the same naming as <see cref="Fill{T}"/>.</summary>
    public static string Write<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions.Value : Options);

    /// <summary>
    /// The members of a JSON object in document order, duplicates included. A string member gives
    /// its value; a number, flag, null, object or list gives its JSON text. Throws
    /// <see cref="JsonException"/> when the text is not a JSON object.
    /// </summary>
    public static List<KeyValuePair<string, string>> ReadFlat(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument doc = JsonDocument.Parse(json, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("expected a JSON object, found " + doc.RootElement.ValueKind);
        }
        var members = new List<KeyValuePair<string, string>>();
        foreach (JsonProperty member in doc.RootElement.EnumerateObject())
        {
            string value = member.Value.ValueKind == JsonValueKind.String
                ? member.Value.GetString()!
                : member.Value.GetRawText();
            members.Add(new KeyValuePair<string, string>(member.Name, value));
        }
        return members;
    }

    /// <summary><see cref="ReadFlat"/> that answers false with the reason instead of throwing.</summary>
    public static bool TryReadFlat(string? json, out List<KeyValuePair<string, string>> members, out string error)
    {
        members = [];
        if (json == null)
        {
            error = "no text";
            return false;
        }
        try
        {
            members = ReadFlat(json);
            error = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static readonly Lazy<JsonSerializerOptions> IndentedOptions =
        new(() => new JsonSerializerOptions(Options) { WriteIndented = true });

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
