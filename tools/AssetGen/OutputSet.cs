/*
 * Collects generated files in memory as bytes under unique paths, then either writes them to a
 * resources folder or compares them with what is already there. The Add methods funnel into
 * AddBytes, and sprites have to be added before a list that names them. Once the set is filled,
 * Commit changes the disk and returns counts, while Check just reads and returns its findings as
 * text. Both rely on BuildManifest, whose lines pair a content hash with a path in ordinal order,
 * so equal content gives equal text.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace AssetGen;

/// <summary>Pivot, scale and nine-slice border of a sprite, written beside its PNG.</summary>
public sealed record SpriteMeta(float PivotX = 0.5f, float PivotY = 0.5f, float PixelsPerUnit = 100, int[]? Border = null)
{
    public static readonly SpriteMeta Default = new();

    /// <summary>
    /// The floats are compared exactly, and a border of four zeros still counts as not default
    /// because Border must be null.
    /// </summary>
    public bool IsDefault => PivotX == 0.5f && PivotY == 0.5f && PixelsPerUnit == 100 && Border is null;

    public static SpriteMeta Sliced(int all) => new(Border: [all, all, all, all]);

    public string ToJson()
    {
        // The invariant culture keeps the decimal mark a point on every machine. The format rounds
        // to at most four decimals and drops trailing zeros, so 0.5 gives 0.5 and 100 gives 100.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"pivotX\":").Append(PivotX.ToString("0.####", inv));
        sb.Append(",\"pivotY\":").Append(PivotY.ToString("0.####", inv));
        sb.Append(",\"pixelsPerUnit\":").Append(PixelsPerUnit.ToString("0.####", inv));
        // A null border is written as four zeros, so the JSON has the same four keys whether or
        // not a border was set.
        var b = Border ?? [0, 0, 0, 0];
        sb.Append(",\"border\":[").Append(string.Join(",", b)).Append("]}\n");
        return sb.ToString();
    }
}

/// <summary>
/// Every file the generator makes, keyed by its path under resources/. Built fully in memory so the
/// same run can either write (only what changed) or compare against the committed manifest.
/// </summary>
public sealed class OutputSet
{
    public const string ManifestPath = "Sprite/manifest.sha256";
    /// <summary>
    /// Ordinal sorting makes the manifest order independent of the order of Add calls and of the
    /// machine's culture.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public void AddBytes(string path, byte[] bytes)
    {
        // A second file under the same path throws instead of silently replacing the first. The
        // array is stored without a copy, so callers must not change it afterwards.
        if (!_files.TryAdd(path, bytes))
        {
            throw new InvalidOperationException("Generated twice: " + path);
        }
    }

    /// <summary>
    /// No byte order mark is written, so the hashed bytes are exactly the text.
    /// </summary>
    public void AddText(string path, string text) => AddBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Adds resources/{sprite}.png and, when not default, its side file.</summary>
    public void AddSprite(string sprite, SKBitmap bitmap, SpriteMeta? meta = null)
    {
        AddBytes(sprite + ".png", EncodePng(bitmap));
        // The pattern also fails on null, so a sprite without meta gets no side file either.
        if (meta is { IsDefault: false })
        {
            AddText(sprite + ".png.json", meta.ToJson());
        }
    }

    /// <summary>A list file: one Name=target line per sprite, in set order.</summary>
    public void AddList(string setPath, IEnumerable<(string Name, string Target)> entries)
    {
        var sb = new StringBuilder();
        foreach (var (name, target) in entries)
        {
            // The target is looked up as its PNG key in this set, which is why the sprite must
            // already have been added.
            if (!_files.ContainsKey(target + ".png"))
            {
                throw new InvalidOperationException($"List {setPath} names missing sprite {target}");
            }
            sb.Append(name).Append('=').Append(target).Append('\n');
        }
        AddText(setPath + ".list", sb.ToString());
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        // The pixmap is a view onto the bitmap's own pixels, so the bitmap has to stay alive until
        // encoding is done.
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public string BuildManifest()
    {
        var sb = new StringBuilder();
        foreach (var (path, bytes) in _files)
        {
            // A manifest cannot hold its own hash, since writing the hash in would change it.
            if (path == ManifestPath)
            {
                continue;
            }
            sb.Append(Hash(bytes)).Append("  ").Append(path).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Writes changed files, removes stale ones under Sprite/, and rewrites the manifest.</summary>
    public (int Written, int Unchanged, int Removed) Commit(string resourcesRoot)
    {
        int written = 0, unchanged = 0, removed = 0;
        // Working on a copy lets the manifest join the write loop and the stale check below
        // without becoming part of the set.
        var all = new Dictionary<string, byte[]>(_files, StringComparer.Ordinal)
        {
            [ManifestPath] = new UTF8Encoding(false).GetBytes(BuildManifest()),
        };
        foreach (var (path, bytes) in all)
        {
            var full = Path.Combine(resourcesRoot, path);
            // Comparing contents first leaves equal files untouched, so their timestamps stay as
            // they are.
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
            {
                unchanged++;
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }
        // This folder is sure to exist here, because the manifest lives in it and the loop above
        // has written it or found it equal.
        var spriteRoot = Path.Combine(resourcesRoot, "Sprite");
        foreach (var full in Directory.EnumerateFiles(spriteRoot, "*", SearchOption.AllDirectories))
        {
            // Keys use forward slashes, so Windows separators are turned before the lookup;
            // otherwise nested files would look stale and be deleted.
            var rel = Path.GetRelativePath(resourcesRoot, full).Replace('\\', '/');
            if (!all.ContainsKey(rel))
            {
                File.Delete(full);
                removed++;
            }
        }
        // A child's path is longer than its parent's, so going by falling length empties the
        // parent before its own turn comes. Sorting also reads the whole listing before the first
        // delete.
        foreach (var dir in Directory.EnumerateDirectories(spriteRoot, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
            {
                Directory.Delete(dir);
            }
        }
        return (written, unchanged, removed);
    }

    /// <summary>Differences between this generation and the committed manifest and files.</summary>
    public List<string> Check(string resourcesRoot)
    {
        var problems = new List<string>();
        var manifestFile = Path.Combine(resourcesRoot, ManifestPath);
        if (!File.Exists(manifestFile))
        {
            problems.Add("missing " + ManifestPath);
            return problems;
        }
        var committed = File.ReadAllText(manifestFile);
        var fresh = BuildManifest();
        if (committed != fresh)
        {
            var a = ParseManifest(committed);
            var b = ParseManifest(fresh);
            foreach (var (path, hash) in b)
            {
                if (!a.TryGetValue(path, out var old))
                {
                    problems.Add("not in manifest: " + path);
                }
                else if (old != hash)
                {
                    problems.Add("generator differs: " + path);
                }
            }
            foreach (var path in a.Keys.Where(p => !b.ContainsKey(p)))
            {
                problems.Add("no longer generated: " + path);
            }
        }
        // The disk is compared apart from the manifest, so a file edited by hand is reported even
        // when the manifest text matches.
        foreach (var (path, bytes) in _files)
        {
            var full = Path.Combine(resourcesRoot, path);
            if (!File.Exists(full))
            {
                problems.Add("missing file: " + path);
            }
            else if (Hash(File.ReadAllBytes(full)) != Hash(bytes))
            {
                problems.Add("file differs: " + path);
            }
        }
        return problems;
    }

    public static Dictionary<string, string> ParseManifest(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The cut falls at the first double space, and a hash has no spaces, so the path may
            // contain some. With "ab12  x.png" the cut is 4, the hash "ab12" and the path starts
            // at 6. Each line must contain the separator.
            var cut = line.IndexOf("  ", StringComparison.Ordinal);
            map[line[(cut + 2)..]] = line[..cut];
        }
        return map;
    }
}
