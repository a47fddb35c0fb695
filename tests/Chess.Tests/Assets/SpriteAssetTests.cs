/*
 * Checks the sprite tree under the resource root against fixed name lists, size limits and a hash
 * manifest, only reading files. ReadSet turns a set path into name and target pairs for the piece
 * set, theme preview and caption tests. A target is relative to the resource root and has no
 * extension, so callers add ".png" before looking for the file. PngSize gives the piece and side
 * file tests their image sizes without decoding pixels. The tests share no changing state and can
 * run in any order.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;
using Chess.Tests.Content;
using Platform.Assets;

namespace Chess.Tests.Assets;

/// <summary>The committed sprites: complete sets, sane files, and exactly what the manifest lists.</summary>
public sealed class SpriteAssetTests
{
    private static readonly string[] SetNames =
    [
        "WKing", "WQueen", "WRook", "WBishop", "WKnight", "WPawn",
        "BKing", "BQueen", "BRook", "BBishop", "BKnight", "BPawn",
        "Cemetery", "Background", "ChessBoard",
    ];

    private static readonly string[] LanguageCodes =
    [
        "en", "de", "fr", "es", "it", "nl", "da", "pt", "pl", "sv", "cs", "hu",
        "ja", "fi", "no", "ru", "ko", "vi", "ar", "hi", "id", "th", "tr",
    ];

    private static readonly string Resources = ResourceFiles.Root;

    /// <summary>A sprite list as the loader reads it: the list file, else the folder's PNGs.</summary>
    private static List<(string Name, string Target)> ReadSet(string setPath)
    {
        var list = Path.Combine(Resources, setPath + ".list");
        if (File.Exists(list))
        {
            // ToList runs the lazy query here, so a bad line fails inside this method and not
            // later in a caller.
            return File.ReadAllLines(list).Where(l => l.Length > 0).Select(l =>
            {
                // The first '=' splits the line, so a target may itself hold one. Requiring eq > 0
                // rejects both a line without '=' (-1) and one with no name before it (0).
                int eq = l.IndexOf('=');
                Assert.True(eq > 0, $"{setPath}: bad line '{l}'");
                return (l[..eq], l[(eq + 1)..]);
            }).ToList();
        }
        var folder = Path.Combine(Resources, setPath);
        Assert.True(Directory.Exists(folder), $"no list or folder for {setPath}");
        // Directory.GetFiles promises no order, so the names are sorted to keep the result the
        // same on every machine.
        return Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), setPath + "/" + Path.GetFileNameWithoutExtension(f))).ToList();
    }

    /// <summary>
    /// Reads only the first 24 bytes: in a PNG the width is the big-endian integer at offset 16 and
    /// the height the one at 20. A shorter file makes ReadExactly throw.
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var s = File.OpenRead(file);
        s.ReadExactly(head);
        Assert.True(head[1] == 'P' && head[2] == 'N' && head[3] == 'G', file + " is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// Yields 60 set paths: for each of 12 themes, one 2D set and four 3D sets.
    /// </summary>
    public static TheoryData<string> PieceSets()
    {
        var data = new TheoryData<string>();
        for (int theme = 0; theme < 12; theme++)
        {
            data.Add($"Sprite/2D/2D_{theme}");
            for (int set = 0; set < 4; set++)
            {
                data.Add($"Sprite/3D_{set}/3D_{theme}");
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PieceSets))]
    public void PieceSetHasItsFifteenSpritesAndTheyExist(string setPath)
    {
        var set = ReadSet(setPath);
        // Both sides are sorted and compared as sequences, so a missing, extra or repeated name
        // fails while the order in the list does not matter.
        Assert.Equal(SetNames.Order(StringComparer.Ordinal), set.Select(e => e.Name).Order(StringComparer.Ordinal));
        foreach (var (name, target) in set)
        {
            var file = Path.Combine(Resources, target + ".png");
            Assert.True(File.Exists(file), $"{setPath}: {name} -> {target} missing");
            var (w, h) = PngSize(file);
            // The upper-case second letter picks out the pieces: "BKing" passes, "Background" does
            // not, so boards and backgrounds escape the size limit.
            if (name.Length > 1 && (name[0] == 'W' || name[0] == 'B') && char.IsUpper(name[1]))
            {
                Assert.True(w <= 256 && h <= 256, $"{target} is {w}x{h}, pieces stay within 256 px");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ThemePreviewListHasTwelveTiles(int pieceSet)
    {
        var set = ReadSet($"Sprite/ThemePreview/Theme_{pieceSet}");
        Assert.Equal(12, set.Count);
        // Names must be distinct, but two names may share one target.
        Assert.Equal(12, set.Select(e => e.Name).Distinct().Count());
        Assert.All(set, e => Assert.True(File.Exists(Path.Combine(Resources, e.Target + ".png")), e.Target));
    }

    [Fact]
    public void EveryLanguageHasItsPuzzleCaptions()
    {
        foreach (var code in LanguageCodes)
        {
            var names = ReadSet($"Sprite/Localization/{code}").Select(e => e.Name).ToList();
            for (int group = 0; group < 4; group++)
            {
                Assert.Contains($"Checkmate_{group}", names);
            }
        }
    }

    [Fact]
    public void SideFilesAreWellFormed()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources, "Sprite"), "*.png.json", SearchOption.AllDirectories))
        {
            // Dropping the last five characters removes ".json", so "a.png.json" leads to "a.png".
            Assert.True(File.Exists(file[..^5]), file + " has no PNG");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            // GetProperty throws when a property is absent, so a side file must have both pivots,
            // pixelsPerUnit and border.
            float px = root.GetProperty("pivotX").GetSingle(), py = root.GetProperty("pivotY").GetSingle();
            Assert.InRange(px, 0, 1);
            Assert.InRange(py, 0, 1);
            Assert.True(root.GetProperty("pixelsPerUnit").GetSingle() > 0, file);
            var border = root.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            Assert.Equal(4, border.Length);
            var (w, h) = PngSize(file[..^5]);
            // Entries 0 and 2 share the width, 1 and 3 the height. Each pair is summed because two
            // borders can fit singly yet overlap: 60 and 50 on a 100 px wide image make 110 and
            // fail.
            Assert.True(border.All(b => b >= 0) && border[0] + border[2] <= w && border[1] + border[3] <= h, file + " border exceeds the image");
        }
    }

    [Fact]
    public void ManifestMatchesTheCommittedFiles()
    {
        var spriteRoot = Path.Combine(Resources, "Sprite");
        // A line is 64 hex digits, two separator characters, then the path from index 66.
        // ToDictionary throws if a path is listed twice.
        var manifest = File.ReadAllLines(Path.Combine(spriteRoot, "manifest.sha256"))
            .Where(l => l.Length > 0)
            .Select(l => (Hash: l[..64], Path: l[66..]))
            .ToDictionary(e => e.Path, e => e.Hash, StringComparer.Ordinal);
        // Paths are taken from the resource root and use forward slashes, to match the manifest's
        // keys on any platform. The manifest is left out because it cannot hold its own hash.
        var files = Directory.EnumerateFiles(spriteRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Resources, f).Replace('\\', '/'))
            .Where(f => f != "Sprite/manifest.sha256")
            .ToList();
        // This must come before the hash loop, where manifest[f] would throw for an unlisted file
        // instead of naming it in a clear message.
        var unlisted = files.Where(f => !manifest.ContainsKey(f)).ToList();
        Assert.True(unlisted.Count == 0, "not in the manifest: " + string.Join(", ", unlisted.Take(5)));
        var missing = manifest.Keys.Where(p => !files.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "listed but missing: " + string.Join(", ", missing.Take(5)));
        foreach (var f in files)
        {
            // The comparison is case-sensitive, so the manifest's hashes must be in lower case.
            var hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(Resources, f))));
            Assert.True(hash == manifest[f], f + " differs from the manifest: run tools/AssetGen");
        }
    }
}
