/*
 * Checks how the resource loader turns paths without extensions into sprites, texts, bytes and
 * sounds, using files written to a temporary folder. Each test writes its files first and then
 * loads them through a loader rooted at that folder, comparing sizes, names, order and null
 * results. Images are only PNG headers built by a helper, so sizes come from header fields and no
 * pixels are needed. Damaged headers are checked through the warning lines heard while loading,
 * and files that are not regular through the problem the loader keeps. A separate class at the end
 * uses the shared static loader on the real resource folder instead.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform.Assets;
using Platform.Data;
using Platform.Host.Start;
using Platform.Logging;

namespace Platform.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so every case starts with an empty folder and a
/// loader that has cached nothing and recorded no problem; no case depends on the order of another.
/// </summary>
public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly ResourceLoader _loader;

    public ResourcesTests()
    {
        // The loader is given the folder while it is still empty; the tests write their files
        // afterwards, so they rely on files being looked up when a load is asked for, not when the
        // loader is made.
        _loader = new ResourceLoader(_root.Path);
    }

    public void Dispose() => _root.Dispose();

    /// <summary>The start of a PNG: signature and IHDR chunk (the loader reads no further).</summary>
    private static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus one whole IHDR chunk: 4 for the length, 4 for the
        // type, 13 of data and 4 for the checksum. The checksum stays zero, so these images pass
        // only while the loader does not verify it.
        byte[] bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG stores its integers big-endian; 13 is the length of the IHDR data alone, without
        // type and checksum.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        // Width sits at offset 16, right after signature, length and type, and height at 20. A
        // width of 64 becomes the bytes 00 00 00 40.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        // Bit depth 8 and colour type 6 (RGBA); the remaining header bytes stay 0, the standard
        // compression and filter methods without interlacing.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    [Fact]
    public void A_sprite_knows_its_size_from_the_png_header_and_its_side_file()
    {
        _root.Write("Sprite/2D/board.png", Png(1080, 1337));
        _root.Write("Sprite/2D/frame.png", Png(64, 32));
        _root.Write("Sprite/2D/frame.png.json", "{\"pivotX\":0,\"pivotY\":1,\"pixelsPerUnit\":50,\"border\":[4,5,6,7]}");
        // The extension alone must not make a sprite: this file has text where the signature
        // belongs, and its load below gives null just as an absent file does.
        _root.Write("Sprite/2D/fake.png", "not an image at all, just text");

        Sprite board = _loader.LoadSprite("Sprite/2D/board")!;
        Assert.Equal("board", board.Name);
        Assert.Equal("Sprite/2D/board", board.ResourcePath);
        Assert.Equal((1080, 1337), (board.Width, board.Height));
        // Without a side file the sprite takes the defaults: pivot in the centre, 100 pixels per
        // unit, no border.
        Assert.Equal(new Vector2(0.5f, 0.5f), board.Pivot);
        Assert.Equal(100f, board.PixelsPerUnit);
        Assert.False(board.HasBorder);
        Assert.True(File.Exists(board.TexturePath));

        Sprite frame = _loader.LoadSprite("Sprite/2D/frame")!;
        Assert.Equal((64, 32), (frame.Width, frame.Height));
        Assert.Equal(new Vector2(0f, 1f), frame.Pivot);
        Assert.Equal(50f, frame.PixelsPerUnit);
        Assert.Equal(new Vector4(4, 5, 6, 7), frame.Border);

        Assert.Null(_loader.LoadSprite("Sprite/2D/fake"));
        Assert.Null(_loader.LoadSprite("Sprite/2D/absent"));
        // A second load of the same path returns the very same object, so callers share one sprite
        // per path.
        Assert.Same(board, _loader.LoadSprite("Sprite/2D/board"));
    }

    /// <summary>A header that gives a size larger than the game decodes is damage: no sprite of that size is made, and the file is named.</summary>
    [Theory]
    [InlineData(8192, 2048, true)]
    [InlineData(4096, 4096, true)]
    [InlineData(8193, 1, false)]
    [InlineData(1, 8193, false)]
    [InlineData(4097, 4096, false)]
    [InlineData(20000, 20000, false)]
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void A_sprite_whose_header_gives_a_size_larger_than_the_game_decodes_is_named_as_damaged(int width, int height, bool loads)
    {
        // A name of the case's own: the line names the file by its resource path.
        string name = "Sprite/Sized/big-" + width + "x" + height;
        _root.Write(name + ".png", Png(width, height));
        // Listening starts before the load, since the warning is written during it. The limits are
        // inclusive: 8192x2048 and 4096x4096 are both exactly 16777216 pixels and load, while
        // 4097x4096 is 16781312 and 8193x1 breaks the side limit with few pixels. The int.MaxValue
        // case has a product too large for 32 bits, so it must not wrap round to an accepted size.
        using var heard = HeardLines.OfThisTest("\"" + name + ".png\"", LogLevel.Warning);
        Sprite? sprite = _loader.LoadSprite(name);
        Assert.Equal(loads, sprite != null);
        if (loads)
        {
            Assert.Equal((width, height), (sprite!.Width, sprite.Height));
            Assert.Empty(heard.Lines);
        }
        else
        {
            string line = Assert.Single(heard.Lines);
            Assert.Contains("is damaged: its header gives " + width + "x" + height + " pixels, more than an image may (8192 pixels a side, 16777216 in all)", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_folder_lists_its_sprites_in_ordinal_order_and_a_list_file_takes_precedence()
    {
        foreach (string name in new[] { "b10", "a", "B2", "_x", "A" })
        {
            _root.Write("Sprite/3D_0/3D_1/" + name + ".png", Png(10, 10));
        }
        // A side file lies beside its image and must not add an entry of its own to the listing.
        _root.Write("Sprite/3D_0/3D_1/a.png.json", "{\"pivotX\":0}");
        IReadOnlyList<Sprite> folder = _loader.LoadSpriteList("Sprite/3D_0/3D_1")!;
        // Ordinal order compares character codes: A (65), B (66), _ (95), a (97), b (98). A
        // culture-aware sort would put these names in another order.
        Assert.Equal(["A", "B2", "_x", "a", "b10"], folder.Select(s => s.Name));

        // Two sets share images through their list files; a bad line is skipped.
        _root.Write("Sprite/Shared/king.png", Png(90, 120));
        _root.Write("Sprite/Shared/board.png", Png(800, 800));
        // One list covers the parsing rules: comment and blank lines are passed over, spaces round
        // the equals sign are trimmed, a line without one is skipped, and so is an entry whose
        // image does not exist. WKing comes twice and the first wins.
        _root.Write("Sprite/2D/2D_3.list", "# theme 3\nWKing = Sprite/Shared/king\n\nChessBoard=Sprite/Shared/board\nBroken line\nMissing=Sprite/Shared/none\nWKing=Sprite/Shared/board\n");
        // A folder with the same name as the list: its image must not appear, because the list
        // file takes precedence.
        _root.Write("Sprite/2D/2D_3/Ignored.png", Png(1, 1));
        _root.Write("Sprite/2D/2D_4.list", "BKing=Sprite/Shared/king\n");

        IReadOnlyList<Sprite> three = _loader.LoadSpriteList("Sprite/2D/2D_3")!;
        Assert.Equal(["WKing", "ChessBoard"], three.Select(s => s.Name));
        // 90x120 is the king's size; had the later WKing line won, this would be 800x800.
        Assert.Equal((90, 120), (three[0].Width, three[0].Height));
        Sprite four = Assert.Single(_loader.LoadSpriteList("Sprite/2D/2D_4")!);
        Assert.Equal("BKing", four.Name);
        // The names differ between the two sets, yet both sprites point at one image file.
        Assert.Equal(three[0].TexturePath, four.TexturePath);

        // A missing set is null from LoadSpriteList, but LoadAllSprites below gives an empty list
        // for a missing folder; callers have to handle the two differently.
        Assert.Null(_loader.LoadSpriteList("Sprite/2D/2D_9"));
        Assert.Equal(5, _loader.LoadAllSprites("Sprite/3D_0/3D_1").Count);
        Assert.Empty(_loader.LoadAllSprites("Sprite/none"));
    }

    [Fact]
    public void Texts_bytes_and_clips_load_by_path_without_extension()
    {
        _root.Write("config.json", "\uFEFF{\"Update\":{}}");
        _root.Write("LocalizationConfig.txt", "{\"a\":\"English\"}");
        byte[] zip = PasswordZip.WriteText("level_0.txt", "line", "1234567890ab");
        _root.Write("EndingLevel/level_0.bytes", zip);
        _root.Write("AudioClip/click.wav", "RIFF....WAVE");

        Assert.Equal("{\"Update\":{}}", _loader.LoadText("config")); // the byte-order mark is dropped
        Assert.Equal("{\"a\":\"English\"}", _loader.LoadText("LocalizationConfig"));
        Assert.Null(_loader.LoadText("absent"));

        byte[] bytes = _loader.LoadBytes("EndingLevel/level_0")!;
        // The bytes come back exactly as stored: the archive is neither opened nor decrypted by
        // the loader.
        Assert.Equal(zip, bytes);
        bytes[0] = 0; // a caller's change does not reach the cache
        Assert.Equal(zip, _loader.LoadBytes("EndingLevel/level_0"));

        AudioClip clip = _loader.LoadAudioClip("AudioClip/click")!;
        Assert.Equal("click", clip.Name);
        Assert.True(File.Exists(clip.FilePath));
        Assert.Null(_loader.LoadAudioClip("AudioClip/none"));
    }

    [Fact]
    public void A_folder_of_texts_loads_in_ordinal_order_of_file_names()
    {
        _root.Write("Localization/German/b.json", "{\"k\":\"b\"}");
        _root.Write("Localization/German/A.json", "{\"k\":\"A\"}");
        _root.Write("Localization/German/a.txt", "{\"k\":\"a\"}");
        _root.Write("Localization/German/icon.png.json", "{\"pivotX\":0}");
        _root.Write("Localization/German/icon.png", Png(2, 2));
        _root.Write("Localization/German/Sub/c.json", "{}");

        IReadOnlyList<TextResource> texts = _loader.LoadAllTexts("Localization/German/");
        // Both .json and .txt files count, sorted by file name. The image's side file is left out,
        // the Sub folder is not entered, and the trailing slash of the path is accepted.
        Assert.Equal(["A", "a", "b"], texts.Select(t => t.Name));
        Assert.Equal("{\"k\":\"a\"}", texts[1].Text);
        Assert.Empty(_loader.LoadAllTexts("Localization/Klingon"));
    }

    /// <summary>
    /// A pipe, a link to a device or a file far over the cap in a resource file's place: the load
    /// comes back (a pipe nobody writes would hold it for good) with nothing, and the file is kept
    /// as the problem that ends the start, named; a sprite's image or a sound is taken as damaged
    /// instead (no problem: drawn plain, not played), and a folder in a file's place is none, as before.
    /// </summary>
    [Theory]
    [InlineData("config.json", "fifo", "text", "is not a regular file")]
    [InlineData("config.json", "link-zero", "text", "is not a regular file")]
    [InlineData("config.json", "large", "text", "is larger than 16 MiB")]
    [InlineData("config.json", "folder", "text", null)]
    [InlineData("TeachConfig.bytes", "fifo", "bytes", "is not a regular file")]
    [InlineData("Sprite/2D/2D_0.list", "fifo", "list", "is not a regular file")]
    [InlineData("Sprite/2D/2D_0.list", "link-zero", "entries", "is not a regular file")]
    [InlineData("Localization/English/en.json", "fifo", "texts", "is not a regular file")]
    [InlineData("Sprite/UI/frame.png.json", "fifo", "sprite", "is not a regular file")]
    [InlineData("Sprite/UI/frame.png", "fifo", "damaged sprite", null)]
    [InlineData("Sprite/UI/frame.png", "large", "damaged sprite", null)]
    [InlineData("AudioClip/click.wav", "fifo", "damaged sound", null)]
    public void A_resource_file_that_is_not_a_regular_file_of_a_sane_size_is_named_and_never_waited_on(string file, string kind, string load, string? named)
    {
        // Sound files are laid down first, so that the planted one is the only thing wrong in each
        // case. Neither config.json nor en.json is among them; those exist only when planted.
        _root.Write("TeachConfig.bytes", "lessons");
        _root.Write("Sprite/UI/frame.png", Png(4, 4));
        _root.Write("Sprite/UI/frame.png.json", "{\"pivotX\":0}");
        _root.Write("Sprite/2D/2D_0.list", "ChessBoard=Sprite/UI/frame\n");
        _root.Write("Localization/English/extra.json", "{}");
        _root.Write("AudioClip/click.wav", "RIFF....WAVE");
        using var outside = new TempFolder();
        PlantedFiles.Plant(_root.File(file), kind, outside.Path);

        // Each load word picks one loader call, and an empty entry list is turned into null so
        // that the default check below covers it too.
        object? loaded = PlantedFiles.Returns<object?>(() => load switch
        {
            "text" => _loader.LoadText("config"),
            "bytes" => _loader.LoadBytes("TeachConfig"),
            "list" => _loader.LoadSpriteList("Sprite/2D/2D_0"),
            "entries" => _loader.ListEntries("Sprite/2D/2D_0").Count == 0 ? null : "entries",
            "texts" => string.Join(",", _loader.LoadAllTexts("Localization/English").Select(t => t.Name)),
            "sprite" => _loader.LoadSprite("Sprite/UI/frame"),
            "damaged sprite" => _loader.LoadSprite("Sprite/UI/frame"),
            _ => _loader.LoadAudioClip("AudioClip/click"),
        });

        switch (load)
        {
            case "texts":
                // The unreadable en.json is left out while its neighbour still loads: one bad file
                // does not empty the folder's result.
                Assert.Equal("extra", loaded);
                break;
            case "sprite":
                // The image loads; what its side file would have said is not taken.
                Assert.Equal(new Vector2(0.5f, 0.5f), Assert.IsType<Sprite>(loaded).Pivot);
                break;
            case "list":
                // No list, and no folder of the set's name to fall back on.
                Assert.Null(loaded);
                break;
            default:
                Assert.Null(loaded);
                break;
        }

        if (named == null)
        {
            // A folder in a file's place, a damaged image and a damaged sound all give null
            // without recording a problem, so none of them ends the start.
            Assert.Null(_loader.Unreadable);
            return;
        }

        StartProblem problem = Assert.IsType<StartProblem>(_loader.Unreadable);
        Assert.Equal(StartProblem.LibraryExitCode, problem.ExitCode);
        // The message names the file by its path relative to the root, extension included,
        // followed by the root and the reason.
        Assert.Equal("The game's file " + file + " in " + _root.Path + " " + named + ".", problem.Message);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Sprite/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Sprite\\2D")]
    [InlineData("Sprite//2D")]
    [InlineData("./config")]
    [InlineData("")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        // The file exists so that "./config" would find it if the path were merely resolved; null
        // then shows that the path's form was refused.
        _root.Write("config.json", "{}");
        Assert.False(ResourceLoader.IsValidPath(path));
        Assert.Null(_loader.LoadText(path));
        Assert.Null(_loader.LoadSprite(path));
    }
}

/// <summary>
/// These checks go through the static Resources class, whose state is shared by the whole process,
/// so the class joins the collection for data statics; xUnit does not run tests of one collection
/// in parallel with each other.
/// </summary>
[Collection(DataStaticsCollection.Name)]
public sealed class ResourceRootTests
{
    [Fact]
    public void The_shared_loader_finds_the_repository_resources_with_the_shipped_settings()
    {
        // Checked first, so that a wrong root shows up as such and not as missing settings.
        Assert.True(Directory.Exists(Resources.Root));
        Assert.NotNull(Resources.LoadText("settings"));
    }
}
