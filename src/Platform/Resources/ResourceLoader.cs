using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Loads resources from one folder by path without extension, with '/' between folders: texts
/// ("P.json", "P.txt" or "P"), bytes ("P.bytes", "P.zip", "P", "P.json", "P.txt"), sprites
/// ("P.png" with an optional "P.png.json" side file), sprite lists (the list file "P.list", else
/// the PNGs of the folder "P/") and audio clips ("P.wav"). Everything is cached after the first
/// load, misses included: the folder does not change while the game runs. The game uses the
/// shared loader behind <see cref="Resources"/>.
/// </summary>
public sealed class ResourceLoader
{
    private enum Kind
    {
        Text,
        Bytes,
        Sprite,
        SpriteList,
        Audio,
        AllTexts,
        AllSprites,
    }

    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private static readonly string[] BytesExtensions = [".bytes", ".zip", "", ".json", ".txt"];

    private readonly object _gate = new();
    private readonly Dictionary<(Kind, string), object?> _cache = [];

    public ResourceLoader(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder the paths are relative to.</summary>
    public string Root { get; }

    /// <summary>Forgets every loaded resource.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
    }

    /// <summary>The text of a text resource, or null when there is none.</summary>
    public string? LoadText(string path) =>
        (string?)Load(Kind.Text, path, p => FindFile(p, TextExtensions) is { } file ? ReadText(file) : null);

    /// <summary>A copy of a resource's bytes, or null when there is none.</summary>
    public byte[]? LoadBytes(string path)
    {
        var bytes = (byte[]?)Load(Kind.Bytes, path, p => FindFile(p, BytesExtensions) is { } file ? File.ReadAllBytes(file) : null);
        return bytes == null ? null : (byte[])bytes.Clone();
    }

    /// <summary>The sprite "P.png", or null when there is none or it is not a PNG.</summary>
    public Sprite? LoadSprite(string path) => (Sprite?)Load(Kind.Sprite, path, ReadSprite);

    /// <summary>
    /// The sprites of a set: the lines "Name=resource/path" of "P.list" in their order, else the
    /// PNGs of the folder "P/" in ordinal name order; null when neither exists.
    /// </summary>
    public IReadOnlyList<Sprite>? LoadSpriteList(string path) =>
        (IReadOnlyList<Sprite>?)Load(Kind.SpriteList, path, ReadSpriteList);

    /// <summary>
    /// The entries "Name=resource/path" of a set's list file "P.list" as written, each name once
    /// (whether or not its sprite loads); empty when the set has no list file.
    /// </summary>
    public IReadOnlyList<(string Name, string Target)> ListEntries(string path)
    {
        if (!IsValidPath(path))
        {
            return [];
        }

        string listFile = FullPath(path) + ".list";
        return File.Exists(listFile) ? [.. ParseList(path, File.ReadAllLines(listFile, Encoding.UTF8), warn: false).Select(e => (e.Name, e.Target))] : [];
    }

    /// <summary>Every PNG of a folder as a sprite, in ordinal name order; empty when the folder is missing.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string folder) =>
        (IReadOnlyList<Sprite>?)Load(Kind.AllSprites, folder, ReadSpriteFolder) ?? [];

    /// <summary>The clip "P.wav" (sounds are "AudioClip/name"), or null when there is none.</summary>
    public AudioClip? LoadAudioClip(string path) => (AudioClip?)Load(Kind.Audio, path, ReadAudioClip);

    /// <summary>
    /// Every text file (".json", ".txt") directly in a folder, in ordinal order of the file names;
    /// empty when the folder is missing.
    /// </summary>
    public IReadOnlyList<TextResource> LoadAllTexts(string folder) =>
        (IReadOnlyList<TextResource>?)Load(Kind.AllTexts, folder, ReadTextFolder) ?? [];

