using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Host.Start;
using Platform.Logging;
using Platform.UI;

namespace Platform.Assets;

/// <summary>
/// Loads resources from one folder by path without extension, with '/' between folders: texts
/// ("P.json", "P.txt" or "P"), bytes ("P.bytes", "P.zip", "P", "P.json", "P.txt"), sprites
/// ("P.png" with an optional "P.png.json" side file), sprite lists (the list file "P.list", else
/// the PNGs of the folder "P/") and audio clips ("P.wav"). Everything is cached after the first
/// load, misses included: the folder does not change while the game runs. The game uses the
/// shared loader behind <see cref="Resources"/>. Every file is read through <see cref="ResourceFile"/>:
/// one that stands there but is not a regular file of at most <see cref="ResourceFile.MaxBytes"/>,
/// or cannot be read, loads as none and is kept as <see cref="Unreadable"/>, which ends the start;
/// a sprite's image or a sound's file is taken as damaged instead (drawn plain, not played).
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
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private StartProblem? _unreadable;

    public ResourceLoader(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder the paths are relative to.</summary>
    public string Root { get; }

    /// <summary>
    /// The first resource file that stands there but could not be read (a pipe, a device, a file
    /// over the size cap, one the system refuses), named with why; null while there is none.
    /// </summary>
    public StartProblem? Unreadable => Volatile.Read(ref _unreadable);

    /// <summary>Forgets every loaded resource, and the file that could not be read.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
        lock (_refused)
        {
            _refused.Clear();
        }
        Volatile.Write(ref _unreadable, null);
    }

    /// <summary>The text of a text resource, or null when there is none.</summary>
    public string? LoadText(string path) =>
        (string?)Load(Kind.Text, path, p => ReadFirst(p, TextExtensions) is { } bytes ? Decode(bytes) : null);

    /// <summary>A copy of a resource's bytes, or null when there is none.</summary>
    public byte[]? LoadBytes(string path)
    {
        var bytes = (byte[]?)Load(Kind.Bytes, path, p => ReadFirst(p, BytesExtensions));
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

        return ReadLines(path + ".list") is { } lines ? [.. ParseList(path, lines, warn: false).Select(e => (e.Name, e.Target))] : [];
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

    /// <summary>The bytes of the first of the names that stands for a file; null when none does or it cannot be read.</summary>
    private byte[]? ReadFirst(string path, string[] extensions)
    {
        foreach (string extension in extensions)
        {
            if (Read(path + extension, out bool found) is { } bytes)
            {
                return bytes;
            }
            if (found)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// The bytes of the resource file <paramref name="relative"/>; null when there is none or when
    /// it cannot be read (<paramref name="found"/> true), which is kept as <see cref="Unreadable"/>.
    /// </summary>
    private byte[]? Read(string relative, out bool found)
    {
        byte[]? bytes = ResourceFile.Read(FullPath(relative), out string? refusal);
        found = bytes != null || refusal != null;
        if (refusal != null)
        {
            Refuse(relative, refusal);
        }
        return bytes;
    }

    private void Refuse(string relative, string refusal)
    {
        var problem = StartProblem.Naming(
            (path, why) => "The game's file " + relative + " in " + path(Root) + " " + why(refusal) + ".", StartProblem.LibraryExitCode);
        lock (_refused)
        {
            // Each said once; the first is the start's to tell (it ends there), the others are logged.
            if (!_refused.Add(relative) || Interlocked.CompareExchange(ref _unreadable, problem, null) == null)
            {
                return;
            }
        }
        Log.Error("resources: " + problem.Logged);
    }

    /// <summary>The lines of a resource text file (as File.ReadAllLines splits them); null when there is none.</summary>
    private string[]? ReadLines(string relative)
    {
        if (Read(relative, out _) is not { } bytes)
        {
            return null;
        }
        var lines = new List<string>();
        using var reader = new StringReader(Decode(bytes));
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            lines.Add(line);
        }
        return [.. lines];
    }

    // UTF-8 unless a byte-order mark says otherwise; the mark is dropped, as it would break a JSON parse.
    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private Sprite? ReadSprite(string path)
    {
        string file = FullPath(path) + ".png";
        int width;
        int height;
        using (FileStream? image = ResourceFile.Open(file, out string? refusal))
        {
            if (image == null)
            {
                // As an image that does not decode: the sprite is left out and drawn plain.
                if (refusal != null)
                {
                    Log.Warning("resources: \"" + path + ".png\" " + refusal + "; it is taken as damaged");
                }
                return null;
            }
            if (!PngHeader.TryReadSize(image, out width, out height))
            {
                Log.Warning("resources: \"" + path + ".png\" is not a PNG image");
                return null;
            }
            if (!PngHeader.Fits(width, height))
            {
                Log.Warning("resources: \"" + path + ".png\" is damaged: its header gives " + width.ToString(CultureInfo.InvariantCulture)
                    + "x" + height.ToString(CultureInfo.InvariantCulture) + " pixels, more than an image may (" + PngHeader.Bound + ")");
                return null;
            }
        }
        Vector2 pivot = new(0.5f, 0.5f);
        float pixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        Vector4 border = Vector4.Zero;
        if (Read(path + ".png.json", out _) is { } side)
        {
            ReadSideFile(path, Decode(side), ref pivot, ref pixelsPerUnit, ref border);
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
        if (ReadLines(path + ".list") is { } lines)
        {
            return ReadListFile(path, lines);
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
            if (Read(folder + "/" + name, out _) is { } bytes)
            {
                texts.Add(new TextResource(Path.GetFileNameWithoutExtension(name), Decode(bytes)));
            }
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
        using FileStream? sound = ResourceFile.Open(file, out string? refusal);
        if (refusal != null)
        {
            // As a sound that does not load: it is not played.
            Log.Warning("resources: \"" + path + ".wav\" " + refusal + "; it is taken as damaged");
        }
        return sound != null ? new AudioClip(path[(path.LastIndexOf('/') + 1)..], file) : null;
    }
}
