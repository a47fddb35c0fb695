using Platform.Configuration;
using Platform.Host.Start;
using Platform.Logging;

namespace Platform.Assets;

/// <summary>
/// The game's resources: one shared <see cref="ResourceLoader"/> over the resource folder, which is
/// <see cref="SetRoot"/>, else the environment variable CHESS_RESOURCES, else "resources" beside
/// the running assembly, else the first "resources" folder found walking up from there (so tests
/// and tools find the repository's folder without a copy).
/// </summary>
public static class Resources
{
    public const string RootEnvironmentVariable = "CHESS_RESOURCES";

    private static readonly object Gate = new();
    private static string? _override;
    private static ResourceLoader? _loader;

    /// <summary>The shared loader.</summary>
    public static ResourceLoader Loader
    {
        get
        {
            bool found = true;
            ResourceLoader loader;
            lock (Gate)
            {
                if (_loader == null)
                {
                    (string root, found) = FindRoot();
                    _loader = new ResourceLoader(root);
                }
                loader = _loader;
            }
            if (!found)
            {
                Log.Warning("resources: no resource folder found from " + AppContext.BaseDirectory);
            }
            return loader;
        }
    }

    public static string Root => Loader.Root;

    /// <summary>
    /// The first of the game's resource files that could not be read, as a problem that ends the
    /// start (<see cref="ResourceLoader.Unreadable"/>); null while there is none. Never makes the loader.
    /// </summary>
    public static StartProblem? Unreadable
    {
        get
        {
            lock (Gate)
            {
                return _loader?.Unreadable;
            }
        }
    }

    /// <summary>Uses another resource folder from now on; null returns to the normal choice.</summary>
    public static void SetRoot(string? folder)
    {
        lock (Gate)
        {
            _override = string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);
            _loader = null;
        }
        Settings.ReloadShipped();
    }

    public static void ClearCache() => Loader.ClearCache();

    /// <inheritdoc cref="ResourceLoader.LoadText"/>
    public static string? LoadText(string path) => Loader.LoadText(path);

    /// <inheritdoc cref="ResourceLoader.LoadBytes"/>
    public static byte[]? LoadBytes(string path) => Loader.LoadBytes(path);

    /// <inheritdoc cref="ResourceLoader.LoadSprite"/>
    public static Sprite? LoadSprite(string path) => Loader.LoadSprite(path);

    /// <inheritdoc cref="ResourceLoader.LoadSpriteList"/>
    public static IReadOnlyList<Sprite>? LoadSpriteList(string path) => Loader.LoadSpriteList(path);

    /// <inheritdoc cref="ResourceLoader.ListEntries"/>
    public static IReadOnlyList<(string Name, string Target)> ListEntries(string path) => Loader.ListEntries(path);

    /// <inheritdoc cref="ResourceLoader.LoadAllSprites"/>
    public static IReadOnlyList<Sprite> LoadAllSprites(string folder) => Loader.LoadAllSprites(folder);

    /// <inheritdoc cref="ResourceLoader.LoadAudioClip"/>
    public static AudioClip? LoadAudioClip(string path) => Loader.LoadAudioClip(path);

    /// <inheritdoc cref="ResourceLoader.LoadAllTexts"/>
    public static IReadOnlyList<TextResource> LoadAllTexts(string folder) => Loader.LoadAllTexts(folder);

    private static (string Root, bool Found) FindRoot()
    {
        if (_override != null)
        {
            return (_override, true);
        }
        string? env = EnvironmentVariable.Get(RootEnvironmentVariable);
        if (env != null)
        {
            return (Path.GetFullPath(env), true);
        }
        string start = AppContext.BaseDirectory;
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "resources");
            if (Directory.Exists(candidate))
            {
                return (candidate, true);
            }
        }
        return (Path.Combine(start, "resources"), false);
    }
}
