namespace Chess.Foundation;

/// <summary>Base of the plain singletons: one instance per type, made on first use, kept for the run.</summary>
public class Singleton<T>
    where T : class, new()
{
    private static T? _instance;
    private static readonly object syslock = new();

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                lock (syslock)
                {
                    _instance ??= new T();
                }
            }

            return _instance;
        }
    }
}
