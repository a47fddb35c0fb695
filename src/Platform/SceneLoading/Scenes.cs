using Platform.Host.Windowing;
using Platform.Runtime;

namespace Platform.SceneLoading;

/// <summary>
/// Scenes by name: each name has a builder that makes the scene's objects. Loading replaces the
/// current scene (every root object not kept across loads is destroyed) at the end of the frame.
/// A held load is applied at the end of the first frame after its release.
/// </summary>
public static class Scenes
{
    static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    static SceneLoad? pending;

    /// <summary>The name of the current scene; empty before the first load.</summary>
    public static string Current { get; private set; } = "";

    /// <summary>The load waiting to be applied (held or not), if any.</summary>
    public static SceneLoad? Pending => pending is { IsDone: false, IsCancelled: false } ? pending : null;

    /// <summary>Raised after a scene was built, with its name (its objects' creation calls have run).</summary>
    public static event Action<string>? Loaded;

    /// <summary>Registers (or replaces) the builder of scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public static bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame (a later load in the same frame wins).</summary>
    public static SceneLoad Load(string name) => Begin(name, held: false);

    /// <summary>Prepares the scene but holds it back until the returned load is released.</summary>
    public static SceneLoad LoadHeld(string name) => Begin(name, held: true);

    /// <summary>
    /// Replaces the scene at once; for hosts and tests between frames. Inside a frame it is the
    /// same as <see cref="Load"/>, since objects must not vanish in the middle of a frame.
    /// </summary>
    public static void LoadNow(string name)
    {
        var load = Begin(name, held: false);
        if (!Frame.InFrame)
        {
            Apply(load);
        }
    }

    internal static void ApplyPending()
    {
        var load = pending;
        if (load is null || load.IsHeld || load.IsDone || load.IsCancelled)
        {
            return;
        }
        Apply(load);
    }

    internal static void Reset()
    {
        builders.Clear();
        pending = null;
        Current = "";
        Loaded = null;
    }

    static SceneLoad Begin(string name, bool held)
    {
        if (!builders.ContainsKey(name))
        {
            throw new KeyNotFoundException($"No scene registered as '{name}'");
        }
        if (pending is { IsDone: false } old)
        {
            old.IsCancelled = true;
        }
        pending = new SceneLoad(name, held);
        return pending;
    }

    static void Apply(SceneLoad load)
    {
        pending = null;
        World.DestroyUnkept();
        Current = load.Name;
        using (World.Build())
        {
            try
            {
                builders[load.Name]();
            }
            catch (Exception e)
            {
                Frame.ReportError(e);
            }
        }
        load.IsDone = true;
        try
        {
            Loaded?.Invoke(load.Name);
        }
        catch (Exception e)
        {
            Frame.ReportError(e);
        }
    }
}
