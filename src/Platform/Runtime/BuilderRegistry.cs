namespace Platform.Runtime;

/// <summary>
/// The registry of builders: each registered under a resource path, each making a fresh object tree.
/// Instantiating runs the builder inside a build scope, so the creation calls come after the
/// whole tree stands and already under its parent.
/// </summary>
public static class BuilderRegistry
{
    static readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of <paramref name="path"/>.</summary>
    public static void Register(string path, Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(builder);
        builders[Normalize(path)] = builder;
    }

    public static bool Has(string path) => builders.ContainsKey(Normalize(path));

    /// <summary>Builds the template of <paramref name="path"/> under <paramref name="parent"/> (null: at the root), keeping its local placement.</summary>
    public static SceneObject Instantiate(string path, SceneObject? parent = null) =>
        TryInstantiate(path, parent) ?? throw new KeyNotFoundException($"No template registered at '{path}'");

    /// <summary>Like <see cref="Instantiate"/>, null when no template is registered there.</summary>
    public static SceneObject? TryInstantiate(string path, SceneObject? parent = null)
    {
        if (!builders.TryGetValue(Normalize(path), out var build))
        {
            return null;
        }
        using (World.Build())
        {
            var obj = build();
            if (parent is not null)
            {
                obj.SetParent(parent);
            }
            return obj;
        }
    }

    internal static void Reset() => builders.Clear();

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
