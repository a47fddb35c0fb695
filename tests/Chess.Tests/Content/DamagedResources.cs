using Chess.Foundation.Assets;
using Platform.Assets;
using Platform.Configuration;

namespace Chess.Tests.Content;

/// <summary>
/// A copy of the shipped resources folder that a test may damage, and the switch of the game's
/// loaders onto it and back; the real folder is never touched.
/// </summary>
internal sealed class DamagedResources : IDisposable
{
    public DamagedResources()
    {
        Root = Directory.CreateTempSubdirectory("chess-damaged-").FullName;
        Copy(ResourceFiles.Root, Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Points resources, shipped settings, sprite sets and puzzle lines at the copy.</summary>
    public void Use() => Switch(Root);

    public void Dispose()
    {
        Switch(null);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Switch(string? root)
    {
        Resources.SetRoot(root);
        Settings.ReloadShipped();
        AssetManager assets = AssetManager.Instance;
        assets.path = string.Empty;
        assets.RefreshChess();
        assets.ReadEndingLevel();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