    /// <summary>
    /// Resource paths are relative, '/'-separated and stay inside the folder: a rooted path, a
    /// backslash or a "." or ".." segment is refused.
    /// </summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path))
        {
            return false;
        }
        foreach (string segment in path.TrimEnd('/').Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }
        return true;
    }

    private object? Load(Kind kind, string path, Func<string, object?> read)
    {
        if (!IsValidPath(path))
        {
            Log.Warning("resources: refused the path \"" + path + "\"");
            return null;
        }
        string key = path.TrimEnd('/');
        lock (_gate)
        {
            if (_cache.TryGetValue((kind, key), out object? cached))
            {
                return cached;
            }
            object? value;
            try
            {
                value = read(key);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("resources: cannot read \"" + key + "\": " + e.Message);
                value = null;
            }
            _cache[(kind, key)] = value;
            return value;
        }
    }

    private string FullPath(string path) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));

    private string? FindFile(string path, string[] extensions)
    {
        string basePath = FullPath(path);
        foreach (string extension in extensions)
        {
            string file = basePath + extension;
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    // Detects and drops a byte-order mark, which would break a JSON parse.
    private static string ReadText(string file) => File.ReadAllText(file, Encoding.UTF8);

    private Sprite? ReadSprite(string path)
    {
        string file = FullPath(path) + ".png";
        if (!File.Exists(file))
        {
            return null;
        }
        if (!PngHeader.TryReadSize(file, out int width, out int height))
        {
            Log.Warning("resources: \"" + path + ".png\" is not a PNG image");
            return null;
        }
        Vector2 pivot = new(0.5f, 0.5f);
        float pixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        Vector4 border = Vector4.Zero;
        string sideFile = file + ".json";
        if (File.Exists(sideFile))
        {
            ReadSideFile(path, File.ReadAllText(sideFile, Encoding.UTF8), ref pivot, ref pixelsPerUnit, ref border);
        }
        string name = path[(path.LastIndexOf('/') + 1)..];
        return new Sprite(name, file, width, height, pivot, pixelsPerUnit, border) { ResourcePath = path };
    }

    private static void ReadSideFile(string path, string json, ref Vector2 pivot, ref float pixelsPerUnit, ref Vector4 border)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }
            if (root.TryGetProperty("pivotX", out JsonElement px))
            {
                pivot.X = px.GetSingle();
            }
            if (root.TryGetProperty("pivotY", out JsonElement py))
            {
                pivot.Y = py.GetSingle();
            }
            if (root.TryGetProperty("pixelsPerUnit", out JsonElement ppu) && ppu.GetSingle() > 0f)
            {
                pixelsPerUnit = ppu.GetSingle();
            }
            if (root.TryGetProperty("border", out JsonElement b))
            {
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
                {
                    throw new JsonException("border must list left, bottom, right, top");
                }
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning("resources: \"" + path + ".png.json\" is malformed (" + e.Message + "); defaults used where it failed");
        }
    }

    private IReadOnlyList<Sprite>? ReadSpriteList(string path)
    {
        string listFile = FullPath(path) + ".list";
        if (File.Exists(listFile))
        {
            return ReadListFile(path, File.ReadAllLines(listFile, Encoding.UTF8));
        }
        return Directory.Exists(FullPath(path)) ? ReadSpriteFolder(path) : null;
    }

    private IReadOnlyList<Sprite> ReadListFile(string path, string[] lines)
    {
        var sprites = new List<Sprite>(lines.Length);
        foreach ((string name, string target, int line) in ParseList(path, lines, warn: true))
        {
            // Sprites are loaded through the cache, so a shared image is read once.
            Sprite? sprite = IsValidPath(target) ? LoadSprite(target) : null;
            if (sprite == null)
            {
                Log.Warning("resources: " + path + ".list line " + line + ": no sprite \"" + target + "\"");
                continue;
            }
            sprites.Add(sprite.WithName(name));
        }
        return sprites;
    }

    // The list's entries with their line numbers: blank and "#" lines passed over, a line that is
    // no Name=resource/path or a name listed again left out (and said, when warn).
    private static List<(string Name, string Target, int Line)> ParseList(string path, string[] lines, bool warn)
    {
        var entries = new List<(string, string, int)>(lines.Length);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int eq = line.IndexOf('=');
            string name = eq > 0 ? line[..eq].Trim() : string.Empty;
            string target = eq > 0 ? line[(eq + 1)..].Trim() : string.Empty;
            string where = "resources: " + path + ".list line " + (i + 1) + ": ";
            if (name.Length == 0 || target.Length == 0)
            {
                if (warn)
                {
                    Log.Warning(where + "expected Name=resource/path");
                }
                continue;
            }
            if (!names.Add(name))
            {
                if (warn)
                {
                    Log.Warning(where + "the name " + name + " is listed twice; the first is kept");
                }
                continue;
            }
            entries.Add((name, target, i + 1));
        }
        return entries;
    }

    private IReadOnlyList<Sprite>? ReadSpriteFolder(string folder)
    {
        string dir = FullPath(folder);
        if (!Directory.Exists(dir))
        {
            return null;
        }
        var sprites = new List<Sprite>();
        foreach (string name in SortedFileNames(dir, ".png"))
        {
            Sprite? sprite = LoadSprite(folder + "/" + name[..^4]);
            if (sprite != null)
            {
                sprites.Add(sprite);
            }
        }
        return sprites;
    }

    private IReadOnlyList<TextResource>? ReadTextFolder(string folder)
    {
        string dir = FullPath(folder);
        if (!Directory.Exists(dir))
        {
            return null;
        }
        var texts = new List<TextResource>();
        foreach (string name in SortedFileNames(dir, ".json", ".txt"))
        {
            if (name.EndsWith(".png.json", StringComparison.Ordinal))
            {
                continue;
            }
            texts.Add(new TextResource(Path.GetFileNameWithoutExtension(name), ReadText(Path.Combine(dir, name))));
        }
        return texts;
    }

    private static List<string> SortedFileNames(string dir, params string[] extensions)
    {
        var names = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir))
        {
            string name = Path.GetFileName(file);
            foreach (string extension in extensions)
            {
                if (name.EndsWith(extension, StringComparison.Ordinal) && name.Length > extension.Length)
                {
                    names.Add(name);
                    break;
                }
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private AudioClip? ReadAudioClip(string path)
    {
        string file = FullPath(path) + ".wav";
        return File.Exists(file) ? new AudioClip(path[(path.LastIndexOf('/') + 1)..], file) : null;
    }
}
