/*
 * Tests Packer.Run on a throwaway content tree and then on the repository's own resources. The
 * first test writes sources, packs them and runs again to see that only a changed text is
 * reported; the second runs in check mode, so stale resources are named without being rewritten.
 * Each test instance has its own temporary folder, deleted in Dispose.
 */
using Platform.Data;
using ResourcePack;

namespace Chess.Tests.Content;

public sealed class ResourcePackTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pack-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Sources_pack_to_their_resource_paths_and_read_back_and_an_unchanged_text_is_left_alone()
    {
        string content = Path.Combine(dir, "content");
        string resources = Path.Combine(dir, "resources");
        Write(content, "TeachConfig.json", "{\"a\":\"é\"}");
        Write(content, "EndingLevel/level_0.txt", "8/8/8/8/8/8/8/K1k5 w - - 0 1\n");
        Write(content, "tasks/en.json", "[]");
        Write(content, "README.md", "not packed");

        var written = Packer.Run(content, resources, "pw0123456789", check: false, TextWriter.Null);
        // The tasks folder becomes TaskConfig, the extensions become .bytes and README.md is left
        // out; the list is compared in order.
        Assert.Equal(["EndingLevel/level_0.bytes", "TaskConfig/en.bytes", "TeachConfig.bytes"], written);
        Assert.True(PasswordZip.TryReadFirstEntryText(File.ReadAllBytes(Path.Combine(resources, "TeachConfig.bytes")), "pw0123456789", out string text, out _));
        Assert.Equal("{\"a\":\"é\"}", text);

        DateTime before = File.GetLastWriteTimeUtc(Path.Combine(resources, "TaskConfig/en.bytes"));
        Assert.Empty(Packer.Run(content, resources, "pw0123456789", check: false, TextWriter.Null));
        // An equal write time shows the file was not rewritten, which the empty list alone would
        // not prove.
        Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(resources, "TaskConfig/en.bytes")));

        Write(content, "tasks/en.json", "[{}]");
        // With check set the changed file is named but not written, so its time stays as before.
        Assert.Equal(["TaskConfig/en.bytes"], Packer.Run(content, resources, "pw0123456789", check: true, TextWriter.Null));
        Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(resources, "TaskConfig/en.bytes")));
    }

    [Fact]
    public void Every_shipped_packed_resource_matches_its_source()
    {
        // The content folder lies beside resources, so the root is one level up.
        string root = Path.GetDirectoryName(ResourceFiles.Root)!;
        var stale = Packer.Run(Path.Combine(root, "content"), ResourceFiles.Root, Packer.ReadPassword(ResourceFiles.Root), check: true, TextWriter.Null);
        Assert.True(stale.Count == 0, "run tools/ResourcePack: out of date " + string.Join(", ", stale));
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
