using Platform.Configuration;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Runtime;

namespace Chess.Foundation;

/// <summary>
/// Base of the managers that live as components of scene objects: the instance is the one found in
/// the loaded scenes, or, when no scene has one, one made on first use that survives scene loads.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>
{
    /// <summary>True for every T: an object that Instance makes survives scene loads.</summary>
    protected static readonly bool isGolbal = true;

    private static readonly object _lock = new();
    private static T? _instance;

    static MonoSingleton()
    {
        // A runtime reset (a new host) starts a new run: nothing found or made before survives it.
        Frame.Resetting += () =>
        {
            _instance = null;
            ApplicationIsQuitting = false;
        };
    }

    /// <summary>Set when the application quits; from then on Instance yields nothing.</summary>
    public static bool ApplicationIsQuitting { get; set; }

    public static T? Instance
    {
        get
        {
            if (ApplicationIsQuitting)
            {
                DevelopmentWarning("[Singleton] " + typeof(T).Name
                    + " already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance != null && !_instance.IsDestroyed && !_instance.Owner.IsDestroyed)
                {
                    return _instance;
                }

                List<T> found = World.FindAll<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    DevelopmentWarning("[Singleton] " + typeof(T).Name + " should never be more than 1 in scene!");
                }
                else if (_instance == null)
                {
                    var holder = new SceneObject("(singleton) " + typeof(T).Name);
                    _instance = holder.AddComponent((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
                    if (isGolbal)
                    {
                        holder.KeepAcrossLoads();
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>The live instance if a scene holds one; never makes one (for scene-owned managers).</summary>
    internal static T? Find()
    {
        if (ApplicationIsQuitting)
        {
            return null;
        }

        lock (_lock)
        {
            if (_instance == null || _instance.IsDestroyed || _instance.Owner.IsDestroyed)
            {
                _instance = World.FindFirst<T>();
            }

            return _instance;
        }
    }

    protected override void OnQuit()
    {
        ApplicationIsQuitting = true;
    }

    private static void DevelopmentWarning(string text)
    {
        if (Settings.Developer)
        {
            Log.Warning(text);
        }
    }
}
